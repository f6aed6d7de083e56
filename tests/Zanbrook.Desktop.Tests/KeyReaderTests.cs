using Raylib_cs;
using Zanbrook.Engine;
using Zanbrook.Game;
using Zanbrook.Game.Presentation;

namespace Zanbrook.Desktop.Tests;

/// <summary>The keys as the player pressed them; the player's own keys are in the preferences, so these run with the engine's other users.</summary>
[Collection(InProcessEngine.Name)]
public class KeyReaderTests : IDisposable
{
    public KeyReaderTests() => Prefs.Current = new MemoryPreferenceStore();

    public void Dispose()
    {
        KeyMap.ResetToDefaults();
        Prefs.Current = null;
    }

    /// <summary>One frame of a keyboard: the keys pressed since the last frame, in order, and the state now.</summary>
    sealed class Frame : IKeyDevice
    {
        /// <summary>
        /// The queue keeps the order and repeats of the presses, which the two state sets cannot
        /// express.
        /// </summary>
        readonly Queue<KeyboardKey> _pressed;
        readonly HashSet<KeyboardKey> _down, _released;
        public Frame(KeyboardKey[] pressed, KeyboardKey[] down = null, KeyboardKey[] released = null)
        {
            _pressed = new Queue<KeyboardKey>(pressed);
            _down = new HashSet<KeyboardKey>(down ?? Array.Empty<KeyboardKey>());
            _released = new HashSet<KeyboardKey>(released ?? Array.Empty<KeyboardKey>());
        }
        /// <summary>
        /// Null marks the end of the queue, so a reader can drain it until Null, and a frame
        /// without presses answers Null at once.
        /// </summary>
        public KeyboardKey NextPressed() => _pressed.Count > 0 ? _pressed.Dequeue() : KeyboardKey.Null;
        public bool IsDown(KeyboardKey key) => _down.Contains(key);
        public bool IsReleased(KeyboardKey key) => _released.Contains(key);
    }

    sealed class Seen : KeyReader.IActions
    {
        public readonly List<string> Log = new();
        public void ToggleFullscreen() => Log.Add("fullscreen");
        public void Move(MoveDirection d) => Log.Add("move " + (d == MoveDirection.Up ? "up" : d == MoveDirection.Down ? "down" : d == MoveDirection.Left ? "left" : "right"));
        public void Back() => Log.Add("back");
        public void Step(int by) => Log.Add("step " + by);
        public void Confirm() => Log.Add("confirm");
        public void Screenshot() => Log.Add("screenshot");
        public void Volume(int step) => Log.Add("volume " + step);
        public void Pause() => Log.Add("pause");
        public void Other(KeyboardKey key) => Log.Add("key " + key);
    }

    /// <summary>
    /// One reader sees all the frames in turn, so whatever it remembers between frames, such as a
    /// held Escape, takes part in the test.
    /// </summary>
    static List<string> Read(params Frame[] frames)
    {
        var seen = new Seen();
        var reader = new KeyReader();
        foreach (var f in frames) reader.Read(f, seen);
        return seen.Log;
    }

    static readonly KeyboardKey[] None = Array.Empty<KeyboardKey>();

    [Fact]
    public void AKeyPressedAndReleasedInsideOneFrameStillCounts()
    {
        // Up went down and up again between two frames: its state is up in both, only the queue knows.
        Assert.Equal(new[] { "move up" }, Read(new Frame(new[] { KeyboardKey.Up })));
        Assert.Equal(new[] { "back" }, Read(new Frame(new[] { KeyboardKey.Escape })));
    }

    [Fact]
    public void SeveralTapsInOneFrameEachCountInOrder()
    {
        Assert.Equal(new[] { "move up", "move right", "move up", "move left" },
            Read(new Frame(new[] { KeyboardKey.Up, KeyboardKey.D, KeyboardKey.W, KeyboardKey.Left })));
    }

    [Fact]
    public void EscapeHeldActsWhenLetGoAndOnlyOnce()
    {
        // Escape is pressed and held in the first frame, still held in the second, let go in the
        // third and idle in the fourth. The four together may add only one entry.
        var log = Read(
            new Frame(new[] { KeyboardKey.Escape }, down: new[] { KeyboardKey.Escape }),
            new Frame(None, down: new[] { KeyboardKey.Escape }),
            new Frame(None, released: new[] { KeyboardKey.Escape }),
            new Frame(None));
        Assert.Equal(new[] { "back" }, log);
    }

