using System.Numerics;

namespace Zanbrook.Engine;

public enum KeyCode
{
    None, Escape, Return, Space, Up, Down, Left, Right, W, A, S, D, F11, Tab, Backspace,
    F12, T, H, N, G,
}

/// <summary>
/// A move the player asked for whole, from a key, a pad or a replay: one of the four directions a swipe can
/// take. A swipe itself comes as the pointer, and the game reads its direction from the drag.
/// </summary>
public enum MoveDirection : byte { None, Up, Right, Down, Left }

/// <summary>What the device reported for one frame.</summary>
public struct InputFrame
{
    public bool pointerPressed;     // the primary pointer is down now
    public Vector2 pointerPosition; // screen pixels, x to the right, y upwards
    public KeyCode[]? keysReleased;  // released during this frame (may be null)
    public MoveDirection move;      // asked for in this frame only
}

/// <summary>A source of input: the window, a script, or nothing.</summary>
public interface IInputBackend
{
    void Sample(ref InputFrame frame);
}

public sealed class NullInput : IInputBackend
{
    public void Sample(ref InputFrame frame) { }
}

/// <summary>Input as the game reads it, sampled once at the start of every frame.</summary>
public static class Input
{
    /// <summary>One game's input; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        internal IInputBackend backend = new NullInput();
        internal InputFrame frame;
        internal bool wasPressed, uiHasPress, swipeListened, pointerDown, pointerUp;
        internal readonly HashSet<KeyCode> released = new();
    }

    static State S => EngineState.Current.input;
    public static IInputBackend Backend { get => S.backend; set => S.backend = value; }
    static ref InputFrame _frame => ref S.frame;
    static bool _wasPressed { get => S.wasPressed; set => S.wasPressed = value; }
    static bool _uiHasPress { get => S.uiHasPress; set => S.uiHasPress = value; }
    /// <summary>The current press belongs to the UI.</summary>
    public static bool pointerOverUI => _uiHasPress;
    static HashSet<KeyCode> _released => S.released;

    /// <summary>
    /// The game listens for a swipe now: its turn waits for a press and it is not paused. The game sets it; the
    /// window reads it to play a movement key at once or hold it a moment.
    /// </summary>
    public static bool swipeListened { get => S.swipeListened; set => S.swipeListened = value; }

    public static Vector2 pointerPosition => _frame.pointerPosition;
    public static bool pointerHeld => _frame.pointerPressed;
    /// <summary>The primary pointer went down in this frame.</summary>
    public static bool pointerDown { get => S.pointerDown; private set => S.pointerDown = value; }
    /// <summary>The primary pointer was released in this frame.</summary>
    public static bool pointerUp { get => S.pointerUp; private set => S.pointerUp = value; }

    public static bool GetKeyUp(KeyCode k) => _released.Contains(k);

    /// <summary>The move asked for in this frame; <see cref="MoveDirection.None"/> in most.</summary>
    public static MoveDirection move => _frame.move;

    internal static void Sample()
    {
        var previousPosition = _frame.pointerPosition;
        _frame.keysReleased = null;
        _frame.move = MoveDirection.None;
        _frame.pointerPosition = previousPosition;
        Backend.Sample(ref _frame);
        bool down = _frame.pointerPressed && !_wasPressed;
        bool up = !_frame.pointerPressed && _wasPressed;
        _wasPressed = _frame.pointerPressed;
        // A press the UI takes is not the game's: it never starts a swipe.
        if (down) _uiHasPress = false;
        if (EventSystem.Process(down, up, _frame.pointerPosition) && down) _uiHasPress = true;
        pointerDown = down && !_uiHasPress;
        pointerUp = up && !_uiHasPress;
        if (up) _uiHasPress = false;
        if (_released.Count > 0) _released.Clear();
        if (_frame.keysReleased != null) foreach (var k in _frame.keysReleased) _released.Add(k);
    }
}
