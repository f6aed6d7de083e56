namespace Zanbrook.Game.Tests.Rules;

public class SpawnTests
{
    const string E = "...../...../..P../...../.....";
    const string Corner = "...../...../...../...../P....";
    const string Full = "ooooo/ooooo/ooPoo/ooooo/ooooo";
    // Patterns: '*' marks the cells that may receive the new piece; exactly one of them does.
    const string AnyFree = "*****/*****/**P**/*****/*****";
    const string Area0 = ".***./*...*/*.P.*/*...*/.***.";
    const string Area1 = ".***./*****/**P**/*****/.***.";
    const string Area2 = "...../.***./.*P*./.***./.....";
    // Five free cells down the right edge; all but (4,2) would leave four blocks in their row.
    const string LineSafeOnlyAt42 = "bbbb./bbbb./ooPo./bbbb./bbbb.";

    [Theory]
    // Warm-up. None: the hint is left as the new game set it.
    [InlineData(E, -19, E, '.', '.', false, HintType.None)]
    [InlineData(LineSafeOnlyAt42, -18, "bbbb./bbbb./ooPob/bbbb./bbbb.", '.', 'b', true, HintType.None)]
    [InlineData(E, -1, E, '.', '.', false, HintType.FullBomb)]
    // Bomb rounds: one bomb, or a full bomb every tenth level.
    [InlineData(E, 0, Full, '.', '.', false, HintType.Block)]
    [InlineData(E, 2, AnyFree, 'o', 'o', true, HintType.Block)]
    [InlineData(E, 20, Full, '.', '.', false, HintType.Block)]
    [InlineData(E, 40, Full, '.', '.', false, HintType.BonusBlock)]
    [InlineData(Full, 2, Full, '.', '.', false, HintType.Block)]
    // Block rounds.
    [InlineData(E, 1, AnyFree, 'b', 'b', true, HintType.Bomb)]
    [InlineData(E, 19, AnyFree, 'b', 'b', true, HintType.FullBomb)]
    [InlineData(E, 181, AnyFree, 'b', 'b', true, HintType.Bomb)]
    [InlineData(LineSafeOnlyAt42, 1, "bbbb./bbbb./ooPob/bbbb./bbbb.", '.', 'b', true, HintType.Bomb)]
    [InlineData(Full, 1, Full, '.', '.', false, HintType.Bomb)]
    // The only free cell completes a line: it gets the block all the same.
    [InlineData("bbbb./ooooo/ooPoo/ooooo/ooooo", 1, "bbbbb/ooooo/ooPoo/ooooo/ooooo", '.', 'b', true, HintType.Bomb)]
    // Bonus rounds by area level.
    [InlineData(E, 41, Area0, 'B', '.', true, HintType.Bomb)]
    [InlineData(E, 81, Area0, 'B', '.', true, HintType.Bomb)]
    [InlineData(E, 121, Area1, 'B', '.', true, HintType.Bomb)]
    [InlineData(E, 241, Area1, 'B', '.', true, HintType.Bomb)]
    [InlineData(E, 301, Area2, 'B', '.', true, HintType.Bomb)]
    [InlineData(".obo./o...o/o.P.o/o...o/.ooo.", 41, ".oBo./o...o/o.P.o/o...o/.ooo.", '.', '.', true, HintType.Bomb)]
    [InlineData(".ooo./ooooo/ooPoo/ooooo/.ooo.", 41, "*ooo*/ooooo/ooPoo/ooooo/*ooo*", 'b', 'b', true, HintType.Bomb)]
    // The centre at level 180: empty, holding a plain block, holding anything else.
    [InlineData(Corner, 361, "...../...../..*../...../P....", 'B', 'B', true, HintType.Bomb)]
    [InlineData("...../...../..b../...../P....", 361, "...../...../..B../...../P....", '.', '.', true, HintType.Bomb)]
    [InlineData("...../...../..o../...../P....", 361, "...../.***./.*o*./.***./P....", 'B', '.', true, HintType.Bomb)]
    // From level 25 every second block round goes next to the player, on a line-safe neighbour.
    [InlineData(E, 51, "...../..*../.*P*./..*../.....", 'b', 'b', true, HintType.Bomb)]
    [InlineData("...../bb.bb/..P../...../.....", 51, "...../bb.bb/.*P*./..*../.....", 'b', 'b', true, HintType.Bomb)]
    [InlineData("...../bb.bb/.bPb./..b../.....", 51, "*****/bb.bb/*bPb*/**b**/*****", 'b', 'b', true, HintType.Bomb)]
    [InlineData("...../...../...../b..../Pb...", 51, "*****/*****/*****/b****/Pb***", 'b', 'b', true, HintType.Bomb)]
    public void Each_round_places_its_piece_and_announces_the_next(
        string before, int round, string pattern, char placed, char spawned, bool result, HintType hint)
    {
        using var f = new RulesFixture(before);
        var o = f.Do("spawn:" + round);

        var changed = AssertMatches(before, pattern, placed, o.Board);
        Assert.Equal(result, o.Result);
        Assert.Equal(hint, o.Hint);
        if (spawned == '.') Assert.Null(o.Spawned);
        else
        {
            Assert.NotNull(o.Spawned);
            Assert.Equal(spawned, BoardText.SymbolOf(o.Spawned));
            Assert.Contains(o.Spawned, f.Gc.allCube);
            if (changed.HasValue) Assert.Equal(changed.Value, o.Spawned.coordinate);
        }
    }

