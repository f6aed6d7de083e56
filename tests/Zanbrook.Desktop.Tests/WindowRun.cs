using System.Diagnostics;
using System.Globalization;

namespace Zanbrook.Desktop.Tests;

/// <summary>Runs the real window as a child process, under a virtual X display when one is asked for.</summary>
public static class WindowRun
{
    public readonly record struct Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    public static string Xvfb { get; } = Which("xvfb-run");

    public static bool CanShowWindows => Xvfb != null;

    public const string SkipReason = "xvfb-run is not installed: the window cannot be shown here";

    /// <summary>The built window program, from the same configuration as these tests.</summary>
    public static string DesktopDll
    {
        get
        {
            var here = AppContext.BaseDirectory;
            var dir = new DirectoryInfo(here);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zanbrook.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("no Zanbrook.sln above " + here);
            string config = here.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
            var dll = Path.Combine(dir.FullName, "src", "Zanbrook.Desktop", "bin", config, "net10.0", "Zanbrook.Desktop.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException("the window program is not built: " + dll);
            return dll;
        }
    }

    static string Which(string tool)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (d.Length == 0) continue;
            var p = Path.Combine(d, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static int _displays;

    /// <summary>The virtual screen the window tests are drawn on.</summary>
    public const string Screen = "-screen 0 1280x1024x24";

    /// <summary>
    /// xvfb-run's arguments for a display of this run's own on <paramref name="screen"/>. With -a alone every run
    /// searches up from the same number, and runs started together race for it; here each run searches from its own
    /// place in a range of this test process's (a free number further up is still taken when that one is busy).
    /// </summary>
    public static string[] DisplayArgs(string screen = Screen)
    {
        int run = Interlocked.Increment(ref _displays);
        int from = 1000 + Environment.ProcessId % 1500 * 40 + run % 20 * 2;
        // The server resets whenever its last client leaves, and the game's display probe is its first client: the
        // window connecting just after the probe may find the server mid-reset and be refused. Not resetting closes that gap.
        if (!screen.Contains("-noreset", StringComparison.Ordinal)) screen += " -noreset";
        return new[] { "-n", from.ToString(CultureInfo.InvariantCulture), "-a", "-s", screen };
    }

    /// <summary>What every game started by a test gets: a few drawing threads, and no session bus of the machine's.</summary>
    public static ProcessStartInfo Isolated(ProcessStartInfo psi)
    {
        // Software rendering takes every core unless told otherwise, and several games run at once.
        psi.Environment["LP_NUM_THREADS"] = "2";
        // Games started together would all talk to the desktop's bus; a test that wants one brings its own.
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        return psi;
    }

    public static Result Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string> env = null, int timeoutSeconds = 480)
    {
        var list = args.ToList();
        var r = RunOnce(list, underXvfb, env, timeoutSeconds);
        // Should a virtual display still refuse the window's connection before anything has run, that is the display,
        // not the game: try again, on another number.
        for (int again = 0; again < 2 && underXvfb && r.ExitCode != 0 && r.Stderr.Contains("Failed to open display", StringComparison.Ordinal); again++)
            r = RunOnce(list, underXvfb, env, timeoutSeconds);
        return r;
    }

    static Result RunOnce(List<string> args, bool underXvfb, IDictionary<string, string> env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (underXvfb)
        {
            psi.FileName = Xvfb ?? throw new InvalidOperationException(SkipReason);
            foreach (var a in DisplayArgs().Concat(new[] { "dotnet", DesktopDll })) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(DesktopDll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Finish(WithEnvironment(psi, env), timeoutSeconds);
    }

    /// <summary>Any program, with the tests' environment (a null value removes a variable), ended after the timeout.</summary>
    public static Result Exec(string file, IEnumerable<string> args, IDictionary<string, string> env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Finish(WithEnvironment(psi, env), timeoutSeconds);
    }

    static ProcessStartInfo WithEnvironment(ProcessStartInfo psi, IDictionary<string, string> env)
    {
        Isolated(psi);
        if (env != null)
            foreach (var kv in env)
            {
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        return psi;
    }

    /// <summary>
    /// Runs <paramref name="wrapper"/> (a shell script written for the test) under a virtual display with
    /// <paramref name="screen"/>, passing it <paramref name="args"/>; for tests that act on the display themselves.
    /// </summary>
    public static Result RunWrapped(string wrapperText, string dir, string screen, IEnumerable<string> args, int timeoutSeconds = 120)
    {
        var wrapper = Path.Combine(dir, "wrapper.sh");
        File.WriteAllText(wrapper, wrapperText);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(wrapper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = new ProcessStartInfo(Xvfb ?? throw new InvalidOperationException(SkipReason)) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in DisplayArgs(screen).Append(wrapper).Concat(args)) psi.ArgumentList.Add(a);
        return Finish(Isolated(psi), timeoutSeconds);
    }

    /// <summary>Starts the process, reads what it says, and ends it (with its children) when it outstays the timeout.</summary>
    static Result Finish(ProcessStartInfo psi, int timeoutSeconds)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(timeoutSeconds * 1000);
        if (!done) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } p.WaitForExit(); }
        return new Result(done ? p.ExitCode : -1, stdout.Result, stderr.Result, !done);
    }

    public static string TempDir(string name)
    {
        var d = Path.Combine(Path.GetTempPath(), "zanbrook-tests", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
