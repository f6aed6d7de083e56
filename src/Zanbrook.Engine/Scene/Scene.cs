namespace Zanbrook.Engine;

/// <summary>A set of root scene objects loaded and unloaded together.</summary>
public sealed class Scene
{
    public string name { get; }
    internal readonly List<GameObject> roots = new();
    readonly List<Component> _deferredAwake = new();
    public bool isActivated { get; internal set; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name) { this.name = name; }

    public IReadOnlyList<GameObject> rootObjects => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal void DeferAwake(Component c) => _deferredAwake.Add(c);

    internal void Activate()
    {
        isActivated = true;
        isLoaded = true;
        // Awake in creation order, once the whole scene exists.
        for (int i = 0; i < _deferredAwake.Count; i++) _deferredAwake[i].RunAwake();
        _deferredAwake.Clear();
    }

    internal void DestroyAll()
    {
        Scheduler.BeginBatch();
        try
        {
            for (int i = roots.Count - 1; i >= 0; i--)
                if (i < roots.Count) EngineObject.Destroy(roots[i]);
        }
        finally { Scheduler.EndBatch(); }
        roots.Clear();
        _deferredAwake.Clear();
        isLoaded = false;
    }

    public GameObject? Find(string objectName)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r.transform, objectName);
            if (f != null) return f.gameObject;
        }
        return null;
    }

    static Transform? FindIn(Transform t, string n)
    {
        if (t.gameObject.name == n) return t;
        foreach (var c in t.children) { var f = FindIn(c, n); if (f != null) return f; }
        return null;
    }

    public override string ToString() => name;
}

/// <summary>A scene as data: a name and a builder that creates its objects in steps, reporting progress 0..1 after each.</summary>
public sealed class SceneDefinition
{
    public string Name { get; }
    public Func<Scene, IEnumerable<float>> Build { get; }

    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> build) { Name = name; Build = build; }

    /// <summary>A scene built in one step.</summary>
    public SceneDefinition(string name, Action<Scene> build) : this(name, s => One(s, build)) { }

    static IEnumerable<float> One(Scene s, Action<Scene> build) { build(s); yield return 1f; }
}

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal readonly Scene scene;
    internal IEnumerator<float>? steps;
    float _built;
    public bool allowSceneActivation { get; set; }
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : MathF.Min(_built, 1f) * 0.9f;
    public Scene Scene => scene;

    internal SceneLoadOperation(Scene scene, IEnumerable<float> steps) { this.scene = scene; this.steps = steps.GetEnumerator(); }

    /// <summary>Does one step of loading work; true when the work is complete.</summary>
    internal bool StepBuild()
    {
        if (steps == null) return true;
        // The raw override, not the resolved scene: restoring the resolved one would pin creation to the scene being replaced.
        var previous = SceneManager.CreationSceneOverride;
        SceneManager.CreationScene = scene;
        try
        {
            if (steps.MoveNext()) { _built = Math.Clamp(steps.Current, _built, 1f); return false; }
            _built = 1f;
            steps = null;
            return true;
        }
        finally { SceneManager.CreationSceneOverride = previous; }
    }
}

/// <summary>Loaded scenes, the active one, and background loads.</summary>
public static class SceneManager
{
    /// <summary>One game's scenes; the current <see cref="EngineState"/> holds them.</summary>
    internal sealed class State
    {
        internal readonly List<Scene> loaded = new();
        internal readonly List<SceneLoadOperation> loads = new();
        internal Scene? active, persistent, creation;
        internal readonly Dictionary<string, SceneDefinition> registered = new();
    }

    static State S => EngineState.Current.scenes;
    internal static List<Scene> loaded => S.loaded;
    internal static List<SceneLoadOperation> loads => S.loads;
    static Scene? _active { get => S.active; set => S.active = value; }
    static Scene? _persistent { get => S.persistent; set => S.persistent = value; }

    public static Scene PersistentScene
    {
        get
        {
            if (_persistent == null)
            {
                _persistent = new Scene("KeepBetweenScenes") { isActivated = true, isLoaded = true };
                loaded.Add(_persistent);
            }
            return _persistent;
        }
    }

    /// <summary>Where new scene objects go: the active scene, or the scene being built.</summary>
    internal static Scene CreationScene
    {
        get => _creation ?? activeScene;
        set => _creation = value;
    }
    static Scene? _creation { get => S.creation; set => S.creation = value; }

    /// <summary>The scene being built, or null when new objects go to the active scene.</summary>
    internal static Scene? CreationSceneOverride
    {
        get => _creation;
        set => _creation = value;
    }

    public static Scene activeScene
    {
        get
        {
            if (_active == null)
            {
                _active = new Scene("Untitled") { isActivated = true, isLoaded = true };
                loaded.Add(_active);
            }
            return _active;
        }
    }

    public static IReadOnlyList<Scene> loadedScenes => loaded;

    static Dictionary<string, SceneDefinition> _registered => S.registered;

    /// <summary>Makes a scene loadable by its name.</summary>
    public static void Register(SceneDefinition def) => _registered[def.Name] = def;

    public static SceneLoadOperation LoadSceneAsync(string name) =>
        _registered.TryGetValue(name, out var def) ? LoadSceneAsync(def) : throw new ArgumentException($"No scene named '{name}'.");

    /// <summary>Builds a scene at once and makes it the active scene, replacing the previous one.</summary>
    public static Scene LoadScene(SceneDefinition def)
    {
        var op = LoadSceneAsync(def);
        op.allowSceneActivation = true;
        while (!op.StepBuild()) { }
        Finish(op);
        return op.scene;
    }

    /// <summary>Starts building a scene in the background, one step per frame.</summary>
    public static SceneLoadOperation LoadSceneAsync(SceneDefinition def)
    {
        var scene = new Scene(def.Name);
        var op = new SceneLoadOperation(scene, def.Build(scene));
        loads.Add(op);
        return op;
    }

    /// <summary>Runs once per frame by the host.</summary>
    internal static void StepLoads()
    {
        if (loads.Count > 0) Motion.Changed();
        for (int i = 0; i < loads.Count; i++)
        {
            var op = loads[i];
            bool built = op.StepBuild();
            if (built && op.allowSceneActivation) { Finish(op); i--; }
        }
    }

    static void Finish(SceneLoadOperation op)
    {
        loads.Remove(op);
        var old = _active;
        _active = op.scene;
        loaded.Add(op.scene);
        if (old != null && old != op.scene)
        {
            old.DestroyAll();
            loaded.Remove(old);
        }
        op.scene.Activate();
        op.isDone = true;
    }

    /// <summary>Destroys every object of every loaded scene, so that their last calls run.</summary>
    internal static void DestroyAllScenes()
    {
        foreach (var s in loaded.ToArray()) s.DestroyAll();
    }
}
