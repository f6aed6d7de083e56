using System.Numerics;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;
using EColor = Zanbrook.Engine.Color;
using RColor = Raylib_cs.Color;
using Material = Zanbrook.Engine.Material;

namespace Zanbrook.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene: lit meshes, sprites, particles and contact shadows into a render texture at the
/// post-processing's scale, then the glow and the ripples on the way to the window, then world texts on top.
/// Reads the scene and never changes it.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    readonly SceneCollector _scene;
    readonly Fonts _fonts;
    readonly SurfaceShader _surface;
    readonly PostEffects _post;

    Mesh _cube, _rounded, _sphere, _plane, _cross, _grid;
    readonly Dictionary<(int, int, int), Mesh> _exactBoxes = new();
    Texture2D _dot, _strip;

    public Camera3D Camera3D;
    public int Width, Height;
    public float PixelsPerWorld;
    /// <summary>False when a shader did not compile: the scene is then drawn without glow.</summary>
    public bool GlowAvailable => _post.Available;
    public bool SurfaceAvailable => _surface.Valid;
    public int DrawnMeshes { get; private set; }
    /// <summary>The last picture showed something that moves with the window's clock alone (a bomb's pulsing core).</summary>
    public bool Animated { get; private set; }
    /// <summary>The last picture showed the player's eyes, which blink on the window's clock.</summary>
    public bool ShowedEyes { get; private set; }

    /// <summary>When the player's eyes next shut or open after <paramref name="time"/>, as the face's look draws them.</summary>
    public static double NextBlinkEdge(double time)
    {
        // The eyes are shut while fract(time * 0.21 + 0.37) < 0.035.
        double u = time * 0.21 + 0.37, whole = Math.Floor(u);
        double edge = u - whole < 0.035 ? whole + 0.035 : whole + 1.0;
        return (edge - 0.37) / 0.21;
    }

    /// <summary>Whether the player's eyes are shut at <paramref name="time"/>, as the face's look draws them.</summary>
    public static bool EyesShut(float time)
    {
        float u = time * 0.21f + 0.37f;
        return u - MathF.Floor(u) < 0.035f;
    }

    readonly WindowView _game;

    public Renderer(SceneCollector scene, Fonts fonts, WindowView game)
    {
        _game = game;
        _scene = scene;
        _fonts = fonts;
        _surface = new SurfaceShader();
        _post = new PostEffects();
        _cube = GpuMesh.Upload(new MeshBuilder().RoundedBox(new Vector3(0.5f), 0.001f, 1));
        _rounded = GpuMesh.Upload(new MeshBuilder().RoundedBox(new Vector3(0.5f), 0.085f, PieceBevelRows));
        _sphere = GpuMesh.Upload(new MeshBuilder().Sphere());
        _plane = GpuMesh.Upload(new MeshBuilder().Plane());
        _cross = GpuMesh.Upload(new MeshBuilder().Cross());
        _grid = GpuMesh.Upload(new MeshBuilder().GridLines());
        var img = GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _dot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
        _strip = StripTexture();
        // Without them the shadows, glowing strips and sparks would be drawn as plain squares: they are left out.
        if (!IsTextureValid(_dot) || !IsTextureValid(_strip))
            Log.Warning("A soft-light texture could not be made; drawing without shadows, glowing strips and sparks.");
    }

    /// <summary>A glowing strip: bright along its base, fading upwards and towards both ends.</summary>
    static Texture2D StripTexture()
    {
        const int n = 64;
        var img = GenImageColor(n, n, new RColor(0, 0, 0, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = 1f - (y + 0.5f) / n;
                float along = 1f - MathF.Pow(MathF.Abs(u * 2f - 1f), 6f);
                float up = MathF.Pow(1f - v, 1.6f) + (v < 0.12f ? (1f - v / 0.12f) * 0.8f : 0f);
                float a = Math.Clamp(along * up, 0f, 1f);
                ImageDrawPixel(ref img, x, y, new RColor((byte)(255 * a), (byte)(255 * a), (byte)(255 * a), (byte)255));
            }
        var t = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(t, TextureFilter.Bilinear);
        SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Rows across each rounded edge of a piece: software rendering pays for every triangle on one core.</summary>
    public const int PieceBevelRows = 1;

    static bool IsPlayer(Material? m) => m != null && m.name.StartsWith("player", StringComparison.Ordinal);

    /// <summary>
    /// The player thrown off the board at a game over, and dropping back at a revive, shrinks away above the board
    /// instead of crossing the score and the buttons: full size up to 1.5 above the table, gone at 4.
    /// </summary>
    public static float HudClearance(float height) => Mathf.Clamp01((4f - height) / 2.5f);

    public static bool IsOpaqueLook(int look) => look is Shaders.LookLit or Shaders.LookBomb or Shaders.LookTable;

    /// <summary>Which of our looks draws a material.</summary>
    public static int LookOf(MeshRenderer r, Material? m)
    {
        switch (m?.shader)
        {
            case LookNames.Table: return Shaders.LookTable;
            case LookNames.Grid: return Shaders.LookGrid;
            case LookNames.Glow: return m.name.StartsWith(LookNames.PlayerFaceMaterial, StringComparison.Ordinal) ? Shaders.LookFace : Shaders.LookGlow;
            default: return r.mesh == MeshKind.Sphere ? Shaders.LookBomb : Shaders.LookLit;
        }
    }

    Mesh MeshFor(MeshRenderer r, in Placement at, out bool exact)
    {
        exact = false;
        switch (r.mesh)
        {
            case MeshKind.RoundedCube:
                var s = at.scale;
                float lo = MathF.Min(s.X, MathF.Min(s.Y, s.Z)), hi = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                // A long slab keeps round edges of one radius rather than stretched ones.
                if (lo > 0.01f && hi / lo > 4f) { exact = true; return ExactBox(s); }
                return _rounded;
            case MeshKind.Sphere: return _sphere;
            case MeshKind.Plane: case MeshKind.Quad: return _plane;
            case MeshKind.Cross: return _cross;
            default: return _cube;
        }
    }

    Mesh ExactBox(Vector3 s)
    {
        var key = ((int)MathF.Round(s.X * 20), (int)MathF.Round(s.Y * 20), (int)MathF.Round(s.Z * 20));
        if (_exactBoxes.TryGetValue(key, out var m)) return m;
        if (_exactBoxes.Count > 32) return _rounded;
        var half = new Vector3(key.Item1, key.Item2, key.Item3) / 40f;
        m = GpuMesh.Upload(new MeshBuilder().RoundedBox(half, 0.12f, 2));
        _exactBoxes[key] = m;
        return m;
    }

    /// <summary>The glow is blurred at half the scene's resolution, and never finer than a third of the window's.</summary>
    public const float GlowCap = 0.34f;
    /// <summary>The high level's glow is finer: half the window's resolution.</summary>
    public const float FullGlowCap = 0.5f;
    /// <summary>The high level draws the scene this much finer than its render scale, then resolves it down.</summary>
    public const float Supersample = 2f;

    /// <summary>Where a frame drawn off-screen goes, bound by the caller before <see cref="Draw"/>; null for the window.</summary>
    public RenderTexture2D? Target { get; set; }

    /// <summary>
    /// Where the player's face was drawn, in window pixels, with room for its glow: the blink changes nothing outside.
    /// Null when the last picture showed no face.
    /// </summary>
    public Rectangle? FaceArea { get; private set; }

    /// <summary>How far the glow carries a change, in window pixels: the blur's reach at a third of the window, and more.</summary>
    public const float FaceMargin = 48f;

    /// <summary>
    /// Draws one frame to the window from what the collector found. Call between BeginDrawing and EndDrawing.
    /// With <paramref name="only"/>, the window already shows this scene but for that area (the blink over the kept
    /// picture): the scene and its glow are drawn whole, and the window only there.
    /// </summary>
    public void Draw(int width, int height, float time, Rectangle? only = null)
    {
        Width = width; Height = height;
        var cam = _scene.Camera;
        if (only == null) ClearBackground(new RColor(6, 7, 12, 255));
        if (cam == null || width < 2 || height < 2) return;

        var post = _scene.Post;
        float scale = post != null ? Math.Clamp(post.renderScale, 0.1f, 1f) : 1f;
        bool smooth = post != null && post.antialiasing && _post.Available;
        if (smooth) scale *= Supersample;
        bool bloom = post != null && post.enabled && post.bloom && _post.Available;
        int rw = Math.Max(1, (int)MathF.Round(width * scale)), rh = Math.Max(1, (int)MathF.Round(height * scale));
        float cap = smooth ? FullGlowCap : GlowCap;
        _post.Ensure(rw, rh, bloom, (int)(width * cap), (int)(height * cap));
        if (!_post.SceneReady) return;

        SetupCamera(cam);
        var lights = Palette();

        BeginTextureMode(_post.Scene);
        // A clear leaves depth alone while depth writes are off: make sure they are on before it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Empty pixels stay transparent: the composite puts the backdrop behind them.
        ClearBackground(new RColor(0, 0, 0, 0));
        Backdrop(cam, rw, rh, lights);
        // A tight depth range keeps thin layers (the grid on the table) apart.
        Rlgl.SetClipPlanes(NearClip(cam), FarClip(cam));
        BeginMode3D(Camera3D);
        _surface.Frame(_scene, Camera3D, time);
        DrawMeshes(time);
        // Sprites and particles are see-through too: tested against the pieces, never hiding each other.
        DrawSprites();
        DrawParticles();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
        EndTextureMode();

        float strength = 0f;
        if (bloom)
        {
            strength = BloomStrength(post!.bloomIntensity);
            _post.Glow();
        }
        // Drawing off-screen (a video): the frame goes back onto its own target after the passes.
        if (Target is { } target) BeginTextureMode(target);
        if (only is { } area)
            BeginScissorMode((int)MathF.Floor(area.X), (int)MathF.Floor(area.Y), (int)MathF.Ceiling(area.Width) + 1, (int)MathF.Ceiling(area.Height) + 1);
        // Without glow (the low level) the ripples go too: both are the composite's extra work.
        _post.Composite(width, height, bloom ? strength : 0f, bloom ? Ripples() : Span<Vector4>.Empty, Darken(BackgroundOf(cam), 0.5f), smooth);
        DrawWorldTexts();
        if (only != null) EndScissorMode();
    }

    /// <summary>The window pixels a mesh drawn with <paramref name="world"/> can cover, grown by <see cref="FaceMargin"/>.</summary>
    Rectangle ScreenArea(Matrix4x4 world)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -0.6f : 0.6f, (c & 2) == 0 ? -0.6f : 0.6f, (c & 4) == 0 ? -0.6f : 0.6f);
            var sp = GetWorldToScreenEx(Vector3.Transform(corner, world), Camera3D, Width, Height);
            x0 = MathF.Min(x0, sp.X); y0 = MathF.Min(y0, sp.Y); x1 = MathF.Max(x1, sp.X); y1 = MathF.Max(y1, sp.Y);
        }
        x0 = MathF.Max(0f, x0 - FaceMargin); y0 = MathF.Max(0f, y0 - FaceMargin);
        x1 = MathF.Min(Width, x1 + FaceMargin); y1 = MathF.Min(Height, y1 + FaceMargin);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Glow strength from the game's bloom intensity (e^glow − 1): it swells with the glow and never blinds.</summary>
    public static float BloomStrength(float intensity)
    {
        if (!(intensity > 0f)) return 0f;
        return MathF.Min(0.42f * MathF.Pow(intensity, 0.6f), 2.4f);
    }

    void SetupCamera(Camera cam)
    {
        var at = _scene.CameraAt;
        var fwd = Vector3.Transform(Vector3.UnitZ, at.rotation);
        var up = Vector3.Transform(Vector3.UnitY, at.rotation);
        bool table = TableBox(out var box);
        Wide = Framing.IsWide(Width, Height) && table;
        var view = Framing.For(at.position, at.rotation, cam.orthographicSize, table ? box : null, Width, Height, Wide ? ShakeOf(cam) : Vector2.Zero);
        var pos = ScreenSpace.ToRh(view.Position);
        ViewHeight = view.Height;
        _viewPosition = view.Position;
        Camera3D = new Camera3D(pos, pos + ScreenSpace.ToRh(fwd), ScreenSpace.ToRh(up), view.Height, CameraProjection.Orthographic);
        PixelsPerWorld = Height / Math.Max(0.01f, view.Height);
    }

    /// <summary>True while the board is framed for a wide window, the interface in a column beside it.</summary>
    public bool Wide { get; private set; }

    /// <summary>The height of the world the window shows, which may be more than the game's camera asks for.</summary>
    public float ViewHeight { get; private set; } = 13.32f;
    Vector3 _viewPosition;

    /// <summary>The slab's box with room above it for the pieces, in engine space.</summary>
    bool TableBox(out (Vector3 centre, float half, float bottom, float top) box)
    {
        box = default;
        if (!_game.TryTable(out var c, out int size)) return false;
        box = Framing.TableBox(c, size);
        return true;
    }

    /// <summary>
    /// What the shakes add to the camera, along its right and up: its offset from the rig, less the glide between
    /// the menu's and the game's heights, which a wide window does not need.
    /// </summary>
    Vector2 ShakeOf(Camera cam)
    {
        var local = cam.transform.localPosition;
        float lo = 0f, hi = 0f, glideX = 0f;
        if (_game.TryCameraStops(out var title, out var game))
        {
            lo = MathF.Min(title.Y, game.Y);
            hi = MathF.Max(title.Y, game.Y);
            glideX = game.X;
        }
        return new Vector2(local.X - glideX, local.Y - Math.Clamp(local.Y, lo, hi));
    }

    static double NearClip(Camera cam) => Math.Max(0.05, cam.nearClip);
    static double FarClip(Camera cam) => Math.Clamp(cam.farClip, 1.0, 200.0);

    static EColor BackgroundOf(Camera cam) => cam.backgroundColor;
    static EColor Darken(EColor c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);

    struct LightPalette { public EColor a, b, c, avg; }

    LightPalette Palette()
    {
        var p = new LightPalette();
        int n = 0;
        var sum = new EColor(0, 0, 0, 0);
        for (int i = 0; i < _scene.Lights.Count; i++)
        {
            var l = _scene.Lights[i].light;
            if (l.type != LightType.Point) continue;
            var c = l.color * l.intensity;
            if (n == 0) p.a = c; else if (n == 1) p.b = c; else if (n == 2) p.c = c;
            sum += c;
            n++;
        }
        p.avg = n > 0 ? sum * (1f / n) : new EColor(0.5f, 0.5f, 0.6f, 1f);
        if (n < 3) { p.b = n > 1 ? p.b : p.avg; p.c = n > 2 ? p.c : p.avg; if (n == 0) p.a = p.avg; }
        return p;
    }

    /// <summary>The camera's colour with a dark gradient tinted by the lights, and a soft pool of light behind the board.</summary>
    void Backdrop(Camera cam, int w, int h, in LightPalette lp)
    {
        var bg = cam.backgroundColor;
        var top = Mix(bg, lp.a, 0.22f);
        var bottom = Mix(Darken(bg, 0.5f), lp.c, 0.1f);
        var centre = GetWorldToScreenEx(ScreenSpace.ToRh(BoardCentre()), Camera3D, w, h);
        var pool = Mix(new EColor(0, 0, 0, 1), lp.b, 0.3f);
        _post.SetBackdrop(top, bottom, pool, new Vector2(centre.X / w, 1f - centre.Y / h), 0.62f);
    }

    static EColor Mix(EColor a, EColor b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    /// <summary>Where a point of the scene is drawn in the window, in pixels from its top left.</summary>
    public Vector2 ToWindow(Vector3 world, int w, int h) => GetWorldToScreenEx(ScreenSpace.ToRh(world), Camera3D, w, h);

    Vector3 BoardCentre() => _game.TryTable(out var centre, out _) ? centre : new Vector3(2, 0, 2);

    float TableTop() => _game.TryTable(out var centre, out _) ? centre.Y : float.NaN;

    void DrawMeshes(float time)
    {
        bool animated = false, eyes = false;
        var face = default(Rectangle);
        int drawn = 0;
        var meshes = _scene.Meshes;
        // Opaque surfaces first, with depth.
        for (int i = 0; i < meshes.Count; i++)
        {
            var item = meshes[i];
            var m = item.renderer.sharedMaterial;
            int look = LookOf(item.renderer, m);
            if (!IsOpaqueLook(look)) continue;
            var mesh = MeshFor(item.renderer, item.at, out bool exact);
            var scale = exact ? Vector3.One : item.at.scale;
            if (IsPlayer(m)) scale *= HudClearance(item.at.position.Y);
            if (scale.X * scale.Y * scale.Z == 0f) continue;
            var p = Vector4.Zero;
            if (look == Shaders.LookBomb)
            {
                animated = true;
                bool cross = m != null && m.name.StartsWith("cross", StringComparison.Ordinal);
                p = new Vector4(item.at.position.X * 1.7f + item.at.position.Z * 2.3f, cross ? 1.5f : 1.0f, 0, 0);
            }
            _surface.Draw(mesh, ScreenSpace.WorldMatrix(item.at.position, item.at.rotation, scale), look, m, p);
            drawn++;
        }

        // Everything below is see-through: depth is tested, not written.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows();
        for (int i = 0; i < meshes.Count; i++)
        {
            var item = meshes[i];
            var m = item.renderer.sharedMaterial;
            int look = LookOf(item.renderer, m);
            if (IsOpaqueLook(look)) continue;
            var s = item.at.scale;
            if (IsPlayer(m)) s *= HudClearance(item.at.position.Y);
            if (s.X * s.Z == 0f) continue;
            var mesh = look == Shaders.LookGrid ? _grid : MeshFor(item.renderer, item.at, out _);
            var p = look switch
            {
                Shaders.LookGrid => new Vector4(5f, 0, 0, 0),
                Shaders.LookGlow => new Vector4(1.15f, 0, 0, 0),
                _ => Vector4.Zero,
            };
            bool additive = look == Shaders.LookGlow;
            if (additive) BeginAdditive();
            var pos = item.at.position;
            if (look == Shaders.LookFace)
            {
                // The face is painted over the front half of the head, where it reads at a glance.
                pos += Vector3.Transform(new Vector3(0, 0, 0.55f * s.Z), item.at.rotation);
                s = new Vector3(s.X * 1.78f, s.Y, s.Z * 2.5f);
            }
            var world = ScreenSpace.WorldMatrix(pos, item.at.rotation, s);
            if (look == Shaders.LookFace)
            {
                var area = ScreenArea(world);
                face = eyes ? Union(face, area) : area;
                eyes = true;
            }
            _surface.Draw(mesh, world, look, m, p);
            if (additive) EndBlendMode();
            drawn++;
        }
        DrawnMeshes = drawn;
        Animated = animated;
        ShowedEyes = eyes;
        FaceArea = eyes ? face : null;
    }

    static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    /// <summary>A soft dark patch on the table under every lit piece, fainter as the piece rises; all in one batch.</summary>
    void DrawShadows()
    {
        if (!IsTextureValid(_dot)) return;
        float top = TableTop();
        if (float.IsNaN(top)) return;
        var centre = BoardCentre();
        var meshes = _scene.Meshes;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < meshes.Count; i++)
        {
            var item = meshes[i];
            int look = LookOf(item.renderer, item.renderer.sharedMaterial);
            if (look != Shaders.LookLit && look != Shaders.LookBomb) continue;
            var p = item.at.position;
            if (MathF.Abs(p.X - centre.X) > 2.8f || MathF.Abs(p.Z - centre.Z) > 2.8f) continue;
            float size = MathF.Max(item.at.scale.X, item.at.scale.Z);
            float height = p.Y - top;
            if (size < 0.05f || height < -0.1f || height > 6f) continue;
            float alpha = 0.6f * Mathf.Clamp01(1f - height / 4f) * Mathf.Clamp01(size * 1.4f);
            float half = size * (0.8f + height * 0.1f);
            var c = new Vector3(p.X + 0.06f, top + 0.004f, p.Z - 0.06f);
            Rlgl.Color4ub(0, 0, 0, (byte)(alpha * 255f));
            FlatQuad(c, half);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A square lying on the table, wound to face up once mirrored.</summary>
    static void FlatQuad(Vector3 c, float half)
    {
        Vertex(new Vector3(c.X - half, c.Y, c.Z - half), 0, 0);
        Vertex(new Vector3(c.X - half, c.Y, c.Z + half), 0, 1);
        Vertex(new Vector3(c.X + half, c.Y, c.Z + half), 1, 1);
        Vertex(new Vector3(c.X + half, c.Y, c.Z - half), 1, 0);
    }

    static void Vertex(Vector3 lhWorld, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(lhWorld.X, lhWorld.Y, -lhWorld.Z);
    }

    /// <summary>Sprites are glowing strips: the walls on the table's edges and the bonus blocks' frames. One additive batch.</summary>
    void DrawSprites()
    {
        var sprites = _scene.Sprites;
        if (sprites.Count == 0 || !IsTextureValid(_strip)) return;
        BeginAdditive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_strip.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < sprites.Count; i++)
        {
            var item = sprites[i];
            var r = item.renderer;
            var c = r.color;
            if (c.a <= 0.001f || (c.r + c.g + c.b) <= 0.003f) continue;
            var s = item.at.scale;
            if (s.X * s.Y == 0f) continue;
            // In the sprite's own space: x across, y up from its base, z its depth.
            float x0 = -0.5f, x1 = 0.5f, y0 = -0.5f, y1 = 0.5f, z = 0f, gain = 1.3f;
            EColor tint = EColor.white;
            // The bonus block's frame: broad bright gold bands that read at a glance.
            if (r.sprite?.name == SpriteNames.BonusFrame) { y0 = 0f; y1 = 0.5f; z = -0.5f; tint = new EColor(1f, 0.8f, 0.3f, 1f); gain = 2.2f; }
            var m = ScreenSpace.WorldMatrix(item.at.position, item.at.rotation, s);
            float k = c.a * gain;
            Rlgl.Color4f(MathF.Min(1f, c.r * tint.r * k), MathF.Min(1f, c.g * tint.g * k), MathF.Min(1f, c.b * tint.b * k), 1f);
            RhVertex(Vector3.Transform(new Vector3(x0, y0, z), m), 0, 1);
            RhVertex(Vector3.Transform(new Vector3(x1, y0, z), m), 1, 1);
            RhVertex(Vector3.Transform(new Vector3(x1, y1, z), m), 1, 0);
            RhVertex(Vector3.Transform(new Vector3(x0, y1, z), m), 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndBlendMode();
    }

    static void RhVertex(Vector3 rh, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(rh.X, rh.Y, rh.Z);
    }

    void DrawParticles()
    {
        if (!IsTextureValid(_dot)) return;
        var list = _scene.Particles;
        var src = new Rectangle(0, 0, _dot.Width, _dot.Height);
        BeginAdditive();
        // Bombs' fuses: a flickering spark on top of every glowing core.
        var meshes = _scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var item = meshes[i];
            if (LookOf(item.renderer, item.renderer.sharedMaterial) != Shaders.LookBomb) continue;
            var e = item.renderer.sharedMaterial?.emission ?? EColor.white;
            float s = item.at.scale.Y;
            if (s < 0.05f) continue;
            float flicker = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 23f + item.at.position.X * 5f) * MathF.Sin(Time.unscaledTime * 31f + item.at.position.Z * 3f);
            var pos = ScreenSpace.ToRh(item.at.position + new Vector3(0, s * 0.52f, 0));
            DrawBillboardPro(Camera3D, _dot, src, pos, Camera3D.Up, new Vector2(s * 0.55f * flicker), new Vector2(s * 0.275f * flicker), 0f, Fonts.ToRl(Boost(e, 1.0f), 0.9f));
            DrawBillboardPro(Camera3D, _dot, src, pos, Camera3D.Up, new Vector2(s * 0.18f), new Vector2(s * 0.09f), 0f, new RColor(255, 250, 230, 255));
        }
        // Each explosion of a chain flashes at its own cell as it starts, so that a chain is seen going off one by one:
        // a ripple's scale grows from nothing, and its first fifth is the flash.
        var ripples = _scene.Ripples;
        for (int i = 0; i < ripples.Count; i++)
        {
            var item = ripples[i];
            float grown = MathF.Max(item.at.scale.X, item.at.scale.Z) / RippleFullScale;
            if (grown <= 0f || grown >= 0.22f) continue;
            float f = 1f - grown / 0.22f;
            var pos = ScreenSpace.ToRh(item.at.position + new Vector3(0, 0.6f, 0));
            float size = 1.2f + 2.2f * (1f - f);
            DrawBillboardPro(Camera3D, _dot, src, pos, Camera3D.Up, new Vector2(size), new Vector2(size * 0.5f), 0f, new RColor(255, 236, 190, (int)(230 * f)));
            DrawBillboardPro(Camera3D, _dot, src, pos, Camera3D.Up, new Vector2(size * 0.45f), new Vector2(size * 0.225f), 0f, new RColor(255, 255, 255, (int)(255 * f)));
        }
        for (int k = 0; k < list.Count; k++)
        {
            var ps = list[k];
            var parts = _scene.ParticleData.AsSpan(ps.start, ps.count);
            bool spark = ps.look == "spark";
            bool cube = ps.look == "cube";
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                float t = p.lifetime > 0 ? Mathf.Clamp01(p.age / p.lifetime) : 1f;
                float fadeIn = Mathf.Clamp01(p.age * 12f);
                float alpha = p.color.a * fadeIn * (1f - t) * (1f - t * 0.3f);
                if (alpha <= 0.004f) continue;
                float size = p.size * (cube ? 1.6f : spark ? 1.4f : 2.6f) * (1f - 0.4f * t);
                var pos = ScreenSpace.ToRh(p.position);
                var col = Fonts.ToRl(new EColor(p.color.r, p.color.g, p.color.b, 1f), alpha);
                DrawBillboardPro(Camera3D, _dot, src, pos, Camera3D.Up, new Vector2(size), new Vector2(size * 0.5f), 0f, col);
                if (spark || cube)
                {
                    float core = size * 0.35f;
                    DrawBillboardPro(Camera3D, _dot, src, pos, Camera3D.Up, new Vector2(core), new Vector2(core * 0.5f), 0f, Fonts.ToRl(EColor.white, alpha));
                }
            }
        }
        EndBlendMode();
    }

    /// <summary>Adds light without touching coverage, so that glow over empty space keeps the backdrop behind it.</summary>
    static void BeginAdditive()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(0x0302, 1, 0, 1, 0x8006, 0x8006); // colour: SRC_ALPHA, ONE; alpha: ZERO, ONE; both added
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    static EColor Boost(EColor c, float f) => new(MathF.Min(1f, c.r * f), MathF.Min(1f, c.g * f), MathF.Min(1f, c.b * f), 1f);

    Span<Vector4> Ripples()
    {
        var r = _rippleData.AsSpan();
        r.Clear();
        int n = 0;
        // Only Draw asks, once it has a camera.
        float view = ViewHeight;
        for (int i = 0; i < _scene.Ripples.Count && n < r.Length; i++)
        {
            var item = _scene.Ripples[i];
            var m = item.renderer.sharedMaterial;
            if (m == null) continue;
            float strength = m.GetVector(LookNames.RippleParameter).Y;
            if (strength <= 0f) continue;
            var sp = GetWorldToScreenEx(ScreenSpace.ToRh(item.at.position), Camera3D, Width, Height);
            float radius = 0.5f * MathF.Max(item.at.scale.X, item.at.scale.Z) / view;
            r[n++] = new Vector4(sp.X / Width, 1f - sp.Y / Height, radius, strength);
        }
        return r;
    }

    readonly Vector4[] _rippleData = new Vector4[4];

    /// <summary>Floating scores and the title words: drawn crisp at the window's size over the composed scene.</summary>
    void DrawWorldTexts()
    {
        DrawFullBombGauge();
        var texts = _scene.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var item = texts[i];
            var tm = item.text;
            if (tm.color.a <= 0.004f) continue;
            float size = tm.fontSize * tm.characterSize * WorldTextScale * MathF.Abs(item.at.scale.Y) * PixelsPerWorld;
            if (size < 2f) continue;
            var sp = GetWorldToScreenEx(ScreenSpace.ToRh(item.at.position), Camera3D, Width, Height);
            bool isTitle = TitleLayout.TryOf(tm, out var title);
            if (!Wide && isTitle && _scene.Camera is { } cam)
            {
                var own = new Framing.View(_scene.CameraAt.position, cam.orthographicSize * 2f);
                var (at, ppw) = Framing.TallTitle(own, _scene.CameraAt.rotation, item.at.position, title.Anchor, Width, Height);
                sp = at;
                size = tm.fontSize * tm.characterSize * WorldTextScale * MathF.Abs(item.at.scale.Y) * ppw;
            }
            else if (Wide && isTitle)
            {
                // The title stands in the interface's column, not above the board.
                var view = new Framing.View(_viewPosition, ViewHeight);
                var (at, ppw) = Framing.WideTitle(view, _scene.CameraAt.rotation, item.at.position, title.Anchor, title.FlownOut, Width, Height);
                sp = at;
                size = tm.fontSize * tm.characterSize * WorldTextScale * MathF.Abs(item.at.scale.Y) * ppw;
            }
            var font = _fonts.Bold;
            var col = Fonts.ToRl(tm.color);
            if (!isTitle)
            {
                // A floating score reads over the bursts it rises from, and says its points one way.
                _fonts.DrawOutlined(font, ScoreText(tm.text), sp, size, col, new RColor((byte)8, (byte)10, (byte)22, (byte)(tm.color.a * 230)));
                continue;
            }
            var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(tm.color.a * 120));
            _fonts.DrawCentred(font, tm.text, sp, size, col, shadow, new Vector2(0, MathF.Max(1.5f, size * 0.05f)));
        }
    }

    readonly string[] _gaugeWords = new string[21];

    /// <summary>
    /// The full-bomb hint climbs a step under the board each turn and drops back when a row of bombs falls: it
    /// says so beside it, with the turns left (its height below the table counts them).
    /// </summary>
    void DrawFullBombGauge()
    {
        var meshes = _scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var item = meshes[i];
            var m = item.renderer.sharedMaterial;
            if (m == null || m.name != FullBombHintMaterial) continue;
            var sp = GetWorldToScreenEx(ScreenSpace.ToRh(item.at.position), Camera3D, Width, Height);
            if (sp.Y < 0f || sp.Y > Height || sp.X < 0f || sp.X > Width) return;
            int left = Math.Clamp((int)MathF.Round(-item.renderer.transform.localPosition.Y - 0.15f), 1, 20);
            string words = _gaugeWords[left] ??= left == 1 ? "Row of bombs next turn" : $"Row of bombs in {left} turns";
            float size = MathF.Max(Ui.TextPainter.MinReadable * UILayout.ContentScale, 19f * UILayout.Scale);
            var colour = new RColor(255, 138, 158, 255);
            var outline = new RColor(8, 10, 22, 220);
            // Under it where there is room; at the foot of a tall window, beside it.
            var under = sp + new Vector2(0, 0.55f * PixelsPerWorld + size * 0.8f);
            if (under.Y + size * 0.6f <= Height) _fonts.DrawOutlined(_fonts.Bold, words, under, size, colour, outline);
            else _fonts.DrawOutlined(_fonts.Bold, words, new Vector2(sp.X + 0.9f * PixelsPerWorld, MathF.Min(sp.Y, Height - size * 0.7f)), size, colour, outline, 0f);
            return;
        }
    }

    /// <summary>The full-bomb hint's material, by its name in the scene.</summary>
    const string FullBombHintMaterial = "full_bomb_hint";

    /// <summary>Points as "+N": the rules write an explosion's points "+ 1" and a crush's "+1"; the window shows both as one.</summary>
    string ScoreText(string text) =>
        text.Length > 2 && text[0] == '+' && text[1] == ' ' && char.IsAsciiDigit(text[2]) ? _plusCache.TryGetValue(text, out var t) ? t : _plusCache[text] = "+" + text[2..] : text;

    readonly Dictionary<string, string> _plusCache = new();

    /// <summary>A ripple's scale when it has spread all the way (the scene's distortion grows to it).</summary>
    const float RippleFullScale = 7f;

    /// <summary>World units of text height per unit of font size times character size.</summary>
    public const float WorldTextScale = 0.8f;

    public void Dispose()
    {
        _post.Dispose();
        _surface.Dispose();
        UnloadTexture(_dot);
        UnloadTexture(_strip);
        UnloadMesh(_cube); UnloadMesh(_rounded); UnloadMesh(_sphere); UnloadMesh(_plane); UnloadMesh(_cross); UnloadMesh(_grid);
        foreach (var m in _exactBoxes.Values) UnloadMesh(m);
    }
}
