/*
 * Keeps a node's components, its own active flag and its scene, and drives component lifecycle
 * calls when these change. Whether a node is active is worked out on demand from its own flag and
 * those of its ancestors, so code that changes it reads the old state first and then compares.
 * Switching and destroying walk the subtree inside one Scheduler batch. Adding a component first
 * links it to its object and then calls Created, which relies on that link.
 */
namespace Zanbrook.Engine;

/// <summary>A scene object: a node, an active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    public Transform transform { get; }
    bool _activeSelf = true;
    internal readonly List<Component> components = new();
    public Scene scene { get; private set; }
    /// <summary>Creation order, used for deterministic iteration.</summary>
    internal readonly long serial;
    static long _nextSerial;

    public GameObject(string name = "GameObject") : this(name, SceneManager.CreationScene) { }

    internal GameObject(string name, Scene scene)
    {
        this.name = name;
        transform = new Transform(this);
        serial = Interlocked.Increment(ref _nextSerial);
        this.scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>
    /// The node starts in its parent's scene, or the creation scene when parent is null. It is
    /// first registered as a root and then reparented, keeping its local placement.
    /// </summary>
    public GameObject(string name, Transform parent) : this(name, parent?.gameObject.scene ?? SceneManager.CreationScene)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;
    internal void SetActiveSelfRaw(bool v) => _activeSelf = v;

    public bool activeInHierarchy
    {
        get
        {
            if (_destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        // Must be read before the flag flips. Under an inactive parent both this and the later
        // value are false, so no component is called.
        bool was = activeInHierarchy;
        _activeSelf = value;
        Motion.Changed();
        Scheduler.BeginBatch();
        try { OnHierarchyActiveMaybeChanged(was); }
        finally { Scheduler.EndBatch(); }
    }

    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        bool now = activeInHierarchy;
        if (was == now) return;
        PropagateActive(now);
    }

    void PropagateActive(bool now)
    {
        // Children that are themselves inactive do not change state.
        if (!_activeSelf && now) return;
        // Indexed with a fresh Count each turn because OnEnable and OnDisable may add or remove
        // components, which would make a foreach throw.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A component that has not awoken is skipped: RunAwake enables it later if its object
            // is active then.
            if (c._destroyed || !c._awoken) continue;
            if (now) { if (c.enabledInternal) c.InvokeEnable(); }
            else { if (c.enabledInternal) c.InvokeDisable(); }
        }
        for (int i = 0; i < transform.children.Count; i++)
        {
            var child = transform.children[i].gameObject;
            if (child._activeSelf) child.PropagateActive(now);
        }
    }

    /// <summary>
    /// In an activated scene Awake and OnEnable run before this returns, so fields the caller sets
    /// on the result come too late for them.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        AttachRaw(c);
        c.Created();
    }

    internal void AttachRaw(Component c)
    {
        if (_destroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        c.gameObject = this;
        components.Add(c);
        World.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (!components[i]._destroyed && components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in order. With includeInactive
    /// false, an inactive node cuts off everything below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to the given list without clearing it, and includes components on inactive objects.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in components) if (!c._destroyed && c is T t) into.Add(t);
        foreach (var child in transform.children) child.gameObject.GetComponentsInChildren(into);
        return into;
    }

    // A copy has the same component layout as its template.
    internal Component GetComponentAtIndexOf(Component original) =>
        components[original.gameObject.components.IndexOf(original)];

    internal void MoveToScene(Scene target)
    {
        if (scene == target) return;
        scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        if (transform.parent == null) target.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene s)
    {
        // Has to come before scene is overwritten, as the old scene holds the root entry. Adding
        // the node to the new scene's roots is left to the caller.
        if (transform.parent == null) scene?.RemoveRoot(this);
        scene = s;
        foreach (var child in transform.children) child.gameObject.SetSceneRecursive(s);
    }

    internal void DestroyImmediateInternal()
    {
        if (_destroyed) return;
        Scheduler.BeginBatch();
        try { DestroyTree(); }
        finally { Scheduler.EndBatch(); }
    }

    void DestroyTree()
    {
        if (_destroyed) return;
        // Taken before anything is torn down, so that DestroyComponent calls OnDisable only for
        // components whose object was active.
        bool wasActive = activeInHierarchy;
        // Children first, so that a parent's components still exist while its children go.
        for (int i = transform.children.Count - 1; i >= 0; i--)
            transform.children[i].gameObject.DestroyTree();
        // Backwards, because DestroyComponent removes the entry from this list: with three
        // components the order is 2, 1, 0 and no index still to come shifts.
        for (int i = components.Count - 1; i >= 0; i--)
            components[i].DestroyComponent(wasActive);
        // Set after the components are gone, so their OnDisable and OnDestroy still find a live
        // object.
        _destroyed = true;
        if (transform.parent != null) transform.parent.children.Remove(transform);
        else scene?.RemoveRoot(this);
    }
}
