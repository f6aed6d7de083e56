/*
 * Launches the built console tool as a child process and checks its exit code, standard output and
 * standard error. A test writes a command line as one string, swaps placeholders such as BOARD,
 * FILE or FIFO for paths in a temporary directory, cuts it up with Split and hands it to Run,
 * which finds the tool through SimDll. The tool must already be built in the same configuration
 * and framework as the tests, or SimDll throws.
 */
using System.Diagnostics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Tools;

/// <summary>The console tool as a user runs it: what it cannot honour is refused in one line naming the word, exit 2.</summary>
public sealed class SimCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets its own directory and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("zanbrook-sim-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each read rewrites the file: a five by five board with a single P in the centre.
    /// </summary>
    string Board
    {
        get
        {
            string path = Path.Combine(_dir, "board.txt");
            File.WriteAllText(path, ". . . . .\n. . . . .\n. . P . .\n. . . . .\n. . . . .\n");
            return path;
        }
    }

    /// <summary>
    /// Each row pairs a command line with the text standard error must contain. 4294967297 is 2^32
    /// + 1, which would wrap to an acceptable 1 if cut to 32 bits; -2147483648 is the lowest int
    /// and has no positive counterpart. The row ending in a space passes an empty profile name.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "lab --board BOARD explode:-2147483648,-2147483648", "-2147483648,-2147483648" },
        { "lab --board BOARD explode:5,0", "explode:5,0" },
        { "lab --board BOARD explode:0,-1", "explode:0,-1" },
        { "lab --board BOARD spawn:0", "spawn:0" },
        { "lab --board BOARD spawn:1000001", "spawn:1000001" },
        { "lab --board BOARD spawn:-3", "spawn:-3" },
        { "lab --board BOARD", "operation" },
        { "lab --board BOARD --frob 1 stuck", "--frob" },
        { "lab --board BOARD -- stuck", "--" },
        { "bots --games 0", "--games" },
        { "bots --games -5", "--games" },
        { "bots --games 4294967297", "4294967297" },
        { "bots --games 10000001", "10000001" },
        { "bots --games 1 --frob 2", "--frob" },
        { "bots -- --games 1", "--" },
        { "bots --games", "--games" },
        { "bots --games --seed 1", "--games" },
        { "bots --games 1 --games 2", "--games" },
        { "bots --games 1 --bot clever", "--bot" },
        { "play --moves R,X", "X" },
        { "play --moves R extra", "extra" },
        { "play --seed 1 -- --moves R", "--" },
        { "play --seed twelve --moves R", "twelve" },
        { "play --moves R --profile ", "--profile" },
        { "play --moves R --profile FILE", "FILE" },
        { "bots --games 1 --profile FILE", "FILE" },
        { "wander", "wander" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_it_cannot_honour_is_refused_with_exit_2_naming_the_word(string line, string word)
    {
        // An ordinary file, given where --profile needs a directory.
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var args = Split(line.Replace("BOARD", Board).Replace("FILE", file));
        var (code, output, errors) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains(word.Replace("FILE", file), errors);
        // Stack trace lines begin this way, so a crash cannot pass as a refusal even if it exits
        // with 2.
        Assert.DoesNotContain("   at ", errors);
        Assert.DoesNotContain("Exception", errors);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("play --help")]
    [InlineData("bots --help")]
    [InlineData("lab --help")]
    public void Help_prints_the_usage(string line)
    {
        var (code, output, errors) = Run(Split(line));
        Assert.Equal(0, code);
        Assert.Contains("usage:", output);
        Assert.Contains("lab --board FILE", output);
        Assert.Equal("", errors);
    }

    [Fact]
    public void A_profile_keeps_the_best_score_and_is_refused_while_another_holds_it()
    {
        string profile = Path.Combine(_dir, "profile");
        var (code, output, errors) = Run(new[] { "bots", "--games", "3", "--seed", "7", "--profile", profile });
        Assert.True(code == 0, errors);
        // Static state: this points the test process at the directory the child just used, and the
        // finally block clears it for later tests.
        AppPaths.ProfileDir = profile;
        try
        {
            var best = new FilePreferenceStore(AppPaths.PreferencesFile).GetString(GameDataManager.PP_TOP_SCORE, "");
            Assert.True(int.TryParse(best, out int n) && n > 0, $"best score '{best}' after {output}");

            // Held until the try block ends, so the second run meets a lock owned by another live
            // process.
            using var held = ProfileLock.TryAcquire(AppPaths.ConfigDir, out _);
            Assert.NotNull(held);
            (code, _, errors) = Run(new[] { "bots", "--games", "1", "--profile", profile });
            Assert.Equal(ProfileLock.InUseExitCode, code);
            Assert.Contains("already running", errors);
        }
        finally { AppPaths.ProfileDir = null; }
    }

    /// <summary>
    /// There is no quoting: a space inside a path would split it, and a trailing space gives an
    /// empty last argument.
    /// </summary>
    static string[] Split(string line) => line.Split(' ');

    /// <summary>Files that are not files: each is refused at once in one line, never read and never waited on.</summary>
    [Theory]
    [InlineData("lab --board FIFO stuck", "a FIFO")]
    [InlineData("lab --board /dev/zero stuck", "a device")]
    [InlineData("lab --board /dev/urandom stuck", "a device")]
    [InlineData("play --resume FIFO", "a FIFO")]
    [InlineData("play --resume /dev/zero", "a device")]
    [InlineData("play --replay FIFO", "a FIFO")]
    [InlineData("play --replay /dev/urandom", "a device")]
    public void A_fifo_or_a_device_in_place_of_a_file_is_refused_without_waiting(string line, string kind)
    {
        string fifo = Path.Combine(_dir, "fifo");
        if (!File.Exists(fifo)) MakeFifo(fifo);
        // Opening a FIFO with no writer blocks and /dev/zero never ends, so the shorter limit
        // turns a hang into a failure.
        var (code, output, errors) = Run(Split(line.Replace("FIFO", fifo)), timeoutMs: 30_000);
        Assert.Equal(2, code);
        Assert.Contains(kind, errors);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.Equal("", output);
    }

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    static (int code, string output, string errors) Run(string[] args, int timeoutMs = 120_000)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(SimDll());
        // ArgumentList does the escaping, so an empty argument reaches the tool intact.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are drained before the wait; otherwise a child filling one pipe would block
        // and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill();
            Assert.Fail("the console tool did not end: " + string.Join(' ', args));
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    static string SimDll()
    {
        const string dll = "Zanbrook.Sim.dll";
        // The test runs from tests/Zanbrook.Game.Tests/bin/<configuration>/<framework>/.
        string here = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        // Works because the trailing separator was trimmed; with it, GetFileName would return an
        // empty string.
        string framework = Path.GetFileName(here);
        string configuration = Path.GetFileName(Path.GetDirectoryName(here));
        // The five steps up leave framework, configuration, bin, project and tests, ending at the
        // repository root.
        string path = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", "..", "src", "Zanbrook.Sim", "bin", configuration, framework, dll));
        return File.Exists(path) ? path : throw new FileNotFoundException($"{dll} not built at {path}");
    }
}
