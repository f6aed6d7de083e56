using System.Net;
using System.Net.Sockets;
using System.Text;
using Zanbrook.Game;
using ETexture = Zanbrook.Engine.Texture;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The plug-in test screen in a real window: every button pressed through the window's pointer path, the promotion
/// fetched from a server on 127.0.0.1 and drawn, the snack bar up, and the frame compared with a reference picture.
/// </summary>
public sealed class PluginTestScreenWindowTests : IDisposable
{
    /// <summary>
    /// The served images are filled with these colours, and the test later finds them in the shot
    /// by counting pixels near each one.
    /// </summary>
    static readonly (byte r, byte g, byte b) IconColour = (220, 60, 40), BigColour = (40, 120, 220);
    readonly string _shots = WindowRun.TempDir("plugin-shots"), _profile = WindowRun.TempDir("plugin-profile");
    readonly HttpListener _server = new();
    /// <summary>
    /// Raised on the server's task, hence Interlocked, and read once the program has exited.
    /// </summary>
    int _requests;

    public void Dispose()
    {
        // Stopping the listener makes the pending GetContextAsync throw, which ends the server's
        // loop.
        try { _server.Stop(); } catch (ObjectDisposedException) { }
        foreach (var d in new[] { _shots, _profile }) if (Directory.Exists(d)) Directory.Delete(d, true);
    }

    static byte[] SolidPng(int w, int h, (byte r, byte g, byte b) c)
    {
        var t = new ETexture(w, h);
        // Bytes become fractions of one, so 220 turns into about 0.86.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, new Zanbrook.Engine.Color(c.r / 255f, c.g / 255f, c.b / 255f, 1));
        return t.EncodeToPNG();
    }

    string StartServer()
    {
        // The listener's prefix needs a definite port. Binding to port 0 makes the system choose a
        // free one, which is read and released before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        string root = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(root);
        _server.Start();
        var icon = SolidPng(64, 64, IconColour);
        var big = SolidPng(300, 90, BigColour);
        // Both image addresses lead back to this server, so one promotion costs three requests:
        // the answer, the icon and the big image.
        var answer = Encoding.UTF8.GetBytes($"{{\"ID\":\"1\",\"PackageName\":\"p\",\"IconUrl\":\"{root}icon.png\",\"BigImageUrl\":\"{root}big.png\",\"AppleStoreId\":\"\"}}");
        _ = Task.Run(async () =>
        {
            while (_server.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await _server.GetContextAsync(); } catch (Exception) { return; }
                // Counted before the path is looked at, so a request that ends in 404 would also
                // break the expected total.
                Interlocked.Increment(ref _requests);
                var path = ctx.Request.Url!.AbsolutePath;
                // Only the end of the path is compared, so whatever the program puts before
                // GetOneAd does not matter.
                var body = path.EndsWith("GetOneAd") ? answer : path.EndsWith("icon.png") ? icon : path.EndsWith("big.png") ? big : null;
                ctx.Response.StatusCode = body == null ? 404 : 200;
                if (body != null) await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        });
        return root;
    }

    static string Script()
    {
        var sb = new StringBuilder("wait 0.3\n");
        foreach (var h in HollowfenAPITest.Handlers)
        {
            // The snack bar's button is left for the end, so that the bar is up when the shot is
            // taken.
            if (h == nameof(HollowfenAPITest.OnSnackBarClick)) continue;
            sb.Append("tap ").Append(h).Append('\n');
            // Dialogs and views cover the screen until they are closed with their own buttons.
            if (h == nameof(HollowfenAPITest.OnShowRateClick)) sb.Append("tap Later\n");
            if (h == nameof(HollowfenAPITest.OnAlertDialogClick)) sb.Append("tap ok\n");
            if (h is nameof(HollowfenAPITest.OnShowAchiClick) or nameof(HollowfenAPITest.OnShowLeaderClick)) sb.Append("tap Close\n");
            // Gives the promotion and its images time to arrive before the next tap.
            if (h == nameof(HollowfenAPITest.OnGetADClick)) sb.Append("wait 2\n");
        }
        sb.Append("wait 2.6\n");   // the toast of the toast button has gone
        // The first shot comes before F12 because the toast which that key brings up would spoil
        // the comparison with the reference. The second shot is there to catch that toast.
        sb.Append("tap OnSnackBarClick\nwait 0.5\nshot plugin-test\nkey f12\nwait 0.3\nshot saved\nquit\n");
        return sb.ToString();
    }

    [SkippableFact]
    public void EveryButtonWorksThroughThePointerAndTheScreenShowsThePromotionAndTheSnackBar()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var root = StartServer();
        var script = Path.Combine(_profile, "plugin.script");
        File.WriteAllText(script, Script());
        var r = WindowRun.Run(new[] { "--plugin-test", "--script", script, "--capture", _shots, "--profile", _profile }, underXvfb: true,
            new Dictionary<string, string> { ["ZANBROOK_PROMO_API_URL"] = root, ["DBUS_SESSION_BUS_ADDRESS"] = null, ["ZANBROOK_GPU_LEDGER"] = "1" }, timeoutSeconds: 240);
        Assert.False(r.TimedOut, "the test screen did not finish in time");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Equal(3, _requests);
        // The promotion's pictures went onto the graphics card with the interface's, and came off it at the end.
        GpuTeardownTests.AssertBalanced(r.Stdout, minTextures: 5);

        // What the buttons reached: the local game service kept the test score and achievement.
        var data = Path.Combine(_profile, "data");
        Assert.Contains("100", File.ReadAllText(Path.Combine(data, "leaderboard-leaderboard_test_android.json")));
        Assert.Contains("achievement_test_android", File.ReadAllText(Path.Combine(data, "achievements.json")));

        var shot = Path.Combine(_shots, "plugin-test.png");
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The two promotion images are drawn at their views' sizes, 110 × 110 and 370 × 110 reference pixels.
        Assert.InRange(CountNear(png, IconColour), 110 * 110 * 0.9, 110 * 110 * 1.1);
        Assert.InRange(CountNear(png, BigColour), 370 * 110 * 0.9, 370 * 110 * 1.1);

        // F12 kept the window as a picture under the profile's pictures folder, and said where.
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(_profile, "pictures", "Zanbrook")));
        Assert.Matches(@"Zanbrook-\d{8}-\d{6}\.png$", saved);
        var savedPng = Png.Read(saved);
        Assert.Equal((540, 960), (savedPng.Width, savedPng.Height));
        ReferenceImages.AssertSame(savedPng, png, "plugin-test-f12", "the F12 picture differs from the window");
        var after = Png.Read(Path.Combine(_shots, "saved.png"));
        ReferenceImages.AssertDiffers(after, png, "no toast said where the picture went");

        ReferenceImages.AssertMatches(shot, "plugin-test");
    }

    /// <summary>
    /// Steps by the picture's channel count and reads the first three, so a fourth channel is
    /// ignored. A channel matches within 5 either way: for 220, the values 215 to 225.
    /// </summary>
    static int CountNear(Png png, (byte r, byte g, byte b) c)
    {
        int n = 0;
        for (int i = 0; i + 2 < png.Pixels.Length; i += png.Channels)
            if (Math.Abs(png.Pixels[i] - c.r) < 6 && Math.Abs(png.Pixels[i + 1] - c.g) < 6 && Math.Abs(png.Pixels[i + 2] - c.b) < 6) n++;
        return n;
    }
}
