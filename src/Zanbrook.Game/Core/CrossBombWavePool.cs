using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>The waves an explosion sends along its row and column, recycled between explosions.</summary>
public sealed class CrossBombWavePool : Component
{
    public static CrossBombWavePool instance { get => GameState.Current.waves; set => GameState.Current.waves = value; }
    public ParticleSystem source;
    public Queue<ParticleSystem> pool = new();
    public float movementMaxDuration = 0.5f;

    static readonly Coordinate[] WaveDirections =
    {
        new Coordinate(-1, 0), new Coordinate(1, 0), new Coordinate(0, 1), new Coordinate(0, -1),
    };

    protected override void Awake()
    {
        instance = this;
        // The template only serves as the original of the copies.
        if (IsAlive(source)) source.gameObject.SetActive(false);
    }

    /// <summary>An idle wave, or a fresh copy of the template; active when returned.</summary>
    public static ParticleSystem GetParticles()
    {
        var waves = instance;
        ParticleSystem wave = null;
        while (waves.pool.Count > 0 && !IsAlive(wave)) wave = waves.pool.Dequeue();
        if (!IsAlive(wave)) wave = Instantiate(waves.source);
        wave.gameObject.SetActive(true);
        return wave;
    }

    /// <summary>Stops a wave and keeps it, still active, for the next explosion.</summary>
    public static void RecycleParticles(ParticleSystem particleSystem)
    {
        particleSystem.Stop();
        instance.pool.Enqueue(particleSystem);
    }

    /// <summary>Sends four waves out from <paramref name="position"/> (world), one per direction, under <paramref name="parent"/>.</summary>
    public static void CrossBombExpode(Vector3 position, Transform parent)
    {
        var waves = instance;
        for (int i = 0; i < WaveDirections.Length; i++)
        {
            var wave = GetParticles();
            // Not keeping the world pose: the wave takes its authored local pose under the board.
            wave.transform.SetParent(parent, false);
            wave.transform.position = position;
            wave.Play();
            waves.StartRoutine(waves.WaveMove(wave, wave.transform.localPosition, WaveDirections[i]));
        }
    }

    /// <summary>Hops the wave one cell per step until it would leave the board, then recycles it.</summary>
    public IEnumerator WaveMove(ParticleSystem particleSystem, Vector3 start, Coordinate dir)
    {
        var step = Yielders.GetWaitForSeconds(movementMaxDuration / GameController.instance.gameSize);
        var offset = dir.ToVector3();
        int n = 0;
        var next = start;
        while (true)
        {
            particleSystem.transform.localPosition = next;
            n++;
            next = start + offset * n;
            particleSystem.Play();
            yield return step;
            if (MathF.Max(MathF.Abs(next.X), MathF.Abs(next.Z)) > 2f)
            {
                RecycleParticles(particleSystem);
                yield break;
            }
        }
    }
}
