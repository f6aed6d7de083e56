/*
 * Measures two platform costs: an engine frame while the desktop plug-in holds notifications, and
 * a promotion fetch answered by an HTTP server in the same process. The benchmark and the quick
 * check build the same notification scene, so their frame figures describe the same work. The
 * check then clears the plug-in and times fetches, running frames until each callback arrives.
 * Host, plug-in and service address are reached through statics, so one scene is live at a time
 * and the engine is reset before each new host.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Bench;

/// <summary>A frame of the engine while the desktop plug-in holds a pending notification (and a repeating one).</summary>
[MemoryDiagnoser]
public class NotificationFrameBench
{
    HeadlessHost _host;

    [GlobalSetup]
    public void Setup() => _host = PlatformScene.WithPendingNotifications();

    [Benchmark]
    public void RunFrame() => _host.RunFrame(FrameBench.FrameTime);

    [GlobalCleanup]
    public void Cleanup() { NativePlugin.Current = null; EngineHost.ResetAll(); }
}

public static class PlatformScene
{
    public static HeadlessHost WithPendingNotifications()
    {
        EngineHost.ResetAll();
        var host = new HeadlessHost(FrameBench.FrameTime);
        var overlay = new NativeOverlay();
        // The sink factory returns an already faulted task, so awaiting it raises an IOException
        // and the scene never gets a real notification sink.
        NativePlugin.Current = new DesktopPlatformPlugin(overlay, new LocalGameService(Path.GetTempPath()), _ => true,
            new DesktopNotifications(() => Task.FromException<INotificationSink>(new IOException("none")), overlay.ShowToast));
        HF_LocalNotificationController.SendNotification(1, 3_600_000L, "Title", "Long message text", new Color32(255, 68, 68, 255));
        HF_LocalNotificationController.SendRepeatingNotification(2, 3_600_000L, 60_000L, "Again", "m", new Color32(255, 68, 68, 255));
        // 200 frames of 1/60 s advance about 3.3 s of frame time, which keeps start-up work out of
        // the frames measured later.
        for (int i = 0; i < 200; i++) host.RunFrame(FrameBench.FrameTime);
        return host;
    }

    /// <summary>Bytes per frame with pending notifications, and the time of a promotion fetch against a server on this machine.</summary>
    public static int Check()
    {
        var host = WithPendingNotifications();
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 500) host.RunFrame(FrameBench.FrameTime);
        const int frames = 10_000;
        // Counts this thread only; what other threads allocate meanwhile is not in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) host.RunFrame(FrameBench.FrameTime);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame with pending notifications: {(double)allocated / frames:0.0} bytes, {elapsed.TotalMilliseconds * 1000 / frames:0.00} µs");
        NativePlugin.Current = null;

        using var server = new PromoServer();
        HF_AdSystem.apiBaseUrl = server.Base;
        var times = new List<double>();
        // The first five of the 30 runs only warm the path up. The other 25 are kept, so after
        // sorting the median is times[12].
        for (int run = 0; run < 30; run++)
        {
            EngineHost.ResetAll();
            host = new HeadlessHost(FrameBench.FrameTime);
            bool done = false;
            long t0 = Stopwatch.GetTimestamp();
            HF_AdSystem.GetOneAd((_, _) => done = true);
            // The fetch is driven by running frames here, and Sleep(0) offers the processor to the
            // server's threads between them. A run that passes five seconds ends the whole check
            // with exit code 1.
            while (!done && Stopwatch.GetElapsedTime(t0).TotalSeconds < 5) { host.RunFrame(FrameBench.FrameTime); Thread.Sleep(0); }
            if (!done) { Console.Error.WriteLine("a fetch did not finish"); return 1; }
            if (run >= 5) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"promotion fetch (answer, 128x128 icon, 600x300 big image) against 127.0.0.1: median {times[times.Count / 2]:0.00} ms, slowest {times[^1]:0.00} ms over {times.Count} fetches");
        EngineHost.ResetAll();
        return 0;
    }

    sealed class PromoServer : IDisposable
    {
        readonly HttpListener _listener = new();
        public readonly string Base;

        public PromoServer()
        {
            // Port 0 lets the system pick a free port. The listener's prefix needs the actual
            // number, so it is read from the probe, which must let go of the port before the
            // listener starts.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Base = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Base);
            _listener.Start();
            // Images and answer are encoded once, before serving begins, so no fetch pays for PNG
            // encoding.
            var icon = new Texture(128, 128).EncodeToPNG();
            var big = new Texture(600, 300).EncodeToPNG();
            var answer = Encoding.UTF8.GetBytes($"{{\"IconUrl\":\"{Base}icon.png\",\"BigImageUrl\":\"{Base}big.png\"}}");
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext c;
                    // Stopping the listener makes the pending wait throw, and that is how this
                    // loop ends on Dispose.
                    try { c = await _listener.GetContextAsync(); } catch (Exception) { return; }
                    var p = c.Request.Url!.AbsolutePath;
                    // Requests are answered one after another; a path that matches neither ending
                    // gets the big image.
                    var body = p.EndsWith("GetOneAd") ? answer : p.EndsWith("icon.png") ? icon : big;
                    c.Response.ContentLength64 = body.Length;
                    await c.Response.OutputStream.WriteAsync(body);
                    c.Response.Close();
                }
            });
        }

        public void Dispose() => _listener.Stop();
    }
}
