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
    public const float EffectsDb = -13f, VoicesDb = -7f;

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
        public static readonly Sprite ContinueFree = new(SpriteNames.ContinueFree), Button = new(SpriteNames.Button), Pause = new(SpriteNames.Pause), Resume = new(SpriteNames.Resume),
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
        b.Wire();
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

        public void Audio()
        {
            // Each group has a mixer of its own: the music's "Volume" turns the music down without touching effects
            // and voices, and the effects and voices sit at the levels that balance the mix (measured, see the README).
            var sfxMixer = new AudioMixer("Sfx", "Volume");
            sfxMixer.SetFloat("Volume", EffectsDb);
            var voiceMixer = new AudioMixer("Voice", "Volume");
            voiceMixer.SetFloat("Volume", VoicesDb);
            sfxGroup = new AudioMixerGroup("Sfx", sfxMixer);
            voiceGroup = new AudioMixerGroup("Voice", voiceMixer);
            musicGroup = new AudioMixerGroup("Music", new AudioMixer("Music", "Volume"));
            audioManager = Node("AudioManager").With<AudioManager>(a => { a.sfxMixerGroup = sfxGroup; a.voiceMixerGroup = voiceGroup; });
            audioManager.gameObject.AddComponent<AudioLowPassFilter>().enabled = false;
        }

        public void Controller()
        {
            gc = Node("GameController").With<GameController>();
            gc.musicMixerGroup = musicGroup;
            gc.titleSfx = s.title;
            gc.highScoreSfx = s.highScoreSfx;
            gc.gameStartSfx = s.gameStartVoice;
            gc.highScoreVoice = s.highScoreVoice;
            gc.slideSFX = s.slide;
            gc.colorRoundSfx = s.colorRoundVoice;
            gc.spawnBombSfx = s.bombRound;
            gc.spawnFullBombSfx = s.fullBombRound;
            gc.scoreLevelSfx = s.scoreLevelVoice;
            gc.scoreLevelSfxSP = s.scoreLevelVoiceSP;
            gc.linePopSFX = s.linePop;
            gc.crossBombExplodeSFX = s.crossExplode;
            gc.bonusVoice = s.bonusVoice;
            gc.gameOverSfx = s.gameOverVoice;
            gc.blockPopSfx = s.blockPop;
            gc.playerFallSfx = s.playerFall;
            gc.reviveSfx = s.revive;
            gc.reviveHitGround = s.reviveLand;
            gc.reviveVoice = s.reviveVoice;

            // A quick start that eases into place, used for every slide and as the groups' stagger.
            gc.cubeMoveCurve = new AnimationCurve(new Keyframe(0, 0, 0, 2.2f), new Keyframe(1, 1, 0.1f, 0));
            gc.tweenOutCurve = EaseInOutCurve();
            gc.playerFallCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2.5f, 0));
            gc.lD_magnetude = new Vector3(0.06f, 0.06f, 0.06f);
            gc.lD_duration = 0.25f; gc.lD_motion = 22f; gc.lD_isSexy = true; gc.lD_ease = Ease.OutCubic;
            gc.bD_magnetude = new Vector3(0.08f, 0.08f, 0.08f);
            gc.bD_duration = 0.25f; gc.bD_motion = 28f; gc.bD_isSexy = true; gc.bD_ease = Ease.OutQuad;
            gc.emitRate = new Vector2(5f, 16f);

            var music = Node("Music", gc.transform);
            gc.titleMusicSource = MusicSource(music, "TitleMusic", s.titleMusic, 1f);
            gc.gameMusicSource = MusicSource(music, "GameMusic", s.gameMusic, 0f);
            gc.gameMusicSource.enabled = false;
            var filters = new List<AudioLowPassFilter>
            {
                gc.titleMusicSource.gameObject.AddComponent<AudioLowPassFilter>(),
                gc.gameMusicSource.gameObject.AddComponent<AudioLowPassFilter>(),
            };
            var amFilter = audioManager.GetComponent<AudioLowPassFilter>();
            if (amFilter != null) filters.Add(amFilter);
            foreach (var f in filters) f.enabled = false;
            gc.lowPassFilters = filters.ToArray();
        }

        AudioSource MusicSource(GameObject parent, string name, AudioClip clip, float volume)
        {
            var src = Node(name, parent.transform).With<AudioSource>();
            src.clip = clip; src.loop = true; src.volume = volume; src.outputAudioMixerGroup = musicGroup;
            // The title track starts when the scene is shown, not while it loads behind the splash.
            src.playOnAwake = volume > 0;
            return src;
        }

        // The camera looks down at the board turned by 45 degrees, from above its near corner.
        public static readonly Vector3 BoardCentre = new(4.5f, 0f, 4.5f);
        public static readonly Quaternion CameraRotation = QuaternionUtil.Euler(new Vector3(54f, 45f, 0f));

        public void Camera()
        {
            camRig = Node("CameraRig", null, BoardCentre).transform;
            camRig.localRotation = CameraRotation;
            var cam = Node("Main Camera", camRig, new Vector3(0, 0, -30));
            camera = cam.With<Camera>(c => { c.orthographic = true; c.orthographicSize = 6.66f; c.backgroundColor = Hex(0x0b0d16); c.isMain = true; });
            cam.AddComponent<CameraFixer>();
            post = cam.With<PostProcessing>(p => { p.bloom = true; p.renderScale = 0.66f; });
            gc.postProcessing = post;
        }

        public void Lights()
        {
            var root = Node("SceneLight");
            var parent = Node("LightParent", root.transform, BoardCentre + new Vector3(0, 6, 0));
            var lights = new Light[3];
            // Three coloured lights washing the pieces from different sides.
            var offsets = new[] { new Vector3(-4, 3, 1), new Vector3(3, 4, -3), new Vector3(1, 2, 5) };
            for (int i = 0; i < 3; i++)
                lights[i] = Node("Light" + i, parent.transform, offsets[i]).With<Light>(l => { l.type = LightType.Point; l.range = 14f; l.intensity = 0.8f; });
            supportLight = Node("SupportLight", root.transform, BoardCentre + new Vector3(0, 10, -2))
                .With<Light>(l => { l.type = LightType.Directional; l.color = new Color(1, 1, 1, 1); l.intensity = 0.25f; });
            supportLight.gameObject.transform.localRotation = QuaternionUtil.Euler(new Vector3(60f, 20f, 0f));
            lightChanger = root.With<LightChanger>(lc =>
            {
                lc.lights = lights;
                lc.lightParent = parent.transform;
                lc.lightChangerProps = Palettes();
            });
            gc.lightChanger = lightChanger;
        }

        /// <summary>Palette 0 is the menu's; play steps through the others.</summary>
        static List<LightChangerProp> Palettes() => new()
        {
            new(QuaternionUtil.Euler(new Vector3(0, 0, 0)), 0.25f, 0.9f, new[] { 0.7f, 0.9f, 0.6f }),
            new(QuaternionUtil.Euler(new Vector3(0, 40, 0)), 0.2f, 1.0f, new[] { 0.9f, 1.0f, 0.7f }),
            new(QuaternionUtil.Euler(new Vector3(0, 110, 0)), 0.15f, 1.15f, new[] { 1.0f, 0.7f, 0.9f }),
            new(QuaternionUtil.Euler(new Vector3(0, 200, 0)), 0.3f, 0.95f, new[] { 0.8f, 0.9f, 1.0f }),
            new(QuaternionUtil.Euler(new Vector3(0, 290, 0)), 0.1f, 1.25f, new[] { 1.0f, 0.9f, 0.8f }),
        };

        public void Board()
        {
            board = Node("Board").transform;
            environment = Node("Environment", board).transform;
            gc.environment = environment;
            table = Node("Table", environment, new Vector3(2, -0.5f, 2)).transform;
            gc.table = table;
            // The slab sits under the cells with its top at height zero.
            var slab = Node("Slab", table, new Vector3(0, -0.25f, 0));
            slab.transform.localScale = new Vector3(5.6f, 0.5f, 5.6f);
            Mesh(slab, MeshKind.RoundedCube, new Material("table", LookNames.Table) { color = Hex(0x1a1e2e) });
            var grid = Node("Grid", table, new Vector3(0, 0.01f, 0));
            grid.transform.localScale = new Vector3(5, 1, 5);
            Mesh(grid, MeshKind.Plane, new Material("grid", LookNames.Grid) { color = new Color(1, 1, 1, 0.06f) });

            var walls = Node("Walls", table);
            var hint = walls.With<WallHint>(w =>
            {
                w.alphaCurve = FlashCurve();
                w.wallColor = new Color(0.7f, 0.85f, 1f, 1f);
                w.scale = new Vector3(5.4f, 0.35f, 0.08f);
                w.duration = 0.6f;
            });
            // Up, Down, Left, Right faces, on the table's four edges.
            var wallPlaces = new[] { (new Vector3(0, 0.2f, 2.75f), 0f), (new Vector3(0, 0.2f, -2.75f), 0f), (new Vector3(-2.75f, 0.2f, 0), 90f), (new Vector3(2.75f, 0.2f, 0), 90f) };
            hint.walls = new SpriteRenderer[4];
            for (int i = 0; i < 4; i++)
            {
                var w = Node("Wall" + (Face)i, walls.transform, wallPlaces[i].Item1);
                w.transform.localRotation = QuaternionUtil.Euler(new Vector3(0, wallPlaces[i].Item2, 0));
                w.transform.localScale = new Vector3(5.4f, 0, 0.08f);
                hint.walls[i] = w.With<SpriteRenderer>(r => { r.sprite = Sprites.Wall; r.color = new Color(0.7f, 0.85f, 1f, 0f); });
            }
            gc.wallHint = hint;

            var fullBombHint = Node("FullBombHint", table, new Vector3(0, -20, 0));
            Mesh(fullBombHint, MeshKind.Plane, new Material("full_bomb_hint", LookNames.Glow) { color = Hex(0xff5a6e, 0.5f) });
            gc.fullBombHint = fullBombHint.transform;
        }

        public void Pieces()
        {
            var templates = Node("PieceTemplates");
            templates.SetActive(false);

            // Player: a cube of its own colour, a soft coral none of the palettes' lights give the blocks, with a face
            // on its head that turns to the move direction. It glows from within (emission, brighter at its edges),
            // so it keeps its colour and stands out whatever the lights; the bonus block's gold stays its own.
            var playerGo = Node("Player", environment);
            Mesh(playerGo, MeshKind.RoundedCube, new Material("player", LookNames.Lit) { color = Hex(0xffb8ad), emission = new Color(0.34f, 0.13f, 0.12f, 1) });
            var head = Node("Head", playerGo.transform, new Vector3(0, 0.5f, 0));
            var face = Node("Face", head.transform, new Vector3(0, 0.01f, -0.3f));
            face.transform.localScale = new Vector3(0.45f, 1f, 0.2f);
            Mesh(face, MeshKind.Plane, new Material(LookNames.PlayerFaceMaterial, LookNames.Glow) { color = Hex(0x2b2f45) });
            gc.player = playerGo.With<Player>(p =>
            {
                p.collideMode = Cube.CollideMode.Pushable;
                p.head = head.transform;
                p.rotate_curve = BackOutCurve();
            });
            playerGo.transform.localScale = new Vector3(0.95f);

            var block = Node("BlockTemplate", templates.transform);
            Mesh(block, MeshKind.RoundedCube, new Material("block", LookNames.Lit) { color = Hex(0xd9dbe6) });
            var bonusView = Node("BonusView", block.transform);
            var frameSprites = new SpriteRenderer[4];
            for (int i = 0; i < 4; i++)
            {
                var fr = Node("Frame" + i, bonusView.transform, new Vector3(0, 0.52f, 0));
                fr.transform.localRotation = QuaternionUtil.Euler(new Vector3(0, 90 * i, 0));
                frameSprites[i] = fr.With<SpriteRenderer>(r => { r.sprite = Sprites.BonusFrame; r.color = Hex(0xffd35a); });
            }
            var bv = bonusView.With<BlockBonusView>(v =>
            {
                v.sprites = frameSprites;
                // The bonus block itself glows gold, pulsing with its frame: never mistaken for a plain block.
                v.glowColor = new Color(0.42f, 0.3f, 0.06f, 1f);
                v.originScale = new Vector3(1.1f, 1f, 1.1f);
                v.yMagnetude = 0.12f;
                v.originAlpha = 0.8f;
                v.alphaMagnetude = 0.2f;
                v.duration = 1.2f;
            });
            bonusView.SetActive(false);
            block.With<Block>(bl =>
            {
                bl.collideMode = Cube.CollideMode.Pushable;
                bl.spawnSFX = s.spawnBlock;
                bl.blockBonusView = bv;
                bl.bonusSfx = s.bonus;
                bl.popOutCurve = PopOutCurve();
                bl.explode = s.popBlock;
                bl.flashColor = new Color(1, 1, 1, 1);
            });

            var bomb = Node("BombTemplate", templates.transform);
            var bombVisual = Node("Visual", bomb.transform);
            bombVisual.transform.localScale = new Vector3(0.7f);
            Mesh(bombVisual, MeshKind.Sphere, new Material("bomb", LookNames.Lit) { color = Hex(0x3a3f58), emission = Hex(0xff6a3d) });
            var bombCore = bomb.With<Bomb>(bo =>
            {
                bo.collideMode = Cube.CollideMode.NONE;
                bo.spawnSFX = s.spawnBomb;
                bo.popOutCurve = PopOutCurve();
                bo.explode = s.popBomb;
            });
            bombVisual.With<BombView>(v => { v.owner = bombCore; v.duration = 1.4f; v.magnetude = new Vector3(0, 0.12f, 0); v.paramScale = 6f; });

            var cross = Node("CrossBombTemplate", templates.transform);
            var crossVisual = Node("Visual", cross.transform);
            crossVisual.transform.localScale = new Vector3(0.75f);
            Mesh(crossVisual, MeshKind.Sphere, new Material("cross_bomb", LookNames.Lit) { color = Hex(0x2e3350), emission = Hex(0x5ad7ff) });
            var plus = Node("Plus", crossVisual.transform, new Vector3(0, 0.55f, 0));
            Mesh(plus, MeshKind.Cross, new Material("cross_mark", LookNames.Glow) { color = Hex(0x9af0ff) });
            var crossCore = cross.With<CrossBomb>(cb =>
            {
                cb.collideMode = Cube.CollideMode.NONE;
                cb.spawnSFX = s.spawnCross;
                cb.popOutCurve = PopOutCurve();
                cb.explode = s.popCross;
            });
            crossVisual.With<BombView>(v => { v.owner = crossCore; v.duration = 1.1f; v.magnetude = new Vector3(0, 0.15f, 0); v.paramScale = 6f; });

            Node("CubeObjectPool").With<CubeObjectPool>(p => p.pieceTemplates = new Cube[] { block.GetComponent<Block>(), bombCore, crossCore });
        }

        static ParticleSystem Particles(string name, Transform parent, Vector3 at, Action<ParticleSystem> setup)
        {
            var ps = Node(name, parent, at).With<ParticleSystem>();
            setup(ps);
            return ps;
        }

        public void Effects()
        {
            var fx = Node("Effects").transform;
            var templates = Node("EffectTemplates");
            templates.SetActive(false);

            gc.cubeParticle = Particles("CubeParticle", fx, Vector3.Zero, p =>
            {
                p.burstCount = 14; p.startSpeed = 3.2f; p.startLifetime = 0.55f; p.startSize = 0.12f; p.look = "cube";
                p.startColor = Hex(0xe8ecff); p.duration = 0.1f; p.gravity = -7f;
            });
            gc.wallsParticles = Particles("WallsParticles", table, new Vector3(0, 0.1f, 0), p =>
            {
                p.shape = ParticleShape.Box; p.boxSize = new Vector3(5.4f, 0.1f, 5.4f); p.loop = true; p.burstCount = 0;
                p.emissionRate = 6f; p.startSpeed = 0.4f; p.gravity = 0.6f; p.startLifetime = 1.6f; p.startSize = 0.05f; p.look = "glow";
                p.startColor = new Color(0.7f, 0.85f, 1f, 0.6f);
            });
            gc.highScoreParticle = Particles("HighScoreParticle", fx, BoardCentre + new Vector3(0, 1, 0), p =>
            {
                p.burstCount = 60; p.startSpeed = 6f; p.startLifetime = 1.2f; p.startSize = 0.1f; p.look = "spark"; p.startColor = Hex(0xffe27a);
            });
            gc.highScorePar = Particles("HighScorePar", fx, BoardCentre + new Vector3(0, 0.5f, 0), p =>
            {
                p.shape = ParticleShape.Ring; p.shapeRadius = 3.2f; p.loop = true; p.burstCount = 30; p.emissionRate = 10f;
                p.startSpeed = 0.8f; p.gravity = 1f; p.startLifetime = 1.4f; p.startSize = 0.08f; p.look = "glow"; p.startColor = Hex(0xffd35a);
            });
            gc.scoreLevelParticles = Particles("ScoreLevelParticles", fx, BoardCentre + new Vector3(0, 0.5f, 0), p =>
            {
                p.shape = ParticleShape.Ring; p.shapeRadius = 3.5f; p.burstCount = 80; p.startSpeed = 2.5f; p.startLifetime = 1.4f;
                p.startSize = 0.12f; p.look = "glow";
            });
            gc.pumpPar = Particles("FullBombPump", fx, BoardCentre + new Vector3(0, 0.3f, 0), p =>
            {
                p.shape = ParticleShape.Box; p.boxSize = new Vector3(5, 0.2f, 5); p.burstCount = 70; p.startSpeed = 2f;
                p.gravity = 2f; p.startLifetime = 0.9f; p.startSize = 0.1f; p.look = "spark"; p.startColor = Hex(0xff7a4d);
            });
            gc.crossBombPrepareVFX = Particles("CrossBombPrepare", environment, Vector3.Zero, p =>
            {
                p.burstCount = 24; p.startSpeed = -2.5f; p.shapeRadius = 0.9f; p.startLifetime = 0.25f; p.startSize = 0.1f; p.look = "glow";
                p.gravity = 0; p.startColor = Hex(0x9af0ff);
            });
            gc.reviveParticles = Particles("ReviveParticles", environment, Vector3.Zero, p =>
            {
                p.shape = ParticleShape.Ring; p.shapeRadius = 0.8f; p.burstCount = 50; p.startSpeed = 1.5f; p.gravity = 3f;
                p.startLifetime = 1.5f; p.startSize = 0.1f; p.look = "glow"; p.startColor = Hex(0xbaffc9);
            });
            gc.scenePar = Particles("SceneParticles", fx, BoardCentre + new Vector3(0, -1, 0), p =>
            {
                p.shape = ParticleShape.Box; p.boxSize = new Vector3(16, 2, 16); p.loop = true; p.playOnAwake = true; p.burstCount = 20;
                p.emissionRate = 5f; p.startSpeed = 0.3f; p.gravity = 0.4f; p.startLifetime = 5f; p.startSize = 0.06f; p.drag = 0.2f;
                p.look = "glow"; p.startColor = new Color(0.8f, 0.85f, 1f, 0.35f); p.maxParticles = 160;
            });

            // One wave of a cross-bomb explosion, sent along the row and the column.
            var wave = Particles("WaveTemplate", templates.transform, Vector3.Zero, p =>
            {
                p.burstCount = 10; p.startSpeed = 1.2f; p.startLifetime = 0.35f; p.startSize = 0.14f; p.look = "glow"; p.gravity = 0;
                p.startColor = Hex(0x9af0ff);
            });
            Node("CrossBombWavePool").With<CrossBombWavePool>(w => { w.source = wave; w.movementMaxDuration = 0.5f; });

            var ripple = Node("RippleTemplate", templates.transform);
            var rippleRenderer = Mesh(ripple, MeshKind.Ripple, new Material("distortion", LookNames.Distortion));
            rippleRenderer.sharedMaterial.SetVector(Distortion.intenseKey, new Vector4(1f, 0f, 0.5f, 0f));
            var distortion = ripple.With<Distortion>(d =>
            {
                d._renderer = rippleRenderer;
                d.duration = 0.6f;
                d.maxYoffset = 0.2f;
                d.maxScale = 7f;
                d.offsetCurve = new AnimationCurve(new Keyframe(0, 0, 0, 6f), new Keyframe(0.2f, 1, 0, 0), new Keyframe(1, 0, -0.4f, 0));
                d.scaleCurve = new AnimationCurve(new Keyframe(0, 0.1f, 0, 2.5f), new Keyframe(1, 1, 0.2f, 0));
            });
            Node("DistortionManager").With<DistortionManager>(m => m.template = distortion);

            var floating = Node("FloatingTextTemplate", templates.transform);
            // Large enough to read at a glance in a phone-sized window (about 30 px at 540 × 960).
            floating.With<TextMesh>(t => { t.fontSize = 8; t.characterSize = 0.15f; t.color = Color.cyan; });
            var ft = floating.With<FloatingTextMesh>(f =>
            {
                f.offset = 1.2f; f.duration = 0.9f;
                f.offsetCurve = EaseOutCurve();
                f.alphaCurve = new AnimationCurve(new Keyframe(0, 0, 0, 8f), new Keyframe(0.15f, 1, 0, 0), new Keyframe(0.7f, 1, 0, 0), new Keyframe(1, 0, -3f, 0));
                f.scaleCurve = BackOutCurve();
            });
            Node("FloatingTextManager").With<FloatingTextMeshManager>(m => m.template = ft);
        }

        /// <summary>A wide window draws the board on its right and stacks the interface in a column on its left.</summary>
        public static readonly Vector2 WideColumn = new(0.2f, 0.5f);
        /// <summary>The middle of the board's part of a wide window.</summary>
        public static readonly Vector2 WideBoard = new(0.7f, 0.5f);

        public void Interface()
        {
            canvas = Node("Canvas").transform;
            gc.uiStateMachine = canvas.gameObject.With<Animator>();

            // The in-game score at the top, the hint icon under the board.
            var hud = Node("HUD", canvas);
            // Switched off at a game over: the in-game buttons take no press until play goes on.
            gc.rayacaster = hud.With<UIPointerInput>();
            var score = Node("Score", hud.transform);
            Rect(score, new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(400, 130));
            score.With<UIText>(t => { t.fontSize = 100; t.bold = true; });
            score.With<Shadow>(sh => sh.effectColor = new Color(0, 0, 0, 0.45f));
            gc.scoreText = score.With<JuicyQuillon>();
            // A wide window has the board filling its height: the score and the hint go beside it.
            score.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, 190); });
            var bestLine = Node("BestLine", hud.transform);
            Rect(bestLine, new Vector2(0.5f, 1f), new Vector2(0, -192), new Vector2(300, 40));
            bestLine.With<BestScoreLine>(b => b.text = bestLine.With<UIText>(t => { t.fontSize = 26; t.color = new Color(1, 1, 1, 0.7f); }));
            bestLine.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, 100); });

            var hint = Node("NextPieceHint", hud.transform);
            Rect(hint, new Vector2(0.5f, 0f), new Vector2(0, 122), new Vector2(92, 92));
            gc.hintImage = hint.With<UIImage>(i => i.sprite = Sprites.HintNone);
            hint.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, -10); });
            gc.hint_sprite = new List<Sprite> { Sprites.HintNone, Sprites.HintBlock, Sprites.HintBonus, Sprites.HintBomb, Sprites.HintFullBomb };

            var bonus = Node("BonusCaption", hud.transform);
            Rect(bonus, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(480, 120));
            gc.bonusText = bonus.With<UIText>(t => { t.text = "<color=#ffd35a>Bonus!</color>"; t.fontSize = 88; t.bold = true; });
            bonus.With<Shadow>(sh => { sh.effectColor = new Color(0.35f, 0.18f, 0f, 0.6f); sh.effectDistance = new Vector2(0, -3); });
            bonus.SetActive(false);

            var pauseButton = Button(hud.transform, "PauseButton", new Vector2(1, 1), new Vector2(-70, -70), new Vector2(88, 88), Sprites.Pause, gc.OnPuase);

            // The tutorial teaches the swipe and the keys on a first game, up where the score will be;
            // made before the panels so that a pause card lies over it.
            var tut = Node("Tutorial", canvas);
            Rect(tut, new Vector2(0.5f, 1f), new Vector2(0, -208), new Vector2(480, 172));
            tut.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, -190); });
            tut.With<UIImage>(i => { i.sprite = new Sprite(SpriteNames.Panel); i.color = new Color(0.06f, 0.07f, 0.12f, 0.8f); i.raycastTarget = false; });
            var tutGroup = tut.With<CanvasGroup>();
            var swipePicture = Node("SwipePicture", tut.transform);
            Rect(swipePicture, new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(176, 150));
            swipePicture.With<UIImage>(i => { i.sprite = Sprites.TutorialSwipe; i.raycastTarget = false; });
            Label(tut.transform, "SwipeText", new Vector2(78, 44), new Vector2(280, 44), "Swipe to slide", 32, true);
            var keysPicture = Node("KeysPicture", tut.transform);
            Rect(keysPicture, new Vector2(0.5f, 0.5f), new Vector2(78, -12), new Vector2(150, 66));
            keysPicture.With<UIImage>(i => { i.sprite = Sprites.TutorialKeys; i.raycastTarget = false; });
            Label(tut.transform, "KeysText", new Vector2(78, -62), new Vector2(290, 30), "or use the arrow keys", 21, false, 0.75f);
            var tutorial = tut.With<Tutorial>();

            // Menu: title, start prompt and score panel.
            var menu = Node("Menu", canvas);
            var title = Node("Title", null, new Vector3(2.2f, 15.8f, 2.2f));
            var w1 = Node("TitleWordZan", title.transform);
            w1.With<TextMesh>(t => { t.text = "ZAN"; t.fontSize = 40; t.characterSize = 0.05f; });
            var w2 = Node("TitleWordBrook", title.transform);
            w2.With<TextMesh>(t => { t.text = "BROOK"; t.fontSize = 40; t.characterSize = 0.05f; t.color = Hex(0xffd35a); });
            var titleAnim = title.With<TitleAnimation>(ta =>
            {
                ta.firstWord = w1.transform; ta.firstWordDelay = 0f; ta.firstWordDuration = 0.55f;
                ta.firstWordStart = new Vector3(-14, 1.3f, 14); ta.firstWordEnd = new Vector3(-0.6f, 1.3f, 0.6f);
                ta.firstWordInCurve = BackOutCurve(); ta.firstWordOutCurve = EaseInOutCurve();
                ta.secondWord = w2.transform; ta.secondWordDelay = 0.12f; ta.secondWordDuration = 0.55f;
                ta.secondWordStart = new Vector3(14, -1.3f, -14); ta.secondWordEnd = new Vector3(0.6f, -1.3f, -0.6f);
                ta.secondWordInCurve = BackOutCurve(); ta.secondWordOutCurve = EaseInOutCurve();
                // Laid out to sit between the corner buttons and the board.
                // A wide window shows less height: the title comes down to stay in view above the board.
                ta.high = 15.8f; ta.low = 11.9f;
            });
            w1.transform.localPosition = new Vector3(-14, 1.3f, 14);
            w2.transform.localPosition = new Vector3(14, -1.3f, -14);

            var start = Node("StartPrompt", menu.transform);
            Rect(start, new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(480, 70));
            start.With<UIText>(t => { t.text = "Tap to play"; t.fontSize = 40; });
            start.With<QuillonUIFlash>(f => f.duration = 1.4f);
            start.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, -250); });
            start.SetActive(false);
            var startButton = Button(menu.transform, "StartButton", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(540, 620), null, gc.OnGameStart);
            startButton.GetComponent<UIImage>().color = new Color(1, 1, 1, 0);

            // The last score big, the best under it with its caption.
            var banner = Node("ScoreBanner", menu.transform);
            Rect(banner, new Vector2(0.5f, 1f), new Vector2(0, -345), new Vector2(420, 170));
            var last = Node("LastScore", banner.transform);
            Rect(last, new Vector2(0.5f, 1f), new Vector2(0, -58), new Vector2(400, 116));
            last.With<UIText>(t => { t.fontSize = 92; t.bold = true; });
            last.With<Shadow>(sh => sh.effectColor = new Color(0, 0, 0, 0.45f));
            var lastJuicy = last.With<JuicyQuillon>();
            var bestCaption = Node("BestCaption", banner.transform);
            Rect(bestCaption, new Vector2(0.5f, 0f), new Vector2(-46, 27), new Vector2(90, 28));
            bestCaption.With<UIText>(t => { t.text = "BEST"; t.fontSize = 20; t.bold = true; t.color = Hex(0xffd35a, 0.9f); });
            var best = Node("BestScore", banner.transform);
            Rect(best, new Vector2(0.5f, 0f), new Vector2(34, 28), new Vector2(130, 44));
            var bestText = best.With<UIText>(t => { t.fontSize = 34; t.bold = true; t.color = new Color(1, 1, 1, 0.8f); });
            banner.With<BestCaption>(c =>
            {
                c.best = bestText; c.big = lastJuicy.GetComponent<UIText>(); c.caption = bestCaption.GetComponent<RectTransform>();
                c.besideBest = new Vector2(-46, 27); c.underBig = new Vector2(0, 27);
            });
            banner.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, -80); });
            banner.SetActive(false);

            Button(menu.transform, "OptionsButton", new Vector2(1, 1), new Vector2(-70, -70), new Vector2(88, 88), Sprites.Options, gc.OnOpenMenuOption);
            Button(menu.transform, "LeaderboardButton", new Vector2(0, 1), new Vector2(70, -70), new Vector2(88, 88), Sprites.Leaderboard, gc.OnLeaderboard);
            RecordsMenu(menu, start);

            uiManager = Node("UIManager", canvas).With<UIManager>(u =>
            {
                u.topScoreText = bestText;
                u.lastScoreText = lastJuicy;
                u.startText = start.transform;
                u.titleAnimation = titleAnim;
                u.scoreBanner = banner;
                u.camTitlePos = new Vector3(0, 2.2f, -30);
                u.camGamePos = new Vector3(0, 0.35f, -30);
                u.camAnimationDuration = 0.5f;
                u.camCurve = EaseInOutCurve();
            });
            gc.uiManager = uiManager;

            // Option panel (from the menu) and pause panel (in a game).
            var settings = Node("Settings", canvas).With<SettingManager>(sm =>
            {
                sm.postProcessing = post;
                sm.supportLight = supportLight;
                sm.musicMixerGroup = musicGroup;
                sm.qualitySprite = new List<Sprite> { Sprites.QualityLow, Sprites.QualityMedium, Sprites.QualityHigh };
                sm.muteSprite = new List<Sprite> { Sprites.SoundAll, Sprites.SoundSfx, Sprites.SoundMute };
            });
            // Round buttons on the cards are taller than wide: the disc on top, its word under it.
            var roundOnCard = new Vector2(150, 160);
            var optionLayer = Panel("OptionPanel", new Vector2(460, 650));
            var options = CardOf(optionLayer).gameObject;
            // A little low, clear of the title words above it.
            options.GetComponent<RectTransform>().anchoredPosition = new Vector2(0, -95);
            Label(options.transform, "Title", new Vector2(0, 273), new Vector2(400, 56), "Options", 40, true);
            var q1 = Button(options.transform, "QualityButton", new Vector2(0.5f, 0.5f), new Vector2(-95, 143), roundOnCard, Sprites.QualityMedium, settings.OnSwitchQuality);
            var m1 = Button(options.transform, "SoundButton", new Vector2(0.5f, 0.5f), new Vector2(95, 143), roundOnCard, Sprites.SoundAll, settings.OnSwitchMute);
            var v1 = VolumeRow(options.transform, 12f, settings);
            Button(options.transform, "LeaderboardButton", new Vector2(0.5f, 0.5f), new Vector2(-95, -125), roundOnCard, Sprites.Leaderboard, gc.OnLeaderboard);
            Button(options.transform, "LinkButton", new Vector2(0.5f, 0.5f), new Vector2(95, -125), roundOnCard, Sprites.Link, () => gc.OnOpenURL(GameSettings.WebsiteUrl));
            Button(options.transform, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(0, -263), new Vector2(220, 76), Sprites.Close, gc.OnBackToMenu);

            var pauseLayer = Panel("PausePanel", new Vector2(460, 650));
            var pause = CardOf(pauseLayer).gameObject;
            Label(pause.transform, "Title", new Vector2(0, 273), new Vector2(400, 56), "Paused", 40, true);
            var q2 = Button(pause.transform, "QualityButton", new Vector2(0.5f, 0.5f), new Vector2(-95, 143), roundOnCard, Sprites.QualityMedium, settings.OnSwitchQuality);
            var m2 = Button(pause.transform, "SoundButton", new Vector2(0.5f, 0.5f), new Vector2(95, 143), roundOnCard, Sprites.SoundAll, settings.OnSwitchMute);
            var v2 = VolumeRow(pause.transform, 12f, settings);
            Button(pause.transform, "ResumeButton", new Vector2(0.5f, 0.5f), new Vector2(0, -123), new Vector2(300, 88), Sprites.Resume, gc.OnResume);
            Button(pause.transform, "GiveUpButton", new Vector2(0.5f, 0.5f), new Vector2(0, -241), new Vector2(300, 76), Sprites.GiveUp, gc.OnGiveUpGame);
            settings.qualityButtonIcons = new List<UIImage> { q1.GetComponent<UIImage>(), q2.GetComponent<UIImage>() };
            settings.muteButtonsIcons = new List<UIImage> { m1.GetComponent<UIImage>(), m2.GetComponent<UIImage>() };
            settings.volumeLabels = new List<UIText> { v1, v2 };
            settings.RefreshVolumeView();

            // The continue offer.
            var cont = Panel("ContinuePanel", new Vector2(460, 600));
            var group = cont.With<CanvasGroup>();
            var contCard = CardOf(cont);
            Label(contCard, "Title", new Vector2(0, 245), new Vector2(400, 50), "Keep going?", 36, true);
            var count = Node("CountDown", contCard);
            Rect(count, new Vector2(0.5f, 0.5f), new Vector2(0, 152), new Vector2(200, 130));
            count.With<UIText>(t => { t.fontSize = 112; t.bold = true; });
            count.With<Shadow>();
            var countJuicy = count.With<JuicyQuillon>();
            var cc = cont.With<ContinueCheck>();
            var accept = Button(contCard, "ContinueButton", new Vector2(0.5f, 0.5f), new Vector2(0, -42), new Vector2(210, 210), Sprites.ContinueFree, cc.OnContinue);
            Button(contCard, "SkipButton", new Vector2(0.5f, 0.5f), new Vector2(0, -228), new Vector2(240, 76), Sprites.Skip, cc.OnSkip);
            cc.countDownText = countJuicy;
            cc.button = accept.GetComponent<UIImage>();
            cc.freeButton = Sprites.ContinueFree;
            cc.canvasGroup = group;
            cc.onContinueSfx = s.continueButton;
            cc.onContinueVoice = s.continueVoice;
            cc.countDownSfx = s.countdownTick;
            cont.SetActive(false);
            gc.continueCheck = cc;

            var loading = Panel("LoadingPanel", new Vector2(260, 150));
            gc.loadingPanel = loading.With<CanvasGroup>(g => g.alpha = 0);
            var spinner = Node("Spinner", CardOf(loading));
            Rect(spinner, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(56, 56));
            spinner.With<UIImage>(i => { i.sprite = Sprites.Loading; i.raycastTarget = false; });
            Label(CardOf(loading), "Caption", new Vector2(0, -42), new Vector2(220, 34), "One moment…", 24, false);
            loading.SetActive(false);

            canvas.gameObject.With<PanelSwitch>(p =>
            {
                p.animator = gc.uiStateMachine;
                p.menu = menu;
                p.options = optionLayer;
                p.hud = hud;
                p.pause = pauseLayer;
            });
            gc.tutorialStateMachine = tut.With<Animator>();
            tut.With<TutorialHider>(h => { h.tutorial = tutorial; h.animator = gc.tutorialStateMachine; });
            tut.With<FadeWithAnimatorBool>(f => { f.animator = gc.tutorialStateMachine; f.group = tutGroup; });
            tut.SetActive(false);
            // Cards sit over the board in a wide window, leaving the column's title and scores readable beside it;
            // added last, so that each keeps the tall place it was given.
            foreach (var card in _cards) card.With<WideLayout>(w => { w.wideAnchor = WideBoard; w.widePosition = Vector2.Zero; w.anchorToWindow = true; });
        }

        /// <summary>
        /// A panel: a full-window layer that keeps presses from reaching what lies under it,
        /// holding a translucent card of the given size. Returns the layer; the card is its first child.
        /// </summary>
        GameObject Panel(string name, Vector2 size, bool dim = true)
        {
            var layer = Node(name, canvas);
            Rect(layer, new Vector2(0.5f, 0.5f), Vector2.Zero, UILayout.ReferenceSize * 4f);
            layer.With<UIImage>(i => { i.sprite = new Sprite(SpriteNames.Dim); i.color = new Color(0, 0, 0, dim ? 0.45f : 0f); });
            layer.With<PointerEventHub>();
            var card = Node("Card", layer.transform);
            Rect(card, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            _cards.Add(card);
            card.With<UIImage>(i => { i.sprite = new Sprite(SpriteNames.Panel); i.color = new Color(0.06f, 0.07f, 0.12f, 0.92f); });
            return layer;
        }

        readonly List<GameObject> _cards = new();

        static Transform CardOf(GameObject layer) => layer.transform.GetChild(0);

        /// <summary>A line of text on a card, placed from the card's centre.</summary>
        static UIText Label(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, bool bold, float alpha = 1f)
        {
            var go = Node(name, parent);
            Rect(go, new Vector2(0.5f, 0.5f), position, size);
            return go.With<UIText>(t => { t.text = text; t.fontSize = fontSize; t.bold = bold; t.color = new Color(1, 1, 1, alpha); });
        }

        /// <summary>The master volume on a card: a minus and a plus button either side of the level.</summary>
        UIText VolumeRow(Transform card, float y, SettingManager settings)
        {
            Button(card, "VolumeDownButton", new Vector2(0.5f, 0.5f), new Vector2(-150, y), new Vector2(76, 76), Sprites.VolumeDown, settings.OnVolumeDown);
            Button(card, "VolumeUpButton", new Vector2(0.5f, 0.5f), new Vector2(150, y), new Vector2(76, 76), Sprites.VolumeUp, settings.OnVolumeUp);
            return Label(card, "VolumeLabel", new Vector2(0, y), new Vector2(210, 44), "Volume 100%", 28, true);
        }

        GameObject Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Action onClick)
        {
            var b = Node(name, parent);
            Rect(b, anchor, position, size);
            b.With<UIImage>(i => i.sprite = sprite ?? Sprites.Button);
            var hub = b.With<PointerEventHub>();
            b.With<SimpleUIButtonMotion>(m => { m.pressDownSFX = s.buttonDown; m.pressUpSFX = s.buttonUp; });
            hub.AddClick(onClick);
            return b;
        }

        public void Wire()
        {
            // Nothing to do yet: every reference is set where its object is made.
        }
    }
}

