using System.Diagnostics;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Platform;

/// <summary>A fresh engine on a 540 × 960 screen, a recording plug-in and a profile folder of the test's own.</summary>
public abstract class PlatformTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly Log.LogCapture log;
    protected readonly RecordingNativePlugin plugin = new();
    protected readonly string profile = Path.Combine(Path.GetTempPath(), "h12-zb-" + Guid.NewGuid().ToString("N"));
    protected readonly ScriptedInput pointer = new();

    protected PlatformTest()
    {
        GameStatics.Reset();
        host = new HeadlessHost(1f / 30f);
        log = Log.Capture();
        Screen.width = 540; Screen.height = 960;
        AppPaths.ProfileDir = profile;
        Prefs.Current = new MemoryPreferenceStore();
        NativePlugin.Current = plugin;
        Input.Backend = pointer;
        GameSettings.ResetForTests();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        NativePlugin.Current = null;
        Input.Backend = new NullInput();
        ScreenCapture.Reader = null;
        AppPaths.ProfileDir = null;
        Prefs.Current = null;
        GameSettings.ResetForTests();
        GameStatics.Reset();
        try { Directory.Delete(profile, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Runs frames of the fixed frame time (or of no time, with <paramref name="clockStands"/>), with a little real time
    /// between them for the other threads, until the condition holds.
    /// </summary>
    protected bool RunUntil(Func<bool> done, double seconds = 5, bool clockStands = false)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (clockStands) host.RunFrame(0f);
            else host.Step();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>Presses and releases on the middle of a UI object, through the engine's pointer routing.</summary>
    protected void Tap(GameObject target)
    {
        var at = UILayout.ScreenRectOf(target.GetComponent<RectTransform>()).center;
        pointer.Frame(true, at).Frame(true, at).Frame(false, at);
        host.Step(3);
    }
}
