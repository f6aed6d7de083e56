/*
 * Decides what each round adds to the board and finds a cell for it. SpawnLevelCube reads the
 * round number: negative rounds lay opening blocks, even ones bring bombs, odd ones go to
 * BlockAttempt for a plain or bonus block, and each sets the hint for the round to come. Cells
 * come from random picks among free cells or from the bonus seed areas, with tests against
 * completing a line or leaving the player stuck. The spawn methods all go through PlacePiece,
 * which takes the piece from the pool and enters it in allCube; blockList holds blocks only and
 * must be kept in step.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

// The round-by-round schedule and where each piece goes.
public sealed partial class GameController
{
    public int colorRoundFrequency = 20;
    public float scoreLightChangeRatio = 0.2f;
    public ParticleSystem scoreLevelParticles;
    public List<AudioClip> colorRoundSfx = new();
    public AudioClip spawnBombSfx, spawnFullBombSfx;
    public ParticleSystem pumpPar;
    public UIImage hintImage;
    public List<Sprite> hint_sprite = new();
    public List<Cube> blockList = new();
    public WaitForSeconds spawnInitBlockDelay = Yielders.GetWaitForSeconds(0.075f);

    /// <summary>
    /// The border cells of a 5 by 5 board without its corners.
    /// </summary>
    static readonly Coordinate[] SeedArea0 =
    {
        new(0, 1), new(0, 2), new(0, 3), new(1, 0), new(2, 0), new(3, 0),
        new(4, 1), new(4, 2), new(4, 3), new(1, 4), new(2, 4), new(3, 4),
    };

    /// <summary>
    /// The ring around the centre cell. Its four corners are listed twice, so with the whole ring
    /// free a corner is drawn with a chance of 2 in 12 and a side cell with 1 in 12.
    /// </summary>
    static readonly Coordinate[] SeedArea2 =
    {
        new(1, 1), new(1, 2), new(1, 3), new(1, 1), new(2, 1), new(3, 1),
        new(3, 1), new(3, 2), new(3, 3), new(1, 3), new(2, 3), new(3, 3),
    };

    static readonly Coordinate CentreCell = new(2, 2);

    /// <summary>
    /// Two rounds make a level: rounds 6 and 7 are level 3. Floor keeps this true below zero, where
    /// round -1 gives -1 and not 0.
    /// </summary>
    static int Level(int round) => (int)MathF.Floor(round * 0.5f);

    /// <summary>
    /// A level brings a bonus block when it divides evenly by this number: 20, 40, 60 and 80, then
    /// 120 and 150, then 160, 180 and so on. Level 90 gets 60, which does not divide it, so it has
    /// none.
    /// </summary>
    public static int BonusFrequency(int level) =>
        level < 90 ? 20 : level == 90 ? 60 : level <= 150 ? 30 : level <= 330 ? 20 : 10;

    /// <summary>
    /// The seed area for a bonus: level 40 gives 0, level 60 gives 1, level 160 gives 2. Area 3
    /// means the centre cell; among bonus levels it first comes at 180 and next at 360, as 270 is
    /// not a multiple of its frequency of 20.
    /// </summary>
    public static int BonusAreaLevel(int level)
    {
        int c = Mathf.RoundToInt(MathF.Min(MathF.Max(level / 100f, 0f), 2f));
        return level % 90 == 0 && level > 150 ? 3 : c;
    }

    /// <summary>
    /// Returns whether a single piece was placed. A full-bomb round returns false with a null cube
    /// even though it fills the board.
    /// </summary>
    public bool SpawnLevelCube(out Cube spawnedCube)
    {
        spawnedCube = null;
        if (round - lastColorRound >= colorRoundFrequency)
        {
            // Stepped by the frequency, not set to the round, so a late colour round does not
            // shift the ones after it.
            lastColorRound += colorRoundFrequency;
            lightChanger.AddHue(scoreLightChangeRatio);
            if (scoreLevelParticles != null)
            {
                scoreLevelParticles.startColor = Color.LerpUnclamped(lightChanger.GetLightColor(2), new Color(0, 0, 0, 1), 0.8f);
                scoreLevelParticles.Play();
            }
            if (colorRoundSfx.Count > 0) AudioManager.PlaySFX(colorRoundSfx, AudioOutput.Voice);
        }

        int L = Level(round);
        // Without slide play every call takes the odd, block-placing path, while L still follows
        // the round.
        int p = isSlidePlay ? round : 1;
        bool result;

        if (p < 0)
        {
            result = false;
            if (p % 2 == 0)
            {
                var block = PlacePlainBlock(preventMatch: true);
                spawnedCube = block;
                result = block != null;
            }
            // Round 0 is level 0 and so a full-bomb round; the hint announces it one round ahead.
            if (p == -1) SetHint(HintType.FullBomb);
            return result;
        }

        if (p % 2 == 0)
        {
            AudioClip sound;
            // Every tenth level, so rounds 0, 20, 40 and so on, fills the board instead of adding
            // one bomb.
            if (L % 10 != 0)
            {
                result = SpawnBombRandomly(out spawnedCube);
                sound = spawnBombSfx;
            }
            else
            {
                SpawnFullBomb();
                result = false;
                sound = spawnFullBombSfx;
            }
            // For an even round this equals L, the level of the odd round that follows. At round
            // 40 it is 20, so the hint promises the bonus block that round 41 tries to place.
            int n = (int)MathF.Floor((round + 1) * 0.5f);
            AudioManager.PlaySFX(sound, AudioOutput.Sfx, 1f);
            SetHint(n % BonusFrequency(L) == 0 && L >= 1 ? HintType.BonusBlock : HintType.Block);
            return result;
        }

        int failures = 0;
        int phase = p;
        while (true)
        {
            if (BlockAttempt(phase, L, ref spawnedCube)) { result = true; break; }
            // Only the phase moves on, not L. From an odd round the next phase is even, which
            // skips the special cases and goes straight to any free cell.
            phase++;
            failures++;
            if (failures >= 2) { result = SpawnBombRandomly(out spawnedCube); break; }
        }
        // The level of the next, even round: round 19 gives 10, and round 20 is a full-bomb round.
        int g = (int)MathF.Floor((round + 1) * 0.5f);
        SetHint(g % 10 == 0 ? HintType.FullBomb : HintType.Bomb);
        return result;
    }

    /// <summary>
    /// Phase 3 of 4 places a block beside the player from level 25 on, phase 1 places the bonus on
    /// bonus levels, and otherwise both place a plain block. A bonus placed through BonusChain
    /// returns true but leaves spawnedCube as it was.
    /// </summary>
    bool BlockAttempt(int phase, int L, ref Cube spawnedCube)
    {
        bool ok = false;
        int m = phase % 4;
        if (m == 3)
        {
            if (L >= 25 && GetRandomAmongPlayer(out var near, true, false))
            {
                spawnedCube = SpawnBlockAtCoodinate(near, false);
                ok = true;
            }
            else ok = PlainPlacement(ref spawnedCube);
        }
        else if (m == 1 && L >= 1 && L % BonusFrequency(L) == 0)
        {
            int area = BonusAreaLevel(L);
            if (area == 3)
            {
                var onCentre = GetCubeOnGrid<Cube>(CentreCell);
                if (onCentre == null)
                {
                    spawnedCube = SpawnBlockAtCoodinate(CentreCell, true);
                    ok = true;
                }
                else if (onCentre is Block plain && !plain.isBonus)
                {
                    RemoveCubeFromAllCubeList(plain);
                    blockList.Remove(plain);
                    CubeObjectPool.Push(plain);
                    SpawnBlockAtCoodinate(CentreCell, true);
                    ok = true;
                }
                else ok = BonusChain(2);
            }
            else ok = BonusChain(area);
        }
        else if (m == 1)
        {
            ok = PlainPlacement(ref spawnedCube);
        }
        // The last resort takes any free cell, even one that completes a line. It fails only when
        // no cell is free.
        if (!ok && GetRandomAvailableCoordinate(out var any, false, false))
        {
            spawnedCube = SpawnBlockAtCoodinate(any, false);
            ok = true;
        }
        return ok;
    }

    /// <summary>
    /// Stops at the first success. Cells that keep the player able to move are tried first, in the
    /// wanted area and then in both rings; only after that is the stuck test dropped.
    /// </summary>
    bool BonusChain(int level) =>
        SpawnBonusBlock_PreventGameOver(level) || SpawnBonusBlock_PreventGameOver(1) || SpawnBonusBlock(2) || SpawnBonusBlock(1);

    bool PlainPlacement(ref Cube spawnedCube)
    {
        var block = PlacePlainBlock(preventMatch: true);
        if (block == null) return false;
        spawnedCube = block;
        return true;
    }

    /// <summary>A plain block on a line-safe cell, else on any free cell; null when the board is full.</summary>
    Block PlacePlainBlock(bool preventMatch)
    {
        if (preventMatch && GetRandomAvailableCoordinate(out var safe, true, false)) return SpawnBlockAtCoodinate(safe, false);
        if (GetRandomAvailableCoordinate(out var any, false, false)) return SpawnBlockAtCoodinate(any, false);
        return null;
    }

    /// <summary>
    /// Lays up to nine plain blocks, none completing a line, and stops early when no such cell is
    /// left. Giving up is tested on each pass because it can happen during the wait.
    /// </summary>
    public IEnumerator SpawnInitBlock()
    {
        for (int i = 0; i < 9; i++)
        {
            if (isGiveUpGame) yield break;
            if (!GetRandomAvailableCoordinate(out var c, true, false)) yield break;
            SpawnBlockAtCoodinate(c, false);
            yield return spawnInitBlockDelay;
        }
    }

    /// <summary>What the hint icon shows now.</summary>
    public HintType currentHint { get; private set; }

    public void SetHint(HintType hintType)
    {
        // Set before the image check, because the save stores the hint even when there is no icon.
        currentHint = hintType;
        if (hintImage == null) return;
        int i = (int)hintType;
        if (i >= 0 && i < hint_sprite.Count) hintImage.sprite = hint_sprite[i];
        // Finishes a pop still running before the scale is reset, so two tweens do not fight over
        // it.
        Tweens.Complete(hintImage);
        var t = hintImage.transform;
        t.localScale = System.Numerics.Vector3.Zero;
        Tweens.To(hintImage, () => t.localScale, v => t.localScale = v, System.Numerics.Vector3.One, 0.6f, hintImage.gameObject).SetEase(Ease.OutElastic);
        hintImage.enabled = hintType != HintType.None;
    }

    /// <summary>Takes a piece of the kind from the pool, readies it, and drops it into the cell with its spawn animation.</summary>
    T PlacePiece<T>(Coordinate coordinate, Action<T> ready = null) where T : Cube
    {
        var piece = CubeObjectPool.Pop<T>();
        // Runs before the piece is placed and animated, so a block already has its bonus state by
        // then.
        ready?.Invoke(piece);
        piece.transform.SetParent(environment, false);
        piece.MoveToCoordinate(coordinate, true, Cube.moveDuration, 0f, Ease.OutSine);
        piece.PlaySpawnAnimation();
        allCube.Add(piece);
        return piece;
    }

    /// <summary>
    /// Does not test that the cell is free; the caller must. ReplaceWithBonus relies on this to
    /// place a block over the old one.
    /// </summary>
    public Block SpawnBlockAtCoodinate(Coordinate coordinate, bool isBonus)
    {
        var block = PlacePiece<Block>(coordinate, b => b.SetIsBonus(isBonus));
        blockList.Add(block);
        NoteEvent(RulesEvent.Spawn, coordinate);
        return block;
    }

    /// <summary>
    /// Notes no event, since the two callers mean different things: SpawnBombRandomly notes a
    /// Spawn, CheckLine a ToBomb.
    /// </summary>
    public Bomb SpawnBombAtCoodinate(Coordinate coordinate)
    {
        var bomb = PlacePiece<Bomb>(coordinate);
        PlayCubeDestroyParticles(bomb.transform.position);
        return bomb;
    }

    public CrossBomb SpawnCrossBombAtCoordinate(Coordinate coordinate) => PlacePiece<CrossBomb>(coordinate);

    public bool SpawnBombRandomly(out Cube bomb)
    {
        bomb = null;
        if (!GetRandomAvailableCoordinate(out var c, false, false)) return false;
        bomb = SpawnBombAtCoodinate(c);
        NoteEvent(RulesEvent.Spawn, c);
        return true;
    }

    public void SpawnFullBomb()
    {
        // Each success fills one free cell, so the loop ends when the board is full.
        while (SpawnBombRandomly(out _)) { }
        pumpPar?.Play();
        PerlinShaker.ShakePosition(mainCamera.transform, new System.Numerics.Vector3(0.2f, 0, 0.2f), 0.5f, 10f, true, false, Ease.InOutCubic);
    }

    /// <summary>
    /// Area 1 joins both rings: every cell of a 5 by 5 board but the centre and the corners. The
    /// tables are copied so a caller cannot change them. Area 3 throws here, so BlockAttempt must
    /// handle it first.
    /// </summary>
    public Coordinate[] GetBonusBlockSeedArea(int level) => level switch
    {
        0 => (Coordinate[])SeedArea0.Clone(),
        2 => (Coordinate[])SeedArea2.Clone(),
        1 => SeedArea2.Concat(SeedArea0).ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "No bonus seed area for this level."),
    };

    /// <summary>
    /// Cells with a bonus block or any piece other than a block go in neither list, so they are
    /// never replaced. Double entries are kept, and with them their higher chance.
    /// </summary>
    void SplitSeedArea(int level, List<Coordinate> empty, List<Coordinate> plain)
    {
        foreach (var c in GetBonusBlockSeedArea(level))
        {
            var piece = GetCubeOnGrid<Cube>(c);
            if (piece == null) empty.Add(c);
            else if (piece is Block b && !b.isBonus) plain.Add(c);
        }
    }

    public bool SpawnBonusBlock_PreventGameOver(int level)
    {
        var empty = new List<Coordinate>();
        var plain = new List<Coordinate>();
        SplitSeedArea(level, empty, plain);
        // Each rejected draw removes one entry, so the loop ends. Free cells are used up before
        // any plain block is replaced.
        while (empty.Count > 0)
        {
            var c = empty[Zanbrook.Engine.Random.Range(0, empty.Count)];
            if (!CheckIfWillGameOver(c, Cube.CollideMode.Static))
            {
                SpawnBlockAtCoodinate(c, true);
                return true;
            }
            empty.Remove(c);
        }
        while (plain.Count > 0)
        {
            var c = plain[Zanbrook.Engine.Random.Range(0, plain.Count)];
            // The replaced cell is judged as it will be: holding a static piece.
            if (!IsStuck(c, Cube.CollideMode.Static, replaceOccupant: true))
            {
                ReplaceWithBonus(c);
                return true;
            }
            plain.Remove(c);
        }
        return false;
    }

    /// <summary>
    /// Has no stuck test, so its bonus may leave the player without a move; BonusChain calls it
    /// only when the tested picks have failed.
    /// </summary>
    public bool SpawnBonusBlock(int level)
    {
        var empty = new List<Coordinate>();
        var plain = new List<Coordinate>();
        SplitSeedArea(level, empty, plain);
        if (empty.Count > 0)
        {
            SpawnBlockAtCoodinate(empty[Zanbrook.Engine.Random.Range(0, empty.Count)], true);
            return true;
        }
        if (plain.Count > 0)
        {
            ReplaceWithBonus(plain[Zanbrook.Engine.Random.Range(0, plain.Count)]);
            return true;
        }
        return false;
    }

    void ReplaceWithBonus(Coordinate c)
    {
        // Fetched before the spawn, because afterwards two blocks share the cell. The cell must
        // hold a block.
        var old = GetCubeOnGrid<Block>(c);
        // The new block is taken from the pool before the old one goes back, so they are never the same piece.
        SpawnBlockAtCoodinate(c, true);
        RemoveCubeFromAllCubeList(old);
        blockList.Remove(old);
        CubeObjectPool.Push(old);
    }

    public bool GetIfBlockSpawnAvailable(Coordinate coordinate, bool isPreventMatch, bool isPreventGameOver)
    {
        if (!CheckIfInsideGameSize(coordinate) || GetIfCubeOnGrid<Cube>(coordinate)) return false;
        if (!isPreventMatch) return true;
        int column = 0, row = 0;
        for (int i = 0; i < allCube.Count; i++)
        {
            if (allCube[i] is not Block b) continue;
            if (b.coordinate.x == coordinate.x) column++;
            if (b.coordinate.y == coordinate.y) row++;
        }
        // With a size of 5, four blocks already in the column or row mean that this one would
        // complete it. Bombs do not count, bonus blocks do.
        return column < gameSize - 1 && row < gameSize - 1;
    }

    /// <summary>
    /// Shared by both random pickers, which clear it on entry, so its contents do not outlast a
    /// call.
    /// </summary>
    readonly List<Coordinate> _candidates = new(25);

    public bool GetRandomAvailableCoordinate(out Coordinate availableCoordinate, bool isPreventMatch, bool isPreventGameOver)
    {
        availableCoordinate = Coordinate.Zero;
        _candidates.Clear();
        for (int x = 0; x < gameSize; x++)
            for (int y = 0; y < gameSize; y++)
            {
                var c = new Coordinate(x, y);
                if (GetIfBlockSpawnAvailable(c, isPreventMatch, false)) _candidates.Add(c);
            }
        if (_candidates.Count == 0) return false;
        // The scan order decides which cell a given draw picks; changing it changes how a game
        // with the same random state unfolds.
        availableCoordinate = _candidates[Zanbrook.Engine.Random.Range(0, _candidates.Count)];
        return true;
    }

    /// <summary>
    /// Works like GetRandomAvailableCoordinate on the player's four neighbours; those off the board
    /// are dropped by the availability test.
    /// </summary>
    public bool GetRandomAmongPlayer(out Coordinate availableCoordinate, bool isPreventMatch, bool isPreventGameOver)
    {
        availableCoordinate = Coordinate.Zero;
        _candidates.Clear();
        var p = player.coordinate;
        Span<Coordinate> around = stackalloc Coordinate[4]
        {
            new(p.x, p.y + 1), new(p.x, p.y - 1), new(p.x + 1, p.y), new(p.x - 1, p.y),
        };
        foreach (var c in around)
            if (GetIfBlockSpawnAvailable(c, isPreventMatch, false)) _candidates.Add(c);
        if (_candidates.Count == 0) return false;
        availableCoordinate = _candidates[Zanbrook.Engine.Random.Range(0, _candidates.Count)];
        return true;
    }

    /// <summary>Would a piece of this collide mode on this cell leave the player without a move?</summary>
    public bool CheckIfWillGameOver(Coordinate coordinate, Cube.CollideMode mode)
    {
        // Must be answered here, because IsStuck treats a hypothetical piece of any mode but
        // Static as one that can be pushed.
        if (mode == Cube.CollideMode.NONE) return false;
        return IsStuck(coordinate, mode, replaceOccupant: false);
    }

    static readonly Coordinate[] StuckDirections = { new(0, 1), new(-1, 0), new(0, -1), new(1, 0) };

    /// <summary>
    /// The stuck test. A hypothetical piece of <paramref name="mode"/> stands on <paramref name="hypothetical"/>
    /// when that cell is empty, or, with <paramref name="replaceOccupant"/>, in place of what stands there.
    /// </summary>
    bool IsStuck(Coordinate? hypothetical, Cube.CollideMode mode, bool replaceOccupant)
    {
        // Each walk starts on the player's own cell and steps over pieces that are neither NONE
        // nor Static, as a row to be pushed. On a 5 by 5 board with the player at (2, 2) and such
        // a piece at (3, 2), the way is open if (4, 2) is empty, and blocked if it holds a static
        // piece or another pushable one, since the next cell is off the board.
        var start = player.coordinate;
        foreach (var dir in StuckDirections)
        {
            bool blocked = true;
            var cell = start;
            while (true)
            {
                bool isHypo = hypothetical.HasValue && cell == hypothetical.Value;
                // Hides the real occupant, so that the hypothetical piece is judged in its place.
                var piece = isHypo && replaceOccupant ? null : GetCubeOnGrid<Cube>(cell);
                if (piece != null)
                {
                    if (piece.collideMode == Cube.CollideMode.NONE) { blocked = false; break; }
                    if (piece.collideMode == Cube.CollideMode.Static) break;
                }
                else if (isHypo)
                {
                    if (mode == Cube.CollideMode.Static) break;
                }
                else
                {
                    blocked = false;
                    break;
                }
                cell += dir;
                if (!CheckIfInsideGameSize(cell)) break;
            }
            // One open direction is enough for a move.
            if (!blocked) return false;
        }
        return true;
    }
}
