/*
 * Clears pieces hit by cross bombs and plays the effects for them. CrossBombExplode walks the row
 * and column through its cell, and CrossBombExplode_Grid takes each piece off the board at once
 * while its effects wait in routines of their own. Cross bombs that are hit start further blasts
 * the same way. A slide enters through CrossBombDisapear, and the sweep at game over through
 * BombAllLeftCrossBombs.
 */
using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

// Crushed bombs, cross-bomb explosions with their chains, and the sweep at game over.
public sealed partial class GameController
{
    /// <summary>
    /// Shake for one destroyed piece. A cross-bomb blast uses three times the strength and twice
    /// the time, by default 0.24 for 0.5 s.
    /// </summary>
    public Vector3 bD_magnetude = new(0.08f, 0.08f, 0.08f);
    public float bD_duration = 0.25f;
    public float bD_motion = 25f;
    public bool bD_isSexy = true;
    public Ease bD_ease = Ease.OutQuad;
    public ParticleSystem crossBombPrepareVFX;
    public AudioClip crossBombExplodeSFX;
    public AudioClip bonusVoice;

    /// <summary>
    /// The opening wait is the only yield, so the rules' side of a blast is done in one step; the
    /// 0.1 s per cell of distance delays only effects and chained blasts.
    /// </summary>
    public IEnumerator CrossBombExplode(Coordinate coordinate, float delay)
    {
        if (delay != 0f) yield return Yielders.GetWaitForSeconds(delay);

        // Noted before the chain it sets off; its points are known once every cell is done.
        int noted = NoteEvent(RulesEvent.Explode, coordinate);
        NoteCrossBombOff();
        var at = Coordinate2TableVector3(coordinate);
        DistortionManager.Play(at);
        PerlinShaker.ShakePosition(mainCamera.transform, bD_magnetude * 3f, bD_duration * 2f, bD_motion, bD_isSexy, false);
        AudioManager.PlaySFX(crossBombExplodeSFX, AudioOutput.Sfx, 1f);
        CrossBombWavePool.CrossBombExpode(at, table);

        // Kept over the whole walk, so a later chain never waits less than an earlier one: after a
        // bomb found 3 cells away (0.3 s), one found 1 cell away also waits 0.3 s.
        float maxDelay = 0f;
        var crossBombs = new Queue<CrossBomb>();
        int totalAddScore = 0;
        // Each pass handles one cell of the column and one of the row. The centre comes up in
        // both, but a piece there is off the list after the first visit and is not scored twice.
        for (int c = 0; c < gameSize; c++)
        {
            int a = Math.Abs(coordinate.y - c);
            if (CrossBombExplode_Grid(new Coordinate(coordinate.x, c), a * 0.1f, out var fromColumn))
            {
                totalAddScore++;
                if (fromColumn != null) crossBombs.Enqueue(fromColumn);
            }
            int b = Math.Abs(coordinate.x - c);
            if (CrossBombExplode_Grid(new Coordinate(c, coordinate.y), b * 0.1f, out var fromRow))
            {
                totalAddScore++;
                if (fromRow != null) crossBombs.Enqueue(fromRow);
            }
            while (crossBombs.Count > 0)
            {
                var next = crossBombs.Dequeue();
                if (!IsAlive(next)) continue;
                next.PlayPopOutAnimation(slideMoveDuration / 5f, 0f);
                isCrossBomb = true;
                maxDelay = MathF.Max(maxDelay, MathF.Max(a * 0.1f, b * 0.1f));
                StartRoutine(CrossBombExplode(next.coordinate, maxDelay));
            }
        }
        // One point for each piece this blast removed; chained blasts add their own when they run.
        AddScore(totalAddScore);
        rulesEvents?.SetScore(noted, totalAddScore);
    }

