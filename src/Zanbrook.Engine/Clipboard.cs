#nullable enable
namespace Zanbrook.Engine;

/// <summary>The desktop's clipboard, for text the player shares. Without a window the text is only kept here.</summary>
public static class Clipboard
{
    /// <summary>Puts text on the system's clipboard; true when it did. The window sets it.</summary>
    public static Func<string, bool>? Backend { get => EngineState.Current.clipboardBackend; set => EngineState.Current.clipboardBackend = value; }

    /// <summary>The last text handed over, whether or not a clipboard took it; tests read it.</summary>
    public static string? LastText { get => EngineState.Current.clipboardText; private set => EngineState.Current.clipboardText = value; }

    public static bool SetText(string text)
    {
        LastText = text;
        var b = Backend;
        if (b == null) return true;
        try { return b(text); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Could not copy to the clipboard: " + e.Message);
            return false;
        }
    }

}
