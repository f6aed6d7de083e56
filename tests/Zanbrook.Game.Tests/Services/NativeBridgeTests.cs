/*
 * Checks what the HF_APIController operations send to the native plug-in and how they turn its
 * answers into results. BridgeTest puts a RecordingNativePlugin and a MemoryPreferenceStore into
 * static Current properties before a test and takes them out afterwards; the derived classes run
 * an operation, then read the recorded class name, method name and arguments. A test that needs an
 * answer or a failure must prime the plug-in before it calls the controller. Permission state
 * checks also depend on the request counter in the store, since with no counted request they don't
 * reach the plug-in.
 */
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Game.Tests.Services;

/// <summary>A recording plug-in, an empty preference store and the built-in identifiers for every test.</summary>
public abstract class BridgeTest : IDisposable
{
    protected const string General = "com.Hollowfen.AndroidNative.HFAndroidController";
    protected const string GameService = "com.Hollowfen.AndroidNative.HFAndroidPlayServiceController";

    protected readonly RecordingNativePlugin plugin = new();
    protected readonly MemoryPreferenceStore store = new();
    protected readonly Log.LogCapture log = Log.Capture();
    /// <summary>
    /// Read by a field initializer, so it holds the value from before a test body changes the flag;
    /// Dispose puts it back.
    /// </summary>
    readonly bool _wasMobile = Application.isMobilePlatform;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no recorded call or stored preference
    /// carries over from one case to the next.
    /// </summary>
    protected BridgeTest()
    {
        NativePlugin.Current = plugin;
        Prefs.Current = store;
        GameSettings.ResetForTests();
    }

    /// <summary>
    /// After the null assignment, NativePlugin.Current reads as a NullNativePlugin, not as null. An
    /// override must still call this method, or the static state set up by the constructor outlives
    /// the test.
    /// </summary>
    public virtual void Dispose()
    {
        NativePlugin.Current = null;
        Prefs.Current = null;
        GameSettings.ResetForTests();
        Application.isMobilePlatform = _wasMobile;
        log.Dispose();
    }

    /// <summary>
    /// Fails on no call and on two or more calls to the method, but ignores calls to other methods.
    /// </summary>
    protected NativeCall Single(string methodName) => Assert.Single(plugin.CallsTo(methodName));
}

public sealed class NativeBridgeTests : BridgeTest
{
    /// <summary>
    /// The operations are delegates because the rows are built before a test instance exists: the
    /// call has to wait until the constructor has installed the recorder.
    /// </summary>
    public static TheoryData<Action, string, string, object[]> PlainCalls => new()
    {
        { () => HF_APIController.ShowToastMessage("Press return button again to close the application."), General, "HF_ShowToastMessage", ["Press return button again to close the application."] },
        { () => HF_APIController.ShowAlertDialog("T", "M", "OK"), General, "HF_AlertDialog", ["T", "M", "OK"] },
        { () => HF_APIController.ShowSnackBar("M", "Undo", 7), General, "HF_ShowSnackBar", ["M", "Undo", 7] },
        { () => HF_APIController.Vibration(120), General, "HF_Vibration", [120] },
        { () => HF_APIController.CheckPermission(AndroidPermission.CAMERA), General, "HF_HasPermission", ["android.permission.CAMERA"] },
        { () => HF_APIController.CheckPermissionNeedShowDialog(AndroidPermission.READ_SMS), General, "HF_PermissionNeedShowDialog", ["android.permission.READ_SMS"] },
        { HF_APIController.GameServiceInit, GameService, "Init", [] },
        { HF_APIController.GameServiceSignOut, GameService, "SignOut", [] },
        { HF_APIController.GameServiceShowAchievementView, GameService, "ShowAchievements", [] },
        { HF_APIController.GameServiceShowLeaderboardView, GameService, "ShowLeaderboard", [] },
        { () => HF_APIController.GameServiceUnlockAchievement("ach_1"), GameService, "UnlockAchievement", ["ach_1"] },
        { () => HF_APIController.GameServiceUploadScore("lb", 42), GameService, "UploadNewScore", ["lb", 42] },
    };

    [Theory]
    [MemberData(nameof(PlainCalls))]
    public void Each_operation_makes_one_call_with_its_arguments_in_order(Action operation, string className, string method, object[] args)
    {
        operation();

        // Looks at the whole recording, so an extra call under another name fails too. The
        // arguments are compared element by element, which fixes their count and order.
        var call = Assert.Single(plugin.Calls);
        Assert.Equal((className, method), (call.className, call.methodName));
        Assert.Equal(args, call.args);
    }

    [Fact]
    public void Sign_in_and_patterned_vibrations_reach_no_plugin()
    {
        HF_APIController.GameServiceSignIn();
        HF_APIController.VibrationAsPeek();
        HF_APIController.VibrationAsPop();
        HF_APIController.VibrationAsNope();

        // None of the four operations makes a call; sign-in leaves a log line instead, because
        // signing in is part of Init.
        Assert.Empty(plugin.Calls);
        Assert.True(log.Contains(LogLevel.Info, "Android Play service after 11.8 will auto signin while Init()"));
    }

