/*
 * Registers the snack bar's template under the name SnackBar.TemplateName. Register() passes on
 * MakeSnackBar as a method, so no node is built at registration; the method builds the bar, its
 * message and its button, and links them to the SnackBar component.
 */
using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

/// <summary>The templates the platform services load by name.</summary>
public static class ServiceTemplates
{
    public static readonly Sprite Bar = new(SpriteNames.Dim);

    public static void Register()
    {
        // The check makes repeated calls to Register() harmless.
        if (!Resources.IsRegistered(SnackBar.TemplateName)) Resources.Register(SnackBar.TemplateName, MakeSnackBar);
    }

    static GameObject MakeSnackBar()
    {
        var root = Node(SnackBar.TemplateName);
        // Anchor and pivot are both at bottom centre, so the y position, at first HiddenY,
        // measures from the screen's lower edge to the bar's.
        var rt = Rect(root, new Vector2(0.5f, 0f), new Vector2(0, SnackBar.HiddenY), new Vector2(540, 40));
        rt.pivot = new Vector2(0.5f, 0f);
        root.With<UIImage>(i => { i.sprite = Bar; i.color = Hex(0x20233A, 0.96f); });
        var bar = root.With<SnackBar>();

        var msg = Node("Message", root.transform);
        Rect(msg, new Vector2(0.36f, 0.5f), Vector2.Zero, new Vector2(360, 40));
        bar.Message = msg.With<UIText>(t => { t.fontSize = 18f; t.richText = false; });

        var button = Node("SnackBarButton", root.transform);
        Rect(button, new Vector2(0.86f, 0.5f), Vector2.Zero, new Vector2(140, 40));
        bar.Button = button.With<UIText>(t => { t.fontSize = 18f; t.bold = true; t.color = Hex(0xFFD459); t.richText = false; });
        bar.ButtonHub = button.With<PointerEventHub>();
        return root;
    }
}
