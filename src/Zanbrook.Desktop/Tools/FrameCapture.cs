using Raylib_cs;
using Zanbrook.Game;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Tools;

/// <summary>The --capture folder: a script's shots saved as PNG files, each with a line of what the rules stood at.</summary>
public sealed class FrameCapture
{
    readonly string _dir;
    bool _warned;

    FrameCapture(string dir) => _dir = dir;

    /// <summary>The capture for a folder asked for, made if it is missing; none when no folder was asked for.</summary>
    public static FrameCapture? For(string? folder)
    {
        if (folder == null) return null;
        string dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        return new FrameCapture(dir);
    }

    /// <summary>After a frame is drawn: saves the shot the script waits for, if any.</summary>
    public void AfterDraw(ScriptPlayer? script, GameController? game)
    {
        if (script?.PendingShot == null) return;
        string path = Path.Combine(_dir, script.PendingShot + ".png");
        SaveFrame(path);
        // What the rules stood at, so that two runs can be compared whatever their looks.
        if (game != null)
            Console.WriteLine(FormattableString.Invariant(
                $"shot {script.PendingShot}: round={game.round} score={game.score} board={BoardText.Format(game).Replace(" ", "").TrimEnd('\n').Replace('\n', '/')}"));
    }

    void SaveFrame(string path)
    {
        var img = FramePixels.Read();
        bool written = ExportImage(img, path);
        UnloadImage(img);
        if (written || _warned) return;
        _warned = true;
        Zanbrook.Engine.Log.Warning($"Could not write the shot {path}; the run goes on without it.");
    }
}
