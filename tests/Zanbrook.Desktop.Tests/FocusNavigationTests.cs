/*
 * Tests keyboard and pad focus at two levels. FocusNavigationTests and PadHintTests write a
 * script, run the desktop program on it with a profile of its own, and judge the exit code and the
 * pixels of the saved shots. FocusOrderTests stays in the test process, where it steps a
 * HeadlessGame and drives a FocusNavigator by hand. There the game must be stepped into a panel
 * and the navigator updated before its targets are read. The window size is static state that
 * FocusOrderTests changes and its Dispose puts back.
 */
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Every panel and dialog worked by keys and a pad alone: the script waits on where the focus is after each key,
/// so a key that goes nowhere, or to the wrong button, fails the run; the shots show where the ring is drawn.
/// </summary>
public class FocusNavigationTests
{
    /// <summary>
    /// The steps form one chain, each starting from the focus the one before left. Closing a panel
    /// must bring the focus back to where it was: Enter on CloseButton is followed by a wait for
    /// OptionsButton. Where keys follow each other with no wait between them, only the place they
    /// end at is checked. The shot names are file names too: menu-plain, menu-ring and pause-ring
    /// are read back by the test below.
    /// </summary>
    const string Script = @"# every panel by keys and pad alone
until menu
wait 1.6
shot menu-plain
key tab
until focus LeaderboardButton timeout 1
key shift-tab
until focus StartButton timeout 1
shot menu-ring
key tab
until focus LeaderboardButton timeout 1
key tab
until focus OptionsButton timeout 1
key enter
until focus QualityButton timeout 3
key right
until focus SoundButton timeout 1
key down
until focus VolumeUpButton timeout 1
key down
until focus LinkButton timeout 1
key left
until focus LeaderboardButton timeout 1
key up
until focus VolumeDownButton timeout 1
key down
until focus LeaderboardButton timeout 1
key down
until focus CloseButton timeout 1
wait 0.5
shot options-ring
key enter
until focus OptionsButton timeout 3
key shift-tab
until focus LeaderboardButton timeout 1
key shift-tab
until focus StartButton timeout 1
key up
until focus TodaysGameButton timeout 1
key up
until focus HowToPlayButton timeout 1
key up
key up
key right
until focus OptionsButton timeout 1
key left
until focus LeaderboardButton timeout 1
key space
until overlay timeout 3
until focus Close timeout 1
shot leaderboard-ring
key enter
until focus LeaderboardButton timeout 3
show rate
until overlay timeout 3
until focus Rate timeout 1
key tab
until focus Later timeout 1
key shift-tab
key left
until focus Cancel timeout 1
key right
key right
until focus Later timeout 1
shot rate-ring
key enter
until focus LeaderboardButton timeout 3
key down
until focus StatisticsButton timeout 1
key down
until focus HowToPlayButton timeout 1
key down
until focus TodaysGameButton timeout 1
key down
until focus StartButton timeout 1
pad connect
pad a
until awaiting timeout 15
pad right
until awaiting timeout 15
pad stick 0 -1
pad stick 0 0
until awaiting timeout 15
pad stick 0 1
pad disconnect
pad connect
until awaiting timeout 15
pad start
until paused timeout 5
until focus ResumeButton timeout 2
pad down
until focus GiveUpButton timeout 1
pad up
until focus ResumeButton timeout 1
pad left
until focus VolumeDownButton timeout 1
pad up
until focus QualityButton timeout 1
pad right
until focus SoundButton timeout 1
pad down
until focus VolumeUpButton timeout 1
pad down
pad down
until focus GiveUpButton timeout 1
wait 0.5
shot pause-ring
pad up
pad a
until awaiting timeout 5
network on
play timeout 300
until continue timeout 30
until focus ContinueButton timeout 2
wait 0.5
shot continue-ring
pad down
until focus SkipButton timeout 1
pad a
until menu timeout 40
quit
";

    /// <summary>
    /// Two kinds of proof: the exit code tells that every wait in the script was met, and the pixel
    /// counts tell that the ring was really drawn, which the focus names alone cannot show.
    /// </summary>
    [SkippableFact]
    public void KeysAndPadReachEveryButtonAndTheRingIsDrawnOnTheFocusedOne()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("focus");
        try
        {
            var script = Path.Combine(dir, "keys.txt");
            File.WriteAllText(script, Script);
            var shots = Path.Combine(dir, "shots");
            var r = WindowRun.Run(new[] { "--script", script, "--capture", shots, "--seed", "3", "--profile", Path.Combine(dir, "profile") }, true);
            // Checked before any shot is read, so a step that timed out is reported with the run's
            // own output and not as a missing picture.
            Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);

