using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Rendering;

/// <summary>A node's world placement as the engine composes it.</summary>
public struct Placement
{
    /// <summary>
    /// World position. Child scales the local offset, then rotates it, then adds the parent's
    /// position: under an unrotated parent at (1,0,0) with scale 2, a local (3,0,0) ends up at
    /// (7,0,0).
    /// </summary>
    public Vector3 position;
    /// <summary>
    /// World rotation. The parent's factor stands on the left, so the child's own turn applies
    /// first and the parent's after it; swapping the factors changes the result whenever the two
    /// axes differ.
    /// </summary>
    public Quaternion rotation;
    /// <summary>
    /// Multiplied per axis without regard to rotation, so a turned child under an unevenly scaled
    /// parent is stretched along its own axes and never sheared.
    /// </summary>
    public Vector3 scale;

    /// <summary>
    /// Starting point for scene roots, under which a local placement is already the world one. A
    /// default Placement would not do: its zero scale would collapse every descendant onto one
    /// point.
    /// </summary>
    public static readonly Placement Root = new() { position = Vector3.Zero, rotation = Quaternion.Identity, scale = Vector3.One };

    /// <summary>The child's placement: position rotated and scaled by the parent, rotations composed, scales multiplied.</summary>
    public readonly Placement Child(Transform t) => new()
    {
        position = position + Vector3.Transform(t.localPosition * scale, rotation),
        rotation = rotation * t.localRotation,
        scale = scale * t.localScale,
    };
}

public struct MeshItem { public MeshRenderer renderer; public Placement at; }
public struct SpriteItem { public SpriteRenderer renderer; public Placement at; }
public struct TextItem { public TextMesh text; public Placement at; }
public struct LightItem { public Light light; public Placement at; }
/// <summary>A particle system as collected: its look and where its particles lie in <see cref="SceneCollector.ParticleData"/>.</summary>
public struct ParticleItem { public string look; public int start, count; }

/// <summary>
/// Walks every loaded scene's active objects once a frame and sorts what it finds by kind, in lists it keeps,
/// so that a frame allocates nothing. UI objects are left to the interface renderer. Particles are copied as they
/// stand, so that the scene can be drawn again as collected (the player's blink) while they move on.
/// </summary>
public sealed class SceneCollector
{
    public readonly List<MeshItem> Meshes = new(128);
    public readonly List<SpriteItem> Sprites = new(32);
    public readonly List<TextItem> Texts = new(32);
    public readonly List<LightItem> Lights = new(8);
    public readonly List<ParticleItem> Particles = new(32);
    public ParticleSystem.Particle[] ParticleData = new ParticleSystem.Particle[256];
    int _particleCount;
    public readonly List<MeshItem> Ripples = new(8);
    public Camera? Camera;
    public Placement CameraAt;
    public PostProcessing? Post;
    /// <summary>The canvas roots found: the interface renderer walks them.</summary>
    public readonly List<Transform> Canvases = new(4);

    public void Collect()
    {
        Meshes.Clear(); Sprites.Clear(); Texts.Clear(); Lights.Clear(); Particles.Clear(); Ripples.Clear(); Canvases.Clear();
        Camera = null; Post = null;
        _particleCount = 0;
        var scenes = SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var scene = scenes[s];
            if (!scene.isLoaded || !scene.isActivated) continue;
            var roots = scene.rootObjects;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i].transform, Placement.Root);
        }
    }

    void Visit(Transform t, in Placement parent)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        if (go.GetComponent<UIPointerInput>() != null || go.GetComponent<RectTransform>() != null)
        {
            Canvases.Add(t);
            return;
        }
        var at = parent.Child(t);

        var mr = go.GetComponent<MeshRenderer>();
        if (mr != null && mr.enabled)
        {
            if (mr.mesh == MeshKind.Ripple) Ripples.Add(new MeshItem { renderer = mr, at = at });
            else Meshes.Add(new MeshItem { renderer = mr, at = at });
        }
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null && sr.enabled && sr.sprite != null) Sprites.Add(new SpriteItem { renderer = sr, at = at });
        var tm = go.GetComponent<TextMesh>();
        if (tm != null && tm.enabled && !string.IsNullOrEmpty(tm.text)) Texts.Add(new TextItem { text = tm, at = at });
        var ps = go.GetComponent<ParticleSystem>();
        if (ps != null && ps.enabled && ps.particleCount > 0) AddParticles(ps);
        var light = go.GetComponent<Light>();
        if (light != null && light.enabled) Lights.Add(new LightItem { light = light, at = at });
        var cam = go.GetComponent<Camera>();
        if (cam != null && cam.enabled && (Camera == null || (cam.isMain && !Camera.isMain)))
        {
            Camera = cam;
            CameraAt = at;
            Post = go.GetComponent<PostProcessing>();
        }

        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), at);
    }

    void AddParticles(ParticleSystem ps)
    {
        var live = ps.particles;
        if (_particleCount + live.Length > ParticleData.Length)
            Array.Resize(ref ParticleData, Math.Max(ParticleData.Length * 2, _particleCount + live.Length));
        live.CopyTo(ParticleData.AsSpan(_particleCount));
        Particles.Add(new ParticleItem { look = ps.look, start = _particleCount, count = live.Length });
        _particleCount += live.Length;
    }
}
