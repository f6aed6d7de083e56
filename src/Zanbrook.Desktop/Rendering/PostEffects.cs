using System.Numerics;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;
using EColor = Zanbrook.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Zanbrook.Desktop.Rendering;

/// <summary>
/// The scene's render texture, the glow (bright pass, separable blur at half its resolution) and the
/// composite to the window, where the ripples bend the picture.
/// </summary>
public sealed unsafe class PostEffects : IDisposable
{
    readonly Shader _bright, _blur;
    readonly int _threshold, _direction;
    // The composite for each case: with ripples (1) and with a finer scene to resolve (2).
    readonly CompositeProgram[] _composites = new CompositeProgram[4];
    public RenderTexture2D Scene, GlowA, GlowB;
    int _w, _h, _gw, _gh;
    bool _hasGlow, _glowFailed, _sceneWarned;
    /// <summary>False when the scene's render texture could not be made at this size: the frame shows the backdrop only.</summary>
    public bool SceneReady { get; private set; }
    /// <summary>False when one of the shaders did not compile.</summary>
    public bool Available { get; }

    public PostEffects()
    {
        _bright = LoadShaderFromMemory(null, Shaders.BrightFragment);
        _blur = LoadShaderFromMemory(null, Shaders.BlurFragment);
        // ZANBROOK_ONE_COMPOSITE=1 draws every case with the one that handles them all, for a comparison.
        bool one = Environment.GetEnvironmentVariable("ZANBROOK_ONE_COMPOSITE") == "1";
        for (int i = 0; i < _composites.Length; i++)
            _composites[i] = one && i > 0 ? _composites[0] : new CompositeProgram(one || (i & 1) != 0, one || (i & 2) != 0);
        uint def = Rlgl.GetShaderIdDefault();
        Available = Valid(_bright, def) && Valid(_blur, def) && _composites.All(c => Valid(c.Shader, def));
        if (!Available)
        {
            Log.Warning("A glow shader did not compile; drawing without glow or ripples.");
            return;
        }
        _threshold = GetShaderLocation(_bright, "threshold");
        _direction = GetShaderLocation(_blur, "direction");
        foreach (var c in _composites.Distinct()) c.Locate();
    }

    /// <summary>One build of the composite and where its settings go.</summary>
    sealed class CompositeProgram(bool ripples, bool resolve)
    {
        public readonly Shader Shader = LoadShaderFromMemory(null, Shaders.Source("glow", Shaders.Composite(ripples, resolve)));
        public readonly bool HasRipples = ripples, Resolves = resolve;
        public int BloomTex, BloomStrength, Ripples, RippleCount, Aspect, Vignette, Top, Bottom, PoolColor, Pool, Resolve;

        public void Locate()
        {
            BloomTex = GetShaderLocation(Shader, "bloomTexture");
            BloomStrength = GetShaderLocation(Shader, "bloomStrength");
            if (HasRipples)
            {
                Ripples = GetShaderLocation(Shader, "ripples");
                RippleCount = GetShaderLocation(Shader, "rippleCount");
            }
            Top = GetShaderLocation(Shader, "topColor");
            Bottom = GetShaderLocation(Shader, "bottomColor");
            PoolColor = GetShaderLocation(Shader, "poolColor");
            Pool = GetShaderLocation(Shader, "pool");
            Aspect = GetShaderLocation(Shader, "aspect");
            Vignette = GetShaderLocation(Shader, "vignetteColor");
            if (Resolves) Resolve = GetShaderLocation(Shader, "resolve");
        }
    }

    static bool Valid(Shader s, uint def) => IsShaderValid(s) && s.Id != def;

    /// <summary>Makes the textures fit the render size; the glow ones only when glow is wanted.</summary>
    /// <param name="glowCap">Largest glow size: a blur is a blur, so finer levels need not pay for a finer one.</param>
    public void Ensure(int w, int h, bool glow, int glowCapW = int.MaxValue, int glowCapH = int.MaxValue)
    {
        if (w != _w || h != _h)
        {
            if (_w > 0 && SceneReady) UnloadRenderTexture(Scene);
            Scene = LoadRenderTexture(w, h);
            SceneReady = IsRenderTextureValid(Scene);
            if (SceneReady)
            {
                SetTextureFilter(Scene.Texture, TextureFilter.Bilinear);
                SetTextureWrap(Scene.Texture, TextureWrap.Clamp);
            }
            else if (!_sceneWarned)
            {
                _sceneWarned = true;
                Log.Warning($"The scene's {w}x{h} render texture could not be made; the board is not drawn at this size.");
            }
            _w = w; _h = h;
            DropGlow();
        }
        if (glow && !_hasGlow && !_glowFailed)
        {
            _gw = Math.Max(1, Math.Min(w / 2, glowCapW)); _gh = Math.Max(1, Math.Min(h / 2, glowCapH));
            GlowA = LoadRenderTexture(_gw, _gh);
            GlowB = LoadRenderTexture(_gw, _gh);
            if (!IsRenderTextureValid(GlowA) || !IsRenderTextureValid(GlowB))
            {
                // Drawn without glow from now on, as the low level is.
                _glowFailed = true;
                if (IsRenderTextureValid(GlowA)) UnloadRenderTexture(GlowA);
                if (IsRenderTextureValid(GlowB)) UnloadRenderTexture(GlowB);
                Log.Warning("The glow's render textures could not be made; drawing without glow.");
                return;
            }
            SetTextureFilter(GlowA.Texture, TextureFilter.Bilinear);
            SetTextureFilter(GlowB.Texture, TextureFilter.Bilinear);
            SetTextureWrap(GlowA.Texture, TextureWrap.Clamp);
            SetTextureWrap(GlowB.Texture, TextureWrap.Clamp);
            _hasGlow = true;
        }
    }

