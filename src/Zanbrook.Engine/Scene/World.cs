namespace Zanbrook.Engine;

/// <summary>Every live component in creation order, and the lookups over them.</summary>
public static class World
{
    /// <summary>One world's lists; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        internal readonly List<Component> all = new(256);
        // Only the components with a per-frame or late step, in creation order: a frame visits these and no others.
        // A component that rests (a particle system with nothing alive) leaves its list until it wakes.
        internal readonly List<Component> updaters = new(64), lateUpdaters = new(16);
        // Where the per-frame step stands while it runs, so that a component waking mid-step keeps its turn.
        internal int at = -1, end;
        internal bool resting;
        internal readonly List<Component> startQueue = new(64);
        internal readonly List<Component> startBatch = new(64);
        internal bool dirty;
        internal long serial;
    }

    static State S => EngineState.Current.world;
    static List<Component> _all => S.all;
    static List<Component> _updaters => S.updaters;
    static List<Component> _lateUpdaters => S.lateUpdaters;
    static int _at { get => S.at; set => S.at = value; }
    static int _end { get => S.end; set => S.end = value; }
    static bool _resting { get => S.resting; set => S.resting = value; }
    static List<Component> _startQueue => S.startQueue;
    static List<Component> _startBatch => S.startBatch;
    static bool _dirty { get => S.dirty; set => S.dirty = value; }
    static long _serial { get => S.serial; set => S.serial = value; }

    internal static void Register(Component c)
    {
        c.serial = ++_serial;
        _all.Add(c);
    }

    internal static void MarkDirty()
    {
        _dirty = true;
        Motion.Changed();
    }

    /// <summary>Files a freshly made component under the steps it has.</summary>
    internal static void Track(Component c)
    {
        if (c.wantsUpdate) { InsertBySerial(_updaters, c); c._updating = true; }
        if (c.wantsLateUpdate) InsertBySerial(_lateUpdaters, c);
    }

    /// <summary>A resting component's per-frame step is needed again (a particle system set playing).</summary>
    internal static void Wake(Component c)
    {
        if (!c.wantsUpdate || c._destroyed) return;
        c._resting = false;
        if (c._updating) return;
        c._updating = true;
        int i = InsertBySerial(_updaters, c);
        // Woken during the step: it runs in this frame if its turn has not come yet, as it always did.
        if (_at >= 0)
        {
            if (i <= _at) _at++;
            if (i <= _end) _end++;
        }
    }

    /// <summary>The component's per-frame step has nothing to do until it is woken.</summary>
    internal static void Rest(Component c)
    {
        c._resting = true;
        _resting = true;
    }

    static int InsertBySerial(List<Component> list, Component c)
    {
        int i = list.Count;
        // Almost always made last, so almost always appended.
        while (i > 0 && list[i - 1].serial > c.serial) i--;
        list.Insert(i, c);
        return i;
    }
    internal static void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>
    /// Hides components of a scene still being built, whose isActivated is false until Activate,
    /// and of one already torn down by DestroyAll.
    /// </summary>
    static bool Live(Component c) => !c._destroyed && c._awoken && c.gameObject.scene.isActivated && c.gameObject.scene.isLoaded;

    /// <summary>The first live component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (Live(c) && c is T t && (includeInactive || c.gameObject.activeInHierarchy)) return t;
        }
        return null;
    }

    public static int CountObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        int n = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (Live(c) && c is T && (includeInactive || c.gameObject.activeInHierarchy)) n++;
        }
        return n;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (Live(c) && c is T t && (includeInactive || c.gameObject.activeInHierarchy)) list.Add(t);
        }
        return list;
    }

    /// <summary>Frame step: first-activation calls, in creation order.</summary>
    internal static void RunStarts()
    {
        // Components enabled by a Start get theirs in the same step.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            if (_startBatch.Count > 1) _startBatch.Sort(static (a, b) => a.serial.CompareTo(b.serial));
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c._started || c._destroyed) continue;
                if (!c.isActiveAndEnabled || !c.gameObject.scene.isActivated) continue;
                Motion.Changed();
                c.RunStart();
            }
        }
    }

    internal static void RunUpdates()
    {
        // Components made during the step wait for the next frame.
        long made = _serial;
        _end = _updaters.Count;
        try
        {
            for (_at = 0; _at < _end; _at++)
            {
                var c = _updaters[_at];
                if (c.serial > made || c._resting || !c._started || c._destroyed || !c.enabledInternal || !c.gameObject.activeInHierarchy) continue;
                try { c.Update(); }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Update on '{c.gameObject.name}'"); }
                if (c is not IReportsMotion) Motion.Changed();
            }
        }
        finally { _at = -1; }
        if (_resting)
        {
            _resting = false;
            _updaters.RemoveAll(static c =>
            {
                if (!c._resting) return false;
                c._updating = false;
                return true;
            });
        }
    }

    internal static void RunLateUpdates()
    {
        long made = _serial;
        int n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdaters[i];
            if (c.serial > made || !c._started || c._destroyed || !c.enabledInternal || !c.gameObject.activeInHierarchy) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.LateUpdate on '{c.gameObject.name}'"); }
            if (c is not IReportsMotion) Motion.Changed();
        }
    }

    internal static void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _all.RemoveAll(static c => c._destroyed);
        _updaters.RemoveAll(static c => c._destroyed);
        _lateUpdaters.RemoveAll(static c => c._destroyed);
    }

    public static int ComponentCount => _all.Count;
}
