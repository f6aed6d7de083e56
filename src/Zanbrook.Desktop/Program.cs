using System.Diagnostics;

namespace Zanbrook.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        // The terminal hears warnings and errors; the game's chatter stays in the log.
        Zanbrook.Engine.Log.ConsoleLevel = Zanbrook.Engine.LogLevel.Warning;
        // The package script asks for the icon files; no window is opened for that.
        if (args.Length == 2 && args[0] == "--write-icons")
        {
            try { AppIcon.WritePngs(args[1]); return 0; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine(e.Message); return 1; }
        }
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (OptionsError e)
        {
            Console.Error.WriteLine(e.Message + " (--help lists the options)");
            return 2;
        }
        if (options.Help) { Console.WriteLine(DesktopOptions.Usage); return 0; }
        if (options.ScriptFile != null)
        {
            try { options.ScriptText = Zanbrook.Engine.DataFile.ReadText(options.ScriptFile, DesktopOptions.MaxScriptBytes); ScriptParser.Parse(options.ScriptText); }
            catch (Exception e) when (e is ScriptError or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{options.ScriptFile}: {e.Message}");
                return 2;
            }
        }
        if (options.BoardFile != null)
        {
            try
            {
                // A board is a few dozen characters: anything far larger is not one.
                options.Board = StartingBoard.Parse(Zanbrook.Engine.DataFile.ReadText(options.BoardFile, 64 * 1024));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{options.BoardFile}: {e.Message}");
                return 2;
            }
        }

        if (options.ReplayFile != null && (options.Replay = Replay.ReadFile(options.ReplayFile, out var unreadable)) == null)
        {
            Console.Error.WriteLine($"{options.ReplayFile}: cannot be read: {unreadable}");
            return 2;
        }

        // The window library crashes in native code without a display: ask first.
        var problem = DisplayProbe.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        if (options.BaselineFrames > 0) return BaselineBench.Run(options);

        Zanbrook.Engine.AppPaths.ProfileDir = options.ProfileDir;
        Zanbrook.Engine.ProfileLock? profile;
        string? inUse;
        try { profile = Zanbrook.Engine.ProfileLock.TryAcquire(Zanbrook.Engine.AppPaths.ConfigDir, out inUse); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only profile still plays: each file that cannot be written says so once.
            Zanbrook.Engine.Log.Warning($"Cannot lock the profile in {Zanbrook.Engine.AppPaths.ConfigDir} ({e.Message}): the game runs, but may not be able to save.");
            return RunWindow(options, sinceStart);
        }
        if (profile == null)
        {
            Console.Error.WriteLine(inUse);
            // No lock means the line saying who holds it.
            if (!options.IsScripted) InUseNotice.Show(inUse!);
            return Zanbrook.Engine.ProfileLock.InUseExitCode;
        }
        using (profile)
        {
            profile.RemoveStaleTemporaryFiles(Zanbrook.Engine.AppPaths.ConfigDir, Zanbrook.Engine.AppPaths.DataDir, Path.Combine(Zanbrook.Engine.AppPaths.DataDir, WindowGame.ReplaysFolderName));
            return RunWindow(options, sinceStart);
        }
    }

    static int RunWindow(DesktopOptions options, System.Diagnostics.Stopwatch sinceStart)
    {
        using var app = new DesktopApp(options, sinceStart);
        return app.Run();
    }
}
