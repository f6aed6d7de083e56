/*
 * Plays one turn of input: InputManager asks for swipes until one moves something or the game is
 * given up. Each round it waits for MouseInput, which leaves a direction in input_dir, and then
 * for OnSlideForwardPlayer, which sets isMovementComplete when a piece moves; the routines hand
 * their results over in these two fields. The slide works on the pieces from the player up to the
 * wall or the nearest static piece, crushing the bombs among them and packing the rest against
 * that end. A swipe that moves nothing is a bump, and the loop asks again.
 */
using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

// One move: the swipe, the slide that shoves every piece in the way, the bump.
public sealed partial class GameController
{
    /// <summary>
    /// The share of the screen's width a drag must exceed to count as a swipe, whichever way it
    /// goes: 50 pixels on a screen 1000 wide.
    /// </summary>
    public const float inputCap = 0.05f;
    public const float crossBombPrepareWait = 0.01f;

    public Coordinate input_dir = Coordinate.Zero;
    /// <summary>
    /// The slide only raises this when a piece moves and does not clear it on its normal path, so
    /// the caller clears it first, as InputManager does at the turn's start.
    /// </summary>
    public bool isMovementComplete;
    /// <summary>
    /// Seconds for a slide of five cells; a fifth of it is the time per cell, 0.1 s at this value.
    /// </summary>
    public float slideMoveDuration = 0.5f;
    public AnimationCurve cubeMoveCurve;
    public AudioClip slideSFX;
    public WallHint wallHint;
    public Color bombFloatingTextColor = new(0, 1, 1, 1);
    public float bombFontSize = 8f;

    // Per-move working lists, kept so that a slide does not allocate new ones.
    readonly List<Cube> pushableCubes = new(8);
    /// <summary>
    /// Runs parallel to pushableCubes: entry k tells whether there is a gap between piece k - 1 and
    /// piece k.
    /// </summary>
    readonly List<bool> _gapBefore = new(8);
    /// <summary>
    /// Paired by index with _bombPositions, as _crossBombDelays is with _crossBombCells; add to
    /// both lists of a pair together.
    /// </summary>
    readonly List<float> _bombDelays = new(8);
    readonly List<Vector3> _bombPositions = new(8);
    readonly List<float> _crossBombDelays = new(8);
    readonly List<Coordinate> _crossBombCells = new(8);

    /// <summary>True while the turn waits for a press: tools and tests drive input from it.</summary>
    public bool IsAwaitingSwipe { get => _awaitingSwipe; private set { _awaitingSwipe = value; Input.swipeListened = value && !isPause; } }
    /// <summary>
    /// Write it through IsAwaitingSwipe: the setter also updates Input.swipeListened, from isPause
    /// as it stands at that moment.
    /// </summary>
    bool _awaitingSwipe;
    /// <summary>Counts finished slide attempts (moves and bumps), and whether the last one moved anything.</summary>
    public int AttemptCount { get; private set; }
    public bool LastAttemptMoved { get; private set; }

    public IEnumerator InputManager()
    {
        isMovementComplete = false;
        input_dir = Coordinate.Zero;
        while (!(isMovementComplete || isGiveUpGame))
        {
            var waiting = StartRoutine(MouseInput());
            // Waiting for a press changes nothing on screen.
            waiting.polls = true;
            yield return waiting;
            // A swipe that ends while the game is paused is thrown away: the squashed cube is
            // restored, no attempt is counted, and the loop asks again a frame later.
            if (isPause)
            {
                OnJuiceUpPlayer();
                yield return null;
                continue;
            }
            player.PlayRotateAnimation(input_dir);
            rulesEvents?.Restart();
            yield return StartRoutine(OnSlideForwardPlayer(input_dir));
            AttemptCount++;
            LastAttemptMoved = isMovementComplete;
            AudioManager.PlaySFX(slideSFX, AudioOutput.Sfx, 1f);
            if (isMovementComplete)
            {
                // Only a swipe that moved something enters the move record, so bumps are missing
                // from saves and replays. The time noted is that of the slide's end, as the slide
                // has been waited for.
                NoteMove(input_dir);
                StartRoutine(DelayFadeWall(input_dir, 0f));
            }
            else
            {
                PerlinShaker.ShakePosition(mainCamera.transform, input_dir.ToVector3() * 0.05f, 0.5f, 50f, true, false);
                wallHint.FadeWall(input_dir);
            }
        }
    }

