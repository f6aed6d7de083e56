/*
 * Steps a headless game and compares Captions.Current with what the announcer should be saying.
 * Two tests start a real game, with captions on and off. One calls Captions directly with made-up
 * clips, so that lines overlap in a known order, and the last holds the caption table against the
 * clips of the sound bank.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>The caption says what the announcer says, while it says it, and only when the player asked for captions.</summary>
public class CaptionTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();

    public void Dispose() => log.Dispose();

    static HeadlessGame Game(bool captions)
    {
        var prefs = new MemoryPreferenceStore();
        // Captions are switched on by the text "True" under this key; for the other case the key
        // stays absent.
        if (captions) prefs.SetString(Access.PP_CAPTIONS, "True");
        return new HeadlessGame(7, prefs);
    }

    [Fact]
    public void A_new_game_captions_its_start_line_for_as_long_as_it_speaks()
    {
        using var g = Game(captions: true);
        Assert.True(g.StepUntil(() => g.InMenu));
        // The menu's own line ("Zanbrook!") first.
        Assert.True(g.StepUntil(() => Captions.Current == null, 300));
        string seen = null;
        float from = 0f;
        g.Game.OnGameStart();
        // The condition stores the caption it has just seen, so the text checked below is the one
        // that ended the wait.
        Assert.True(g.StepUntil(() => (seen = Captions.Current) != null, 120), "no caption after the start");
        from = Time.unscaledTime;
        Assert.Contains(seen, new[] { "Go!", "Let's go!" });
        // It is the line of the clip that played.
        Assert.True(g.StepUntil(() => Captions.Current == null, 300));
        Assert.InRange(Time.unscaledTime - from, Captions.ShortestLine - 0.05f, 2f);
        Assert.True(g.Game.IsAwaitingSwipe || g.StepUntil(() => g.Game.IsAwaitingSwipe, 300));
    }

    [Fact]
    public void Without_captions_nothing_is_shown()
    {
        using var g = Game(captions: false);
        var view = World.FindObjectOfType<CaptionView>();
        Assert.NotNull(view);
        for (int i = 0; i < 150; i++)
        {
            // The first 60 steps stay in the start-up and menu, the other 90 follow the start, so
            // neither the menu's line nor the start line may show.
            if (i == 60) g.Game.OnGameStart();
            g.Step();
            Assert.Null(Captions.Current);
            Assert.False(view.line.activeSelf);
        }
    }

    [Fact]
    public void A_line_that_matters_less_waits_out_the_one_speaking_and_the_count_gives_way_to_the_announcer()
    {
        using var g = Game(captions: true);
        Captions.Spoken(new AudioClip("voice_game_over_1", 1.2f), 1f);
        // Comes while "Game over." is still speaking and must not replace it.
        Captions.Spoken(new AudioClip("voice_score_level_2", 0.6f), 1f);
        Assert.Equal("Game over.", Captions.Current);
        Captions.SecondsLeft(4);
        Assert.Equal("Game over.", Captions.Current);
        g.Step(40);
        // The line has run out, and the score line offered meanwhile does not stand in its place.
        Assert.Null(Captions.Current);
        // The singular form; a new count then replaces an older one at once.
        Captions.SecondsLeft(1);
        Assert.Equal("1 second left", Captions.Current);
        Captions.SecondsLeft(3);
        Assert.Equal("3 seconds left", Captions.Current);
        Captions.Spoken(new AudioClip("voice_continue", 0.8f), 1f);
        Assert.Equal("Continue!", Captions.Current);
        // A clip with no words (an effect) says nothing.
        Captions.Spoken(new AudioClip("bomb_explode", 0.8f), 1f);
        Assert.Equal("Continue!", Captions.Current);
    }

    [Fact]
    public void Every_voice_the_game_has_has_its_words()
    {
        var bank = new SoundBank();
        // Clips without the prefix are effects and need no words.
        foreach (var name in bank.Clips.Keys.Where(n => n.StartsWith("voice_", StringComparison.Ordinal)))
            Assert.True(Captions.Words.ContainsKey(name), $"no caption for {name}");
    }
}
