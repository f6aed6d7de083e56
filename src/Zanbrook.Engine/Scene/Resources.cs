namespace Zanbrook.Engine;

/// <summary>
/// Templates the game loads by name, as an engine's resource folder would hold them. A scene or a module
/// registers a maker; the first load builds the template once, inactive and kept between scenes.
/// </summary>
public static class Resources
{
    /// <summary>One game's templates; the current <see cref="EngineState"/> holds them.</summary>
    internal sealed class State
    {
        internal readonly Dictionary<string, Func<GameObject>> makers = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);
    }

    static Dictionary<string, Func<GameObject>> _makers => EngineState.Current.resources.makers;
    static Dictionary<string, GameObject> _built => EngineState.Current.resources.built;

    public static void Register(string name, Func<GameObject> maker)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _makers[name] = maker ?? throw new ArgumentNullException(nameof(maker));
        _built.Remove(name);
    }

    public static bool IsRegistered(string name) => name != null && _makers.ContainsKey(name);

    /// <summary>The template of that name, or null when none is registered.</summary>
    public static GameObject? Load(string? name)
    {
        if (name == null || !_makers.TryGetValue(name, out var make)) return null;
        if (_built.TryGetValue(name, out var go) && EngineObject.IsAlive(go)) return go;
        var previous = SceneManager.CreationSceneOverride;
        SceneManager.CreationSceneOverride = SceneManager.PersistentScene;
        try
        {
            go = make();
            go.SetActive(false);
        }
        finally { SceneManager.CreationSceneOverride = previous; }
        _built[name] = go;
        return go;
    }
}
