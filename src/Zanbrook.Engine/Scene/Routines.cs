using System.Collections;

namespace Zanbrook.Engine;

/// <summary>Something a frame routine can wait on. A wait object carries only its duration, so one object serves any number of routines.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits N seconds of game time (follows the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float duration;
    public WaitForSeconds(float seconds) { duration = seconds; }
}

/// <summary>Waits N seconds of real time (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float duration;
    public WaitForSecondsRealtime(float seconds) { duration = seconds; }
}

/// <summary>Waits until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits for the next fixed-rate physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

public enum RoutineState { Running, Done, Stopped }

/// <summary>Handle of a running frame routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal enum Wait : byte { None, Frame, GameTime, RealTime, EndOfFrame, Physics, Routine }

    public Component host { get; }
    internal readonly IEnumerator iterator;
    public RoutineState state { get; internal set; }
    internal Wait wait;
    internal int waitFrame;
    internal double resumeAt;
    internal List<Routine>? waiters;

    internal Routine(Component host, IEnumerator iterator) { this.host = host; this.iterator = iterator; }

    public bool IsDone => state != RoutineState.Running;

    /// <summary>
    /// Set on a routine that, while it waits a frame at a time, only looks at state (a loop waiting for a press):
    /// those resumptions change nothing drawn, so they do not keep the window drawing.
    /// </summary>
    public bool polls { get; set; }

    /// <summary>The routine's method name, recovered from its compiler-made type.</summary>
    public string Name
    {
        get
        {
            var n = iterator.GetType().Name;
            int a = n.IndexOf('<'), b = n.IndexOf('>');
            return a >= 0 && b > a ? n.Substring(a + 1, b - a - 1) : n;
        }
    }

    public override string ToString() => $"{Name} on {host?.GetType().Name}";
}

/// <summary>Runs frame routines in the order the frame fixes.</summary>
public static class Scheduler
{
    const double Tolerance = 1e-6;

