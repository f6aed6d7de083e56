/*
 * Follows a destroyed piece through its pop-out: wait for the delay, play the explosion sound,
 * shrink to nothing, then return to the pool. Pieces come from a pool built by BuildPool because
 * the animation pushes them back into it at the end.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

public class PopOutTests : PieceTest
{
    [Theory]
    [InlineData(ObjectType.BLOCK)]
    [InlineData(ObjectType.BOMB)]
    [InlineData(ObjectType.CROSSBOMB)]
    public void Pop_out_shrinks_after_its_delay_sounds_then_returns_to_the_pool(ObjectType type)
    {
        BuildPool();
        var piece = CubeObjectPool.Pop(type);
        // Gives the shrink a known starting size for the checks below.
        piece.transform.localScale = Vector3.One;
        var clip = type switch { ObjectType.BLOCK => blockExplode, ObjectType.BOMB => bombExplode, _ => crossExplode };
        var start = Time.time;

        // The arguments are shrink time, then delay: 0.1 s of waiting is 3 frames and 0.2 s of
        // shrinking is 6, which makes the 0.3 s total checked below. Bombs also take a pitch
        // level, where 0 means normal pitch.
        var routine = piece switch
        {
            Block b => b.PlayPopOutAnimation(0.2f, 0.1f),
            Bomb b => b.PlayPopOutAnimation(0.2f, 0.1f, 0),
            CrossBomb c => c.PlayPopOutAnimation(0.2f, 0.1f),
            _ => throw new InvalidOperationException(),
        };

        host.Step(2);
        Assert.Empty(PitchesOf(clip));
        Assert.Equal(Vector3.One, piece.transform.localScale);

        host.Step(1); // delay over
        Assert.Equal(new[] { 1f }, PitchesOf(clip));
        host.Step(3); // half the shrink, linear curve
        AssertNear(new Vector3(0.5f), piece.transform.localScale);

        Assert.True(host.StepUntil(() => routine.IsDone, 30));
        Assert.Equal(0.3f, Time.time - start, 3);
        Assert.False(piece.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, piece.transform.localScale);
        // The first pop emptied the queue, so getting the same piece again proves that it was
        // returned.
        Assert.Same(piece, CubeObjectPool.Pop(type));
    }

    [Fact]
    public void Bombs_crushed_together_sound_higher_by_pitch_level()
    {
        BuildPool();
        // Each level adds 0.1 to the pitch, so levels 3, 2 and 1 give 1.3, 1.2 and 1.1, in the
        // order the animations were started.
        for (int level = 3; level >= 1; level--)
            CubeObjectPool.Pop<Bomb>().PlayPopOutAnimation(0.1f, 0.2f, level);

        host.Step(5);
        Assert.Empty(PitchesOf(bombExplode));
        host.Step(1);
        var pitches = PitchesOf(bombExplode);
        Assert.Equal(new[] { 1.3f, 1.2f, 1.1f }, pitches.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-5f);
    }
}
