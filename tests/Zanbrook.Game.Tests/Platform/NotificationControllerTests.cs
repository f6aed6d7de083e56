/*
 * Pins the native calls that N makes: class, method, argument order and values. PlatformTest's
 * recording plug-in stays current, so nothing is displayed; a test calls N and then reads what was
 * recorded. Positions matter because the arguments go over as a plain array, where a swapped pair
 * would otherwise go unnoticed.
 */
using Zanbrook.Engine;
using N = Zanbrook.Game.Services.HF_LocalNotificationController;

namespace Zanbrook.Game.Tests.Platform;

public sealed class NotificationControllerTests : PlatformTest
{
    const string Manager = "com.Hollowfen.AndroidNative.OrvixNotificationManager";
    static readonly Color32 Red = new(255, 68, 68, 255);

    sealed class Handler : Component { }

    /// <summary>
    /// Fetches the call and also fails unless it was made exactly once, so a test that sends twice
    /// must clear the calls in between.
    /// </summary>
    NativeCall Sent(string method) => Assert.Single(plugin.CallsTo(method));

    [Fact]
    public void A_one_time_send_passes_fifteen_arguments_in_order_with_the_message_twice()
    {
        Assert.Equal(9, N.SendNotification(9, 5000L, "Title", "Body", Red, sound: true, vibrate: false, lights: true, bigIcon: "big", soundName: "boing", channel: "news"));
        var c = Sent("SetNotification");
        Assert.Equal(Manager, c.className);
        // The switches travel as 1 or 0: sound 1, vibration 0, lights 1. The colour is red × 65536
        // + green × 256 + blue, here 16729156 or 0xFF4444. The final null stands for no actions.
        Assert.Equal(new object[] { 9, 5000L, "Title", "Body", "Body", 1, "boing", 0, 1, "big", "app_icon", 255 * 65536 + 68 * 256 + 68, "com.Ardevin.Zanbrook", "news", null }, c.args);
    }

    [Fact]
    public void A_repeating_send_passes_sixteen_arguments_with_the_interval_sixth()
    {
        N.SendRepeatingNotification(1, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(60), "T", "M", Red);
        var c = Sent("SetRepeatingNotification");
        // Arguments left out of the send show their defaults here: switches on, no sound name, an
        // empty big icon and the channel "default". The interval sits at index 5 and pushes the
        // later arguments one place on.
        Assert.Equal(new object[] { 1, 5000L, "T", "M", "M", 60000L, 1, null, 1, 1, "", "app_icon", 0xFF4444, "com.Ardevin.Zanbrook", "default", null }, c.args);
    }

    /// <summary>
    /// Fractions are cut towards zero before the conversion to milliseconds: 1.9 s gives 1000, not
    /// 2000, and -1.5 s gives -1000, where rounding down would give -2000.
    /// </summary>
    public static TheoryData<double, long> Spans => new() { { 1.9, 1000 }, { 0.999, 0 }, { 5, 5000 }, { 60.5, 60000 }, { -1.5, -1000 } };

    [Theory]
    [MemberData(nameof(Spans))]
    public void A_span_passes_its_whole_seconds_in_milliseconds(double seconds, long ms)
    {
        N.SendNotification(3, TimeSpan.FromSeconds(seconds), "t", "m", Red);
        N.SendRepeatingNotification(3, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(seconds), "t", "m", Red);
        Assert.Equal(ms, Sent("SetNotification").args[1]);
        // Index 1 is the first delay and index 5 the interval; both go through the same cut.
        Assert.Equal((ms, ms), ((long)Sent("SetRepeatingNotification").args[1], (long)Sent("SetRepeatingNotification").args[5]));
    }

    [Fact]
    public void The_millisecond_form_passes_its_value_unchanged_and_sends_without_an_id_draw_a_fresh_one()
    {
        N.SendNotification(2, 1234L, "t", "m", Red);
        Assert.Equal(1234L, Sent("SetNotification").args[1]);
        // Without this, Sent would find two SetNotification calls below and fail.
        plugin.ClearCalls();
        int id = N.SendNotification(TimeSpan.FromSeconds(2), "t", "m", Red);
        Assert.InRange(id, 0, int.MaxValue - 1);
        // The returned id must be the one passed on, or the caller could not cancel the
        // notification later.
        Assert.Equal(id, Sent("SetNotification").args[0]);
        int rid = N.SendRepeatingNotification(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(3), "t", "m", Red);
        Assert.Equal(rid, Sent("SetRepeatingNotification").args[0]);
    }