    [Fact]
    public void A_bonus_block_never_replaces_a_plain_block_where_it_would_leave_the_player_stuck()
    {
        // The only seed cells of area 0 that could take a bonus block are (0,2), empty, and (0,1), a plain block.
        // Either one, made a bonus block, closes the player's last way out (up). Judged as it stands, the plain
        // block would count as pushable and (0,1) would pass.
        const string board = ".ooo./o...o/....o/b...o/PBoo.";
        using var f = new RulesFixture(board);

        Assert.False(f.Gc.SpawnBonusBlock_PreventGameOver(0));
        Assert.Equal(RulesFixture.Normal(board), f.Board);

        // The schedule falls back to area 1 and the bonus block lands on the inner ring, leaving the way out.
        var o = f.Do("spawn:41");
        AssertMatches(board, ".ooo./o***o/.*.*o/b***o/PBoo.", 'B', o.Board);
        Assert.False(f.Gc.CheckIsGameOver());

        // Where a bonus block on (0,1) would have left the player.
        f.Load(".ooo./o...o/....o/B...o/PBoo.");
        Assert.True(f.Gc.CheckIsGameOver());
    }

    [Theory]
    [InlineData(2, "bomb_round")]
    [InlineData(0, "full_bomb_round")]
    [InlineData(20, "full_bomb_round")]
    [InlineData(1, null)]
    public void Bomb_rounds_sound_and_block_rounds_do_not(int round, string clip)
    {
        using var f = new RulesFixture(E);
        f.Do("spawn:" + round);
        var sounds = f.Sounds.All.Where(p => p.Clip is "bomb_round" or "full_bomb_round").ToList();
        if (clip == null) Assert.Empty(sounds);
        else
        {
            var s = Assert.Single(sounds);
            Assert.Equal(clip, s.Clip);
            Assert.Equal("Sfx", s.Output);
        }
    }

    [Fact]
    public void Colour_rounds_come_every_twenty_rounds_from_round_0()
    {
        using var f = new RulesFixture(E);
        f.Do("spawn:-1");
        Assert.Equal(-20, f.Gc.lastColorRound);
        Assert.Equal(0, f.Sounds.All.Count(p => p.Clip.StartsWith("voice_colour_round")));

        f.Load(E);
        f.Do("spawn:0");
        Assert.Equal(0, f.Gc.lastColorRound);
        Assert.Equal(1, f.Sounds.All.Count(p => p.Clip.StartsWith("voice_colour_round") && p.Output == "Voice"));
    }

