/*
 * Talks to the desktop's notification service over one D-Bus connection. ConnectAsync is the way
 * in, as the constructor is private: it opens the connection, subscribes to the service's
 * ActionInvoked signal and returns a sink that is ready to use. Notify and Close each write one
 * method call, whose body must match its signature, and return the task of the reply. Pressed
 * actions travel the other way, from the signal to the ActionInvoked event.
 */
using Tmds.DBus.Protocol;

namespace Zanbrook.Game.Services;

/// <summary>The desktop's notification service on the session bus.</summary>
public sealed class DbusNotificationSink : INotificationSink, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    readonly DBusConnection _connection;
    IDisposable _watch;

    public event Action<uint, string> ActionInvoked;

    DbusNotificationSink(DBusConnection connection) { _connection = connection; }

    /// <summary>Connects to the bus at <paramref name="address"/> (the session bus when null) and listens for pressed actions.</summary>
    public static async Task<INotificationSink> ConnectAsync(string address = null)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            var sink = new DbusNotificationSink(connection);
            // The signal's body is a uint id followed by the action's key, so the reader must take
            // them in that order. Notifications without a value are skipped.
            sink._watch = await connection.WatchSignalAsync(Service, ObjectPath, Interface, "ActionInvoked",
                static (Message m, object _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
                (Notification<(uint id, string key)> n) => { if (n.HasValue) sink.ActionInvoked?.Invoke(n.Value.id, n.Value.key); },
                ObserverFlags.None, false, null).ConfigureAwait(false);
            return sink;
        }
        catch
        {
            // When connecting or subscribing fails no sink is returned to own the connection, so
            // it is disposed here before the error goes on.
            connection.Dispose();
            throw;
        }
    }

    public Task<uint> Notify(string appName, string summary, string body, string[] actions, byte urgency, string soundName, bool silent)
    {
        using var w = _connection.GetMessageWriter();
        // The writes below must follow this signature in order and type: three values "sus", then
        // summary, body, the actions array, the hints dictionary and the timeout.
        w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "susssasa{sv}i", member: "Notify");
        w.WriteString(appName);
        // Zero asks for a new notification instead of replacing one already shown.
        w.WriteUInt32(0);
        w.WriteString("");
        w.WriteString(summary ?? "");
        w.WriteString(body ?? "");
        w.WriteArray(actions ?? Array.Empty<string>());
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("urgency");
        w.WriteVariantByte(urgency);
        if (!string.IsNullOrEmpty(soundName))
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("sound-name");
            w.WriteVariantString(soundName);
        }
        if (silent)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("suppress-sound");
            w.WriteVariantBool(true);
        }
        w.WriteDictionaryEnd(hints);
        // Minus one leaves the expiry time to the service.
        w.WriteInt32(-1);
        return _connection.CallMethodAsync(w.CreateMessage(), static (Message m, object _) => m.GetBodyReader().ReadUInt32(), null);
    }

    public Task Close(uint id)
    {
        using var w = _connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "u", member: "CloseNotification");
        w.WriteUInt32(id);
        return _connection.CallMethodAsync(w.CreateMessage());
    }

    public void Dispose()
    {
        _watch?.Dispose();
        _connection.Dispose();
    }
}
