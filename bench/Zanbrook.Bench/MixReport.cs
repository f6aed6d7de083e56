using System.Globalization;
using Zanbrook.Desktop;
using Zanbrook.Desktop.Sound;
using Zanbrook.Game;

namespace Zanbrook.Bench;

/// <summary>
/// Figures of a recorded session: the whole mix's peak, how much of it sat at the limiter's ceiling and its
/// loudness; each group's loudness from its solo recording (ZANBROOK_AUDIO_SOLO, the group as heard in the mix);
/// and every effect's energy above 6 kHz, straight from the synthesiser.
/// </summary>
static class MixReport
{
    public static int Run(string[] args)
    {
        var ci = CultureInfo.InvariantCulture;
        string full = null;
        var stems = new List<(string name, string path)>();
        foreach (var a in args)
        {
            int eq = a.IndexOf('=');
            if (eq > 0) stems.Add((a[..eq], a[(eq + 1)..]));
            else full = a;
        }
        if (full != null)
        {
            var x = MixMeter.ReadCapture(full);
            float peak = MixMeter.Peak(x);
            int pinned = x.Count(v => MathF.Abs(v) >= Mixer.Ceiling - 5e-4f);
            var (at, windows) = MixMeter.WindowsAt(x, Mixer.Ceiling - 5e-3f);
            Console.WriteLine(string.Create(ci, $"mix: {x.Length / (double)Mixer.Rate:0.0} s, peak {MixMeter.Db(peak):0.00} dBFS, {pinned} samples at the ceiling, {at} of {windows} windows of 100 ms at the ceiling, {MixMeter.IntegratedLoudness(x):0.0} LUFS"));
        }
        foreach (var (name, path) in stems)
        {
            var heard = MixMeter.ReadCapture(path, 0);
            var alone = MixMeter.ReadCapture(path, 1);
            bool split = !heard.AsSpan().SequenceEqual(alone.AsSpan());
            string duck = split ? string.Create(ci, $", most ducked by the limiter {Duck(heard, alone):0.0} dB") : "";
            Console.WriteLine(string.Create(ci, $"{name}: {MixMeter.IntegratedLoudness(heard):0.0} LUFS, peak {MixMeter.Db(MixMeter.Peak(heard)):0.00} dBFS") + duck);
        }
        if (full == null && stems.Count == 0)
        {
            foreach (var name in SoundDesign.Names.Where(n => !n.StartsWith("voice_") && !n.StartsWith("music_")).OrderBy(n => n))
            {
                var d = SoundDesign.Render(name);
                Console.WriteLine(string.Create(ci, $"{name,-16} above 6 kHz {MixMeter.RmsDbAbove(d, 6000),7:0.0} dB, RMS {MixMeter.Db(MixMeter.Rms(d)),6:0.0} dB, peak {MixMeter.Db(MixMeter.Peak(d)),6:0.0} dB"));
            }
        }
        return 0;
    }

    /// <summary>The largest drop, over 50 ms windows, of what is heard against what was played.</summary>
    public static double Duck(float[] heard, float[] alone)
    {
        int size = Mixer.Rate / 20;
        double worst = 0;
        for (int from = 0; from + size <= heard.Length; from += size)
        {
            double a = MixMeter.Rms(alone.AsSpan(from, size));
            if (a < 1e-3) continue;
            worst = Math.Min(worst, MixMeter.Db(MixMeter.Rms(heard.AsSpan(from, size)) / a));
        }
        return worst;
    }
}
