/*
 * Builds the player, the templates for blocks and bombs, and the particle and distortion effects
 * played over the board. Pieces places the live player in the environment and keeps the other
 * pieces under a switched-off node, to be copied by CubeObjectPool; BombTemplate does the work the
 * two bombs have in common. Effects makes the particle systems through Particles and stores most
 * of them in gc, while its templates go to pools and managers of their own. Both need gc, the
 * environment and, for the sounds, s to be set; Effects also needs the table.
 */
using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

// The piece templates and the effects that play over the board.
public static partial class GameScene
{
    sealed partial class Builder
    {
        public void Pieces()
        {
            var templates = Node("PieceTemplates");
            // Switched off before anything is put under it, so the templates neither show nor run
            // in the scene themselves. Their own active flags stay on, so a copy placed under an
            // active parent comes alive at once.
            templates.SetActive(false);

            // Player: a cube of its own colour, a soft coral none of the palettes' lights give the blocks, with a face
            // on its head that turns to the move direction. It glows from within (emission, brighter at its edges),
            // so it keeps its colour and stands out whatever the lights; the bonus block's gold stays its own.
            var playerGo = Node("Player", environment);
            Mesh(playerGo, MeshKind.RoundedCube, new Material("player", LookNames.Lit) { color = Hex(0xffb8ad), emission = new Color(0.34f, 0.13f, 0.12f, 1) });
            // The head is a pivot at the top of the cube, and the face hangs 0.3 off its centre.
            // Turning the head about the vertical therefore swings the face round to another side
            // while the body stays still. The face is raised by 0.01 so it does not flicker
            // against the top surface.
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
            // Scales the head and face along with the body, so the face stays on the top, now at
            // 0.475 and not 0.5.
            playerGo.transform.localScale = new Vector3(0.95f);

            var block = Node("BlockTemplate", templates.transform);
            Mesh(block, MeshKind.RoundedCube, new Material("block", LookNames.Lit) { color = Hex(0xd9dbe6) });
            var bonusView = Node("BonusView", block.transform);
            var frameSprites = new SpriteRenderer[4];
            // Four copies of one side, turned by 0, 90, 180 and 270 degrees, close into a frame.
            // They lie at 0.52, just clear of the block's top at 0.5.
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
                // A gold body, not a white one with a gold rim: how to play calls it the yellow one.
                v.bodyColor = Hex(0xffc53d);
                v.originScale = new Vector3(1.1f, 1f, 1.1f);
                v.yMagnetude = 0.12f;
                // The base alpha and its swing add up to exactly 1, full opacity. Raising one
                // without lowering the other would go past it.
                v.originAlpha = 0.8f;
                v.alphaMagnetude = 0.2f;
                v.duration = 1.2f;
            });
            // A dark gem set in the gold top: the bonus block told apart by shape, whatever colours a player sees.
            var gem = Node("Gem", bonusView.transform, new Vector3(0, 0.5f, 0));
            // The eighth of a turn makes the square gem a diamond against the block's edges. It is
            // 0.08 thick and centred on the top at 0.5, so half of it is sunk and its upper face
            // stands at 0.54, above the frame.
            gem.transform.localRotation = QuaternionUtil.Euler(new Vector3(0, 45, 0));
            gem.transform.localScale = new Vector3(0.44f, 0.08f, 0.44f);
            var gemLook = Mesh(gem, MeshKind.RoundedCube, new Material("bonus_gem", LookNames.Lit) { color = Hex(0x5a3a08) });
            bonusView.With<PieceMark>(pm => pm.mark = gemLook);
            // A copied block starts out plain. Block keeps the reference to this view, through
            // which it can be shown when the block becomes a bonus.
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

            // The numbers are the sphere's size, then the seconds and height of its bob. This bomb
            // moves more slowly and less far than the cross bomb below, 1.4 and 0.12 against 1.1
            // and 0.15.
            var bombCore = BombTemplate<Bomb>(templates.transform, "BombTemplate", 0.7f,
                new Material("bomb", LookNames.Lit) { color = Hex(0x3a3f58), emission = Hex(0xff6a3d) }, s.spawnBomb, 1.4f, 0.12f,
                bo => { bo.popOutCurve = PopOutCurve(); bo.explode = s.popBomb; });
            var crossCore = BombTemplate<CrossBomb>(templates.transform, "CrossBombTemplate", 0.75f,
                new Material("cross_bomb", LookNames.Lit) { color = Hex(0x2e3350), emission = Hex(0x5ad7ff) }, s.spawnCross, 1.1f, 0.15f,
                cb => { cb.popOutCurve = PopOutCurve(); cb.explode = s.popCross; },
                visual =>
                {
                    // The mark is a child of the sphere, so it bobs with it and shares its scale:
                    // 0.55 at a size of 0.75 is about 0.41 above the sphere's centre.
                    var plus = Node("Plus", visual.transform, new Vector3(0, 0.55f, 0));
                    Mesh(plus, MeshKind.Cross, new Material("cross_mark", LookNames.Glow) { color = Hex(0x9af0ff) });
                });

