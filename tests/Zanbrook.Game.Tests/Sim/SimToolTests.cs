/*
 * Runs the console tool's entry point inside the test process and checks its exit code, printed
 * text and error text, and asks the tool's bots directly for moves. Most tests go through Sim,
 * which swaps the console writers for the length of one call, so the class sits in the
 * process-wide collection. Lab tests first write a board file with Board. Event tests run the same
 * moves with and without --events, then strip the event lines with WithoutEvents and expect
 * identical text. The bot test plays no console command and builds a HeadlessGame instead.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Sim;

/// <summary>The console tool's play and lab commands, run in this process with their output read back.</summary>
// Takes over the console.
[Collection(ProcessWide.Name)]
public class SimToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the log capture belong to
    /// one case, and Dispose ends both.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("zanbrook-sim-").FullName;
    readonly Log.LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The console writers are process-wide state, so a caller from another class must also not run
    /// alongside tests that print. The call blocks until Main returns, and the texts are read only
    /// then.
    /// </summary>
    internal static (int Code, string Out, string Err) Sim(params string[] args)
    {
        var (stdout, stderr, level) = (Console.Out, Console.Error, Log.ConsoleLevel);
        // With a fixed newline, WriteLine ends lines the same way on every platform, which the
        // splits on '\n' and the literal multi-line comparisons below depend on.
        var o = new StringWriter { NewLine = "\n" };
        var e = new StringWriter { NewLine = "\n" };
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            int code = Zanbrook.Sim.Program.Main(args);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            // Restored even when Main throws; otherwise later tests would print into this run's
            // writers and keep whatever log level the run had set.
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Log.ConsoleLevel = level;
        }
    }

    /// <summary>
    /// The file name is fixed, so a second call in one test overwrites the first board. Finish the
    /// runs on one board before writing the next.
    /// </summary>
    string Board(string text)
    {
        var path = Path.Combine(_dir, "board.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Text ending in a newline splits into a last empty piece, which gains a newline of its own;
    /// the final slice takes that one off again. "a\nevent x\nb\n" becomes "a\nb\n\n" and then
    /// "a\nb\n", so the result can be compared exactly with a run without events.
    /// </summary>
    static string WithoutEvents(string output) =>
        string.Concat(output.Split('\n').Where(l => !l.StartsWith("event ")).Select(l => l + "\n"))[..^1];

    // With these moves, seed 28 ends with a cross bomb on the board: the game-over sweep sets it off.
    static readonly string SweepMoves = string.Join(',', Enumerable.Range(0, 400).Select(i => "RRUULLDD"[i % 8]));

    [Fact]
    public void Play_prints_the_last_turn_as_the_turn_loop_left_it_then_the_score_after_the_sweep()
    {
        var (code, output, _) = Sim("play", "--seed", "28", "--moves", SweepMoves);
        Assert.Equal(0, code);
        var lines = output.TrimEnd('\n').Split('\n');
        // The output ends with five board rows, the status line and the game-over line, hence
        // ^7..^2 for the rows, ^2 for the status and ^1 for the final score.
        var last = lines[^2];
        Assert.StartsWith("round=", last);
        Assert.Contains("stuck=true", last);
        // The board above the status still holds the cross bomb the sweep will set off.
        Assert.Contains(lines[^7..^2], row => row.Contains('x'));
        // The score is the second word of the status line: "round=-7 score=1 moved=true" gives
        // "score=1", and cutting the key leaves 1.
        int before = int.Parse(last.Split(' ')[1]["score=".Length..]);
        Assert.StartsWith("game over score=", lines[^1]);
        int after = int.Parse(lines[^1]["game over score=".Length..]);
        Assert.True(after > before, $"{after} after the sweep, {before} before it");
        Assert.DoesNotContain("event ", output);
        // No status line of a board that is not stuck comes after a stuck one.
        Assert.Single(lines, l => l.Contains("stuck=true"));
    }

    [Fact]
    public void Play_with_events_adds_their_lines_and_changes_nothing_else()
    {
        var plain = Sim("play", "--seed", "28", "--moves", SweepMoves).Out;
        var (code, output, _) = Sim("play", "--seed", "28", "--moves", SweepMoves, "--events");
        Assert.Equal(0, code);
        Assert.Equal(plain, WithoutEvents(output));

        var lines = output.TrimEnd('\n').Split('\n');
        int stuck = Array.FindIndex(lines, l => l.Contains("stuck=true"));
        // Between the stuck status and the final score line stand the events printed after the
        // last turn. Spawns and crushes may be among them and are set aside; what remains must be
        // explosions that carry a score.
        var sweep = lines[(stuck + 1)..^1].Where(l => !l.Contains(" spawn ") && !l.Contains(" crush-")).ToArray();
        Assert.NotEmpty(sweep);
        Assert.All(sweep, l => Assert.Matches(@"^event t=\d+\.\d{3} explode \d,\d score=\d+$", l));
        Assert.Contains(lines, l => l.Contains(" spawn "));
        Assert.Contains(lines, l => l.Contains(" crush-bomb "));
        // Each run of event lines is in the order its events happened.
        double previous = -1;
        foreach (var l in lines)
        {
            // Any other line ends a run of events, and -1 lets the next run start again from a low
            // time. Equal times within a run are allowed.
            if (!l.StartsWith("event t=")) { previous = -1; continue; }
            // "event t=" is eight characters long, so the slice runs from there to the next space:
            // "event t=0.200 crush-cross 3,0" gives 0.200. The invariant culture keeps the point a
            // decimal point on any machine.
            double t = double.Parse(l[8..l.IndexOf(' ', 8)], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(t >= previous, l);
            previous = t;
        }
    }

    /// <summary>
    /// Rows are written from the top down and y counts from the bottom, so the x in the last row is
    /// at 3,0, the cross the expected events name. The operation explode:1,2 points at the B in the
    /// middle row.
    /// </summary>
    const string Chain = ". . . . .\n. . . . .\nb B b x b\n. . . . .\nP o o x .\n";

    [Fact]
    public void Lab_without_a_seed_plays_the_tests_seed_and_events_only_add_lines()
    {
        var board = Board(". . . . .\n. . . . .\n. . P . .\n. . . . .\n. . . . .\n");
        var unseeded = Sim("lab", "--board", board, "spawn:41", "spawn:81", "move:right");
        // The explicit seed is the sole difference between the two runs, so equal output ties the
        // default of the command to BoardLab.DefaultSeed.
        var seeded = Sim("lab", "--board", board, "--seed", BoardLab.DefaultSeed.ToString(), "spawn:41", "spawn:81", "move:right");
        Assert.Equal(0, unseeded.Code);
        Assert.Equal(seeded.Out, unseeded.Out);

        var chain = Board(Chain);
        var plain = Sim("lab", "--board", chain, "move:right", "explode:1,2");
        var events = Sim("lab", "--board", chain, "--events", "move:right", "explode:1,2");
        Assert.DoesNotContain("event", plain.Out);
        Assert.Equal(plain.Out, WithoutEvents(events.Out));
        // Both lines are matched as one string, so the explosion must follow the crush directly,
        // with no line between them.
        Assert.Contains("event t=0.200 crush-cross 3,0\nevent t=0.233 explode 3,0 score=1\n", events.Out);
    }

    /// <summary>
    /// Each board leaves P one way out. In the first, the walls shut left and down and the B above
    /// shuts up, which leaves R.
    /// </summary>
    [Theory]
    [InlineData(". . . . .\n. . . . .\n. . . . .\nB . . . .\nP . . . .\n", "R")]
    [InlineData(". . . . .\n. . . . .\n. . . . .\n. . . . .\nB P B . .\n", "U")]
    [InlineData("P B . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n", "D")]
    public void The_bots_never_choose_a_move_that_cannot_move_when_one_can(string board, string only)
    {
        using var g = new HeadlessGame(3);
        // The board has to be in place before StartGame, and the bots are asked only once the game
        // awaits a swipe.
        g.Game.startBoard = BoardText.Parse(board);
        g.StartGame();
        Assert.True(g.Game.IsAwaitingSwipe);
        var rng = new Pcg32(9);
        // No move is played, so the bots face the same position 64 times while the shared
        // generator advances. A bot drawing evenly from four directions would almost surely pick a
        // blocked one in that many tries.
        for (int i = 0; i < 64; i++)
        {
            Assert.Equal(only, Moves.Letter(Zanbrook.Sim.Bot.Random(g.Game, rng)).ToString());
            Assert.Equal(only, Moves.Letter(Zanbrook.Sim.Bot.Greedy(g.Game, rng)).ToString());
        }
    }

    [Fact]
    public void Play_prints_a_crushed_bombs_pop_that_lands_after_the_turn_is_over()
    {
        // The last move crushes the bomb at 0,4; its pop lands after the turn loop is done with the attempt.
        var moves = "R,U,R,D,L,U,R,U,R,D,L,L,D,L,U";
        var plain = Sim("play", "--seed", "88", "--moves", moves);
        var events = Sim("play", "--events", "--seed", "88", "--moves", moves);
        Assert.Equal(0, events.Code);
        Assert.Equal(plain.Out, WithoutEvents(events.Out));
        // The event comes after the status line of the final turn, so the tool has to go on
        // collecting events once the last move is reported.
        Assert.EndsWith("round=-7 score=1 moved=true stuck=false hint=None\nevent t=0.300 crush-bomb 0,4\n", events.Out);
        // Printed once: waiting for it does not repeat it.
        Assert.Equal(1, events.Out.Split('\n').Count(l => l.Contains("crush-bomb")));
    }

    [Theory]
    [InlineData("move:sideways", "move wants right, left, up or down")]
    [InlineData("explode:1", "explode wants X,Y")]
    [InlineData("explode:5,0", "5,0 is off the board")]
    [InlineData("explode:0,-1", "0,-1 is off the board")]
    [InlineData("spawn:x", "spawn wants a round number")]
    [InlineData("checkline:now", "bad operation 'checkline:now'")]
    [InlineData("jump", "bad operation 'jump'")]
    public void Lab_refuses_a_malformed_operation_before_printing_anything(string op, string message)
    {
        // The valid move:right stands before the bad operation, so empty output shows that the
        // whole list is checked before the first operation runs. A refusal exits with 2 and
        // explains itself on the error stream.
        var (code, output, error) = Sim("lab", "--board", Board(Chain), "move:right", op);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }
}
