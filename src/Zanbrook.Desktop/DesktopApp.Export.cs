using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zanbrook.Desktop.Tools;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop;

// --export-video: the replay played at a fixed 30 frames a second, each frame drawn off-screen and handed on.
public sealed partial class DesktopApp
{
    /// <summary>The window itself stays hidden and small: the film is drawn at a size of its own.</summary>
    const int ExportWindowSide = 64;
    /// <summary>A replay that has not ended this long after its last move never will.</summary>
    const float ExportGraceSeconds = 300f;

    VideoExport? _export;
    VideoSaver? _saver;
    int _exportTail = -1, _exportShown = -1;
    PosixSignalRegistration? _exportStop;

    void StartExport()
    {
        var replay = _replay!;
        replay.ShowCaption = false;
        int w = _opt.SizeGiven ? _opt.Width : VideoExport.DefaultWidth, h = _opt.SizeGiven ? _opt.Height : VideoExport.DefaultHeight;
        _export = new VideoExport(_opt.VideoFile!, w, h);
        if (!replay.Playable || !_export.Start())
        {
            ExitCode = 1;
            Application.Quit();
            return;
        }
        // Stopped from outside, the parts go with the run.
        var file = _opt.VideoFile!;
        _exportStop = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => VideoExport.RemoveParts(file));
        Console.CancelKeyPress += (_, _) => VideoExport.RemoveParts(file);
        Console.WriteLine(FormattableString.Invariant($"export-start {_export.Width}x{_export.Height} {VideoExport.Fps} fps"));
    }

    bool ExportFrame()
    {
        var replay = _replay!;
        var export = _export!;
        var mixer = _audio?.Offline?.Mixer;
        if (replay.FramesSinceStart < 0)
        {
            // Before the game the sound still keeps time with the frames, as a device would.
            if (mixer != null) mixer.Render(_exportSilence);
            return true;
        }
        if (!export.AddFrame(mixer)) return FailExport();
        int shown = replay.Finished ? 100 : Math.Min(99, replay.MovesPlayed * 100 / Math.Max(1, replay.MoveCount));
        if (shown != _exportShown)
        {
            _exportShown = shown;
            Console.WriteLine(FormattableString.Invariant($"export-progress {shown}"));
        }
        if (replay.Finished && _exportTail < 0) _exportTail = VideoExport.TailFrames;
        if (_exportTail > 0 && --_exportTail == 0)
        {
            if (!export.Finish()) return FailExport();
            double speed = export.Seconds / Math.Max(1e-6, export.RenderTime.TotalSeconds);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "video {0}: frames={1} seconds={2:0.000} size={3}x{4} render_s={5:0.00} speed={6:0.00}x",
                Path.GetFullPath(_opt.VideoFile!), export.FramesWritten, export.Seconds, export.Width, export.Height, export.RenderTime.TotalSeconds, speed));
            return false;
        }
        if (replay.FramesSinceStart > (LastMoveTime(replay) + ExportGraceSeconds) * VideoExport.Fps)
        {
            Console.Error.WriteLine("The replay never came to its end; no video was made.");
            return FailExport();
        }
        return true;
    }

    readonly float[] _exportSilence = new float[VideoExport.SamplesPerFrame * Sound.Mixer.Channels];

    static float LastMoveTime(ReplayViewer r) => r.LastMoveTime;

    bool FailExport()
    {
        ExitCode = 1;
        _export?.Dispose();
        _export = null;
        _exportStop?.Dispose();
        return false;
    }
}
