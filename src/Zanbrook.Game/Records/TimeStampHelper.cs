#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Records;

public enum TimeStampUnit
{
    Second = 0,
    Minute = 1,
    Hour = 2,
    Day = 3,
}

/// <summary>
/// A cheap wall-clock time stamp: the clock is read once, then advanced by the game clock, so
/// it stands still while the game is paused or in the background.
/// </summary>
public static class TimeStampHelper
{
    static int _first_time_stamp { get => GameState.Current.firstTimeStamp; set => GameState.Current.firstTimeStamp = value; }
    static int _first_orvix_time { get => GameState.Current.firstGameClock; set => GameState.Current.firstGameClock = value; }

    /// <summary>Seconds on the clock of <see cref="Utility.GetTimeStamp"/>, advanced by the game clock.</summary>
    public static int RoughTimeStamp
    {
        get
        {
            if (!isEverTimeStamped) RefreshTimeStampReference();
            return _first_time_stamp + FlooredGameClock() - _first_orvix_time;
        }
    }

    public static bool isEverTimeStamped => _first_time_stamp != 0;

    public static void RefreshTimeStampReference()
    {
        _first_time_stamp = Utility.GetTimeStamp();
        _first_orvix_time = FlooredGameClock();
    }

    /// <summary>
    /// The rough stamp in whole units. The steps run in single precision on purpose, so a
    /// present-day stamp is only good to about two minutes.
    /// </summary>
    public static int GetRoughTimeStamp(TimeStampUnit timeStampUnit)
    {
        int s = RoughTimeStamp;
        if (timeStampUnit == TimeStampUnit.Second) return s;
        // Each step is stored in a float local so no step is carried out in double.
        float m = MathF.Floor((float)s / 60f);
        if (timeStampUnit == TimeStampUnit.Minute) return (int)m;
        float h = MathF.Floor(m / 60f);
        if (timeStampUnit == TimeStampUnit.Hour) return (int)h;
        float d = MathF.Floor(h / 24f);
        if (timeStampUnit == TimeStampUnit.Day) return (int)d;
        throw new ArgumentException("Invalid TimeStampUnit");
    }

    static int FlooredGameClock() => (int)MathF.Floor(Time.time);
}
