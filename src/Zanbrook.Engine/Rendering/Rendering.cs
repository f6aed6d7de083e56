using System.Numerics;

namespace Zanbrook.Engine;

public sealed class Camera : Component
{
    public bool orthographic = true;
    public float orthographicSize = 6.66f;
    public float fieldOfView = 40f;
    public float nearClip = 0.1f, farClip = 200f;
    public Color backgroundColor = Color.black;
    /// <summary>The camera the game treats as its main one.</summary>
    public bool isMain = true;

    public static Camera? main
    {
        get
        {
            foreach (var c in World.FindObjectsOfType<Camera>())
                if (c.isMain) return c;
            return null;
        }
    }
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
}

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get => EngineState.Current.ambientLight; set => EngineState.Current.ambientLight = value; }
}

/// <summary>Colour, named parameters and texture placement that a renderer draws with.</summary>
public sealed class Material
{
    public string name;
    /// <summary>Which of the renderer's shaders or looks to use.</summary>
    public string shader;
    public Color color = Color.white;
    public Color emission = Color.black;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    public string? texture;
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Vector4> _vectors = new();

    public Material(string name, string shader = "lit") { this.name = name; this.shader = shader; }

    public void SetFloat(string key, float v) => _floats[key] = v;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;
    public void SetVector(string key, Vector4 v) => _vectors[key] = v;
    public Vector4 GetVector(string key) => _vectors.TryGetValue(key, out var v) ? v : Vector4.Zero;
    public bool HasProperty(string key) => _floats.ContainsKey(key) || _vectors.ContainsKey(key);

    public Material Clone()
    {
        var m = new Material(name + " (Instance)", shader)
        {
            color = color, emission = emission, mainTextureOffset = mainTextureOffset, mainTextureScale = mainTextureScale, texture = texture,
        };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _vectors) m._vectors[kv.Key] = kv.Value;
        return m;
    }
}

public enum MeshKind { Cube, RoundedCube, Sphere, Quad, Plane, Ring, Cross, Ripple, Custom }

/// <summary>Draws a mesh with a material. The material is shared until someone asks for the renderer's own.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh = MeshKind.Cube;
    public Material? sharedMaterial;
    Material? _instance;

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material material
    {
        get
        {
            if (_instance == null)
            {
                _instance = sharedMaterial?.Clone() ?? new Material("default");
                sharedMaterial = _instance;
            }
            return _instance;
        }
        set { _instance = value; sharedMaterial = value; }
    }

    protected internal override void OnCopied(Component original)
    {
        // A copy never shares its own material with its template.
        if (_instance != null) { _instance = _instance.Clone(); sharedMaterial = _instance; }
    }
}

/// <summary>A picture by name; the window's renderer knows how to draw each name.</summary>
public sealed class Sprite
{
    public readonly string name;
    /// <summary>The image drawn for this sprite, or null for one the window draws by name.</summary>
    public readonly Texture? texture;
    public Sprite(string name) { this.name = name; }
    public Sprite(Texture? texture) : this(texture?.name ?? "") { this.texture = texture; }
    public override string ToString() => name;
}

public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public Vector2 size = Vector2.One;
}

/// <summary>Text drawn in the world, facing the camera.</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public Color color = Color.white;
    public float fontSize = 8f;
    public float characterSize = 0.1f;
}

/// <summary>The camera's post-processing: bloom, chromatic aberration and render-resolution scale.</summary>
public sealed class PostProcessing : Component
{
    public const string BloomIntensityKey = "_BloomIntensity";
    public bool bloom = true;
    public bool chromaticAberration;
    public bool halfResolution;
    public float renderScale = 1f;
    /// <summary>Smooths edges by drawing finer than the screen and resolving down; costs the most.</summary>
    public bool antialiasing;
    public readonly Material bloomMaterial = new("bloom", "bloom");
    /// <summary>The window size found when the stack first initialised.</summary>
    public int baseWidth, baseHeight;
    public int renderWidth { get; private set; }
    public int renderHeight { get; private set; }
    public int reinitCount { get; private set; }

    public float bloomIntensity => bloomMaterial.GetFloat(BloomIntensityKey);

    /// <summary>Sets the rendering resolution from the first-seen screen size times the scale.</summary>
    public void Reinitialise()
    {
        if (baseWidth == 0) { baseWidth = Screen.width; baseHeight = Screen.height; }
        bool portrait = Screen.height >= Screen.width;
        int w = portrait ? Math.Min(baseWidth, baseHeight) : Math.Max(baseWidth, baseHeight);
        int h = portrait ? Math.Max(baseWidth, baseHeight) : Math.Min(baseWidth, baseHeight);
        renderWidth = (int)MathF.Round(w * renderScale);
        renderHeight = (int)MathF.Round(h * renderScale);
        reinitCount++;
    }
}
