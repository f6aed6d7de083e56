/*
 * Checks which native bridge calls ServiceManager makes, with which arguments and in which order.
 * The inherited plugin records calls instead of running them and can be told to throw, and the
 * inherited store holds the preferences the calls draw on. Identifiers come from GameSettings,
 * which environment variables can override; a test sets the variable, calls
 * GameSettings.ResetForTests, and only then uses the services. The last class tests the recorder
 * itself, since the other results rest on it.
 */
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Game.Tests.Services;

// Changes environment variables.
[Collection(ProcessWide.Name)]
public sealed class ServiceManagerTests : BridgeTest
{
    /// <summary>
    /// Environment variables belong to the process and would outlive the test; setting them to null
    /// removes them.
    /// </summary>
    public override void Dispose()
    {
        Environment.SetEnvironmentVariable("ZANBROOK_APP_ID", null);
        Environment.SetEnvironmentVariable("ZANBROOK_LEADERBOARD_ID", null);
        base.Dispose();
    }

    /// <summary>
    /// A missing key, "0" and text that is no number all end up as 0, and the upload is made even
    /// then. Only "137" gives a score other than zero.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("0", 0)]
    [InlineData("137", 137)]
    [InlineData("garbled", 0)]
    public void ShowLearderBoard_connects_sends_the_stored_best_then_opens_the_view(string storedBest, int sent)
    {
        if (storedBest != null) store.SetString("topscore", storedBest);

        ServiceManager.ShowLearderBoard();

        // The order matters: uploading needs the connection, and the view can show the stored best
        // only if it was sent beforehand.
        Assert.Equal(["Init", "UploadNewScore", "ShowLeaderboard"], plugin.MethodNames());
        Assert.All(plugin.Calls, c => Assert.Equal(GameService, c.className));
        Assert.Equal(["leaderboard_top_score", sent], plugin.Calls[1].args);
    }

    [Fact]
    public void A_failing_view_reaches_the_caller_after_the_submission()
    {
        plugin.Throws("ShowLeaderboard", () => new InvalidOperationException("service gone"));

        var e = Assert.Throws<InvalidOperationException>(ServiceManager.ShowLearderBoard);

        Assert.Equal("service gone", e.Message);
        // ShowLeaderboard is in the list although it threw, because the recorder notes a call
        // before it fails. The score had been sent by then.
        Assert.Equal(["Init", "UploadNewScore", "ShowLeaderboard"], plugin.MethodNames());
    }

    [Fact]
    public void A_failing_connection_stops_the_rest()
    {
        // If connecting fails there is nothing to upload to, so the exception has to leave before
        // the other two calls.
        plugin.Throws("Init", () => new TypeLoadException("no such class"));

        Assert.Throws<TypeLoadException>(ServiceManager.ShowLearderBoard);
        Assert.Equal(["Init"], plugin.MethodNames());
    }

