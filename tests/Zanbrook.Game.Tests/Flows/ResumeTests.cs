/*
 * Plays whole headless games on a save folder of their own and checks what the save file does: a
 * resumed game goes on as the uninterrupted one did, a given-up game leaves no file, and a save
 * that can't be used is moved aside. Valid, Playable and With build the save texts that the data
 * rows damage in one place. Boot starts a game on a folder, and the tests then step it to the
 * menu, where a usable save shows up as savedGame. RecordFiles.Folder is static, so one game at a
 * time can own the folder. SaveWriter.Flush comes before the checks that read the file straight
 * after a turn.
 */
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>A game saved between turns comes back as it stood, and goes on as it would have.</summary>
public class ResumeTests : IDisposable
{
    /// <summary>
    /// Captured from before the test body runs, so that the checks on the number of warnings and
    /// errors also cover the start of the game.
    /// </summary>
    readonly Log.LogCapture log = Log.Capture();
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own GUID and finds no
    /// save left by another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zanbrook-resume-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test's own using blocks have ended their games. The folder setting is static
    /// and would otherwise still point the next game at a deleted folder. A test that never made a
    /// folder is fine too: DirectoryNotFoundException is an IOException and is swallowed here.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        RecordFiles.Folder = null;
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the folder under root, so that the one recursive delete in Dispose takes it away. A
    /// test that needs two separate profiles asks for two names.
    /// </summary>
    string Folder(string name)
    {
        var f = Path.Combine(root, name);
        Directory.CreateDirectory(f);
        return f;
    }

    /// <summary>
    /// The folder is set after the game is constructed but before the caller steps it, because a
    /// save in that folder is picked up on the way to the menu. A test that must carry preferences
    /// from one game to the next can't use this helper and sets the folder itself.
    /// </summary>
    static HeadlessGame Boot(ulong seed, string folder)
    {
        var g = new HeadlessGame(seed);
        RecordFiles.Folder = folder;
        return g;
    }

    /// <summary>
    /// One string for everything compared about a turn. The moved flag is fixed to true so that a
    /// game just loaded, which has made no move of its own yet, gives the same text as the game
    /// that had just moved when it was saved.
    /// </summary>
    static string Turn(HeadlessGame g) => BoardText.Format(g.Game) + g.StatusLine(moved: true);