            // The pause card at 540x960: Resume above, Give up below; the ring is on Give up.
            var pause = Png.Read(Path.Combine(shots, "pause-ring.png"));
            // The rectangles below are fixed window pixels, so at another size they would measure
            // the wrong places.
            Assert.Equal((540, 960), (pause.Width, pause.Height));
            // The rectangle is 300x76. With the default margins the band is 326x102 less 304x80,
            // which is 8932 pixels, so 800 asks for roughly a tenth of it to be warm.
            int onGiveUp = WarmPixelsAround(pause, 120, 683, 420, 759);
            int onResume = WarmPixelsAround(pause, 120, 559, 420, 647);
            Assert.True(onGiveUp > 800, $"no ring round the focused Give up button ({onGiveUp} warm pixels)");
            // Compared with the other count and not with zero, so a few stray warm pixels pass:
            // with 1000 round Give up, Resume may have up to 99.
            Assert.True(onResume < onGiveUp / 10, $"a ring round Resume too ({onResume} warm pixels against {onGiveUp})");

            // Before the first key there is no ring: the menu's play area has no warm frame.
            var plain = Png.Read(Path.Combine(shots, "menu-plain.png"));
            var ringed = Png.Read(Path.Combine(shots, "menu-ring.png"));
            // The margins 6 and 0 count only the six pixels just outside the play area, so warm
            // colours inside it stay out of the sum.
            int before = WarmPixelsAround(plain, 16, 260, 524, 920, 6, 0);
            int after = WarmPixelsAround(ringed, 16, 260, 524, 920, 6, 0);
            // The rise is tested, not the total, so warm pixels that the plain menu already has in
            // this band cancel out.
            Assert.True(after > before + 1500, $"the play area's ring is not drawn ({before} warm pixels before the key, {after} after)");
        }
        finally
        {
            // An exception thrown here would replace the assertion that failed above, so a folder
            // that cannot be deleted is left behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Pixels of the ring's warm colour in a band round a button's rectangle (window pixels, y down).</summary>
    static int WarmPixelsAround(Png png, int x0, int y0, int x1, int y1, int outer = 13, int inner = 2)
    {
        int n = 0;
        // Both ranges are clamped to the picture, so a band that runs over its edge is cut off
        // instead of indexing outside the pixels.
        for (int y = Math.Max(0, y0 - outer); y < Math.Min(png.Height, y1 + outer); y++)
            for (int x = Math.Max(0, x0 - outer); x < Math.Min(png.Width, x1 + outer); x++)
            {
                // Leaves out the button's own face and a margin of inner pixels round it, whose
                // colours say nothing about the ring.
                if (x >= x0 - inner && x < x1 + inner && y >= y0 - inner && y < y1 + inner) continue;
                int i = (y * png.Width + x) * png.Channels;
                int r = png.Pixels[i], g = png.Pixels[i + 1], b = png.Pixels[i + 2];
                // Red and green must be high and blue clearly lower: 255,200,80 counts, white
                // fails on blue, and 160,130,100 fails because red leads blue by only 60.
                if (r > 150 && g > 120 && b < 110 && r - b > 80) n++;
            }
        return n;
    }
}

/// <summary>The tutorial tells a pad player about the pad, and a keyboard player about the keys.</summary>
public class PadHintTests
{
    /// <summary>
    /// Plays into the tutorial and returns the shot taken there. Both callers get the same seed and
    /// the same waits, so their pictures can be compared. The name keeps script, shots and profile
    /// apart, so the second run does not meet the first one's profile. The start text is pasted in
    /// as whole script lines and must end with a line break.
    /// </summary>
    static Png Hint(string dir, string name, string start)
    {
        var script = Path.Combine(dir, name + ".txt");
        File.WriteAllText(script, "until menu\n" + start + "until awaiting timeout 15\nwait 1.2\nshot hint\nquit\n");
        var shots = Path.Combine(dir, name);
        var r = WindowRun.Run(new[] { "--script", script, "--capture", shots, "--seed", "4", "--profile", Path.Combine(dir, name + "-profile") }, true);
        Assert.True(r.ExitCode == 0, r.Stderr);
        return Png.Read(Path.Combine(shots, "hint.png"));
    }

