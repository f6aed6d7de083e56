using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Tools;

/// <summary>
/// A replay made into an MP4 (H.264 and AAC) through ffmpeg: every frame drawn off-screen at a fixed 30 a second
/// and a size of its own, its sound mixed offline block by block with the frame, so that the same replay always
/// gives the same film. The frames go to ffmpeg as they are drawn; the sound is kept beside them and muxed at the
/// end. Nothing is left under the output's name until it is whole: the parts have names of their own and the
/// finished film is renamed into place.
/// </summary>
public sealed class VideoExport : IDisposable
{
    public const int Fps = 30;
    public const int DefaultWidth = 720, DefaultHeight = 1280;
    /// <summary>Sound frames a video frame: the mixer's rate over the film's.</summary>
    public const int SamplesPerFrame = Sound.Mixer.Rate / Fps;
    /// <summary>Kept after the replay's end: the game over and the way back to the menu.</summary>
    public const int TailFrames = Fps * 3 / 2;
    public const string InstallHint = "Saving a video needs ffmpeg: install it with 'apt-get install ffmpeg'.";

    readonly string _out;
    readonly int _width, _height;
    readonly byte[] _row;
    readonly float[] _block = new float[SamplesPerFrame * Sound.Mixer.Channels];
    readonly byte[] _blockBytes = new byte[SamplesPerFrame * Sound.Mixer.Channels * sizeof(float)];
    readonly Stopwatch _clock = new();
    Process? _ffmpeg;
    Stream? _frames;
    FileStream? _sound;
    RenderTexture2D _target;
    bool _targetReady;
    readonly StringWriterQueue _errors = new();

    public int FramesWritten { get; private set; }
    public double Seconds => FramesWritten / (double)Fps;
    public TimeSpan RenderTime => _clock.Elapsed;

    public VideoExport(string output, int width, int height)
    {
        _out = Path.GetFullPath(output);
        // Even sides: the video's colour planes are half size.
        _width = width & ~1;
        _height = height & ~1;
        _row = new byte[_width * 4];
    }

    public int Width => _width;
    public int Height => _height;

    /// <summary>The names the parts are written under while the film is made; whoever cancels removes them.</summary>
    public static IEnumerable<string> PartsOf(string output)
    {
        var full = Path.GetFullPath(output);
        yield return full + ".part-video.mp4";
        yield return full + ".part-sound.f32";
        yield return full + ".part.mp4";
    }

    static string Part(string output, int i) => PartsOf(output).ElementAt(i);

