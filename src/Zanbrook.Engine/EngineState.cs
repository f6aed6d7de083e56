namespace Zanbrook.Engine;

/// <summary>
/// Everything one game keeps from frame to frame: its world, routines, tweens, clock, input, scenes, sound and
/// the rest. The static names (<see cref="World"/>, <see cref="Scheduler"/>, <see cref="Time"/>, <see cref="Input"/>,
/// <see cref="SceneManager"/> …) read and write the current one. A host (the window, the headless game, the console
/// tool, a test) makes one and installs it; starting afresh is installing a new one, never clearing fields.
/// </summary>
/// <remarks>
/// The current state follows the flow of execution (an async-local value): threads, tasks and timers a host starts
/// see the host's state, and two tests running side by side each see their own, even when one forgets to start
/// afresh. A flow that has none gets a fresh one on first use; so does a native callback's thread, which must not
/// touch the game (the sound device's and the window library's callbacks only mix and log).
/// </remarks>
public sealed class EngineState
{
    static readonly AsyncLocal<EngineState?> _flow = new();

    internal readonly World.State world = new();
    internal readonly Scheduler.State scheduler = new();
    internal readonly Tweens.State tweens = new();
    internal readonly Time.State time = new();
    internal readonly Input.State input = new();
    internal readonly Screen.State screen = new();
    internal readonly SceneManager.State scenes = new();
    internal readonly WindowEvents.State windowEvents = new();
    internal readonly Audio.State audio = new();
    internal readonly Application.State application = new();
    internal readonly Resources.State resources = new();
    internal readonly Motion.State motion = new();
    internal readonly EventSystem.State eventSystem = new();
    internal readonly Random.State random = new();
    internal readonly MainThreadScheduler mainThread = new();
    internal MainThreadDispatcher? dispatcher;
    internal int mainThreadId = Environment.CurrentManagedThreadId;
    internal Color ambientLight = Color.black;
    internal PreferenceStore? prefs;
    internal Func<string, bool>? clipboardBackend;
    internal string? clipboardText;
    // Where the host keeps its files: the host's choice (a command line's profile), which a fresh state keeps.
    internal string? profileDir;

    readonly Dictionary<Type, object> _parts = new();

    /// <summary>The state the static names stand for on this flow.</summary>
    public static EngineState Current
    {
        get => _flow.Value ?? Install(new EngineState());
    }

    /// <summary>Makes <paramref name="state"/> the current one for this flow and what it starts from now on.</summary>
    public static EngineState Install(EngineState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _flow.Value = state;
        return state;
    }

    /// <summary>A fresh state in place of the current one, as a new process would start.</summary>
    public static EngineState Renew()
    {
        var old = _flow.Value;
        old?.TearDown();
        return Install(new EngineState { profileDir = old?.profileDir });
    }

    /// <summary>
    /// The part of this state a layer above the engine keeps (the game's singletons), made on first use: it goes
    /// when the state goes.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        lock (_parts)
        {
            if (!_parts.TryGetValue(typeof(T), out var p)) _parts[typeof(T)] = p = new T();
            return (T)p;
        }
    }

    /// <summary>Destroys what the old state's scenes hold, so their objects' last calls run before it is let go.</summary>
    void TearDown()
    {
        var previous = _flow.Value;
        _flow.Value = this;
        try { SceneManager.DestroyAllScenes(); }
        finally { _flow.Value = previous; }
    }
}
