/*
 * Runs the console tool's play and bots commands on files the game wrote itself, or on files made
 * by hand, and checks the exit code, the output and the error text. PlayKeeping plays a headless
 * game with RecordFiles.Folder pointing at the test's folder and returns the path of the saved
 * game or replay; Sim then hands that path to the tool. In these tests 0 means the game was
 * played, 1 that a replay was read but its game can't be played as recorded, and 2 that the file
 * was refused.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Sim;

/// <summary>The console tool on the game's own files: a saved game to continue, a replay to play.</summary>
// Runs the console tool, which takes over the console.
[Collection(ProcessWide.Name)]
public class SimRecordsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("zanbrook-simrec-").FullName;
    readonly Log.LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        // The folder setting is static, so it is cleared before the directory goes; a later game
        // would otherwise try to keep records there.
        RecordFiles.Folder = null;
        Directory.Delete(_dir, true);
    }

    static (int Code, string Out, string Err) Sim(params string[] args) => SimToolTests.Sim(args);

    static readonly Coordinate[] Dirs = { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };

    /// <summary>Plays a game for <paramref name="turns"/> moves (or to its end) keeping its records in the folder.</summary>
    string PlayKeeping(ulong seed, int turns, bool toTheEnd)
    {
        using var g = new HeadlessGame(seed);
        // Set before StartGame, so that the game's records go to the test's folder from its first
        // turn.
        RecordFiles.Folder = _dir;
        g.StartGame();
        // The directions follow a fixed pattern, beginning Up, Left, Down, Down, Right, Up, so a
        // seed gives the same game each time. The limit counts moves made, not attempts, and 3000
        // attempts at most keep the loop from running on.
        for (int i = 0; g.Game.IsAwaitingSwipe && (toTheEnd || g.Game.MovesSoFar.Length < turns) && i < 3000; i++)
            g.PlayAttempt(Dirs[(i * 7 + i / 3) % 4]);
        if (!toTheEnd) return SavedGame.PathIn(_dir);
        // A finished game either offers to continue or goes straight to the menu. The offer is
        // declined so that the game really ends, and the replay's path is read only once the menu
        // is back.
        g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Menu);
        if (g.Game.phase == GamePhase.Continue) g.AnswerContinue(false);
        g.StepUntil(() => g.InMenu);
        return g.Game.lastReplayPath;
    }

    [Fact]
    public void Play_resume_goes_on_from_the_saved_turn_as_the_game_itself_would()
    {
        var save = PlayKeeping(41, 14, toTheEnd: false);
        var saved = SavedGame.ReadFile(save, out _);
        string more = "R,U,L,D,R,U";
        var (code, output, err) = Sim("play", "--resume", save, "--moves", more);
        Assert.True(code == 0, err);
        Assert.StartsWith("# continued\n" + saved.board, output);
        // The same game, played from its start in one go with the saved moves and then the new ones.
        var all = string.Join(',', saved.moves.Select(c => c.ToString())) + "," + more;
        // Seed 41 is the one PlayKeeping was given, so both runs start from the same game.
        var (code2, whole, _) = Sim("play", "--seed", "41", "--moves", all);
        Assert.Equal(0, code2);
        // Leaves out the "# continued" line and the six lines after it; what remains must also be
        // the end of the game played in one go.
        var tail = output.Split('\n').Skip(7).ToArray();
        // Guards the comparison below: every text ends with an empty one, so a tail with nothing
        // in it would pass unnoticed.
        Assert.True(tail.Length > 6);
        Assert.EndsWith(string.Join('\n', tail), whole);
    }

    [Fact]
    public void Play_replay_prints_the_game_to_its_recorded_score()
    {
        // The 0 has no effect here, because toTheEnd makes the loop ignore the number of turns.
        var file = PlayKeeping(8, 0, toTheEnd: true);
        var replay = Replay.ReadFile(file, out _);
        var (code, output, err) = Sim("play", "--replay", file);
        Assert.True(code == 0, err);
        Assert.EndsWith($"game over score={replay.score}\n", output);
        // A continue is stored among the moves but prints no round line, so it is left out of the
        // count.
        Assert.Equal(replay.moves.Count(c => c != Moves.Continue), output.Split('\n').Count(l => l.StartsWith("round=")));
    }

    /// <summary>
    /// Each row gives the option, the file's text, the exit code and part of the error. Most
    /// ReplayText rows change one value of the well-formed one: times that fall, a score of -4, or
    /// 2147483647 rounds for three moves. An expected 0 marks the file that must read; its exit
    /// code is not checked.
    /// </summary>
    public static TheoryData<string, string, int, string> Refused => new()
    {
        { "replay", "{\"rules\": 999, \"seed\": \"1\", \"moves\": \"R\", \"score\": 1, \"rounds\": 1, \"date\": \"2026-01-01T00:00:00Z\"}", 1, "would play a different game" },
        { "replay", "{ not json", 2, "cannot read" },
        { "resume", "{\"rules\": 1}", 2, "cannot continue" },
        { "resume", "{\"rules\": 999}", 2, "rules 999" },
        { "replay", ReplayText("\"RUL\"", "[1, 2, 3]", "1", "3"), 0, "" },
        { "replay", ReplayText("\"RUL\"", "[3, 2, 1]", "1", "3"), 2, "out of order" },
        { "replay", ReplayText("\"RUL\"", "[1, 2, 3]", "1", "2147483647"), 2, "more rounds than moves" },
        { "replay", ReplayText("\"RUL\"", "[1, 2, 3]", "-4", "3"), 2, "score out of range" },
        { "replay", ReplayText("\"RCC\"", "[1, 2, 3]", "1", "1"), 2, "more continues" },
    };

    /// <summary>A replay of the rules in force whose moves, times, score and rounds are as given.</summary>
    static string ReplayText(string moves, string times, string score, string rounds) =>
        "{\"rules\": 1, \"seed\": \"1\", \"startRules\": {\"state\": \"1\", \"inc\": \"3\"}, \"startLooks\": {\"state\": \"1\", \"inc\": \"5\"}, "
        + $"\"moves\": {moves}, \"times\": {times}, \"score\": {score}, \"rounds\": {rounds}, \"date\": \"2026-01-01T00:00:00Z\"}}";

    [Theory]
    [MemberData(nameof(Refused))]
    public void Files_that_do_not_fit_are_refused_with_the_reason_and_left_where_they_are(string option, string text, int expected, string says)
    {
        var path = Path.Combine(_dir, "file.json");
        File.WriteAllText(path, text);
        var (code, output, err) = Sim("play", "--" + option, path);
        if (expected == 0)
        {
            // The well-formed replay reads: its moves do not fit the game its generators start, and it says so.
            Assert.DoesNotContain("cannot read", err);
            return;
        }
        Assert.Equal(expected, code);
        Assert.Contains(says, err);
        // A refusal comes before anything is printed, so a script reading the output doesn't get
        // half a game.
        Assert.Equal("", output);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Temporary_files_a_kill_left_among_the_replays_are_removed_at_start()
    {
        string replays = Path.Combine(_dir, "data", ReplayStore.FolderName);
        Directory.CreateDirectory(replays);
        // Named like a replay with .tmp added, and cut off in the middle, as an interrupted write
        // would leave it.
        string stale = Path.Combine(replays, "20260101T000000Z-s5.json.tmp");
        File.WriteAllText(stale, "{ half a repl");
        // One short bot game is enough, since the clearing up is done as the tool starts on this
        // profile.
        var (code, _, err) = Sim("bots", "--games", "1", "--seed", "3", "--profile", _dir);
        Assert.True(code == 0, err);
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void A_replay_whose_moves_do_not_fit_its_game_says_so()
    {
        var file = PlayKeeping(8, 0, toTheEnd: true);
        var text = File.ReadAllText(file);
        // Read for its moves, so that one R can be added at their end. A time of 0 goes in at the
        // front, which keeps as many times as moves and leaves them in order. The file therefore
        // still reads, and the misfit shows only when it is played: exit code 1 and not 2.
        var replay = Replay.ReadFile(file, out _);
        // One move more than the game had: the game is over before it.
        File.WriteAllText(file, text.Replace($"\"moves\": \"{replay.moves}\"", $"\"moves\": \"{replay.moves}R\"")
            .Replace("\"times\": [", "\"times\": [0,"));
        var (code, _, err) = Sim("play", "--replay", file);
        Assert.Equal(1, code);
        Assert.Contains("do not fit", err);
    }
}
