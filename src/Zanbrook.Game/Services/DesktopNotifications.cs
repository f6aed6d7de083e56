/*
 * Calls arrive by method name: the schedule calls fill a pending list, and a component added to
 * the dispatcher's object checks it against the clock each frame. A due entry is prepared on the
 * main thread and delivered on a pool thread, and a failed delivery comes back to the main thread
 * as a toast. A pressed action travels the other way, from the service's thread to the main
 * thread, where the handler is found by reflection. Actions are built beforehand as objects behind
 * integer handles, which must still be live when the schedule call reads them. The table of shown
 * notifications is touched from several threads and is locked.
 */
using System.Globalization;
using System.Reactive.Concurrency;
using System.Reflection;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>Where due notifications are shown: the desktop's notification service, reached from any thread.</summary>
public interface INotificationSink
{
    /// <summary>Shows one notification; answers the service's id for it.</summary>
    Task<uint> Notify(string appName, string summary, string body, string[] actions, byte urgency, string soundName, bool silent);
    Task Close(uint id);
    /// <summary>The user pressed an action: the service's id and the action's key. Raised on any thread.</summary>
    event Action<uint, string> ActionInvoked;
}

/// <summary>
/// The plug-in's notification class on a desktop. The running game keeps the pending notifications and fires
/// them on the engine's real-time clock; a due one goes to the desktop's notification service, or, where
/// there is none, shows in the window as a toast. Pending notifications end with the process.
/// </summary>
public sealed class DesktopNotifications
{
    public const string AppName = "Zanbrook";

    public sealed class ActionData
    {
        /// <summary>
        /// Identifier goes to the service as the action's key and is matched again on a press;
        /// SceneObject and HandlerMethod must both be set for the press to reach anything.
        /// </summary>
        public string Identifier, Title, Icon, SceneObject, HandlerMethod;
        public bool Foreground = true;
    }

    public sealed record Channel(string identifier, string name, string description, int importance, string soundName,
        bool enableLights, int lightColor, bool vibrate, long[] vibrationPattern);

    /// <summary>
    /// The same instance moves from the pending list to the shown table; a repeating one can be in
    /// both at once.
    /// </summary>
    public sealed class Scheduled
    {
        public int id;
        /// <summary>
        /// In seconds on the engine's real-time clock, while repeatMs is in milliseconds; a
        /// repeatMs of zero or less means it fires once.
        /// </summary>
        public double due;
        public long repeatMs;
        public string title, message, soundName, bigIcon, channel;
        public bool sound, vibrate, lights;
        public int color;
        public ActionData[] actions;
    }

    readonly Func<Task<INotificationSink>> _connect;
    readonly Action<string> _toast;
    /// <summary>
    /// The single connection attempt, started by the first notification that fires. A failed task
    /// is kept too, so later notifications go to the toast without a new attempt.
    /// </summary>
    Task<INotificationSink> _sink;
    bool _warned;
    readonly List<Scheduled> _pending = new();
    readonly Dictionary<string, Channel> _channels = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the service's id, not the game's. Pool threads add to it while the main thread
    /// reads and clears it, so take the lock on it for any access.
    /// </summary>
    readonly Dictionary<uint, Scheduled> _shown = new();
    readonly Dictionary<int, object> _objects = new();
    /// <summary>
    /// Counts up from 1, and a released number is not handed out again.
    /// </summary>
    int _nextHandle = 1;
    Pump _pump;

    /// <param name="connect">Reaches the notification service; a failed task means there is none.</param>
    /// <param name="toast">Shows a line in the window, on the main thread.</param>
    public DesktopNotifications(Func<Task<INotificationSink>> connect, Action<string> toast)
    {
        _connect = connect;
        _toast = toast ?? (_ => { });
    }

    public IReadOnlyList<Scheduled> Pending => _pending;
    public IReadOnlyDictionary<string, Channel> Channels => _channels;
    /// <summary>Notifications the service shows now, by its id.</summary>
    public int ShownCount { get { lock (_shown) return _shown.Count; } }
    public int LiveObjects => _objects.Count;

    // The plug-in's surface ----------------------------------------------------

