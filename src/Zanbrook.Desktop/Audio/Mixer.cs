namespace Zanbrook.Desktop;

/// <summary>
/// Our own mixer: sums its voices into interleaved stereo at 48 kHz, on whatever thread the device calls it from.
/// The main thread sets what each voice should do once a frame; the device thread reads that at the start of each
/// block. There are no locks: every shared field is one word, and a start hands over its samples behind a serial
/// number written last. Nothing here allocates after construction.
/// </summary>
public sealed class Mixer
{
    public const int Rate = 48000;
    public const int Channels = 2;
    /// <summary>A stop fades out over this many frames (5 ms) instead of cutting the wave.</summary>
    public const int StopFadeFrames = Rate / 200;

    public readonly MixerVoice[] Voices;
    volatile float _master = 1f;
    float _masterNow = 1f;
    long _frames;

    public Mixer(int voiceCount)
    {
        Voices = new MixerVoice[voiceCount];
        for (int i = 0; i < voiceCount; i++) Voices[i] = new MixerVoice(i);
    }

    /// <summary>The listener's volume, 0..1, over everything; changes glide over one block.</summary>
    public float MasterVolume { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }

    /// <summary>Frames handed to the device so far: the mixer's own clock.</summary>
    public long FramesMixed => Volatile.Read(ref _frames);

    public double SecondsMixed => FramesMixed / (double)Rate;

    /// <summary>Device thread: fills <paramref name="stereo"/> (two floats a frame) with the next block.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / Channels;
        if (frames == 0) return;
        long start = _frames;
        var voices = Voices;
        for (int i = 0; i < voices.Length; i++) voices[i].Mix(stereo, frames, start);

        float from = _masterNow, to = _master;
        float step = (to - from) / frames;
        float g = from, limit = _limit;
        for (int f = 0; f < frames; f++)
        {
            g += step;
            int k = f * 2;
            float l = stereo[k] * g, r = stereo[k + 1] * g;
            // Many loud sounds at once: the level drops at once to keep the peak at the ceiling and comes back over
            // a tenth of a second, instead of the waves being clipped.
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float want = peak > Ceiling ? Ceiling / peak : 1f;
            limit = want < limit ? want : limit + (want - limit) * LimiterRelease;
            stereo[k] = l * limit;
            stereo[k + 1] = r * limit;
        }
        _masterNow = to;
        _limit = limit;
        Volatile.Write(ref _frames, start + frames);
    }

    /// <summary>The highest level the mixer hands to the device.</summary>
    public const float Ceiling = 0.95f;
    // Per frame, for a recovery time constant of 0.1 s.
    static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.1f * Rate));
    float _limit = 1f;
}

/// <summary>
/// One playing sound in the mixer. The public fields are the wanted state, written by the main thread and read by
/// the device thread at each block; the rest belongs to the device thread. Starts and stops may name the mixer
/// frame they happen at, so that sounds keep the game's spacing however unevenly the device asks for blocks.
/// </summary>
public sealed class MixerVoice
{
    public const long Now = -1;
    public readonly int Index;

    public volatile float Gain;
    public volatile float Pitch = 1f;
    public volatile bool Loop;
    /// <summary>Holds its place in silence (a disabled source).</summary>
    public volatile bool Paused;
    public volatile bool Filtered;
    public volatile float Cutoff = 22000f;

    // Handed over by Start, published by the serial.
    float[] _nextData;
    int _nextChannels;
    double _nextStep;
    long _nextStartAt;
    int _serial;
    long _stopAt = long.MaxValue;

    // Device thread.
    int _seen;
    float[] _data;
    int _channels, _length;
    double _step, _pos;
    long _startAt;
    long _stopRead = long.MaxValue, _stopFrom = long.MaxValue;
    float _gainNow;
    bool _ended, _fresh;
    float _b0, _b1, _b2, _a1, _a2, _coefCutoff = -1f;
    float _x1L, _x2L, _y1L, _y2L, _x1R, _x2R, _y1R, _y2R;
    int _endedSerial;

    internal MixerVoice(int index) { Index = index; }

    /// <summary>
    /// Main thread: plays <paramref name="samples"/> (mono or interleaved stereo) from their start, at mixer frame
    /// <paramref name="atFrame"/>, or with the next block when that is <see cref="Now"/> or already past.
    /// </summary>
    public void Start(float[] samples, int channels, int sampleRate, long atFrame = Now)
    {
        _nextData = samples;
        _nextChannels = channels == 2 ? 2 : 1;
        _nextStep = sampleRate / (double)Mixer.Rate;
        _nextStartAt = atFrame;
        Volatile.Write(ref _stopAt, long.MaxValue);
        // Written last: the device thread sees the new samples together with the serial.
        Volatile.Write(ref _serial, _serial + 1);
    }

    /// <summary>Main thread: fades out from mixer frame <paramref name="atFrame"/>, or from the next block.</summary>
    public void Stop(long atFrame = Now) => Volatile.Write(ref _stopAt, atFrame < 0 ? 0 : atFrame);

    /// <summary>Whether the sound last started has run out of samples or faded out after its stop.</summary>
    public bool HasEnded => Volatile.Read(ref _endedSerial) == Volatile.Read(ref _serial);

