using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

/// <summary>A fresh engine per test, and small piece templates built the way the game scene builds them.</summary>
public abstract class PieceTest : IDisposable
{
    protected readonly HeadlessHost host = new(1f / 30f);
    protected readonly Log.LogCapture log;

    // Long clips: a sound stays in the playing list for the whole test, so every play can be counted.
    protected readonly AudioClip blockExplode = new("block-explode", 5f);
    protected readonly AudioClip bombExplode = new("bomb-explode", 5f);
    protected readonly AudioClip crossExplode = new("cross-explode", 5f);
    protected readonly AudioClip bonusSfx = new("bonus", 5f);
    protected readonly AudioClip spawnSfx = new("spawn", 5f);
    protected static readonly Color BlockColor = new(0.8f, 0.2f, 0.1f, 1f);

    protected PieceTest()
    {
        EngineHost.ResetAll();
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        EngineHost.ResetAll();
    }

    protected static List<float> PitchesOf(AudioClip clip)
    {
        var pitches = new List<float>();
        foreach (var s in Audio.Playing) if (s.clip == clip) pitches.Add(s.pitch);
        return pitches;
    }

    /// <summary>Builds a scene at once; components wake after the builder has set their fields, as in the game scene.</summary>
    protected static void BuildScene(Action build) => SceneManager.LoadScene(new SceneDefinition("test", _ => build()));

    /// <summary>A block with its renderer on a child and a bonus decoration, as the block template has.</summary>
    protected Block MakeBlock(bool active = true)
    {
        var go = new GameObject("Block");
        go.SetActive(active);
        var block = go.AddComponent<Block>();
        block.collideMode = Cube.CollideMode.Pushable;
        block.spawnSFX = spawnSfx;
        block.bonusSfx = bonusSfx;
        block.explode = blockExplode;
        block.popOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var body = new GameObject("Body", go.transform).AddComponent<MeshRenderer>();
        body.sharedMaterial = new Material("block") { color = BlockColor };
        var bonus = new GameObject("Bonus", go.transform);
        bonus.SetActive(false);
        block.blockBonusView = bonus.AddComponent<BlockBonusView>();
        return block;
    }

    protected Bomb MakeBomb(bool active = true)
    {
        var go = new GameObject("Bomb");
        go.SetActive(active);
        var bomb = go.AddComponent<Bomb>();
        bomb.explode = bombExplode;
        bomb.popOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return bomb;
    }

    protected CrossBomb MakeCrossBomb(bool active = true)
    {
        var go = new GameObject("CrossBomb");
        go.SetActive(active);
        var cross = go.AddComponent<CrossBomb>();
        cross.explode = crossExplode;
        cross.popOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return cross;
    }

    /// <summary>A scene with inactive templates of the three kinds and the pool over them.</summary>
    protected CubeObjectPool BuildPool()
    {
        CubeObjectPool pool = null;
        BuildScene(() =>
        {
            var templates = new Cube[] { MakeBlock(false), MakeBomb(false), MakeCrossBomb(false) };
            pool = new GameObject("Pool").AddComponent<CubeObjectPool>();
            pool.pieceTemplates = templates;
        });
        return pool;
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