    void DropGlow()
    {
        if (!_hasGlow) return;
        UnloadRenderTexture(GlowA);
        UnloadRenderTexture(GlowB);
        _hasGlow = false;
    }

    static Rectangle Flipped(Texture2D t) => new(0, 0, t.Width, -t.Height);

    /// <summary>Bright pass into half resolution, then a horizontal and a vertical blur.</summary>
    public void Glow()
    {
        if (!_hasGlow) return;
        BeginTextureMode(GlowA);
        ClearBackground(RColor.Black);
        BeginShaderMode(_bright);
        SetShaderValue(_bright, _threshold, 0.62f, ShaderUniformDataType.Float);
        DrawTexturePro(Scene.Texture, Flipped(Scene.Texture), new Rectangle(0, 0, _gw, _gh), Vector2.Zero, 0, RColor.White);
        EndShaderMode();
        EndTextureMode();
        Pass(GlowA, GlowB, new Vector2(1.5f / _gw, 0));
        Pass(GlowB, GlowA, new Vector2(0, 1.5f / _gh));
    }

    void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 dir)
    {
        BeginTextureMode(to);
        BeginShaderMode(_blur);
        SetShaderValue(_blur, _direction, dir, ShaderUniformDataType.Vec2);
        DrawTexturePro(from.Texture, Flipped(from.Texture), new Rectangle(0, 0, _gw, _gh), Vector2.Zero, 0, RColor.White);
        EndShaderMode();
        EndTextureMode();
    }

    /// <summary>The scene onto the window with its glow added, bent by the ripples.</summary>
    /// <param name="resolve">The scene is finer than the window: average four samples a pixel rather than one.</param>
    public void Composite(int width, int height, float glowStrength, ReadOnlySpan<Vector4> ripples, EColor vignette, bool resolve = false)
    {
        var dst = new Rectangle(0, 0, width, height);
        if (!Available)
        {
            DrawRectangleGradientV(0, 0, width, height, Fonts.ToRl(_top), Fonts.ToRl(_bottom));
            DrawTexturePro(Scene.Texture, Flipped(Scene.Texture), dst, Vector2.Zero, 0, RColor.White);
            return;
        }
        int count = 0;
        while (count < ripples.Length && count < 4 && ripples[count].W > 0f) count++;
        var program = _composites[(count > 0 ? 1 : 0) | (resolve ? 2 : 0)];
        var shader = program.Shader;
        BeginShaderMode(shader);
        // The second texture must be set after the shader is on, every frame.
        SetShaderValueTexture(shader, program.BloomTex, _hasGlow && glowStrength > 0 ? GlowA.Texture : Scene.Texture);
        SetShaderValue(shader, program.BloomStrength, _hasGlow ? glowStrength : 0f, ShaderUniformDataType.Float);
        if (program.HasRipples)
        {
            SetShaderValue(shader, program.RippleCount, count, ShaderUniformDataType.Int);
            if (count > 0)
                fixed (Vector4* r = ripples)
                    SetShaderValueV(shader, program.Ripples, r, ShaderUniformDataType.Vec4, count);
        }
        SetShaderValue(shader, program.Aspect, width / (float)Math.Max(1, height), ShaderUniformDataType.Float);
        if (program.Resolves)
        {
            var step = resolve ? new Vector2(0.25f / Math.Max(1, width), 0.25f / Math.Max(1, height)) : Vector2.Zero;
            SetShaderValue(shader, program.Resolve, step, ShaderUniformDataType.Vec2);
        }
        SetShaderValue(shader, program.Vignette, new Vector3(vignette.r, vignette.g, vignette.b), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.Top, new Vector3(_top.r, _top.g, _top.b), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.Bottom, new Vector3(_bottom.r, _bottom.g, _bottom.b), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.PoolColor, new Vector3(_pool.r, _pool.g, _pool.b), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.Pool, new Vector3(_poolAt.X, _poolAt.Y, _poolRadius), ShaderUniformDataType.Vec3);
        DrawTexturePro(Scene.Texture, Flipped(Scene.Texture), dst, Vector2.Zero, 0, RColor.White);
        EndShaderMode();
    }

    /// <summary>The backdrop the composite puts behind the scene: gradient and a pool of light (centre in uv, radius in uv heights).</summary>
    public void SetBackdrop(EColor top, EColor bottom, EColor pool, Vector2 poolCentreUv, float poolRadius)
    {
        _top = top; _bottom = bottom; _pool = pool; _poolAt = poolCentreUv; _poolRadius = poolRadius;
    }

    EColor _top, _bottom, _pool;
    Vector2 _poolAt;
    float _poolRadius = 0.5f;

    public void Dispose()
    {
        if (_w > 0 && SceneReady) UnloadRenderTexture(Scene);
        DropGlow();
        if (Available)
        {
            UnloadShader(_bright);
            UnloadShader(_blur);
            foreach (var c in _composites.Distinct()) UnloadShader(c.Shader);
        }
    }
}
