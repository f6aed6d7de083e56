/*
 * Turns each full row or column of blocks into bombs and keeps the running score. CheckLine is a
 * coroutine: it collects the cells of full lines, takes their blocks off the cube list, plays a
 * timed tween, then spawns a bomb in each cell and leaves the old blocks to CleanBlocks, which
 * pools them once their animation is over. AddScore updates the score text and sets off the
 * best-score and score-level effects. Particle bursts come from a queue that ParticleManager
 * refills when a burst stops.
 */
using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

// Complete lines turn into bombs; the score, the new best and the score levels.
public sealed partial class GameController
{
    public List<AudioClip> scoreLevelSfx = new();
    public List<AudioClip> scoreLevelSfxSP = new();
    /// <summary>
    /// CheckLine spends 0.33 of this on the scaling, 0.33 on the flash and half on the squash: 0.5
    /// gives 0.165, 0.165 and 0.25 seconds. CleanBlocks waits the whole of it.
    /// </summary>
    public float tweenOutDuration = 0.5f;
    public AnimationCurve tweenOutCurve;
    public AudioClip linePopSFX;
    public Vector3 lD_magnetude = new(0.1f, 0.1f, 0.1f);
    public float lD_duration = 0.3f;
    public float lD_motion = 20f;
    public bool lD_isSexy = true;
    public Ease lD_ease = Ease.OutCubic;
    public float bonusTextStartScale = 2f;
    public float bonusTextDuration = 0.5f;
    public Queue<ParticleSystem> cubeParticlePool = new();

    readonly List<Coordinate> clearList = new(25);
    /// <summary>
    /// Columns and rows with at least one cell that has no block; a line is full when its index is
    /// missing here.
    /// </summary>
    readonly List<int> badX = new(5), badY = new(5);

    public IEnumerator CheckLine()
    {
        clearList.Clear();
        badX.Clear();
        badY.Clear();
        for (int x = 0; x < gameSize; x++)
            for (int y = 0; y < gameSize; y++)
            {
                var c = new Coordinate(x, y);
                clearList.Add(c);
                if (!GetIfCubeOnGrid<Block>(c))
                {
                    if (!badX.Contains(x)) badX.Add(x);
                    if (!badY.Contains(y)) badY.Add(y);
                }
            }
        // Backwards, so that RemoveAt does not shift the cells still to be visited.
        for (int i = clearList.Count - 1; i >= 0; i--)
        {
            var c = clearList[i];
            // One full line is enough: with row 2 full and column 3 not, badX holds 3 but badY
            // lacks 2, so (3, 2) can stay.
            bool keep = !GetIfGridWalkable(c) && (!badX.Contains(c.x) || !badY.Contains(c.y));
            if (!keep) clearList.RemoveAt(i);
        }
        bool isMatch = clearList.Count > 0;
        if (!isMatch) yield break;

        var needToClean = new List<Block>(clearList.Count);
        float third = tweenOutDuration * 0.33f;
        foreach (var c in clearList)
        {
            var block = GetCubeOnGrid<Block>(c);
            if (block == null) continue; // the player's cell on a full line holds no block
            var t = block.transform.TweenLocalScale(Vector3.One, third);
            if (tweenOutCurve != null) t.SetEase(tweenOutCurve);
            needToClean.Add(block);
            // Taken off before the waits, so the old block no longer counts towards a line when
            // its bomb spawns.
            RemoveCubeFromAllCubeList(block);
        }
        yield return Yielders.GetWaitForSeconds(third);
        foreach (var block in needToClean) block.DOFlash(2, third);
        yield return Yielders.GetWaitForSeconds(third);
        float half = tweenOutDuration * 0.5f;
        foreach (var block in needToClean)
        {
            var s = block.transform.TweenLocalScale(new Vector3(1, 0, 1), half);
            var h = block.transform.TweenPositionY(-0.51f, half);
            if (tweenOutCurve != null) { s.SetEase(tweenOutCurve); h.SetEase(tweenOutCurve); }
            if (block.isBonus) SpawnCrossBombAtCoordinate(block.coordinate);
            else SpawnBombAtCoodinate(block.coordinate);
            NoteEvent(RulesEvent.ToBomb, block.coordinate);
            PlayCubeDestroyParticles(block.transform.position);
            PerlinShaker.ShakePosition(mainCamera.transform, lD_magnetude, lD_duration, lD_motion, lD_isSexy, false, lD_ease);
        }
        AudioManager.PlaySFX(linePopSFX, AudioOutput.Sfx, 1f);
        // Not waited for, so CheckLine ends while the blocks are still flattening.
        StartRoutine(CleanBlocks(needToClean.ToArray()));
        clearList.Clear();
    }

