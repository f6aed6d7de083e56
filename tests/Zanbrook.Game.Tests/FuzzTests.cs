/*
 * Feeds made-up boards to the text parser and to a running game. RandomBoard writes a well-formed
 * text and Mutate damages it; the first test accepts a board that survives being written and read
 * again, or a FormatError, and any other exception fails it because nothing catches it. The second
 * test loads well-formed boards into one headless game and runs twelve random operations on each,
 * letting every one finish before the board is checked. Each test has its own seeded generator, so
 * a failure repeats, but adding or moving one draw changes all the input after it.
 */
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

/// <summary>
/// Generated input with a fixed seed: boards in the text notation, well formed and broken in every way a hand or a
/// tool can break them, and the lab's operations on random boards. Nothing may escape but the notation's own error.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    const int Size = 5;
    const string Symbols = ".PbBox";
    readonly Log.LogCapture _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The player is stamped last over a random cell, so the board has exactly one; with player
    /// false it has none, and the parser must refuse it.
    /// </summary>
    static string RandomBoard(System.Random rng, bool player = true)
    {
        var cells = new char[Size * Size];
        // The dot stands twice, so a cell is empty in two cases of six and holds each of the four
        // other symbols in one.
        for (int i = 0; i < cells.Length; i++) cells[i] = "..bBox"[rng.Next(6)];
        if (player) cells[rng.Next(cells.Length)] = 'P';
        var sb = new StringBuilder();
        for (int r = 0; r < Size; r++)
            sb.Append(string.Join(' ', cells.Skip(r * Size).Take(Size))).Append('\n');
        return sb.ToString();
    }

    // Characters a broken board is made of: its own symbols, spacing, line ends, comments and look-alikes.
    static readonly string Noise = ".PbBox \t\n\r#pOX0,;-\u00A0\u2028\u200B\u202E\uFEFFé\0\uFFFD";

    /// <summary>
    /// Applies one to four edits, each to the result of the one before, so they can compound: line
    /// ends converted twice become \r\r\n.
    /// </summary>
    static string Mutate(string text, System.Random rng)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // An earlier cut can leave the text empty; the position is then 0, inserts still work,
            // and the edits that need a character are skipped.
            int at = sb.Length == 0 ? 0 : rng.Next(sb.Length);
            switch (rng.Next(8))
            {
                case 0: if (sb.Length > 0) sb[at] = Noise[rng.Next(Noise.Length)]; break;
                case 1: sb.Insert(at, Noise[rng.Next(Noise.Length)]); break;
                case 2: if (sb.Length > 0) sb.Remove(at, 1); break;
                case 3: sb.Insert(at, "# a comment\n"); break;
                case 4: sb.Replace("\n", "\r\n"); break;
                // The row goes in at any position, so it may split an existing line as well as add
                // one.
                case 5: sb.Insert(at, RandomBoard(rng).Split('\n')[0] + "\n"); break;
                case 6: if (sb.Length > 0) sb.Length = at; break;
                default: sb.Replace(" ", rng.Next(2) == 0 ? "\t" : "  "); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The highest y is written first, so y = 0 is the bottom line; an empty cell, held as '\0',
    /// becomes a dot.
    /// </summary>
    static string Format(BoardText.Board b)
    {
        var sb = new StringBuilder();
        for (int y = Size - 1; y >= 0; y--)
        {
            for (int x = 0; x < Size; x++) { if (x > 0) sb.Append(' '); sb.Append(b[x, y] == '\0' ? '.' : b[x, y]); }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void Generated_board_texts_parse_or_fail_with_a_place_and_never_otherwise()
    {
        var rng = new System.Random(20261224);
        int parsed = 0, refused = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Of each four texts one is a plain board, without a player one time in ten, two are
            // damaged boards and one is pure noise of 0 to 79 characters.
            string text = (i % 4) switch
            {
                0 => RandomBoard(rng, player: rng.Next(10) > 0),
                3 => new string(Enumerable.Range(0, rng.Next(80)).Select(_ => Noise[rng.Next(Noise.Length)]).ToArray()),
                _ => Mutate(RandomBoard(rng), rng),
            };
            // The empty piece after the last line end counts too, so an undamaged board gives 6
            // and an error may name a line up to 7.
            int lines = text.Split('\n').Length;
            try
            {
                var board = BoardText.Parse(text);
                parsed++;
                Assert.Equal(Size, board.Size);
                int players = 0;
                for (int x = 0; x < Size; x++)
                    for (int y = 0; y < Size; y++)
                    {
                        Assert.True(board[x, y] == '\0' || Symbols.Contains(board[x, y]), $"'{board[x, y]}' from {Escape(text)}");
                        if (board[x, y] == 'P') players++;
                    }
                Assert.Equal(1, players);
                Assert.Equal('P', board[board.Player.x, board.Player.y]);
                // What was read writes back to the same board.
                Assert.Equal(Format(board), Format(BoardText.Parse(Format(board))));
            }
            catch (BoardText.FormatError e)
            {
                refused++;
                Assert.InRange(e.Line, 0, lines + 1);
                Assert.True(e.Column >= 0, e.Message);
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }
        // Both outcomes were exercised, or the generator tests nothing.
        Assert.InRange(parsed, 500, 3500);
        Assert.InRange(refused, 500, 3500);
        Console.WriteLine($"board notation fuzz: {parsed} parsed, {refused} refused with their place, 0 other failures");
    }

    [Fact]
    public void The_lab_operations_on_generated_boards_keep_the_board_sound()
    {
        var rng = new System.Random(1224);
        using var g = new HeadlessGame(99);
        Assert.True(g.StepUntil(() => g.InMenu));
        g.StepUntil(() => Scheduler.RunningCount <= 1, 900);
        // Routines still running in the menu are the baseline; later waits compare with this
        // count, since waiting for zero could never end.
        int baseline = Scheduler.RunningCount;
        g.Game.OnChangeUI((int)UIState.Game);
        var dirs = new[] { Coordinate.Up, Coordinate.Down, Coordinate.Left, Coordinate.Right };
        int ops = 0;
        for (int b = 0; b < 100; b++)
        {
            string text = RandomBoard(rng);
            BoardText.Load(g.Game, BoardText.Parse(text));
            Assert.True(g.StepUntil(() => Scheduler.RunningCount <= baseline, 900), "the board never settled");
            var done = new List<string>();
            // ops runs on across boards while k starts again, so the total printed is 100 × 12 =
            // 1200.
            for (int k = 0; k < 12; k++, ops++)
            {
                string op;
                switch (rng.Next(4))
                {
                    case 0:
                        var dir = dirs[rng.Next(4)];
                        op = "move " + dir;
                        g.Game.StartRoutine(g.Game.OnSlideForwardPlayer(dir));
                        break;
                    case 1:
                        op = "checkline";
                        g.Game.StartRoutine(g.Game.CheckLine());
                        break;
                    case 2:
                        var at = new Coordinate(rng.Next(Size), rng.Next(Size));
                        op = $"explode {at}";
                        g.Game.StartRoutine(g.Game.CrossBombExplode(at, 0f));
                        break;
                    default:
                        // One spawn in three takes a round up to a million, the others one from 1
                        // to 200, so both usual and extreme rounds are covered.
                        int round = rng.Next(3) == 0 ? 1 + rng.Next(1_000_000) : 1 + rng.Next(200);
                        op = $"spawn {round}";
                        g.Game.round = round;
                        g.Game.SpawnLevelCube(out _);
                        break;
                }
                done.Add(op);
                // Holds the starting board and the operations so far, the current one included, so
                // a failure can be replayed by hand.
                string where = $"after {string.Join(", ", done)} on\n{text}";
                // Waiting here keeps operations from overlapping, and the board is judged only at
                // rest; the limit turns an endless routine into a failure.
                Assert.True(g.StepUntil(() => Scheduler.RunningCount <= baseline, 20000), "an operation never ended " + where);
                // Check gives null for a sound board; otherwise its message is joined with the
                // history, so the failed assertion prints both.
                Assert.Null(BoardInvariants.Check(g.Game) is { } broken ? broken + " " + where : null);
                // The capture covers the whole test, so one logged error fails it even when the
                // board itself looks sound.
                Assert.True(_log.ErrorCount == 0, string.Join("\n", _log.Entries.Select(e => e.Message)) + "\n" + where);
            }
        }
        Console.WriteLine($"lab fuzz: {ops} operations on 100 boards, board sound after each");
    }

    static string Escape(string s) => LogText.Escape(s);
}
