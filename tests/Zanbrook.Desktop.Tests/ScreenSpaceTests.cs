/*
 * Checks the conversions between the engine's space and the window's: pixels with y up against
 * pixels with y down, and mirrored vectors, rotations and matrices for drawing. The 3D tests reach
 * a result by two routes, the engine's own transforms and the window's mirrored ones, and compare
 * them. The last test carries a board step through a view matrix to a screen direction and feeds
 * that to the game's swipe rule, so drawing and input must agree. Engine state is reset around
 * each test.
 */
using System.Numerics;
using Zanbrook.Desktop;
using Zanbrook.Desktop.Rendering;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so they don't reset the engine's
/// static state under each other.
/// </summary>
[Collection(InProcessEngine.Name)]
public class ScreenSpaceTests : IDisposable
{
    public ScreenSpaceTests() => EngineHost.ResetAll();
    public void Dispose() => EngineHost.ResetAll();

    [Theory]
    [InlineData(0, 0, 960, 0, 960)]
    [InlineData(100, 900, 960, 100, 60)]
    [InlineData(539, 959, 960, 539, 1)]
    public void WindowPixelsTurnIntoTheGamesYUpPixelsAndBack(float x, float y, int height, float ex, float ey)
    {
        // The flip is height minus y, with x kept: 900 in a window 960 high becomes 60, and the
        // same flip brings it back.
        var e = ScreenSpace.ToEngine(new Vector2(x, y), height);
        Assert.Equal(new Vector2(ex, ey), e);
        Assert.Equal(new Vector2(x, y), ScreenSpace.ToWindow(e, height));
    }

    [Fact]
    public void AMirroredTurnTurnsMirroredVectorsTheSameWay()
    {
        // Three different non-zero angles, so that a wrong sign in one component of the mirrored
        // rotation shows in the result.
        var q = QuaternionUtil.Euler(new Vector3(54f, 45f, 12f));
        var v = new Vector3(0.3f, -1.2f, 2f);
        var expected = ScreenSpace.ToRh(Vector3.Transform(v, q));
        var actual = Vector3.Transform(ScreenSpace.ToRh(v), ScreenSpace.ToRh(q));
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{expected} vs {actual}");
    }

    [Fact]
    public void PlacementsComposeLikeTheEnginesTransforms()
    {
        // The parent has an uneven scale and both nodes are turned, so composing scale, rotation
        // and offset in another order would move the child.
        var a = new GameObject("a");
        a.transform.localPosition = new Vector3(4.5f, 0, 4.5f);
        a.transform.localRotation = QuaternionUtil.Euler(new Vector3(54f, 45f, 0f));
        a.transform.localScale = new Vector3(2f, 1f, 0.5f);
        var b = new GameObject("b", a.transform);
        b.transform.localPosition = new Vector3(0, 2.2f, -30f);
        b.transform.localRotation = QuaternionUtil.Euler(new Vector3(0f, 90f, 10f));
        b.transform.localScale = new Vector3(0.95f);

        var at = Placement.Root.Child(a.transform).Child(b.transform);

        Assert.True(Vector3.Distance(b.transform.position, at.position) < 1e-4f);
        // A quaternion and its negative are the same turn, but the negative would give about -1
        // here, so the sign has to match too.
        Assert.True(Quaternion.Dot(b.transform.rotation, at.rotation) > 0.99999f);
        Assert.Equal(b.transform.lossyScale, at.scale);
        // The world matrix puts the node's local points where the engine does, mirrored.
        var local = new Vector3(0.5f, 0.5f, -0.5f);
        var m = ScreenSpace.WorldMatrix(at.position, at.rotation, at.scale);
        var expected = ScreenSpace.ToRh(b.transform.TransformPoint(local));
        Assert.True(Vector3.Distance(expected, Vector3.Transform(local, m)) < 1e-3f);
    }

    /// <summary>Screen direction (x right, y up) of a board step, through the game's camera as the window draws it.</summary>
    static Vector2 OnScreen(Vector3 boardStep)
    {
        var rot = QuaternionUtil.Euler(new Vector3(54f, 45f, 0f));
        var pos = new Vector3(4.5f, 0, 4.5f) + Vector3.Transform(new Vector3(0, 0.35f, -30f), rot);
        var eye = ScreenSpace.ToRh(pos);
        var view = Matrix4x4.CreateLookAt(eye, eye + ScreenSpace.ToRh(Vector3.Transform(Vector3.UnitZ, rot)), ScreenSpace.ToRh(Vector3.Transform(Vector3.UnitY, rot)));
        var p0 = Vector3.Transform(ScreenSpace.ToRh(new Vector3(4.5f, 0, 4.5f)), view);
        var p1 = Vector3.Transform(ScreenSpace.ToRh(new Vector3(4.5f, 0, 4.5f) + boardStep), view);
        // Subtracting two view-space points cancels the camera's position, leaving the rotation
        // alone to decide the direction.
        return new Vector2(p1.X - p0.X, p1.Y - p0.Y);
    }

    [Theory]
    [InlineData(1, 0, 1, 1)]    // Right: up and to the right
    [InlineData(0, 1, -1, 1)]   // Up: up and to the left
    [InlineData(0, -1, 1, -1)]  // Down: down and to the right
    [InlineData(-1, 0, -1, -1)] // Left: down and to the left
    public void BoardDirectionsAreDrawnInTheQuadrantsTheSwipesUse(int x, int y, int sx, int sy)
    {
        // A board cell (x, y) stands at (x, 0, y).
        var s = OnScreen(new Vector3(x, 0, y));
        Assert.Equal(sx, MathF.Sign(s.X));
        Assert.Equal(sy, MathF.Sign(s.Y));
        Assert.Equal(new Coordinate(x, y), GameController.DirectionOfSwipe(s, Coordinate.Zero));
    }
}