    [Theory]
    [InlineData("2,2", false, false)]
    [InlineData("0,0", false, false)]
    [InlineData("-1,0", false, false)]
    [InlineData("0,5", false, false)]
    [InlineData("5,5", false, false)]
    [InlineData("4,0", false, true)]
    [InlineData("4,0", true, false)]
    [InlineData("0,1", true, true)]
    public void GetIfBlockSpawnAvailable_wants_a_free_cell_and_optionally_a_line_safe_one(string cell, bool preventMatch, bool expected)
    {
        using var f = new RulesFixture("...../...../..P../...../bbbb.");
        Assert.Equal(expected, f.Gc.GetIfBlockSpawnAvailable(RulesFixture.Cell(cell), preventMatch, false));
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(89, 20)]
    [InlineData(90, 60)]
    [InlineData(91, 30)]
    [InlineData(150, 30)]
    [InlineData(151, 20)]
    [InlineData(330, 20)]
    [InlineData(331, 10)]
    public void Bonus_frequency_by_level(int level, int frequency) =>
        Assert.Equal(frequency, GameController.BonusFrequency(level));

    [Theory]
    [InlineData(-10, 0)]
    [InlineData(50, 0)]
    [InlineData(51, 1)]
    [InlineData(90, 1)]
    [InlineData(149, 1)]
    [InlineData(150, 2)]
    [InlineData(180, 3)]
    [InlineData(200, 2)]
    [InlineData(270, 3)]
    [InlineData(1000, 2)]
    public void Bonus_area_level_by_level(int level, int area) =>
        Assert.Equal(area, GameController.BonusAreaLevel(level));

    [Fact]
    public void Seed_areas_are_the_border_the_ring_and_both()
    {
        using var f = new RulesFixture(E);
        var border = f.Gc.GetBonusBlockSeedArea(0);
        var ring = f.Gc.GetBonusBlockSeedArea(2);
        Assert.Equal(12, border.Distinct().Count());
        Assert.All(border, c => Assert.True((c.x is 0 or 4) != (c.y is 0 or 4), $"{c} is not a side cell of the border"));
        Assert.Equal(2, ring.Count(c => c == new Coordinate(1, 1)));
        Assert.Equal(1, ring.Count(c => c == new Coordinate(2, 1)));
        Assert.Equal(ring.Concat(border), f.Gc.GetBonusBlockSeedArea(1));
        Assert.ThrowsAny<Exception>(() => f.Gc.GetBonusBlockSeedArea(3));
        Assert.ThrowsAny<Exception>(() => f.Gc.GetBonusBlockSeedArea(-1));
    }

    /// <summary>
    /// The board matches the pattern; on the '*' cells exactly one now holds <paramref name="placed"/> and the rest
    /// hold what they held. Returns that cell, or null when the pattern has no '*'.
    /// </summary>
    static Coordinate? AssertMatches(string before, string pattern, char placed, string board)
    {
        var b = Grid(before);
        var p = Grid(pattern);
        var a = Grid(board);
        Coordinate? changed = null;
        bool anyStar = false;
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
            {
                if (p[x, y] != '*')
                {
                    Assert.True(p[x, y] == a[x, y], $"({x},{y}) holds '{a[x, y]}', wanted '{p[x, y]}'\n{board}");
                    continue;
                }
                anyStar = true;
                if (a[x, y] == b[x, y]) continue;
                Assert.True(a[x, y] == placed, $"({x},{y}) holds '{a[x, y]}', wanted '{placed}' or '{b[x, y]}'\n{board}");
                Assert.True(changed == null, $"more than one new piece: {changed} and ({x},{y})\n{board}");
                changed = new Coordinate(x, y);
            }
        if (anyStar) Assert.True(changed != null, $"no new '{placed}' on a marked cell\n{board}");
        return changed;
    }

    /// <summary>Symbols by cell, [x, y]; unlike a board, a pattern may hold '*'.</summary>
    static char[,] Grid(string board)
    {
        var rows = RulesFixture.Normal(board).Replace(" ", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, rows.Length);
        var g = new char[5, 5];
        for (int r = 0; r < 5; r++)
        {
            Assert.Equal(5, rows[r].Length);
            for (int x = 0; x < 5; x++) g[x, 4 - r] = rows[r][x];
        }
        return g;
    }
}
