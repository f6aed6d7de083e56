using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Sound;

/// <summary>
/// For the listening test: tones that a recording tells apart at a glance, and markers that say, in the mixer's
/// frames, when each sound started and when the audio state, the pause and the muffling changed.
/// </summary>
public static class AudioProbe
{
    /// <summary>
    /// Set to 1 in the environment to play the probe tones instead of the game's sounds and print the markers; set to
    /// "markers" to print the markers over the game's own sounds.
    /// </summary>
    public const string Variable = "ZANBROOK_AUDIO_PROBE";
    public const float TitleHz = 220f, GameHz = 330f, BeepHz = 1000f;
    public const float BeepSeconds = 0.045f;
    public const string Prefix = "audio-probe ";

    /// <summary>
    /// Set to music, sfx or voice to hear that group alone, for measuring the mix: the left side as it is heard in
    /// the whole mix, the right side as it was before the limiter (see <see cref="Mixer.SoloGroup"/>).
    /// </summary>
    public const string SoloVariable = "ZANBROOK_AUDIO_SOLO";

    public static int SoloGroup => Environment.GetEnvironmentVariable(SoloVariable)?.ToLowerInvariant() switch
    {
        "music" => MixerBackend.MusicGroup,
        "sfx" => MixerBackend.EffectsGroup,
        "voice" => MixerBackend.VoiceGroup,
        _ => -1,
    };

    public static bool TonesRequested => Environment.GetEnvironmentVariable(Variable) == "1";
    public static bool MarkersRequested => TonesRequested || Environment.GetEnvironmentVariable(Variable) == "markers";

    /// <summary>
    /// The title track is a bright saw at 220 Hz, the game track one at 330 Hz (neither is a harmonic of the other),
    /// each a one-second loop of whole cycles; every effect and voice is the same 1 kHz beep.
    /// </summary>
    public static float[] Render(string name) => name switch
    {
        "music_title" => Saw(TitleHz, Mixer.Rate, 0.4f),
        "music_game" => Saw(GameHz, Mixer.Rate, 0.4f),
        _ => Beep(),
    };

    static float[] Saw(float hz, int samples, float peak)
    {
        var d = new float[samples];
        int harmonics = (int)(16000f / hz);
        for (int k = 1; k <= harmonics; k++)
        {
            double w = 2 * Math.PI * hz * k / Mixer.Rate;
            float a = 1f / k;
            for (int i = 0; i < samples; i++) d[i] += a * (float)Math.Sin(w * i);
        }
        float max = 0;
        foreach (var v in d) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < samples; i++) d[i] *= peak / max;
        return d;
    }

    static float[] Beep()
    {
        int n = (int)(BeepSeconds * Mixer.Rate), edge = Mixer.Rate * 4 / 1000;
        var d = new float[n];
        for (int i = 0; i < n; i++)
        {
            float env = 1f;
            if (i < edge) env = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / edge);
            else if (i >= n - edge) env = 0.5f - 0.5f * MathF.Cos(MathF.PI * (n - 1 - i) / edge);
            d[i] = 0.5f * env * (float)Math.Sin(2 * Math.PI * BeepHz * i / Mixer.Rate);
        }
        return d;
    }
}

/// <summary>Prints a marker line for every sound started and for every change of what shapes the sound.</summary>
public sealed class ProbeLog : IAudioObserver
{
    readonly TextWriter _out;
    float _listener = float.NaN, _musicDb = float.NaN;
    int _pause = -1, _lowPass = -1, _tracks = -1, _slow = -1;

    readonly WindowView _game;

    public ProbeLog(TextWriter output, WindowView game) { _out = output; _game = game; }

    public void Played(AudioSource source, long frame) =>
        Write(string.Create(CultureInfo.InvariantCulture, $"play {source.clip?.name} {source.pitch:0.000} {frame}"));

    public void Frame(long frame)
    {
        if (AudioListener.volume != _listener)
        {
            _listener = AudioListener.volume;
            Write(string.Create(CultureInfo.InvariantCulture, $"listener {_listener:0.000} {frame}"));
        }
        var gc = _game;
        if (!gc.HasGame) return;
        float db = 0f;
        gc.MusicGroup?.audioMixer?.GetFloat(MixerBackend.VolumeParameter, out db);
        if (db != _musicDb)
        {
            _musicDb = db;
            Write(string.Create(CultureInfo.InvariantCulture, $"music-db {db:0.0} {frame}"));
        }
        int pause = gc.Paused ? 1 : 0;
        if (pause != _pause)
        {
            _pause = pause;
            Write(string.Create(CultureInfo.InvariantCulture, $"pause {(pause == 1 ? "on" : "off")} {frame}"));
        }
        // Which track is heard: 0 the title alone, 1 both (a cross-fade), 2 the game track alone at full.
        var title = gc.TitleMusic;
        var game = gc.GameMusic;
        if (title != null && game != null)
        {
            int tracks = title.enabled && !game.enabled ? 0 : !title.enabled && game.enabled && game.volume >= 0.99f ? 2 : 1;
            if (tracks != _tracks)
            {
                _tracks = tracks;
                Write(string.Create(CultureInfo.InvariantCulture, $"tracks {tracks} {frame}"));
            }
        }
        // The pause's slow motion at either end of its ramp: 1 at its slowest, 0 at full speed.
        int slow = Time.timeScale <= 0.0101f ? 1 : Time.timeScale >= 1f ? 0 : _slow;
        if (slow != _slow)
        {
            _slow = slow;
            Write(string.Create(CultureInfo.InvariantCulture, $"slowest {(slow == 1 ? "on" : "off")} {frame}"));
        }
        var filters = gc.LowPassFilters;
        int lp = filters.Length > 0 && filters[0] != null && filters[0].enabled ? 1 : 0;
        if (lp != _lowPass)
        {
            _lowPass = lp;
            Write(string.Create(CultureInfo.InvariantCulture, $"lowpass {(lp == 1 ? "on" : "off")} {frame}"));
        }
    }

    void Write(string line)
    {
        _out.WriteLine(AudioProbe.Prefix + line);
        _out.Flush();
    }
}