    /// <summary>One game's routines; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        internal List<Routine> waiting = new(256), fresh = new(256), kept = new(256);
        internal List<Routine> endOfFrame = new(64), endOfFrameSwap = new(64);
        internal List<Routine> physics = new(16), physicsSwap = new(16);
        internal readonly Queue<Routine> ready = new(64);
        internal int depth;
        internal bool inStep;
        internal int runningCount;
    }

    static State S => EngineState.Current.scheduler;
    static List<Routine> _waiting { get => S.waiting; set => S.waiting = value; }
    static List<Routine> _fresh { get => S.fresh; set => S.fresh = value; }
    static List<Routine> _kept { get => S.kept; set => S.kept = value; }
    static List<Routine> _endOfFrame { get => S.endOfFrame; set => S.endOfFrame = value; }
    static List<Routine> _physics { get => S.physics; set => S.physics = value; }
    static Queue<Routine> _ready => S.ready;
    static int _depth { get => S.depth; set => S.depth = value; }
    static bool _inStep { get => S.inStep; set => S.inStep = value; }

    public static int WaitingCount => _waiting.Count + _fresh.Count;
    /// <summary>Routines started and not yet ended.</summary>
    public static int RunningCount { get => S.runningCount; private set => S.runningCount = value; }

    internal static Routine Start(Component host, IEnumerator iterator)
    {
        ArgumentNullException.ThrowIfNull(iterator);
        var r = new Routine(host, iterator);
        if (!EngineObject.IsAlive(host) || !host.isActiveAndEnabled)
        {
            Log.Warning($"Routine {r.Name} not started: '{host?.gameObject?.name}' is inactive");
            r.state = RoutineState.Stopped;
            return r;
        }
        host.routines.Add(r);
        RunningCount++;
        Advance(r);
        return r;
    }

    internal static void Stop(Routine r)
    {
        if (r.state != RoutineState.Running) return;
        End(r, RoutineState.Stopped);
    }

    static void End(Routine r, RoutineState how)
    {
        RunningCount--;
        r.state = how;
        r.wait = Routine.Wait.None;
        r.host?.routines.Remove(r);
        if (r.waiters != null)
        {
            for (int i = 0; i < r.waiters.Count; i++) _ready.Enqueue(r.waiters[i]);
            r.waiters.Clear();
        }
        if (_depth == 0) DrainReady();
    }

    static void DrainReady()
    {
        while (_ready.Count > 0)
        {
            var w = _ready.Dequeue();
            if (w.state != RoutineState.Running || w.wait != Routine.Wait.Routine) continue;
            // A waiter whose own host went away meanwhile ends with it rather than running on.
            if (!EngineObject.IsAlive(w.host) || !w.host.isActiveAndEnabled) { End(w, RoutineState.Stopped); continue; }
            Advance(w);
        }
    }

    /// <summary>Holds back the resumption of waiters until the matching <see cref="EndBatch"/>.</summary>
    internal static void BeginBatch() => _depth++;

    internal static void EndBatch()
    {
        _depth--;
        if (_depth == 0) DrainReady();
    }

    /// <summary>Runs a routine until its next wait, or to its end.</summary>
    static void Advance(Routine r)
    {
        if (!(r.polls && r.wait == Routine.Wait.Frame)) Motion.Changed();
        _depth++;
        try
        {
            while (true)
            {
                bool more;
                r.wait = Routine.Wait.None;
                try { more = r.iterator.MoveNext(); }
                catch (Exception e)
                {
                    Log.Exception(e, $"Routine {r.Name} on '{r.host?.gameObject?.name}'");
                    if (r.state == RoutineState.Running) End(r, RoutineState.Done);
                    return;
                }
                if (r.state != RoutineState.Running) return; // stopped from inside
                if (!more) { End(r, RoutineState.Done); return; }
                if (!Park(r, r.iterator.Current)) continue;
                return;
            }
        }
        finally
        {
            _depth--;
            if (_depth == 0) DrainReady();
        }
    }

    /// <summary>Files the routine under what it yielded; false when it may go on at once.</summary>
    static bool Park(Routine r, object yielded)
    {
        switch (yielded)
        {
            case null:
                r.wait = Routine.Wait.Frame; r.waitFrame = Time.frameCount; Queue(r);
                return true;
            case WaitForSeconds w:
                r.wait = Routine.Wait.GameTime; r.waitFrame = Time.frameCount; r.resumeAt = Time.timeD + w.duration; Queue(r);
                return true;
            case WaitForSecondsRealtime w:
                r.wait = Routine.Wait.RealTime; r.waitFrame = Time.frameCount; r.resumeAt = Time.unscaledTimeD + w.duration; Queue(r);
                return true;
            case WaitForEndOfFrame:
                r.wait = Routine.Wait.EndOfFrame; _endOfFrame.Add(r);
                return true;
            case WaitForFixedUpdate:
                r.wait = Routine.Wait.Physics; _physics.Add(r);
                return true;
            case Routine target:
                return WaitOn(r, target);
            case IEnumerator nested:
                return WaitOn(r, Start(r.host, nested));
            default:
                r.wait = Routine.Wait.Frame; r.waitFrame = Time.frameCount; Queue(r);
                return true;
        }
    }

    static bool WaitOn(Routine r, Routine target)
    {
        if (target.state != RoutineState.Running) return false;
        r.wait = Routine.Wait.Routine;
        (target.waiters ??= new List<Routine>(1)).Add(r);
        return true;
    }

    static void Queue(Routine r)
    {
        if (_inStep) _fresh.Add(r); else _waiting.Add(r);
    }

    static bool Due(Routine r)
    {
        if (Time.frameCount <= r.waitFrame) return false;
        return r.wait switch
        {
            Routine.Wait.Frame => true,
            Routine.Wait.GameTime => Time.timeD + Tolerance >= r.resumeAt,
            Routine.Wait.RealTime => Time.unscaledTimeD + Tolerance >= r.resumeAt,
            _ => false,
        };
    }

    /// <summary>Frame step: resume routines whose frame or time has come, in the order they began waiting.</summary>
    internal static void RunFrameStep()
    {
        // Routines that began waiting outside this step (in Update, handlers) count as waiting before it.
        _inStep = true;
        _kept.Clear();
        _fresh.Clear();
        var list = _waiting;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.state != RoutineState.Running || r.wait is not (Routine.Wait.Frame or Routine.Wait.GameTime or Routine.Wait.RealTime)) continue;
            if (!Due(r)) { _kept.Add(r); continue; }
            Advance(r);
        }
        // Waiting order: those that kept waiting, then those that began during this step.
        list.Clear();
        list.AddRange(_kept);
        list.AddRange(_fresh);
        _fresh.Clear();
        _inStep = false;
    }

    internal static void RunEndOfFrame() => RunList(ref S.endOfFrame, ref S.endOfFrameSwap, Routine.Wait.EndOfFrame);
    internal static void RunPhysicsStep() => RunList(ref S.physics, ref S.physicsSwap, Routine.Wait.Physics);

    static void RunList(ref List<Routine> list, ref List<Routine> swap, Routine.Wait kind)
    {
        if (list.Count == 0) return;
        (list, swap) = (swap, list);
        for (int i = 0; i < swap.Count; i++)
        {
            var r = swap[i];
            if (r.state == RoutineState.Running && r.wait == kind) Advance(r);
        }
        swap.Clear();
    }
}
