namespace Zanbrook.Desktop.Platform;

/// <summary>The player's frame rate setting: the display's own rate (vsync), a fixed cap, or as fast as it goes.</summary>
public enum FrameRateSetting { Display, Fps30, Fps60, Uncapped }

/// <summary>What the window stands in this frame, for the pacing.</summary>
public readonly record struct PaceState(bool Hidden, bool Focused, bool Paused, bool MenuStill, float SinceInput);

/// <summary>
/// How fast the window draws. Playing, it follows the setting; with nothing to look at or nothing moving (minimised,
/// in the background, paused, the menu left alone) it drops to a few frames a second, and any input brings the
/// full rate back at once for a while.
/// </summary>
public static class FramePacer
{
    public const string PrefKey = "frame_rate";
    /// <summary>Frames drawn a second while resting: minimised, in the background or paused; and in a menu left alone, where things still drift.</summary>
    public const int RestingFps = 5, HiddenFps = 5, StillMenuFps = 15;
    /// <summary>
    /// While fewer frames than this are drawn, the game still runs and reads the devices this often without drawing:
    /// a key tapped between two drawn frames is still seen, and the game's clock keeps real time.
    /// </summary>
    public const int PollFps = 30;

    /// <summary>How often the loop runs for a drawing cap: the cap itself, or the polling rate under it.</summary>
    public static int LoopFps(int drawCap) => drawCap > 0 && drawCap < PollFps ? PollFps : drawCap;
    /// <summary>After input the window stays at the full rate this long, so that presses and hovers answer at once.</summary>
    public const float AwakeAfterInput = 1.5f, MenuStillAfter = 8f;

    public static string Name(FrameRateSetting s) => s switch
    {
        FrameRateSetting.Fps30 => "30",
        FrameRateSetting.Fps60 => "60",
        FrameRateSetting.Uncapped => "uncapped",
        _ => "display",
    };

    public static bool TryParse(string text, out FrameRateSetting s)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "display": case "vsync": s = FrameRateSetting.Display; return true;
            case "30": s = FrameRateSetting.Fps30; return true;
            case "60": s = FrameRateSetting.Fps60; return true;
            case "uncapped": case "0": s = FrameRateSetting.Uncapped; return true;
            default: s = FrameRateSetting.Display; return false;
        }
    }

    /// <summary>Whether to wait for the display's refresh, and the cap (0: none) while playing.</summary>
    public static (bool vsync, int fps) Full(FrameRateSetting s, int refreshRate)
    {
        int refresh = refreshRate is > 0 and <= 1000 ? refreshRate : 60;
        return s switch
        {
            // The cap at the refresh rate only matters where the driver ignores vsync (virtual displays, some drivers).
            FrameRateSetting.Display => (true, refresh),
            // A cap that divides the refresh rate keeps vsync without judder; one that does not, tears instead.
            FrameRateSetting.Fps30 => (refresh % 30 == 0, 30),
            FrameRateSetting.Fps60 => (refresh % 60 == 0, 60),
            _ => (false, 0),
        };
    }

    /// <summary>The cap for this frame: <paramref name="fullFps"/> (0 is none) unless the window is resting.</summary>
    public static int Cap(in PaceState st, int fullFps)
    {
        int rest = int.MaxValue;
        if (st.Hidden) rest = HiddenFps;
        else if (st.SinceInput >= AwakeAfterInput)
        {
            if (!st.Focused || st.Paused) rest = RestingFps;
            else if (st.MenuStill && st.SinceInput >= MenuStillAfter) rest = StillMenuFps;
        }
        if (rest == int.MaxValue) return fullFps;
        return fullFps == 0 ? rest : Math.Min(rest, fullFps);
    }
}