    /// <summary>
    /// The name is the prefix plus the enum value's text. A value without a named member formats as
    /// its number, so 24 gives "android.permission.24" and -3 keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(AndroidPermission.ACCESS_COARSE_LOCATION, "android.permission.ACCESS_COARSE_LOCATION")]
    [InlineData(AndroidPermission.WRITE_EXTERNAL_STORAGE, "android.permission.WRITE_EXTERNAL_STORAGE")]
    [InlineData((AndroidPermission)24, "android.permission.24")]
    [InlineData((AndroidPermission)(-3), "android.permission.-3")]
    public void Permission_names(AndroidPermission permission, string expected)
    {
        Assert.Equal(expected, HF_APIController.GetPermissionName(permission));
    }

    [Fact]
    public void Permission_state_is_denied_without_a_call_until_a_request_was_made()
    {
        // The plug-in is primed to answer 0, which reads as granted. A denied result below can
        // therefore come only from the missing request, not from the plug-in.
        plugin.Returns("HF_PermissionState", 0);

        Assert.Equal(AndroidPermissionState.PERMISSION_DENIED, HF_APIController.CheckPermissionState(AndroidPermission.CAMERA));
        Assert.Empty(plugin.Calls);

        // Raises the stored counter from 0 to 1, which lets the next state check through to the
        // plug-in.
        HF_APIController.RequestPermission(AndroidPermission.CAMERA);
        Assert.Equal(AndroidPermissionState.PERMISSION_GRANTED, HF_APIController.CheckPermissionState(AndroidPermission.CAMERA));

        Assert.Equal(["HF_RequestPermission", "HF_PermissionState"], plugin.MethodNames());
        Assert.All(plugin.Calls, c => Assert.Equal(["android.permission.CAMERA"], c.args));
    }

    [Theory]
    [InlineData(1, AndroidPermissionState.PERMISSION_DENIED)]
    [InlineData(2, AndroidPermissionState.PERMISSION_DENIED_NEVER_ASK)]
    public void Permission_state_reads_the_plugins_number(int answer, AndroidPermissionState expected)
    {
        // Stands for one earlier request. Without it the check would return denied before asking,
        // so the row for 2 would fail and the row for 1 would pass without testing the conversion.
        store.SetInt("PP_PERMISSION_REQUEST_TIME", 1);
        plugin.Returns("HF_PermissionState", answer);

        Assert.Equal(expected, HF_APIController.CheckPermissionState(AndroidPermission.RECORD_AUDIO));
    }

    [Fact]
    public void Requests_are_counted_in_an_integer_entry_before_the_plugin_is_asked()
    {
        HF_APIController.RequestPermission(AndroidPermission.CAMERA);
        HF_APIController.RequestPermission(AndroidPermission.CAMERA);
        // The fallback -1 differs from any count, so a missing entry can't pass for a real one.
        // The text read further down gets its fallback "none" because the entry is held as an
        // integer.
        Assert.Equal(2, store.GetInt("PP_PERMISSION_REQUEST_TIME", -1));
        Assert.Equal(2, HF_APIController.PERMISSION_REQUEST_TIME);
        Assert.Equal("none", store.GetString("PP_PERMISSION_REQUEST_TIME", "none"));

        plugin.Throws("HF_RequestPermission", () => new InvalidOperationException("no activity"));
        var e = Assert.Throws<InvalidOperationException>(() => HF_APIController.RequestPermission(AndroidPermission.CAMERA));
        Assert.Equal("no activity", e.Message);
        // The third request failed inside the plug-in, yet the count went from 2 to 3: the counter
        // is written before the call and isn't rolled back when the call throws.
        Assert.Equal(3, HF_APIController.PERMISSION_REQUEST_TIME);
    }