/// <summary>Hides the tutorial a moment after the game turns it off, as its closing animation would.</summary>
public sealed class TutorialHider : Component
{
    public Tutorial tutorial;
    public Animator animator;
    public float hideDelay = 0.35f;
    float _off;
    int _attemptsAtShow;

    protected override void OnEnable()
    {
        _off = 0f;
        _attemptsAtShow = GameController.instance != null ? GameController.instance.AttemptCount : 0;
    }

    protected override void Update()
    {
        // The first swipe shows the player has got it: the tutorial steps aside instead of covering the board all game.
        var gc = GameController.instance;
        if (animator != null && animator.GetBool(GameController.tutorialStateKey) && gc != null && gc.AttemptCount > _attemptsAtShow)
            gc.OnCloseTutorial();
        if (animator == null || animator.GetBool(GameController.tutorialStateKey)) { _off = 0f; return; }
        _off += Time.unscaledDeltaTime;
        if (_off >= hideDelay) tutorial.Disactive();
    }
}

/// <summary>Shows the panels that the UI state machine's "State" asks for.</summary>
public sealed class PanelSwitch : Component
{
    public Animator animator;
    public GameObject menu, options, hud, pause;
    int _shown = -1;

    protected override void Awake()
    {
        if (animator != null) animator.Changed += _ => Apply();
        Apply();
    }

    void Apply()
    {
        int state = animator != null ? animator.GetInteger(GameController.UIParameter) : 0;
        if (state == _shown) return;
        _shown = state;
        menu?.SetActive(state is (int)UIState.Menu or (int)UIState.M_Option);
        options?.SetActive(state == (int)UIState.M_Option);
        hud?.SetActive(state is (int)UIState.Game or (int)UIState.G_Option);
        pause?.SetActive(state == (int)UIState.G_Option);
    }
}
