using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Platform;

/// <summary>Sees every pointer frame, move and released key before the game does; what it takes, the game never gets.</summary>
public interface IInputFilter
{
    /// <summary>True when this pointer frame is taken: the game sees the pointer released.</summary>
    bool TakePointer(bool pressed, Vector2 position);
    bool TakeKey(KeyCode key);
    /// <summary>True when a move must not reach the game now.</summary>
    bool TakeMove() => false;
}

/// <summary>
/// The one input path into the engine: the real pointer (mouse, or the first touch point), synthetic pointer
/// frames for presses and scripts, which take over the pointer while they play, and moves from keys, the pad,
/// scripts and replays. Keys released in a frame go with it. The interface sees every pointer frame first, so
/// that its buttons get their presses.
/// </summary>
public sealed class WindowInput : IInputBackend
{
    struct PointerStep { public bool pressed; public Vector2 position; }

    readonly Queue<PointerStep> _synthetic = new(16);
    readonly List<KeyCode> _keys = new(8);
    readonly KeyCode[][] _keyArrays = new KeyCode[9][];

    bool _realPressed;
    Vector2 _realPosition;
    bool _hasPendingMove;
    MoveDirection _pendingDir;
    float _pendingSince;
    MoveDirection _move;
    int _moveFrames;

    /// <summary>Whether the real pointer is read; scripted runs leave it out.</summary>
    public bool UseRealPointer = true;
    /// <summary>Gets every pointer frame and key before the game does.</summary>
    public IInputFilter? Filter;

    /// <summary>How long a movement key waits for the game to listen before it is dropped.</summary>
    public const float KeyBufferSeconds = 0.4f;

    public WindowInput()
    {
        for (int i = 1; i < _keyArrays.Length; i++) _keyArrays[i] = new KeyCode[i];
    }

    /// <summary>Synthetic presses are playing, or a move is still being taken.</summary>
    public bool SyntheticActive => _synthetic.Count > 0 || _moveFrames > 0;

    /// <summary>
    /// Frames a move keeps the input busy: the one it is given in, the one the game takes it in, and one more,
    /// the pace of the quickest swipe (press, move, release), so that the next move, press or scripted step
    /// waits as long behind a move as behind a swipe.
    /// </summary>
    public const int MoveFrames = 3;

    /// <summary>The real pointer for the coming frame, in the game's screen pixels (y up).</summary>
    public void SetRealPointer(bool pressed, Vector2 position)
    {
        _realPressed = pressed;
        _realPosition = position;
    }

    public void ReleaseKey(KeyCode key)
    {
        if (_keys.Count < _keyArrays.Length - 1) _keys.Add(key);
    }

    /// <summary>Takes back a key released for the coming frame, so that nothing else answers it; false when there was none.</summary>
    public bool TakeKey(KeyCode key) => _keys.Remove(key);

    /// <summary>A move along a board direction for the coming frame, whether the game listens or not.</summary>
    public void Move(MoveDirection dir)
    {
        _move = dir;
        _moveFrames = MoveFrames;
    }

    /// <summary>A pointer drag in the game's screen pixels: pressed at the start, pressed at its end, released there.</summary>
    public void QueueDrag(Vector2 from, Vector2 delta)
    {
        _synthetic.Enqueue(new PointerStep { pressed = true, position = from });
        _synthetic.Enqueue(new PointerStep { pressed = true, position = from + delta });
        _synthetic.Enqueue(new PointerStep { pressed = false, position = from + delta });
    }

    /// <summary>A press and a release at a point in the game's screen pixels.</summary>
    public void QueueTap(Vector2 position)
    {
        _synthetic.Enqueue(new PointerStep { pressed = true, position = position });
        _synthetic.Enqueue(new PointerStep { pressed = true, position = position });
        _synthetic.Enqueue(new PointerStep { pressed = false, position = position });
    }

    /// <summary>
    /// A movement key: played at once when the game waits for a swipe, otherwise kept a moment so that a key
    /// pressed while the last move still slides is not lost.
    /// </summary>
    public void MovementKey(MoveDirection dir, float now)
    {
        if (Listening() && !SyntheticActive) { Move(dir); return; }
        _hasPendingMove = true;
        _pendingDir = dir;
        _pendingSince = now;
    }

    static bool Listening() => Input.swipeListened;

    /// <summary>Plays a kept movement key once the game listens; drops it when it waited too long.</summary>
    public void Tick(float now)
    {
        if (!_hasPendingMove) return;
        if (now - _pendingSince > KeyBufferSeconds) { _hasPendingMove = false; return; }
        if (Listening() && !SyntheticActive)
        {
            _hasPendingMove = false;
            Move(_pendingDir);
        }
    }

    public void Sample(ref InputFrame frame)
    {
        if (_synthetic.Count > 0)
        {
            var s = _synthetic.Dequeue();
            frame.pointerPressed = s.pressed;
            frame.pointerPosition = s.position;
        }
        else if (UseRealPointer)
        {
            frame.pointerPressed = _realPressed;
            frame.pointerPosition = _realPosition;
        }
        else frame.pointerPressed = false;

        if (_moveFrames > 0)
        {
            if (_moveFrames == MoveFrames && Filter?.TakeMove() != true) frame.move = _move;
            _moveFrames--;
        }

        if (Filter != null)
        {
            if (Filter.TakePointer(frame.pointerPressed, frame.pointerPosition)) frame.pointerPressed = false;
            for (int i = 0; i < _keys.Count;)
                if (Filter.TakeKey(_keys[i])) _keys.RemoveAt(i);
                else i++;
        }
        if (_keys.Count > 0)
        {
            var arr = _keyArrays[_keys.Count];
            for (int i = 0; i < arr.Length; i++) arr[i] = _keys[i];
            frame.keysReleased = arr;
            _keys.Clear();
        }
    }
}
