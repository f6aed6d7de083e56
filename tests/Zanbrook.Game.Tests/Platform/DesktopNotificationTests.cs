/*
 * Drives the desktop notification path end to end: a test sends through the game's notification
 * controller, the installed plug-in puts due messages on a private session bus, and a fake service
 * there keeps what arrived. Install has to come first in a test, since it starts the service and
 * makes the plug-in current. After that RunUntil turns frames until both sides have caught up,
 * because the bus answers on other threads. Where no service can be reached, the overlay's toast
 * is the result that is checked.
 */
using System.Diagnostics;
using Zanbrook.Engine;
using N = Zanbrook.Game.Services.HF_LocalNotificationController;

namespace Zanbrook.Game.Tests.Platform;

// Its game clock runs while it waits on a real bus in wall-clock time: beside other tests a slow answer lets
// the clock run past a repeat, so it runs alone.
[Collection(ProcessWide.Name)]
public sealed class DesktopNotificationTests : PlatformTest
{
    static readonly Color32 Red = new(255, 68, 68, 255);
    readonly SessionBus bus = new();
    FakeNotificationService service;
    readonly NativeOverlay overlay = new();
    DesktopPlatformPlugin desktop;
    readonly List<string> heard = new();

    sealed class Receiver : Component
    {
        /// <summary>
        /// Assigned by the test after AddComponent. The first test leaves it null, which works
        /// because no action is pressed there.
        /// </summary>
        public List<string> heard;
        /// <summary>
        /// The thread id is recorded next to the key, so the test can tell a call made from the
        /// frame loop from one made on a bus thread.
        /// </summary>
        public void OnAction(string key) => heard.Add($"{key} {Environment.CurrentManagedThreadId}");
    }

    /// <summary>
    /// The address redirects only the plug-in's own connection; a fake service still starts on the
    /// private bus. With no address given, both meet on that bus.
    /// </summary>
    void Install(bool withService = true, string address = null)
    {
        // Started on the thread pool because this thread blocks on the result: a continuation that
        // had to come back to this thread's synchronization context would wait for ever.
        if (withService) service = Task.Run(() => FakeNotificationService.StartAsync(bus.Address)).GetAwaiter().GetResult();
        address ??= bus.Address;
        desktop = new DesktopPlatformPlugin(overlay, new LocalGameService(Path.Combine(profile, "data")), _ => true,
            new DesktopNotifications(() => DbusNotificationSink.ConnectAsync(address), overlay.ShowToast));
        NativePlugin.Current = desktop;
    }

    /// <summary>
    /// The service goes before the bus it is connected to, and the base class then clears the
    /// current plug-in and deletes the profile folder. The service is null in tests that install
    /// without one.
    /// </summary>
    public override void Dispose()
    {
        service?.Dispose();
        bus.Dispose();
        base.Dispose();
    }


    /// <summary>
    /// Waits, without advancing the game's clock, until a notification due now has reached the service: the game's
    /// messages go out in order on one connection, so whatever it had sent before has arrived by then.
    /// </summary>
    void Settle()
    {
        // Counting the earlier probes gives each call an id of its own and a number to exceed: the
        // first sends id 900 and waits for one probe, the second sends 901 and waits for two.
        int probes = service.Notifications.Count(x => x.summary == "probe");
        N.SendNotification(900 + probes, 0L, "probe", "m", Red);
        Assert.True(RunUntil(() => service.Notifications.Count(x => x.summary == "probe") > probes, clockStands: true), "the probe never arrived");
    }

    /// <summary>
    /// A lazy query: each enumeration reads the service's list again, so it can be polled inside
    /// RunUntil. Settle's probes are left out.
    /// </summary>
    IEnumerable<string> Summaries => service.Notifications.Select(x => x.summary).Where(s => s != "probe");

    [Fact]
    public void A_due_notification_reaches_the_service_with_its_texts_actions_and_hints_and_not_before()
    {
        Install();
        var handler = new GameObject("HollowfenAPITest").AddComponent<Receiver>();
        N.SendNotification(1, 5000L, "Title", "Long message text with actions", Red, soundName: "boing",
            actions: new[] { new N.Action("background", "In Background") { Foreground = false }, new N.Action("foreground", "In Foreground", handler) });
        // The notification is due at 5 s, so 4.8 s stops just short of it. Settle then runs frames
        // of no time, which leaves the remaining 0.2 s for the RunUntil below to cross in about
        // six frames.
        host.StepSeconds(4.8f);
        Settle();
        Assert.Empty(Summaries);
        Assert.True(RunUntil(() => Summaries.Any()));
        var n = Assert.Single(service.Notifications, x => x.summary != "probe");
        Assert.Equal(("Zanbrook", 0u, "Title", "Long message text with actions", -1), (n.app, n.replaces, n.summary, n.body, n.timeout));
        // The actions travel as one flat list of key and label in turn, so two actions make four
        // strings.
        Assert.Equal(new[] { "background", "In Background", "foreground", "In Foreground" }, n.actions);
        // No channel is named, and the urgency comes out as 1, between the 0 and 2 that the
        // channel test gets for Low and High.
        Assert.Equal((byte)1, n.hints["urgency"].GetByte());
        Assert.Equal("boing", n.hints["sound-name"].GetString());
        Assert.Empty(desktop.notifications.Pending);
        Assert.Equal(0, desktop.notifications.LiveObjects);
    }

