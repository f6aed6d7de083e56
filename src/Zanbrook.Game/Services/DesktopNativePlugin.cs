using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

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
    public IReadOnlyList<LocalGameService.Entry> leaderboard { get; private set; } = Array.Empty<LocalGameService.Entry>();
    public IReadOnlyDictionary<string, DateTime> achievements { get; private set; } = new Dictionary<string, DateTime>();

    public const float ToastSeconds = 2.5f, SnackBarSeconds = 3f;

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

    public void ShowLeaderboard(IReadOnlyList<LocalGameService.Entry> entries) { leaderboard = entries; view = View.Leaderboard; }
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

/// <summary>
/// The plug-in as a desktop provides it: dialogs, toast and snack bar drawn in the window, no vibration,
/// permissions granted, and the game service kept locally.
/// </summary>
public sealed class DesktopNativePlugin : INativePlugin
{
    public readonly NativeOverlay overlay;
    public readonly LocalGameService service;
    readonly Func<string, bool> _open;

    public DesktopNativePlugin(NativeOverlay overlay, LocalGameService service, Func<string, bool> open = null)
    {
        this.overlay = overlay;
        this.service = service;
        _open = open ?? (url => UrlOpener.Open(url, overlay.PostToast));
    }

    static string S(object[] a, int i) => a != null && i < a.Length ? a[i] as string ?? Convert.ToString(a[i], CultureInfo.InvariantCulture) ?? "" : "";
    static int I(object[] a, int i) => a != null && i < a.Length ? Convert.ToInt32(a[i], CultureInfo.InvariantCulture) : 0;

    public object CallStatic(string className, string methodName, object[] args)
    {
        if (className == HF_APIController.GeneralClassName)
        {
            switch (methodName)
            {
                case "HF_ShowToastMessage": overlay.ShowToast(overlay.DesktopWords(S(args, 0))); return null;
                case "HF_ShowRateUsDialog":
                    // As a phone's prompt does: Rate (once the store link is on its way) and Cancel are an answer and
                    // the prompt never comes back; Later leaves it for later.
                    overlay.ShowDialog(new NativeOverlay.Dialog("", S(args, 0), new[]
                    {
                        new NativeOverlay.Button(S(args, 1), GameDataManager.RegistRated),
                        new NativeOverlay.Button(S(args, 2), () => { _open(GameSettings.StoreUrl); GameDataManager.RegistRated(); }),
                        new NativeOverlay.Button(S(args, 3), null),
                    }));
                    return null;
                case "HF_AlertDialog":
                    overlay.ShowDialog(new NativeOverlay.Dialog(S(args, 0), S(args, 1), new[] { new NativeOverlay.Button(S(args, 2), null) }));
                    return null;
                case "HF_ShowSnackBar": overlay.ShowSnackBar(S(args, 0), S(args, 1)); return null;
                case "HF_HasVibration": return false;
                case "HF_Vibration": return null;
                case "HF_RequestPermission": return null;
                case "HF_PermissionState": return (int)AndroidPermissionState.PERMISSION_GRANTED;
                case "HF_HasPermission": return true;
                case "HF_PermissionNeedShowDialog": return false;
                case "HF_NativeShare":
                    Log.Info("Sharing is not available on this desktop.");
                    return null;
            }
        }
        else if (className == HF_APIController.GameServiceClassName)
        {
            switch (methodName)
            {
                case "Init": service.SignIn(); return null;
                case "SignOut": return null;
                case "UploadNewScore": service.UploadScore(S(args, 0), I(args, 1)); return null;
                case "ShowLeaderboard": overlay.ShowLeaderboard(service.Leaderboard(GameSettings.TopScoreLeaderboardId)); return null;
                case "UnlockAchievement": service.UnlockAchievement(S(args, 0)); return null;
                case "ShowAchievements": overlay.ShowAchievements(service.Achievements); return null;
            }
        }
        throw new MissingMethodException(className, methodName);
    }
}
