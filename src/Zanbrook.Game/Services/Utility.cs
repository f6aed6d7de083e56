namespace Zanbrook.Game.Services;

/// <summary>Small helpers for the platform services.</summary>
public static partial class Utility
{
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The wall clock, in UTC; tests replace it.</summary>
    internal static Func<DateTime> UtcNow { get => Foundation.GameState.Current.utcNow; set => Foundation.GameState.Current.utcNow = value; }

    /// <summary>
    /// Whole seconds since 1970-01-01 on a clock eight hours ahead of UTC, halves rounded to
    /// even. Throws <see cref="OverflowException"/> once that no longer fits in an int (2038).
    /// </summary>
    public static int GetTimeStamp()
    {
        double seconds = (UtcNow().AddHours(8) - Epoch).TotalSeconds;
        return checked((int)Math.Round(seconds));
    }
}
