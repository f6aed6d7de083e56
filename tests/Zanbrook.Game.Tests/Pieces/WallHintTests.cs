/*
 * Tests the walls that light up around the board: their transparent start, the choice of wall for
 * a direction, and the flash that drives colour and height from alphaCurve. BuildWalls makes one
 * sprite per Face, and the tests step through flashes of about one second. A flash replaces the
 * wall's tint with a grey and leaves it fully clear at the end.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

public class WallHintTests : PieceTest
{
    static readonly Color Tint = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>
    /// Curve, scale and walls are set inside the builder because the component wakes afterwards and
    /// then makes the walls transparent. The walls array is indexed by Face.
    /// </summary>
    WallHint BuildWalls(AnimationCurve curve)
    {
        WallHint hint = null;
        BuildScene(() =>
        {
            hint = new GameObject("Walls").AddComponent<WallHint>();
            hint.alphaCurve = curve;
            hint.scale = new Vector3(1f, 2f, 1f);
            for (int i = 0; i < (int)Face.Count; i++)
            {
                hint.walls[i] = new GameObject(((Face)i).ToString(), hint.transform).AddComponent<SpriteRenderer>();
                hint.walls[i].color = Tint;
            }
        });
        return hint;
    }

    /// <summary>
    /// Rises from 0 to 1 at half time and falls back to 0.
    /// </summary>
    static AnimationCurve Triangle() =>
        new(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f));

    [Fact]
    public void Walls_start_transparent_keeping_their_tint()
    {
        var hint = BuildWalls(Triangle());
        foreach (var wall in hint.walls) Assert.Equal(Tint.WithAlpha(0f), wall.color);
    }

    /// <summary>
    /// Only single steps along one axis have a wall. For other input the method returns false, and
    /// the test leaves the out value unchecked.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, Face.Up)]
    [InlineData(0, -1, true, Face.Down)]
    [InlineData(-1, 0, true, Face.Left)]
    [InlineData(1, 0, true, Face.Right)]
    [InlineData(0, 0, false, Face.Count)]
    [InlineData(1, 1, false, Face.Count)]
    [InlineData(0, 2, false, Face.Count)]
    public void Face_by_direction(int x, int y, bool found, Face face)
    {
        var hint = BuildWalls(Triangle());
        Assert.Equal(found, hint.GetFaceByCoordinateVect(new Coordinate(x, y), out var got));
        if (found) Assert.Equal(face, got);
    }

    [Fact]
    public void A_flash_mixes_grey_from_black_grows_the_wall_and_ends_fully_transparent()
    {
        var hint = BuildWalls(Triangle());
        var right = hint.walls[(int)Face.Right];
        host.Step();
        hint.FadeWall(Coordinate.Right);

        host.StepSeconds(0.4f);
        // Height is the scale's 2 times the curve value, so dividing by 2 recovers that value. The
        // colour must then be grey's 0.5 times the same value, at full alpha.
        float value = right.transform.localScale.Y / 2f;
        Assert.InRange(value, 0.6f, 1f);
        Assert.Equal(0.5f * value, right.color.r, 4);
        Assert.Equal(right.color.r, right.color.g);
        Assert.Equal(1f, right.color.a);
        foreach (var other in new[] { Face.Up, Face.Down, Face.Left })
            Assert.Equal(0f, hint.walls[(int)other].color.a);

        // This is 0.9 s into the flash, where the wall is still lit; the next step, to 1.1 s, is
        // past its end.
        host.StepSeconds(0.5f);
        Assert.NotEqual(Color.clear, right.color);
        host.StepSeconds(0.2f);
        Assert.Equal(Color.clear, right.color);
    }

    [Fact]
    public void Overlapping_flashes_each_run_to_their_end()
    {
        // A constant curve keeps a lit wall at plain grey, so the colour shows only whether a
        // flash is running.
        var hint = BuildWalls(AnimationCurve.Constant(1f));
        var up = hint.walls[(int)Face.Up];
        host.Step();
        hint.FadeWall(Coordinate.Up);
        host.StepSeconds(0.5f);
        hint.FadeWall(Coordinate.Up);

        // The flashes cover roughly 0 to 1 s and 0.5 to 1.5 s. At 1.1 s the end of the first must
        // not clear the wall under the second; at 1.6 s both are over.
        host.StepSeconds(0.6f); // the first flash is over, the second still lights the wall
        Assert.Equal(Color.grey, up.color);
        host.StepSeconds(0.5f);
        Assert.Equal(Color.clear, up.color);
    }

    [Fact]
    public void All_walls_flash_together()
    {
        var hint = BuildWalls(AnimationCurve.Constant(1f));
        host.Step();
        hint.FadeAllWall();
        host.Step();
        foreach (var wall in hint.walls) Assert.Equal(Color.grey, wall.color);
    }
}
