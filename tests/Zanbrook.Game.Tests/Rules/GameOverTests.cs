/*
 * Covers the end of a game: when the player counts as stuck, whether one more piece would make it
 * so, how many pops the closing animation plays and how high the player is thrown. Boards are
 * written top row first, while cells are x,y counted from the bottom left, so "0,1" lies just
 * above the bottom left corner. P is the player, b a plain block, B a bonus block, o a bomb and x
 * a cross bomb. The throw test also changes the static screen size and must restore it for later
 * tests.
 */
namespace Zanbrook.Game.Tests.Rules;

public class GameOverTests
{
    /// <summary>
    /// A run of plain blocks can be pushed if it ends in an empty cell, and a bomb or cross bomb
    /// also counts as room. In the rows with the player in the centre, the plain block above leaves
    /// a way out until a bonus block stands behind it.
    /// </summary>
    [Theory]
    // Player on the left edge: plain blocks up to a bonus block or the wall in every direction.
    [InlineData("B..../b..../Pbbbb/b..../b....", true)]
    [InlineData("B..../b..../Pbb.b/b..../b....", false)]
    [InlineData("B..../b..../Pbbob/b..../b....", false)]
    [InlineData("B..../b..../Pbbxb/b..../b....", false)]
    [InlineData("B..../...../Pbbbb/b..../b....", false)]
    // Whatever lies beyond the first bonus block does not count.
    [InlineData("B..../b..../PbBo./b..../b....", true)]
    [InlineData("...../...../...../B..../PB...", true)]
    [InlineData("...../...../...../o..../PB...", false)]
    [InlineData("BPB../.B.../...../...../.....", true)]
    [InlineData("...../..B../.BPB./..B../.....", true)]
    [InlineData("...../..b../.BPB./..B../.....", false)]
    [InlineData("..B../..b../.BPB./..B../.....", true)]
    [InlineData("...../...../..P../...../.....", false)]
    public void The_player_is_stuck_when_no_direction_has_room(string board, bool stuck)
    {
        Assert.Equal(stuck, RulesFixture.Run(board, "stuck").Result);
    }

    /// <summary>
    /// The wall and the bonus block close every direction but up, so the piece added at 0,1
    /// decides. A static piece blocks at once; a pushable one blocks only when the column above it
    /// is full; NONE leaves the way open.
    /// </summary>
    [Theory]
    [InlineData("...../...../...../...../PB...", "0,1", Cube.CollideMode.Static, true)]
    [InlineData("...../...../...../...../PB...", "0,1", Cube.CollideMode.Pushable, false)]
    [InlineData("b..../b..../b..../...../PB...", "0,1", Cube.CollideMode.Pushable, true)]
    [InlineData("b..../b..../b..../...../PB...", "0,1", Cube.CollideMode.NONE, false)]
    // A piece already on the cell is what counts there.
    [InlineData("...../...../...../o..../PB...", "0,1", Cube.CollideMode.Static, false)]
    public void CheckIfWillGameOver_judges_the_board_with_one_more_piece(string board, string cell, Cube.CollideMode mode, bool stuck)
    {
        using var f = new RulesFixture(board);
        Assert.Equal(stuck, f.Gc.CheckIfWillGameOver(RulesFixture.Cell(cell), mode));
    }

    /// <summary>
    /// Where a block shares the player's row or column, the count is 4 minus the distance to the
    /// nearest one: 3 at distance 1, 2 at distance 2, 0 at distance 4. Bombs and blocks off both
    /// lines give none, but the fall still sounds once.
    /// </summary>
    [Theory]
    [InlineData("...../...../..P../...../b....", 0)]
    [InlineData("...../...../..Po./...../.....", 0)]
    [InlineData("...../...../..Pb./...../.....", 3)]
    [InlineData("...../...../b.Pb./...../.....", 3)]
    [InlineData("..B../...../..P../...../.....", 2)]
    [InlineData("...../...../...../...../P...b", 0)]
    public void The_game_over_animation_pops_once_per_cell_between_the_nearest_block_and_the_far_edge(string board, int pops)
    {
        using var f = new RulesFixture(board);
        f.Run(f.Gc.GameOverAnimation());
        Assert.Equal(pops, f.Sounds.Count("block_pop"));
        Assert.Equal(1, f.Sounds.Count("player_fall"));
    }
}

public class ThrowHeightTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(1080, 2340)]
    [InlineData(960, 540)]
    public void The_thrown_player_leaves_the_view_from_every_cell(int width, int height)
    {
        Zanbrook.Engine.Screen.width = width;
        Zanbrook.Engine.Screen.height = height;
        try
        {
            using var f = new RulesFixture();
            f.Host.Step(2);
            var cam = GameController.mainCamera;
            // The camera's own up direction in world space. The dot product with it measures how
            // far a point lies above the view's centre, and orthographicSize is half the view's
            // height.
            var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, cam.transform.rotation);
            bool fourteenWasShort = false;
            for (int x = 0; x < f.Gc.gameSize; x++)
                for (int y = 0; y < f.Gc.gameSize; y++)
                {
                    // Cell 2,2 is the middle of the five by five board and sits over the table's
                    // centre, hence the shift by 2.
                    var ground = f.Gc.table.position + new System.Numerics.Vector3(x - 2, 0.5f, y - 2);
                    float h = GameController.ThrowHeight(ground);
                    Assert.True(h >= GameController.playerThrowHeight);
                    // The cube's lowest corner, a little under its centre, is above the view's top edge.
                    var low = new System.Numerics.Vector3(ground.X, h - 0.8f, ground.Z);
                    Assert.True(System.Numerics.Vector3.Dot(low - cam.transform.position, up) > cam.orthographicSize,
                        $"at {width}x{height} the player thrown from ({x}, {y}) to {h} is still in view");
                    // A control: the same measurement at the minimum throw height. At width 540 at
                    // least one cell must fail it, or the main assertion would prove nothing about
                    // the extra height.
                    var at14 = new System.Numerics.Vector3(ground.X, GameController.playerThrowHeight - 0.8f, ground.Z);
                    fourteenWasShort |= System.Numerics.Vector3.Dot(at14 - cam.transform.position, up) <= cam.orthographicSize;
                }
            if (width == 540) Assert.True(fourteenWasShort, "a fixed throw already left the view: this test would see nothing");
        }
        finally { Zanbrook.Engine.Screen.width = 540; Zanbrook.Engine.Screen.height = 960; }
    }
}
