using System.Diagnostics;

namespace Zanbrook.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        // The terminal hears warnings and errors; the game's chatter stays in the log.
        Zanbrook.Engine.Log.ConsoleLevel = Zanbrook.Engine.LogLevel.Warning;
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (OptionsError e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(DesktopOptions.Usage); return 0; }
        if (options.ScriptFile != null)
        {
            try { ScriptParser.Parse(File.ReadAllText(options.ScriptFile)); }
            catch (Exception e) when (e is ScriptError or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{options.ScriptFile}: {e.Message}");
                return 2;
            }
        }

        if (options.ReplayFile != null && Zanbrook.Game.Replay.ReadFile(options.ReplayFile, out var unreadable) == null)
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
        return new DesktopApp(options, sinceStart).Run();
    }
}