    internal void Mix(Span<float> output, int frames, long blockStart)
    {
        int serial = Volatile.Read(ref _serial);
        if (serial != _seen)
        {
            _seen = serial;
            _data = _nextData;
            _channels = _nextChannels;
            _step = _nextStep;
            _startAt = _nextStartAt;
            _length = _data == null ? 0 : _data.Length / _channels;
            _pos = 0;
            _ended = false;
            _fresh = true;
            _gainNow = 0f;
            _stopRead = _stopFrom = long.MaxValue;
            _x1L = _x2L = _y1L = _y2L = _x1R = _x2R = _y1R = _y2R = 0f;
            if (_length == 0) End(serial);
        }
        if (_ended) return;
        long requested = Volatile.Read(ref _stopAt);
        if (requested != _stopRead)
        {
            // A stop asked for a frame already played fades from the first frame still to come.
            _stopRead = requested;
            _stopFrom = Math.Max(requested, blockStart);
        }
        long stopAt = _stopFrom;
        long blockEnd = blockStart + frames;
        // Not yet due, or stopped before it was ever heard.
        if (_startAt >= blockEnd) { if (stopAt <= _startAt) End(serial); return; }
        int first = _startAt > blockStart ? (int)(_startAt - blockStart) : 0;
        if (stopAt <= blockStart + first - Mixer.StopFadeFrames) { End(serial); return; }

        bool paused = Paused;
        // Paused: one last block glides to silence, then the voice holds still.
        if (paused && _gainNow == 0f) return;
        float target = paused ? 0f : Gain;
        // A sound starts at its level at once (its own attack shapes it); later changes glide over a block.
        if (_fresh && !paused) { _gainNow = target; _fresh = false; }
        double inc = _step * Pitch;
        if (_gainNow == 0f && target == 0f && stopAt >= blockEnd) { Skip((frames - first) * inc, serial); return; }

        bool filtered = Filtered;
        if (filtered) UpdateCoefficients(Cutoff);
        var data = _data;
        int len = _length, ch = _channels;
        bool loop = Loop;
        int count = frames - first;
        float g = _gainNow, gStep = (target - _gainNow) / count;
        double pos = _pos;
        for (int f = first; f < frames; f++)
        {
            int i = (int)pos;
            float t = (float)(pos - i);
            int j = i + 1;
            bool hasNext = j < len || loop;
            if (j >= len) j = 0;
            float l, r;
            if (ch == 1)
            {
                float a = data[i], b = hasNext ? data[j] : 0f;
                l = r = a + (b - a) * t;
            }
            else
            {
                float a = data[2 * i], b = hasNext ? data[2 * j] : 0f;
                l = a + (b - a) * t;
                a = data[2 * i + 1]; b = hasNext ? data[2 * j + 1] : 0f;
                r = a + (b - a) * t;
            }
            if (filtered)
            {
                float yl = _b0 * l + _b1 * _x1L + _b2 * _x2L - _a1 * _y1L - _a2 * _y2L;
                _x2L = _x1L; _x1L = l; _y2L = _y1L; _y1L = yl; l = yl;
                if (ch == 1) r = yl;
                else
                {
                    float yr = _b0 * r + _b1 * _x1R + _b2 * _x2R - _a1 * _y1R - _a2 * _y2R;
                    _x2R = _x1R; _x1R = r; _y2R = _y1R; _y1R = yr; r = yr;
                }
            }
            else
            {
                // Unfiltered, the filter's memory follows the sound, so that switching it on does not thump.
                _x2L = _x1L; _x1L = l; _y2L = _y1L; _y1L = l;
                _x2R = _x1R; _x1R = r; _y2R = _y1R; _y1R = r;
            }
            g += gStep;
            float gain = g;
            long now = blockStart + f;
            if (now >= stopAt)
            {
                long into = now - stopAt;
                if (into >= Mixer.StopFadeFrames) { End(serial); break; }
                gain *= 1f - into / (float)Mixer.StopFadeFrames;
            }
            output[2 * f] += l * gain;
            output[2 * f + 1] += r * gain;
            pos += inc;
            if (pos >= len)
            {
                if (loop) { pos -= len; if (pos >= len) pos %= len; }
                else { End(serial); break; }
            }
        }
        _pos = pos;
        _gainNow = target;
        FlushDenormals();
    }

    void Skip(double by, int serial)
    {
        _pos += by;
        if (_pos < _length) return;
        if (Loop) _pos %= _length;
        else End(serial);
    }

    void End(int serial)
    {
        _ended = true;
        Volatile.Write(ref _endedSerial, serial);
    }

    /// <summary>Butterworth low-pass (two poles, Q = 0.707), recomputed only when the cutoff moves.</summary>
    void UpdateCoefficients(float cutoff)
    {
        cutoff = Math.Clamp(cutoff, 10f, Mixer.Rate * 0.45f);
        if (MathF.Abs(cutoff - _coefCutoff) < 0.5f) return;
        _coefCutoff = cutoff;
        float w = 2f * MathF.PI * cutoff / Mixer.Rate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * 0.70710678f);
        float a0 = 1f + alpha;
        _b0 = (1f - cos) * 0.5f / a0;
        _b1 = (1f - cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    void FlushDenormals()
    {
        const float tiny = 1e-15f;
        if (MathF.Abs(_y1L) < tiny) _y1L = 0f;
        if (MathF.Abs(_y2L) < tiny) _y2L = 0f;
        if (MathF.Abs(_y1R) < tiny) _y1R = 0f;
        if (MathF.Abs(_y2R) < tiny) _y2R = 0f;
    }
}
