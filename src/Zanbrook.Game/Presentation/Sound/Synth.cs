using System.Runtime.CompilerServices;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation.Sound;

/// <summary>How one pitched note sounds. Times in seconds; the note's own pitch and length are given when it is played.</summary>
internal sealed record Instrument
{
    public float[] Wave { get; init; } = Dsp.Sine;
    public double Attack { get; init; } = 0.005;
    /// <summary>Time constant of the fall from the peak to the sustain level.</summary>
    public double Decay { get; init; } = 0.2;
    public float Sustain { get; init; }
    public double Release { get; init; } = 0.05;

    /// <summary>Frequency modulation: a sine modulator at this ratio of the pitch, its index (below 2π) falling with FmDecay.</summary>
    public float FmRatio { get; init; } = 1f;
    public float FmIndex { get; init; }
    public double FmDecay { get; init; } = 0.2;

    /// <summary>The note starts at this ratio of its pitch and settles on it with DropTime as time constant (below 1: a rise).</summary>
    public float Drop { get; init; } = 1f;
    public double DropTime { get; init; } = 0.01;

    /// <summary>A smooth glide over GlideTime to this ratio of the pitch.</summary>
    public double Glide { get; init; } = 1.0;
    public double GlideTime { get; init; } = 0.5;

    public float VibratoHz { get; init; } = 5.5f;
    public float VibratoCents { get; init; }
    /// <summary>Time for the vibrato to grow to its full depth.</summary>
    public double VibratoDelay { get; init; } = 0.1;

    /// <summary>A second oscillator this many cents above the first, for width.</summary>
    public float DetuneCents { get; init; }
    /// <summary>Level of a sine an octave below.</summary>
    public float Sub { get; init; }

    /// <summary>Low-pass cutoff in hertz, plus KeyTrack times the pitch; 0 leaves the note unfiltered.</summary>
    public float Cutoff { get; init; }
    public float KeyTrack { get; init; }
    public float Resonance { get; init; } = 0.7f;

    /// <summary>Repeats of the whole note, each Echo times quieter, EchoDelay apart.</summary>
    public int Echoes { get; init; }
    public double EchoDelay { get; init; } = 0.25;
    public float Echo { get; init; } = 0.35f;
}

/// <summary>A burst of filtered noise whose cutoff moves from From through Peak (at PeakAt of its length) to To.</summary>
internal sealed record NoiseShape
{
    public FilterMode Mode { get; init; } = FilterMode.Band;
    public float From { get; init; } = 1000f;
    public float Peak { get; init; } = 1000f;
    public float To { get; init; } = 1000f;
    public float PeakAt { get; init; } = 0.5f;
    public float Q { get; init; } = 0.7f;
    public double Attack { get; init; } = 0.005;
    public double Decay { get; init; } = 1.0;
    public double Release { get; init; } = 0.05;
}

/// <summary>
/// Where notes are mixed: a clip of fixed length whose overhang is dropped, or a ring whose
/// overhang wraps around to the start so that a loop carries its own tails.
/// </summary>
internal sealed class Bus
{
    public readonly float[] data;
    public readonly bool ring;

    public Bus(int length, bool ring)
    {
        data = new float[length];
        this.ring = ring;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(float[] src, int count, int at, float gain)
    {
        int n = data.Length;
        if (!ring)
        {
            int from = Math.Max(0, -at), to = Math.Min(count, n - at);
            for (int i = from; i < to; i++) data[at + i] += src[i] * gain;
            return;
        }
        int pos = ((at % n) + n) % n, done = 0;
        while (done < count)
        {
            int run = Math.Min(count - done, n - pos);
            for (int i = 0; i < run; i++) data[pos + i] += src[done + i] * gain;
            done += run;
            pos = 0;
        }
    }
}

/// <summary>
/// One render: its bus, its own noise generator and scratch space. Nothing is shared between
/// renders, so clips may be rendered on several threads at once.
/// </summary>
internal sealed class Synth
{
    public readonly Bus bus;
    Pcg32 _noise;
    float[] _scratch = new float[4096];

