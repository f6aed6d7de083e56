/*
 * Holds the list of registered components and drives their per-frame calls. Register appends a
 * component with a rising serial, and QueueStart lines it up for RunStarts, which makes the
 * first-activation call that RunUpdates and RunLateUpdates require before they touch it. Destroyed
 * components stay in the list, skipped by each pass, until MarkDirty has been called and Compact
 * removes them. The searches walk the same list, so their results come in creation order.
 */
namespace Zanbrook.Engine;

/// <summary>Every live component in creation order, and the lookups over them.</summary>
public static class World
{
    static readonly List<Component> _all = new(256);
    static readonly List<Component> _startQueue = new(64);
    static readonly List<Component> _startBatch = new(64);
    static bool _dirty;
    /// <summary>
    /// Reset leaves this counter alone, so serials keep rising and are not reused.
    /// </summary>
    static long _serial;

    internal static void Register(Component c)
    {
        c.serial = ++_serial;
        _all.Add(c);
    }

    internal static void MarkDirty() => _dirty = true;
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
            // The queue holds the order of QueueStart calls, which can differ from creation order,
            // so the batch is sorted by serial.
            if (_startBatch.Count > 1) _startBatch.Sort(static (a, b) => a.serial.CompareTo(b.serial));
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c._started || c._destroyed) continue;
                // The entry has already left the queue, so a component skipped here needs another
                // QueueStart call to get its Start.
                if (!c.isActiveAndEnabled || !c.gameObject.scene.isActivated) continue;
                c.RunStart();
            }
        }
    }

    /// <summary>
    /// Walks by index over a count taken up front, so Compact must not shrink the list during the
    /// pass. An exception is logged per component and the rest still update.
    /// </summary>
    internal static void RunUpdates()
    {
        int n = _all.Count; // components made during the step wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = _all[i];
            if (!c.wantsUpdate || !c._started || c._destroyed || !c.enabledInternal || !c.gameObject.activeInHierarchy) continue;
            try { c.Update(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Update on '{c.gameObject.name}'"); }
        }
    }

    internal static void RunLateUpdates()
    {
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _all[i];
            if (!c.wantsLateUpdate || !c._started || c._destroyed || !c.enabledInternal || !c.gameObject.activeInHierarchy) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.LateUpdate on '{c.gameObject.name}'"); }
        }
    }

    internal static void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        // RemoveAll keeps the order of the survivors, which the lookups and update passes rely on.
        _all.RemoveAll(static c => c._destroyed);
    }

    public static int ComponentCount => _all.Count;

    internal static void Reset()
    {
        _all.Clear();
        _startQueue.Clear();
        _startBatch.Clear();
        _dirty = false;
    }
}
