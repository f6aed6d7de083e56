#nullable enable
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Window;

/// <summary>
/// Where one title word stands, for the window's own title layout: the title's anchor in the world, and how far the
/// word is from its place (0 in place, 1 at its flying start, up to 1.5 past it).
/// </summary>
public readonly record struct TitleLayout(Vector3 Anchor, float FlownOut)
{
    /// <summary>The layout of a text that is one of the title's words; false for any other text.</summary>
    public static bool TryOf(TextMesh text, out TitleLayout layout)
    {
        if (text.transform.parent?.gameObject.GetComponent<TitleAnimation>() is { } title)
        {
            layout = title.LayoutOf(text.transform);
            return true;
        }
        layout = default;
        return false;
    }
}