    [Fact]
    public void A_repeating_notification_fires_every_interval_until_cancelled_and_a_cancel_before_due_drops_it()
    {
        Install();
        // First due at 1 s and then every 2 s, so at 3 s and 5 s. The steps below stop at about
        // 1.5, 3.5 and 5.5 s, half a second past each, and each RunUntil adds at least one frame
        // of 1/30 s on top.
        N.SendRepeatingNotification(1, 1000L, 2000L, "Again", "m", Red, sound: false);
        N.SendNotification(2, 3000L, "Never", "m", Red);
        host.StepSeconds(1.5f);
        // Cancelled at 1.5 s, half way to its due time of 3 s.
        N.CancelNotification(2);
        Assert.True(RunUntil(() => !service.Notifications.IsEmpty));
        host.StepSeconds(2f);
        Assert.True(RunUntil(() => service.Notifications.Count >= 2));
        host.StepSeconds(2f);
        Assert.True(RunUntil(() => service.Notifications.Count >= 3));
        N.CancelNotification(1);
        // Six seconds would hold three more repeats if the cancel had not worked. Settle then
        // makes sure that a late one would have arrived before the list is compared.
        host.StepSeconds(6f);
        Settle();
        Assert.Equal(new[] { "Again", "Again", "Again" }, Summaries);
        Assert.True(service.Notifications.Where(x => x.summary != "probe").All(x => x.hints.ContainsKey("suppress-sound") && !x.hints.ContainsKey("sound-name")));
    }

    [Fact]
    public void Clear_closes_what_is_on_display()
    {
        Install();
        N.SendNotification(1, 0L, "a", "m", Red);
        N.SendNotification(2, 0L, "b", "m", Red);
        // Both ends are awaited: the service may have listed a notification before the plug-in
        // counts it as shown, and the clear is meant to act on shown ones.
        Assert.True(RunUntil(() => service.Notifications.Count == 2 && desktop.notifications.ShownCount == 2));
        N.ClearNotifications();
        Assert.True(RunUntil(() => service.Closed.Count == 2));
        // Both id lists are sorted, so the order in which the two are closed does not matter.
        Assert.Equal(service.Notifications.Select(x => x.id).Order(), service.Closed.Order());
        Assert.Equal(0, desktop.notifications.ShownCount);
    }

    [Fact]
    public void A_pressed_action_calls_OnAction_on_its_scene_object_on_the_main_thread()
    {
        Install();
        var handler = new GameObject("Receiver").AddComponent<Receiver>();
        handler.heard = heard;
        // The second action names a scene object that does not exist, so pressing it leads to a
        // logged warning, which the test uses as a sign that the signal has been handled.
        N.SendNotification(1, 0L, "t", "m", Red, actions: new[] { new N.Action("open", "Open", handler), new N.Action("gone", "Gone") { SceneObject = "Nobody", HandlerMethod = "OnAction" } });
        Assert.True(RunUntil(() => desktop.notifications.ShownCount == 1));
        // The press is made with the id the service holds, not with the 1 passed to
        // SendNotification.
        var id = service.Notifications.Single().id;
        service.PressAction(id, "open");
        Assert.True(RunUntil(() => heard.Count == 1), string.Join("\n", log.Entries));
        // The test's own thread runs the frames, so its id is the main thread's.
        Assert.Equal($"open {Environment.CurrentManagedThreadId}", heard[0]);
        service.PressAction(id, "gone");
        Assert.True(RunUntil(() => log.Contains(LogLevel.Warning, "no scene object named 'Nobody'")));
        service.PressAction(id + 100, "open");   // not one of ours
        // The service's signals arrive in order: once a second press of "gone" has been heard, so was the stranger's.
        service.PressAction(id, "gone");
        Assert.True(RunUntil(() => log.Entries.Count(e => e.Message.Contains("no scene object named 'Nobody'")) >= 2), string.Join("\n", log.Entries));
        Assert.Single(heard);
    }

    [Fact]
    public void A_channel_keeps_its_importance_as_the_urgency_and_lends_its_sound()
    {
        Install();
        // High has to arrive as urgency 2 and Low as 0. Neither notification names a sound, so
        // "bell" can only come from the channel.
        N.CreateChannel("alerts", "Alerts", "Loud ones", Red, soundName: "bell", importance: N.Importance.High);
        N.CreateChannel("quiet", "Quiet", "Soft ones", Red, importance: N.Importance.Low);
        N.SendNotification(1, 0L, "a", "m", Red, channel: "alerts");
        N.SendNotification(2, 0L, "b", "m", Red, channel: "quiet");
        Assert.True(RunUntil(() => service.Notifications.Count == 2));
        var byTitle = service.Notifications.ToDictionary(x => x.summary);
        Assert.Equal((byte)2, byTitle["a"].hints["urgency"].GetByte());
        Assert.Equal("bell", byTitle["a"].hints["sound-name"].GetString());
        Assert.Equal((byte)0, byTitle["b"].hints["urgency"].GetByte());
        Assert.True(desktop.notifications.Channels["alerts"].enableLights);
    }

    [Theory]
    [InlineData(false, null)]              // a bus without a notification service
    [InlineData(true, "unix:path=/nonexistent/bus")]  // no bus at all
    public void Without_a_service_a_notification_shows_as_a_toast_and_one_warning_is_logged(bool service, string address)
    {
        Install(withService: false, address: address);
        _ = service;
        N.SendNotification(1, 0L, "Title", "Long message text", Red);
        // The toast takes over only once the connection attempt has failed, so frames have to run
        // before it appears. Its text is the title and the message joined by a colon.
        Assert.True(RunUntil(() => overlay.toast != null));
        Assert.Equal("Title: Long message text", overlay.toast);
        N.SendNotification(2, 0L, "Second", "m", Red);
        Assert.True(RunUntil(() => overlay.toast == "Second: m"));
        // Two notifications have fallen back by now, so a single entry shows that the warning is
        // not repeated for each.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("No desktop notification service"));
        Assert.Equal(0, log.ErrorCount);
    }
}