            // Comes last because it needs all three finished templates. The array holds them as
            // plain Cube, in the order block, bomb, cross bomb.
            Node("CubeObjectPool").With<CubeObjectPool>(p => p.pieceTemplates = new Cube[] { block.GetComponent<Block>(), bombCore, crossCore });
        }

        /// <summary>
        /// A bomb's template: a lit sphere that bobs in place (cells nearer the far corner a little later), on a
        /// piece that is walked into, not pushed. <paramref name="decorate"/> adds marks to the sphere.
        /// </summary>
        static T BombTemplate<T>(Transform templates, string name, float size, Material look, AudioClip spawn,
            float bobSeconds, float bobHeight, Action<T> setup, Action<GameObject> decorate = null) where T : Cube, new()
        {
            var go = Node(name, templates);
            var visual = Node("Visual", go.transform);
            visual.transform.localScale = new Vector3(size);
            Mesh(visual, MeshKind.Sphere, look);
            decorate?.Invoke(visual);
            // Only what both bombs share is set directly. The setup action receives the piece as
            // its own type T, so each caller can add its curve and sound, and it runs last, so it
            // can also override the shared values.
            var core = go.With<T>(c =>
            {
                c.collideMode = Cube.CollideMode.NONE;
                c.spawnSFX = spawn;
                setup(c);
            });
            // The bobbing moves the visual child and not the root, so it never disturbs the
            // position the piece itself holds on the board. The owner links the view back to that
            // piece.
            visual.With<BombView>(v => { v.owner = core; v.duration = bobSeconds; v.magnetude = new Vector3(0, bobHeight, 0); v.paramScale = 6f; });
            return core;
        }

        /// <summary>
        /// Adds the component first and lets the caller set it up in place, so each effect can be
        /// stored in gc by the same statement that describes it.
        /// </summary>
        static ParticleSystem Particles(string name, Transform parent, Vector3 at, Action<ParticleSystem> setup)
        {
            var ps = Node(name, parent, at).With<ParticleSystem>();
            setup(ps);
            return ps;
        }

        /// <summary>
        /// The parent decides what an effect moves with: most hang on the effects node, the wall
        /// dust on the table, and the cross bomb's and revival's on the environment. Those placed
        /// at zero have no spot of their own yet and must be moved to where they are needed before
        /// playing.
        /// </summary>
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
                // A steady trickle with no opening burst: 6 a second, each living 1.6 seconds,
                // keeps about 10 in the air.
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
                // The one system here that is given no start colour, which leaves it to the
                // component's default or to the code that plays it.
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
                // The negative speed draws the particles inwards, as if the bomb were gathering
                // power. They start within 0.9 of the centre and cover about 0.63 in their 0.25
                // seconds, so a longer life or higher speed would carry them through to the other
                // side.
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
                // The background dust, and the only system here set to play on awake. It opens
                // with 20 and adds 5 a second for a life of 5 seconds, settling near 25, far below
                // its limit of 160.
                p.shape = ParticleShape.Box; p.boxSize = new Vector3(16, 2, 16); p.loop = true; p.playOnAwake = true; p.burstCount = 20;
                p.emissionRate = 5f; p.startSpeed = 0.3f; p.gravity = 0.4f; p.startLifetime = 5f; p.startSize = 0.06f; p.drag = 0.2f;
                p.look = "glow"; p.startColor = new Color(0.8f, 0.85f, 1f, 0.35f); p.maxParticles = 160; p.ambient = true;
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
            // Set on the material itself and not on one renderer, so whatever shares the material
            // gets the same starting strength.
            rippleRenderer.sharedMaterial.SetVector(Distortion.intenseKey, new Vector4(1f, 0f, 0.5f, 0f));
            var distortion = ripple.With<Distortion>(d =>
            {
                d._renderer = rippleRenderer;
                d.duration = 0.6f;
                d.maxYoffset = 0.2f;
                d.maxScale = 7f;
                // The keys are time, value, and the slopes in and out. The push peaks a fifth of
                // the way through, 0.12 of the 0.6 seconds, and then dies away, while the scale
                // curve grows from a tenth to the full 7, that is from 0.7. The ring is therefore
                // strongest while small and fades as it spreads.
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
                // The text fades in over the first 15 percent, holds until 70 and is gone at the
                // end. Over 0.9 seconds that is full strength from about 0.14 to 0.63, the time
                // the player has to read it.
                f.alphaCurve = new AnimationCurve(new Keyframe(0, 0, 0, 8f), new Keyframe(0.15f, 1, 0, 0), new Keyframe(0.7f, 1, 0, 0), new Keyframe(1, 0, -3f, 0));
                f.scaleCurve = BackOutCurve();
            });
            Node("FloatingTextManager").With<FloatingTextMeshManager>(m => m.template = ft);
        }
    }
}
