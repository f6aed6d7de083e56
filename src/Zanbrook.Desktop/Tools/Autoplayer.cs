using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tools;

/// <summary>
/// The scripts' simple player: it takes the move that crushes the most bombs, or else any move that slides,
/// trying directions in a turning order so that it does not rock back and forth. Deterministic, so a seeded
/// script plays the same game every time.
/// </summary>
public static class Autoplayer
{
    static readonly MoveDirection[] Order = { MoveDirection.Up, MoveDirection.Right, MoveDirection.Down, MoveDirection.Left };

    public static MoveDirection Choose(WindowView game)
    {
        int start = (game.AttemptCount & int.MaxValue) % Order.Length;
        int best = -1;
        var choice = Order[start];
        for (int k = 0; k < Order.Length; k++)
        {
            var dir = Order[(start + k) % Order.Length];
            int v = game.ValueOfMove(dir);
            if (v > best) { best = v; choice = dir; }
        }
        return choice;
    }
}
