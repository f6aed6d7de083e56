using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// A second place for an element in a window wider than tall: the portrait layout puts the menu's score
/// under the title, and a landscape window has no room there but plenty beside the board.
/// </summary>
public sealed class WideLayout : Component, IReportsMotion
{
    public Vector2 wideAnchor = new(0f, 0.5f);
    public Vector2 widePosition;
    /// <summary>
    /// For an element whose parent is centred on the window and larger than it (a panel's full-window layer):
    /// <see cref="wideAnchor"/> is then a point of the window itself, kept as the window's size changes.
    /// </summary>
    public bool anchorToWindow;

    RectTransform _rect;
    Vector2 _tallAnchor, _tallPosition;
    int _wide = -1;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        var rect = _rect;
        var (anchor, at) = rect != null ? (rect.anchor, rect.anchoredPosition) : default;
        Apply();
        if (_rect != null && (rect == null || _rect.anchor != anchor || _rect.anchoredPosition != at)) Motion.Changed();
    }

    void Apply()
    {
        if (_rect == null)
        {
            _rect = GetComponent<RectTransform>();
            if (_rect == null) return;
            _tallAnchor = _rect.anchor;
            _tallPosition = _rect.anchoredPosition;
        }
        int wide = Screen.width > Screen.height ? 1 : 0;
        if (wide == 1 && anchorToWindow)
        {
            float s = UILayout.Scale;
            _rect.anchor = new Vector2(0.5f, 0.5f);
            if (s > 0f) _rect.anchoredPosition = widePosition + (wideAnchor - new Vector2(0.5f)) * new Vector2(Screen.width, Screen.height) / s;
            _wide = 1;
            return;
        }
        if (wide == _wide) return;
        _wide = wide;
        _rect.anchor = wide == 1 ? wideAnchor : _tallAnchor;
        _rect.anchoredPosition = wide == 1 ? widePosition : _tallPosition;
    }
}