    public object CallStatic(string methodName, object[] a)
    {
        switch (methodName)
        {
            case "SetNotification":
                Schedule(new Scheduled
                {
                    id = Int(a, 0), due = Now + Long(a, 1) / 1000.0, title = Str(a, 2), message = Str(a, 3),
                    sound = Int(a, 5) != 0, soundName = a[6] as string, vibrate = Int(a, 7) != 0, lights = Int(a, 8) != 0,
                    bigIcon = Str(a, 9), color = Int(a, 11), channel = a[13] as string, actions = Actions(a[14]),
                });
                return null;
            case "SetRepeatingNotification":
                Schedule(new Scheduled
                {
                    id = Int(a, 0), due = Now + Long(a, 1) / 1000.0, title = Str(a, 2), message = Str(a, 3), repeatMs = Long(a, 5),
                    sound = Int(a, 6) != 0, soundName = a[7] as string, vibrate = Int(a, 8) != 0, lights = Int(a, 9) != 0,
                    bigIcon = Str(a, 10), color = Int(a, 12), channel = a[14] as string, actions = Actions(a[15]),
                });
                return null;
            case "CancelPendingNotification":
                int id = Int(a, 0);
                // Reaches only what has not fired; an id with no pending entry changes nothing.
                _pending.RemoveAll(p => p.id == id);
                return null;
            case "ClearShowingNotifications":
                Clear();
                return null;
            case "CreateChannel":
                var ch = new Channel(Str(a, 0), Str(a, 1), Str(a, 2), Int(a, 3), a[4] as string, Int(a, 5) != 0, Int(a, 6), Int(a, 7) != 0, a[8] as long[]);
                // A second channel with the same identifier replaces the first. Fire looks the
                // channel up by name, so this also affects notifications already pending.
                _channels[ch.identifier] = ch;
                return null;
        }
        throw new MissingMethodException(HF_LocalNotificationController.fullClassName, methodName);
    }

    public bool MakesObjectsOf(string className) =>
        className == HF_LocalNotificationController.ListClassName || className == HF_LocalNotificationController.actionClassName;

    public int NewObject(string className)
    {
        // Any name but the list's makes an action, so ask MakesObjectsOf first.
        object o = className == HF_LocalNotificationController.ListClassName ? new List<ActionData>() : new ActionData();
        int h = _nextHandle++;
        _objects[h] = o;
        return h;
    }

    public bool Owns(int handle) => _objects.ContainsKey(handle);

    public object CallObject(int handle, string methodName, object[] a)
    {
        if (!_objects.TryGetValue(handle, out var o)) throw new ObjectDisposedException($"object {handle}");
        if (o is List<ActionData> list)
        {
            if (methodName != "add") throw new MissingMethodException(HF_LocalNotificationController.ListClassName, methodName);
            // The list keeps its own copy: the caller releases the action's handle right after.
            var item = a.Length > 0 && a[0] is NativeObject n && _objects.TryGetValue(n.handle, out var x) && x is ActionData d ? d
                : throw new ArgumentException("only notification actions go into this list");
            list.Add(new ActionData
            {
                Identifier = item.Identifier, Title = item.Title, Icon = item.Icon, Foreground = item.Foreground,
                SceneObject = item.SceneObject, HandlerMethod = item.HandlerMethod,
            });
            return true;
        }
        // The cast holds because NewObject stores nothing but lists and actions.
        var act = (ActionData)o;
        switch (methodName)
        {
            case "setIdentifier": act.Identifier = a[0] as string; return null;
            case "setTitle": act.Title = a[0] as string; return null;
            case "setIcon": act.Icon = a[0] as string; return null;
            // Only a boxed true counts; null or any other value gives false.
            case "setForeground": act.Foreground = a[0] is true; return null;
            case "setSceneObject": act.SceneObject = a[0] as string; return null;
            case "setHandlerMethod": act.HandlerMethod = a[0] as string; return null;
        }
        throw new MissingMethodException(HF_LocalNotificationController.actionClassName, methodName);
    }

    /// <summary>
    /// Scheduled notifications hold their own array of actions, so releasing the list or its items
    /// does not disturb them. An unknown handle is ignored.
    /// </summary>
    public void ReleaseObject(int handle) => _objects.Remove(handle);

    // Firing -------------------------------------------------------------------

    static double Now => Time.realtimeSinceStartup;

