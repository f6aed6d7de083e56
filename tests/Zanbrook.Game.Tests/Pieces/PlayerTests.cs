/*
 * Tests how the player's head faces the direction of travel: first the mapping from direction to
 * yaw, then the turn towards it over several frames. The turn is read back through Yaw, whose
 * angle wraps at 360 degrees, so checks near zero must accept both ends of the range.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

public class PlayerTests : PieceTest
{
    Player MakePlayer()
    {
        var player = new GameObject("Player").AddComponent<Player>();
        player.head = new GameObject("Head", player.transform).transform;
        player.rotate_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return player;
    }

    /// <summary>
    /// The four unit directions give the yaws 0, 90, 180 and 270. Zero, diagonal and longer steps
    /// fall back to 0, the same yaw as down.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0f)]
    [InlineData(-1, 0, 90f)]
    [InlineData(0, 1, 180f)]
    [InlineData(1, 0, 270f)]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 1, 0f)]
    [InlineData(2, 0, 0f)]
    public void Rotation_by_direction(int x, int y, float yaw)
    {
        Assert.Equal(new Vector3(0f, yaw, 0f), MakePlayer().GetRoationByDir(new Coordinate(x, y)));
    }

    [Fact]
    public void Head_turns_to_the_direction_over_the_rotate_duration()
    {
        var player = MakePlayer();
        player.PlayRotateAnimation(Coordinate.Left);
        host.Step(4);
        float midway = Yaw(player.head);
        // Strictly between start and target, so a head that snapped round at once would fail.
        Assert.InRange(midway, 1f, 89f);

        host.StepSeconds(0.3f);
        Assert.Equal(90f, Yaw(player.head), 2);
    }

    [Fact]
    public void Head_turns_the_shorter_way_round()
    {
        var player = MakePlayer();
        player.head.localRotation = QuaternionUtil.Euler(0f, 270f, 0f);
        // Down is yaw 0, so from 270 the short way is 90 degrees up through 360; the long way
        // would pass through 180.
        player.PlayRotateAnimation(Coordinate.Down);
        for (int i = 0; i < 9; i++)
        {
            host.Step();
            float yaw = Yaw(player.head);
            Assert.True(yaw >= 269.9f || yaw < 0.1f, $"yaw {yaw} went the long way");
        }
        host.Step();
        float end = Yaw(player.head);
        Assert.True(end < 0.01f || end > 359.99f, $"ended at {end}");
    }

    static float Yaw(Transform t) => QuaternionUtil.ToEuler(t.localRotation).Y;
}