    /// <summary>
    /// Returns true when a piece was removed. An empty cell and the player's give only particles,
    /// which lets the revive blast start on the player's own cell. A cross bomb is handed back
    /// through the out parameter, for the caller to pop and set off.
    /// </summary>
    public bool CrossBombExplode_Grid(Coordinate coordinate, float delay, out CrossBomb crossBomb)
    {
        crossBomb = null;
        var piece = GetCubeOnGrid<Cube>(coordinate);
        var world = CellWorldPosition(coordinate);
        if (piece == null || piece is Player)
        {
            StartRoutine(DelayPlayParticle(world, delay));
            return false;
        }
        // Comes before the switch, so that the cell is free when a bonus block puts a cross bomb
        // in its place.
        RemoveCubeFromAllCubeList(piece);
        float popDuration = slideMoveDuration / 5f;
        switch (piece)
        {
            case Bomb bomb:
                bomb.PlayPopOutAnimation(popDuration, delay, (int)MathF.Floor(delay * 10f));
                break;
            case CrossBomb cross:
                crossBomb = cross;
                break;
            case Block block:
                block.PlayPopOutAnimation(popDuration, delay);
                // Blocks are also held in blockList, so both lists must lose the piece.
                blockList.Remove(block);
                if (block.isBonus)
                {
                    SpawnCrossBombAtCoordinate(coordinate);
                    NoteEvent(RulesEvent.ToBomb, coordinate);
                }
                break;
        }
        StartRoutine(BombDisapear(delay, "+ 1", bombFloatingTextColor, world, 8f, null, true));
        return true;
    }

    public IEnumerator BombDisapear(float delay, string text, Color color, Vector3 position, float size, Transform parent, bool autoPlay)
    {
        yield return Yielders.GetWaitForSeconds(delay);
        PerlinShaker.ShakePosition(mainCamera.transform, bD_magnetude, bD_duration, bD_motion, bD_isSexy, false, bD_ease);
        FloatingTextMeshManager.SpawnFloatingTextMesh(text, color, position, size, parent, autoPlay);
        PlayCubeDestroyParticles(position);
    }

    public IEnumerator CrossBombDisapear(float delay, Coordinate coordinate, Transform parent, bool autoPlay)
    {
        // The slide passes the pop delay plus crossBombPrepareWait (0.01). Taking 0.01 off puts
        // the prepare effect at the pop itself and the blast 0.01 s later: for a pop at 0.2 s, 0.2
        // and 0.21.
        yield return Yielders.GetWaitForSeconds(delay - 0.01f);
        NoteEvent(RulesEvent.CrushCross, coordinate);
        if (crossBombPrepareVFX != null)
            crossBombPrepareVFX.transform.localPosition = new Vector3(coordinate.x, 0, coordinate.y);
        PerlinShaker.ShakePosition(mainCamera.transform, bD_magnetude, bD_duration, bD_motion, bD_isSexy, false);
        crossBombPrepareVFX?.Play();
        yield return Yielders.GetWaitForSeconds(crossBombPrepareWait);
        // Waits for this blast only; the chains it sets off run on by themselves.
        yield return StartRoutine(CrossBombExplode(coordinate, 0f));
    }

    public IEnumerator DelayPlayParticle(Vector3 position, float delay)
    {
        yield return Yielders.GetWaitForSeconds(delay);
        PlayCubeDestroyParticles(position);
    }

    public IEnumerator BombAllLeftCrossBombs()
    {
        var cross = GetCrossBomb();
        isBombAnyCrossBomb = cross != null;
        if (cross != null)
        {
            yield return Yielders.GetWaitForSeconds(1f);
            AudioManager.PlaySFX(bonusVoice, AudioOutput.Voice, 1f);
            yield return StartRoutine(BonusTextAnimation());
        }
        // The list is searched afresh after each blast, since one blast may take several cross
        // bombs. The bomb at the centre is still listed when its blast starts, and its removal
        // there lets the loop move on.
        while (cross != null)
        {
            yield return StartRoutine(CrossBombExplode(cross.coordinate, 0f));
            cross = GetCrossBomb();
        }
        if (isBombAnyCrossBomb) yield return Yielders.GetWaitForSeconds(1.5f);
    }
}
