using System.Numerics;
using Raylib_cs;
using Zanbrook.Desktop.Rendering;
using Zanbrook.Engine;
using Zanbrook.Game;
using static Raylib_cs.Raylib;
using EColor = Zanbrook.Engine.Color;
using RColor = Raylib_cs.Color;
using Transform = Zanbrook.Engine.Transform;

namespace Zanbrook.Desktop.Ui;

/// <summary>
/// The interface over the scene: texts with their shadows, the next-piece hint, panels as dark cards and
/// buttons as round icons or pills. It also remembers where the buttons were drawn, for the pointer.
/// </summary>
public sealed class UiRenderer
{
    readonly Fonts _fonts;
    int _w, _h;
    float _s;

    public struct Target { public UiRect rect; public PointerEventHub hub; public bool interactable; }
    /// <summary>Everything that takes the pointer, in drawing order (the last drawn is on top).</summary>
    public readonly List<Target> Targets = new(32);

    public UiRenderer(Fonts fonts) { _fonts = fonts; }

    public void Draw(SceneCollector scene, int width, int height)
    {
        Targets.Clear();
        if (width < 2 || height < 2) return;
        _w = width; _h = height; _s = UiLayout.ScaleFor(width, height);
        var canvasRect = UiLayout.Canvas(width, height);
        for (int i = 0; i < scene.Canvases.Count; i++)
        {
            var root = scene.Canvases[i];
            var anim = root.gameObject.GetComponent<Animator>();
            int state = anim != null ? anim.GetInteger(GameController.UIParameter) : 0;
            var input = root.gameObject.GetComponent<UIPointerInput>();
            bool interactable = input == null || input.enabled;
            Visit(root, canvasRect, 1f, 1f, state, interactable, true);
        }
    }

    void Visit(Transform t, UiRect parentRect, float parentScale, float parentAlpha, int state, bool interactable, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        if (!isRoot && !UiLayout.ShownInState(go.name, state)) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = rt != null ? parentRect.Child(rt) : parentRect;
        float scale = parentScale * MathF.Abs(t.localScale.Y);
        if (scale < 0.001f) return;
        var drawRect = rt != null ? rect.Scaled(scale / Math.Max(parentScale, 1e-4f)) : rect;
        float alpha = parentAlpha;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha *= Mathf.Clamp01(group.alpha);
            interactable &= group.interactable;
        }
        if (alpha <= 0.003f) return;

        var image = go.GetComponent<UIImage>();
        var hub = go.GetComponent<PointerEventHub>();
        if (image != null && image.enabled)
        {
            DrawImage(image, hub != null, drawRect, alpha);
            if (image.raycastTarget) Targets.Add(new Target { rect = drawRect, hub = hub, interactable = interactable });
        }
        else if (hub != null) Targets.Add(new Target { rect = drawRect, hub = hub, interactable = interactable });

        var text = go.GetComponent<UIText>();
        if (text != null && text.enabled && !string.IsNullOrEmpty(text.text)) DrawText(text, go.GetComponent<Shadow>(), drawRect, scale, alpha);

        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), drawRect, scale, alpha, state, interactable, false);
    }

    Rectangle ToWindow(UiRect r)
    {
        var tl = UiLayout.ToWindow(new Vector2(r.X, r.Y + r.H), _w, _h);
        return new Rectangle(tl.X, tl.Y, r.W * _s, r.H * _s);
    }

    void DrawText(UIText text, Shadow shadow, UiRect rect, float scale, float alpha)
    {
        var parsed = RichText.Parse(text.text);
        var colour = parsed.Color ?? text.color;
        colour.a *= text.color.a;
        float size = text.fontSize * _s * scale;
        var font = text.bold ? _fonts.Bold : _fonts.Medium;
        var c = Fonts.ToRl(colour, alpha);
        var sc = shadow != null && shadow.enabled ? Fonts.ToRl(shadow.effectColor, alpha * colour.a) : new RColor(0, 0, 0, (int)(90 * alpha * colour.a));
        var off = shadow != null ? new Vector2(shadow.effectDistance.X, -shadow.effectDistance.Y) * _s * 1.5f : new Vector2(0, 2 * _s);
        var centre = UiLayout.ToWindow(rect.Centre, _w, _h);
        string plain = parsed.Plain;
        if (plain.IndexOf('\n') < 0)
        {
            _fonts.DrawCentred(font, plain, centre, size, c, sc, off);
            return;
        }
        // Several lines, centred as a block.
        var lines = LinesOf(plain);
        float lineH = size * 1.15f;
        float y0 = centre.Y - (lines.Length - 1) * lineH * 0.5f;
        for (int i = 0; i < lines.Length; i++) _fonts.DrawCentred(font, lines[i], new Vector2(centre.X, y0 + i * lineH), size, c, sc, off);
    }

    readonly Dictionary<string, string[]> _lines = new();
    string[] LinesOf(string s)
    {
        if (!_lines.TryGetValue(s, out var l)) _lines[s] = l = s.Split('\n');
        return l;
    }

    void DrawImage(UIImage image, bool isButton, UiRect rect, float alpha)
    {
        var r = ToWindow(rect);
        var col = image.color;
        float a = col.a * alpha;
        if (a <= 0.003f) return;
        string name = image.sprite?.name ?? "";
        if (name == "panel")
        {
            DrawRectangleRounded(r, 0.12f, 12, Fonts.ToRl(col, alpha));
            DrawRectangleRoundedLinesEx(r, 0.12f, 12, 1.5f * _s, new RColor(255, 255, 255, (int)(28 * a)));
            return;
        }
        if (name.StartsWith("hint_", StringComparison.Ordinal)) { HintIcon.Draw(name, r, a, _s, _fonts); return; }
        if (isButton) ButtonLook.Draw(name, r, a, _s, _fonts);
    }
}