    /// <summary>True when the block's column or row is full of blocks.</summary>
    public bool IsCoordinateIsMatch(Coordinate coordinate)
    {
        bool column = true, row = true;
        for (int i = 0; i < gameSize && column; i++)
            column = GetCubeOnGrid<Block>(new Coordinate(coordinate.x, i)) != null;
        for (int i = 0; i < gameSize && row; i++)
            row = GetCubeOnGrid<Block>(new Coordinate(i, coordinate.y)) != null;
        return column || row;
    }

    /// <summary>
    /// The wait outlasts the squash, which takes half of tweenOutDuration; a block pushed sooner
    /// could be popped again while its old tweens still move it.
    /// </summary>
    public IEnumerator CleanBlocks(Block[] needToClean)
    {
        yield return Yielders.GetWaitForSeconds(tweenOutDuration);
        foreach (var block in needToClean) CubeObjectPool.Push(block);
    }

    public void AddScore(int amount)
    {
        if (amount == 0) return;
        score += amount;
        if (amount == 1) scoreText.SetTextAnimation(score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else scoreText.SetNumberAnimation(score, amount * 0.05f);

        // isHighScore lets this run once until it is reset. Equalling TopScore is not enough, and
        // TopScore itself is not changed here.
        if (score > GameDataManager.TopScore && !isHighScore)
        {
            if (highScoreVoice.Count > 0) AudioManager.PlaySFX(highScoreVoice, AudioOutput.Voice);
            isHighScore = true;
            UpdateSceneVFX();
            highScorePar?.Play();
            wallHint.FadeAllWall();
        }

        // The thresholds are 100, 200, 300 and so on. A call passes at most one: from 0, a gain of
        // 250 raises lastScoreLevel to 1, and the next gain raises it to 2.
        if (score >= 100 * lastScoreLevel + 100)
        {
            if (lastScoreLevel < scoreLevelSfx.Count) AudioManager.PlaySFX(scoreLevelSfx[lastScoreLevel], AudioOutput.Voice, 1f);
            else if (scoreLevelSfxSP.Count > 0) AudioManager.PlaySFX(scoreLevelSfxSP, AudioOutput.Voice);
            lastScoreLevel += 1;
            lightChanger.NextLightChangerProp();
        }
    }

    public void PlayCubeDestroyParticles(Vector3 position)
    {
        if (cubeParticle == null) return;
        StartRoutine(ParticleManager(position));
    }

    public IEnumerator ParticleManager(Vector3 position)
    {
        var par = CubeParticlePoolPop();
        par.transform.position = position;
        par.Play();
        // Waits at least one frame before the first look at isPlaying, and keeps the system out of
        // the pool until its burst is over.
        do { yield return null; } while (par.isPlaying);
        CubeParticlePoolPush(par);
    }

    public ParticleSystem CubeParticlePoolPop()
    {
        var par = cubeParticlePool.Count > 0 ? cubeParticlePool.Dequeue() : Instantiate(cubeParticle);
        par.gameObject.SetActive(true);
        return par;
    }

    public void CubeParticlePoolPush(ParticleSystem par)
    {
        cubeParticlePool.Enqueue(par);
        par.gameObject.SetActive(false);
    }

    /// <summary>
    /// The fade-out is queued with a delay and not waited for. With a duration of 0.5 the text is
    /// fully shown at 0.5 s, when the routine ends, starts to fade at 1 s and is gone at 1.5 s.
    /// </summary>
    public IEnumerator BonusTextAnimation()
    {
        var t = bonusText.transform;
        bonusText.gameObject.SetActive(true);
        t.localScale = new Vector3(bonusTextStartScale);
        t.TweenLocalScale(1f, bonusTextDuration).SetEase(Ease.OutQuad);
        bonusText.color = new Color(1, 1, 1, 0);
        TweenTextAlpha(bonusText, 1f, bonusTextDuration).SetEase(Ease.OutCubic);
        PerlinShaker.ShakePosition(mainCamera.transform, new Vector3(0.05f), bonusTextDuration, 10f, false, false, Ease.OutCirc);
        yield return Yielders.GetWaitForSeconds(bonusTextDuration);
        bonusText.color = new Color(1, 1, 1, 1);
        TweenTextAlpha(bonusText, 0f, bonusTextDuration).SetEase(Ease.OutCubic).SetDelay(bonusTextDuration);
    }

    static Tween TweenTextAlpha(UIText text, float alpha, float duration) =>
        Tweens.To(text, () => text.color.a, a => text.color = text.color.WithAlpha(a), alpha, duration, text.gameObject);
}