    /// <summary>
    /// Operations are kept as delegates so that they run inside the test, against that test's
    /// plug-in, and not while the table is being built. The popup without arguments shows the
    /// defaults: empty title and body, and an OK button.
    /// </summary>
    public static TheoryData<Action, string, object[]> Operations => new()
    {
        { ServiceManager.Init, "Init", [] },
        { () => ServiceManager.SumbmitLeaderBoard("lb_top", 12), "UploadNewScore", ["lb_top", 12] },
        { () => ServiceManager.UnlockAchievement("first_bomb"), "UnlockAchievement", ["first_bomb"] },
        { ServiceManager.ShowAchievementBoard, "ShowAchievements", [] },
        { () => ServiceManager.ShowSystemPopup(), "HF_AlertDialog", ["", "", "OK"] },
        { () => ServiceManager.ShowSystemPopup("Title", "Body"), "HF_AlertDialog", ["Title", "Body", "OK"] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_reaches_its_bridge_call(Action operation, string method, object[] args)
    {
        operation();

        // Single also rules out extra calls, such as a hidden Init before the operation.
        var call = Assert.Single(plugin.Calls);
        Assert.Equal(method, call.methodName);
        Assert.Equal(args, call.args);
    }

    [Fact]
    public void ShowRateUsPopup_never_shows_its_title()
    {
        ServiceManager.ShowRateUsPopup("Rate us!", "Do you like it?");

        var call = Single("HF_ShowRateUsDialog");
        // The four arguments are the message and the three button labels; "Rate us!" is passed in
        // but appears nowhere.
        Assert.Equal(["Do you like it?", "no", "yes", "later"], call.args);
    }

    [Fact]
    public void Identifiers_and_store_link_default_to_the_build_settings()
    {
        Assert.Equal("com.Ardevin.Zanbrook", ServiceIDs.bundleID);
        Assert.Equal("com.Ardevin.Zanbrook", ServiceIDs.appID);
        Assert.Equal("leaderboard_top_score", ServiceIDs.top_score_leader_board_ID);
        Assert.Equal("market://details?id=com.Ardevin.Zanbrook", ServiceIDs.GetMarketUrl());
        Assert.Empty(ServiceIDs.GetAllAcheivementKey());
        Assert.Empty(ServiceIDs.GetAllLeaderBoardKey());
    }

    [Fact]
    public void The_environment_overrides_the_identifiers()
    {
        Environment.SetEnvironmentVariable("ZANBROOK_APP_ID", "org.example.puzzle");
        Environment.SetEnvironmentVariable("ZANBROOK_LEADERBOARD_ID", "CgkI_best");
        // Without the reset, settings already read could still hold the default identifiers.
        GameSettings.ResetForTests();

        ServiceManager.ShowLearderBoard();
        HF_APIController.Share("", "s", "m", ShareType.Image);

        Assert.Equal("market://details?id=org.example.puzzle", ServiceIDs.GetMarketUrl());
        // The score is 0 because this test stores no best.
        Assert.Equal(["CgkI_best", 0], Single("UploadNewScore").args);
        Assert.Equal("org.example.puzzle", Single("HF_NativeShare").args[3]);
    }

    [Fact]
    public void A_blank_environment_variable_keeps_the_default()
    {
        // A variable of spaces only counts as unset; otherwise the application id, and the store
        // link built from it, would be blank.
        Environment.SetEnvironmentVariable("ZANBROOK_APP_ID", "   ");
        GameSettings.ResetForTests();

        Assert.Equal("com.Ardevin.Zanbrook", ServiceIDs.appID);
    }
}

public sealed class RecordingNativePluginTests
{
    [Fact]
    public void Records_in_order_answers_per_method_and_keeps_its_own_copy_of_the_arguments()
    {
        var plugin = new RecordingNativePlugin().Returns("B", 5);
        var args = new object[] { "x", 1 };

        // A method with no answer set returns null, while B gives the 5 configured above.
        Assert.Null(plugin.CallStatic("c.One", "A", args));
        Assert.Equal(5, plugin.CallStatic("c.Two", "B", []));
        // Changes the caller's array after the call. The record must still read "x", or later
        // changes would rewrite what was recorded.
        args[0] = "changed";

        Assert.Equal(["A", "B"], plugin.MethodNames());
        // The expected value borrows the recorded args array, so this compares only the class and
        // method names; the contents are checked on the next line.
        Assert.Equal(new NativeCall("c.One", "A", plugin.Calls[0].args), plugin.Calls[0]);
        Assert.Equal(["x", 1], plugin.Calls[0].args);
        Assert.Equal("c.One.A(\"x\", 1)", plugin.Calls[0].ToString());
    }

    [Fact]
    public void A_failing_method_is_recorded_and_throws_each_time()
    {
        var plugin = new RecordingNativePlugin().Throws("A", () => new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => plugin.CallStatic("c", "A", []));
        Assert.Throws<InvalidOperationException>(() => plugin.CallStatic("c", "A", []));
        // Failed calls are counted too, and the set failure does not wear off after its first use.
        Assert.Equal(2, plugin.CallsTo("A").Count);
    }
}
