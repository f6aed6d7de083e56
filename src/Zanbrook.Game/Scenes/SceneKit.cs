/*
 * Shortens scene building to a few calls: Node makes and places an object, and With, Mesh and Rect
 * each add a component to it and return that component, so the caller can keep or adjust it. The
 * curve helpers make a new curve on each call, so changing one does not affect another user's.
 */
#nullable enable
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Scenes;

/// <summary>Small helpers for building scenes as data.</summary>
internal static class SceneKit
{
    /// <summary>
    /// The position is set after parenting and is local, so it counts from the parent, or from the
    /// world origin when there is none.
    /// </summary>
    public static GameObject Node(string name, Transform? parent = null, Vector3 localPosition = default)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// The component is attached before setup runs, so setup can already reach its game object.
    /// </summary>
    public static T With<T>(this GameObject go, Action<T>? setup = null) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static MeshRenderer Mesh(GameObject go, MeshKind kind, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = kind;
        r.sharedMaterial = material;
        return r;
    }

    public static RectTransform Rect(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = go.AddComponent<RectTransform>();
        r.anchor = anchor;
        r.anchoredPosition = position;
        r.size = size;
        return r;
    }

    /// <summary>
    /// Takes the bytes as red, green, blue: 0x1a1e2e gives 26/255, 30/255 and 46/255. Alpha comes
    /// only from its own parameter, and bits above the lowest 24 are ignored.
    /// </summary>
    public static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, a);

    // Curves used across the scene.
    public static AnimationCurve EaseOutCurve() => new(new Keyframe(0, 0, 0, 2f), new Keyframe(1, 1, 0, 0));
    public static AnimationCurve EaseInOutCurve() => AnimationCurve.EaseInOut(0, 0, 1, 1);
    public static AnimationCurve LinearCurve() => AnimationCurve.Linear(0, 0, 1, 1);
    /// <summary>Overshoots a little past 1 before settling: a springy arrival.</summary>
    public static AnimationCurve BackOutCurve() => new(new Keyframe(0, 0, 0, 3.2f), new Keyframe(0.7f, 1.08f, 0, 0), new Keyframe(1, 1, 0, 0));
    /// <summary>1 → 0 with a small swell first: pieces puff before they vanish.</summary>
    public static AnimationCurve PopOutCurve() => new(new Keyframe(0, 0, 0, 0), new Keyframe(0.35f, -0.18f, 0, 0), new Keyframe(1, 1, 3f, 0));
    /// <summary>Up quickly, then fades back to nothing.</summary>
    public static AnimationCurve FlashCurve() => new(new Keyframe(0, 0, 0, 8f), new Keyframe(0.15f, 1, 0, 0), new Keyframe(1, 0, -0.5f, 0));
}
