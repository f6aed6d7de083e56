namespace Zanbrook.Engine;

/// <summary>
/// What the window tells the game between frames: the player looked away or came back, a key was pressed. The
/// window raises them from its loop on the main thread and the handlers run at once, before the frame that
/// follows; raised from another thread, an event waits for the start of the next frame. Either way they arrive
/// on the main thread in the order they were raised.
/// </summary>
public static class WindowEvents
{
    /// <summary>
    /// The player is not looking: the window lost the focus, or it is minimised or too small to show anything
    /// (raised every frame it stays so, so that a game begun meanwhile hears it too).
    /// </summary>
    public static event Action? FocusLost { add => S.focusLost += value; remove => S.focusLost -= value; }
    /// <summary>The window has the focus again.</summary>
    public static event Action? FocusBack { add => S.focusBack += value; remove => S.focusBack -= value; }
    /// <summary>A key the game answers itself (not one of the pointer's or the focus ring's).</summary>
    public static event Action<KeyCode>? KeyPressed { add => S.keyPressed += value; remove => S.keyPressed -= value; }

    internal enum Kind { FocusLost, FocusBack, Key }

    /// <summary>One window's listeners and waiting events; the current <see cref="EngineState"/> holds them.</summary>
    internal sealed class State
    {
        internal Action? focusLost, focusBack;
        internal Action<KeyCode>? keyPressed;
        internal readonly Queue<(Kind kind, KeyCode key)> waiting = new();
    }

    static State S => EngineState.Current.windowEvents;
    static Queue<(Kind kind, KeyCode key)> _waiting => S.waiting;
    static object _lock => S.waiting;

    public static void RaiseFocusLost() => Raise(Kind.FocusLost, KeyCode.None);
    public static void RaiseFocusBack() => Raise(Kind.FocusBack, KeyCode.None);
    public static void RaiseKeyPressed(KeyCode key) => Raise(Kind.Key, key);

    static void Raise(Kind kind, KeyCode key)
    {
        if (Environment.CurrentManagedThreadId == MainThreadDispatcher.MainThreadId)
        {
            // Anything handed over earlier goes first, so that the order holds.
            DeliverWaiting();
            Deliver(kind, key);
            return;
        }
        lock (_lock) _waiting.Enqueue((kind, key));
    }

    /// <summary>At the start of a frame: the events raised from other threads since the last one.</summary>
    internal static void DeliverWaiting()
    {
        while (true)
        {
            (Kind kind, KeyCode key) e;
            lock (_lock) if (!_waiting.TryDequeue(out e)) return;
            Deliver(e.kind, e.key);
        }
    }

    static void Deliver(Kind kind, KeyCode key)
    {
        try
        {
            switch (kind)
            {
                case Kind.FocusLost: S.focusLost?.Invoke(); break;
                case Kind.FocusBack: S.focusBack?.Invoke(); break;
                default: S.keyPressed?.Invoke(key); break;
            }
        }
        catch (Exception e) { Log.Exception(e, "Window event " + kind); }
    }
}
