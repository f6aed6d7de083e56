namespace Zanbrook.Engine;

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    /// <summary>One window's size; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        internal int width = 540, height = 960;
        internal float dpi = 96f;
    }

    static State S => EngineState.Current.screen;
    public static int width { get => S.width; set => S.width = value; }
    public static int height { get => S.height; set => S.height = value; }
    public static float dpi { get => S.dpi; set => S.dpi = value; }
}
