using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>The menu's words and panels for what the game keeps: the saved game to continue, or a new one.</summary>
public sealed class RecordsMenu : Component, IReportsMotion
{
    public const string PlayPrompt = "Tap to play", ContinuePrompt = "Tap to continue";

    public UIText startPrompt;
    public GameObject newGameButton;
    public UIText savedGameInfo;
    SavedGame _described;
    public GameObject dropSavePanel;
    public GameObject statisticsPanel, howToPlayPanel, dailyResultPanel;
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
            if (!ReferenceEquals(startPrompt.text, want)) { startPrompt.text = want; Motion.Changed(); }
        }
        bool showNew = inMenu && saved && !gc.isPause && startPrompt != null && startPrompt.gameObject.activeSelf;
        if (newGameButton != null && newGameButton.activeSelf != showNew) newGameButton.SetActive(showNew);
        if (savedGameInfo != null)
        {
            Show(savedGameInfo.gameObject, showNew);
            if (showNew && !ReferenceEquals(_described, gc.savedGame))
            {
                _described = gc.savedGame;
                savedGameInfo.text = Describe(gc.savedGame);
                Motion.Changed();
            }
        }
        if (gc.isAskingToDropSave && !gc.isPause) gc.isAskingToDropSave = false;
        bool ask = inMenu && gc.isAskingToDropSave;
        if (dropSavePanel != null && dropSavePanel.activeSelf != ask) dropSavePanel.SetActive(ask);
        // The back key closes these as it closes the options: by ending the pause.
        if (gc.openRecordPanel != RecordPanel.None && !gc.isPause) gc.openRecordPanel = RecordPanel.None;
        Show(statisticsPanel, inMenu && gc.openRecordPanel == RecordPanel.Statistics);
        Show(howToPlayPanel, inMenu && gc.openRecordPanel == RecordPanel.HowToPlay);
        Show(dailyResultPanel, inMenu && gc.openRecordPanel == RecordPanel.DailyResult);
        // A caption stands in the offer's place while it is said; the offer comes back after it.
        Show(howToPlayOffer, inMenu && gc.isOfferingHowToPlay && !gc.isPause && Captions.Current == null);
        if (replayCaption != null)
        {
            Show(replayCaption.gameObject, gc.replayCaption != null);
            if (gc.replayCaption != null && !ReferenceEquals(replayCaption.text, gc.replayCaption)) replayCaption.text = gc.replayCaption;
        }
    }

    /// <summary>What the saved game holds, in a line: its points and how far it went.</summary>
    public static string Describe(SavedGame s)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Continue entries are not counted as moves: five entries with two of them Continue and a
        // score of 1 give "Saved game: 1 point after 3 moves".
        int moves = s.moves.Count(c => c != Moves.Continue);
        string points = s.score == 1 ? "1 point" : s.score.ToString(inv) + " points";
        return string.Format(inv, "Saved game: {0} after {1} {2}", points, moves, moves == 1 ? "move" : "moves");
    }

    static void Show(GameObject panel, bool on)
    {
        if (panel != null && panel.activeSelf != on) panel.SetActive(on);
    }
}