    /// <summary>
    /// Rounds count up from -20, so 12 turns put the save at round -8 and 30 turns at round 10.
    /// That gives one save point in the negative rounds and one past zero.
    /// </summary>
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
            // The player's choices draw from a generator of their own, seeded apart from the game,
            // so choosing a move takes no number from those that decide the spawns.
            var rng = new Pcg32(7);
            while (g.Game.round < turnsBefore - 20)
            {
                Assert.True(g.Game.IsAwaitingSwipe, "the game ended before the save point");
                g.PlayAttempt(GreedyPlayer.Move(g.Game, rng));
            }
            Assert.True(g.Game.IsAwaitingSwipe);
            SaveWriter.Flush();
            // The copy has to be taken now: the game plays on in the same folder, and its later
            // turns write over this save. It lies directly under root, outside both profile
            // folders.
            File.Copy(SavedGame.PathIn(first), savedCopy);
            atSave = Turn(g);
            Assert.Equal(g.Game.score, SavedGame.Load(first).score);
            // Ten more spawns, the game not interrupted.
            while (after.Count < 10 && g.Game.IsAwaitingSwipe)
            {
                var d = GreedyPlayer.Move(g.Game, rng);
                int round = g.Game.round;
                g.PlayAttempt(d, stopAtGameOver: true);
                // The skipped direction goes into neither list, which keeps moves[i] and after[i]
                // about the same turn for the replay below.
                if (g.Game.round == round) continue; // a bump: nothing spawned
                moves.Add(d);
                after.Add(Turn(g));
            }
        }
        // Without this check a game that ended early would leave short lists, and the replay would
        // pass after comparing few turns or none.
        Assert.Equal(10, after.Count);

        // Another process, another seed: everything the game needs is in the file.
        var second = Folder("second");
        File.Copy(savedCopy, SavedGame.PathIn(second));
        // With a different seed, spawns drawn from the new process's own generators would soon
        // part from the recorded ones, so a match means the generator states came out of the save.
        using (var g = Boot(seed + 1000, second))
        {
            Assert.True(g.StepUntil(() => g.InMenu));
            Assert.NotNull(g.Game.savedGame);
            g.StartGame();
            Assert.True(g.Game.IsAwaitingSwipe);
            // Compared before any move, so that a fault in loading the board or the figures is
            // told apart from one in the spawns that follow.
            Assert.Equal(atSave, Turn(g));
            for (int i = 0; i < moves.Count; i++)
            {
                g.PlayAttempt(moves[i], stopAtGameOver: true);
                Assert.Equal(after[i], Turn(g));
            }
        }
    }

    /// <summary>
    /// Follows one save from the start of the game to its removal. The file is there before the
    /// first move, and after each attempt its round, board and moves must equal those of the live
    /// game.
    /// </summary>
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
        // The save is written through a temporary file beside it, and none may be left behind once
        // the writes are flushed.
        Assert.False(File.Exists(path + ".tmp"));
        g.Game.OnGiveUpGame();
        Assert.True(g.StepUntil(() => g.InMenu));
        SaveWriter.Flush();
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Covers both answers to the question. Keeping the save leaves the file alone and the menu in
    /// place, so the question has to be asked a second time before dropping can delete the file and
    /// start a game.
    /// </summary>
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
            // A bump does not advance the round, so this makes sure that at least one of the three
            // fixed moves counted. Otherwise the round check at the end could not tell the saved
            // game from a fresh one.
            Assert.True(SavedGame.Load(f).round > -20);
        }
        var path = SavedGame.PathIn(f);
        Assert.True(File.Exists(path));
        using (var g = Boot(6, f))
        {
            Assert.True(g.StepUntil(() => g.InMenu));
            g.Game.OnNewGame();
            Assert.True(g.Game.isAskingToDropSave);
            // Time passes while the question is open, to show that the game does not start without
            // an answer.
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

    /// <summary>
    /// Each row is a label and the file's text. The later rows edit the text of Valid by exact
    /// match, spaces included. An edit that matched nothing would leave a good save, and the test's
    /// check for no saved game would then fail. Replace changes every match, so the bad board gets
    /// a Q in all four of its empty rows. The even increment row is still good here and is altered
    /// inside the test.
    /// </summary>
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

    /// <summary>
    /// A save at the very first turn: round -20, no moves, score 0 and a board with nothing but the
    /// player. The score and the moves are left at their defaults, and the Hostile rows search for
    /// exactly those two values in the JSON.
    /// </summary>
    static string Valid()
    {
        var s = new SavedGame
        {
            board = ". . . . .\n. . . . .\n. . P . .\n. . . . .\n. . . . .\n",
            round = -20, lastColorRound = -20,
            rulesState = new Pcg32State(1, 3), looksState = new Pcg32State(1, 5),
            startRules = new Pcg32State(1, 3), startLooks = new Pcg32State(1, 5),
        };
        return Encoding.UTF8.GetString(s.ToJson());
    }

    /// <summary>A save three moves into a game, every figure one the game could stand at.</summary>
    static string Playable()
    {
        // The figures depend on each other: three moves take the round from -20 to -17, the three
        // times rise and stay within the 4 seconds played, and the biggest chain of 1 fits the one
        // cross bomb. Changing one alone breaks the save, which is how the Unreachable rows work:
        // round 5 would need 25 moves where there are 3. Anyone changing a figure here has to keep
        // the rest in step.
        var s = new SavedGame
        {
            board = ". . . . .\n. b . . .\n. . P . .\n. . . o .\n. . . . .\n",
            score = 250, round = -17, lastColorRound = -20, lastScoreLevel = 2, hue = 0.6f, lightProp = 1,
            rulesState = new Pcg32State(1, 3), looksState = new Pcg32State(1, 5),
            startRules = new Pcg32State(1, 3), startLooks = new Pcg32State(1, 5),
            moves = "RUL", times = new[] { 1f, 2f, 3f }, playSeconds = 4, bombsCrushed = 3, crossBombs = 1, biggestChain = 1,
        };
        return Encoding.UTF8.GetString(s.ToJson());
    }

    /// <summary>The playable save with one field's JSON value replaced as it stands in the file.</summary>
    static string With(string field, string json)
    {
        // The value is matched up to the next comma or line end, so times, an array with commas
        // inside, needs a pattern that runs to its closing bracket. The quotes around the name
        // keep "round" from matching inside "lastColorRound". The new value goes in as a regex
        // replacement, where a dollar sign would be read as a group reference. The check below
        // catches a field name that matches nothing.
        string text = Playable();
        var pattern = field == "times" ? "\"times\": \\[[^\\]]*\\]" : $"\"{field}\": [^,\\n]+";
        var changed = System.Text.RegularExpressions.Regex.Replace(text, pattern, $"\"{field}\": {json}");
        Assert.NotEqual(text, changed);
        return changed;
    }

    /// <summary>Saves that read as JSON but describe no game these rules could reach: each one is set aside.</summary>
    public static TheoryData<string, string> Unreachable => new()
    {
        { "round near the top of int", With("round", "2147483628") },
        { "round at the top of int", With("round", "2147483647") },
        { "round before the first", With("round", "-21") },
        { "more rounds than moves", With("round", "5") },
        { "colour round after the round", With("lastColorRound", "-10") },
        { "play time of 1e11 s", With("playSeconds", "1e11") },
        { "play time of 1e300 s", With("playSeconds", "1e300") },
        { "negative play time", With("playSeconds", "-1") },
        { "hue beyond a float", With("hue", "1e308") },
        { "hue far out", With("hue", "-1e6") },
        { "score beyond any game", With("score", "2147483647") },
        { "score level above the score", With("lastScoreLevel", "30") },
        { "revive count 3", With("reviveTime", "3") },
        { "palette -1", With("lightProp", "-1") },
        { "palette 1000", With("lightProp", "1000") },
        { "negative bombs", With("bombsCrushed", "-1") },
        { "a chain longer than the cross bombs", With("biggestChain", "7") },
        { "times out of order", With("times", "[3, 2, 1]") },
        { "a time after the play time", With("times", "[1, 2, 30]") },
        { "two continues", With("moves", "\"RCC\"") },
        { "a continue never granted", With("moves", "\"RCU\"").Replace("\"round\": -17", "\"round\": -18") },
        { "two players", With("board", "\". . . . .\\n. b . . .\\n. . P . .\\n. . . o .\\n. . . . P\\n\"") },
        { "a short board", With("board", "\". . P . .\\n\"") },
        { "a seed that is not hexadecimal", With("seed", "\"zz\"") },
        { "a state as a number", With("rulesState", "5") },
    };

    /// <summary>
    /// The control for the Unreachable rows: the save they start from is accepted without a
    /// warning, so a refusal there comes from the one changed field.
    /// </summary>
    [Fact]
    public void The_playable_save_continues_where_it_stood()
    {
        var f = Folder("playable");
        File.WriteAllText(SavedGame.PathIn(f), Playable());
        using var g = Boot(5, f);
        Assert.True(g.StepUntil(() => g.InMenu));
        Assert.NotNull(g.Game.savedGame);
        g.StartGame();
        Assert.True(g.Game.IsAwaitingSwipe);
        Assert.Equal((-17, 250, "RUL"), (g.Game.round, g.Game.score, g.Game.MovesSoFar));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Setting aside means renaming, not deleting: the save's own name is free again and exactly
    /// one .corrupt- file holds the text unchanged. The game then starts at round -20 and takes a
    /// move without an error, which shows that none of the bad figures got into it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_save_no_game_could_reach_is_set_aside_with_one_warning_and_the_menu_starts(string what, string text)
    {
        var f = Folder("unreachable");
        var path = SavedGame.PathIn(f);
        File.WriteAllText(path, text);
        using var g = Boot(5, f);
        Assert.True(g.StepUntil(() => g.InMenu), what);
        Assert.Null(g.Game.savedGame);
        Assert.False(File.Exists(path), what);
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(f, SavedGame.FileName + ".corrupt-*"))));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        g.StartGame();
        Assert.True(g.Game.IsAwaitingSwipe, what);
        Assert.Equal(-20, g.Game.round);
        g.PlayAttempt(GreedyPlayer.Move(g.Game, new Pcg32(1)));
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// Takes a save that fails in the middle of a game through to recovery: the game is dropped
    /// with one error, the menu returns, the file still holds the last turn that could be written,
    /// and another game can be played.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_written_drops_the_game_with_one_error_and_the_menu_comes_back()
    {
        var f = Folder("writer");
        using var g = Boot(5, f);
        g.StartGame();
        var rng = new Pcg32(3);
        g.PlayAttempt(GreedyPlayer.Move(g.Game, rng));
        SaveWriter.Flush();
        // Read after the flush and before the hue is spoilt, so it is the text of the last turn
        // that could be saved.
        string lastGood = File.ReadAllText(SavedGame.PathIn(f));
        // The JSON writer refuses a number that is not finite: the save of the next turn throws.
        g.Game.lightChanger.hue = float.PositiveInfinity;
        g.PlayAttempt(GreedyPlayer.Move(g.Game, rng));
        Assert.True(g.StepUntil(() => g.InMenu), "the game's loop did not come back to the menu");
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Error);
        Assert.Contains("dropped", log.Entries.Single(e => e.Level >= LogLevel.Error).Message);
        // The last turn that could be written stays, readable.
        SaveWriter.Flush();
        Assert.Equal(lastGood, File.ReadAllText(SavedGame.PathIn(f)));
        // The loop lives: a new game plays.
        g.StartGame();
        Assert.True(g.Game.IsAwaitingSwipe);
        Assert.True(g.PlayAttempt(GreedyPlayer.Move(g.Game, rng)));
        // Still one error in total, so the new game's start and first move added none.
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Two ways of having no move. In the first board there is no empty cell at all. In the second
    /// there are empty cells, but in each of the four directions both cells between the player and
    /// the edge hold a block, so a check for free cells alone would miss it.
    /// </summary>
    const string AllBlocks = "b b b b b\nb b b b b\nb b P b b\nb b b b b\nb b b b b\n";
    // Game 1,074 of the bots' seed 42 was dealt this: no side of the player can move.
    const string DealtStuck = ". . b . .\n. . b . .\nb b P b b\n. . b . .\nb . b . .\n";

    /// <summary>
    /// Each board arrives by two routes, as a start board set before the menu or inside a save,
    /// because a game can meet its first turn either way. Both have to reach the continue question
    /// without ever waiting for a swipe, and declining it must end the game as usual, with the save
    /// removed and a replay recorded.
    /// </summary>
    [Theory]
    [InlineData("a puzzle's board", AllBlocks)]
    [InlineData("a puzzle's board", DealtStuck)]
    [InlineData("a continued save", AllBlocks)]
    [InlineData("a continued save", DealtStuck)]
    public void A_board_with_no_move_at_its_first_turn_ends_as_a_stuck_game_does(string from, string board)
    {
        var f = Folder("stuck");
        // Serialize turns the line breaks into escapes and adds the quotes, which gives the JSON
        // string that With expects. A raw line break would make the file invalid, and it would be
        // set aside instead of continued.
        if (from == "a continued save")
            File.WriteAllText(SavedGame.PathIn(f), With("board", System.Text.Json.JsonSerializer.Serialize(board)));
        using var g = Boot(5, f);
        if (from == "a puzzle's board") g.Game.startBoard = BoardText.Parse(board);
        Assert.True(g.StepUntil(() => g.InMenu));
        g.Game.OnGameStart();
        Assert.True(g.StepUntil(() => g.Game.phase == GamePhase.Continue, 3000), $"{from}: no game over, the game stands at {g.Game.phase}");
        Assert.False(g.Game.IsAwaitingSwipe);
        g.AnswerContinue(false);
        Assert.True(g.StepUntil(() => g.InMenu));
        Assert.False(File.Exists(SavedGame.PathIn(f)));
        Assert.NotNull(g.Game.lastReplayPath);
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// Twelve attempts on a save that can't be written may leave one message about it. The check
    /// for a round above -12 means that at least nine turns were really played, so the failure had
    /// many chances to be repeated.
    /// </summary>
    [Fact]
    public void A_save_that_keeps_failing_is_said_once_in_a_game()
    {
        var f = Folder("once");
        // A folder where the temporary file goes: every write of the save fails.
        Directory.CreateDirectory(SavedGame.PathIn(f) + ".tmp");
        using var g = Boot(5, f);
        g.StartGame();
        var rng = new Pcg32(3);
        for (int i = 0; i < 12 && g.Game.IsAwaitingSwipe; i++) g.PlayAttempt(GreedyPlayer.Move(g.Game, rng));
        Assert.True(g.Game.round > -12);
        SaveWriter.Flush();
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(SavedGame.FileName));
    }

    [Fact]
    public void A_game_that_ended_while_its_save_could_not_be_removed_is_never_offered_again()
    {
        var f = Folder("ended");
        string path = SavedGame.PathIn(f);
        // One store serves all three games. While the folder is immutable nothing can be recorded
        // in it, so the store is what can tell the second game that the save it finds belongs to
        // an ended game.
        var prefs = new MemoryPreferenceStore();
        using (var g = new HeadlessGame(5, prefs))
        {
            RecordFiles.Folder = f;
            g.StartGame();
            g.PlayAttempt(Coordinate.Left);
            g.PlayAttempt(Coordinate.Up);
            SaveWriter.Flush();
            // An immutable folder is a read-only one, even to root: nothing in it can be removed or written.
            if (!Immutable(f, true)) return; // no chattr here (not root, or a file system without the flag)
            // The flag has to come off even when a check in the block fails, or neither the later
            // games nor Dispose could change anything in the folder.
            try
            {
                g.Game.OnGiveUpGame();
                Assert.True(g.StepUntil(() => g.InMenu));
            }
            finally { Immutable(f, false); }
            Assert.True(File.Exists(path), "the folder let the save go");
        }
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("remove"));
        using (var g = new HeadlessGame(6, prefs))
        {
            RecordFiles.Folder = f;
            Assert.True(g.StepUntil(() => g.InMenu));
            Assert.Null(g.Game.savedGame);
            // The folder can be written again: the ended game's save is gone for good, and the new game's is offered.
            Assert.False(File.Exists(path));
            g.StartGame();
            Assert.Equal(-20, g.Game.round);
            g.PlayAttempt(GreedyPlayer.Move(g.Game, new Pcg32(1)));
        }
        // A third start shows that refusing the ended game's save does not last: the save of the
        // game played after it is offered as usual.
        using (var g = new HeadlessGame(7, prefs))
        {
            RecordFiles.Folder = f;
            Assert.True(g.StepUntil(() => g.InMenu));
            Assert.NotNull(g.Game.savedGame);
        }
    }

    /// <summary>
    /// Returns whether chattr did the change. False covers a non-zero exit code as well as a
    /// program that can't be started, which is thrown as Win32Exception. The caller then leaves the
    /// test early, so on such a machine the test passes without checking the rest.
    /// </summary>
    static bool Immutable(string folder, bool on)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", (on ? "+i " : "-i ") + folder)
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // ExitCode throws while the process is still running, so the wait has to come first.
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until something opens it for writing, and nothing does
    /// here. The game therefore runs on a task with a limit of 30 seconds, so that a blocked read
    /// fails the test and does not hang the whole run.
    /// </summary>
    [Theory]
    [InlineData(SavedGame.FileName)]
    [InlineData(PlayStats.FileName)]
    public async Task A_fifo_in_the_place_of_a_record_is_set_aside_without_waiting(string name)
    {
        var f = Folder("fifo");
        string path = Path.Combine(f, name);
        Zanbrook.Game.Tests.Tools.SimCommandLineTests.MakeFifo(path);
        var run = Task.Run(() =>
        {
            using var g = Boot(5, f);
            Assert.True(g.StepUntil(() => g.InMenu));
            Assert.Null(g.Game.savedGame);
            Assert.Equal(0, PlayStats.Load(f).games);
        });
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the game waited on the FIFO");
        // WhenAny does not throw when the task it returns has failed. This await is what brings a
        // failed check inside the task out to the test.
        await run;
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(f, name + ".corrupt-*"));
        Assert.Contains("a FIFO", Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning).Message);
    }

    /// <summary>
    /// GetBytes writes no mark of its own, so the preamble, the bytes EF BB BF, is put in front by
    /// hand. A JSON reader given those bytes as content would refuse them, and the save would end
    /// up as a .corrupt- file.
    /// </summary>
    [Fact]
    public void A_save_beginning_with_a_byte_order_mark_continues()
    {
        var f = Folder("bom");
        File.WriteAllBytes(SavedGame.PathIn(f), Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Playable())).ToArray());
        using var g = Boot(5, f);
        Assert.True(g.StepUntil(() => g.InMenu));
        Assert.NotNull(g.Game.savedGame);
        Assert.Empty(Directory.GetFiles(f, "*.corrupt-*"));
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_save_that_cannot_be_read_is_set_aside_and_the_menu_starts_as_usual(string what, string text)
    {
        var f = Folder("hostile");
        var path = SavedGame.PathIn(f);
        File.WriteAllText(path, text);
        // PCG needs an odd increment. Replace turns each increment of 3 into 4, while those of 5
        // stay odd, so the save is otherwise the one that loads.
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
        // The board in the valid save holds nothing but the player, so nine blocks mean that the
        // board was dealt afresh.
        Assert.Equal(9, g.Game.blockList.Count);
    }

    /// <summary>
    /// The first half is the control for the Hostile rows: unaltered, their base save loads. The
    /// second half shows that Load itself does the setting aside, and that a directory under the
    /// save's name is moved as a directory, with null returned.
    /// </summary>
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
