/*
 * Runs the desktop program once with a script that takes three shots, two of them under names
 * already held by folders, and checks the exit code, the error output and the one picture that
 * could be written.
 */
namespace Zanbrook.Desktop.Tests;

/// <summary>What the window does when the drawing library answers no.</summary>
public class NativeResultTests
{
    [SkippableFact]
    public void AShotThatCannotBeWrittenIsSaidOnceAndTheRunGoesOn()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var shots = WindowRun.TempDir("shots");
        var profile = WindowRun.TempDir("profile");
        try
        {
            // A folder where the picture would go: the library cannot write either shot of that name.
            Directory.CreateDirectory(Path.Combine(shots, "menu.png"));
            Directory.CreateDirectory(Path.Combine(shots, "again.png"));
            var file = Path.Combine(profile, "script.txt");
            // Both failing shots come before the good one, so a run that stopped at a failure
            // would leave no written.png to read.
            File.WriteAllText(file, "until menu\nshot menu\nshot again\nshot written\nquit\n");
            var r = WindowRun.Run(new[] { "--capture", shots, "--script", file, "--profile", profile }, underXvfb: true, timeoutSeconds: 240);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            // Lines are counted, so two failures must give exactly one line.
            int said = r.Stderr.Split('\n').Count(l => l.Contains("Could not write the shot", StringComparison.Ordinal));
            Assert.True(said == 1, r.Stderr);
            Assert.Contains("menu.png", r.Stderr);
            // One flat colour would have a variance of 0.
            Assert.True(Png.Read(Path.Combine(shots, "written.png")).LumaVariance() > 20, "the shot after the failed ones drew nothing");
        }
        finally { Directory.Delete(shots, true); Directory.Delete(profile, true); }
    }
}
