using Zanbrook.Engine;

namespace Zanbrook.Game.Window;

/// <summary>What the desktop shows in place of the phone's own dialogs and views; the window draws it.</summary>
public sealed class NativeOverlay
{
    public sealed record Button(string label, Action onPress);
    public sealed record Dialog(string title, string message, IReadOnlyList<Button> buttons);

    public enum View { None, Leaderboard, Achievements }

    public string toast { get; private set; }
    public float toastTimeLeft { get; private set; }
    public string snackBar { get; private set; }
    public string snackBarButton { get; private set; }
    public float snackBarTimeLeft { get; private set; }
    public Dialog dialog { get; private set; }
    public View view { get; private set; }
    public IReadOnlyList<LeaderboardEntry> leaderboard { get; private set; } = Array.Empty<LeaderboardEntry>();
    public IReadOnlyDictionary<string, DateTime> achievements { get; private set; } = new Dictionary<string, DateTime>();

    public const float ToastSeconds = 2.5f, SnackBarSeconds = 3f;
    /// <summary>The rows a leaderboard keeps.</summary>
    public const int LeaderboardRows = LocalGameService.BoardSize;

    /// <summary>What the back key is called on this machine now: Escape, or the pad's B once a pad is in use.</summary>
    public string backKey = "Escape";

    /// <summary>The phone's "return button" is Enter on a keyboard, which starts a game: the desktop names its own back key.</summary>
    public string DesktopWords(string text) => text == GameController.QuitHint ? $"Press {backKey} again to quit." : text;

    /// <summary>True while something of ours covers the game and should take the pointer.</summary>
    public bool isModal => dialog != null || view != View.None;

    public void ShowToast(string text) { toast = text; toastTimeLeft = ToastSeconds; }

    readonly System.Collections.Concurrent.ConcurrentQueue<string> _posted = new();

    /// <summary>A toast from any thread (an opener reporting back); it shows at the next <see cref="Tick"/>.</summary>
    public void PostToast(string text) => _posted.Enqueue(text);
    public void ShowSnackBar(string text, string button) { snackBar = text; snackBarButton = button; snackBarTimeLeft = SnackBarSeconds; }
    public void ShowDialog(Dialog d) => dialog = d;

    public void ShowLeaderboard(IReadOnlyList<LeaderboardEntry> entries) { leaderboard = entries; view = View.Leaderboard; }
    public void ShowAchievements(IReadOnlyDictionary<string, DateTime> unlocked) { achievements = unlocked; view = View.Achievements; }

    /// <summary>Presses a dialog button: the dialog closes, then the button acts.</summary>
    public void Press(int index)
    {
        var d = dialog;
        if (d == null || index < 0 || index >= d.buttons.Count) return;
        dialog = null;
        d.buttons[index].onPress?.Invoke();
    }

    /// <summary>The back key or a tap outside: closes the topmost thing; false when nothing was open.</summary>
    public bool Dismiss()
    {
        if (dialog != null) { dialog = null; return true; }
        if (view != View.None) { view = View.None; return true; }
        return false;
    }

    /// <summary>Counts the toast and snack bar down in real time.</summary>
    public void Tick(float unscaledDt)
    {
        while (_posted.TryDequeue(out var posted)) ShowToast(posted);
        if (toast != null && (toastTimeLeft -= unscaledDt) <= 0) toast = null;
        if (snackBar != null && (snackBarTimeLeft -= unscaledDt) <= 0) snackBar = null;
    }
}