    /// <summary>
    /// Leaves the chosen direction in input_dir. Giving up the game gives Zero, which the slide
    /// takes as no move; a press released too early restores the cube and waits for another.
    /// </summary>
    public IEnumerator MouseInput()
    {
        bool complete = false;
        while (true)
        {
            IsAwaitingSwipe = true;
            while (!(Input.pointerDown || Input.move != MoveDirection.None || isGiveUpGame)) yield return null;
            IsAwaitingSwipe = false;
            var move = Input.move;
            var down = Input.pointerPosition;
            OnJuiceDownPlayer();
            if (move != MoveDirection.None && !isGiveUpGame)
            {
                // A move comes whole, but it looks as a swipe does: the cube squashes for a frame, then slides.
                yield return null;
                input_dir = isGiveUpGame ? Coordinate.Zero : Coordinate.Of(move);
                yield break;
            }
            var delta = Vector2.Zero;
            float threshold = inputCap * Screen.width;
            // The swipe counts as soon as it passes the threshold, without waiting for the
            // release. Movement in the frame of the release is not added to delta.
            while (!complete && !isGiveUpGame && !Input.pointerUp)
            {
                delta = Input.pointerPosition - down;
                complete = delta.Length() > threshold;
                if (!complete) yield return null;
            }
            complete = delta.Length() > threshold;
            if (isGiveUpGame)
            {
                input_dir = Coordinate.Zero;
                yield break;
            }
            if (complete)
            {
                input_dir = DirectionOfSwipe(delta, input_dir);
                yield break;
            }
            OnJuiceUpPlayer();
        }
    }

    /// <summary>The board is seen turned by 45 degrees, so each screen quadrant is one board direction.</summary>
    public static Coordinate DirectionOfSwipe(Vector2 delta, Coordinate current)
    {
        // A swipe exactly along a screen axis lies in no quadrant: a vertical one gives Zero, a
        // horizontal one keeps the current direction.
        if (delta.X == 0) return Coordinate.Zero;
        if (delta.Y == 0) return current;
        if (delta.X > 0) return delta.Y > 0 ? Coordinate.Right : Coordinate.Down;
        return delta.Y > 0 ? Coordinate.Up : Coordinate.Left;
    }

