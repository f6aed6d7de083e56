using System.Text;

namespace Zanbrook.Desktop;

/// <summary>
/// The game the capture and the benchmark play: a seed and its moves, found with the console tool, that crush
/// bombs, set off a cross bomb and end in a game over, with a shot at each of those moments.
/// </summary>
public static class BuiltInScript
{
    public const ulong Seed = 1928;

    // One letter a move: R, U, L, D.
    const string Moves = "DLRLRLRDRUULRDLRLRUDULRDLDLURUDLURLDUDURULDRULRLURDRULLUDRURLDRUDUDLURDRDRULDLDRLUDRURDUDLRUDUDUULRULRDLURDLRDLRLRULR";
    const int CrushMove = 20;
    const int CrossMove = 100;
    // Moves after which the board shows a bonus block, and a cross bomb waiting.
    const int BonusMove = 60;
    const int CrossBombMove = 87;

    /// <summary>The start of the same game: its first <paramref name="moves"/> moves, a moment to ring out, and quit.</summary>
    public static string Opening(int moves)
    {
        var sb = new StringBuilder();
        sb.AppendLine("until menu");
        sb.AppendLine("wait 0.5");
        sb.AppendLine("start");
        sb.AppendLine("until awaiting timeout 15");
        for (int i = 0; i < Math.Min(moves, Moves.Length); i++)
        {
            sb.AppendLine("until awaiting timeout 30");
            sb.Append("swipe ").AppendLine(Moves[i] switch { 'R' => "right", 'U' => "up", 'L' => "left", _ => "down" });
        }
        sb.AppendLine("until awaiting timeout 30");
        sb.AppendLine("wait 1.5");
        sb.AppendLine("quit");
        return sb.ToString();
    }

    public static string Text()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# the menu once the title has flown in");
        sb.AppendLine("until menu");
        sb.AppendLine("wait 1.6");
        sb.AppendLine("shot menu");
        sb.AppendLine("start");
        sb.AppendLine("until awaiting timeout 15");
        for (int i = 0; i < Moves.Length; i++)
        {
            sb.AppendLine("until awaiting timeout 30");
            sb.Append("swipe ").AppendLine(Moves[i] switch { 'R' => "right", 'U' => "up", 'L' => "left", _ => "down" });
            if (i == 0)
            {
                sb.AppendLine("until awaiting timeout 30");
                sb.AppendLine("wait 0.4");
                sb.AppendLine("shot first-turn");
            }
            if (i == BonusMove || i == CrossBombMove)
            {
                sb.AppendLine("until awaiting timeout 30");
                sb.AppendLine("wait 0.5");
                sb.AppendLine(i == BonusMove ? "shot bonus-block" : "shot cross-bomb");
            }
            if (i == CrushMove) { sb.AppendLine("wait 0.55"); sb.AppendLine("shot crushed-bomb"); }
            if (i == CrossMove) { sb.AppendLine("wait 0.35"); sb.AppendLine("shot cross-bomb-explosion"); }
        }
        sb.AppendLine("until gameover timeout 30");
        sb.AppendLine("wait 1.3");
        sb.AppendLine("shot game-over");
        sb.AppendLine("until continue timeout 30");
        sb.AppendLine("wait 1");
        sb.AppendLine("shot continue");
        sb.AppendLine("until menu timeout 40");
        sb.AppendLine("wait 2");
        sb.AppendLine("shot menu-after");
        sb.AppendLine("quit");
        return sb.ToString();
    }
}
