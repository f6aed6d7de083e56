/*
 * Checks Utility.GetTimeStamp at its rounding and range limits by replacing the static clock
 * Utility.UtcNow, which Dispose puts back after each case.
 */
using Zanbrook.Game;

namespace Zanbrook.Game.Tests;

public sealed class UtilityTests : IDisposable
{
    readonly Func<DateTime> _realClock = Utility.UtcNow;

    public void Dispose() => Utility.UtcNow = _realClock;

    /// <summary>
    /// Halves go to the even second: 0.5 s adds nothing to 28,800, while 1.5 s adds 2.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00.0000000Z", 28_800)]
    [InlineData("1969-12-31T16:00:00.0000000Z", 0)]
    [InlineData("1970-01-01T00:00:00.5000000Z", 28_800)]
    [InlineData("1970-01-01T00:00:01.5000000Z", 28_802)]
    [InlineData("1970-01-01T00:00:01.4999999Z", 28_801)]
    [InlineData("2038-01-18T19:14:07.0000000Z", int.MaxValue)]
    public void GetTimeStamp_counts_whole_seconds_eight_hours_ahead_of_UTC(string utc, int expected)
    {
        Utility.UtcNow = () => DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal);

        Assert.Equal(expected, Utility.GetTimeStamp());
    }

    /// <summary>
    /// The first stamp is 2147483647.5, which rounds up past int.MaxValue. The last is one second
    /// below int.MinValue, which falls at 12:45:52.
    /// </summary>
    [Theory]
    [InlineData("2038-01-18T19:14:07.5000000Z")]
    [InlineData("2038-01-18T19:14:08.0000000Z")]
    [InlineData("1901-12-13T12:45:51.0000000Z")]
    public void GetTimeStamp_throws_once_the_stamp_leaves_the_int_range(string utc)
    {
        Utility.UtcNow = () => DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal);

        Assert.Throws<OverflowException>(() => Utility.GetTimeStamp());
    }
}
