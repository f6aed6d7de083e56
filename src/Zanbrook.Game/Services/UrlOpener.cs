using System.Diagnostics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>
/// Hands web addresses to the desktop's opener. Only http, https and the store link's scheme pass,
/// and the address goes as one argument to the opener, never through a shell.
/// </summary>
public static class UrlOpener
{
    static readonly string[] AllowedSchemes = { "http", "https", "market" };

    /// <summary>What the player is told when a link leads nowhere.</summary>
    public const string NothingCouldOpen = "Nothing on this computer could open the link.";
    public const string NotSetUp = "This link is not set up in this copy of the game.";

    /// <summary>How long the opener may take to report; one still running by then is taken to have opened the link.</summary>
    public static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Starts a program with its arguments and gives its exit code once it has ended (null when it ran past
    /// <see cref="OpenerWait"/>); null instead of a task when it could not be started. Replaced in tests.
    /// </summary>
    internal static Func<string, string[], Task<int?>> Launch { get => GameState.Current.launch ?? LaunchProcess; set => GameState.Current.launch = value; }

    /// <summary>The last opener's report being read: done once the player has been told, or not, what it said.</summary>
    internal static Task LastAnswer { get => GameState.Current.lastOpenerAnswer; set => GameState.Current.lastOpenerAnswer = value; }

    /// <summary>The opener program and its fixed arguments on this desktop.</summary>
    public static (string program, string[] arguments) OpenerCommand()
    {
        if (OperatingSystem.IsWindows()) return ("explorer.exe", Array.Empty<string>());
        if (OperatingSystem.IsMacOS()) return ("open", Array.Empty<string>());
        return ("xdg-open", Array.Empty<string>());
    }

    /// <summary>Why an address is refused, or null when it may be opened.</summary>
    public static string Refusal(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "empty address";
        // Anything beyond printable ASCII must come percent-encoded: look-alike spaces, invisible marks and
        // direction overrides can make an address show one thing and open another.
        foreach (char ch in url)
            if (ch <= ' ' || ch > '~') return "address with spaces, control characters or characters outside printable ASCII (percent-encode them)";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) < 0) return $"scheme '{uri.Scheme}' is not allowed";
        if (url.StartsWith('-')) return "address looks like an option";
        return null;
    }

    /// <summary>True for the names kept for examples and tests, which a build ships only when nobody set the real link.</summary>
    public static bool IsPlaceholder(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme.Equals("market", StringComparison.OrdinalIgnoreCase))
            return !url.Contains("id=", StringComparison.Ordinal) || url.EndsWith("id=", StringComparison.Ordinal);
        string host = uri.Host.ToLowerInvariant().TrimEnd('.');
        return host is "" or "example.com" or "example.org" or "example.net" or "localhost"
            || host.EndsWith(".example", StringComparison.Ordinal) || host.EndsWith(".invalid", StringComparison.Ordinal)
            || host.EndsWith(".test", StringComparison.Ordinal) || host.EndsWith(".example.com", StringComparison.Ordinal);
    }

    /// <summary>
    /// Checks the address, then hands it to the opener without waiting; true when the opener was started. The
    /// player is told through <paramref name="tell"/> when the link is refused or not set up, and, later and from
    /// another thread, when the opener reported that nothing could open it.
    /// </summary>
    public static bool Open(string url, Action<string> tell = null)
    {
        if (!Check(url, tell)) return false;
        var (program, fixedArgs) = OpenerCommand();
        var args = new string[fixedArgs.Length + 1];
        fixedArgs.CopyTo(args, 0);
        args[^1] = url;
        var ended = Launch(program, args);
        if (ended == null)
        {
            Log.Warning($"Could not open {Describe(url)} with {program}");
            tell?.Invoke(NothingCouldOpen);
            return false;
        }
        LastAnswer = ended.ContinueWith(t =>
        {
            int? code = t.IsCompletedSuccessfully ? t.Result : -1;
            if (code is null or 0) return;
            Log.Warning($"{program} could not open {Describe(url)} (exit code {code})");
            tell?.Invoke(NothingCouldOpen);
        }, TaskScheduler.Default);
        return true;
    }

    /// <summary>The checks of <see cref="Open"/> without opening anything (scripted runs): true when the address would go to the opener.</summary>
    public static bool Check(string url, Action<string> tell = null)
    {
        var why = Refusal(url);
        if (why == null && IsPlaceholder(url)) why = "a placeholder, not a real address";
        if (why == null) return true;
        Log.Warning($"Refused to open {Describe(url)}: {why}");
        tell?.Invoke(NotSetUp);
        return false;
    }

    /// <summary>An outside address as it goes into a log line: escaped, so it can never split or forge a line, and cut short.</summary>
    public static string Describe(string url) => url == null ? "(nothing)" : LogText.Escape(url.Length > 80 ? url[..80] + "..." : url);

    static Task<int?> LaunchProcess(string program, string[] args)
    {
        Process p;
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not start {program}: {e.Message}");
            return null;
        }
        if (p == null) return null;
        // Its chatter is read and dropped, so that a full pipe can never stall it.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return Task.Run(() =>
        {
            using (p) return p.WaitForExit(OpenerWait) ? p.ExitCode : (int?)null;
        });
    }
}
