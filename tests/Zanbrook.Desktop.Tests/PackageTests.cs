/*
 * Builds the release tarball, installs it under a temporary home, plays a short script with the
 * installed program and then uninstalls it. The steps depend on each other in that order: the
 * unpacked folder is deleted before the program runs, and the uninstaller is started from the
 * installed copy. The same script and seed also run in the working tree's build, and the two sets
 * of pictures are compared. Sh runs the shell scripts and the installed program and returns exit
 * code and output, which the assertions put in their messages.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The release as a player gets it: packed by tools/package.sh, unpacked into an empty folder, installed into a
/// home of its own, started from the installed command, uninstalled. One test, because the build is slow.
/// </summary>
public class PackageTests
{
    /// <summary>
    /// The two shots, menu and moved, name the picture files read back later. The second wait for a
    /// turn lets the slide finish, so that moved shows a cube at rest.
    /// </summary>
    const string Script = "until menu\nshot menu\nstart\nuntil awaiting\nswipe right\nuntil awaiting\nshot moved\nquit\n";

    [SkippableFact]
    public void TheTarballInstallsRunsAndUninstallsInAnEmptyHome()
    {
        // Comes before anything is built or created, so a machine that cannot show windows skips
        // the test with nothing to clean up.
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        string root = RepoRoot();
        string work = WindowRun.TempDir("package");
        try
        {
            var dist = Path.Combine(work, "dist");
            // The time limit is in seconds, 900 here, as this step includes the build.
            var pack = Sh(Path.Combine(root, "tools", "package.sh"), new[] { "--out", dist }, null, 900);
            Assert.True(pack.code == 0, "package.sh failed:\n" + pack.output);
            var tarball = Path.Combine(dist, "zanbrook-linux-x64.tar.gz");
            Assert.True(File.Exists(tarball), "no tarball in " + dist);

            var unpacked = Path.Combine(work, "unpacked");
            Directory.CreateDirectory(unpacked);
            // With the folder empty and overwriting off, extraction throws if the archive holds
            // the same file twice.
            Assert.Empty(Directory.EnumerateFileSystemEntries(unpacked));
            using (var gz = new GZipStream(File.OpenRead(tarball), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
            var top = Path.Combine(unpacked, "zanbrook-linux-x64");
            foreach (var f in new[] { "install.sh", "uninstall.sh", "zanbrook.desktop", "README.txt", "icons/icon-256.png", "icons/icon-512.png",
                                      "lib/Zanbrook.Desktop", "lib/libraylib.so", "lib/libcoreclr.so", "lib/assets/fonts" })
                Assert.True(File.Exists(Path.Combine(top, f)) || Directory.Exists(Path.Combine(top, f)), f + " is not in the tarball");
            foreach (int size in new[] { 256, 512 })
            {
                var icon = Png.Read(Path.Combine(top, "icons", $"icon-{size}.png"));
                Assert.Equal((size, size), (icon.Width, icon.Height));
                // An image of one flat colour has a variance of 0, so the limit of 100 rejects an
                // icon of the right size with nothing drawn in it.
                Assert.True(icon.LumaVariance() > 100, $"the {size} icon looks blank");
            }

            // A home with nothing in it but a score the player already has, which the uninstall must keep.
            var home = Path.Combine(work, "home");
            var kept = Path.Combine(home, ".local", "share", "zanbrook", "leaderboard.json");
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.WriteAllText(kept, "[]");
            // The graphics driver's shader cache goes elsewhere, so that the home holds only what the install put there.
            var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_CACHE_HOME"] = Path.Combine(work, "cache") };

            // The paths expected below are the defaults under HOME, so they hold only if the
            // caller's own XDG_DATA_HOME does not reach the script.
            var inst = Sh(Path.Combine(top, "install.sh"), Array.Empty<string>(), env, 120);
            Assert.True(inst.code == 0, "install.sh failed:\n" + inst.output);
            var bin = Path.Combine(home, ".local", "bin", "zanbrook");
            var desktop = Path.Combine(home, ".local", "share", "applications", "zanbrook.desktop");
            foreach (var f in new[] { bin, desktop, Path.Combine(home, ".local", "lib", "zanbrook", "Zanbrook.Desktop"),
                                      Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "zanbrook.png"),
                                      Path.Combine(home, ".local", "share", "icons", "hicolor", "512x512", "apps", "zanbrook.png") })
                Assert.True(File.Exists(f), f + " was not installed");
            var entry = File.ReadAllLines(desktop);
            // Compares a whole line, not a part of one: the entry must hold the full path of the
            // installed command, and an Exec line with an argument after that path would fail.
            Assert.Contains("Exec=" + bin, entry);
            Assert.Contains("Icon=zanbrook", entry);

            // The unpacked folder can go: the installed program stands on its own.
            Directory.Delete(unpacked, true);

            var script = Path.Combine(work, "moves.txt");
            File.WriteAllText(script, Script);
            var installedShots = Path.Combine(work, "shots-installed");
            // The command line handed to Xvfb ends with the installed program and its options. The
            // profile lies in the work folder, outside home, so that playing adds no files to the
            // home that is listed at the end.
            var run = Sh(WindowRun.Xvfb, WindowRun.DisplayArgs().Concat(new[] { bin, "--script", script, "--capture", installedShots,
                                                 "--seed", "7", "--profile", Path.Combine(work, "profile-installed") }), env, 300);
            Assert.True(run.code == 0, "the installed program failed:\n" + run.output);

            // The same moves in the working tree's build: the installed program must draw what it draws.
            var devShots = Path.Combine(work, "shots-dev");
            // Script and seed are the same as in the installed run; captures and profile have
            // their own folders, so neither run can see or overwrite the other's.
            var dev = WindowRun.Run(new[] { "--script", script, "--capture", devShots, "--seed", "7", "--profile", Path.Combine(work, "profile-dev") }, true);
            Assert.True(dev.ExitCode == 0, dev.Stderr);
            var menu = Png.Read(Path.Combine(installedShots, "menu.png"));
            var moved = Png.Read(Path.Combine(installedShots, "moved.png"));
            // These two checks come before the comparison because two builds that both drew a
            // blank or unmoving picture would agree with each other.
            Assert.True(menu.LumaVariance() > 40, "the installed program's menu looks blank");
            ReferenceImages.AssertDiffers(moved, menu, "the installed program did not move the cube");
            foreach (var shot in new[] { "menu", "moved" })
                ReferenceImages.AssertSame(Png.Read(Path.Combine(installedShots, shot + ".png")), Png.Read(Path.Combine(devShots, shot + ".png")),
                    "installed-" + shot, $"the installed program's {shot} differs from the build's");

            // The unpacked folder is gone by now, so this succeeds only if the install also put
            // its uninstaller beside the program.
            var uninst = Sh(Path.Combine(home, ".local", "lib", "zanbrook", "uninstall.sh"), Array.Empty<string>(), env, 60);
            Assert.True(uninst.code == 0, "uninstall.sh failed:\n" + uninst.output);
            Assert.False(File.Exists(bin), "the command is still there");
            Assert.False(File.Exists(desktop), "the menu entry is still there");
            Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib", "zanbrook")), "the program is still there");
            Assert.False(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "512x512", "apps", "zanbrook.png")), "the icon is still there");
            Assert.Equal("[]", File.ReadAllText(kept));
            // Nothing of ours is left behind, only what the player had.
            Assert.Equal(new[] { kept }, Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories).ToArray());
        }
        finally
        {
            // An exception thrown in a finally block would replace the failure that led here, so
            // trouble with deleting the folder is ignored.
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string RepoRoot()
    {
        // Starts in the folder the tests run from and climbs one parent at a time until one holds
        // Zanbrook.sln. Above the file system's root the parent is null, which ends the loop and
        // leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zanbrook.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Zanbrook.sln above " + AppContext.BaseDirectory);
    }

    static (int code, string output) Sh(string file, IEnumerable<string> args, IDictionary<string, string> env, int timeoutSeconds)
    {
        var r = WindowRun.Exec(file, args, env, timeoutSeconds);
        // A timeout is written ahead of the program's own output, so a failed assertion shows it
        // first, for example "timed out after 900 s". The exit code is passed on as it came, and
        // callers judge success by that alone.
        return (r.ExitCode, (r.TimedOut ? $"timed out after {timeoutSeconds} s\n" : "") + r.Stdout + r.Stderr);
    }
}
