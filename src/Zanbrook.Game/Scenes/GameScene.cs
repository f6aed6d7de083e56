using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

/// <summary>
/// The game scene, as data: every node, template, curve, colour, palette, clip and panel the game reads.
/// A designer retunes the game here without touching the rules.
/// </summary>
public static partial class GameScene
{
    /// <summary>The effects' and the voices' levels in the mix, in decibels (the music's is the settings').</summary>
    public const float EffectsDb = -8.7f, VoicesDb = -2.7f;

    public const string Name = "Game";

    // Names the window's renderer knows how to draw.
    public static class Sprites
    {
        public static readonly Sprite HintNone = new(SpriteNames.HintNone), HintBlock = new(SpriteNames.HintBlock), HintBonus = new(SpriteNames.HintBonus),
            HintBomb = new(SpriteNames.HintBomb), HintFullBomb = new(SpriteNames.HintFullBomb);
        public static readonly Sprite Wall = new(SpriteNames.Wall), BonusFrame = new(SpriteNames.BonusFrame);
        public static readonly Sprite QualityLow = new(SpriteNames.QualityLow), QualityMedium = new(SpriteNames.QualityMedium), QualityHigh = new(SpriteNames.QualityHigh);
        public static readonly Sprite SoundAll = new(SpriteNames.SoundAll), SoundSfx = new(SpriteNames.SoundSfx), SoundMute = new(SpriteNames.SoundMute);
        public static readonly Sprite VolumeDown = new(SpriteNames.VolumeDown), VolumeUp = new(SpriteNames.VolumeUp);
        public static readonly Sprite ContinueFree = new(SpriteNames.ContinueFree), Button = new(SpriteNames.Button), Row = new(SpriteNames.Row), Access = new(SpriteNames.Access), Pause = new(SpriteNames.Pause), Resume = new(SpriteNames.Resume),
            GiveUp = new(SpriteNames.GiveUp), Leaderboard = new(SpriteNames.Leaderboard), Options = new(SpriteNames.Options), Link = new(SpriteNames.Link), Close = new(SpriteNames.Close), Skip = new(SpriteNames.Skip);
        public static readonly Sprite Loading = new(SpriteNames.Loading), TutorialSwipe = new(SpriteNames.TutorialSwipe), TutorialKeys = new(SpriteNames.TutorialKeys);
    }

    /// <summary>Where the game's home page is; the option panel's link button opens it.</summary>
    public const string HomePage = GameSettings.DefaultWebsiteUrl;

    /// <summary>The game scene; <paramref name="preload"/> runs first (device work such as fonts and sounds) and fills the first half of the progress.</summary>
    public static SceneDefinition Definition(SoundBank sounds = null, Func<IEnumerable<float>> preload = null) =>
        new(Name, scene => Build(scene, sounds ?? new SoundBank(), preload));

    /// <summary>Builds the scene in steps so that a background load can report progress.</summary>
    static IEnumerable<float> Build(Scene scene, SoundBank s, Func<IEnumerable<float>> preload)
    {
        float share = 0f;
        if (preload != null)
        {
            share = 0.5f;
            foreach (var p in preload()) yield return Math.Clamp(p, 0f, 1f) * share;
        }
        foreach (var p in BuildScene(s)) yield return share + p * (1f - share);
    }

    static IEnumerable<float> BuildScene(SoundBank s)
    {
        var b = new Builder(s);
        b.Audio();
        yield return 0.15f;
        b.Controller();
        b.Camera();
        b.Lights();
        yield return 0.35f;
        b.Board();
        b.Pieces();
        yield return 0.6f;
        b.Effects();
        yield return 0.75f;
        b.Interface();
        yield return 1f;
    }

    sealed partial class Builder
    {
        readonly SoundBank s;
        GameController gc;
        AudioMixerGroup sfxGroup, voiceGroup, musicGroup;
        Transform camRig, board, environment, table;
        Camera camera;
        PostProcessing post;
        LightChanger lightChanger;
        Light supportLight;
        UIManager uiManager;
        AudioManager audioManager;
        Transform canvas;

        public Builder(SoundBank sounds) { s = sounds; }
    }
}
