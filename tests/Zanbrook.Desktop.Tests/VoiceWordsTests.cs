using System.Diagnostics;
using System.Text;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Whether a listener can tell the announcer's lines apart. An offline speech recogniser (pocketsphinx, with its US
/// English model) stands in for the listener: it hears each line as the game plays it and picks which of the
/// game's lines it was.
/// </summary>
public sealed class VoiceWordsTests
{
    const string Recogniser = "pocketsphinx_continuous";
    const string Model = "/usr/share/pocketsphinx/model/en-us/en-us";

    // The words of each line, as the recogniser should write them.
    static readonly (string clip, string words)[] Lines =
    {
        ("voice_game_start_1", "go"), ("voice_game_start_2", "let's go"),
        ("voice_score_level_1", "nice"), ("voice_score_level_2", "great"), ("voice_score_level_3", "super"),
        ("voice_score_level_4", "amazing"), ("voice_score_level_5", "incredible"),
        ("voice_score_level_sp_1", "fantastic"), ("voice_score_level_sp_2", "unstoppable"), ("voice_score_level_sp_3", "legendary"),
        ("voice_new_best_1", "new best"), ("voice_new_best_2", "new record"),
        ("voice_colour_round_1", "colour"), ("voice_colour_round_2", "shine"), ("voice_colour_round_3", "glow"),
        ("voice_bonus", "bonus"), ("voice_game_over_1", "game over"), ("voice_game_over_2", "game over"),
        ("voice_title", "zanbrook"), ("voice_continue", "continue"), ("voice_revive", "back in"),
    };

    // How each word is said (the recogniser's own phones); the game's name is in no dictionary.
    const string Pronunciations = @"go G OW
let's L EH T S
nice N AY S
great G R EY T
super S UW P ER
amazing AH M EY Z IH NG
incredible IH N K R EH D AH B AH L
fantastic F AE N T AE S T IH K
unstoppable AH N S T AA P AH B AH L
legendary L EH JH AH N D EH R IY
new N UW
best B EH S T
record R AH K AO R D
record(2) R EH K ER D
colour K AH L ER
shine SH AY N
glow G L OW
bonus B OW N AH S
game G EY M
over OW V ER
zanbrook Z AE N B R UH K
continue K AH N T IH N Y UW
back B AE K
in IH N
";

    [SkippableFact]
    public void EveryLineIsHeardAsItsOwnWords()
    {
        Skip.If(!OperatingSystem.IsLinux() || CaptureTools.OnPath(Recogniser) == null || !Directory.Exists(Model),
            "pocketsphinx and pocketsphinx-en-us are not installed");
        // Every voice clip of the game has its words here, and nothing else is listed.
        Assert.Equal(SoundDesign.Names.Where(n => n.StartsWith("voice_", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal),
            Lines.Select(l => l.clip).OrderBy(n => n, StringComparer.Ordinal));

        string dir = Path.Combine(Path.GetTempPath(), "zanbrook-words-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string grammar = Path.Combine(dir, "lines.gram"), dict = Path.Combine(dir, "lines.dict");
            var choices = Lines.Select(l => l.words).Distinct().ToList();
            File.WriteAllText(grammar, "#JSGF V1.0;\ngrammar lines;\npublic <line> = " + string.Join(" | ", choices) + ";\n");
            File.WriteAllText(dict, Pronunciations);

            var misses = new List<string>();
            foreach (var (clip, words) in Lines)
            {
                string wav = Path.Combine(dir, clip + ".wav");
                WriteSpeechWav(wav, ToSpeechRate(SoundDesign.Render(clip)));
                string heard = Recognise(wav, grammar, dict);
                if (heard != words) misses.Add($"{clip} ('{words}') heard as '{heard}'");
            }
            // One slip of the listener is allowed; more and the lines are not clear enough.
            Assert.True(misses.Count <= 1, $"{Lines.Length - misses.Count} of {Lines.Length} lines heard right:\n" + string.Join("\n", misses));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static string Recognise(string wav, string grammar, string dict)
    {
        var start = new ProcessStartInfo(Recogniser)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-infile", wav, "-hmm", Model, "-jsgf", grammar, "-dict", dict, "-logfn", "/dev/null" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the recogniser did not finish");
        Assert.True(p.ExitCode == 0, $"the recogniser failed ({p.ExitCode}): {errors.Result}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : lines[^1];
    }

    /// <summary>48 kHz to the recogniser's 16 kHz: a windowed-sinc low-pass at 7 kHz, then every third sample.</summary>
    static short[] ToSpeechRate(float[] x)
    {
        const int Half = 48;
        var taps = new double[2 * Half + 1];
        double cut = 7000.0 / 48000, sum = 0;
        for (int j = -Half; j <= Half; j++)
        {
            double sinc = j == 0 ? 2 * cut : Math.Sin(2 * Math.PI * cut * j) / (Math.PI * j);
            double win = 0.5 + 0.5 * Math.Cos(Math.PI * j / (Half + 1));
            sum += taps[j + Half] = sinc * win;
        }
        var y = new short[x.Length / 3];
        for (int i = 0; i < y.Length; i++)
        {
            double acc = 0;
            for (int j = -Half; j <= Half; j++)
            {
                int at = 3 * i + j;
                if (at >= 0 && at < x.Length) acc += x[at] * taps[j + Half];
            }
            y[i] = (short)Math.Clamp(Math.Round(acc / sum * 32767), -32768, 32767);
        }
        return y;
    }

    static void WriteSpeechWav(string path, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(16000); w.Write(32000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }
}
