using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>The accessibility page, opened from the menu's options: one row a setting, each row saying its state.</summary>
public sealed class AccessMenu : Component
{
    public GameObject panel;
    public UIText calmMotionLabel, captionsLabel, textSizeLabel;

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc == null || panel == null) return;
        bool open = gc.phase == GamePhase.Menu && gc.isPause && gc.openRecordPanel == RecordPanel.Accessibility;
        if (panel.activeSelf != open) panel.SetActive(open);
        if (!open) return;
        Say(calmMotionLabel, "Calm motion: " + Access.OnOff(Access.calmMotion));
        Say(captionsLabel, "Captions: " + Access.OnOff(Access.captions));
        Say(textSizeLabel, "Text size: " + Access.textSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
    }

    static void Say(UIText label, string text)
    {
        if (label != null && label.text != text) label.text = text;
    }

    public void OnCalmMotion() => Access.calmMotion = !Access.calmMotion;
    public void OnCaptions() => Access.captions = !Access.captions;
    public void OnTextSize() => Access.NextTextSize();
}
