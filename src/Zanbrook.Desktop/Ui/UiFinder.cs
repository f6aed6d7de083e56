using System.Numerics;
using Zanbrook.Engine;
using Transform = Zanbrook.Engine.Transform;

namespace Zanbrook.Desktop.Ui;

/// <summary>Finds a button by its object's name where a press would really reach it: shown, on top, taking presses.</summary>
public static class UiFinder
{
    /// <summary>The centre of the button named <paramref name="name"/> in the game's screen pixels (y up), if a press there reaches it.</summary>
    public static bool TryFind(string name, out Vector2 centre)
    {
        var scenes = SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            if (!scenes[s].isActivated) continue;
            var roots = scenes[s].rootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (Search(roots[i].transform, name, out centre)) return true;
        }
        centre = default;
        return false;
    }

    /// <summary>Every button a press would reach now, in window pixels (y down).</summary>
    public static void ButtonRects(List<Raylib_cs.Rectangle> into, int height)
    {
        var scenes = SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            if (!scenes[s].isActivated) continue;
            var roots = scenes[s].rootObjects;
            for (int i = 0; i < roots.Count; i++) Buttons(roots[i].transform, into, height);
        }
    }

    static void Buttons(Transform t, List<Raylib_cs.Rectangle> into, int height)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed || go.GetComponent<MeshRenderer>() != null) return;
        if (go.GetComponent<CanvasGroup>() is { } group && (!group.interactable || group.alpha <= 0.01f)) return;
        if (go.GetComponent<PointerEventHub>() is { focusable: true } hub && go.GetComponent<RectTransform>() is { } rt)
        {
            var r = UILayout.ScreenRectOf(rt);
            // The menu's play area draws nothing: only buttons that show.
            if (EventSystem.HitTest(r.center) == hub && go.GetComponent<UIImage>() is { sprite: not null } image && image.color.a > 0.02f)
                into.Add(UiDraw.ToWindow(r, height));
        }
        for (int i = 0; i < t.childCount; i++) Buttons(t.GetChild(i), into, height);
    }

    static bool Search(Transform t, string name, out Vector2 centre)
    {
        centre = default;
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return false;
        if (go.name == name)
        {
            var hub = go.GetComponent<PointerEventHub>();
            var rt = go.GetComponent<RectTransform>();
            if (hub != null && rt != null)
            {
                var c = UILayout.ScreenRectOf(rt).center;
                if (EventSystem.HitTest(c) == hub) { centre = c; return true; }
            }
        }
        for (int i = 0; i < t.childCount; i++)
            if (Search(t.GetChild(i), name, out centre)) return true;
        return false;
    }
}
