using Zanbrook.Desktop;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tests;

[Collection(InProcessEngine.Name)]
public class WindowMemoryTests
{
    static readonly MonitorArea[] TwoScreens = { new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024) };

    [Theory]
    // Where it was, on a screen that is still there: unchanged.
    [InlineData(100, 80, 540, 960, 0, false, 100, 80, 540, 960, 0)]
    [InlineData(2000, 0, 800, 600, 1, true, 2000, 0, 800, 600, 1)]
    // The second screen was unplugged: back on the first, wholly on it.
    [InlineData(2000, 0, 800, 600, 5, false, 1120, 0, 800, 600, 0)]
    // Off the edges: pulled back on.
    [InlineData(-500, -300, 540, 960, 0, false, 0, 0, 540, 960, 0)]
    [InlineData(1900, 1000, 540, 960, 0, false, 1380, 120, 540, 960, 0)]
    // Larger than the screen: as large as it; smaller than anything usable: the least size.
    [InlineData(0, 0, 5000, 4000, 1, false, 1920, -200, 1280, 1024, 1)]
    [InlineData(10, 10, 3, 2, 0, false, 10, 10, 200, 200, 0)]
    // Numbers no window has: still somewhere on the screen.
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue, 1, 0, false, 0, 0, 1920, 200, 0)]
    public void APlacementIsPutOnAScreenThatExists(int x, int y, int w, int h, int monitor, bool full, int ex, int ey, int ew, int eh, int emonitor)
    {
        var p = WindowMemory.Clamp(new WindowPlacement(x, y, w, h, monitor, full), TwoScreens, 200);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, emonitor, full), p);
    }

    [Fact]
    public void NoMonitorReportedLeavesThePlacementAsItWas()
    {
        var p = new WindowPlacement(5, 6, 700, 500, 3, false);
        Assert.Equal(p with { Monitor = 0 }, WindowMemory.Clamp(p, Array.Empty<MonitorArea>(), 200));
    }

    [Fact]
    public void IsKeptInThePreferencesFileAndReadBack()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zanbrook-tests", "window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "preferences.json");
            var prefs = new FilePreferenceStore(file);
            Assert.Null(WindowMemory.Load(prefs));
            var p = new WindowPlacement(-40, 30, 900, 700, 1, true);
            WindowMemory.Save(prefs, p);
            Assert.Equal(p, WindowMemory.Load(new FilePreferenceStore(file)));
            Assert.Contains("window_width", File.ReadAllText(file));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    // What a hand-edited or damaged file may hold: nothing usable is no placement, never an exception.
    [InlineData("window_width", "text")]
    [InlineData("window_width", "zero")]
    [InlineData("window_height", "negative")]
    [InlineData("window_x", "missing")]
    public void AKeptPlacementThatMakesNoSenseIsIgnored(string key, string damage)
    {
        var prefs = new MemoryPreferenceStore();
        WindowMemory.Save(prefs, new WindowPlacement(10, 10, 800, 600, 0, false));
        switch (damage)
        {
            case "text": prefs.SetString(key, "wide"); break;
            case "zero": prefs.SetInt(key, 0); break;
            case "negative": prefs.SetInt(key, -600); break;
            case "missing": prefs.DeleteKey(key); break;
        }
        Assert.Null(WindowMemory.Load(prefs));
    }
}

/// <summary>The real window across runs sharing a profile: its size comes back, clamped to the screen there is.</summary>
public class WindowMemoryRunTests
{
    static (int w, int h) ShotSize(string profile, string dir, params string[] extra)
    {
        var script = Path.Combine(dir, "look.txt");
        File.WriteAllText(script, "until menu\nwait 0.3\nshot look\nquit\n");
        var shots = Path.Combine(dir, "shots-" + Guid.NewGuid().ToString("N")[..6]);
        var r = WindowRun.Run(new[] { "--script", script, "--capture", shots, "--profile", profile }.Concat(extra), true);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = Png.Read(Path.Combine(shots, "look.png"));
        Assert.True(png.LumaVariance() > 40, "the menu looks blank");
        return (png.Width, png.Height);
    }

    [SkippableFact]
    public void TheWindowComesBackAtItsSizeAndNeverLargerThanTheScreen()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("window-memory");
        try
        {
            var profile = Path.Combine(dir, "profile");
            var resize = Path.Combine(dir, "resize.txt");
            File.WriteAllText(resize, "until menu\nresize 700 600\nframes 40\nquit\n");
            var r = WindowRun.Run(new[] { "--script", resize, "--profile", profile }, true);
            Assert.True(r.ExitCode == 0, r.Stderr);

            Assert.Equal((700, 600), ShotSize(profile, dir));
            // --size is for one run: it wins over what was kept, and is not kept itself.
            Assert.Equal((640, 480), ShotSize(profile, dir, "--size", "640x480"));
            Assert.Equal((700, 600), ShotSize(profile, dir));

            // Kept for a screen far larger than the virtual one (1280x1024), on a monitor that is gone, off its edge.
            var file = Path.Combine(profile, "config", "preferences.json");
            var prefs = new FilePreferenceStore(file);
            prefs.SetInt(WindowMemory.KeyWidth, 5000);
            prefs.SetInt(WindowMemory.KeyHeight, 4000);
            prefs.SetInt(WindowMemory.KeyX, -9999);
            prefs.SetInt(WindowMemory.KeyMonitor, 4);
            Assert.Equal((1280, 1024), ShotSize(profile, dir));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
