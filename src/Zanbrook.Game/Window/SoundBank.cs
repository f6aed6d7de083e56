#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Window;

/// <summary>
/// Every clip the game plays, by name and length. On the headless host a clip is only its name and
/// its declared length, which is all the pools and waits need; a bank made with a clip maker
/// (<see cref="SoundDesign.CreateBank"/>) has clips with samples, their lengths taken from the samples.
/// </summary>
public sealed class SoundBank
{
    public readonly Dictionary<string, AudioClip> Clips = new();
    readonly Func<string, float, AudioClip>? _makeClip;

    public AudioClip this[string name] => Clips[name];

    /// <summary>
    /// How much a voice line matters when it comes while another is still speaking: a line waits for one that
    /// matters as much or less, and is dropped under one that matters more. The end of a game and a new best win
    /// over the running commentary.
    /// </summary>
    public static int LinePriority(string clipName)
    {
        if (clipName == null) return 0;
        if (clipName.StartsWith("voice_game_over", StringComparison.Ordinal) || clipName.StartsWith("voice_new_best", StringComparison.Ordinal)) return 3;
        if (clipName is "voice_continue" or "voice_revive" or "voice_bonus") return 2;
        if (clipName.StartsWith("voice_", StringComparison.Ordinal)) return 1;
        return 0;
    }

    AudioClip Add(string name, float seconds)
    {
        var c = _makeClip != null ? _makeClip(name, seconds) : new AudioClip(name, seconds);
        Clips[name] = c;
        return c;
    }

    List<AudioClip> AddList(string name, float seconds, int variants)
    {
        var list = new List<AudioClip>(variants);
        for (int i = 1; i <= variants; i++) list.Add(Add($"{name}_{i}", seconds));
        return list;
    }

    public AudioClip slide, spawnBlock, spawnBomb, spawnCross, bonus, bombRound, fullBombRound, linePop;
    public AudioClip popBlock, popBomb, popCross, crossExplode, blockPop, playerFall;
    public AudioClip countdownTick;
    public AudioClip continueButton, continueVoice, revive, reviveLand, reviveVoice;
    public AudioClip highScoreSfx, bonusVoice, title, buttonDown, buttonUp, logo;
    public AudioClip titleMusic, gameMusic;
    public List<AudioClip> gameOverVoice, scoreLevelVoice, scoreLevelVoiceSP, highScoreVoice, colorRoundVoice, gameStartVoice;

    public SoundBank() : this(null) { }

    /// <param name="makeClip">Makes the clip of a name, given its declared length in seconds; null makes silent clips of that length.</param>
    public SoundBank(Func<string, float, AudioClip>? makeClip)
    {
        _makeClip = makeClip;
        slide = Add("slide", 0.16f);
        spawnBlock = Add("spawn_block", 0.22f);
        spawnBomb = Add("spawn_bomb", 0.25f);
        spawnCross = Add("spawn_cross", 0.3f);
        bonus = Add("bonus", 0.45f);
        bombRound = Add("bomb_round", 0.35f);
        fullBombRound = Add("full_bomb_round", 0.7f);
        linePop = Add("line_pop", 0.5f);
        popBlock = Add("pop_block", 0.18f);
        popBomb = Add("pop_bomb", 0.22f);
        popCross = Add("pop_cross", 0.3f);
        crossExplode = Add("cross_explode", 0.8f);
        blockPop = Add("block_pop", 0.15f);
        playerFall = Add("player_fall", 0.6f);
        continueButton = Add("continue_button", 0.35f);
        countdownTick = Add("countdown_tick", 0.14f);
        continueVoice = Add("voice_continue", 0.8f);
        revive = Add("revive", 1.4f);
        reviveLand = Add("revive_land", 0.5f);
        reviveVoice = Add("voice_revive", 0.8f);
        highScoreSfx = Add("high_score", 1.0f);
        bonusVoice = Add("voice_bonus", 0.7f);
        title = Add("voice_title", 0.9f);
        buttonDown = Add("button_down", 0.08f);
        buttonUp = Add("button_up", 0.1f);
        logo = Add("logo_jingle", 1.6f);
        titleMusic = Add("music_title", 32f);
        gameMusic = Add("music_game", 32f);
        gameOverVoice = AddList("voice_game_over", 0.9f, 2);
        scoreLevelVoice = AddList("voice_score_level", 0.8f, 5);
        scoreLevelVoiceSP = AddList("voice_score_level_sp", 0.8f, 3);
        highScoreVoice = AddList("voice_new_best", 0.9f, 2);
        colorRoundVoice = AddList("voice_colour_round", 0.7f, 3);
        gameStartVoice = AddList("voice_game_start", 0.7f, 2);
    }
}
