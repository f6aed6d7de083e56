using System.Globalization;
using Xunit.Abstractions;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The reference board with one piece changed, each board (References/near-and-far.*.txt) played in the real
/// window as the reference run plays near-and-far.txt: the untouched board must match its reference, and every
/// changed one must fail against it.
/// </summary>
public sealed class PieceSightRuns : IDisposable
{
    public static readonly string[] Boards = { "", "no-bomb", "no-cross-bomb", "bomb-as-block", "plain-bonus", "no-back-block", "player-moved" };

    // The start of the portrait reference run, up to its board shot.
    const string Script = "until menu\nwait 1.6\nshot menu\nstart\nuntil awaiting timeout 15\nwait 1\nshot board\nquit\n";

    public readonly string Dir;
    public readonly Dictionary<string, WindowRun.Result> Runs = new();

    public PieceSightRuns()
    {
        if (!WindowRun.CanShowWindows || ReferenceImages.Updating) return;
        Dir = WindowRun.TempDir("piece-sight");
        var script = Path.Combine(Dir, "script.txt");
        File.WriteAllText(script, Script);
        // Three windows at a time: the machine runs other window tests beside these.
        var results = new WindowRun.Result[Boards.Length];
        Parallel.For(0, Boards.Length, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
        {
            string name = Name(Boards[i]);
            results[i] = WindowRun.Run(new[]
            {
                "--script", script, "--capture", Path.Combine(Dir, name), "--profile", Path.Combine(Dir, name + "-profile"),
                "--seed", ReferenceRuns.Seed.ToString(CultureInfo.InvariantCulture), "--size", "540x960",
                "--board", Path.Combine(ReferenceImages.Folder, BoardFile(Boards[i])),
            }, underXvfb: true, timeoutSeconds: 240);
        });
        for (int i = 0; i < Boards.Length; i++) Runs[Boards[i]] = results[i];
    }

    public static string Name(string board) => board.Length == 0 ? "untouched" : board;
    public static string BoardFile(string board) => board.Length == 0 ? "near-and-far.txt" : $"near-and-far.{board}.txt";
    public string Shot(string board) => Path.Combine(Dir, Name(board), "board.png");

    public void Dispose()
    {
        if (Dir != null && Directory.Exists(Dir)) Directory.Delete(Dir, true);
    }
}

public class PieceSightTests : IClassFixture<PieceSightRuns>
{
    readonly PieceSightRuns _runs;
    readonly ITestOutputHelper _out;

    public PieceSightTests(PieceSightRuns runs, ITestOutputHelper output) { _runs = runs; _out = output; }

    [SkippableTheory]
    // the board beside near-and-far.txt (empty: that one), whether its shot matches the reference board
    [InlineData("", true)]
    [InlineData("no-bomb", false)]
    [InlineData("no-cross-bomb", false)]
    [InlineData("bomb-as-block", false)]
    [InlineData("plain-bonus", false)]
    [InlineData("no-back-block", false)]
    [InlineData("player-moved", false)]
    public void OnePieceChangedFailsTheComparison(string board, bool matches)
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Skip.If(ReferenceImages.Updating, "the references are being rewritten");
        var r = _runs.Runs[board];
        Assert.True(r.ExitCode == 0, $"{PieceSightRuns.BoardFile(board)}: exit {r.ExitCode}\n{r.Stderr}");
        var shot = Png.Read(_runs.Shot(board));
        var c = ReferenceImages.Compare(shot, Png.Read(Path.Combine(ReferenceImages.Folder, "board.png")));
        _out.WriteLine($"{PieceSightRuns.BoardFile(board)}: {c.Differing} px, {c.Describe()}");
        if (matches) ReferenceImages.AssertSame(shot, Png.Read(Path.Combine(ReferenceImages.Folder, "board.png")), "board-untouched", "the untouched board differs from its reference");
        else Assert.False(c.Matches, $"{PieceSightRuns.BoardFile(board)} passes as the reference board: {c.Describe()}");
    }
}