    void Schedule(Scheduled s)
    {
        // One notification per id, as the phone keeps it.
        _pending.RemoveAll(p => p.id == s.id);
        _pending.Add(s);
        // Asks the engine whether the component is alive, since a destroyed one can leave a
        // non-null reference behind; a new pump is then added.
        if (!EngineObject.IsAlive(_pump))
        {
            _pump = MainThreadDispatcher.Instance.gameObject.AddComponent<Pump>();
            _pump.owner = this;
        }
    }

    /// <summary>Fires what is due; runs once a frame.</summary>
    public void Tick()
    {
        // The extra microsecond keeps a rounding error in the sum of seconds from delaying a
        // notification by a frame.
        double now = Now + 1e-6;
        // Entries are in scheduling order, not by due time, so the whole list is checked. Removing
        // one steps the index back, or the entry that slides into its place would be skipped.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.due > now) continue;
            if (p.repeatMs > 0)
            {
                // Counting from the old due time keeps frame delays from adding up: due at 100 s
                // with a 60 s repeat, seen at 100.02, gives 160. Seen at 250, 160 is already past,
                // so the next is about 310 and only one is shown.
                p.due += p.repeatMs / 1000.0;
                // After a long stall the next repeat counts from now rather than firing a burst.
                if (p.due <= now) p.due = now + p.repeatMs / 1000.0;
            }
            else _pending.RemoveAt(i--);
            // The entry is already moved on or removed, so an exception here cannot make it due
            // again next frame.
            Fire(p);
        }
    }

    /// <summary>
    /// Reads channels and actions here on the main thread, so that Deliver need not touch the
    /// unlocked channel table.
    /// </summary>
    void Fire(Scheduled p)
    {
        // The service is reached off the main thread, away from any context a caller may have.
        _sink ??= Task.Run(Connect);
        // The service takes keys and titles in one flat array: action i fills places 2i and 2i+1,
        // so two actions give four strings.
        var actions = new string[(p.actions?.Length ?? 0) * 2];
        for (int i = 0; p.actions != null && i < p.actions.Length; i++)
        {
            actions[2 * i] = p.actions[i].Identifier ?? "";
            actions[2 * i + 1] = p.actions[i].Title ?? "";
        }
        // A dictionary lookup throws on a null key, hence the substitute. An unknown channel
        // leaves null, and the default importance applies.
        _channels.TryGetValue(p.channel ?? "", out var channel);
        byte urgency = UrgencyOf(channel?.importance ?? (int)HF_LocalNotificationController.Importance.Default);
        // The notification's own sound wins over the channel's; with sound off neither is passed.
        string soundName = p.sound ? p.soundName ?? channel?.soundName : null;
        _ = Task.Run(() => Deliver(p, actions, urgency, soundName));
    }

    /// <summary>
    /// A missing connector throws inside the async method, so it ends up as a failed task and takes
    /// the same path to the toast. The handler is attached before Deliver can send anything.
    /// </summary>
    async Task<INotificationSink> Connect()
    {
        var sink = await (_connect?.Invoke() ?? throw new InvalidOperationException("no notification service")).ConfigureAwait(false);
        sink.ActionInvoked += OnActionInvoked;
        return sink;
    }

    async Task Deliver(Scheduled p, string[] actions, byte urgency, string soundName)
    {
        try
        {
            var sink = await _sink.ConfigureAwait(false);
            uint sid = await sink.Notify(AppName, p.title, p.message, actions, urgency, soundName, !p.sound).ConfigureAwait(false);
            lock (_shown) _shown[sid] = p;
        }
        catch (Exception e)
        {
            // One catch covers both a failed connection and a failed Notify. The toast and the
            // _warned flag belong to the main thread.
            MainThreadScheduler.Instance.Schedule(() => Fallback(p, e));
        }
    }

    void Fallback(Scheduled p, Exception why)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"No desktop notification service ({why.GetBaseException().Message}); notifications show in the window.");
        }
        _toast(string.IsNullOrEmpty(p.message) ? p.title : p.title + ": " + p.message);
    }

    /// <summary>None, min and low are quiet; high and max are critical.</summary>
    public static byte UrgencyOf(int importance) => importance <= 2 ? (byte)0 : importance == 3 ? (byte)1 : (byte)2;

    void Clear()
    {
        uint[] ids;
        // The ids are copied and forgotten under the lock, and closed outside it because an await
        // cannot stand inside a lock. A press that arrives afterwards finds no entry and is
        // ignored.
        lock (_shown)
        {
            ids = _shown.Keys.ToArray();
            _shown.Clear();
        }
        if (ids.Length == 0 || _sink == null) return;
        _ = Task.Run(() => CloseAll(ids));
    }

    async Task CloseAll(uint[] ids)
    {
        try
        {
            var sink = await _sink.ConfigureAwait(false);
            // Closed one at a time; the first failure ends the loop and is logged.
            foreach (var id in ids) await sink.Close(id).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            MainThreadScheduler.Instance.Schedule(() => Log.Warning("Could not close notifications: " + e.GetBaseException().Message));
        }
    }

    /// <summary>Called from the service's thread when the user presses an action.</summary>
    public void OnActionInvoked(uint serverId, string key) => MainThreadScheduler.Instance.Schedule(() => InvokeAction(serverId, key));

    void InvokeAction(uint serverId, string key)
    {
        Scheduled p;
        lock (_shown) _shown.TryGetValue(serverId, out p);
        // Looking up does not remove the entry, so Clear can still close the notification after a
        // press. With duplicate identifiers the first action wins.
        var action = p?.actions?.FirstOrDefault(x => x.Identifier == key);
        if (action == null) return; // not ours, or the body was pressed
        if (string.IsNullOrEmpty(action.SceneObject) || string.IsNullOrEmpty(action.HandlerMethod))
        {
            Log.Info($"Notification action '{key}' has no handler.");
            return;
        }
        GameObject target = null;
        // The first loaded scene that has the object wins; if none has it, target is null after
        // the loop.
        foreach (var s in SceneManager.loadedScenes)
            if ((target = s.Find(action.SceneObject)) != null) break;
        if (target == null)
        {
            Log.Warning($"Notification action '{key}': no scene object named '{action.SceneObject}'.");
            return;
        }
        bool called = false;
        foreach (var c in target.GetComponentsInChildren<Component>())
        {
            // The search also returns components of child objects, which must not receive the
            // call.
            if (c.gameObject != target) continue;
            // A method taking the key as a string is preferred over one without parameters.
            // Reflection does not return private methods inherited from a base class, so such a
            // handler is not found.
            var m = c.GetType().GetMethod(action.HandlerMethod, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { typeof(string) }, null);
            object[] args = { key };
            if (m == null)
            {
                m = c.GetType().GetMethod(action.HandlerMethod, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
                args = null;
            }
            if (m == null) continue;
            // Reflection wraps what the handler throws, so the inner exception is logged. The loop
            // goes on to the other components, and the method still counts as called.
            try { m.Invoke(c, args); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{action.HandlerMethod} on '{action.SceneObject}'"); }
            called = true;
        }
        if (!called) Log.Warning($"Notification action '{key}': '{action.SceneObject}' has no method {action.HandlerMethod}.");
    }

    /// <summary>
    /// A copy of the list as it stands now; anything that is not a live list handle gives null,
    /// which is treated as no actions.
    /// </summary>
    ActionData[] Actions(object o) =>
        o is NativeObject n && _objects.TryGetValue(n.handle, out var l) && l is List<ActionData> list ? list.ToArray() : null;

    static string Str(object[] a, int i) => i < a.Length ? a[i] as string ?? Convert.ToString(a[i], CultureInfo.InvariantCulture) ?? "" : "";
    /// <summary>
    /// Missing or null gives 0, and a boolean converts to 0 or 1, so flags may come in either form.
    /// Text that is no number, or a value out of range, throws.
    /// </summary>
    static int Int(object[] a, int i) => i < a.Length && a[i] != null ? Convert.ToInt32(a[i], CultureInfo.InvariantCulture) : 0;
    static long Long(object[] a, int i) => i < a.Length && a[i] != null ? Convert.ToInt64(a[i], CultureInfo.InvariantCulture) : 0;

    /// <summary>Runs the clock of the pending notifications from the dispatcher's object.</summary>
    sealed class Pump : Component, IReportsMotion
    {
        public DesktopNotifications owner;
        /// <summary>
        /// The owner is set just after the component is added, so an update before that does
        /// nothing.
        /// </summary>
        protected override void Update() => owner?.Tick();
    }
}
