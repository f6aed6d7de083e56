using System.Collections;

namespace Zanbrook.Engine;

/// <summary>
/// Game code attached to a scene object. Lifecycle: Awake when created (or when its scene activates),
/// OnEnable/OnDisable as it becomes active or inactive, Start before its first frame, Update and LateUpdate
/// every frame, OnDestroy once.
/// </summary>
public abstract class Component : EngineObject
{
    // Null only once the component is taken off its object, when it is dead.
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    internal bool enabledInternal = true;
    internal bool _awoken, _started, _enabledCalled;
    internal List<Routine> routines = new(2);
    internal long serial;

    /// <summary>A disabled component gets no frame calls and its routines stop.</summary>
    public bool enabled
    {
        get => enabledInternal;
        set
        {
            if (enabledInternal == value || _destroyed) return;
            enabledInternal = value;
            if (this is IInterfacePart) Motion.InterfaceChanged(); else Motion.Changed();
            if (!_awoken || !gameObject.activeInHierarchy) return;
            if (value) InvokeEnable(); else InvokeDisable();
        }
    }

    public bool isActiveAndEnabled => !_destroyed && enabledInternal && gameObject.activeInHierarchy;

    public override string name { get => gameObject?.name ?? ""; set { if (gameObject != null) gameObject.name = value; } }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after a template copy, with references already re-pointed.</summary>
    protected internal virtual void OnCopied(Component original) { }

    internal bool wantsUpdate, wantsLateUpdate;
    // In the per-frame list, and waiting to leave it.
    internal bool _updating, _resting;

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null!;
        c._awoken = c._started = c._enabledCalled = false;
        c._destroyed = false;
        c._updating = c._resting = false;
        c.routines = new List<Routine>(2);
        return c;
    }

    internal void Created()
    {
        var t = GetType();
        wantsUpdate = Overrides(t, nameof(Update));
        wantsLateUpdate = Overrides(t, nameof(LateUpdate));
        World.Track(this);
        if (gameObject.scene.isActivated) RunAwake();
        else gameObject.scene.DeferAwake(this);
    }

    // Fixed facts about types, shared by every game in the process.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), bool> _overrideCache = new();
    static bool Overrides(Type t, string method)
    {
        if (_overrideCache.TryGetValue((t, method), out var v)) return v;
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        v = m != null && m.DeclaringType != typeof(Component);
        _overrideCache[(t, method)] = v;
        return v;
    }

    internal void RunAwake()
    {
        if (_awoken || _destroyed) return;
        _awoken = true;
        try { Awake(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Awake on '{gameObject.name}'"); }
        if (!_destroyed && enabledInternal && gameObject.activeInHierarchy) InvokeEnable();
    }

    internal void InvokeEnable()
    {
        if (_enabledCalled) return;
        _enabledCalled = true;
        if (!_started) World.QueueStart(this);
        try { OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnEnable on '{gameObject.name}'"); }
    }

    internal void InvokeDisable()
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        StopAllRoutines();
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDisable on '{gameObject.name}'"); }
    }

    internal void RunStart()
    {
        _started = true;
        try { Start(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Start on '{gameObject.name}'"); }
    }

    internal void DestroyComponent(bool objectWasActive = true)
    {
        if (_destroyed) return;
        if (_awoken && objectWasActive && enabledInternal) InvokeDisable();
        StopAllRoutines();
        _destroyed = true;
        if (_awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDestroy on '{gameObject.name}'"); }
        }
        gameObject.components.Remove(this);
        World.MarkDirty();
    }

    // Routines ---------------------------------------------------------------

    /// <summary>Starts a frame routine on this component. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public void StopRoutine(Routine routine)
    {
        if (routine != null && routine.host == this) Scheduler.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (routines.Count == 0) return;
        // Every routine of the host stops before any of their waiters is resumed.
        Scheduler.BeginBatch();
        try
        {
            for (int i = routines.Count - 1; i >= 0; i--)
            {
                if (i >= routines.Count) continue;
                Scheduler.Stop(routines[i]);
            }
        }
        finally { Scheduler.EndBatch(); }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();
}

