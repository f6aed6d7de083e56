using Raylib_cs;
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
    public void AfterDraw(ScriptPlayer? script, WindowView game, Func<System.Numerics.Vector3, System.Numerics.Vector2>? toWindow = null)
    {
        if (script?.PendingShot == null) return;
        string path = Path.Combine(_dir, script.PendingShot + ".png");
        SaveFrame(path);
        // What the rules stood at, so that two runs can be compared whatever their looks.
        if (game.HasGame)
            Console.WriteLine(FormattableString.Invariant(
                $"shot {script.PendingShot}: round={game.Round} score={game.Score} board={game.BoardNotation.Replace(" ", "").TrimEnd('\n').Replace('\n', '/')}"));
        if (game.HasGame && toWindow != null && script.PendingPieces) Pieces(script.PendingShot, game, toWindow);
    }

    /// <summary>
    /// One line a piece: its kind, and in window pixels (y down) the middle of its top face and how far a cell's
    /// half-width reaches from there, so that a test can look at the piece in the picture.
    /// </summary>
    static void Pieces(string shot, WindowView game, Func<System.Numerics.Vector3, System.Numerics.Vector2> toWindow)
    {
        void Say(string kind, Zanbrook.Engine.Transform t)
        {
            var p = t.position;
            float half = MathF.Abs(t.lossyScale.Y) * 0.5f;
            var top = toWindow(p + new System.Numerics.Vector3(0, half, 0));
            var side = toWindow(p + new System.Numerics.Vector3(half, half, 0));
            float reach = System.Numerics.Vector2.Distance(top, side);
            Console.WriteLine(FormattableString.Invariant($"piece {shot}: {kind} at {top.X:0} {top.Y:0} reach {reach:0.#}"));
        }
        var pieces = new List<(string Kind, Zanbrook.Engine.Transform At)>();
        game.Pieces(pieces);
        foreach (var (kind, at) in pieces) Say(kind, at);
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
