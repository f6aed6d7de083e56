using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>Device permissions the plug-in knows; the member's name is what the plug-in receives.</summary>
public enum AndroidPermission
{
    ACCESS_COARSE_LOCATION = 0,
    ACCESS_FINE_LOCATION = 1,
    ADD_VOICEMAIL = 2,
    BODY_SENSORS = 3,
    CALL_PHONE = 4,
    CAMERA = 5,
    GET_ACCOUNTS = 6,
    PROCESS_OUTGOING_CALLS = 7,
    READ_CALENDAR = 8,
    READ_CALL_LOG = 9,
    READ_CONTACTS = 10,
    READ_EXTERNAL_STORAGE = 11,
    READ_PHONE_STATE = 12,
    READ_SMS = 13,
    RECEIVE_MMS = 14,
    RECEIVE_SMS = 15,
    RECEIVE_WAP_PUSH = 16,
    RECORD_AUDIO = 17,
    SEND_SMS = 18,
    USE_SIP = 19,
    WRITE_CALENDAR = 20,
    WRITE_CALL_LOG = 21,
    WRITE_CONTACTS = 22,
    WRITE_EXTERNAL_STORAGE = 23,
}

public enum AndroidPermissionState
{
    PERMISSION_GRANTED = 0,
    PERMISSION_DENIED = 1,
    PERMISSION_DENIED_NEVER_ASK = 2,
}

public enum ShareType { Image = 0, GIF = 1, Viedo = 2 }

/// <summary>
/// The one bridge to the publisher's device plug-in. Failures of the plug-in reach the caller untouched:
/// nothing here catches or retries.
/// </summary>
public static class HF_APIController
{
    public const string GeneralClassName = "com.Hollowfen.AndroidNative.HFAndroidController";
    public const string GameServiceClassName = "com.Hollowfen.AndroidNative.HFAndroidPlayServiceController";
    public const string PP_PERMISSION_REQUEST_TIME = "PP_PERMISSION_REQUEST_TIME";
    public const string SignInMessage = "Android Play service after 11.8 will auto signin while Init()";

    public static readonly NativeClass hfAPIControllerAndroid = new(GeneralClassName);
    public static readonly NativeClass hfGameServiceControllerAndroid = new(GameServiceClassName);

    /// <summary>How many permission requests this installation has made; 0 when none.</summary>
    public static int PERMISSION_REQUEST_TIME
    {
        get => Prefs.Current.GetInt(PP_PERMISSION_REQUEST_TIME, 0);
        set => Prefs.Current.SetInt(PP_PERMISSION_REQUEST_TIME, value);
    }

    /// <summary>"android.permission." and the member's name; a value outside the list gives its number.</summary>
    public static string GetPermissionName(AndroidPermission permission) => "android.permission." + permission.ToString();

    // Permissions ------------------------------------------------------------

    public static void RequestPermission(AndroidPermission permission)
    {
        // Counted before asking, whatever the player then answers.
        PERMISSION_REQUEST_TIME = PERMISSION_REQUEST_TIME + 1;
        hfAPIControllerAndroid.CallStatic("HF_RequestPermission", GetPermissionName(permission));
    }

    public static AndroidPermissionState CheckPermissionState(AndroidPermission permission)
    {
        // Before any request the system cannot tell "never asked" from "denied"; denied is the safe answer.
        if (PERMISSION_REQUEST_TIME < 1) return AndroidPermissionState.PERMISSION_DENIED;
        return (AndroidPermissionState)hfAPIControllerAndroid.CallStaticInt("HF_PermissionState", GetPermissionName(permission));
    }

    public static bool CheckPermission(AndroidPermission permission) =>
        hfAPIControllerAndroid.CallStaticBool("HF_HasPermission", GetPermissionName(permission));

    public static bool CheckPermissionNeedShowDialog(AndroidPermission permission) =>
        hfAPIControllerAndroid.CallStaticBool("HF_PermissionNeedShowDialog", GetPermissionName(permission));

    // Vibration --------------------------------------------------------------

    public static void Vibration(int milleSecond) => hfAPIControllerAndroid.CallStatic("HF_Vibration", milleSecond);

    public static bool HasVibrator()
    {
        if (!Application.isMobilePlatform) return false;
        return hfAPIControllerAndroid.CallStaticBool("HF_HasVibration");
    }

    // The plug-in has no patterned haptics.
    public static void VibrationAsPeek() { }
    public static void VibrationAsPop() { }
    public static void VibrationAsNope() { }

    // Dialogs ----------------------------------------------------------------

    /// <summary>The plug-in handles the three buttons itself; <paramref name="AppleStoreId"/> is for another platform and is not passed.</summary>
    public static void ShowRateUsDialog(string msg, string canelTest, string rateText, string laterText, string AppleStoreId = null) =>
        hfAPIControllerAndroid.CallStatic("HF_ShowRateUsDialog", msg, canelTest, rateText, laterText);

    public static void ShowAlertDialog(string title, string msg, string okText) =>
        hfAPIControllerAndroid.CallStatic("HF_AlertDialog", title, msg, okText);

    public static void ShowToastMessage(string msg) => hfAPIControllerAndroid.CallStatic("HF_ShowToastMessage", msg);

    public static void ShowSnackBar(string msg, string btnString, int id) =>
        hfAPIControllerAndroid.CallStatic("HF_ShowSnackBar", msg, btnString, id);

    // Share ------------------------------------------------------------------

    /// <summary>
    /// Opens the system share sheet. An empty path shares text only.
    /// Throws <see cref="FileNotFoundException"/> for a path with no file, <see cref="ArgumentException"/>
    /// when the application identifier is blank; in both cases nothing is called.
    /// </summary>
    public static void Share(string mediaPath, string subject, string message, ShareType shareType)
    {
        string authority = GameSettings.ApplicationId;
        mediaPath ??= "";
        subject ??= "";
        message ??= "";
        if (mediaPath.Length > 0 && !File.Exists(mediaPath))
            throw new FileNotFoundException("File not found at " + mediaPath, mediaPath);
        if (string.IsNullOrEmpty(authority))
            throw new ArgumentException("Parameter 'authority' is null or empty!");
        hfAPIControllerAndroid.CallStatic("HF_NativeShare", mediaPath, subject, message, authority, (int)shareType);
    }

    // Game service -----------------------------------------------------------

    public static void GameServiceInit() => hfGameServiceControllerAndroid.CallStatic("Init");

    /// <summary>Signing in is part of <see cref="GameServiceInit"/>.</summary>
    public static void GameServiceSignIn() => Log.Info(SignInMessage);

    public static void GameServiceSignOut() => hfGameServiceControllerAndroid.CallStatic("SignOut");

    public static void GameServiceShowAchievementView() => hfGameServiceControllerAndroid.CallStatic("ShowAchievements");

    public static void GameServiceShowLeaderboardView() => hfGameServiceControllerAndroid.CallStatic("ShowLeaderboard");

    public static void GameServiceUnlockAchievement(string achievementId) =>
        hfGameServiceControllerAndroid.CallStatic("UnlockAchievement", achievementId);

    public static void GameServiceUploadScore(string leaderboardId, int score) =>
        hfGameServiceControllerAndroid.CallStatic("UploadNewScore", leaderboardId, score);
}
