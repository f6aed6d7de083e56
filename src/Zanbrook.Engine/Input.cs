using System.Numerics;

namespace Zanbrook.Engine;

public enum KeyCode
{
    None, Escape, Return, Space, Up, Down, Left, Right, W, A, S, D, F11, Tab, Backspace,
    F12, T, H, N, G,
}

/// <summary>What the device reported for one frame.</summary>
public struct InputFrame
{
    public bool pointerPressed;     // the primary pointer is down now
    public Vector2 pointerPosition; // screen pixels, x to the right, y upwards
    public KeyCode[]? keysReleased;  // released during this frame (may be null)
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

    internal static void Sample()
    {
        var previousPosition = _frame.pointerPosition;
        _frame.keysReleased = null;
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

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    /// <summary>One window's size; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        internal int width = 540, height = 960;
        internal float dpi = 96f;
    }

    static State S => EngineState.Current.screen;
    public static int width { get => S.width; set => S.width = value; }
    public static int height { get => S.height; set => S.height = value; }
    public static float dpi { get => S.dpi; set => S.dpi = value; }
}

/// <summary>Input played from a script, frame by frame: for tests and tools.</summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly Queue<InputFrame> _frames = new();
    InputFrame _last;

    public int Pending => _frames.Count;

    public ScriptedInput Frame(bool pressed, Vector2 position, params KeyCode[] released)
    {
        _frames.Enqueue(new InputFrame { pointerPressed = pressed, pointerPosition = position, keysReleased = released.Length > 0 ? released : null });
        return this;
    }

    /// <summary>A drag from <paramref name="from"/> by <paramref name="delta"/> pixels over a few frames, then a release.</summary>
    public ScriptedInput Swipe(Vector2 from, Vector2 delta, int frames = 3)
    {
        Frame(true, from);
        for (int i = 1; i <= frames; i++) Frame(true, from + delta * (i / (float)frames));
        Frame(false, from + delta);
        return this;
    }

    public ScriptedInput Key(KeyCode key) => Frame(_last.pointerPressed, _last.pointerPosition, key);

    public ScriptedInput Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(false, _last.pointerPosition);
        return this;
    }

    public void Clear() => _frames.Clear();

    public void Sample(ref InputFrame frame)
    {
        if (_frames.Count == 0) { frame.pointerPressed = false; return; }
        var f = _frames.Dequeue();
        _last = f;
        frame = f;
    }
}