    [SkippableFact]
    public void AGameStartedWithThePadShowsThePadInTheTutorial()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("pad-hint");
        try
        {
            var keys = Hint(dir, "keys", "start\n");
            var pad = Hint(dir, "pad", "pad connect\npad a\n");
            // At 540x960 the tutorial card's title is at y 150-185, its keys picture at 205-250 and its last line at 255-290.
            Png Part(Png p, int x0, int y0, int x1, int y1) => ReferenceImages.Crop(p, x0, y0, x1, y1);
            // Goes first because it proves the two shots comparable; without it, the differences
            // wanted below could come from timing alone.
            ReferenceImages.AssertSame(Part(pad, 250, 150, 450, 185), Part(keys, 250, 150, 450, 185), "pad-hint-title",
                "the tutorial's title differs: the two runs are not at the same moment");
            ReferenceImages.AssertDiffers(Part(pad, 290, 205, 410, 250), Part(keys, 290, 205, 410, 250), "the keys picture is the same with a pad");
            ReferenceImages.AssertDiffers(Part(pad, 200, 255, 500, 290), Part(keys, 200, 255, 500, 290), "the tutorial's line is the same with a pad");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Tab and Shift+Tab walk every panel's buttons in reading order, from the first Tab on, in both shapes.</summary>
[Collection(InProcessEngine.Name)]
public class FocusOrderTests : IDisposable
{
    HeadlessGame _g;
    /// <summary>
    /// Each test sets this and the game before it calls Walk or CheckReadingOrder, which use both
    /// without a null check.
    /// </summary>
    FocusNavigator _nav;
    readonly NativeOverlay _overlay = new();

    public void Dispose()
    {
        _g?.Dispose();
        // Screen is static, so a landscape size would otherwise carry over into the next test in
        // this process.
        Screen.width = 540;
        Screen.height = 960;
    }

    /// <summary>The names the ring visits on each Tab (or Shift+Tab) from a hidden ring, once round.</summary>
    List<FocusTarget> Walk(int by)
    {
        // With the ring hidden the first step has to land on an end of the order, the first button
        // for 1 and the last for -1, not beside an old focus.
        _nav.PointerUsed();
        var seen = new List<FocusTarget>();
        // The bound ends a walk that never comes back to its first button, such as A, B, C, B, C;
        // the count check in CheckReadingOrder then fails.
        for (int i = 0; i < 40; i++)
        {
            // Refreshes the targets for the current panel before the step chooses among them.
            _nav.Update(Screen.width, Screen.height, i);
            _nav.Step(by, i);
            // First throws when no target bears the focused name, so a step that leaves nothing
            // focused fails the test here.
            var now = _nav.Targets.First(t => t.Name == _nav.FocusedName);
            if (seen.Count > 0 && now.Same(seen[0])) break;
            seen.Add(now);
        }
        return seen;
    }

    void CheckReadingOrder(string state, params string[] expected)
    {
        // Lets the panel that was just opened or closed take effect before its buttons are read.
        _g.Step(2);
        var forward = Walk(1);
        var names = forward.Select(t => t.Name).ToList();
        // The order check below looks only at buttons that were visited, so one that Tab skips has
        // to be caught by the count.
        Assert.True(names.Count == _nav.Targets.Count, $"{state}: Tab visited {string.Join(", ", names)} of {_nav.Targets.Count} buttons");
        for (int i = 1; i < forward.Count; i++)
        {
            var a = forward[i - 1].Rect;
            var b = forward[i].Rect;
            float dy = (b.Y + b.Height / 2) - (a.Y + a.Height / 2);
            // Two buttons share a row when their middles differ by at most half the lower one's
            // height. With heights 60 and 40 the limit is 20: a difference of 20 is the same row,
            // where the next must lie further right, and 21 is a new row, which must lie below.
            bool sameRow = MathF.Abs(dy) <= MathF.Min(a.Height, b.Height) * 0.5f;
            Assert.True(sameRow ? b.X > a.X : dy > 0, $"{state} at {Screen.width}x{Screen.height}: {names[i]} comes after {names[i - 1]} ({string.Join(", ", names)})");
        }
        var back = Walk(-1).Select(t => t.Name).ToList();
        // Shift+Tab starts at the far end, so for A, B, C it gives C, B, A and must be turned
        // round before comparing.
        back.Reverse();
        Assert.Equal(names, back);
        // Without expected names only the geometry is judged, so a caller that cares about the
        // exact buttons has to list them.
        if (expected.Length > 0) Assert.Equal(expected, names);
    }

    /// <summary>Every object of the loaded scenes with a hub, active or not: (object, is it a button that moves when pressed).</summary>
    static List<(GameObject Node, PointerEventHub Hub, bool Button)> Hubs()
    {
        var found = new List<(GameObject, PointerEventHub, bool)>();
        void Visit(Transform t)
        {
            var go = t.gameObject;
            if (go.GetComponent<PointerEventHub>() is { } hub) found.Add((go, hub, go.GetComponent<SimpleUIButtonMotion>() != null));
            for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i));
        }
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.rootObjects) Visit(root.transform);
        return found;
    }

    /// <summary>
    /// First compares the focusable mark with the motion component on every hub, shown or not, then
    /// flips marks while the options panel is open to prove that the navigator reads them afresh on
    /// each Update.
    /// </summary>
    [Fact]
    public void TheRingStopsOnTheButtonsMarkedFocusableAndOnNothingElse()
    {
        _g = new HeadlessGame(11) { NetworkReachable = true };
        _nav = new FocusNavigator(new WindowInput { UseRealPointer = false }, new OverlayView(_overlay), new WindowView());
        Assert.True(_g.StepUntil(() => _g.InMenu));
        var hubs = Hubs();
        // Guards the comparison below, which would pass on an empty list; the next line does the
        // same for hubs that are not buttons.
        Assert.True(hubs.Count(h => h.Button) > 20, $"only {hubs.Count(h => h.Button)} buttons found");
        Assert.Contains(hubs, h => !h.Button);
        // Unequal flags catch both mistakes, a button without the mark and a marked hub that is no
        // button.
        var wrong = hubs.Where(h => h.Hub.focusable != h.Button)
            .Select(h => h.Node.name + (h.Button ? ": a button without the mark" : ": marked, but not a button")).ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        _g.Game.OnOpenMenuOption();
        _g.Step(2);
        _nav.Update(Screen.width, Screen.height, 0);
        _nav.Step(1, 0);
        var shown = _nav.Targets.Select(t => t.Name).ToList();
        Assert.Contains("QualityButton", shown);
        // A button that loses its mark leaves the ring; a panel's hub that gains it is stopped on.
        var quality = hubs.First(h => h.Node.name == "QualityButton" && h.Node.activeInHierarchy).Hub;
        quality.focusable = false;
        // The hubs were gathered in the menu, but their active state is read now, so these are the
        // panels shown with the options open.
        var panels = hubs.Where(h => !h.Button && h.Node.activeInHierarchy).ToList();
        foreach (var p in panels) p.Hub.focusable = true;
        _nav.Update(Screen.width, Screen.height, 1);
        var now = _nav.Targets.Select(t => t.Name).ToList();
        Assert.DoesNotContain("QualityButton", now);
        Assert.Contains(now, n => panels.Any(p => p.Node.name == n));
        quality.focusable = true;
        foreach (var p in panels) p.Hub.focusable = false;
        _nav.Update(Screen.width, Screen.height, 2);
        // With the marks put back the list must match in order as well as in content.
        Assert.Equal(shown, _nav.Targets.Select(t => t.Name).ToList());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TabFollowsReadingOrderInEveryPanel(int width, int height)
    {
        // The size is set before the game is built, so its panels are laid out for this shape from
        // the start.
        Screen.width = width;
        Screen.height = height;
        _g = new HeadlessGame(11) { NetworkReachable = true };
        _nav = new FocusNavigator(new WindowInput { UseRealPointer = false }, new OverlayView(_overlay), new WindowView());
        Assert.True(_g.StepUntil(() => _g.InMenu));
        CheckReadingOrder("menu");
        _g.Game.OnOpenMenuOption();
        CheckReadingOrder("options");
        _g.Game.OnBackToMenu();
        _g.Game.OnHowToPlay();
        CheckReadingOrder("how to play");
        _g.Game.OnCloseRecordPanel();
        _g.StartGame();
        _g.Game.OnPuase();
        // The exact order is pinned for portrait only; in landscape the buttons may be arranged
        // otherwise, and the geometric rule decides.
        if (width < height) CheckReadingOrder("pause", "QualityButton", "SoundButton", "VolumeDownButton", "VolumeUpButton", "ResumeButton", "GiveUpButton");
        else CheckReadingOrder("pause");
        _g.Game.OnResume();
        var dirs = new[] { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };
        // Plays moves in a fixed cycle, up, right, down, left, until the continue offer comes; the
        // bound keeps a game that never gets there from looping forever.
        for (int i = 0; i < 400 && _g.Game.phase != GamePhase.Continue; i++) _g.PlayAttempt(dirs[i % 4]);
        // The phase alone is not enough: the buttons are read once the panel is fully opaque.
        Assert.True(_g.StepUntil(() => _g.Game.continueCheck.canvasGroup.alpha >= 1f, 60));
        CheckReadingOrder("continue", "ContinueButton", "SkipButton");
    }
}
