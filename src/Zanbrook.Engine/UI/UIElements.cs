using System.Numerics;

namespace Zanbrook.Engine;

/// <summary>Where a UI element sits: anchored to the window's edges, in pixels of a reference layout.</summary>
public sealed class RectTransform : Component
{
    /// <summary>Anchor in the parent, 0..1 on each axis (0,0 bottom left).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
}

public sealed class UIText : Component, IInterfacePart
{
    public string text = "";
    public Color color = Color.white;
    public float fontSize = 32f;
    public bool richText = true;
    public bool bold;
}

public sealed class UIImage : Component, IInterfacePart
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool raycastTarget = true;
}

/// <summary>A drop shadow behind a UI element.</summary>
public sealed class Shadow : Component, IInterfacePart
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(2, -2);
}

/// <summary>Alpha for a whole group of UI elements.</summary>
public sealed class CanvasGroup : Component, IInterfacePart
{
    public float alpha = 1f;
    public bool interactable = true;
}
