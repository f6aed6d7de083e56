/*
 * Tests the static media helpers of Utility and the SnackBar built on the same platform host. The
 * screenshot tests subscribe to Utility.ScreenShot, step the host so the capture can run, then
 * read the PNG back from the profile's cache folder. The embedded image tests share a static map
 * held by Utility, so they call ForgetResourceAssets before loading it. The SnackBar tests make a
 * canvas first, then follow the bar through simulated time and pointer taps.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Platform;

public sealed class UtilityMediaTests : PlatformTest
{
    /// <summary>
    /// The last two arguments are the expected width and height for a ratio of 1.45. The height is
    /// the width times the ratio, cut to a whole number: 542 × 1.45 = 785.9 gives 785. The integer
    /// quotient of screen height by width picks the branch, so 960 by 540 (quotient 0) also takes
    /// its width from the height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1084, 1571)]   // 1920 / 1080 = 1: width from the height
    [InlineData(1080, 2340, 1080, 1566)]   // 2340 / 1080 = 2: the screen's width
    [InlineData(540, 960, 542, 785)]
    [InlineData(960, 540, 305, 442)]
    public void The_capture_takes_a_phone_shape_from_the_screen(int sw, int sh, int w, int h)
    {
        Assert.Equal((w, h), Utility.CaptureSize(sw, sh, 1.45f));
    }

    [Fact]
    public void A_screenshot_reads_the_middle_of_the_screen_into_a_png_in_the_cache_folder()
    {
        Texture got = null; bool done = false;
        // With no ratio passed, the size comes out as in the 1.45 row for a 540 by 960 screen: 542
        // by 785.
        Utility.ScreenShot("shot", 10f).Subscribe(t => got = t, () => done = true);
        host.Step(3);
        Assert.True(done);
        string path = Path.Combine(profile, "cache", "shot.png");
        Assert.Equal(path, Utility.photoFilePath);
        Assert.Equal((542, 785), (got.width, got.height));
        var file = Texture.Decode(File.ReadAllBytes(path));
        Assert.Equal((542, 785), (file.width, file.height));
        // x starts one pixel left of the window (270 - 271): that column stays black, the next is screen x 0.
        Assert.Equal(Color.black, file.GetPixel(0, 0));
        // The window is centred on y 480 and moved by the 10 passed to ScreenShot: 10 + 480 -
        // 392.5 = 97.5, floored to 97.
        int y0 = (int)MathF.Floor(10f + (480f - 392.5f));
        var (r, g, b) = TestPatternReader.At(0, y0);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1), file.GetPixel(1, 0));
        (r, g, b) = TestPatternReader.At(539, y0 + 784);
        // Image column 540 is screen x 539, the last real one. Column 541 would be screen x 540,
        // outside the screen, so it stays black as column 0 does.
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1), file.GetPixel(540, 784));
        Assert.Equal(Color.black, file.GetPixel(541, 784));
    }

    [Fact]
    public void A_second_screenshot_of_the_same_name_replaces_the_first_and_waits_its_delay()
    {
        string path = Path.Combine(profile, "cache", "again.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, "old");
        bool done = false;
        // A ratio of 1 makes the picture square, 542 by 542, and the one second delay keeps the
        // old file in place for the first 20 frames.
        Utility.ScreenShot("again", 0f, 1f, 1f).Subscribe(_ => { }, () => done = true);
        host.Step(20);
        Assert.False(done);
        Assert.Equal("old", File.ReadAllText(path));
        host.Step(15);
        Assert.True(done);
        Assert.Equal((542, 542), Texture.Decode(File.ReadAllBytes(path)) is var t ? (t.width, t.height) : default);
    }

    /// <summary>
    /// A refused name must still complete the stream, without a value, so that a caller waiting for
    /// completion isn't left hanging. The names cover both kinds of slash, the parent folder and a
    /// control character.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("line\nbreak")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        bool next = false, done = false;
        Utility.ScreenShot(name, 0f).Subscribe(_ => next = true, () => done = true);
        host.Step(3);
        Assert.False(next);
        Assert.True(done);
        Assert.True(log.Contains(LogLevel.Error, "Screenshot refused"));
        // Passes when the cache folder was never made or is empty; the next line looks where
        // "../escape" would have landed, one level above the cache.
        Assert.False(Directory.Exists(Path.Combine(profile, "cache")) && Directory.EnumerateFileSystemEntries(Path.Combine(profile, "cache")).Any());
        Assert.False(File.Exists(Path.Combine(profile, "escape.png")));
    }

    /// <summary>
    /// The rows name types from the game, the engine and the core library, so the lookup has to
    /// reach beyond a single assembly. An unknown name gives null, not an exception, with or
    /// without a dot in it.
    /// </summary>
    [Theory]
    [InlineData("Zanbrook.Game.Services.Utility", typeof(Utility))]
    [InlineData("Zanbrook.Engine.Texture", typeof(Texture))]
    [InlineData("System.Text.StringBuilder", typeof(System.Text.StringBuilder))]
    [InlineData("Nowhere.Thing", null)]
    [InlineData("NoPoint", null)]
    public void Types_are_found_by_full_name(string name, Type expected) => Assert.Equal(expected, Utility.GetType(name));

    [Fact]
    public void A_pixel_texture_is_one_point_filtered_hidden_pixel()
    {
        var t = Utility.CreatePixelTexture("px", new Color(1, 0, 0, 0.5f));
        Assert.Equal(("px", 1, 1, Zanbrook.Engine.FilterMode.Point, HideFlags.HideAndDontSave), (t.name, t.width, t.height, t.filterMode, t.hideFlags));
        // Channels are stored in eight bits, so alpha 0.5 (127.5 of 255) reads back as 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), t.GetPixel(0, 0));
    }

    /// <summary>
    /// Name, width, height and PNG colour type of the embedded images. Type 6 is RGB with alpha and
    /// type 2 is RGB without it.
    /// </summary>
    public static TheoryData<string, int, int, int> Embedded => new()
    {
        { "a", 30, 16, 6 }, { "b", 30, 18, 6 }, { "PlusButton", 30, 16, 2 }, { "BorderBackgroundGray", 5, 4, 6 }, { "e", 9, 5, 6 },
        { "f", 8, 2, 2 }, { "g", 8, 2, 2 }, { "ItemNotSelect", 128, 128, 6 }, { "h", 5, 4, 6 },
    };

    [Theory]
    [MemberData(nameof(Embedded))]
    public void The_embedded_images_have_the_table_sizes_and_kinds(string key, int w, int h, int pngColourType)
    {
        Utility.ForgetResourceAssets();
        var png = Convert.FromBase64String(Utility.EditorImg.Single(kv => kv.Key == key).Value);
        Utility.GetImageSize(png, out int gw, out int gh);
        // Byte 25 of a PNG is the colour type in its header: 8 bytes of signature, 8 of chunk
        // length and name, 8 of width and height, then the bit depth at 24.
        Assert.Equal((w, h, pngColourType), (gw, gh, (int)png[25]));
        var t = Utility.LoadResourceAssets()[key];
        Assert.Equal(("(Generated)" + key, w, h, Zanbrook.Engine.FilterMode.Point), (t.name, t.width, t.height, t.filterMode));
    }

    [Fact]
    public void The_map_is_built_once_in_table_order_and_unknown_names_get_one_grey_pixel()
    {
        Utility.ForgetResourceAssets();
        var map = Utility.LoadResourceAssets();
        Assert.Same(map, Utility.LoadResourceAssets());
        // The order is checked before a missing name is looked up, because that lookup adds an
        // entry to the same map.
        Assert.Equal(new[] { "a", "b", "PlusButton", "BorderBackgroundGray", "e", "f", "g", "ItemNotSelect", "h" }, map.Keys);
        Assert.Equal(new Color(35 / 255f, 35 / 255f, 35 / 255f, 1), map["f"].GetPixel(3, 1));
        Assert.Equal(new Color(220 / 255f, 220 / 255f, 220 / 255f, 1), map["g"].GetPixel(0, 0));
        Assert.Equal(Color.clear, map["e"].GetPixel(4, 2));        // the grip's middle row is see-through
        Assert.Equal(Color.clear, map["BorderBackgroundGray"].GetPixel(0, 0));

        var grey = Utility.TryGetEditorTexture("missing");
        Assert.Same(grey, Utility.TryGetEditorTexture("missing"));
        Assert.Equal((1, 1, new Color(128 / 255f, 128 / 255f, 128 / 255f, 1)), (grey.width, grey.height, grey.GetPixel(0, 0)));
        Assert.Same(map["a"], Utility.TryGetEditorTexture("a"));
        // Nine embedded images plus the grey pixel now stored for "missing"; asking for it twice
        // added only one entry.
        Assert.Equal(10, map.Count);
        // Drops the static map so that the extra entry does not reach another test.
        Utility.ForgetResourceAssets();
    }

    /// <summary>
    /// The high byte comes first: 1 × 256 + 2 = 258. The second argument is the offset of the first
    /// byte, so 1 skips the leading zero.
    /// </summary>
    [Fact]
    public void ReadInt_reads_sixteen_bits_big_endian()
    {
        Assert.Equal(258, Utility.ReadInt(new byte[] { 0x01, 0x02 }, 0));
        Assert.Equal(65535, Utility.ReadInt(new byte[] { 0, 0xFF, 0xFF }, 1));
        Assert.False(AnalyticsManager.GetIfHasDataSet("any"));
    }
}

public sealed class SnackBarTests : PlatformTest
{
    /// <summary>
    /// Must run before SnackBar.Instance is first read, since the bar is expected to be made under
    /// this canvas.
    /// </summary>
    GameObject Canvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().size = UILayout.ReferenceSize;
        return canvas;
    }

    [Fact]
    public void The_bar_is_made_under_the_canvas_hidden_slides_in_and_hides_itself_after_two_seconds()
    {
        var canvas = Canvas();
        var bar = SnackBar.Instance;
        Assert.Same(bar, SnackBar.Instance);
        Assert.Same(canvas.transform, bar.transform.parent);
        Assert.False(bar.gameObject.activeSelf);

        bar.Show("Saved", "Undo");
        Assert.Equal(("Saved", "Undo"), (bar.Message.text, bar.Button.text));
        host.StepSeconds(0.35f);
        Assert.Equal(0f, bar.rectTransform.anchoredPosition.Y, 3);
        // 1.85 s after Show the bar still stands; the next two waits reach 2.75 s, while it
        // slides, and 3.15 s, when it is inactive and back at HiddenY.
        host.StepSeconds(1.5f);
        Assert.True(bar.gameObject.activeSelf);
        host.StepSeconds(0.9f);   // past 2 s, the slide out has begun
        Assert.True(bar.rectTransform.anchoredPosition.Y < -5f);
        host.StepSeconds(0.4f);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Equal(SnackBar.HiddenY, bar.rectTransform.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Showing_again_while_it_slides_out_keeps_it_up_for_two_more_seconds()
    {
        Canvas();
        var bar = SnackBar.Instance;
        bar.Show("one", "");
        // At 2.15 s the first showing is already leaving. The check comes at 3.95 s, later than a
        // bar shown once would have gone, so it passes only if the second Show restarts the wait.
        host.StepSeconds(2.15f);
        bar.Show("two", "");
        host.StepSeconds(1.8f);
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(0f, bar.rectTransform.anchoredPosition.Y, 3);
        Assert.Equal("two", bar.Message.text);
    }

    [Fact]
    public void The_button_runs_the_click_callbacks_through_the_pointer()
    {
        Canvas();
        var bar = SnackBar.Instance;
        int clicks = 0;
        bar.BtnClickEvent += () => clicks++;
        bar.Show("Deleted", "Undo");
        // Lets the slide in finish, so the tap lands on a bar at rest.
        host.StepSeconds(0.4f);
        Tap(bar.ButtonHub.gameObject);
        Assert.Equal(1, clicks);
        Tap(bar.Message.gameObject);   // the message is not the button
        Assert.Equal(1, clicks);
    }
}
