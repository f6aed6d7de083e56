/*
 * Opens the menu's statistics and how-to-play panels on a headless game and checks what they show
 * and how they close. PlayToTheEnd supplies the finished game that both panels depend on: one to
 * show in the figures, the other to trigger its offer. Records go to a temporary folder, which
 * each test assigns to RecordFiles.Folder before playing and Dispose releases and deletes. After a
 * panel is opened or closed, a few frames are stepped before its state is read. The last test
 * needs no game and checks the lesson boards as text.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>The menu's record panels: statistics, how to play and its one offer, and the back key.</summary>
public class RecordPanelTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    /// <summary>
    /// The random name gives each test its own folder, so the counts of one never include games
    /// from another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zanbrook-panels-" + Guid.NewGuid().ToString("N"));

    public RecordPanelTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The shared folder setting is cleared before the folder goes, so nothing later is pointed at
    /// a deleted path. An IOException while deleting is ignored, as a leftover temporary folder
    /// should not fail a test.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        RecordFiles.Folder = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static void PlayToTheEnd(HeadlessGame g)
    {
        g.StartGame();
        var dirs = new[] { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };
        // Cycles through the four directions, so a bump is simply followed by another way out. The
        // 2000 limit stops an endless game; if it is reached, the last assertion fails because the
        // menu never comes.
        for (int i = 0; g.Game.IsAwaitingSwipe && i < 2000; i++) g.PlayAttempt(dirs[i % 4]);
        // A game can end with an offer or go straight to the menu, so both are awaited, and an
        // offer is declined.
        g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Menu);
        if (g.Game.phase == GamePhase.Continue) g.AnswerContinue(false);
        Assert.True(g.StepUntil(() => g.InMenu));
    }

    [Fact]
    public void Statistics_show_the_stored_record_and_the_back_key_closes_them()
    {
        using var g = new HeadlessGame(3);
        RecordFiles.Folder = folder;
        PlayToTheEnd(g);
        int score = GameController.LastScore;
        g.Step(60);
        // The panel exists but is hidden, and a search without inactive objects would miss it.
        var view = World.FindObjectOfType<StatisticsView>(includeInactive: true);
        Assert.False(view.gameObject.activeSelf);
        g.Game.OnStatistics();
        g.Step(2);
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal(1, view.shown.games);
        Assert.Equal("1", view.values[0].text);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), view.values[1].text);
        // The last game's bar stands at the right, full height; the others are not shown.
        Assert.True(view.bars[^1].gameObject.activeSelf);
        // The bars are scaled to the scores, and a single game is its own best, so its bar takes
        // the whole chart height.
        Assert.Equal(view.chartHeight, view.bars[^1].size.Y);
        Assert.False(view.bars[0].gameObject.activeSelf);

        g.Pointer.Key(KeyCode.Escape);
        g.Step(3);
        // Escape is used up by the panel: the game stays in the menu and is not paused.
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(GamePhase.Menu, g.Game.phase);
        Assert.False(g.Game.isPause);
    }

    [Fact]
    public void How_to_play_is_offered_once_after_the_first_game_and_its_boards_move()
    {
        using var g = new HeadlessGame(3);
        RecordFiles.Folder = folder;
        Assert.True(g.StepUntil(() => g.InMenu));
        // Checked before any game as well, so the offer seen later must come from having finished
        // one.
        Assert.False(g.Game.isOfferingHowToPlay);
        PlayToTheEnd(g);
        Assert.True(g.Game.isOfferingHowToPlay);
        g.Step(2);
        var offer = World.FindObjectsOfType<PointerEventHub>(includeInactive: true).Select(h => h.gameObject).First(o => o.name == "HowToPlayOffer");
        Assert.True(offer.activeSelf);

        g.Game.OnHowToPlay();
        g.Step(2);
        Assert.False(offer.activeSelf);
        var view = World.FindObjectOfType<HowToPlayView>(includeInactive: true);
        Assert.True(view.gameObject.activeSelf);
        var first = view.ShownFrame;
        // Copied into an array now; a lazy query would read the later colours and compare them
        // with themselves.
        var colours = view.cells.Select(c => c.color).ToArray();
        // One lesson frame's worth of game frames, plus two to cover the cast rounding down and
        // the update itself.
        g.Step((int)(HowToPlayView.FrameSeconds * 30) + 2);
        Assert.NotEqual(first, view.ShownFrame);
        Assert.NotEqual(colours, view.cells.Select(c => c.color).ToArray());
        string title = view.title.text;
        view.Next();
        Assert.NotEqual(title, view.title.text);
        g.Game.OnCloseRecordPanel();
        g.Step(2);
        Assert.False(view.gameObject.activeSelf);

        // Page by page to the last, whose button says Done and closes the panel instead of starting over.
        g.Game.OnHowToPlay();
        g.Step(2);
        // The panel was closed after turning a page, so lesson 0 shows that reopening starts from
        // the beginning.
        Assert.Equal(0, view.lesson);
        // Turns every page but the last, which is checked separately for its other button.
        for (int page = 0; page < HowToPlayView.Lessons.Length - 1; page++)
        {
            Assert.Equal(SpriteNames.NextTip, view.nextButton.sprite.name);
            view.Next();
            g.Step(1);
        }
        Assert.Equal(HowToPlayView.Lessons.Length - 1, view.lesson);
        Assert.Equal(SpriteNames.DoneTip, view.nextButton.sprite.name);
        view.Next();
        g.Step(2);
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(RecordPanel.None, g.Game.openRecordPanel);

        // A second game does not offer it again.
        PlayToTheEnd(g);
        Assert.False(g.Game.isOfferingHowToPlay);
    }

    [Fact]
    public void Every_lesson_frame_is_a_full_board()
    {
        foreach (var l in HowToPlayView.Lessons)
            foreach (var f in l.Frames)
            {
                var rows = f.Split('|');
                Assert.Equal(HowToPlayView.Size, rows.Length);
                // One cell character and four more, each after a single space, make five cells to
                // a row. Exactly one P in the frame means one player on the board.
                Assert.All(rows, r => Assert.Matches(@"^[.PbBox*]( [.PbBox*]){4}$", r));
                Assert.Single(f, c => c == 'P');
            }
    }
}
