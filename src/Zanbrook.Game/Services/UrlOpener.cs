using System.Diagnostics;
using Zanbrook.Engine;

namespace Zanbrook.Game;

/// <summary>
/// Hands web addresses to the desktop's opener. Only http, https and the store link's scheme pass,
/// and the address goes as one argument to the opener, never through a shell.
/// </summary>
public static class UrlOpener
{
    static readonly string[] AllowedSchemes = { "http", "https", "market" };

    /// <summary>Starts a program with its arguments; replaced in tests.</summary>
    internal static Func<string, string[], bool> Launch = LaunchProcess;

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
        foreach (char ch in url)
            if (char.IsControl(ch) || ch == ' ') return "address with spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) < 0) return $"scheme '{uri.Scheme}' is not allowed";
        if (url.StartsWith('-')) return "address looks like an option";
        return null;
    }

    /// <summary>True when the opener was started.</summary>
    public static bool Open(string url)
    {
        var why = Refusal(url);
        if (why != null)
        {
            Log.Warning($"Refused to open {Describe(url)}: {why}");
            return false;
        }
        var (program, fixedArgs) = OpenerCommand();
        var args = new string[fixedArgs.Length + 1];
        fixedArgs.CopyTo(args, 0);
        args[^1] = url;
        if (Launch(program, args)) return true;
        Log.Warning($"Could not open {url} with {program}");
        return false;
    }

    static string Describe(string url) => url == null ? "(nothing)" : url.Length > 80 ? url[..80] + "…" : url;

    static bool LaunchProcess(string program, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not start {program}: {e.Message}");
            return false;
        }
    }
}