    public IEnumerator OnSlideForwardPlayer(Coordinate dir)
    {
        OnJuiceUpPlayer();
        int n = gameSize;
        var P = player.coordinate;
        int x0 = dir.x != 0 ? 0 : P.x;
        int y0 = dir.y != 0 ? 0 : P.y;
        // A direction along one axis makes one of the two zero, so only Zero can stop here. Zero
        // from an edge cell goes on, but finds just the player's own cell and moves nothing.
        if (x0 * y0 != 0)
        {
            isMovementComplete = false;
            yield break;
        }
        // Overshoots the board, then clamps to the last cell of the lane. With n = 5 and the
        // player at (3, 2), direction (-1, 0) gives (-5, 2), clamped to (0, 2).
        var endRaw = new Coordinate(x0, y0) + dir * n;
        var end = new Coordinate(Math.Clamp(endRaw.x, 0, n - 1), Math.Clamp(endRaw.y, 0, n - 1));
        var true_end = end;

        pushableCubes.Clear();
        // Walks from the far end back to the player, so the list runs from the wall inwards with
        // the player last. A static piece shields all beyond it: those are dropped, and the lane
        // now ends one cell before it.
        for (int i = 0; i < n; i++)
        {
            var c = end - dir * i;
            if (GetIfCubeOnGrid<Cube>(c, out var piece))
            {
                if (piece.collideMode == Cube.CollideMode.Static)
                {
                    pushableCubes.Clear();
                    true_end = piece.coordinate - dir;
                }
                else pushableCubes.Add(piece);
            }
            if (c == P) break;
        }

        // Gaps are judged on the cells as they stand before anything moves.
        int gapCount = 0;
        _gapBefore.Clear();
        for (int k = 0; k < pushableCubes.Count; k++)
        {
            bool gap = k >= 1 && IsGap(pushableCubes[k - 1], pushableCubes[k]);
            _gapBefore.Add(gap);
            if (gap) gapCount++;
        }

        int gapProgress = 0, bombCount = 0, pitchLevel = 0, pitchLevelMax = 0;
        float performWait = 0f;
        float playerMoveOffset = (true_end - P).GetLongistOffset();
        for (int k = 0; k < pushableCubes.Count; k++) if (pushableCubes[k] is Bomb) pitchLevelMax++;
        _bombDelays.Clear(); _bombPositions.Clear(); _crossBombDelays.Clear(); _crossBombCells.Clear();
        float step = slideMoveDuration / 5f;

        for (int k = 0; k < pushableCubes.Count; k++)
        {
            var piece = pushableCubes[k];
            var pos = piece.coordinate;
            if (_gapBefore[k]) gapProgress++;
            if (piece is Bomb || piece is CrossBomb) bombCount++;
            // A crushed bomb takes up no cell, so k - bombCount counts the other pieces already
            // packed ahead. With the lane's end at 5, a block at 3, a bomb at 2 and the player at
            // 0, the block goes to 5 and the player to 4. A bomb's own target always lies past its
            // cell, so a bomb in the list is always crushed.
            var target = true_end - dir * (k - bombCount);
            if (target == pos) continue;
            int dist = (target - pos).GetLongistOffset();
            float duration = dist * step;
            // Pieces nearer the player start sooner. With two gaps and no curve, the groups from
            // the wall inwards start after 1, 0.5 and 0 steps.
            float ratio = gapCount == 0 ? 1f : gapProgress / (float)gapCount;
            float r = cubeMoveCurve != null ? cubeMoveCurve.Evaluate(1f - ratio) : 1f - ratio;
            float startDelay = r * step;
            if (piece is Player) performWait = duration + startDelay;
            // With nothing but bombs beyond it, a bomb pops after its distance to the player less
            // one, in steps: two steps for a bomb three cells away.
            float popDelay = playerMoveOffset * step - duration;
            switch (piece)
            {
                case Bomb bomb:
                    // Bombs are met from the wall inwards but pop from the player outwards, so the
                    // level counts down here to rise as they are heard: of three, the nearest gets
                    // 1 and the farthest 3.
                    bomb.PlayPopOutAnimation(step, popDelay, pitchLevelMax - pitchLevel);
                    pitchLevel++;
                    _bombDelays.Add(popDelay);
                    _bombPositions.Add(bomb.transform.position);
                    NoteEventLater(popDelay, RulesEvent.CrushBomb, pos);
                    RemoveCubeFromAllCubeList(bomb);
                    break;
                case CrossBomb cross:
                    cross.PlayPopOutAnimation(step, popDelay);
                    _crossBombDelays.Add(popDelay + crossBombPrepareWait);
                    _crossBombCells.Add(cross.coordinate);
                    RemoveCubeFromAllCubeList(cross);
                    break;
                default:
                    piece.MoveToCoordinate(target, cubeMoveCurve, duration, startDelay);
                    break;
            }
            isMovementComplete = true;
        }

        // The "+1" texts run side by side, each after its own delay, while score and count go up
        // at once for all the bombs.
        if (_bombDelays.Count > 0)
        {
            for (int i = 0; i < _bombDelays.Count; i++)
                StartRoutine(BombDisapear(_bombDelays[i], "+1", bombFloatingTextColor, _bombPositions[i], bombFontSize, null, true));
            AddScore(_bombDelays.Count);
            NoteBombsCrushed(_bombDelays.Count);
        }
        // Cross bombs go off one after another: each delay starts when the one before has
        // finished, and the wait for the player's slide follows them all.
        for (int i = 0; i < _crossBombDelays.Count; i++)
            yield return StartRoutine(CrossBombDisapear(_crossBombDelays[i], _crossBombCells[i], null, true));
        yield return Yielders.GetWaitForSeconds(performWait);
    }

    /// <summary>
    /// Neighbours also count as gapped when either has collideMode NONE. This shapes only the start
    /// delays, not where the pieces end.
    /// </summary>
    static bool IsGap(Cube a, Cube b) =>
        (b.coordinate - a.coordinate).GetLongistOffset() != 1
        || a.collideMode == Cube.CollideMode.NONE || b.collideMode == Cube.CollideMode.NONE;

    /// <summary>
    /// Squashes the cube on a press; each way out of the press must lead to OnJuiceUpPlayer, which
    /// the slide calls first of all.
    /// </summary>
    public void OnJuiceDownPlayer() =>
        player.transform.TweenLocalScale(new Vector3(1.05f, 0.75f, 1.05f), 0.5f).SetEase(Ease.OutElastic);

    public void OnJuiceUpPlayer() =>
        player.transform.TweenLocalScale(new Vector3(0.95f, 0.95f, 0.95f), 0.5f).SetEase(Ease.OutElastic);

    /// <summary>
    /// Takes the direction as an argument, so the next turn's reset of input_dir cannot change
    /// which wall fades.
    /// </summary>
    public IEnumerator DelayFadeWall(Coordinate dir, float delay)
    {
        yield return Yielders.GetWaitForSeconds(delay);
        wallHint.FadeWall(dir);
    }
}
