/*
 * Checks the game's grid coordinates and its 2D vector helpers. CoordinateTests covers the named
 * values, arithmetic, conversion to and from world vectors, text form and equality.
 * Vector2ExtensionTests covers rotation and the random vectors, which it compares with a
 * separately seeded Pcg32 that repeats the same draws.
 */
using System.Numerics;
using Zanbrook.Engine;
using Zanbrook.Game;
using Random = Zanbrook.Engine.Random;

namespace Zanbrook.Game.Tests;

public class CoordinateTests
{
    [Theory]
    [InlineData("Zero", 0, 0)]
    [InlineData("One", 1, 1)]
    [InlineData("Up", 0, 1)]
    [InlineData("Down", 0, -1)]
    [InlineData("Left", -1, 0)]
    [InlineData("Right", 1, 0)]
    public void Named_values(string name, int x, int y)
    {
        // Looks the value up by name because attribute arguments must be constants. GetProperty
        // finds public properties, so turning one of these into a field would make this line fail
        // with a null reference.
        var c = (Coordinate)typeof(Coordinate).GetProperty(name).GetValue(null);
        Assert.Equal(new Coordinate(x, y), c);
    }

    [Fact]
    public void Arithmetic()
    {
        Assert.Equal(Coordinate.Zero, Coordinate.Up + Coordinate.Down);
        Assert.Equal(new Coordinate(-3, 0), Coordinate.Left * 3);
        Assert.Equal(new Coordinate(2, -5), new Coordinate(3, -1) - new Coordinate(1, 4));
        Assert.True(new Coordinate(1, 2) != new Coordinate(2, 1));
    }

    /// <summary>
    /// Offsets are compared by absolute value and returned without a sign: (3, -4) gives 4 and 3.
    /// </summary>
    [Theory]
    [InlineData(3, -4, 4, 3)]
    [InlineData(0, -2, 2, 0)]
    [InlineData(-1, 0, 1, 0)]
    public void Longest_and_shortest_offsets(int x, int y, int longest, int shortest)
    {
        var c = new Coordinate(x, y);
        Assert.Equal(longest, c.GetLongistOffset());
        Assert.Equal(shortest, c.GetShortestOffset());
    }

    /// <summary>
    /// World X becomes x and world Z becomes y, while the height is ignored. Halves go to the even
    /// neighbour: 2.5 gives 2 but 3.5 gives 4, and -0.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 7f, -0.5f, 2, 0)]
    [InlineData(3.5f, 0f, 1.49f, 4, 1)]
    [InlineData(-1.5f, 2f, -2.51f, -2, -3)]
    public void GetFromVector3_rounds_x_and_z_halves_to_even(float vx, float vy, float vz, int x, int y)
    {
        Assert.Equal(new Coordinate(x, y), Coordinate.GetFromVector3(new Vector3(vx, vy, vz)));
    }

    [Fact]
    public void ToVector3_lies_on_the_board_plane()
    {
        Assert.Equal(new Vector3(2f, 0f, 3f), new Coordinate(2, 3).ToVector3());
    }

    [Theory]
    [InlineData(3, 12, "Coordinate:[3,12]")]
    [InlineData(-3, -40, "Coordinate:[-3,-40]")]
    public void Text_form(int x, int y, string expected)
    {
        Assert.Equal(expected, new Coordinate(x, y).ToString());
    }

    [Fact]
    public void Equality_is_by_value_and_only_with_coordinates()
    {
        object same = new Coordinate(1, 2);
        Assert.True(new Coordinate(1, 2).Equals(same));
        Assert.False(new Coordinate(1, 2).Equals(new Vector2(1f, 2f)));
        Assert.False(new Coordinate(1, 2).Equals("Coordinate:[1,2]"));
        Assert.False(new Coordinate(1, 2).Equals(null));

        var set = new HashSet<Coordinate> { new Coordinate(4, -1) };
        // The sum is (4, -1), computed separately from the stored value, so finding it needs equal
        // hash codes as well as Equals. The swapped pair must not match.
        Assert.Contains(new Coordinate(3, 0) + new Coordinate(1, -1), set);
        Assert.DoesNotContain(new Coordinate(-1, 4), set);
    }
}

public class Vector2ExtensionTests
{
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, 180f, -1f, 0f)]
    [InlineData(2f, 1f, 90f, -1f, 2f)]
    [InlineData(0f, 1f, -90f, 1f, 0f)]
    public void Rotate_turns_counter_clockwise(float x, float y, float degrees, float ex, float ey)
    {
        // A quarter turn maps (x, y) to (-y, x), so (2, 1) becomes (-1, 2). The comparison uses
        // five decimals because the float sine and cosine aren't exact.
        var r = new Vector2(x, y).Rotate(degrees);
        Assert.Equal(ex, r.X, 5);
        Assert.Equal(ey, r.Y, 5);
    }

    [Fact]
    public void Random_vectors_draw_from_the_looks_generator_in_order()
    {
        Random.InitState(9);
        var square = Vector2Extension.RandomInSqaure;
        var circle = Vector2Extension.RandomOnCircle;

        // Repeats the draws in the order the properties made them: two for the square, x before y,
        // then one angle for the circle. Swapping the two reads above would shift the sequence and
        // fail the test.
        var rng = new Pcg32(9, Random.LooksStream);
        Assert.Equal(new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f)), square);
        float t = rng.Range(0f, 6.2831855f);
        Assert.Equal(new Vector2(MathF.Cos(t), MathF.Sin(t)), circle);
        // Random.value still gives the first number of the default stream, so the draws for looks
        // have not advanced it.
        Assert.Equal(new Pcg32(9).value, Random.value);
    }

    [Fact]
    public void Random_vectors_stay_in_the_square_and_on_the_circle()
    {
        // The fixed seed makes the 200 samples the same on each run.
        Random.InitState(3);
        for (int i = 0; i < 200; i++)
        {
            var s = Vector2Extension.RandomInSqaure;
            Assert.InRange(s.X, -1f, 1f);
            Assert.InRange(s.Y, -1f, 1f);
            Assert.Equal(1f, Vector2Extension.RandomOnCircle.Length(), 5);
        }
    }
}
