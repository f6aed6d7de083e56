/*
 * Converts between a text picture of the board and the live one. Parse turns text into a Board of
 * symbols without touching the game, Load places such a Board in a controller, and Format writes a
 * controller's board out through SymbolOf. Text runs from the top row down while y grows upwards,
 * so Parse and Format both flip the rows. Bad input makes Parse throw a FormatError.
 */
#nullable enable
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>A board as text: gameSize lines of gameSize symbols, top row first.</summary>
public static class BoardText
{
    public const char Empty = '.', PlayerSymbol = 'P', BlockSymbol = 'b', BonusSymbol = 'B', BombSymbol = 'o', CrossSymbol = 'x';

    public sealed class FormatError : Exception
    {
        public int Line { get; }
        public int Column { get; }
        public FormatError(int line, int column, string message)
            : base(line > 0 ? $"line {line}, column {column}: {message}" : message) { Line = line; Column = column; }
    }

    /// <summary>The symbols by cell, [x, y], and where the player stands.</summary>
    public sealed record Board(char[,] Cells, Coordinate Player)
    {
        public int Size => Cells.GetLength(0);
        public char this[int x, int y] => Cells[x, y];
    }

    public static Board Parse(string text, int gameSize = 5)
    {
        var rows = new List<(int lineNo, string line)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i].TrimEnd();
            if (l.Trim().Length == 0 || l.TrimStart().StartsWith('#')) continue;
            // Keeps the line number from the full text, so errors point to the right line although
            // blank and # lines are skipped.
            rows.Add((i + 1, l));
        }
        if (rows.Count > gameSize)
            throw new FormatError(rows[gameSize].lineNo, 1, $"more than {gameSize} rows of cells");
        var cells = new char[gameSize, gameSize];
        Coordinate? player = null;
        for (int r = 0; r < rows.Count; r++)
        {
            var (lineNo, line) = rows[r];
            // The first row read is the top one: with gameSize 5, row 0 gives y 4 and row 4 gives
            // y 0.
            int y = gameSize - 1 - r;
            int x = 0;
            int col = 0;
            while (col < line.Length)
            {
                char ch = line[col];
                if (ch == ' ' || ch == '\t') { col++; continue; }
                if (x >= gameSize) throw new FormatError(lineNo, col + 1, $"more than {gameSize} cells in the row");
                if ("Pbox.B".IndexOf(ch) < 0) throw new FormatError(lineNo, col + 1, $"unknown symbol '{ch}' (use . P b B o x)");
                // A symbol must be followed by a space, a tab or the line's end, so Pb is refused
                // at the b; col + 2 is that character's column counted from 1.
                if (col + 1 < line.Length && line[col + 1] != ' ' && line[col + 1] != '\t')
                    throw new FormatError(lineNo, col + 2, "cells are separated by single spaces");
                if (ch == PlayerSymbol)
                {
                    if (player.HasValue) throw new FormatError(lineNo, col + 1, "a second player");
                    player = new Coordinate(x, y);
                }
                cells[x, y] = ch;
                x++;
                col++;
            }
            if (x < gameSize) throw new FormatError(lineNo, line.Length + 1, $"only {x} cells in the row, expected {gameSize}");
        }
        // Points just past the text: two lines without a final newline split into 2 and report 3,
        // while a final newline already adds an empty third.
        if (rows.Count < gameSize)
            throw new FormatError(lines.Length + (text.EndsWith('\n') ? 0 : 1), 1, $"expected {gameSize} rows of cells, found {rows.Count}");
        if (!player.HasValue) throw new FormatError(0, 0, "the board has no player (P)");
        return new Board(cells, player.Value);
    }

    /// <summary>The board the controller holds, in the same notation.</summary>
    public static string Format(GameController gc)
    {
        int n = gc.gameSize;
        var sb = new StringBuilder();
        for (int y = n - 1; y >= 0; y--)
        {
            for (int x = 0; x < n; x++)
            {
                if (x > 0) sb.Append(' ');
                sb.Append(SymbolOf(gc.GetCubeOnGrid<Cube>(new Coordinate(x, y))));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The first matching arm wins, so a piece that is both CrossBomb and Bomb shows as x; an
    /// unlisted kind gives ?, which Parse refuses.
    /// </summary>
    public static char SymbolOf(Cube c) => c switch
    {
        null => Empty,
        Player => PlayerSymbol,
        Block b => b.isBonus ? BonusSymbol : BlockSymbol,
        CrossBomb => CrossSymbol,
        Bomb => BombSymbol,
        _ => '?',
    };

    /// <summary>
    /// Replaces the controller's board with this one: the player first, then every other piece with x from 0 up
    /// and, for each x, y from 0 up. Pieces come from the pool, placed at once, without spawn animation.
    /// </summary>
    public static void Load(GameController gc, Board board)
    {
        // Takes the player off the list too, so it is added again below, ahead of the other
        // pieces, as BoardInvariants.Check demands.
        gc.Clear();
        gc.allCube.Clear();
        gc.player.gameObject.SetActive(true);
        gc.player.MoveToCoordinate(board.Player, true, Cube.moveDuration, 0f, Ease.OutSine);
        gc.allCube.Add(gc.player);
        for (int x = 0; x < board.Size; x++)
            for (int y = 0; y < board.Size; y++)
            {
                var c = new Coordinate(x, y);
                Cube? piece = board[x, y] switch
                {
                    BlockSymbol => gc.SpawnBlockAtCoodinate(c, false),
                    BonusSymbol => gc.SpawnBlockAtCoodinate(c, true),
                    BombSymbol => gc.SpawnBombAtCoodinate(c),
                    CrossSymbol => gc.SpawnCrossBombAtCoordinate(c),
                    _ => null,
                };
                // The player's cell and empty cells give null here, so only spawned pieces have
                // tweens to finish.
                piece?.transform.CompleteTweens();
            }
    }
}
