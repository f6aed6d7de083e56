/*
 * Turns notification requests into static calls on the plug-in's notification class. Overloads
 * without an id draw one, overloads with a TimeSpan convert it to milliseconds, and both kinds end
 * in the overload that takes an id and raw milliseconds. That one builds the native action list,
 * makes the call, releases the list and returns the id. The id is what CancelNotification needs
 * later, so a caller who may cancel has to keep it: nothing is remembered here between calls.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>
/// Schedules, repeats, cancels and clears local notifications through the plug-in's notification class.
/// Nothing is checked or caught here: a failing call reaches the caller.
/// </summary>
public static class HF_LocalNotificationController
{
    public static readonly string fullClassName = "com.Hollowfen.AndroidNative.OrvixNotificationManager";
    public static readonly string actionClassName = "com.Hollowfen.AndroidNative.NotificationAction";
    public static readonly string smallIcon = "app_icon";
    public const string ListClassName = "java.util.ArrayList";
    public const string HandlerMethodName = "OnAction";

    /// <summary>
    /// Read anew on each call, so a host that changes GameSettings.ApplicationId affects the
    /// notifications and channels sent afterwards.
    /// </summary>
    public static string bundleIdentifier => GameSettings.ApplicationId;

    /// <summary>
    /// CreateChannel sends the number, not the name, so these values are part of the agreement with
    /// the plug-in: Default goes out as 3.
    /// </summary>
    public enum Importance { None = 0, Min = 1, Low = 2, Default = 3, High = 4, Max = 5 }

    /// <summary>One button of a notification; with a handler, pressing it calls "OnAction" on the handler's scene object.</summary>
    public sealed class Action
    {
        public string Identifier;
        public string Title;
        public string Icon;
        public bool Foreground = true;
        public string SceneObject;
        public string HandlerMethod;

        /// <summary>
        /// The scene object's name is read once, here; renaming the object afterwards does not
        /// change the action. Without a handler both SceneObject and HandlerMethod stay null and
        /// are passed on as null.
        /// </summary>
        public Action(string identifier, string title, Component handler = null)
        {
            Identifier = identifier;
            Title = title;
            if (handler != null)
            {
                SceneObject = handler.gameObject.name;
                HandlerMethod = HandlerMethodName;
            }
        }
    }

    /// <summary>0x00RRGGBB: the alpha is dropped.</summary>
    public static int ToInt(Color32 color) => color.r * 65536 + color.g * 256 + color.b;

    static NativeClass Plugin() => new(fullClassName);

    /// <summary>
    /// Seeds a new generator from the low 32 bits of the clock; unchecked lets the cast wrap to a
    /// negative seed instead of throwing. The result runs from 0 to int.MaxValue - 1. A caller who
    /// wants to reuse a known id passes its own.
    /// </summary>
    static int FreshId() => new System.Random(unchecked((int)DateTime.Now.Ticks)).Next(0, int.MaxValue);

    /// <summary>Whole seconds of the span, fraction dropped, in milliseconds.</summary>
    public static long ToMilliseconds(TimeSpan span) => (long)span.TotalSeconds * 1000L;

    /// <summary>
    /// The send and channel calls take their switches as 1 or 0, unlike setForeground in
    /// ActionList, which is given the bool itself.
    /// </summary>
    static int Flag(bool b) => b ? 1 : 0;

    // One-time ----------------------------------------------------------------

    public static int SendNotification(TimeSpan delay, string title, string message, Color32 bgColor, bool sound = true, bool vibrate = true,
        bool lights = true, string bigIcon = "", string soundName = null, string channel = "default", params Action[] actions) =>
        SendNotification(FreshId(), ToMilliseconds(delay), title, message, bgColor, sound, vibrate, lights, bigIcon, soundName, channel, actions);

    /// <summary>
    /// The delay loses its fraction of a second on the way: 1.9 s is sent as 1000 ms, and 0.5 s as
    /// 0.
    /// </summary>
    public static int SendNotification(int id, TimeSpan delay, string title, string message, Color32 bgColor, bool sound = true, bool vibrate = true,
        bool lights = true, string bigIcon = "", string soundName = null, string channel = "default", params Action[] actions) =>
        SendNotification(id, ToMilliseconds(delay), title, message, bgColor, sound, vibrate, lights, bigIcon, soundName, channel, actions);

    public static int SendNotification(int id, long delayMs, string title, string message, Color32 bgColor, bool sound = true, bool vibrate = true,
        bool lights = true, string bigIcon = "", string soundName = null, string channel = "default", params Action[] actions)
    {
        // Built outside the try because ActionList releases its own list when it fails; from here
        // on the list belongs to this method.
        var list = ActionList(actions);
        try
        {
            // Arguments are matched by position, so their order and types must stay as the plug-in
            // expects. The message deliberately fills two neighbouring places.
            Plugin().CallStatic("SetNotification", id, delayMs, title, message, message, Flag(sound), soundName, Flag(vibrate), Flag(lights),
                bigIcon, smallIcon, ToInt(bgColor), bundleIdentifier, channel, list);
        }
        finally { list?.Dispose(); }
        return id;
    }

    // Repeating ---------------------------------------------------------------

    public static int SendRepeatingNotification(TimeSpan delay, TimeSpan timeout, string title, string message, Color32 bgColor, bool sound = true,
        bool vibrate = true, bool lights = true, string bigIcon = "", string soundName = null, string channel = "default", params Action[] actions) =>
        SendRepeatingNotification(FreshId(), ToMilliseconds(delay), ToMilliseconds(timeout), title, message, bgColor, sound, vibrate, lights, bigIcon, soundName, channel, actions);

    /// <summary>
    /// Delay and interval are cut to whole seconds separately: an interval of 90.7 s becomes 90000
    /// ms, and one below a second becomes 0.
    /// </summary>
    public static int SendRepeatingNotification(int id, TimeSpan delay, TimeSpan timeout, string title, string message, Color32 bgColor, bool sound = true,
        bool vibrate = true, bool lights = true, string bigIcon = "", string soundName = null, string channel = "default", params Action[] actions) =>
        SendRepeatingNotification(id, ToMilliseconds(delay), ToMilliseconds(timeout), title, message, bgColor, sound, vibrate, lights, bigIcon, soundName, channel, actions);

    /// <summary><paramref name="timeoutMs"/> is the interval between repeats.</summary>
    public static int SendRepeatingNotification(int id, long delayMs, long timeoutMs, string title, string message, Color32 bgColor, bool sound = true,
        bool vibrate = true, bool lights = true, string bigIcon = "", string soundName = null, string channel = "default", params Action[] actions)
    {
        var list = ActionList(actions);
        try
        {
            // Same order as the one-time call, except that the interval sits between the second
            // message and the sound flag.
            Plugin().CallStatic("SetRepeatingNotification", id, delayMs, title, message, message, timeoutMs, Flag(sound), soundName, Flag(vibrate),
                Flag(lights), bigIcon, smallIcon, ToInt(bgColor), bundleIdentifier, channel, list);
        }
        finally { list?.Dispose(); }
        return id;
    }

    // The rest ----------------------------------------------------------------

    public static void CancelNotification(int id) => Plugin().CallStatic("CancelPendingNotification", id);

    public static void ClearNotifications() => Plugin().CallStatic("ClearShowingNotifications");

    /// <summary>
    /// The plug-in's order differs from this signature: importance and sound name come before the
    /// lights flag, and the light colour follows that flag. Keep the two orders apart when adding a
    /// parameter.
    /// </summary>
    public static void CreateChannel(string identifier, string name, string description, Color32 lightColor, bool enableLights = true,
        string soundName = null, Importance importance = Importance.Default, bool vibrate = true, long[] vibrationPattern = null) =>
        Plugin().CallStatic("CreateChannel", identifier, name, description, (int)importance, soundName, Flag(enableLights), ToInt(lightColor),
            Flag(vibrate), vibrationPattern, bundleIdentifier);

    /// <summary>
    /// The actions as a native list, or null for none. Each action's handle is released once the list holds it,
    /// and also when a call fails; the list's own handle is released by the caller after the send.
    /// </summary>
    static NativeObject ActionList(Action[] actions)
    {
        // A call without actions arrives as an empty array, or as null if passed so; both give
        // null, which the callers' "list?.Dispose()" accepts.
        if (actions == null || actions.Length == 0) return null;
        var list = new NativeObject(ListClassName);
        try
        {
            foreach (var a in actions)
            {
                using var native = new NativeObject(actionClassName);
                native.Call("setIdentifier", a.Identifier);
                native.Call("setTitle", a.Title);
                native.Call("setIcon", a.Icon);
                native.Call("setForeground", a.Foreground);
                native.Call("setSceneObject", a.SceneObject);
                native.Call("setHandlerMethod", a.HandlerMethod);
                list.Call("add", native);
            }
        }
        catch
        {
            // The caller never receives the list when building it fails, so this is the last place
            // that can release it. The bare throw keeps the stack trace.
            list.Dispose();
            throw;
        }
        return list;
    }
}
