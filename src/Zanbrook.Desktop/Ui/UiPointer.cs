using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Ui;

/// <summary>
/// Pointer events on the interface: a press goes to the topmost button under the pointer, its release
/// raises the button's up, and its click when the pointer is still over the button.
/// </summary>
public sealed class UiPointer
{
    readonly UiRenderer _ui;
    bool _wasPressed;
    PointerEventHub _pressed;
    int _pressedIndex = -1;
    public int Width = 540, Height = 960;

    public UiPointer(UiRenderer ui) { _ui = ui; }

    public void OnPointer(bool pressed, Vector2 screen)
    {
        var p = UiLayout.FromScreen(screen, Width, Height);
        if (pressed && !_wasPressed)
        {
            _pressedIndex = Topmost(p);
            if (_pressedIndex >= 0)
            {
                var t = _ui.Targets[_pressedIndex];
                _pressed = t.hub != null && t.interactable ? t.hub : null;
                _pressed?.RaiseDown();
            }
        }
        else if (!pressed && _wasPressed && _pressed != null)
        {
            var hub = _pressed;
            _pressed = null;
            if (EngineObject.IsAlive(hub))
            {
                hub.RaiseUp();
                int now = Topmost(p);
                if (now >= 0 && _ui.Targets[now].hub == hub && hub.gameObject.activeInHierarchy) hub.RaiseClick();
            }
        }
        _wasPressed = pressed;
    }

    int Topmost(Vector2 p)
    {
        var targets = _ui.Targets;
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i].rect.Contains(p)) return i;
        return -1;
    }
}
