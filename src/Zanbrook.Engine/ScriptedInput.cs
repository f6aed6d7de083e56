using System.Numerics;

namespace Zanbrook.Engine;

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

    /// <summary>A frame that asks for a move, the pointer left as it was.</summary>
    public ScriptedInput Move(MoveDirection move)
    {
        _frames.Enqueue(new InputFrame { pointerPressed = _last.pointerPressed, pointerPosition = _last.pointerPosition, move = move });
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
