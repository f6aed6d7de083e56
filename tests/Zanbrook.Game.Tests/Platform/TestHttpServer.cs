/*
 * Serves prepared HTTP answers to a client under test. The constructor starts listening and leaves
 * an accept loop running, which hands each connection to a task of its own. That task reads one
 * request head, looks up the answer, waits as the answer asks, replies and closes the connection.
 * Tests fill Answers before they send requests and read Targets and MostInFlight afterwards;
 * Dispose ends the loop and the waits.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zanbrook.Game.Tests.Platform;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 of the tests' own: each request's target is looked up in a table of
/// answers (status, body, a delay before the answer), and every request line it saw is kept.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    /// <param name="holdForInFlight">Answers only once this many requests have been in flight together (or after 5 s).</param>
    public sealed record Answer(int status, byte[] body, int delayMs = 0, string contentType = "application/octet-stream", bool sendLength = true,
        int holdForInFlight = 0);

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers can run side by side. Port can tell
    /// the real number only after Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by the exact request target, with its leading slash and any query. Base already ends
    /// in a slash, so a request for Base + "a.png" looks up "/a.png".
    /// </summary>
    public readonly ConcurrentDictionary<string, Answer> Answers = new();
    public readonly ConcurrentQueue<string> Targets = new();
    int _inFlight, _mostInFlight;

    /// <summary>The most requests that were read and not yet answered at one time.</summary>
    public int MostInFlight => Volatile.Read(ref _mostInFlight);

    public TestHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Base => $"http://127.0.0.1:{Port}/";

    public void Json(string target, string json, int delayMs = 0) => Answers[target] = new Answer(200, Encoding.UTF8.GetBytes(json), delayMs, "application/json");
    public void Bytes(string target, byte[] body, int delayMs = 0, bool sendLength = true, int holdForInFlight = 0) =>
        Answers[target] = new Answer(200, body, delayMs, "image/png", sendLength, holdForInFlight);
    public void Status(string target, int status) => Answers[target] = new Answer(status, Encoding.UTF8.GetBytes("no"));

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so that requests can overlap; an answer that holds for several in
            // flight depends on it.
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var s = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Read byte by byte up to the blank line that ends the head. A request body is not
                // read.
                while (!head.ToString().EndsWith("\r\n\r\n"))
                {
                    if (await s.ReadAsync(one, _stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                var target = head.ToString().Split("\r\n")[0].Split(' ')[1];
                Targets.Enqueue(target);
                int now = Interlocked.Increment(ref _inFlight);
                // Raises the maximum without a lock. With now at 3 and the maximum at 2, the
                // exchange writes 3 unless another request has changed it first; the value is then
                // read again, and the loop ends once it is at least 3.
                for (int most = _mostInFlight; now > most; most = _mostInFlight) Interlocked.CompareExchange(ref _mostInFlight, now, most);
                var a = Answers.TryGetValue(target, out var found) ? found : new Answer(404, Encoding.UTF8.GetBytes("missing"));
                if (a.delayMs > 0) await Task.Delay(a.delayMs, _stop.Token);
                // Waits on the highest count so far, not the present one, so requests held
                // together are all released even if one of them finishes first.
                for (var held = DateTime.UtcNow; MostInFlight < a.holdForInFlight && DateTime.UtcNow - held < TimeSpan.FromSeconds(5);)
                    await Task.Delay(5, _stop.Token);
                var sb = new StringBuilder($"HTTP/1.1 {a.status} {(a.status == 200 ? "OK" : a.status == 404 ? "Not Found" : "Error")}\r\n");
                sb.Append($"Content-Type: {a.contentType}\r\nConnection: close\r\n");
                // Without the length, the client can only tell the end of the body by the
                // connection closing.
                if (a.sendLength) sb.Append($"Content-Length: {a.body.Length}\r\n");
                sb.Append("\r\n");
                await s.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
                // Counted down before the body goes out: a client that sends its next request as
                // soon as it has the whole body is then not counted twice.
                Interlocked.Decrement(ref _inFlight);
                await s.WriteAsync(a.body, _stop.Token);
            }
            catch (Exception) { /* the client went away or the test ended */ }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
