/*
 * Checks a single block: switching its bonus state, the glow, the material it owns and the timing
 * of its flash. Blocks come from MakeBlock, and the host is stepped wherever an effect needs time,
 * with colours read from block.material after each frame. SetIsBonus changes flag, collide mode,
 * view and sound together, while setting isBonus touches the flag alone.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

public class BlockTests : PieceTest
{
    [Fact]
    public void Bonus_on_then_off_leaves_a_plain_pushable_block_and_sounds_once()
    {
        var block = MakeBlock();

        block.SetIsBonus(true);
        Assert.True(block.isBonus);
        Assert.Equal(Cube.CollideMode.Static, block.collideMode);
        Assert.True(block.blockBonusView.gameObject.activeSelf);

        block.SetIsBonus(false);
        Assert.False(block.isBonus);
        Assert.Equal(Cube.CollideMode.Pushable, block.collideMode);
        Assert.False(block.blockBonusView.gameObject.activeSelf);
        // The list covers both calls, so one entry means that only one of the two switches
        // sounded.
        Assert.Equal(new[] { 1f }, PitchesOf(bonusSfx));
    }

    [Fact]
    public void A_bonus_block_glows_pulsing_and_a_block_that_stops_being_one_glows_no_more()
    {
        var block = MakeBlock();
        block.blockBonusView.glowColor = new Color(0.4f, 0.3f, 0.1f, 1f);
        block.blockBonusView.duration = 1f;
        block.SetIsBonus(true);
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(block.material.emission.r);
        }
        // The pulse runs between 0.3 of the glow colour and the full colour: 0.12 to 0.4 in red.
        Assert.All(seen, e => Assert.InRange(e, 0.4f * 0.3f - 1e-4f, 0.4f + 1e-4f));
        // A steady glow would pass the range check; a swing above 0.2, out of about 0.28 possible,
        // shows that it moves.
        Assert.True(seen.Max() - seen.Min() > 0.2f, "the glow does not pulse");

        block.SetIsBonus(false);
        // Read a frame later, so a pulse that was still running would show in the emission.
        host.Step();
        Assert.Equal(Color.black, block.material.emission);
        Assert.Equal(BlockColor, block.material.color);
    }

    [Fact]
    public void Bonus_flag_alone_changes_nothing_else()
    {
        var block = MakeBlock();
        block.isBonus = true;
        Assert.True(block.isBonus);
        Assert.Equal(Cube.CollideMode.Pushable, block.collideMode);
        Assert.False(block.blockBonusView.gameObject.activeSelf);
        Assert.Empty(PitchesOf(bonusSfx));
    }

    [Fact]
    public void Material_is_the_renderers_own_and_remembers_its_first_colour()
    {
        var block = MakeBlock();
        var renderer = block.GetComponentInChildren<MeshRenderer>();
        // Read before block.material is first used, so it can be compared with the material the
        // block then gets for itself.
        var shared = renderer.sharedMaterial;

        var material = block.material;
        Assert.Same(renderer.material, material);
        Assert.NotSame(shared, material);
        Assert.Equal(BlockColor, block.originalColor);

        material.color = Color.black;
        Assert.Same(material, block.material);
        Assert.Equal(BlockColor, block.originalColor);
    }

    [Fact]
    public void A_copy_flashes_its_own_material_not_its_templates()
    {
        var template = MakeBlock();
        // The template gets its material before it is copied, so a copy that merely took over that
        // reference would be caught.
        _ = template.material;
        var copy = EngineObject.Instantiate(template);

        Assert.NotSame(template.material, copy.material);
        copy.DOFlash(1, 1f);
        Assert.Equal(Color.white, copy.material.color);
        Assert.Equal(BlockColor, template.material.color);
    }

    /// <summary>
    /// Four flashes have eight halves, so each lasts 0.6 / 8 = 0.075 s. At 30 frames per second
    /// that is 2.25 frames, rounded up to 3, and 24 frames take 0.8 s; at 120 it is exactly 9, and
    /// 72 frames take 0.6 s.
    /// </summary>
    [Theory]
    [InlineData(30, 3, 0.8f)]   // 0.075 s rounds up to whole frames
    [InlineData(120, 9, 0.6f)]
    public void Flash_four_times_in_0_6_seconds(int framesPerSecond, int framesPerHalf, float seconds)
    {
        host.FrameTime = 1f / framesPerSecond;
        var block = MakeBlock();
        block.flashColor = Color.white;
        var start = Time.time;

        var flash = block.DOFlash(4, 0.6f);
        // The first sample is taken before any step, because the flash lights the block at once;
        // at 30 frames per second this gives 1 + 24 = 25 samples.
        var lit = new List<bool> { block.material.color == Color.white };
        // The limit on samples keeps a flash that never finishes from hanging the test.
        while (!flash.IsDone && lit.Count < 1000)
        {
            host.Step();
            var c = block.material.color;
            Assert.True(c == Color.white || c == BlockColor, $"unexpected colour {c}");
            lit.Add(c == Color.white);
        }

        // Frame by frame: lit for a half, dark for a half, four times over; the last sample is the end.
        var expected = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            for (int f = 0; f < framesPerHalf; f++) expected.Add(true);
            for (int f = 0; f < framesPerHalf; f++) expected.Add(false);
        }
        expected.Add(false);
        Assert.Equal(expected, lit);
        Assert.Equal(BlockColor, block.material.color);
        Assert.Equal(seconds, Time.time - start, 3);
    }

    /// <summary>
    /// A count of zero or less gives a flash that is already done, with no frame stepped and the
    /// colour untouched.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Flash_without_count_ends_at_once(int count)
    {
        var block = MakeBlock();
        var flash = block.DOFlash(count, 0.6f);
        Assert.True(flash.IsDone);
        Assert.Equal(BlockColor, block.material.color);
    }
}
