/*
 * Works the plug-in test screen as a user would: Open loads its scene, Tap presses buttons through
 * the engine's pointer routing, and the tests read the recorded native calls or the text in
 * logView. Open must run first because it loads the buttons and sets screen. Button objects carry
 * the names of their handlers, so one string serves to find a button and to say what it should
 * run. PlatformTest's recording plug-in stays in place, so a tap only leaves a record.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Platform;

public sealed class PluginTestScreenTests : PlatformTest
{
    HollowfenAPITest screen;

    /// <summary>
    /// Opening the screen already makes a native call, ClearShowingNotifications, so tests that
    /// check for no calls at all clear the record afterwards.
    /// </summary>
    void Open()
    {
        SceneManager.LoadScene(PluginTestScene.Definition());
        host.Step(2);
        screen = World.FindObjectOfType<HollowfenAPITest>();
    }

    GameObject Button(string name) => SceneManager.activeScene.Find(name);

    /// <summary>
    /// A row holds the button's name, the native method expected from it and that method's full
    /// argument list; an empty list means a call without arguments.
    /// </summary>
    public static TheoryData<string, string, object[]> Calls => new()
    {
        { "OnPermissionClick", "HF_RequestPermission", ["android.permission.WRITE_EXTERNAL_STORAGE"] },
        { "OnPermissionCheckClick", "HF_HasPermission", ["android.permission.WRITE_EXTERNAL_STORAGE"] },
        { "OnVibrationAndroidClick", "HF_Vibration", [1000] },
        { "OnShowToastClick", "HF_ShowToastMessage", ["Hello World"] },
        { "OnShowRateClick", "HF_ShowRateUsDialog", ["Hello World", "Cancel", "Rate", "Later"] },
        { "OnAlertDialogClick", "HF_AlertDialog", ["title", "msg", "ok"] },
        { "OnGameServiceInitClick", "Init", [] },
        { "OnShowAchiClick", "ShowAchievements", [] },
        { "OnShowLeaderClick", "ShowLeaderboard", [] },
        { "OnUploadScore", "UploadNewScore", ["leaderboard_test_android", 100] },
        { "OnUnlock", "UnlockAchievement", ["achievement_test_android"] },
        { "OneTimePush", "SetNotification", [1, 5000L, "Title", "Long message text", "Long message text", 1, null, 1, 1, "", "app_icon", 0xFF4444, "com.Ardevin.Zanbrook", "default", null] },
        { "OneTimeBigIconPush", "SetNotification", [1, 5000L, "Title", "Long message text with big icon", "Long message text with big icon", 1, null, 1, 1, "app_icon", "app_icon", 0xFF4444, "com.Ardevin.Zanbrook", "default", null] },
        { "RepeatingPush", "SetRepeatingNotification", [1, 5000L, "Title", "Long message text", "Long message text", 60000L, 1, null, 1, 1, "", "app_icon", 0xFF4444, "com.Ardevin.Zanbrook", "default", null] },
        { "StopPush", "CancelPendingNotification", [1] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_button_makes_its_call_through_the_pointer(string handler, string method, object[] args)
    {
        Open();
        plugin.ClearCalls();
        Tap(Button(handler));
        // Assert.Single also catches a tap that fires its handler twice.
        Assert.Equal(args, Assert.Single(plugin.CallsTo(method)).args);
    }

    [Fact]
    public void The_screen_clears_notifications_when_it_opens_and_has_a_button_for_every_handler()
    {
        Open();
        Assert.Single(plugin.CallsTo("ClearShowingNotifications"));
        foreach (var h in HollowfenAPITest.Handlers)
        {
            var b = Button(h);
            Assert.NotNull(b);
            Assert.NotNull(b.GetComponent<PointerEventHub>());
            // Hit-testing the button's centre must give back its own hub, so a button covered by
            // another object fails even though it exists.
            Assert.Same(b.GetComponent<PointerEventHub>(), EventSystem.HitTest(UILayout.ScreenRectOf(b.GetComponent<RectTransform>()).center));
        }
    }

    [Fact]
    public void The_actions_push_sends_two_actions_handled_by_the_screen()
    {
        Open();
        Tap(Button("OneTimeWithActionsPush"));
        var c = Assert.Single(plugin.CallsTo("SetNotification"));
        // Index 6 is the sound name in the argument list of SetNotification.
        Assert.Equal("boing", c.args[6]);
        var sets = plugin.Calls.Where(x => x.methodName.StartsWith("set")).Select(x => x.args[0]).ToArray();
        // Both actions name "Canvas" as their scene object, the background one included, so either
        // press is sent back to OnAction there.
        Assert.Equal(new object[] { "background", "In Background", null, false, "Canvas", "OnAction", "foreground", "In Foreground", null, true, "Canvas", "OnAction" }, sets);
        Assert.Equal(0, plugin.LiveObjects);
    }

    [Fact]
    public void The_vibration_patterns_do_nothing_and_sign_in_only_logs()
    {
        Open();
        plugin.ClearCalls();
        foreach (var h in new[] { "OnVibrationPopClick", "OnVibrationPeekClick", "OnVibrationNopeClick", "OnGameServiceLoginClick" }) Tap(Button(h));
        // Checked after all four taps, so one native call from any of these buttons fails the
        // test.
        Assert.Empty(plugin.Calls);
        Assert.True(log.Contains(LogLevel.Info, HF_APIController.SignInMessage));
    }

    [Fact]
    public void Share_waits_for_a_file_at_the_path_and_shares_the_first_one_it_finds()
    {
        Open();
        var path = Path.Combine(profile, "data", "screenshot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        // A file left from an earlier capture must not be shared; the tap has to delete it before
        // the wait begins.
        File.WriteAllText(path, "stale");
        Tap(Button("OnShareClick"));
        Assert.False(File.Exists(path));
        // A full second without a file shows that the handler keeps waiting and does not share a
        // path that is still empty.
        host.StepSeconds(1f);
        Assert.Empty(plugin.CallsTo("HF_NativeShare"));
        // The test plays the part of the capture by writing the file itself; 0.2 s, six frames, is
        // enough for the wait to notice it.
        File.WriteAllText(path, "fresh");
        host.StepSeconds(0.2f);
        Assert.Equal(new object[] { path, "test", "test", "com.Ardevin.Zanbrook", 0 }, Assert.Single(plugin.CallsTo("HF_NativeShare")).args);
    }

    [Fact]
    public void Permission_answers_and_the_check_are_written_on_the_screen()
    {
        Open();
        plugin.Returns("HF_HasPermission", true);
        Tap(Button("OnPermissionCheckClick"));
        // Called directly, in place of an answer from the platform.
        World.FindObjectOfType<HF_CallbackTest>().OnDeny("android.permission.CAMERA");
        // The view appends: the result of the check comes first and the denial follows on a new
        // line.
        Assert.Equal("True\nOnDenyandroid.permission.CAMERA", screen.logView.text);
        Assert.True(log.Contains(LogLevel.Info, "OnDenyandroid.permission.CAMERA"));
    }

    [Fact]
    public void The_snack_bar_button_shows_the_panel_on_the_canvas()
    {
        Open();
        Tap(Button("OnSnackBarClick"));
        var bar = SnackBar.Instance;
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal("Canvas", bar.transform.parent.gameObject.name);
        host.StepSeconds(0.4f);
        Tap(bar.ButtonHub.gameObject);
        // The second round reuses the same bar reference. Exactly two lines at the end show that
        // the button still works and that showing the bar again did not attach its handler twice,
        // which would give three.
        Tap(Button("OnSnackBarClick"));
        host.StepSeconds(0.4f);
        Tap(bar.ButtonHub.gameObject);
        Assert.Equal("Snack bar button pressed\nSnack bar button pressed", screen.logView.text);
    }
}
