namespace Zanbrook.Desktop.Sound;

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
    /// <summary>A loop whose first sample is not silence fades in over this many frames (2 ms) when it starts from its top.</summary>
    public const int StartFadeFrames = Rate / 500;

    public readonly MixerVoice[] Voices;
    volatile float _master = 1f;
    float _masterNow = 1f;
    long _frames;

    /// <summary>
    /// The highest level the mixer hands to the device (−1.5 dBFS): low enough that the wave between the samples,
    /// as a speaker's converter rebuilds it, stays under −1 dBFS too.
    /// </summary>
    public const float Ceiling = 0.84f;
    /// <summary>
    /// How far ahead the limiter looks (3 ms): what the voices play is heard this many frames after it is mixed, so
    /// that the level can glide down before a peak instead of jumping at it.
    /// </summary>
    public const int LookAheadFrames = Rate * 3 / 1000;
    /// <summary>The limiter's recovery, as a time constant in seconds: slow enough not to pump.</summary>
    public const float ReleaseSeconds = 0.15f;
    const int Window = LookAheadFrames + 1;
    static readonly float Release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Rate));

    // Limiter state, device thread only. The gain for a frame is the lowest any frame in the window needs, held and
    // released smoothly, then averaged over the window: every frame in the average is at or under what the loudest
    // frame ahead needs, so the output never passes the ceiling and the gain never steps.
    readonly float[] _delay = new float[LookAheadFrames * 2];
    readonly float[] _stemDelay = new float[LookAheadFrames * 2];
    readonly float[] _minValue = new float[Window];
    readonly long[] _minAt = new long[Window];
    int _minHead, _minCount;
    readonly float[] _box = new float[Window];
    int _boxAt;
    double _boxSum = Window;
    float _hold = 1f, _gain = 1f, _lowestGain = 1f;
    int _delayAt;
    long _inputFrame;
    float[] _stem = Array.Empty<float>();

    public Mixer(int voiceCount)
    {
        Voices = new MixerVoice[voiceCount];
        for (int i = 0; i < voiceCount; i++) Voices[i] = new MixerVoice(i);
        Array.Fill(_box, 1f);
    }

    /// <summary>The listener's volume, 0..1, over everything; changes glide over one block.</summary>
    public float MasterVolume { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }

    /// <summary>Frames handed to the device so far: the mixer's own clock.</summary>
    public long FramesMixed => Volatile.Read(ref _frames);

    public double SecondsMixed => FramesMixed / (double)Rate;

    /// <summary>
    /// For measuring the mix: when set to a group (<see cref="MixerVoice.Group"/>), the device gets that group alone,
    /// on the left as it is heard in the whole mix (after the limiter, which still listens to everything) and on the
    /// right as it is before the limiter. −1: the whole mix, as played.
    /// </summary>
    public int SoloGroup { get; set; } = -1;

    /// <summary>While any voice of <see cref="KeyGroup"/> sounds, the voices of <see cref="DuckedGroup"/> are turned down to <see cref="DuckGain"/>; −1: no ducking.</summary>
    public int DuckedGroup { get; set; } = -1;
    public int KeyGroup { get; set; } = -1;
    public float DuckGain { get; set; } = 1f;
    /// <summary>How fast the ducked group goes down when the key group starts, and comes back after it (time constants in seconds).</summary>
    public const float DuckAttackSeconds = 0.01f, DuckReleaseSeconds = 0.35f;
    float _duck = 1f;
    bool _keySounded;

    /// <summary>The lowest gain the limiter applied since the last call (1: it did nothing); resets it.</summary>
    public float TakeLowestGain()
    {
        float g = Volatile.Read(ref _lowestGain);
        Volatile.Write(ref _lowestGain, 1f);
        return g;
    }

    /// <summary>Device thread: fills <paramref name="stereo"/> (two floats a frame) with the next block.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / Channels;
        if (frames == 0) return;
        long start = _frames;
        int solo = SoloGroup;
        Span<float> stem = default;
        if (solo >= 0)
        {
            if (_stem.Length < stereo.Length) _stem = new float[stereo.Length];
            stem = _stem.AsSpan(0, stereo.Length);
            stem.Clear();
        }
        // The ducked group follows whether the key group sounded in the block before: a block (10 ms) late, well
        // inside the duck's own attack.
        float duckFrom = _duck, duckTarget = _keySounded ? DuckGain : 1f;
        float duckRate = 1f - MathF.Exp(-frames / ((_keySounded ? DuckAttackSeconds : DuckReleaseSeconds) * Rate));
        float duckTo = _duck = duckFrom + (duckTarget - duckFrom) * duckRate;
        int ducked = DuckedGroup, key = KeyGroup;
        bool keySounded = false;
        // The voices run ahead of the device by the look-ahead, so a start named for a mixer frame is heard on it.
        var voices = Voices;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            int group = v.Group;
            bool duck = group == ducked && ducked >= 0;
            bool sounded = v.Mix(solo >= 0 && group == solo ? stem : stereo, frames, start + LookAheadFrames,
                duck ? duckFrom : 1f, duck ? duckTo : 1f);
            if (sounded && group == key && key >= 0) keySounded = true;
        }
        _keySounded = keySounded;
        if (solo >= 0)
            for (int i = 0; i < stereo.Length; i++) stereo[i] += stem[i];

        float from = _masterNow, to = _master;
        float step = (to - from) / frames;
        float g = from, lowest = 1f;
        for (int f = 0; f < frames; f++)
        {
            g += step;
            int k = f * 2;
            float l = stereo[k] * g, r = stereo[k + 1] * g;
            float gain = Limit(MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            if (gain < lowest) lowest = gain;
            int d = _delayAt * 2;
            float dl = _delay[d], dr = _delay[d + 1];
            _delay[d] = l; _delay[d + 1] = r;
            if (solo >= 0)
            {
                float sl = _stemDelay[d], sr = _stemDelay[d + 1];
                _stemDelay[d] = stem[k] * g; _stemDelay[d + 1] = stem[k + 1] * g;
                stereo[k] = 0.5f * (sl + sr) * gain;
                stereo[k + 1] = 0.5f * (sl + sr);
            }
            else
            {
                stereo[k] = dl * gain;
                stereo[k + 1] = dr * gain;
            }
            if (++_delayAt == LookAheadFrames) _delayAt = 0;
        }
        _masterNow = to;
        if (lowest < Volatile.Read(ref _lowestGain)) Volatile.Write(ref _lowestGain, lowest);
        Volatile.Write(ref _frames, start + frames);
    }

    /// <summary>One frame into the limiter at its peak level; the gain for the frame leaving the delay.</summary>
    float Limit(float peak)
    {
        float need = peak > Ceiling ? Ceiling / peak : 1f;
        long n = _inputFrame++;
        // The lowest need over the window: a queue of rising values, the oldest first.
        while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % Window] >= need) _minCount--;
        int back = (_minHead + _minCount) % Window;
        _minValue[back] = need; _minAt[back] = n; _minCount++;
        if (_minAt[_minHead] <= n - Window) { _minHead = (_minHead + 1) % Window; _minCount--; }
        float low = _minValue[_minHead];
        _hold = low < _hold ? low : _hold + (low - _hold) * Release;
        _boxSum += _hold - _box[_boxAt];
        _box[_boxAt] = _hold;
        if (++_boxAt == Window) _boxAt = 0;
        // Rounding in the running sum must never let a peak through.
        _gain = MathF.Min((float)(_boxSum / Window), 1f);
        return _gain;
    }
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
    /// <summary>Which group of the game the sound belongs to (music, effects, voices), for measuring; −1 none.</summary>
    public volatile int Group = -1;

    // Handed over by Start, published by the serial.
    float[]? _nextData;
    int _nextChannels;
    double _nextStep;
    long _nextStartAt;
    int _serial;
    long _stopAt = long.MaxValue;

    // Device thread.
    int _seen;
    float[]? _data;
    int _channels, _length;
    double _step, _pos;
    long _startAt;
    long _stopRead = long.MaxValue, _stopFrom = long.MaxValue;
    float _gainNow;
    bool _ended, _fresh;
    int _startRamp;
    float _b0, _b1, _b2, _a1, _a2, _coefCutoff = -1f;
    float _x1L, _x2L, _y1L, _y2L, _x1R, _x2R, _y1R, _y2R;
    int _endedSerial;

    internal MixerVoice(int index) { Index = index; }

    /// <summary>
    /// Main thread: plays <paramref name="samples"/> (mono or interleaved stereo) from their start, at mixer frame
    /// <paramref name="atFrame"/>, or with the next block when that is <see cref="Now"/> or already past.
    /// </summary>
    public void Start(float[]? samples, int channels, int sampleRate, long atFrame = Now)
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

    /// <summary>Mixes one block into <paramref name="output"/>, its level times a factor gliding from <paramref name="scaleFrom"/> to <paramref name="scaleTo"/>; true when it was heard in it.</summary>
    internal bool Mix(Span<float> output, int frames, long blockStart, float scaleFrom = 1f, float scaleTo = 1f)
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
            // A loop carries the tails of its last bar into its first samples: started from the top, it would click.
            _startRamp = Loop && _length > 0 && MathF.Abs(_data![0]) + MathF.Abs(_data[_channels - 1]) > 1e-4f ? Mixer.StartFadeFrames : 0;
            if (_length == 0) End(serial);
        }
        if (_ended) return false;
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
        if (_startAt >= blockEnd) { if (stopAt <= _startAt) End(serial); return false; }
        int first = _startAt > blockStart ? (int)(_startAt - blockStart) : 0;
        if (stopAt <= blockStart + first - Mixer.StopFadeFrames) { End(serial); return false; }

        bool paused = Paused;
        // Paused: one last block glides to silence, then the voice holds still.
        if (paused && _gainNow == 0f) return false;
        float target = paused ? 0f : Gain;
        // A sound starts at its level at once (its own attack shapes it); later changes glide over a block.
        if (_fresh && !paused) { _gainNow = target; _fresh = false; }
        double inc = _step * Pitch;
        if (_gainNow == 0f && target == 0f && stopAt >= blockEnd) { Skip((frames - first) * inc, serial); return false; }

        bool filtered = Filtered;
        if (filtered) UpdateCoefficients(Cutoff);
        var data = _data;
        // A voice never given samples has nothing to play.
        if (data == null) return false;
        int len = _length, ch = _channels;
        bool loop = Loop;
        int count = frames - first;
        float g = _gainNow, gStep = (target - _gainNow) / count;
        float scale = scaleFrom + (scaleTo - scaleFrom) * first / frames, scaleStep = (scaleTo - scaleFrom) / frames;
        int ramp = _startRamp;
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
            scale += scaleStep;
            float gain = g * scale;
            if (ramp > 0) gain *= 1f - ramp-- / (float)Mixer.StartFadeFrames;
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
        _startRamp = ramp;
        FlushDenormals();
        return target > 0f;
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
