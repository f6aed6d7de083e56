using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// The window library's own messages (its sound device among them), through our log and held to a few lines: a
/// device that fails at every block must not flood the terminal.
/// </summary>
static unsafe class LibraryLog
{
    const int Shown = 10;
    static int s_count;

    public static void Install() => Raylib.SetTraceLogCallback(&Heard);

    /// <summary>The library's level once it is set up: warnings, or everything while the GPU ledger counts.</summary>
    public static TraceLogLevel Level => GpuLedger.On ? TraceLogLevel.Info : TraceLogLevel.Warning;

    internal static void ResetForTests()
    {
        Raylib.SetTraceLogCallback(null);
        Interlocked.Exchange(ref s_count, 0);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Heard(int level, sbyte* format, sbyte* args)
    {
        try
        {
            // The ledger's lines are counted, not shown.
            if (GpuLedger.On && level < (int)TraceLogLevel.Warning)
            {
                GpuLedger.Heard(Logging.GetLogMessage((nint)format, (nint)args));
                return;
            }
            int n = Interlocked.Increment(ref s_count);
            if (n > Shown + 1) return;
            if (n > Shown) { Log.Warning("window library: further messages are not shown."); return; }
            string text = LogText.Escape(Logging.GetLogMessage((nint)format, (nint)args));
            if (level >= (int)TraceLogLevel.Error) Log.Error("window library: " + text);
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning("window library: " + text);
            else Log.Info("window library: " + text);
        }
        catch { /* nothing may escape into native code */ }
    }
}
