/*
 * Lays out a screen for trying the plug-in's handlers by hand. Build makes one button for each
 * name in HollowfenAPITest.Handlers, and a click passes that name to the screen's Press. The same
 * component is given the two image views and the log text that are built after the buttons.
 */
using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

/// <summary>The plug-in test screen, as data: a button per handler, named after it, the two promotion images and the screen's log.</summary>
public static class PluginTestScene
{
    public const string Name = "PluginTest";
    static readonly Sprite Fill = new(SpriteNames.Dim);

    /// <summary>
    /// Build runs in one go and reports no progress, unlike the stepped build of GameScene.
    /// </summary>
    public static SceneDefinition Definition() => new(Name, Build);

    static void Build(Scene scene)
    {
        Node("Main Camera").With<Camera>(c => c.backgroundColor = Hex(0x10131F));
        var canvas = Node("Canvas");
        Rect(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, UILayout.ReferenceSize);

        var screen = canvas.With<HollowfenAPITest>();
        Node(DesktopPlatformPlugin.PermissionReceiver).With<HF_CallbackTest>();

        var title = Node("Title", canvas.transform);
        Rect(title, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(520, 40));
        title.With<UIText>(t => { t.text = "Plug-in test"; t.fontSize = 28f; t.bold = true; t.richText = false; });

        // Two columns, filled left to right and then downwards, with centres 132.5 either side of
        // the middle and rows 42 apart. Handler 5 gets column 1, row 2, and so lands at (132.5,
        // 796).
        const float w = 255f, h = 36f, gapX = 10f, gapY = 6f, top = 880f;
        var handlers = HollowfenAPITest.Handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            int col = i % 2, row = i / 2;
            // A local of the loop body, so each click handler captures its own name; capturing i
            // would leave them all sharing its final value.
            string handler = handlers[i];
            var b = Node(handler, canvas.transform);
            Rect(b, new Vector2(0.5f, 0f), new Vector2((col == 0 ? -1 : 1) * (w + gapX) * 0.5f, top - row * (h + gapY)), new Vector2(w, h));
            b.With<UIImage>(img => { img.sprite = Fill; img.color = handler.EndsWith("Push") ? Hex(0x3A2E5C) : Hex(0x243052); });
            b.With<UIText>(t => { t.text = handler; t.fontSize = 15f; t.richText = false; });
            b.With<PointerEventHub>().AddClick(() => screen.Press(handler));
        }

        // The integer division rounds up, so a half-filled last row still counts: 7 handlers make
        // 4 rows, giving 880 - 168 - 70 = 642.
        float imagesY = top - (handlers.Length + 1) / 2 * (h + gapY) - 70f;
        screen.icon = ImageView(canvas, "icon", new Vector2(-190, imagesY), new Vector2(110, 110));
        screen.bigImage = ImageView(canvas, "bigImage", new Vector2(65, imagesY), new Vector2(370, 110));

        var log = Node("Log", canvas.transform);
        Rect(log, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(520, 140));
        log.With<UIImage>(img => { img.sprite = Fill; img.color = Hex(0x000000, 0.35f); img.raycastTarget = false; });
        screen.logView = log.With<UIText>(t => { t.fontSize = 14f; t.richText = false; t.color = Hex(0xC8D0E8); });
    }

    /// <summary>
    /// The frame is 6 units larger than the picture, which leaves a border of 3 on each side. Only
    /// the inner view is returned, still without a sprite.
    /// </summary>
    static UIImage ImageView(GameObject canvas, string name, Vector2 at, Vector2 size)
    {
        var frame = Node(name + "Frame", canvas.transform);
        Rect(frame, new Vector2(0.5f, 0f), at, size + new Vector2(6, 6));
        frame.With<UIImage>(i => { i.sprite = Fill; i.color = Hex(0x2E3550); i.raycastTarget = false; });
        var view = Node(name, frame.transform);
        Rect(view, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return view.With<UIImage>(i => i.raycastTarget = false);
    }
}
