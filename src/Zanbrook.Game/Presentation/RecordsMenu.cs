using Zanbrook.Engine;

namespace Zanbrook.Game;

/// <summary>The menu's words and panels for what the game keeps: the saved game to continue, or a new one.</summary>
public sealed class RecordsMenu : Component
{
    public const string PlayPrompt = "Tap to play", ContinuePrompt = "Tap to continue";

    public UIText startPrompt;
    public GameObject newGameButton;
    public GameObject dropSavePanel;
    public GameObject statisticsPanel, howToPlayPanel;
    public UIText replayCaption;
    public GameObject howToPlayOffer;

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc == null) return;
        bool inMenu = gc.phase == GamePhase.Menu;
        bool saved = gc.savedGame != null;
        if (startPrompt != null)
        {
            var want = saved ? ContinuePrompt : PlayPrompt;
            if (!ReferenceEquals(startPrompt.text, want)) startPrompt.text = want;
        }
        bool showNew = inMenu && saved && !gc.isPause && startPrompt != null && startPrompt.gameObject.activeSelf;
        if (newGameButton != null && newGameButton.activeSelf != showNew) newGameButton.SetActive(showNew);
        if (gc.isAskingToDropSave && !gc.isPause) gc.isAskingToDropSave = false;
        bool ask = inMenu && gc.isAskingToDropSave;
        if (dropSavePanel != null && dropSavePanel.activeSelf != ask) dropSavePanel.SetActive(ask);
        // The back key closes these as it closes the options: by ending the pause.
        if (gc.openRecordPanel != RecordPanel.None && !gc.isPause) gc.openRecordPanel = RecordPanel.None;
        Show(statisticsPanel, inMenu && gc.openRecordPanel == RecordPanel.Statistics);
        Show(howToPlayPanel, inMenu && gc.openRecordPanel == RecordPanel.HowToPlay);
        Show(howToPlayOffer, inMenu && gc.isOfferingHowToPlay && !gc.isPause);
        if (replayCaption != null)
        {
            Show(replayCaption.gameObject, gc.replayCaption != null);
            if (gc.replayCaption != null && !ReferenceEquals(replayCaption.text, gc.replayCaption)) replayCaption.text = gc.replayCaption;
        }
    }

    static void Show(GameObject panel, bool on)
    {
        if (panel != null && panel.activeSelf != on) panel.SetActive(on);
    }
}
