using System.Collections;
using System.Collections.Concurrent;
using System.Reactive.Concurrency;
using System.Reactive.Disposables;
using System.Reactive.Linq;

namespace Zanbrook.Engine;

/// <summary>
/// The engine's main thread as a reactive scheduler: work handed to it from any thread runs during the next
/// frame's per-frame step, in the order it was handed over; delayed work runs on the first frame at or after
/// its real time.
/// </summary>
public sealed class MainThreadScheduler : IScheduler
{
    /// <summary>The current game's main thread.</summary>
    public static MainThreadScheduler Instance => EngineState.Current.mainThread;

    readonly ConcurrentQueue<Action> _incoming = new();
    readonly List<(double due, Action run)> _delayed = new();

    internal MainThreadScheduler() { }

    public DateTimeOffset Now => DateTimeOffset.UtcNow;

    /// <summary>Work waiting for a frame.</summary>
    public int Pending => _incoming.Count + _delayed.Count;

    public IDisposable Schedule<TState>(TState state, Func<IScheduler, TState, IDisposable> action)
    {
        var cancel = new BooleanDisposable();
        var inner = new SerialDisposable();
        _incoming.Enqueue(() => { if (!cancel.IsDisposed) inner.Disposable = action(this, state); });
        MainThreadDispatcher.Ensure();
        return new CompositeDisposable(cancel, inner);
    }

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        if (dueTime <= TimeSpan.Zero) return Schedule(state, action);
        var cancel = new BooleanDisposable();
        var inner = new SerialDisposable();
        double seconds = dueTime.TotalSeconds;
        // The due time starts when the main thread sees the request.
        _incoming.Enqueue(() => _delayed.Add((Time.unscaledTimeD + seconds, () => { if (!cancel.IsDisposed) inner.Disposable = action(this, state); })));
        MainThreadDispatcher.Ensure();
        return new CompositeDisposable(cancel, inner);
    }

    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action) =>
        Schedule(state, dueTime - Now, action);

    /// <summary>Runs what has arrived; called once a frame on the main thread.</summary>
    internal void RunPending()
    {
        // What arrives while this runs waits for the next frame, so a chain of hand-overs cannot stall a frame.
        int n = _incoming.Count;
        if (n > 0) Motion.Changed();
        for (int i = 0; i < n && _incoming.TryDequeue(out var a); i++) Run(a);
        if (_delayed.Count == 0) return;
        double now = Time.unscaledTimeD + 1e-6;
        for (int i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].due > now) continue;
            var a = _delayed[i].run;
            _delayed.RemoveAt(i--);
            Motion.Changed();
            Run(a);
        }
    }

    static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "Main-thread work"); }
    }
}

/// <summary>The hidden object that runs main-thread work each frame and hosts the routines behind streams.</summary>
public sealed class MainThreadDispatcher : Component, IReportsMotion
{
    static MainThreadDispatcher? _instance { get => EngineState.Current.dispatcher; set => EngineState.Current.dispatcher = value; }

    /// <summary>The one dispatcher, made on first use in the scene kept between scenes.</summary>
    public static MainThreadDispatcher Instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                var previous = SceneManager.CreationSceneOverride;
                SceneManager.CreationSceneOverride = SceneManager.PersistentScene;
                try { _instance = new GameObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>(); }
                finally { SceneManager.CreationSceneOverride = previous; }
            }
            return _instance;
        }
    }

    /// <summary>Makes sure there is a dispatcher to run handed-over work. Only the main thread creates one.</summary>
    internal static void Ensure()
    {
        if (!IsAlive(_instance) && Environment.CurrentManagedThreadId == MainThreadId) _ = Instance;
    }

    /// <summary>The thread the engine runs its frames on: the one that made the state, or its host.</summary>
    public static int MainThreadId { get => EngineState.Current.mainThreadId; internal set => EngineState.Current.mainThreadId = value; }

    protected internal override void Update() => MainThreadScheduler.Instance.RunPending();
}

/// <summary>Single-result streams made from frame routines.</summary>
public static class FrameObservable
{
    /// <summary>
    /// A stream that, on each subscription, starts <paramref name="routine"/> as a frame routine on the dispatcher;
    /// the routine delivers through the observer it is given. Disposing the subscription asks the routine to stop
    /// through the token, and stops it.
    /// </summary>
    public static IObservable<T> FromRoutine<T>(Func<IObserver<T>, CancellationToken, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Observable.Create<T>(observer =>
        {
            var cts = new CancellationTokenSource();
            var once = new SingleResult<T>(observer);
            Routine? r = null;
            void Start() => r = MainThreadDispatcher.Instance.StartRoutine(Guard(routine(once, cts.Token), once));
            if (Environment.CurrentManagedThreadId == MainThreadDispatcher.MainThreadId) Start();
            else MainThreadScheduler.Instance.Schedule(Start);
            return Disposable.Create(() =>
            {
                cts.Cancel();
                if (r != null && EngineObject.IsAlive(MainThreadDispatcher.Instance)) MainThreadDispatcher.Instance.StopRoutine(r);
            });
        });
    }

    /// <summary>A routine that throws delivers the error instead.</summary>
    static IEnumerator Guard<T>(IEnumerator inner, SingleResult<T> observer)
    {
        while (true)
        {
            object current;
            try
            {
                if (!inner.MoveNext()) yield break;
                current = inner.Current;
            }
            catch (Exception e)
            {
                observer.OnError(e);
                yield break;
            }
            yield return current;
        }
    }

    /// <summary>Passes one value on, then nothing after completion or an error.</summary>
    sealed class SingleResult<T> : IObserver<T>
    {
        readonly IObserver<T> _to;
        bool _done;
        public SingleResult(IObserver<T> to) { _to = to; }
        public void OnNext(T value) { if (!_done) _to.OnNext(value); }
        public void OnError(Exception error) { if (_done) return; _done = true; _to.OnError(error); }
        public void OnCompleted() { if (_done) return; _done = true; _to.OnCompleted(); }
    }

    /// <summary>Both results, in this order, once both streams have completed; the first error ends it.</summary>
    public static IObservable<(T1, T2)> WhenBoth<T1, T2>(IObservable<T1> first, IObservable<T2> second) =>
        Observable.Zip(first.LastAsync(), second.LastAsync(), (a, b) => (a, b));
}
