using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>A game saved between turns comes back as it stood, and goes on as it would have.</summary>
public class ResumeTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    readonly string root = Path.Combine(Path.GetTempPath(), "zanbrook-resume-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        log.Dispose();
        RecordFiles.Folder = null;
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    string Folder(string name)
    {
        var f = Path.Combine(root, name);
        Directory.CreateDirectory(f);
        return f;
    }

    static HeadlessGame Boot(ulong seed, string folder)
    {
        var g = new HeadlessGame(seed);
        RecordFiles.Folder = folder;
        return g;
    }

    static string Turn(HeadlessGame g) => BoardText.Format(g.Game) + g.StatusLine(moved: true);

    [Theory]
    [InlineData(1928UL, 12)]
    [InlineData(31UL, 30)]
    public void A_saved_game_continues_with_the_spawns_of_the_uninterrupted_game(ulong seed, int turnsBefore)
    {
        var first = Folder("first");
        string savedCopy = Path.Combine(root, "copy.json");
        var moves = new List<Coordinate>();
        var after = new List<string>();
        string atSave;
        using (var g = Boot(seed, first))
        {
            g.StartGame();
            var rng = new Pcg32(7);
            while (g.Game.round < turnsBefore - 20)
            {
                Assert.True(g.Game.IsAwaitingSwipe, "the game ended before the save point");
                g.PlayAttempt(GreedyPlayer.Move(g.Game, rng));
            }
            Assert.True(g.Game.IsAwaitingSwipe);
            SaveWriter.Flush();
            File.Copy(SavedGame.PathIn(first), savedCopy);
            atSave = Turn(g);
            Assert.Equal(g.Game.score, SavedGame.Load(first).score);
            // Ten more spawns, the game not interrupted.
            while (after.Count < 10 && g.Game.IsAwaitingSwipe)
            {
                var d = GreedyPlayer.Move(g.Game, rng);
                int round = g.Game.round;
                g.PlayAttempt(d, stopAtGameOver: true);
                if (g.Game.round == round) continue; // a bump: nothing spawned
                moves.Add(d);
                after.Add(Turn(g));
            }
        }
        Assert.Equal(10, after.Count);

        // Another process, another seed: everything the game needs is in the file.
        var second = Folder("second");
        File.Copy(savedCopy, SavedGame.PathIn(second));
        using (var g = Boot(seed + 1000, second))
        {
            Assert.True(g.StepUntil(() => g.InMenu));
            Assert.NotNull(g.Game.savedGame);
            g.StartGame();
            Assert.True(g.Game.IsAwaitingSwipe);
            Assert.Equal(atSave, Turn(g));
            for (int i = 0; i < moves.Count; i++)
            {
                g.PlayAttempt(moves[i], stopAtGameOver: true);
                Assert.Equal(after[i], Turn(g));
            }
        }
    }

    [Fact]
    public void The_save_follows_every_turn_and_goes_when_the_game_is_given_up()
    {
        var f = Folder("giveup");
        using var g = Boot(5, f);
        g.StartGame();
        var path = SavedGame.PathIn(f);
        SaveWriter.Flush();
        Assert.True(File.Exists(path));
        var rng = new Pcg32(3);
        for (int i = 0; i < 6 && g.Game.IsAwaitingSwipe; i++)
        {
            g.PlayAttempt(GreedyPlayer.Move(g.Game, rng));
            SaveWriter.Flush();
            var save = SavedGame.Load(f);
            Assert.Equal(g.Game.round, save.round);
            Assert.Equal(BoardText.Format(g.Game), save.board);
            Assert.Equal(g.Game.MovesSoFar, save.moves);
        }
        Assert.False(File.Exists(path + ".tmp"));
        g.Game.OnGiveUpGame();
        Assert.True(g.StepUntil(() => g.InMenu));
        SaveWriter.Flush();
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_new_game_asks_before_the_saved_one_is_dropped()
    {
        var f = Folder("drop");
        using (var g = Boot(5, f))
        {
            g.StartGame();
            g.PlayAttempt(Coordinate.Left);
            g.PlayAttempt(Coordinate.Up);
            g.PlayAttempt(Coordinate.Right);
            SaveWriter.Flush();
            Assert.True(SavedGame.Load(f).round > -20);
        }
        var path = SavedGame.PathIn(f);
        Assert.True(File.Exists(path));
        using (var g = Boot(6, f))
        {
            Assert.True(g.StepUntil(() => g.InMenu));
            g.Game.OnNewGame();
            Assert.True(g.Game.isAskingToDropSave);
            g.Step(10);
            Assert.Equal(GamePhase.Menu, g.Game.phase);
            g.Game.OnKeepSave();
            Assert.True(File.Exists(path));
            g.Game.OnNewGame();
            g.Game.OnDropSaveAndStart();
            SaveWriter.Flush();
            Assert.False(File.Exists(path));
            Assert.True(g.StepUntil(() => g.Game.IsAwaitingSwipe));
            // A fresh game's first turn, not the saved one.
            Assert.Equal(-20, g.Game.round);
            Assert.Equal("", g.Game.MovesSoFar);
        }
    }

    public static TheoryData<string, string> Hostile => new()
    {
        { "not json", "{{{ not json" },
        { "empty", "" },
        { "null", "null" },
        { "other rules", "{\"rules\": 999}" },
        { "wrong types", "{\"rules\": 1, \"board\": 5}" },
        { "a bad board", Valid().Replace(". . . . .\\n", "Q . . . .\\n") },
        { "a bad move", Valid().Replace("\"moves\": \"\"", "\"moves\": \"RX\"") },
        { "even increment", Valid() },
        { "negative score", Valid().Replace("\"score\": 0", "\"score\": -5") },
    };

    static string Valid()
    {
        var s = new SavedGame
        {
            board = ". . . . .\n. . . . .\n. . P . .\n. . . . .\n. . . . .\n",
            rulesState = new Pcg32State(1, 3), looksState = new Pcg32State(1, 5),
            startRules = new Pcg32State(1, 3), startLooks = new Pcg32State(1, 5),
        };
        return Encoding.UTF8.GetString(s.ToJson());
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_save_that_cannot_be_read_is_set_aside_and_the_menu_starts_as_usual(string what, string text)
    {
        var f = Folder("hostile");
        var path = SavedGame.PathIn(f);
        File.WriteAllText(path, text);
        if (what == "even increment")
        {
            // Exactly one generator with an even increment.
            File.WriteAllText(path, text.Replace("\"inc\": \"0000000000000003\"", "\"inc\": \"0000000000000004\""));
        }
        using var g = Boot(5, f);
        Assert.True(g.StepUntil(() => g.InMenu), what);
        Assert.Null(g.Game.savedGame);
        Assert.False(File.Exists(path), what);
        Assert.Single(Directory.GetFiles(f, SavedGame.FileName + ".corrupt-*"));
        g.StartGame();
        Assert.Equal(-20, g.Game.round);
        Assert.Equal(9, g.Game.blockList.Count);
    }

    [Fact]
    public void A_valid_save_reads_back_and_a_folder_in_its_place_is_set_aside()
    {
        var f = Folder("valid");
        File.WriteAllText(SavedGame.PathIn(f), Valid());
        Assert.NotNull(SavedGame.Load(f));
        File.Delete(SavedGame.PathIn(f));
        Directory.CreateDirectory(SavedGame.PathIn(f));
        Assert.Null(SavedGame.Load(f));
        Assert.Single(Directory.GetDirectories(f, SavedGame.FileName + ".corrupt-*"));
    }
}