    public Synth(Bus bus, ulong seed)
    {
        this.bus = bus;
        _noise = new Pcg32(seed);
    }

    /// <summary>Starts the noise over from a seed, so that a hit sounds the same wherever it is rendered from.</summary>
    public void Reseed(ulong seed) => _noise = new Pcg32(seed);

    float[] Scratch(int n)
    {
        if (_scratch.Length < n) _scratch = new float[Math.Max(n, _scratch.Length * 2)];
        return _scratch;
    }

    public void Tone(double at, Instrument ins, float hz, double hold, float gain) =>
        ToneAt(Dsp.Samples(at), ins, hz, Dsp.Samples(hold), gain);

    /// <summary>A note of <paramref name="holdSamples"/> plus the instrument's release, and its echoes.</summary>
    public void ToneAt(int at, Instrument ins, float hz, int holdSamples, float gain)
    {
        int n = holdSamples + Dsp.Samples(ins.Release);
        var buf = Scratch(n);
        RenderTone(buf, n, holdSamples, ins, hz);
        MixWithEchoes(buf, n, at, gain, ins);
    }

    void MixWithEchoes(float[] buf, int n, int at, float gain, Instrument ins)
    {
        bus.Mix(buf, n, at, gain);
        int delay = Dsp.Samples(ins.EchoDelay);
        for (int e = 1; e <= ins.Echoes; e++)
        {
            gain *= ins.Echo;
            bus.Mix(buf, n, at + e * delay, gain);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RenderTone(float[] buf, int n, int holdN, Instrument ins, float hz)
    {
        Oscillate(buf, n, ins, hz);
        if (ins.Cutoff > 0)
        {
            var svf = new Svf();
            svf.Set(ins.Cutoff + ins.KeyTrack * hz, ins.Resonance);
            for (int i = 0; i < n; i++) buf[i] = svf.Process(buf[i], FilterMode.Low);
        }
        Envelope.Apply(buf, n, ins.Attack, ins.Decay, ins.Sustain, holdN);
    }

    /// <summary>The raw oscillators, phases as 32-bit fractions of a cycle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Oscillate(float[] buf, int n, Instrument ins, float hz)
    {
        var wave = ins.Wave;
        uint step0 = Dsp.PhaseStep(hz);
        bool modulated = ins.Drop != 1f || ins.Glide != 1.0 || ins.VibratoCents != 0;
        bool fm = ins.FmIndex > 0, detuned = ins.DetuneCents != 0, sub = ins.Sub != 0;

        if (!modulated && !fm && !detuned && !sub)
        {
            // The common case of music: one plain oscillator.
            uint p = 0;
            for (int i = 0; i < n; i++) { buf[i] = Dsp.Lookup(wave, p); p += step0; }
            return;
        }
        if (!modulated && !fm && !sub)
        {
            // Pads: two oscillators a few cents apart.
            uint p = 0, q = 0, stepQ = Dsp.PhaseStep(hz * Math.Pow(2, ins.DetuneCents / 1200.0));
            for (int i = 0; i < n; i++)
            {
                buf[i] = 0.5f * (Dsp.Lookup(wave, p) + Dsp.Lookup(wave, q));
                p += step0;
                q += stepQ;
            }
            return;
        }

        double detune = detuned ? Math.Pow(2, ins.DetuneCents / 1200.0) : 1;
        float subLevel = ins.Sub;
        // The note's highest pitch, at the top of its drop, glide and vibrato: its sidebands must stay in the band.
        double top = hz * Math.Max(1, ins.Drop) * Math.Max(1, ins.Glide) * (1 + ins.VibratoCents * 0.000578) * detune;
        float fmIndex = (float)(Math.Min(ins.FmIndex, Dsp.FmIndexLimit(top, ins.FmRatio)) / (2 * Math.PI)), fmK = Dsp.DecayFactor(ins.FmDecay);
        double fmRatio = ins.FmRatio;

        double lnDrop = Math.Log(ins.Drop), dropX = 1;
        float dropK = Dsp.DecayFactor(ins.DropTime);
        double lnGlide = Math.Log(ins.Glide);
        float glideInv = 1f / Math.Max(1, Dsp.Samples(ins.GlideTime));
        // Cents to a ratio near 1: 2^(c/1200) ≈ 1 + c·ln2/1200.
        float vibDepth = ins.VibratoCents * 0.000577623f;
        uint vibStep = Dsp.PhaseStep(ins.VibratoHz);
        float vibGrowInv = 1f / Math.Max(1, Dsp.Samples(ins.VibratoDelay));

        uint pc = 0, pc2 = 0, pm = 0, psub = 0, pv = 0;
        uint step = step0, step2 = Dsp.PhaseStep(hz * detune), stepM = Dsp.PhaseStep(hz * fmRatio), stepS = step0 / 2;
        for (int i = 0; i < n; i++)
        {
            if (modulated)
            {
                double mul = 1;
                if (lnDrop != 0) { mul = Math.Exp(lnDrop * dropX); dropX *= dropK; }
                if (lnGlide != 0) mul *= Math.Exp(lnGlide * Dsp.Smooth(i * glideInv));
                if (vibDepth != 0)
                {
                    mul *= 1 + vibDepth * Math.Min(1f, i * vibGrowInv) * Dsp.Lookup(Dsp.Sine, pv);
                    pv += vibStep;
                }
                double h = hz * mul;
                step = Dsp.PhaseStep(h);
                step2 = Dsp.PhaseStep(h * detune);
                stepM = Dsp.PhaseStep(h * fmRatio);
                stepS = step / 2;
            }

            uint mod = 0;
            if (fm)
            {
                mod = Dsp.PhaseOffset(fmIndex * Dsp.Lookup(Dsp.Sine, pm));
                fmIndex *= fmK;
                pm += stepM;
            }
            float s = Dsp.Lookup(wave, pc + mod);
            pc += step;
            if (detuned)
            {
                s = 0.5f * (s + Dsp.Lookup(wave, pc2 + mod));
                pc2 += step2;
            }
            if (sub)
            {
                s += subLevel * Dsp.Lookup(Dsp.Sine, psub);
                psub += stepS;
            }
            buf[i] = s;
        }
    }

    public void Noise(double at, double length, float gain, NoiseShape shape) =>
        NoiseAt(Dsp.Samples(at), Dsp.Samples(length), gain, shape);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void NoiseAt(int at, int n, float gain, NoiseShape sh)
    {
        var buf = Scratch(n);
        var svf = new Svf();
        float lnFrom = MathF.Log(sh.From), lnPeak = MathF.Log(sh.Peak), lnTo = MathF.Log(sh.To);
        float peakAt = Math.Clamp(sh.PeakAt, 0.001f, 0.999f);
        bool still = sh.From == sh.Peak && sh.Peak == sh.To;
        if (still) svf.Set(sh.From, sh.Q);
        for (int i = 0; i < n; i++)
        {
            // Moving the cutoff every 16 samples is smooth enough and keeps tan() out of the inner loop.
            if (!still && (i & 15) == 0)
            {
                float x = i / (float)n;
                float ln = x < peakAt
                    ? lnFrom + (lnPeak - lnFrom) * Dsp.Smooth(x / peakAt)
                    : lnPeak + (lnTo - lnPeak) * Dsp.Smooth((x - peakAt) / (1 - peakAt));
                svf.Set(MathF.Exp(ln), sh.Q);
            }
            float white = _noise.value * 2f - 1f;
            buf[i] = svf.Process(white, sh.Mode);
        }
        Envelope.Apply(buf, n, sh.Attack, sh.Decay, 0f, n - Dsp.Samples(sh.Release));
        bus.Mix(buf, n, at, gain);
    }
}
