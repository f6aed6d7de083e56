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
        string full = null, log = null;
        var stems = new List<(string name, string path)>();
        foreach (var a in args)
        {
            int eq = a.IndexOf('=');
            if (eq > 0 && a[..eq] == "markers") log = a[(eq + 1)..];
            else if (eq > 0) stems.Add((a[..eq], a[(eq + 1)..]));
            else full = a;
        }
        var clips = new Dictionary<string, int>();
        int ClipFrames(string name) => clips.TryGetValue(name, out int n) ? n : clips[name] = SoundDesign.Render(name).Length;
        var plays = log == null ? new List<Play>() : ReadPlays(log);
        if (full != null)
        {
            var x = MixMeter.ReadCapture(full);
            float peak = MixMeter.Peak(x);
            int pinned = x.Count(v => MathF.Abs(v) >= Mixer.Ceiling - 5e-4f);
            var (at, windows) = MixMeter.WindowsAt(x, Mixer.Ceiling - 5e-3f);
            var (step, stepAt) = MixMeter.LargestStep(x);
            Console.WriteLine(string.Create(ci, $"mix: {x.Length / (double)Mixer.Rate:0.0} s, peak {MixMeter.Db(peak):0.00} dBFS, true peak {MixMeter.Db(MixMeter.TruePeak(x)):0.00} dBTP, {pinned} samples at the ceiling, {at} of {windows} windows of 100 ms at the ceiling, {MixMeter.IntegratedLoudness(x):0.0} LUFS, largest step {step:0.000} at {stepAt / (double)Mixer.Rate:0.000} s, {MixMeter.LossThroughHighPass(x):0.0} dB lost through a 400 Hz high-pass"));
            if (plays.Count > 0)
            {
                // Each sound's loudest moment in the mix, over its own length from where it started.
                long offset = Offset(x, plays);
                var loudest = new SortedDictionary<string, (float peak, int count)>(StringComparer.Ordinal);
                foreach (var play in plays)
                {
                    int from = (int)(play.Frame + offset), len = (int)(ClipFrames(play.Name) / Math.Max(0.1, play.Pitch));
                    if (play.Name.StartsWith("music_", StringComparison.Ordinal)) len = Mixer.Rate;
                    if (from < 0 || from >= x.Length) continue;
                    float p = MixMeter.Peak(x.AsSpan(from, Math.Min(len, x.Length - from)));
                    var was = loudest.GetValueOrDefault(play.Name);
                    loudest[play.Name] = (MathF.Max(was.peak, p), was.count + 1);
                }
                foreach (var (name, (p, count)) in loudest)
                    Console.WriteLine(string.Create(ci, $"  {name,-24} {count,3} plays, loudest {MixMeter.Db(p),6:0.0} dBFS"));
            }
        }
        var heardStems = new Dictionary<string, float[]>();
        foreach (var (name, path) in stems)
        {
            heardStems[name] = MixMeter.ReadCapture(path, 0);
            var heard = heardStems[name];
            var alone = MixMeter.ReadCapture(path, 1);
            bool split = !heard.AsSpan().SequenceEqual(alone.AsSpan());
            string duck = split ? string.Create(ci, $", most ducked by the limiter {Duck(heard, alone):0.0} dB") : "";
            Console.WriteLine(string.Create(ci, $"{name}: {MixMeter.IntegratedLoudness(heard):0.0} LUFS, peak {MixMeter.Db(MixMeter.Peak(heard)):0.00} dBFS, {MixMeter.LossThroughHighPass(heard):0.0} dB lost through a 400 Hz high-pass") + duck);
        }
        if (plays.Count > 0 && heardStems.TryGetValue("voice", out var voice) && heardStems.TryGetValue("music", out var music))
        {
            // Each line against the music under it, over the line's own length, both as heard in the mix.
            // Each recording is its own run: its starts are read from its own log (NAME.log beside NAME.raw) when there is one.
            List<Play> PlaysOf(string stem)
            {
                var own = Path.ChangeExtension(stems.First(s => s.name == stem).path, ".log");
                return File.Exists(own) ? ReadPlays(own) : plays;
            }
            var voicePlays = PlaysOf("voice");
            var musicPlays = PlaysOf("music");
            long vo = Offset(voice, voicePlays.Where(p => IsVoice(p.Name))), mo = Offset(music, musicPlays.Where(p => p.Name.StartsWith("music_", StringComparison.Ordinal)));
            // The music run's frames for the same line: the n-th start of that line in its log.
            long MusicFrameOf(Play line, int nth) => musicPlays.Where(p => p.Name == line.Name).Skip(nth).Select(p => p.Frame).DefaultIfEmpty(line.Frame).First();
            var kv = MixMeter.KWeighted(voice);
            var km = MixMeter.KWeighted(music);
            var seen = new Dictionary<string, int>();
            foreach (var play in voicePlays.Where(p => p.Name.StartsWith("voice_", StringComparison.Ordinal)))
            {
                int nth = seen.GetValueOrDefault(play.Name);
                seen[play.Name] = nth + 1;
                int len = ClipFrames(play.Name);
                int v0 = (int)(play.Frame + vo), m0 = (int)(MusicFrameOf(play, nth) + mo);
                if (v0 < 0 || m0 < 0 || v0 + len > kv.Length || m0 + len > km.Length) continue;
                double lv = MixMeter.SpanLoudness(kv.AsSpan(v0, len)), lm = MixMeter.SpanLoudness(km.AsSpan(m0, len));
                Console.WriteLine(string.Create(ci, $"  {play.Name,-24} at {play.Frame / (double)Mixer.Rate,6:0.0} s: voice {lv,6:0.0} LUFS, music {lm,6:0.0} LUFS, {lv - lm,5:+0.0;-0.0} LU"));
            }
        }
        if (full == null && stems.Count == 0)
        {
            Console.WriteLine($"{"clip",-24} {"> 6 kHz",8} {"> 20 kHz",9} {"RMS",6} {"peak",6} {"HP 400",7} {"step",6}");
            foreach (var name in SoundDesign.Names.OrderBy(n => n, StringComparer.Ordinal))
            {
                var d = SoundDesign.Render(name);
                Console.WriteLine(string.Create(ci, $"{name,-24} {MixMeter.RmsDbAbove(d, 6000),8:0.0} {MixMeter.RmsDbAbove(d, 20000),9:0.0} {MixMeter.Db(MixMeter.Rms(d)),6:0.0} {MixMeter.Db(MixMeter.Peak(d)),6:0.0} {-MixMeter.LossThroughHighPass(d),7:0.0} {MixMeter.LargestStep(d).step,6:0.000}"));
            }
        }
        return 0;
    }

    sealed record Play(string Name, double Pitch, long Frame);

    static bool IsVoice(string name) => name.StartsWith("voice_", StringComparison.Ordinal);

    /// <summary>The probe's play lines of a run's output.</summary>
    static List<Play> ReadPlays(string path)
    {
        var list = new List<Play>();
        foreach (var line in File.ReadLines(path))
        {
            var w = line.Split(' ');
            if (w.Length == 5 && w[0] == "audio-probe" && w[1] == "play")
                list.Add(new Play(w[2], double.Parse(w[3], CultureInfo.InvariantCulture), long.Parse(w[4], CultureInfo.InvariantCulture)));
        }
        return list;
    }

    /// <summary>Recording frames less mixer frames: where the first sound is heard, less the frame of the first start.</summary>
    static long Offset(float[] x, IEnumerable<Play> plays)
    {
        int first = Array.FindIndex(x, v => MathF.Abs(v) > 1e-4f);
        var earliest = plays.OrderBy(p => p.Frame).FirstOrDefault();
        return first < 0 || earliest == null ? 0 : first - earliest.Frame;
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