    /// <summary>The program ffmpeg: ZANBROOK_FFMPEG when set, else the one on the PATH; null when there is none.</summary>
    public static string? FindFfmpeg()
    {
        var asked = Environment.GetEnvironmentVariable("ZANBROOK_FFMPEG");
        if (!string.IsNullOrEmpty(asked)) return File.Exists(asked) ? asked : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Opens the target and starts ffmpeg on the frames; false (and said) when it cannot.</summary>
    public bool Start()
    {
        var ffmpeg = FindFfmpeg();
        if (ffmpeg == null) { Console.Error.WriteLine(InstallHint); return false; }
        try
        {
            var folder = Path.GetDirectoryName(_out)!;
            Directory.CreateDirectory(folder);
            foreach (var p in PartsOf(_out)) if (File.Exists(p)) File.Delete(p);
            _sound = new FileStream(Part(_out, 1), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the video {_out}: {e.Message}");
            return false;
        }
        var args = new[]
        {
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", Inv($"{_width}x{_height}"), "-r", Inv($"{Fps}"), "-i", "pipe:0",
            "-an", "-c:v", "libx264", "-preset", "veryfast", "-crf", "20", "-pix_fmt", "yuv420p", "-f", "mp4", Part(_out, 0),
        };
        _ffmpeg = Run(ffmpeg, args, stdin: true);
        if (_ffmpeg == null) return false;
        _frames = _ffmpeg.StandardInput.BaseStream;
        _target = LoadRenderTexture(_width, _height);
        _targetReady = IsRenderTextureValid(_target);
        if (!_targetReady) { Console.Error.WriteLine("Cannot draw the video off-screen (no render target)."); return false; }
        _clock.Start();
        return true;
    }

    public RenderTexture2D Target => _target;

    /// <summary>After a frame was drawn into <see cref="Target"/>: its picture, and its 1/30 s of sound from the mixer.</summary>
    public unsafe bool AddFrame(Sound.Mixer? mixer)
    {
        if (_frames == null || _sound == null) return false;
        var image = LoadImageFromTexture(_target.Texture);
        try
        {
            // A render target is stored bottom row first.
            var data = (byte*)image.Data;
            for (int y = _height - 1; y >= 0; y--)
            {
                new ReadOnlySpan<byte>(data + (long)y * _width * 4, _width * 4).CopyTo(_row);
                _frames.Write(_row);
            }
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("ffmpeg stopped taking frames: " + e.Message + _errors.Text);
            return false;
        }
        finally { UnloadImage(image); }
        if (mixer != null) mixer.Render(_block);
        else Array.Clear(_block);
        Buffer.BlockCopy(_block, 0, _blockBytes, 0, _blockBytes.Length);
        _sound.Write(_blockBytes);
        FramesWritten++;
        return true;
    }

    /// <summary>Closes the frames, muxes the sound in as AAC and puts the film under its name; false when it failed.</summary>
    public bool Finish()
    {
        var ffmpeg = FindFfmpeg();
        bool ok = Close(_ffmpeg, ref _frames) && ffmpeg != null;
        _ffmpeg = null;
        _sound?.Dispose();
        _sound = null;
        if (ok)
        {
            var mux = Run(ffmpeg!, new[]
            {
                "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
                "-i", Part(_out, 0), "-f", "f32le", "-ar", Inv($"{Sound.Mixer.Rate}"), "-ac", Inv($"{Sound.Mixer.Channels}"), "-i", Part(_out, 1),
                "-map", "0:v", "-map", "1:a", "-c:v", "copy", "-c:a", "aac", "-b:a", "192k", "-movflags", "+faststart", "-f", "mp4", Part(_out, 2),
            }, stdin: false);
            ok = mux != null && Wait(mux);
        }
        if (ok)
        {
            try { File.Move(Part(_out, 2), _out, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot put the video at {_out}: {e.Message}");
                ok = false;
            }
        }
        _clock.Stop();
        RemoveParts(_out);
        return ok;
    }

    public static void RemoveParts(string output)
    {
        foreach (var p in PartsOf(output))
            try { if (File.Exists(p)) File.Delete(p); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    Process? Run(string program, IEnumerable<string> args, bool stdin)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardInput = stdin, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) _errors.Add(e.Data); };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            return p;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"Cannot start ffmpeg: {e.Message}");
            return null;
        }
    }

    bool Close(Process? p, ref Stream? input)
    {
        try { input?.Dispose(); }
        catch (IOException) { }
        input = null;
        return p != null && Wait(p);
    }

    bool Wait(Process p)
    {
        p.WaitForExit();
        bool ok = p.ExitCode == 0;
        if (!ok) Console.Error.WriteLine($"ffmpeg failed (exit code {p.ExitCode}){_errors.Text}");
        p.Dispose();
        return ok;
    }

    public void Dispose()
    {
        try { _frames?.Dispose(); } catch (IOException) { }
        _frames = null;
        if (_ffmpeg != null)
        {
            try { if (!_ffmpeg.HasExited) _ffmpeg.Kill(); } catch (InvalidOperationException) { }
            _ffmpeg.Dispose();
            _ffmpeg = null;
        }
        _sound?.Dispose();
        _sound = null;
        if (_targetReady) UnloadRenderTexture(_target);
        _targetReady = false;
        RemoveParts(_out);
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>ffmpeg's error lines, the last few, for the message when it fails.</summary>
    sealed class StringWriterQueue
    {
        readonly Queue<string> _lines = new();
        public void Add(string line)
        {
            lock (_lines)
            {
                _lines.Enqueue(line);
                while (_lines.Count > 8) _lines.Dequeue();
            }
        }
        public string Text
        {
            get { lock (_lines) return _lines.Count == 0 ? "" : ": " + string.Join(" / ", _lines); }
        }
    }
}