    /// <summary>
    /// The first two rows differ only in alpha and give the same number. The last row gives each
    /// channel its own value, 1 × 65536 + 2 × 256 + 3 = 0x010203, so swapped channels would show.
    /// </summary>
    [Theory]
    [InlineData(255, 68, 68, 255, 0xFF4444)]
    [InlineData(255, 68, 68, 0, 0xFF4444)]
    [InlineData(0, 0, 0, 255, 0)]
    [InlineData(1, 2, 3, 4, 0x010203)]
    public void A_colour_passes_as_rgb_without_alpha(byte r, byte g, byte b, byte a, int expected) => Assert.Equal(expected, N.ToInt(new Color32(r, g, b, a)));

    [Fact]
    public void Actions_go_as_a_native_list_each_action_set_in_order_and_released()
    {
        var handler = new GameObject("HollowfenAPITest").AddComponent<Handler>();
        // Only the name of the handler's scene object is passed on, together with the default
        // method name OnAction. Handler declares no such method, and sending does not need one.
        var withHandler = new N.Action("foreground", "In Foreground", handler);
        var plain = new N.Action("background", "In Background") { Foreground = false, Icon = "ic" };
        N.SendNotification(1, 10L, "t", "m", Red, actions: new[] { plain, withHandler });

        var names = plugin.Calls.Select(c => $"{c.className.Split('.').Last()}.{c.methodName}").ToArray();
        // An action's handle is released right after it is added, but the list must stay alive
        // until SetNotification has received it.
        Assert.Equal(new[]
        {
            "ArrayList.<new>",
            "NotificationAction.<new>", "NotificationAction.setIdentifier", "NotificationAction.setTitle", "NotificationAction.setIcon",
            "NotificationAction.setForeground", "NotificationAction.setSceneObject", "NotificationAction.setHandlerMethod", "ArrayList.add", "NotificationAction.<release>",
            "NotificationAction.<new>", "NotificationAction.setIdentifier", "NotificationAction.setTitle", "NotificationAction.setIcon",
            "NotificationAction.setForeground", "NotificationAction.setSceneObject", "NotificationAction.setHandlerMethod", "ArrayList.add", "NotificationAction.<release>",
            "OrvixNotificationManager.SetNotification", "ArrayList.<release>",
        }, names);
        // The lower-case "set" picks out the action setters and leaves SetNotification aside.
        var sets = plugin.Calls.Where(c => c.methodName.StartsWith("set")).Select(c => c.args[0]).ToArray();
        // Six values per action: identifier, title, icon, foreground, scene object and handler
        // method. The action without a handler sends null for the last two.
        Assert.Equal(new object[] { "background", "In Background", "ic", false, null, null, "foreground", "In Foreground", null, true, "HollowfenAPITest", "OnAction" }, sets);
        Assert.IsType<NativeObject>(Sent("SetNotification").args[14]);
        Assert.Equal(0, plugin.LiveObjects);
    }

    [Fact]
    public void An_empty_action_list_passes_none_and_makes_no_objects()
    {
        N.SendNotification(1, 10L, "t", "m", Red, actions: Array.Empty<N.Action>());
        Assert.Null(Sent("SetNotification").args[14]);
        // A single recorded call proves that no ArrayList was created for the empty array.
        Assert.Single(plugin.Calls);
    }

    [Fact]
    public void A_failing_action_call_releases_every_handle_and_reaches_the_caller()
    {
        // setTitle fails when the list and the first action already exist, so two handles are open
        // and must be released on the way out.
        plugin.Throws("setTitle", () => new InvalidOperationException("no such method"));
        var e = Assert.Throws<InvalidOperationException>(() => N.SendNotification(1, 10L, "t", "m", Red, actions: new[] { new N.Action("a", "A") }));
        Assert.Equal("no such method", e.Message);
        Assert.Equal(0, plugin.LiveObjects);
        Assert.Empty(plugin.CallsTo("SetNotification"));
    }

    [Fact]
    public void Cancel_clear_and_channels_call_their_methods()
    {
        N.CancelNotification(1);
        N.ClearNotifications();
        N.CreateChannel("news", "News", "What is new", Red);
        N.CreateChannel("loud", "Loud", "d", new Color32(0, 0, 255, 9), false, "bell", N.Importance.Max, false, new long[] { 0, 100 });
        Assert.Equal(new object[] { 1 }, Sent("CancelPendingNotification").args);
        Assert.Empty(Sent("ClearShowingNotifications").args);
        var channels = plugin.CallsTo("CreateChannel");
        // The short form shows the defaults: importance 3, no sound name, both switches on and no
        // vibration pattern.
        Assert.Equal(new object[] { "news", "News", "What is new", 3, null, 1, 0xFF4444, 1, null, "com.Ardevin.Zanbrook" }, channels[0].args);
        // Importance.Max travels as 5, both false switches as 0, and the colour (0, 0, 255, 9) as
        // 255 because alpha is dropped.
        Assert.Equal(new object[] { "loud", "Loud", "d", 5, "bell", 0, 255, 0, new long[] { 0, 100 }, "com.Ardevin.Zanbrook" }, channels[1].args);
    }
}
