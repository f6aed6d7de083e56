using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Zanbrook.Desktop.Rendering;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;
using EColor = Zanbrook.Engine.Color;
using RColor = Raylib_cs.Color;
using Transform = Zanbrook.Engine.Transform;

namespace Zanbrook.Desktop.Ui;

/// <summary>
/// The interface over the scene. Every element is drawn in the rectangle the engine's layout gives it
/// (<see cref="UILayout.ScreenRectOf"/>), the same one the engine's pointer routing hits, so a button is
/// pressed exactly where it shows, its press scale included. Groups fade their children; later elements
/// are drawn over earlier ones, as the routing finds the topmost.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    TextPainter? _text;
    readonly TextureUploads _textures = new();
    Icons? _icons;
    int _height;
    float _scale, _time;
    readonly WindowView _game;

    public UiRenderer(WindowView game) => _game = game;

    /// <summary>The pictures it put on the graphics card.</summary>
    public void Dispose() => _textures.Dispose();

    /// <summary>Texts are drawn once the fonts are loaded; images need none.</summary>
    public TextPainter SetFonts(Fonts fonts)
    {
        _text = new TextPainter(fonts);
        _icons = new Icons(_text);
        return _text;
    }

    /// <summary>Null until the fonts are loaded.</summary>
    public TextPainter? Text => _text;

    /// <summary>A pad is in use: the tutorial shows its D-pad instead of the arrow keys.</summary>
    public bool PadHints;

    /// <summary>The last picture showed a face that moves with the window's clock (a pulsing badge, a spinner).</summary>
    public bool Animated { get; private set; }

    public void Draw(int width, int height, float time) => Walk(width, height, time, true);

    /// <summary>
    /// What <see cref="Draw"/> would draw now, as one number: the same walk over the same nodes, each element's
    /// drawing arguments signed instead of drawn. Equal signatures draw the same picture unless <see cref="Animated"/>.
    /// </summary>
    public ulong Signature(int width, int height, float time)
    {
        Walk(width, height, time, false);
        return _sig;
    }

    bool _drawing;
    ulong _sig;

    void Walk(int width, int height, float time, bool drawing)
    {
        Animated = false;
        _drawing = drawing;
        _sig = 14695981039346656037UL;
        if (width < 2 || height < 2) return;
        _height = height;
        _scale = UILayout.Scale;
        _time = time;
        if (_icons != null) _icons.PadHints = PadHints;
        if (!drawing) { Sign(width); Sign(height); Sign(_scale); Sign(UILayout.ContentScale); Sign(PadHints ? 1 : 0); }
        var scenes = SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var scene = scenes[s];
            if (!scene.isLoaded || !scene.isActivated) continue;
            var roots = scene.rootObjects;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i].transform, 1f, false);
        }
    }

    void Visit(Transform t, float alpha, bool onCard)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        // The 3D scene has no UI below it: skip the board's pieces quickly.
        if (go.GetComponent<MeshRenderer>() != null) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= Mathf.Clamp01(group.alpha);
        if (alpha <= 0.003f) return;

        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            var rect = UiDraw.ToWindow(UILayout.ScreenRectOf(rt), _height);
            float nodeScale = MathF.Abs(t.localScale.Y);
            var image = go.GetComponent<UIImage>();
            if (image != null && image.enabled && image.sprite?.texture is { } texture)
            {
                if (_drawing) _textures.Draw(texture, rect, image.color, alpha);
                else { Sign(1); Sign(RuntimeHelpers.GetHashCode(texture)); Sign(texture.version); Sign(rect); Sign(image.color); Sign(alpha); }
            }
            else if (image != null && image.enabled && image.sprite != null)
            {
                string name = image.sprite.name;
                float size = _scale * nodeScale, progress = ProgressOf(name);
                if (_drawing) _icons?.Draw(name, rect, image.color, alpha, size, _time, onCard, progress);
                else { Sign(2); Sign(name); Sign(rect); Sign(image.color); Sign(alpha); Sign(size); Sign(onCard ? 1 : 0); Sign(progress); }
                if (Icons.MovesOnItsOwn(name)) Animated = true;
                if (name == SpriteNames.Panel) onCard = true;
            }
            var text = go.GetComponent<UIText>();
            if (text != null && text.enabled && !string.IsNullOrEmpty(text.text))
                DrawText(text, go.GetComponent<Shadow>(), rect, nodeScale, alpha, PadHints && go.name == "KeysText" ? PadKeysText : null);
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), alpha, onCard);
    }

    /// <summary>The continue button shows the offer's time left.</summary>
    float ProgressOf(string sprite) => sprite == SpriteNames.ContinueFree ? _game.ContinueLeft : -1f;

    const string PadKeysText = "or use the D-pad or the stick";

    void DrawText(UIText text, Shadow? shadow, Rectangle rect, float nodeScale, float alpha, string? instead = null)
    {
        string shown = instead ?? text.text;
        float pxPerRef = PixelsPerUnit(text.fontSize, _scale, nodeScale);
        float size = text.fontSize * pxPerRef;
        TextShadow look;
        if (shadow != null && shadow.enabled)
        {
            var d = shadow.effectDistance;
            look = new TextShadow(Fonts.ToRl(shadow.effectColor), new Vector2(d.X, -d.Y) * _scale * 1.5f, 1.5f * _scale);
        }
        else
        {
            // Every text over the scene gets a soft shadow of its own, so white stays readable on a bright board.
            look = new TextShadow(new RColor(0, 0, 0, 90), new Vector2(0, 2f * _scale), 1.5f * _scale);
        }
        if (!_drawing)
        {
            Sign(3); Sign(shown); Sign(text.richText ? 1 : 0); Sign(rect); Sign(size); Sign(pxPerRef); Sign(text.color); Sign(alpha); Sign(text.bold ? 1 : 0);
            Sign(look.Color.R | look.Color.G << 8 | look.Color.B << 16 | look.Color.A << 24); Sign(look.Offset.X); Sign(look.Offset.Y); Sign(look.Blur);
            return;
        }
        if (_text == null) return;
        _text.Draw(RichText.Parse(shown, text.richText), rect, size, pxPerRef, text.color, alpha, text.bold, look);
    }

    // FNV-1a over 64-bit words: cheap, and one changed word changes the whole signature.
    void Sign(ulong v) => _sig = (_sig ^ v) * 1099511628211UL;
    void Sign(int v) => Sign((ulong)(uint)v);
    void Sign(float v) => Sign((ulong)BitConverter.SingleToUInt32Bits(v));
    void Sign(EColor c) { Sign(c.r); Sign(c.g); Sign(c.b); Sign(c.a); }
    void Sign(Rectangle r) { Sign(r.X); Sign(r.Y); Sign(r.Width); Sign(r.Height); }
    void Sign(string s)
    {
        Sign(s.Length);
        foreach (char c in s) Sign((int)c);
    }

    /// <summary>
    /// Window pixels per unit of the reference layout for a text of that size: the layout's scale, raised so that
    /// the text keeps <see cref="TextPainter.MinReadable"/> pixels. The floor applies before the node's own scale,
    /// so that pops and tweens still start from nothing.
    /// </summary>
    public static float PixelsPerUnit(float fontSize, float scale, float nodeScale)
    {
        float unit = fontSize * scale;
        float readable = TextPainter.MinReadable * UILayout.ContentScale;
        float floor = unit < readable && unit > 0f ? readable / unit : 1f;
        return scale * floor * nodeScale;
    }

    /// <summary>The splash's ground, before the scene renderer is loaded: the splash camera's colour, lit from the middle.</summary>
    public static void DrawBackdrop(int width, int height, EColor colour)
    {
        var c = Fonts.ToRl(colour);
        ClearBackground(c);
        var glow = UiDraw.Rgba(Math.Min(255, c.R + 22), Math.Min(255, c.G + 24), Math.Min(255, c.B + 40), 255);
        DrawCircleGradient(width / 2, (int)(height * 0.45f), MathF.Max(width, height) * 0.6f, glow, UiDraw.Rgba(c.R, c.G, c.B, 0));
    }
}
