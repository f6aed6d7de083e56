/*
 * Checks two decorative animations by sampling them at chosen points of their period: the bonus
 * marker's pulse and the bomb's bobbing. Periods are set as whole numbers of 1/30 s frames, so
 * that a crest, a trough or a quarter-period shift falls exactly on a frame.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

public class PieceViewTests : PieceTest
{
    [Fact]
    public void Bonus_view_pulses_brightness_clamped_and_height()
    {
        var view = new GameObject("Bonus").AddComponent<BlockBonusView>();
        var sprites = new[]
        {
            new GameObject("A", view.transform).AddComponent<SpriteRenderer>(),
            new GameObject("B", view.transform).AddComponent<SpriteRenderer>(),
        };
        view.sprites = sprites;
        view.originScale = new Vector3(1f, 1f, 1f);
        view.yMagnetude = 0.2f;
        view.originAlpha = 0.6f;
        view.alphaMagnetude = 0.5f;
        view.duration = 4f / 30f; // one frame is a quarter period

        // The wave is at +1 here: brightness 0.6 + 0.5 = 1.1 is clamped to 1, and height is 1 +
        // 0.2 = 1.2.
        host.Step(1); // crest
        foreach (var s in sprites)
        {
            Assert.Equal(new Color(1f, 1f, 1f, 1f), s.color);
            AssertNear(new Vector3(1f, 1.2f, 1f), s.transform.localScale);
        }

        // Two more frames reach -1: brightness 0.6 - 0.5 = 0.1 and height 0.8. Despite the field
        // names, the colour channels change and alpha stays at 1.
        host.Step(2); // trough
        foreach (var s in sprites)
        {
            Assert.Equal(0.1f, s.color.r, 4);
            Assert.Equal(s.color.r, s.color.b);
            Assert.Equal(1f, s.color.a);
            AssertNear(new Vector3(1f, 0.8f, 1f), s.transform.localScale);
        }
    }

    /// <summary>
    /// The view takes its phase from its owner's coordinate, so the bomb gets its cell before the
    /// first frame is stepped.
    /// </summary>
    BombView MakeBombView(int x, int y, float paramScale)
    {
        var bomb = new GameObject("Bomb").AddComponent<Bomb>();
        bomb.coordinate = new Coordinate(x, y);
        var view = new GameObject("View", bomb.transform).AddComponent<BombView>();
        view.owner = bomb;
        view.duration = 0.4f; // a quarter period is three frames
        view.originPos = new Vector3(0f, 0.5f, 0f);
        view.paramScale = paramScale;
        return view;
    }

    static float Height(BombView v) => v.transform.localPosition.Y;

    /// <summary>
    /// At scale one a cell of distance shifts the wave by a whole period, so bombs in different
    /// cells look the same.
    /// </summary>
    [Fact]
    public void With_param_scale_one_every_bomb_bobs_in_phase()
    {
        var views = new[] { MakeBombView(1, 2, 1f), MakeBombView(3, 0, 1f), MakeBombView(4, 4, 1f) };
        for (int f = 0; f < 8; f++)
        {
            host.Step();
            foreach (var v in views) Assert.Equal(Height(views[0]), Height(v), 4);
        }
        Assert.InRange(Height(views[0]), -0.5f, 1.5f);
    }

    [Fact]
    public void With_param_scale_four_a_step_along_a_row_shifts_a_quarter_period()
    {
        var ahead = MakeBombView(2, 2, 4f);
        var behind = MakeBombView(1, 2, 4f);
        // Its x + y is 3, the same as behind, so the two must move together; ahead has 4.
        var sameDiagonal = MakeBombView(2, 1, 4f);

        host.Step();
        float aheadNow = Height(ahead);
        Assert.NotEqual(aheadNow, Height(behind), 2);
        Assert.Equal(Height(behind), Height(sameDiagonal), 5);

        // Three frames are a quarter of the 12-frame period, the lag of one cell at scale four, so
        // behind now reaches the height ahead had at frame 1.
        host.Step(3);
        Assert.Equal(aheadNow, Height(behind), 4);
        Assert.Equal(Height(behind), Height(sameDiagonal), 5);
    }
}
