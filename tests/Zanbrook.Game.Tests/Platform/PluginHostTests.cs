/*
 * Checks that the platform plug-in gives the same answers under three ways of hosting the game.
 * Wire sets up one host and makes its plug-in current, and the theory then runs the rows of Table
 * in order through NativePlugin.Current, comparing each row's one-line result with the expected
 * text. The rows share one Probe and whatever state earlier rows left in the overlay and the game
 * service. A separate test covers the recording layer that only the headless game puts in front of
 * the plug-in.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Platform;

/// <summary>
/// Every call of the plug-in answered the same way whichever host runs the game: the window's game, a replay in the
/// window and the headless game each wire the plug-in their own way, and each goes through the same table here.
/// </summary>
public sealed class PluginHostTests : IDisposable
{
    readonly string profile = Path.Combine(Path.GetTempPath(), "zb-hosts-" + Guid.NewGuid().ToString("N"));
    Log.LogCapture log;
    /// <summary>
    /// Set only for the headless game, while host is set for the other two; Step picks whichever is
    /// there.
    /// </summary>
    HeadlessGame game;
    HeadlessHost host;

    /// <summary>
    /// Fields may still be null if a test failed early, hence the conditional calls. A profile
    /// folder that was not created is accepted, but another failure to delete it still surfaces.
    /// </summary>
    public void Dispose()
    {
        game?.Dispose();
        log?.Dispose();
        NativePlugin.Current = null;
        AppPaths.ProfileDir = null;
        GameStatics.Reset();
        try { Directory.Delete(profile, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Installs the host's own wiring; answers the plug-in that answers behind whatever the host installed.</summary>
    DesktopPlatformPlugin Wire(string which)
    {
        if (which == "headless")
        {
            game = new HeadlessGame(5);
            // Assigned after the game is constructed, so this test's folder is the one in force
            // when the calls run.
            AppPaths.ProfileDir = profile;
            // The headless game records the calls in front of the answers.
            return (DesktopPlatformPlugin)game.Plugin.Answers;
        }
        GameStatics.Reset();
        host = new HeadlessHost(1f / 30f);
        AppPaths.ProfileDir = profile;
        Prefs.Current = new MemoryPreferenceStore();
        // The replay's scratch folder lies inside the profile, so Dispose removes it with the
        // rest.
        var plugin = which == "window"
            ? DesktopPlatformPlugin.ForWindow(new NativeOverlay(), _ => true)
            : DesktopPlatformPlugin.ForReplay(new NativeOverlay(), Path.Combine(profile, "replay-scratch"), _ => true);
        NativePlugin.Current = plugin;
        return plugin;
    }

    void Step()
    {
        if (game != null) game.Step();
        else host.Step();
    }

    /// <summary>
    /// Nothing here calls OnAllow directly: the answer finds it through the object's name,
    /// PermissionReceiver, and the method's name. Renaming it would leave the list empty.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> heard = new();
        public void OnAllow(string permission) => heard.Add("OnAllow " + permission);
    }

    /// <summary>
    /// Goes straight to the current plug-in by class and method name, without the game's wrapper
    /// methods, so an exception from the plug-in reaches the row as it was thrown.
    /// </summary>
    static object General(string method, params object[] args) => NativePlugin.Current.CallStatic(HF_APIController.GeneralClassName, method, args);
    static object Service(string method, params object[] args) => NativePlugin.Current.CallStatic(HF_APIController.GameServiceClassName, method, args);

    /// <summary>
    /// Gives an answer the same text on any machine: numbers use the invariant culture and null
    /// becomes a word. Booleans come out in lower case here, while those interpolated straight into
    /// a row print as .NET does, so the table holds both "true" and "rated=True".
    /// </summary>
    static string Shown(object answer) => answer switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var o => o.ToString(),
    };

    /// <summary>The call, and what it answered and did, as one line.</summary>
    record Row(string call, Func<Probe, string> act, string answer);

    /// <summary>
    /// All that a row may reach. The table is static and serves all three hosts, so whatever
    /// belongs to one run has to come in through here.
    /// </summary>
    sealed class Probe
    {
        public DesktopPlatformPlugin plugin;
        public NativeOverlay overlay => plugin.overlay;
        public Action step;
        public Receiver receiver;
        public string profile;
        /// <summary>
        /// Title, message and button labels in one string. The rate dialog has no title, so its
        /// text begins with the slash: "/Enjoy?[Cancel|Rate|Later]".
        /// </summary>
        public string Dialog => overlay.dialog == null ? "none"
            : $"{overlay.dialog.title}/{overlay.dialog.message}[{string.Join("|", overlay.dialog.buttons.Select(b => b.label))}]";
        /// <summary>
        /// Writes a real 2 × 2 PNG to share. It goes into the cache folder, apart from the pictures
        /// folder whose files the sharing row counts.
        /// </summary>
        public string Picture()
        {
            var path = Path.Combine(profile, "cache", "shot.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, new Texture(2, 2).EncodeToPNG());
            return path;
        }
    }

    /// <summary>
    /// The order of the rows matters. The cancel row presses button 0 of the dialog that the row
    /// before it opened, and sign-out follows sign-in. A row that is moved or inserted can change
    /// what later rows see.
    /// </summary>
    static readonly Row[] Table =
    {
        new("toast", p => Shown(General("HF_ShowToastMessage", "Hello")) + " toast=" + p.overlay.toast, "null toast=Hello"),
        new("quit hint", p => Shown(General("HF_ShowToastMessage", GameController.QuitHint)) + " toast=" + p.overlay.toast,
            "null toast=Press Escape again to quit."),
        new("rate dialog", p => Shown(General("HF_ShowRateUsDialog", "Enjoy?", "Cancel", "Rate", "Later")) + " dialog=" + p.Dialog,
            "null dialog=/Enjoy?[Cancel|Rate|Later]"),
        new("rate dialog's cancel", p => { p.overlay.Press(0); return $"rated={GameDataManager.IsRated} dialog={p.Dialog}"; }, "rated=True dialog=none"),
        new("alert dialog", p => Shown(General("HF_AlertDialog", "Title", "Message", "OK")) + " dialog=" + p.Dialog, "null dialog=Title/Message[OK]"),
        new("snack bar", p => { General("HF_ShowSnackBar", "Snack", "Undo", 3); return $"snack={p.overlay.snackBar}[{p.overlay.snackBarButton}]"; }, "snack=Snack[Undo]"),
        new("has vibration", _ => Shown(General("HF_HasVibration")), "false"),
        new("vibration", _ => Shown(General("HF_Vibration", 40)), "null"),
        new("permission request", p =>
        {
            string said = Shown(General("HF_RequestPermission", "android.permission.CAMERA"));
            // Joined into a string before the frame runs, because the receiver's list grows
            // afterwards. The empty brackets in the answer show that the permission reply does not
            // come inside the call itself but with the next frame.
            string before = string.Join(",", p.receiver.heard);
            p.step();
            return $"{said} at once=[{before}] a frame later=[{string.Join(",", p.receiver.heard)}]";
        }, "null at once=[] a frame later=[OnAllow android.permission.CAMERA]"),
        new("permission state", _ => Shown(General("HF_PermissionState", "android.permission.CAMERA")), "0"),
        new("has permission", _ => Shown(General("HF_HasPermission", "android.permission.CAMERA")), "true"),
        new("explain permission", _ => Shown(General("HF_PermissionNeedShowDialog", "android.permission.CAMERA")), "false"),
        new("share a picture", p =>
        {
            string said = Shown(General("HF_NativeShare", p.Picture(), "s", "m", GameSettings.ApplicationId, 0));
            // GetFiles throws if the folder is missing, which the test reports as this row's
            // answer. The count of one holds only while no other row saves a picture.
            var saved = Directory.GetFiles(Path.Combine(p.profile, "pictures", "Zanbrook"));
            // The profile path and the time stamp, eight digits, a dash and six digits, differ
            // from run to run, so both are replaced by fixed words before comparing.
            string toast = Regex.Replace(p.overlay.toast.Replace(p.profile, "PROFILE"), @"\d{8}-\d{6}", "TIME");
            return $"{said} saved={saved.Length} toast={toast}";
        }, "null saved=1 toast=Saved to PROFILE/pictures/Zanbrook/Zanbrook-TIME.png"),
        new("share nothing", p => Shown(General("HF_NativeShare", "", "s", "m", GameSettings.ApplicationId, 0)) + " toast=" + p.overlay.toast,
            "null toast=Nothing to save: only pictures can be shared here."),
        new("sign in", p => Shown(Service("Init")) + " signedIn=" + p.plugin.service.SignedIn, "null signedIn=True"),
        new("sign out", p => Shown(Service("SignOut")) + $" signedIn={p.plugin.service.SignedIn} toast={p.overlay.toast}", "null signedIn=False toast=Signed out"),
        new("score and leaderboard", p =>
        {
            // Runs after the sign-out row, so the score of 70 has to be kept and shown without a
            // new Init. The list must hold that score alone, so the board has to start empty.
            string said = Shown(Service("UploadNewScore", GameSettings.TopScoreLeaderboardId, 70)) + " " + Shown(Service("ShowLeaderboard"));
            return $"{said} view={p.overlay.view} scores={string.Join(",", p.overlay.leaderboard.Select(e => e.score))}";
        }, "null null view=Leaderboard scores=70"),
        new("achievements", p =>
        {
            string said = Shown(Service("UnlockAchievement", "first_cross")) + " " + Shown(Service("ShowAchievements"));
            return $"{said} view={p.overlay.view} unlocked={string.Join(",", p.overlay.achievements.Keys)}";
        }, "null null view=Achievements unlocked=first_cross"),
        new("notification", p =>
        {
            // The delay is in milliseconds, so this is due in an hour and stays pending while the
            // row looks at it.
            HF_LocalNotificationController.SendNotification(7, 3_600_000L, "Later", "m", new Color32(255, 0, 0, 255),
                actions: new HF_LocalNotificationController.Action("go", "Go"));
            var pending = p.plugin.notifications.Pending;
            // Put into text before the cancel, and Pending is read afresh afterwards, so the line
            // shows both states.
            string seen = $"pending={pending.Count} title={pending[0].title} actions={pending[0].actions.Length} objects={p.plugin.notifications.LiveObjects}";
            HF_LocalNotificationController.CancelNotification(7);
            return seen + " after cancel=" + p.plugin.notifications.Pending.Count;
        }, "pending=1 title=Later actions=1 objects=0 after cancel=0"),
        new("a method there is none of", _ =>
        {
            // Caught here so that the row can name the exception's type. One wrapped in another
            // exception would give a different name and fail.
            var e = Record.Exception(() => General("HF_NoSuchThing"));
            return e?.GetType().Name ?? "no error";
        }, nameof(MissingMethodException)),
    };

    /// <summary>
    /// These names are matched in Wire, where anything other than "headless" and "window" is taken
    /// as a replay. A new host therefore needs a branch there as well as a name here.
    /// </summary>
    public static TheoryData<string> Hosts => new() { "window", "replay", "headless" };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void Every_call_answers_as_the_table_says(string which)
    {
        // Wiring comes first: the receiver has to be created in the engine it sets up, and
        // messages logged during the wiring stay out of the error count below.
        var plugin = Wire(which);
        log = Log.Capture();
        var probe = new Probe
        {
            plugin = plugin, step = Step, profile = profile,
            receiver = new GameObject(DesktopPlatformPlugin.PermissionReceiver).AddComponent<Receiver>(),
        };
        // Mismatches are collected rather than asserted one by one, and an exception counts as the
        // row's answer, so one run lists all the rows that differ.
        var wrong = new List<string>();
        foreach (var row in Table)
        {
            string got;
            try { got = row.act(probe); }
            catch (Exception e) { got = "threw " + e.GetType().Name + ": " + e.Message; }
            if (got != row.answer) wrong.Add($"{row.call}: expected \"{row.answer}\", got \"{got}\"");
        }
        Assert.True(wrong.Count == 0, which + " answers otherwise:\n" + string.Join("\n", wrong));
        // A row may give the right answer and still log an error, which fails the test here.
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void The_headless_game_records_each_call_before_it_is_answered()
    {
        Wire("headless");
        // A scripted answer wins over the plug-in's own: the table expects true for this call, and
        // false comes back here.
        game.Plugin.Returns("HF_HasPermission", false);
        Assert.False(HF_APIController.CheckPermission(AndroidPermission.CAMERA));
        Assert.False(HF_APIController.HasVibrator());
        HF_APIController.ShowToastMessage("Hi");
        // The exact list shows two things: the scripted call is still recorded, and HasVibrator
        // gives its false without a recorded call.
        Assert.Equal(new[] { "HF_HasPermission", "HF_ShowToastMessage" }, game.Plugin.MethodNames());
        // The toast has reached the overlay, so a call without a scripted answer is passed on to
        // the plug-in behind the recorder.
        Assert.Equal("Hi", ((DesktopPlatformPlugin)game.Plugin.Answers).overlay.toast);
    }
}
