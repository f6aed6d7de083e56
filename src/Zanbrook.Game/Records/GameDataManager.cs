#nullable enable
using System.Globalization;

namespace Zanbrook.Game.Records;

/// <summary>The records kept between runs: best score, total time played, rated flag.</summary>
public static class GameDataManager
{
    public const string PP_TOP_SCORE = "topscore";
    public const string PP_PLAY_DURATION = "play_duration";
    public const string PP_IS_RATED = "is_rated";

    public static int TopScore
    {
        get => GameDataBridge.GetInt(PP_TOP_SCORE, 0);
        set => GameDataBridge.SetInt(PP_TOP_SCORE, value);
    }

    /// <summary>Stores <paramref name="score"/> when it beats the best; an equal score does not.</summary>
    public static bool SetTopScore(int score)
    {
        if (TopScore >= score) return false;
        TopScore = score;
        return true;
    }

    /// <summary>Total time played. A stored text that is not a time span throws <see cref="FormatException"/>.</summary>
    public static TimeSpan Play_Duration
    {
        get
        {
            string text = GameDataBridge.GetString(PP_PLAY_DURATION, GameDataBridge.ToText(TimeSpan.Zero));
            try
            {
                // The form it is written in; the looser parse would take "25:00:00" for 25 days.
                return TimeSpan.ParseExact(text, "c", CultureInfo.InvariantCulture);
            }
            catch (OverflowException e)
            {
                // "00:60:00" is as unreadable as "abc"; callers handle one kind of failure.
                throw new FormatException($"\"{text}\" under \"{PP_PLAY_DURATION}\" is not a time span.", e);
            }
        }
        set => GameDataBridge.SetValue(PP_PLAY_DURATION, value);
    }

    public static void AddPlayDuration(TimeSpan timespan) => Play_Duration += timespan;

    public static bool IsRated
    {
        get => GameDataBridge.GetBool(PP_IS_RATED, false);
        set => GameDataBridge.SetBool(PP_IS_RATED, value);
    }

    public static void RegistRated() => IsRated = true;
}
