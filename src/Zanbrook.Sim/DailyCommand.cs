using System.Globalization;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Sim;

/// <summary>
/// <c>daily --date YYYY-MM-DD --moves ...</c>: plays that day's game from its moves, as the window would have dealt
/// it, and prints each move's board, the score and the day's result as it is shared. Its own small parser, so that
/// the tool's other commands can change theirs without touching it.
/// </summary>
static class DailyCommand
{
    public const string Usage = "  Zanbrook.Sim daily --date YYYY-MM-DD --moves RULDC... [--quiet]\n"
        + "      moves as a replay keeps them (R L U D, C where the continue was taken), commas allowed";

    /// <summary>Exit codes as the rest of the tool's: 0 played to its end, 1 the moves do not fit the game, 2 a bad command line.</summary>
    public static int Run(string[] args)
    {
        string? date = null, moves = null;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h") { Console.WriteLine(Usage); return 0; }
            if (a == "--quiet") { quiet = true; continue; }
            if (a is not ("--date" or "--moves")) return Fail($"unknown option or argument '{LogText.Escape(a)}' for daily");
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return Fail($"{a} needs a value");
            string v = args[++i];
            if (a == "--date") { if (date != null) return Fail("--date is given twice"); date = v; }
            else { if (moves != null) return Fail("--moves is given twice"); moves = v; }
        }
        if (date == null) return Fail("daily needs --date YYYY-MM-DD");
        if (!DailySeed.TryParse(date, out var day)) return Fail($"--date wants a day as YYYY-MM-DD, not '{LogText.Escape(date)}'");
        if (moves == null) return Fail("daily needs --moves");
        var letters = moves.Replace(",", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();
        if (!Moves.IsValid(letters)) return Fail("--moves holds something other than R L U D C");

        using var g = new HeadlessGame(DailySeed.For(day));
        if (!g.StepUntil(() => g.InMenu)) return Fail("the menu never came");
        g.Game.StartDaily(day);
        if (!g.StepUntil(() => g.Game.IsAwaitingSwipe || g.Game.phase is not (GamePhase.Menu or GamePhase.Starting)))
            return Fail("the first turn never came");
        int score = ReplayRun.PlayMoves(g, letters, i =>
        {
            if (quiet) return;
            Console.Write(BoardText.Format(g.Game));
            Console.WriteLine(g.StatusLine());
        });
        if (score < 0)
        {
            Console.Error.WriteLine(g.Game.IsAwaitingSwipe
                ? "the game has not ended after these moves; a day's result is its whole game"
                : "the moves do not fit the day's game");
            return 1;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "game over score={0} seed={1}", score, RecordFiles.Hex(DailySeed.For(day))));
        Console.WriteLine(g.Game.dailyResult?.ShareText() ?? "");
        return 0;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
