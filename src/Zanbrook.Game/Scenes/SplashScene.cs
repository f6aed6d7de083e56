#nullable enable
using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

/// <summary>The scene the game opens on: the logo, its jingle and the loading icon.</summary>
public static class SplashScene
{
    public const string Name = "Splash";
    public static readonly Sprite LoadingIcon = new(SpriteNames.Loading), LogoMark = new(SpriteNames.LogoMark);

    /// <summary>
    /// The splash, with the game scene registered for it to load. <paramref name="preload"/> is device work
    /// (fonts, shaders, sounds) done in steps before the game scene is built, reporting progress 0..1.
    /// </summary>
    public static SceneDefinition Definition(SoundBank? sounds = null, Func<IEnumerable<float>>? preload = null)
    {
        sounds ??= new SoundBank();
        SceneManager.Register(GameScene.Definition(sounds, preload));
        return new SceneDefinition(Name, scene => Build(sounds));
    }

    static void Build(SoundBank s)
    {
        var cam = Node("Splash Camera").With<Camera>(c => { c.orthographic = true; c.backgroundColor = Hex(0x0b0d16); });
        Node("AudioManager").With<AudioManager>();
        var canvas = Node("SplashCanvas").transform;
        var mark = Node("LogoMark", canvas);
        Rect(mark, new Vector2(0.5f, 0.54f), Vector2.Zero, new Vector2(210, 210));
        var markImage = mark.With<UIImage>(i => i.sprite = LogoMark);
        var word = Node("LogoWord", canvas);
        Rect(word, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(480, 100));
        var wordText = word.With<UIText>(t => { t.text = "ZAN<color=#ffd35a>BROOK</color>"; t.fontSize = 72; t.bold = true; });
        word.With<Shadow>(sh => sh.effectColor = new Color(0, 0, 0, 0.5f));
        var icon = Node("LoadingIcon", canvas);
        Rect(icon, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(64, 64));
        var loading = icon.With<UIImage>(i => { i.sprite = LoadingIcon; i.color = new Color(1, 1, 1, 0); });
        var player = Node("LogoAnimation", canvas).With<AnimationPlayer>(a => a.length = 2.2f);
        var logo = Node("Logo").With<Logo>(l =>
        {
            l._animation = player;
            l.logoSfx = s.logo;
            l.loadingIcon = loading;
            l.sceneToLoad = GameScene.Name;
        });
        player.events.Add((0.25f, logo.PlayLogoSFX));
        Node("LogoMotion").With<LogoMotion>(m => { m.player = player; m.mark = markImage; m.word = wordText; });
    }
}