    [Fact]
    public void A_counter_stored_as_text_reads_as_no_request()
    {
        // The text "5" isn't converted to a number. The integer read finds no count, so the check
        // answers denied without a call, just as on a fresh install.
        store.SetString("PP_PERMISSION_REQUEST_TIME", "5");

        Assert.Equal(AndroidPermissionState.PERMISSION_DENIED, HF_APIController.CheckPermissionState(AndroidPermission.CAMERA));
        Assert.Empty(plugin.Calls);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Yes_no_answers_come_from_the_plugin_and_no_answer_is_no(object answer, bool expected)
    {
        plugin.Returns("HF_HasPermission", answer).Returns("HF_PermissionNeedShowDialog", answer).Returns("HF_HasVibration", answer);
        // HasVibrator asks the plug-in only on a mobile platform; with the flag off, the row that
        // expects true would fail on the last assertion.
        Application.isMobilePlatform = true;

        Assert.Equal(expected, HF_APIController.CheckPermission(AndroidPermission.CAMERA));
        Assert.Equal(expected, HF_APIController.CheckPermissionNeedShowDialog(AndroidPermission.CAMERA));
        Assert.Equal(expected, HF_APIController.HasVibrator());
    }

    [Fact]
    public void An_answer_of_the_wrong_kind_is_an_error_naming_the_method()
    {
        // An integer 1 isn't taken as true. Only a missing answer falls back to false; a value of
        // another type throws, and the message carries the method name so that the failing call
        // can be found.
        plugin.Returns("HF_HasPermission", 1);

        var e = Assert.Throws<InvalidCastException>(() => HF_APIController.CheckPermission(AndroidPermission.CAMERA));
        Assert.Contains("HF_HasPermission", e.Message);
    }

    [Fact]
    public void HasVibrator_off_a_mobile_platform_is_false_without_a_call()
    {
        // Primed with true, so that a false result must come from the platform check and not from
        // the plug-in's silence.
        plugin.Returns("HF_HasVibration", true);
        Application.isMobilePlatform = false;

        Assert.False(HF_APIController.HasVibrator());
        Assert.Empty(plugin.Calls);
    }

    [Fact]
    public void The_rate_dialog_passes_exactly_four_texts()
    {
        HF_APIController.ShowRateUsDialog("Enjoy Zanbrook?", "Cancel", "Rate", "Later", "id123456");

        var call = Single("HF_ShowRateUsDialog");
        Assert.Equal(General, call.className);
        // The fifth argument, "id123456", is accepted by the controller but not passed on. The
        // native method gets four values, in the order they were given.
        Assert.Equal(["Enjoy Zanbrook?", "Cancel", "Rate", "Later"], call.args);
    }

    [Fact]
    public void Without_a_plugin_calls_are_logged_and_answer_false_or_zero()
    {
        NativePlugin.Current = null;
        // Needed so that the state check goes as far as the plug-in; otherwise it would stop early
        // with denied, which is 1 and not 0.
        store.SetInt("PP_PERMISSION_REQUEST_TIME", 1);

        Assert.IsType<NullNativePlugin>(NativePlugin.Current);
        Assert.False(HF_APIController.CheckPermission(AndroidPermission.CAMERA));
        // A missing answer reads as 0, the same number that a granted answer has.
        Assert.Equal((AndroidPermissionState)0, HF_APIController.CheckPermissionState(AndroidPermission.CAMERA));
        HF_APIController.ShowToastMessage("hi");

        // The null plug-in logs class, method and arguments at Info level, with texts in quotes.
        Assert.True(log.Contains(LogLevel.Info, General + ".HF_HasPermission(\"android.permission.CAMERA\")"));
        Assert.True(log.Contains(LogLevel.Info, General + ".HF_ShowToastMessage(\"hi\")"));
    }
}

public sealed class ShareTests : BridgeTest
{
    readonly string _dir = Directory.CreateTempSubdirectory("zanbrook-share-").FullName;

    /// <summary>
    /// The folder goes first, then the base class restores the static state and ends the log
    /// capture.
    /// </summary>
    public override void Dispose()
    {
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    [Fact]
    public void An_empty_path_shares_text_with_the_application_identifier_as_authority()
    {
        HF_APIController.Share("", "Subject", "Message", ShareType.GIF);

        // The last two values are the authority, taken from the application identifier, and the
        // share type as its integer: Image is 0, GIF 1 and Viedo 2. An empty path skips the file
        // check.
        Assert.Equal(["", "Subject", "Message", "com.Ardevin.Zanbrook", 1], Single("HF_NativeShare").args);
    }

    [Fact]
    public void Missing_texts_pass_as_empty_texts()
    {
        HF_APIController.Share(null, null, null, ShareType.Viedo);

        Assert.Equal(["", "", "", "com.Ardevin.Zanbrook", 2], Single("HF_NativeShare").args);
    }

    [Fact]
    public void An_existing_file_is_passed_by_its_path()
    {
        string path = Path.Combine(_dir, "shot.png");
        // The file has to exist, but its content isn't looked at: three arbitrary bytes pass as a
        // .png.
        File.WriteAllBytes(path, [1, 2, 3]);

        HF_APIController.Share(path, "s", "m", ShareType.Image);

        Assert.Equal([path, "s", "m", "com.Ardevin.Zanbrook", 0], Single("HF_NativeShare").args);
    }

    [Fact]
    public void A_missing_file_fails_and_calls_nothing()
    {
        string path = Path.Combine(_dir, "gone.png");
        GameSettings.ApplicationId = ""; // the file is checked first

        var e = Assert.Throws<FileNotFoundException>(() => HF_APIController.Share(path, "s", "m", ShareType.Image));

        Assert.Equal("File not found at " + path, e.Message);
        Assert.Empty(plugin.Calls);
    }

    [Fact]
    public void A_blank_application_identifier_fails_and_calls_nothing()
    {
        GameSettings.ApplicationId = "";

        var e = Assert.Throws<ArgumentException>(() => HF_APIController.Share("", "s", "m", ShareType.Image));

        // The exact match also fixes how the exception is built: with a parameter name set, .NET
        // would append it to the message. Assert.Throws wants the exact type, so a derived
        // ArgumentNullException would fail as well.
        Assert.Equal("Parameter 'authority' is null or empty!", e.Message);
        Assert.Empty(plugin.Calls);
    }
}
