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
