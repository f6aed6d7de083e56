/*
 * Gives the notification tests a real D-Bus apart from the user's own session. SessionBus starts a
 * daemon process and publishes its Address; FakeNotificationService connects there, takes the
 * notification name and answers calls in HandleMethodAsync. Those calls run outside the test's
 * thread, so what they record goes into concurrent queues. The bus has to be up before StartAsync
 * is called and should be disposed after the service.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Zanbrook.Game.Tests.Platform;

/// <summary>A private session bus: dbus-daemon started for the test and stopped with it.</summary>
public sealed class SessionBus : IDisposable
{
    readonly Process _daemon;
    public string Address { get; }

    public SessionBus()
    {
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // --nofork keeps the daemon in the process started here, so Kill reaches it;
        // --print-address=1 writes the address to standard output, which is redirected for that
        // purpose.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) psi.ArgumentList.Add(a);
        try { _daemon = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("dbus-daemon is needed for this test (Debian package dbus-daemon, in .ci/apt-packages)", e); }
        // Blocks until the daemon prints its address, or returns null if it ends without printing
        // one.
        var line = _daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(line)) throw new InvalidOperationException("dbus-daemon printed no address: " + _daemon.StandardError.ReadToEnd());
        Address = line.Trim();
    }

    public void Dispose()
    {
        // The wait is capped at 2 s so that a slow daemon cannot hang the test run.
        try { _daemon.Kill(); _daemon.WaitForExit(2000); } catch (InvalidOperationException) { }
        _daemon.Dispose();
    }
}

/// <summary>A notification service of the test's own: owns the well-known name, records what it is asked and can press an action.</summary>
public sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    public sealed record Notified(uint id, string app, uint replaces, string icon, string summary, string body, string[] actions,
        Dictionary<string, VariantValue> hints, int timeout);

    public readonly ConcurrentQueue<Notified> Notifications = new();
    public readonly ConcurrentQueue<uint> Closed = new();
    readonly DBusConnection _connection;
    /// <summary>
    /// The first id handed out is 41, well away from the ids 1 and 2 that the tests pass to the
    /// controller, so mixing up the two kinds would show.
    /// </summary>
    uint _next = 40;

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    FakeNotificationService(DBusConnection c) { _connection = c; }

    public static async Task<FakeNotificationService> StartAsync(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        var s = new FakeNotificationService(c);
        // The handler is added before the name is requested, so a caller that finds the name also
        // finds something to answer it.
        c.AddMethodHandler(s);
        await c.RequestNameAsync("org.freedesktop.Notifications");
        return s;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var req = context.Request;
        if (req.InterfaceAsString != "org.freedesktop.Notifications") { context.ReplyUnknownMethodError(); return default; }
        switch (req.MemberAsString)
        {
            case "Notify":
            {
                var r = req.GetBodyReader();
                // C# evaluates arguments from left to right, so these reads follow the order of
                // the message body. Reordering the record's fields means reordering the reads with
                // care.
                var n = new Notified(Interlocked.Increment(ref _next), r.ReadString(), r.ReadUInt32(), r.ReadString(), r.ReadString(), r.ReadString(),
                    r.ReadArrayOfString(), r.ReadDictionaryOfStringToVariantValue(), r.ReadInt32());
                // Queued before the reply goes out, so a test can see the entry before the sender
                // knows its id.
                Notifications.Enqueue(n);
                using var w = context.CreateReplyWriter("u");
                w.WriteUInt32(n.id);
                context.Reply(w.CreateMessage());
                return default;
            }
            case "CloseNotification":
            {
                Closed.Enqueue(req.GetBodyReader().ReadUInt32());
                // The null signature makes an empty reply, which still tells the caller that the
                // close was handled.
                using var w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
                return default;
            }
        }
        context.ReplyUnknownMethodError();
        return default;
    }

    /// <summary>As if the user pressed the action <paramref name="key"/> of notification <paramref name="id"/>.</summary>
    public void PressAction(uint id, string key)
    {
        using var w = _connection.GetMessageWriter();
        // With no destination the signal is broadcast to listeners on the bus. "us" promises a
        // uint and then a string, so the two writes below must keep that order.
        w.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
        w.WriteUInt32(id);
        w.WriteString(key);
        _connection.TrySendMessage(w.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();
}
