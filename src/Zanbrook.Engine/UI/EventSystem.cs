using System.Numerics;

namespace Zanbrook.Engine;

/// <summary>
/// Routes the primary pointer to the UI: a press on a UI object with a pointer hub goes to that object
/// (down, up, and click when released over it) and is hidden from the game, so it never becomes a swipe.
/// </summary>
public static class EventSystem
{
    /// <summary>One game's press in progress; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        internal PointerEventHub? pressed;
        internal readonly List<PointerEventHub> hubs = new(64);
    }

    static PointerEventHub? _pressed { get => EngineState.Current.eventSystem.pressed; set => EngineState.Current.eventSystem.pressed = value; }
    static List<PointerEventHub> _hubs => EngineState.Current.eventSystem.hubs;

    /// <summary>The object under the pointer that would take a press, or null.</summary>
    public static PointerEventHub? HitTest(Vector2 point)
    {
        _hubs.Clear();
        var scenes = SceneManager.loadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var s = scenes[i];
            if (!s.isActivated) continue;
            for (int r = 0; r < s.rootObjects.Count; r++) Collect(s.rootObjects[r].transform, _hubs);
        }
        // Later in the hierarchy is drawn on top.
        for (int i = _hubs.Count - 1; i >= 0; i--)
        {
            var hub = _hubs[i];
            var rt = hub.gameObject.GetComponent<RectTransform>();
            if (rt != null && UILayout.ScreenRectOf(rt).Contains(point)) return hub;
        }
        return null;
    }

    static void Collect(Transform t, List<PointerEventHub> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var input = go.GetComponent<UIPointerInput>();
        if (input != null && !input.enabled) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && (!group.interactable || group.alpha <= 0.01f)) return;
        var hub = go.GetComponent<PointerEventHub>();
        if (hub != null && hub.enabled) into.Add(hub);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Runs right after the input is sampled; true when the UI took this frame's press.</summary>
    internal static bool Process(bool down, bool up, Vector2 position)
    {
        bool captured = false;
        if (down)
        {
            _pressed = HitTest(position);
            if (_pressed != null) { _pressed.RaiseDown(); captured = true; }
        }
        if (up && _pressed != null)
        {
            var hub = _pressed;
            _pressed = null;
            if (EngineObject.IsAlive(hub))
            {
                hub.RaiseUp();
                if (HitTest(position) == hub) hub.RaiseClick();
            }
            captured = true;
        }
        return captured || _pressed != null;
    }

}
