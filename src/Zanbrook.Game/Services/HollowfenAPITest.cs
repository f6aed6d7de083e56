/*
 * Tries out the plug-in, the promotion fetch, notifications and the snack bar by hand. Press finds
 * a handler by name through reflection, so whatever Handlers lists must stay public, without
 * parameters and not overloaded. Most handlers just pass fixed values on; those with something to
 * report go through the static Write, which logs the line and adds it to the screen held in
 * _shown. Awake sets _shown and OnDestroy clears it, so between screens Write only logs.
 */
using System.Collections;
using Zanbrook.Engine;
using N = Zanbrook.Game.Services.HF_LocalNotificationController;

namespace Zanbrook.Game.Services;

/// <summary>A screen of buttons that tries every call of the plug-in with fixed test values.</summary>
public sealed class HollowfenAPITest : Component
{
    /// <summary>
    /// OnGetADClick fills this and bigImage without a null check, so both must be assigned before
    /// it runs; logView may stay null.
    /// </summary>
    public UIImage icon;
    public UIImage bigImage;
    /// <summary>
    /// Joined to persistentDataPath with a "/" when sharing starts, so it has to be a relative
    /// name.
    /// </summary>
    public string ScreenshotName = "screenshot.png";
    /// <summary>Shows the lines this screen writes to the log, newest last.</summary>
    public UIText logView;

    public static readonly Color32 TestColor = new(255, 68, 68, 255);

    // Test identifiers of the game service, one pair per phone platform.
    public static readonly string AndroidTestLeaderboard = "leaderboard_test_android";
    public static readonly string AndroidTestAchievement = "achievement_test_android";
    public static readonly string IPhoneTestLeaderboard = "leaderboard_test_iphone";
    public static readonly string IPhoneTestAchievement = "achievement_test_iphone";
    /// <summary>Which phone's test values the desktop uses: the Android ones.</summary>
    public static readonly bool IsIPhone = false;

    /// <summary>The handlers, in the order the screen shows their buttons.</summary>
    public static readonly string[] Handlers =
    {
        nameof(OnPermissionClick), nameof(OnPermissionCheckClick), nameof(OnGetADClick),
        nameof(OnVibrationPopClick), nameof(OnVibrationPeekClick), nameof(OnVibrationNopeClick), nameof(OnVibrationAndroidClick),
        nameof(OnShowToastClick), nameof(OnShowRateClick), nameof(OnShareClick), nameof(OnAlertDialogClick),
        nameof(OnGameServiceInitClick), nameof(OnGameServiceLoginClick), nameof(OnShowAchiClick), nameof(OnShowLeaderClick),
        nameof(OnUploadScore), nameof(OnUnlock),
        nameof(OneTimePush), nameof(OneTimeBigIconPush), nameof(OneTimeWithActionsPush), nameof(RepeatingPush), nameof(StopPush),
        nameof(OnSnackBarClick),
    };

    /// <summary>
    /// Write trims after adding: a seventh line pushes out the oldest and six stay.
    /// </summary>
    const int LogLines = 6;
    /// <summary>
    /// Kept in the current GameState so that static code can reach the screen; it holds one screen,
    /// the last to awake.
    /// </summary>
    static HollowfenAPITest _shown { get => GameState.Current.pluginTestScreen; set => GameState.Current.pluginTestScreen = value; }
    readonly Queue<string> _lines = new();

    protected override void Awake()
    {
        _shown = this;
        N.ClearNotifications();
    }

    protected override void OnDestroy()
    {
        // If a second screen awoke before this one is destroyed, _shown already points to it, and
        // clearing it here would cut that screen off from Write.
        if (_shown == this) _shown = null;
    }

    /// <summary>Writes a line to the log and, while the screen is up, onto it.</summary>
    public static void Write(string line)
    {
        Log.Info(line);
        var s = _shown;
        // With no screen up s is null, so this check has to turn down null as well as a destroyed
        // screen.
        if (!IsAlive(s)) return;
        s._lines.Enqueue(line);
        while (s._lines.Count > LogLines) s._lines.Dequeue();
        // Without a logView the lines still queue up, and the first Write after one is assigned
        // shows them.
        if (s.logView != null) s.logView.text = string.Join("\n", s._lines);
    }

    /// <summary>Runs the handler of that name, as its button does.</summary>
    public void Press(string handler) => GetType().GetMethod(handler)!.Invoke(this, null);

