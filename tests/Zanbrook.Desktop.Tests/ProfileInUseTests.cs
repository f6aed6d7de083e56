using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tests;

/// <summary>A second window on a profile in use: one line, its own exit code, and the first one's files untouched.</summary>
[Collection(InProcessEngine.Name)]
public sealed class ProfileInUseTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("in-use");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_second_copy_on_a_profile_in_use_says_so_and_exits_with_its_own_code()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        string config = Path.Combine(_dir, "config");
        Directory.CreateDirectory(config);
        string prefs = Path.Combine(config, "preferences.json");
        File.WriteAllText(prefs, "{\"entries\": {\"topscore\": {\"type\": \"text\", \"value\": \"500\"}}}");
        byte[] before = File.ReadAllBytes(prefs);
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, "until menu\nquit\n");

        WindowRun.Result r;
        // This test stands for the first window.
        using (var first = ProfileLock.TryAcquire(config, out _))
        {
            Assert.NotNull(first);
            r = WindowRun.Run(new[] { "--script", script, "--profile", _dir }, underXvfb: true, timeoutSeconds: 120);
        }
        Assert.Equal(ProfileLock.InUseExitCode, r.ExitCode);
        Assert.Equal($"Zanbrook is already running on the profile in {config}: close that window first.", r.Stderr.Trim());
        Assert.Equal(before, File.ReadAllBytes(prefs));

        // Once the first has gone, the same profile opens.
        var again = WindowRun.Run(new[] { "--script", script, "--profile", _dir }, underXvfb: true, timeoutSeconds: 120);
        Assert.True(again.ExitCode == 0, again.Stderr);
    }

    [SkippableFact]
    public void A_profile_that_cannot_be_locked_still_plays_and_says_so_once()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        // A folder where the lock file goes: nothing can take it, and no other copy holds it either.
        Directory.CreateDirectory(Path.Combine(_dir, "config", ProfileLock.FileName));
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, "until menu\nstart\nuntil awaiting\nquit\n");
        var r = WindowRun.Run(new[] { "--script", script, "--profile", _dir }, underXvfb: true, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("Cannot lock the profile"));
        Assert.DoesNotContain("   at ", r.Stderr);
    }
}
