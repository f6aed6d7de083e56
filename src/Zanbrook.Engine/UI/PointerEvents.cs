namespace Zanbrook.Engine;

/// <summary>Pointer events on one UI object; handlers run in the order they were added.</summary>
public sealed class PointerEventHub : Component
{
    readonly List<Action> _click = new(), _down = new(), _up = new();
    /// <summary>A button the keyboard's focus ring can stop on; panels carry a hub too, only to keep presses off what lies under them.</summary>
    public bool focusable;
    public void AddClick(Action a) => _click.Add(a);
    public void AddDown(Action a) => _down.Add(a);
    public void AddUp(Action a) => _up.Add(a);
    public void RaiseDown() { foreach (var a in _down.ToArray()) a(); }
    public void RaiseUp() { foreach (var a in _up.ToArray()) a(); }
    public void RaiseClick() { foreach (var a in _click.ToArray()) a(); }

    /// <summary>A press and release on this object, as a tap does it.</summary>
    public void Tap() { RaiseDown(); RaiseUp(); RaiseClick(); }
}

/// <summary>Lets the UI under it take pointer input while enabled.</summary>
public sealed class UIPointerInput : Component { }
