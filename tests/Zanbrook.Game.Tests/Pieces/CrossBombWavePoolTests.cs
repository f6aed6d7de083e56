/*
 * Exercises the pool of explosion waves: four particle systems leave the blast point, hop outward
 * cell by cell and go back to the idle pool once they pass the edge. BuildWaves loads a small
 * scene, and the tests then use the pool's static calls while the host advances frames of 1/30 s.
 * Positions and the idle count are read between steps, so the expected frame counts depend on both
 * the host's frame time and the pool's time per cell.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

public class CrossBombWavePoolTests : PieceTest
{
    Transform table;

    /// <summary>
    /// Loading the scene runs the builder at once, so waves is set on return. The table field is
    /// filled here too, so a test must call this before reading it. With the table at (2, 0, 2),
    /// the edge lies two cells from its local origin on each side, for both board sizes used below.
    /// </summary>
    CrossBombWavePool BuildWaves(int gameSize = 5)
    {
        CrossBombWavePool waves = null;
        BuildScene(() =>
        {
            // Inactive, so that only its board size takes part.
            var controllerObject = new GameObject("GameController");
            controllerObject.SetActive(false);
            controllerObject.AddComponent<GameController>().gameSize = gameSize;
            table = new GameObject("Table").transform;
            table.localPosition = new Vector3(2f, 0f, 2f);
            var source = new GameObject("Wave").AddComponent<ParticleSystem>();
            waves = new GameObject("Waves").AddComponent<CrossBombWavePool>();
            waves.source = source;
        });
        return waves;
    }

    [Fact]
    public void Creation_hides_the_template_and_starts_with_no_idle_wave()
    {
        var waves = BuildWaves();
        Assert.Same(waves, CrossBombWavePool.instance);
        Assert.False(waves.source.gameObject.activeSelf);
        Assert.Empty(waves.pool);
    }

    [Fact]
    public void A_recycled_wave_is_stopped_stays_active_and_is_handed_out_again()
    {
        BuildWaves();
        var wave = CrossBombWavePool.GetParticles();
        Assert.True(wave.gameObject.activeSelf);
        wave.Play();
        CrossBombWavePool.RecycleParticles(wave);
        Assert.False(wave.isEmitting);
        Assert.True(wave.gameObject.activeSelf);
        // The recycled wave is the only idle one, so this call takes it and the next has to make a
        // new wave.
        Assert.Same(wave, CrossBombWavePool.GetParticles());
        Assert.NotSame(wave, CrossBombWavePool.GetParticles());
    }

    [Theory]
    [InlineData(5, 3)]  // 0.1 s a cell
    [InlineData(10, 2)] // 0.05 s a cell, rounded up to whole frames
    public void Waves_hop_one_cell_per_step_and_are_recycled_past_the_edge(int gameSize, int framesPerStep)
    {
        var waves = BuildWaves(gameSize);
        host.Step();
        CrossBombWavePool.CrossBombExpode(table.position, table);

        var sent = new List<ParticleSystem>();
        foreach (var ps in World.FindObjectsOfType<ParticleSystem>()) sent.Add(ps);
        Assert.Equal(4, sent.Count);
        // Left, right, up, down: the order in which the search returns the waves. The index pairs
        // each wave with its direction.
        var dirs = new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, -1) };
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(table, sent[i].transform.parent);
            Assert.True(sent[i].isEmitting);
            Assert.Equal(Vector3.Zero, sent[i].transform.localPosition);
        }

        for (int cell = 1; cell <= 2; cell++)
        {
            // At three frames a step, two frames leave the wave in its old cell and the third
            // moves it on.
            host.Step(framesPerStep - 1);
            Assert.Equal(dirs[0] * (cell - 1), sent[0].transform.localPosition);
            host.Step();
            for (int i = 0; i < 4; i++) Assert.Equal(dirs[i] * cell, sent[i].transform.localPosition);
        }
        Assert.Empty(waves.pool);

        // The third hop would reach cell 3, past the edge, so the waves are recycled and keep
        // their last position at cell 2.
        host.Step(framesPerStep);
        Assert.Equal(4, waves.pool.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(dirs[i] * 2, sent[i].transform.localPosition);
            Assert.False(sent[i].isEmitting);
        }

        // The next explosion reuses the four waves.
        CrossBombWavePool.CrossBombExpode(table.position, table);
        // Four reused waves plus the hidden template, which is counted only because inactive
        // objects are included.
        Assert.Equal(5, World.CountObjectsOfType<ParticleSystem>(includeInactive: true));
    }

    [Fact]
    public void A_wave_sent_from_the_edge_leaves_the_board_sooner()
    {
        var waves = BuildWaves();
        host.Step();
        // Local (2, 0, 0): the right wave is already at the edge, the up and down waves have two cells to go, the left one four.
        CrossBombWavePool.CrossBombExpode(table.position + new Vector3(2f, 0f, 0f), table);

        // A wave leaves on the hop after its last cell. At 0.1 s a hop, the right one goes at 0.1
        // s, up and down at 0.3 s and the left one at 0.5 s, so the count still stands at 3 after
        // 0.4 s.
        host.StepSeconds(0.1f);
        Assert.Single(waves.pool);
        host.StepSeconds(0.2f);
        Assert.Equal(3, waves.pool.Count);
        host.StepSeconds(0.1f);
        Assert.Equal(3, waves.pool.Count);
        host.StepSeconds(0.1f);
        Assert.Equal(4, waves.pool.Count);
    }
}
