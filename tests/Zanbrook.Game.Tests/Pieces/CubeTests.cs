/*
 * Covers the movement and spawn animation that pieces inherit from Cube, using a cross bomb or a
 * block outside any pool. A move updates the logical coordinate at once, while the transform may
 * follow over several frames, so the tests check the two separately. Coordinate (x, y) maps to
 * local position (x, 0, y).
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

public class CubeTests : PieceTest
{
    [Fact]
    public void Instant_move_takes_the_cell_and_the_position_at_once()
    {
        var cross = MakeCrossBomb();
        cross.MoveToCoordinate(new Coordinate(3, 1), true, Cube.moveDuration, 0f, Ease.Unset);
        Assert.Equal(new Coordinate(3, 1), cross.coordinate);
        Assert.Equal(new Vector3(3, 0, 1), cross.transform.localPosition);
    }

    [Fact]
    public void Eased_move_takes_the_cell_at_once_and_glides_after_its_delay()
    {
        var cross = MakeCrossBomb();
        cross.MoveToCoordinate(new Coordinate(2, 4), false, 0.2f, 0.1f, Ease.Linear);
        Assert.Equal(new Coordinate(2, 4), cross.coordinate);

        // At 30 frames a second the 0.1 s delay takes 3 frames and the 0.2 s travel 6, so halfway
        // to (2, 0, 4) is (1, 0, 2).
        host.Step(3); // the delay
        AssertNear(Vector3.Zero, cross.transform.localPosition);
        host.Step(3); // half the travel
        AssertNear(new Vector3(1, 0, 2), cross.transform.localPosition);
        host.Step(3);
        Assert.Equal(new Vector3(2, 0, 4), cross.transform.localPosition);
    }

    [Fact]
    public void Curve_move_follows_the_curve()
    {
        var cross = MakeCrossBomb();
        // Reaches the end by half time: a linear ease would be halfway there.
        var early = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));
        cross.MoveToCoordinate(new Coordinate(4, 0), early, 0.2f, 0f);
        Assert.Equal(new Coordinate(4, 0), cross.coordinate);

        // Three of six frames is half time, where the curve already gives 1; a linear move would
        // stand at x = 2.
        host.Step(3);
        AssertNear(new Vector3(4, 0, 0), cross.transform.localPosition);
    }

    [Fact]
    public void A_new_move_takes_over_from_one_still_running()
    {
        var cross = MakeCrossBomb();
        cross.MoveToCoordinate(new Coordinate(4, 0), false, 0.3f, 0f, Ease.Linear);
        host.Step(2);
        cross.MoveToCoordinate(new Coordinate(1, 1), true, Cube.moveDuration, 0f, Ease.Unset);
        // Waits past the end of the first 0.3 s move; if it were still running, it would have
        // carried the piece to (4, 0, 0).
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(1, 0, 1), cross.transform.localPosition);
    }

    [Fact]
    public void Spawn_plays_its_sound_and_grows_from_nothing_to_rest_size()
    {
        var block = MakeBlock();
        block.PlaySpawnAnimation();
        Assert.Equal(new[] { 1f }, PitchesOf(spawnSfx));
        Assert.Equal(Vector3.Zero, block.transform.localScale);

        // The rest size is 0.95 rather than 1, and the growth must be over within half a second.
        host.StepSeconds(0.5f);
        AssertNear(new Vector3(0.95f), block.transform.localScale);
    }
}
