namespace Zanbrook.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    string _name = "";
    public virtual string name { get => _name; set => _name = value ?? ""; }
    internal bool _destroyed;

    /// <summary>True once the object was destroyed (or its scene unloaded).</summary>
    public bool destroyed => _destroyed;

    /// <summary>True for a live object; false for null and for destroyed ones.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public static void Destroy(EngineObject o)
    {
        if (!IsAlive(o)) return;
        switch (o)
        {
            case GameObject go: go.DestroyImmediateInternal(); break;
            case Component c: c.DestroyComponent(); break;
        }
    }

    /// <summary>Deep-copies a scene object with its children and components; references inside the copy are re-pointed to the copy.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : EngineObject
    {
        switch (template)
        {
            case GameObject go: return (T)(EngineObject)Cloner.Clone(go, parent);
            case Component c:
            {
                var copy = Cloner.Clone(c.gameObject, parent);
                return (T)(EngineObject)copy.GetComponentAtIndexOf(c);
            }
            default:
                throw new ArgumentException("Only scene objects and components can be copied.");
        }
    }

    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.gameObject;
        if (go == null) return;
        var root = go.transform.root.gameObject;
        root.MoveToScene(SceneManager.PersistentScene);
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