    public void OnPermissionClick() => HF_APIController.RequestPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE);

    public void OnPermissionCheckClick() =>
        Write(HF_APIController.CheckPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE) ? "True" : "False");

    /// <summary>
    /// The callback runs only after both images are decoded; a skipped, refused or failed fetch
    /// never calls it, and the old sprites stay.
    /// </summary>
    public void OnGetADClick() => HF_AdSystem.GetOneAd((iconTexture, bigTexture) =>
    {
        // The screen may have been destroyed while the images were downloading.
        if (!IsAlive(this)) return;
        icon.sprite = new Sprite(iconTexture);
        bigImage.sprite = new Sprite(bigTexture);
        Write($"Promotion: icon {iconTexture.width}x{iconTexture.height}, big image {bigTexture.width}x{bigTexture.height}");
    });

    public void OnVibrationPopClick() { }
    public void OnVibrationPeekClick() { }
    public void OnVibrationNopeClick() { }
    public void OnVibrationAndroidClick() => HF_APIController.Vibration(1000);

    public void OnShowToastClick() => HF_APIController.ShowToastMessage("Hello World");
    public void OnShowRateClick() => HF_APIController.ShowRateUsDialog("Hello World", "Cancel", "Rate", "Later");
    public void OnShareClick() => ShareScreenshotWithText("test");
    public void OnAlertDialogClick() => HF_APIController.ShowAlertDialog("title", "msg", "ok");

    public void OnGameServiceInitClick() => HF_APIController.GameServiceInit();
    public void OnGameServiceLoginClick() => HF_APIController.GameServiceSignIn();
    public void OnShowAchiClick() => HF_APIController.GameServiceShowAchievementView();
    public void OnShowLeaderClick() => HF_APIController.GameServiceShowLeaderboardView();

    public void OnUploadScore() => HF_APIController.GameServiceUploadScore(IsIPhone ? IPhoneTestLeaderboard : AndroidTestLeaderboard, 100);
    public void OnUnlock() => HF_APIController.GameServiceUnlockAchievement(IsIPhone ? IPhoneTestAchievement : AndroidTestAchievement);

    public void OneTimePush() =>
        N.SendNotification(1, 5000L, "Title", "Long message text", TestColor, true, true, true, "", null, "default");

    public void OneTimeBigIconPush() =>
        N.SendNotification(1, 5000L, "Title", "Long message text with big icon", TestColor, true, true, true, "app_icon", null, "default");

    public void OneTimeWithActionsPush() =>
        N.SendNotification(1, 5000L, "Title", "Long message text with actions", TestColor, true, true, true, "", "boing", "default",
            new N.Action("background", "In Background", this) { Foreground = false },
            new N.Action("foreground", "In Foreground", this));

    public void RepeatingPush() =>
        N.SendRepeatingNotification(1, 5000L, 60000L, "Title", "Long message text", TestColor, true, true, true, "", null, "default");

    /// <summary>
    /// The one-time and repeating pushes above all use id 1, so this single call covers whichever
    /// was sent.
    /// </summary>
    public void StopPush() => N.CancelNotification(1);

    /// <summary>The in-game snack bar, which the table of the plug-in's calls does not reach.</summary>
    public void OnSnackBarClick()
    {
        var bar = SnackBar.Instance;
        // Removing before adding keeps one subscription however often the button is pressed;
        // otherwise a third press would write three lines per click.
        bar.BtnClickEvent -= OnSnackBarButton;
        bar.BtnClickEvent += OnSnackBarButton;
        bar.Show("Hello World", "OK");
    }

    /// <summary>
    /// Being static, it compares equal from one screen to the next, so a new screen's removal also
    /// takes off what an earlier one added, and the bar keeps no destroyed screen alive.
    /// </summary>
    static void OnSnackBarButton() => Write("Snack bar button pressed");

    /// <summary>Shares the first file that appears at the screenshot path, looking every 0.05 s until the screen goes.</summary>
    public void ShareScreenshotWithText(string text)
    {
        string path = Application.persistentDataPath + "/" + ScreenshotName;
        // A screenshot left from before would end the wait at once and be shared in place of the
        // new one, so it goes before the routine starts.
        if (File.Exists(path)) File.Delete(path);
        StartRoutine(WaitAndShare(path, text));
    }

    /// <summary>
    /// The path is settled when sharing starts; changing ScreenshotName during the wait does not
    /// affect it.
    /// </summary>
    static IEnumerator WaitAndShare(string path, string text)
    {
        while (!File.Exists(path)) yield return new WaitForSeconds(0.05f);
        HF_APIController.Share(path, text, text, ShareType.Image);
    }
}
