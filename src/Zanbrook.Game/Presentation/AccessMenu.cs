using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>The accessibility page, opened from the menu's options: one row a setting, each row saying its state.</summary>
public sealed class AccessMenu : Component, IReportsMotion
{
    public GameObject panel;
    public UIText calmMotionLabel, captionsLabel, textSizeLabel, shapesLabel;

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc == null || panel == null) return;
        bool open = gc.phase == GamePhase.Menu && gc.isPause && gc.openRecordPanel == RecordPanel.Accessibility;
        if (panel.activeSelf != open) panel.SetActive(open);
        if (!open) return;
        Say(calmMotionLabel, "Calm motion: " + Access.OnOff(Access.calmMotion));
        Say(captionsLabel, "Captions: " + Access.OnOff(Access.captions));
        Say(shapesLabel, "Piece marks: " + Access.OnOff(Access.shapes));
        Say(textSizeLabel, "Text size: " + Access.textSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
    }

    static void Say(UIText label, string text)
    {
        if (label != null && label.text != text) { label.text = text; Motion.InterfaceChanged(); }
    }

    public void OnCalmMotion() => Access.calmMotion = !Access.calmMotion;
    public void OnCaptions() => Access.captions = !Access.captions;
    public void OnTextSize() => Access.NextTextSize();
    public void OnShapes() => Access.shapes = !Access.shapes;
}

/// <summary>The keys page: a row an action showing its key (or waiting for one), reset to defaults, and why a key was refused.</summary>
public sealed class KeysMenu : Component, IReportsMotion
{
    public GameObject panel;
    public UIText[] rows = Array.Empty<UIText>();
    public UIText refusal;

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc == null || panel == null) return;
        bool open = gc.phase == GamePhase.Menu && gc.isPause && gc.openRecordPanel == RecordPanel.Keys;
        if (panel.activeSelf != open) panel.SetActive(open);
        if (!open)
        {
            // Leaving the page stops a row waiting, so that no later key is taken by it.
            KeyMap.capturing = null;
            KeyMap.refusal = null;
            return;
        }
        for (int i = 0; i < rows.Length && i < (int)KeyAction.Count; i++)
        {
            var a = (KeyAction)i;
            string key = KeyMap.capturing == a ? "press a key…" : KeyMap.NameOf(KeyMap.Get(a));
            Say(rows[i], KeyMap.ActionNames[i] + ": " + key);
        }
        Say(refusal, KeyMap.refusal ?? "");
    }

    static void Say(UIText label, string text)
    {
        if (label != null && label.text != text) { label.text = text; Motion.InterfaceChanged(); }
    }

    /// <summary>A row pressed: it waits for the next key.</summary>
    public void OnRow(int action)
    {
        KeyMap.capturing = (KeyAction)action;
        KeyMap.refusal = null;
    }

    public void OnReset() => KeyMap.ResetToDefaults();
}

/// <summary>A piece's mark, shown while the player wants marks on the pieces.</summary>
public sealed class PieceMark : Component, IReportsMotion
{
    public MeshRenderer mark;

    protected override void Update()
    {
        bool on = Access.shapes;
        if (mark != null && mark.enabled != on) mark.enabled = on;
    }
}
