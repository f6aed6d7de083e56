namespace Zanbrook.Desktop.Tools;

/// <summary>
/// The game the capture and the benchmark play: the window's own simple player plays until each moment worth a
/// picture has happened (see <see cref="Moments"/>), whatever the seed; a moment the game never reaches is named.
/// </summary>
public static class BuiltInScript
{
    /// <summary>The seed of a scripted run without --seed.</summary>
    public const ulong Seed = 1928;
    /// <summary>The seed of the built-in capture and benchmark without --seed: its game reaches every moment.</summary>
    public const ulong CaptureSeed = 3;

    public const string Text = """
        # the menu once the title has flown in
        until menu
        wait 1.6
        shot menu
        start
        until awaiting timeout 15
        play 1
        until awaiting timeout 30
        wait 0.4
        shot first-turn
        moments
        until continue timeout 30
        wait 1
        shot continue
        until menu timeout 40
        wait 2
        shot menu-after
        quit
        """;

    /// <summary>The start of a game with the simple player: its first <paramref name="moves"/> moves, a moment to ring out, and quit.</summary>
    public static string Opening(int moves) => $"""
        until menu
        wait 0.5
        start
        until awaiting timeout 15
        play {moves}
        until awaiting timeout 30
        wait 1.5
        quit
        """;
}
