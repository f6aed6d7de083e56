/*
 * Exercises the promotion fetch of HF_AdSystem against a local HTTP server: a JSON answer names
 * two images, both are downloaded, and one callback receives them. A test registers its responses
 * on the server, calls Fetch, then advances the engine with RunUntil or host.Step until a callback
 * lands in the finished list or an error lands in the log. The constructor points static settings
 * at the test's own server, so cases that use them must not overlap. Failure cases come from two
 * tables whose rows pair a server setup with a fragment the logged error must contain.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Platform;

// One case sets an environment variable.
[Collection(ProcessWide.Name)]
public sealed class AdSystemTests : PlatformTest
{
    readonly TestHttpServer server = new();
    const string Request = "//Ad/GetOneAd?packageName=com.Ardevin.Zanbrook";
    /// <summary>
    /// Fetch appends one entry per callback, so a repeated callback shows as a second entry and an
    /// empty list proves that none came.
    /// </summary>
    readonly List<(Texture icon, Texture big, int thread, int frame)> finished = new();
    /// <summary>
    /// Captured while the test object is built, on the same thread that then runs the synchronous
    /// test body and steps the host.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public AdSystemTests()
    {
        HF_AdSystem.apiBaseUrl = server.Base;
        // The limit sits between the delays used below: an icon held back 400 ms must still
        // succeed, while answers delayed 3000 ms must time out.
        HF_AdSystem.Timeout = TimeSpan.FromSeconds(1.5);
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// One flat colour fills the image, so a test can read any pixel inside it without caring about
    /// row order or filtering.
    /// </summary>
    static byte[] Png(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t.EncodeToPNG();
    }

    /// <summary>
    /// The extra text goes in raw just before the closing brace, so it must bring its own leading
    /// comma. Passing null for an image yields a JSON null rather than a quoted string.
    /// </summary>
    string Answer(string icon = "icon.png", string big = "big.png", string extra = "") =>
        $"{{\"ID\":\"7\",\"PackageName\":\"com.other\",\"IconUrl\":{Url(icon)},\"BigImageUrl\":{Url(big)},\"AppleStoreId\":\"1\"{extra}}}";

    /// <summary>
    /// A value with a colon counts as a complete address and is kept verbatim, which lets rows
    /// inject other schemes. Anything else is appended to the server's base, whose trailing slash
    /// turns "icon.png" into the route "/icon.png".
    /// </summary>
    string Url(string path) => path == null ? "null" : path.Contains(':') ? $"\"{path}\"" : $"\"{server.Base}{path}\"";

    /// <summary>
    /// Returns without waiting for the result; the caller has to keep the engine running until the
    /// callback or an error appears.
    /// </summary>
    void Fetch() => HF_AdSystem.GetOneAd((icon, big) => finished.Add((icon, big, Environment.CurrentManagedThreadId, Time.frameCount)));


    bool Failed() => log.Entries.Any(e => e.Level >= LogLevel.Error);

    [Fact]
    public void A_good_answer_calls_back_once_on_the_main_thread_icon_first_even_when_the_big_image_arrives_first()
    {
        server.Json(Request, Answer(extra: ",\"Unknown\":[1,2]"));
        // The delay makes the big image finish first. Different sizes and colours then reveal
        // whether the callback's arguments were swapped into arrival order.
        server.Bytes("/icon.png", Png(4, 4, new Color(1, 0, 0, 1)), delayMs: 400);
        server.Bytes("/big.png", Png(16, 8, new Color(0, 0, 1, 1)));
        Fetch();
        Assert.True(RunUntil(() => finished.Count > 0, 4), string.Join("\n", log.Entries));
        // Ten more frames give a second callback time to arrive before the list is checked for
        // exactly one entry.
        host.Step(10);
        var (icon, big, thread, _) = Assert.Single(finished);
        Assert.Equal(mainThread, thread);
        Assert.Equal((4, 4, new Color(1, 0, 0, 1)), (icon.width, icon.height, icon.GetPixel(1, 1)));
        Assert.Equal((16, 8, new Color(0, 0, 1, 1)), (big.width, big.height, big.GetPixel(1, 1)));
        Assert.False(Failed());
        // The base ends in "/" and the path begins with one: the request keeps both.
        Assert.Contains(Request, server.Targets);
    }

    [Fact]
    public void Both_images_are_asked_for_at_the_same_time()
    {
        server.Json(Request, Answer());
        // Each image is answered once both are asked for: fetched one after the other, neither overlaps the other.
        server.Bytes("/icon.png", Png(2, 2, Color.white), holdForInFlight: 2);
        server.Bytes("/big.png", Png(2, 2, Color.white), holdForInFlight: 2);
        Fetch();
        Assert.True(RunUntil(() => finished.Count > 0, seconds: 30), $"most in flight {server.MostInFlight}: {string.Join(" ", server.Targets)}\n{string.Join("\n", log.Entries)}");
        // The peak is exactly two because the JSON answer has to be complete before the image
        // addresses are known, so that request never overlaps the downloads.
        Assert.True(server.MostInFlight == 2, $"at most {server.MostInFlight} request in flight: the images were fetched one after the other");
    }

    /// <summary>
    /// Columns are the case name, the server setup and the expected log fragment. The table is
    /// static and cannot reach a test's server, so each action receives it as an argument. The
    /// oversized body is sent both with and without a declared length, since without one the excess
    /// only shows while reading.
    /// </summary>
    public static TheoryData<string, Action<TestHttpServer>, string> Failures => new()
    {
        { "bad JSON", s => s.Json(Request, "{\"IconUrl\": "), "Promotion answer" },
        { "a JSON list", s => s.Json(Request, "[1,2]"), "Promotion answer" },
        { "null", s => s.Json(Request, "null"), "Promotion answer" },
        { "404", s => s.Status(Request, 404), "404" },
        { "500", s => s.Status(Request, 500), "500" },
        { "slower than the time-out", s => s.Json(Request, "{}", delayMs: 3000), "within" },
        { "an answer over the cap", s => s.Bytes(Request, new byte[HF_AdSystem.MaxAnswerBytes + 10]), "larger than" },
        { "an answer over the cap without a length", s => s.Bytes(Request, new byte[HF_AdSystem.MaxAnswerBytes + 10], sendLength: false), "larger than" },
        // Redirects are held to the base's rule before they are asked: nothing leaves this machine.
        { "a redirect to a file", s => s.Redirect(Request, "file:///etc/passwd"), "refused" },
        { "a redirect to plain http elsewhere", s => s.Redirect(Request, "http://promo.invalid/Ad/GetOneAd"), "refused" },
        { "redirects without end", s => { s.Redirect(Request, "/a"); s.Redirect("/a", "/b"); s.Redirect("/b", "/a"); }, "redirects" },
        { "a redirect without a place", s => s.Redirect(Request, null), "Location" },
    };

    /// <summary>A failure is one line of words for the player: no stack frames, nothing that splits the line.</summary>
    void OneLineEachWithoutFrames()
    {
        // .NET stack traces start each frame with "   at ", so finding that text means a whole
        // exception was logged instead of its message.
        foreach (var e in log.Entries.Where(e => e.Level >= LogLevel.Error))
        {
            Assert.DoesNotContain("   at ", e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        // Exactly one error is allowed, so a failure reported again by an outer layer fails here
        // too.
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_redirect_on_this_machine_is_followed()
    {
        // Both forms of redirect target are covered: a bare path for the JSON answer and a full
        // address on the same server for the big image.
        server.Redirect(Request, "/moved");
        server.Json("/moved", Answer());
        var png = Png(2, 2, Color.white);
        server.Bytes("/icon.png", png);
        server.Redirect("/big.png", server.Base + "elsewhere.png");
        server.Bytes("/elsewhere.png", png);
        Fetch();
        // Waiting for either outcome ends the loop as soon as a redirect is refused, and the
        // assertions below then tell the two apart.
        Assert.True(RunUntil(() => finished.Count > 0 || Failed()), "nothing came back");
        Assert.Single(finished);
        Assert.False(Failed());
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_answer_is_logged_and_never_calls_back(string name, Action<TestHttpServer> setup, string logged)
    {
        setup(server);
        Fetch();
        Assert.True(RunUntil(Failed), name);
        // The error is already logged at this point; the extra frames would expose a callback that
        // still follows it.
        host.Step(5);
        Assert.Empty(finished);
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains(logged));
        OneLineEachWithoutFrames();
    }

    /// <summary>
    /// Columns are the case name, icon, big image, server setup and expected log fragment; the
    /// setup also receives a valid PNG for the image that should succeed. Only one image is bad per
    /// row, so the error has a single cause. The last rows probe the size limit closely: 4097x16
    /// has few pixels but is too wide, and 4096x4097 is one row too tall.
    /// </summary>
    public static TheoryData<string, string, string, Action<TestHttpServer, byte[]>, string> ImageFailures => new()
    {
        { "a missing icon address", null, "big.png", (s, p) => s.Bytes("/big.png", p), "no image address" },
        { "a missing big image address", "icon.png", null, (s, p) => s.Bytes("/icon.png", p), "no image address" },
        { "a file address", "file:///etc/passwd", "big.png", (s, p) => s.Bytes("/big.png", p), "not allowed" },
        { "a script address", "javascript:alert(1)", "big.png", (s, p) => s.Bytes("/big.png", p), "not allowed" },
        { "an icon that fails while the big image arrives", "icon.png", "big.png", (s, p) => { s.Bytes("/big.png", p); s.Status("/icon.png", 404); }, "404" },
        { "a big image that fails", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Status("/big.png", 500); }, "500" },
        { "a body that is not an image", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Bytes("/big.png", "<html>hello</html>"u8.ToArray()); }, "not an image" },
        { "an image over the cap", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Bytes("/big.png", new byte[HF_AdSystem.MaxImageBytes + 1]); }, "larger than" },
        { "an image slower than the time-out", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Bytes("/big.png", p, delayMs: 3000); }, "within" },
        { "an image on plain http elsewhere", "icon.png", "http://images.invalid/big.png", (s, p) => s.Bytes("/icon.png", p), "not allowed" },
        { "an image redirected to plain http elsewhere", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Redirect("/big.png", "http://images.invalid/big.png"); }, "refused" },
        { "an image redirected to a file", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Redirect("/big.png", "file:///etc/passwd"); }, "refused" },
        // Decompression bombs: a few bytes of header claim the size; it is refused before a pixel is decoded.
        { "a PNG claiming 16384x16384", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Bytes("/big.png", PngHeader(16384, 16384)); }, "too large" },
        { "a PNG claiming 8192x8192", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Bytes("/big.png", PngHeader(8192, 8192)); }, "too large" },
        { "a PNG claiming 4097 wide", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Bytes("/big.png", PngHeader(4097, 16)); }, "too large" },
        { "a PNG claiming 4096x4097", "icon.png", "big.png", (s, p) => { s.Bytes("/icon.png", p); s.Bytes("/big.png", PngHeader(4096, 4097)); }, "too large" },
    };

    /// <summary>The start of a PNG file: its signature and a header chunk claiming the size; no pixels follow.</summary>
    static byte[] PngHeader(int width, int height)
    {
        // Four bytes of chunk type and thirteen of header data share one buffer because the PNG
        // checksum covers both. Width goes at offset 4 and height at 8, big-endian; the last three
        // bytes stay zero, choosing the standard compression and filter methods and no
        // interlacing.
        var ihdr = new byte[17];
        "IHDR"u8.CopyTo(ihdr);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(8), height);
        ihdr[12] = 8; // bits a channel
        ihdr[13] = 6; // RGBA
        // The eight signature bytes are followed by the chunk length, 13, which counts the data
        // alone and not the four type bytes.
        var file = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        file.AddRange(ihdr);
        // The checksum has to be right, or a decoder could reject the file as corrupt before it
        // ever judges the claimed size.
        uint crc = Crc32(ihdr);
        file.AddRange(new[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc });
        // A compressed block of zeros, as a bomb would carry: a few hundred bytes standing for gigabytes.
        file.AddRange(new byte[] { 0, 0, 0, 0 });
        // The length written just before is zero, so only the chunk's four checksum bytes follow
        // and the file ends there.
        file.AddRange("IDAT"u8.ToArray());
        file.AddRange(new byte[] { 0x35, 0xAF, 0x06, 0x1E });
        return file.ToArray();
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG defines it: the register starts as all ones, takes each byte lowest
    /// bit first through the reflected polynomial, and is inverted at the end.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Theory]
    [MemberData(nameof(ImageFailures))]
    public void A_failed_image_is_logged_and_the_other_one_is_dropped(string name, string icon, string big, Action<TestHttpServer, byte[]> setup, string logged)
    {
        // The JSON answer itself is well formed in each row, so the error has to come from
        // handling an image.
        server.Json(Request, Answer(icon, big));
        setup(server, Png(2, 2, Color.white));
        Fetch();
        Assert.True(RunUntil(Failed), name);
        host.Step(5);
        // Even when the other image arrived intact, no callback may deliver half a pair.
        Assert.Empty(finished);
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains(logged));
        OneLineEachWithoutFrames();
    }

    /// <summary>
    /// The rows separate the conditions: http to another host, a local host with the wrong scheme,
    /// and text that does not parse as an address.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.1/", "not allowed")]
    [InlineData("ftp://127.0.0.1/", "not allowed")]
    [InlineData("not an address", "not an absolute")]
    public void A_base_address_that_is_neither_https_nor_this_machine_is_refused_without_a_request(string url, string why)
    {
        // Replaces the local server's address set by the constructor, so that server should see no
        // traffic at all.
        HF_AdSystem.apiBaseUrl = url;
        Fetch();
        host.Step(3);
        Assert.True(log.Contains(LogLevel.Error, why));
        Assert.Empty(server.Targets);
    }

    [Fact]
    public void Without_an_address_the_fetch_logs_one_line_and_does_nothing()
    {
        HF_AdSystem.apiBaseUrl = "";
        Fetch();
        host.Step(3);
        // Counting entries of all levels, together with the Info check below, shows that a missing
        // address is reported as information and not as an error.
        Assert.Single(log.Entries);
        Assert.Empty(server.Targets);
        Assert.True(log.Contains(LogLevel.Info, HF_AdSystem.ApiUrlVariable));
    }

    [Fact]
    public void The_request_ends_with_the_path_and_the_application_identifier()
    {
        HF_AdSystem.apiBaseUrl = "https://promo.example/";
        // Only the address is built here and nothing is sent, so the host need not exist.
        Assert.Equal("https://promo.example//Ad/GetOneAd?packageName=com.Ardevin.Zanbrook", HF_AdSystem.RequestUrl());
        // Clearing the explicit address makes the getter fall back to the environment variable set
        // next.
        HF_AdSystem.apiBaseUrl = null;
        Environment.SetEnvironmentVariable(HF_AdSystem.ApiUrlVariable, "https://from.env/");
        // The variable belongs to the whole process, so it is removed even when the assertion
        // throws; otherwise later tests would inherit this address.
        try { Assert.Equal("https://from.env/", HF_AdSystem.apiBaseUrl); }
        finally { Environment.SetEnvironmentVariable(HF_AdSystem.ApiUrlVariable, null); }
    }
}