    /// <summary>
    /// A modifier belongs to the keys pressed after it: a quick chord that is over before the frame reads the
    /// keyboard's state still counts, a modifier pressed after the key does not, and one held from before does.
    /// Each case: the keys pressed in the frame, the keys still down at its end, those let go in it (held before).
    /// </summary>
    public static TheoryData<KeyboardKey[], KeyboardKey[], KeyboardKey[], string[]> Chords => new()
    {
        // Alt+Enter tapped inside one frame: both keys are up again when the frame reads them.
        { new[] { KeyboardKey.LeftAlt, KeyboardKey.Enter }, None, None, new[] { "key LeftAlt", "fullscreen" } },
        { new[] { KeyboardKey.RightAlt, KeyboardKey.KpEnter }, None, None, new[] { "key RightAlt", "fullscreen" } },
        // Alt held from an earlier frame, let go in this one after Enter.
        { new[] { KeyboardKey.Enter }, None, new[] { KeyboardKey.LeftAlt }, new[] { "fullscreen" } },
        // Alt held and still down.
        { new[] { KeyboardKey.Enter }, new[] { KeyboardKey.LeftAlt }, None, new[] { "fullscreen" } },
        // Enter first, Alt after it: a plain Enter, whatever the state at the end of the frame says.
        { new[] { KeyboardKey.Enter, KeyboardKey.LeftAlt }, new[] { KeyboardKey.LeftAlt }, None, new[] { "confirm", "key LeftAlt" } },
        // Shift+Tab tapped inside one frame goes back; a Tab after it in the same chord too.
        { new[] { KeyboardKey.LeftShift, KeyboardKey.Tab, KeyboardKey.Tab }, None, None, new[] { "key LeftShift", "step -1", "step -1" } },
        { new[] { KeyboardKey.Tab, KeyboardKey.RightShift, KeyboardKey.Tab }, None, None, new[] { "step 1", "key RightShift", "step -1" } },
        { new[] { KeyboardKey.Tab }, None, new[] { KeyboardKey.RightShift }, new[] { "step -1" } },
        { new[] { KeyboardKey.Tab }, new[] { KeyboardKey.LeftShift }, None, new[] { "step -1" } },
        { new[] { KeyboardKey.Tab }, None, None, new[] { "step 1" } },
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void ModifiersAreReadWithTheKeysPressedAfterThem(KeyboardKey[] pressed, KeyboardKey[] down, KeyboardKey[] released, string[] seen)
        => Assert.Equal(seen, Read(new Frame(pressed, down, released)));

    [Fact]
    public void AChordIsOverWithItsFrame()
    {
        // Alt+Enter in one frame, then a plain Enter in the next: the second is Enter again.
        var log = Read(new Frame(new[] { KeyboardKey.LeftAlt, KeyboardKey.Enter }), new Frame(new[] { KeyboardKey.Enter }));
        Assert.Equal(new[] { "key LeftAlt", "fullscreen", "confirm" }, log);
    }

    [Theory]
    [InlineData(KeyboardKey.F11, false, "fullscreen")]
    [InlineData(KeyboardKey.Enter, true, "fullscreen")]
    [InlineData(KeyboardKey.Enter, false, "confirm")]
    [InlineData(KeyboardKey.Space, false, "confirm")]
    [InlineData(KeyboardKey.S, false, "move down")]
    [InlineData(KeyboardKey.T, false, "key T")]
    [InlineData(KeyboardKey.LeftShift, false, "key LeftShift")]
    public void EachKeyDoesItsOneThing(KeyboardKey key, bool alt, string what)
    {
        // Alt is given only as held, not as pressed, so it adds no entry of its own. It turns
        // Enter from confirm into fullscreen.
        var log = Read(new Frame(new[] { key }, down: alt ? new[] { KeyboardKey.LeftAlt } : null));
        Assert.Equal(what == null ? Array.Empty<string>() : new[] { what }, log);
    }

    [Fact]
    public void TheDefaultKeysDoWhatTheySay()
    {
        Assert.Equal(new[] { "move up", "move right", "move down", "move left", "move up", "pause", "fullscreen", "back" },
            Read(new Frame(new[] { KeyboardKey.Up, KeyboardKey.Right, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.W, KeyboardKey.P, KeyboardKey.F11, KeyboardKey.Escape })));
    }

    /// <summary>
    /// Keys of the player's own: the chosen key does the action, the old one no longer does it, a letter of
    /// W, A, S, D taken by another action does that action instead of moving, and a freed Escape is any other key.
    /// </summary>
    [Fact]
    public void ChosenKeysDoTheirActionsAndTheOldOnesGoFree()
    {
        Assert.True(KeyMap.TryBind(KeyAction.Up, (int)KeyboardKey.I, out _));
        Assert.True(KeyMap.TryBind(KeyAction.Back, (int)KeyboardKey.Q, out _));
        Assert.True(KeyMap.TryBind(KeyAction.Pause, (int)KeyboardKey.D, out _));
        Assert.True(KeyMap.TryBind(KeyAction.Fullscreen, (int)KeyboardKey.F, out _));
        var log = Read(new Frame(new[] { KeyboardKey.I, KeyboardKey.Up, KeyboardKey.D, KeyboardKey.Right, KeyboardKey.F, KeyboardKey.F11, KeyboardKey.Escape, KeyboardKey.Q }));
        Assert.Equal(new[] { "move up", "key Up", "pause", "move right", "fullscreen", "key F11", "key Escape", "back" }, log);
    }

    [Fact]
    public void AKeyPressedWhileARowWaitsIsBoundAndDoesNothingElse()
    {
        KeyMap.capturing = KeyAction.Left;
        // Shift alone does not end the wait; the J after it is the new key.
        var log = Read(new Frame(new[] { KeyboardKey.LeftShift, KeyboardKey.J, KeyboardKey.J }));
        Assert.Equal(new[] { "key LeftShift", "move left" }, log);
        Assert.Equal((int)KeyboardKey.J, KeyMap.Get(KeyAction.Left));
        Assert.Null(KeyMap.capturing);

        // Escape pressed while waiting is refused for a direction (it is Back already), and its release does not go back.
        KeyMap.capturing = KeyAction.Up;
        log = Read(new Frame(new[] { KeyboardKey.Escape }, down: new[] { KeyboardKey.Escape }), new Frame(None, released: new[] { KeyboardKey.Escape }));
        Assert.Empty(log);
        Assert.Equal("Escape is Back already", KeyMap.refusal);
        Assert.Equal(KeyMap.KeyUp, KeyMap.Get(KeyAction.Up));
    }
}

[Collection(Alone.Name)]
public class RealKeyTapTests
{
    /// <summary>
    /// A real X keyboard tapping Escape with press and release back to back, far inside one frame: two taps
    /// in the menu quit the game. Keys read once a frame from their state see neither tap.
    /// </summary>
    [SkippableFact]
    public void EscapeTappedFasterThanAFrameTwiceInTheMenuQuits()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Skip.If(CaptureTools.OnPath("xdotool") == null, "xdotool is not installed: no keys can be sent");
        var dir = WindowRun.TempDir("taps");
        try
        {
            // The script taps at most 20 times, 0.4 seconds apart, and stops as soon as the game's
            // process is gone. A game still running then is killed and reported as exit code 9;
            // otherwise wait passes on the game's own exit code, so 0 means that it quit normally.
            var r = WindowRun.RunWrapped("""
                #!/bin/sh
                dotnet "$1" --profile "$2" &
                pid=$!
                xdotool search --sync --name Zanbrook >/dev/null
                # the splash, then the menu
                sleep 3
                n=0
                while [ $n -lt 20 ] && kill -0 $pid 2>/dev/null; do
                  xdotool key --delay 0 Escape
                  n=$((n+1))
                  sleep 0.4
                done
                echo "taps $n"
                if kill -0 $pid 2>/dev/null; then kill $pid; wait $pid; exit 9; fi
                wait $pid
                """, dir, WindowRun.Screen, new[] { WindowRun.DesktopDll, Path.Combine(dir, "profile") });
            Assert.False(r.TimedOut, "the run did not end");
            Assert.True(r.ExitCode == 0, $"the game did not quit on the taps (exit {r.ExitCode}): {r.Stdout}\n{r.Stderr}");
            string output = r.Stdout;
            // Everything after the marker must be just the number, since the trimmed rest is
            // parsed whole; other text printed later would make the parse throw.
            var taps = int.Parse(output.Split("taps ")[1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // Once the menu shows, two taps quit; the first may still fall on the splash.
            Assert.True(taps <= 4, $"the game needed {taps} taps to quit");
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// A real X keyboard's Alt+Enter, both keys down and up far inside one frame: the window goes fullscreen and back,
/// and the menu stays the menu (read as a plain Enter it would start a game, and Escape would then pause it instead
/// of quitting).
/// </summary>
[Collection(Alone.Name)]
public class RealChordTests
{
    [SkippableFact]
    public void AQuickAltEnterIsFullscreenAndNeverEnter()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Skip.If(CaptureTools.OnPath("xdotool") == null, "xdotool is not installed: no keys can be sent");
        var dir = WindowRun.TempDir("chord");
        try
        {
            var r = WindowRun.RunWrapped("""
                #!/bin/sh
                dotnet "$1" --profile "$2" --size 540x960 &
                pid=$!
                wid=$(xdotool search --sync --name Zanbrook | head -1)
                sleep 3
                xdotool key --delay 0 alt+Return
                sleep 0.6
                echo "full $(xdotool getwindowgeometry --shell $wid | grep -E 'WIDTH|HEIGHT' | tr '\n' ' ')"
                xdotool key --delay 0 alt+Return
                sleep 0.6
                echo "back $(xdotool getwindowgeometry --shell $wid | grep -E 'WIDTH|HEIGHT' | tr '\n' ' ')"
                n=0
                while [ $n -lt 8 ] && kill -0 $pid 2>/dev/null; do
                  xdotool key --delay 0 Escape
                  n=$((n+1))
                  sleep 0.4
                done
                echo "taps $n"
                if kill -0 $pid 2>/dev/null; then kill $pid; wait $pid; exit 9; fi
                wait $pid
                """, dir, WindowRun.Screen, new[] { WindowRun.DesktopDll, Path.Combine(dir, "profile") });
            Assert.False(r.TimedOut, "the run did not end");
            Assert.True(r.ExitCode == 0, $"two Escapes did not quit the menu after the chords (exit {r.ExitCode}): {r.Stdout}\n{r.Stderr}");
            string full = r.Stdout.Split("full ")[1].Split('\n')[0], back = r.Stdout.Split("back ")[1].Split('\n')[0];
            Assert.DoesNotContain("WIDTH=540 ", full + " ");
            Assert.Contains("WIDTH=540", back);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// A script types every key the game answers through the window's own key reading, each key down and up inside
/// one frame: the menu's letters, the volume keys, a quick Alt+Enter (fullscreen, never a game) and Shift+Tab.
/// </summary>
public class ScriptedKeyTests
{
    const string Script = @"until menu
wait 1
key h
key tab
until focus NextTipButton timeout 2
key escape
wait 0.5
key t
key tab
until focus SaveVideoButton timeout 2
key escape
wait 0.5
key alt+enter
wait 0.5
shot full
key alt+enter
wait 0.5
# had the chord been read as Enter, a game would be on its way and the menu's buttons gone
until menu timeout 1
key tab
until focus LeaderboardButton timeout 2
key shift+tab
until focus StartButton timeout 2
key shift+tab
key shift+tab
key shift+tab
until focus StatisticsButton timeout 2
key -
key minus
key kp-minus
key +
wait 0.2
shot windowed
key n
until awaiting timeout 20
quit
";

    [SkippableFact]
    public void EveryKeyTheGameAnswersCanBeTyped()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("typed");
        try
        {
            var script = Path.Combine(dir, "keys.txt");
            File.WriteAllText(script, Script);
            var shots = Path.Combine(dir, "shots");
            var profile = Path.Combine(dir, "profile");
            var r = WindowRun.Run(new[] { "--script", script, "--capture", shots, "--seed", "3", "--size", "540x960", "--profile", profile }, true);
            Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
            var full = Png.Read(Path.Combine(shots, "full.png"));
            var windowed = Png.Read(Path.Combine(shots, "windowed.png"));
            Assert.NotEqual((540, 960), (full.Width, full.Height));
            Assert.Equal((540, 960), (windowed.Width, windowed.Height));
            // Three steps down and one up from the full volume.
            var prefs = File.ReadAllText(Path.Combine(profile, "config", "preferences.json"));
            Assert.Matches("\"master_volume\"[^}]*\"value\": \"0\\.8\"", prefs);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
