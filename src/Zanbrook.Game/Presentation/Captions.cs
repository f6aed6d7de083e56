using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// The announcer's words as text, from the clip that starts: a line shows while it speaks, a line that matters less
/// than the one showing is left out (as the mixer leaves it unheard), and the continue offer's seconds are said too.
/// </summary>
public static class Captions
{
    /// <summary>A very short line stays up long enough to be read.</summary>
    public const float ShortestLine = 0.8f;

    /// <summary>Each voice clip's words, as they were recorded.</summary>
    public static readonly IReadOnlyDictionary<string, string> Words = new Dictionary<string, string>
    {
        ["voice_game_start_1"] = "Go!", ["voice_game_start_2"] = "Let's go!",
        ["voice_score_level_1"] = "Nice!", ["voice_score_level_2"] = "Great!", ["voice_score_level_3"] = "Super!",
        ["voice_score_level_4"] = "Amazing!", ["voice_score_level_5"] = "Incredible!",
        ["voice_score_level_sp_1"] = "Fantastic!", ["voice_score_level_sp_2"] = "Unstoppable!", ["voice_score_level_sp_3"] = "Legendary!",
        ["voice_new_best_1"] = "New best!", ["voice_new_best_2"] = "New record!",
        ["voice_colour_round_1"] = "Colour!", ["voice_colour_round_2"] = "Shine!", ["voice_colour_round_3"] = "Glow!",
        ["voice_bonus"] = "Bonus!", ["voice_game_over_1"] = "Game over.", ["voice_game_over_2"] = "Game over!",
        ["voice_title"] = "Zanbrook!", ["voice_continue"] = "Continue!", ["voice_revive"] = "Back in!",
    };

    static string _line { get => GameState.Current.captionLine; set => GameState.Current.captionLine = value; }
    static float _until { get => GameState.Current.captionUntil; set => GameState.Current.captionUntil = value; }
    static int _priority { get => GameState.Current.captionPriority; set => GameState.Current.captionPriority = value; }

    /// <summary>What the caption shows now, or null: nothing is said, or captions are off.</summary>
    public static string Current => Access.captions && Time.unscaledTime < _until ? _line : null;

    /// <summary>A clip starts on the voice group at <paramref name="pitch"/>.</summary>
    public static void Spoken(AudioClip clip, float pitch)
    {
        if (clip == null || !Words.TryGetValue(clip.name, out var words)) return;
        int priority = SoundBank.LinePriority(clip.name);
        float now = Time.unscaledTime;
        if (now < _until && priority < _priority) return;
        Show(words, priority, MathF.Max(ShortestLine, clip.length / MathF.Max(MathF.Abs(pitch), 0.01f)));
    }

    /// <summary>The continue offer's count: its seconds in words for the second they stand.</summary>
    public static void SecondsLeft(int seconds)
    {
        if (seconds <= 0) return;
        float now = Time.unscaledTime;
        // An announcer's line keeps its place; the count comes back with the next second.
        if (now < _until && _priority > 0) return;
        Show(seconds == 1 ? "1 second left" : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds left", 0, 1f);
    }

    static void Show(string words, int priority, float seconds)
    {
        _line = words;
        _priority = priority;
        _until = Time.unscaledTime + seconds;
    }
}

/// <summary>Shows <see cref="Captions.Current"/> on its text, and hides its node while there is none.</summary>
public sealed class CaptionView : Component, IReportsMotion
{
    public GameObject line;
    public UIText text;

    protected override void Update()
    {
        var now = Captions.Current;
        bool show = now != null;
        if (line != null && line.activeSelf != show) line.SetActive(show);
        if (show && text != null && text.text != now) { text.text = now; Motion.InterfaceChanged(); }
    }
}
