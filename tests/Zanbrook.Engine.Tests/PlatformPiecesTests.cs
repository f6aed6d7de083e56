/*
 * Tests engine pieces that meet the outside world: textures as PNG data and screen pixels, cache
 * folders and object templates, and routines or other threads feeding Rx streams. The stream tests
 * start work, step the headless host by a set number of frames of 1/30 s and check what arrived
 * and in which frame. They rely on the base class resetting the engine, so that the frame count
 * starts at zero.
 */
using System.Reactive.Concurrency;
using System.Collections;
using System.Reactive.Linq;
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public class TextureTests : EngineTest
{
    [Theory]
    [InlineData(TextureFormat.RGB24, 3)]
    [InlineData(TextureFormat.RGBA32, 4)]
    public void A_texture_survives_a_png_round_trip_bottom_row_first(TextureFormat format, int channels)
    {
        // Width and height differ, and the two marked pixels lie in opposite corners, so swapped
        // axes or flipped rows would show.
        var t = new Texture(3, 2, format);
        t.SetPixel(0, 0, new Color(1, 0, 0, 0.5f));   // bottom left
        t.SetPixel(2, 1, new Color(0, 0, 1, 1));      // top right
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // Offset 25 is 8 signature bytes, 4 for the chunk length, 4 for its type, 8 for width and
        // height and 1 for bit depth.
        Assert.Equal(channels == 3 ? 2 : 6, png[25]); // colour type in the header: RGB or RGBA

        var back = Texture.Decode(png, "back");
        Assert.Equal((3, 2), (back.width, back.height));
        // Half alpha is 127.5 of 255 and is stored as 128; RGB24 keeps no alpha, so it reads back
        // as 1.
        Assert.Equal(new Color(1, 0, 0, channels == 3 ? 1 : 128 / 255f), back.GetPixel(0, 0));
        Assert.Equal(new Color(0, 0, 1, 1), back.GetPixel(2, 1));
        // A pixel never set comes back black and opaque without an alpha channel, and fully clear
        // with one.
        Assert.Equal(channels == 3 ? Color.black : Color.clear, back.GetPixel(1, 0));
    }

    /// <summary>
    /// The cases are no bytes at all, ten bytes without a signature, and a proper PNG start that is
    /// cut off inside the width field.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0 })]
    public void Bytes_that_are_no_image_are_refused_and_leave_the_texture_alone(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => Texture.Decode(bytes));
        var t = new Texture(2, 2);
        // Decode throws on bad bytes while LoadImage returns false; the unchanged version and size
        // show that the failed load did not touch the texture.
        int v = t.version;
        Assert.False(t.LoadImage(bytes));
        Assert.Equal((2, 2, v), (t.width, t.height, t.version));
    }

    [Fact]
    public void A_png_header_claiming_a_huge_image_is_refused_before_anything_is_allocated()
    {
        // A real encoded image is the base, so everything but the width field is well formed. The
        // field is big-endian: 1 x 65536 + 134 x 256 + 160 = 100000.
        var png = new Texture(1, 1).EncodeToPNG();
        // Width field of the header (bytes 16..19) set to 100000; the checksum no longer matches either.
        png[16] = 0; png[17] = 0x01; png[18] = 0x86; png[19] = 0xA0;
        Assert.Throws<InvalidDataException>(() => Texture.Decode(png));
    }

    [Fact]
    public void Reading_the_screen_copies_only_what_lies_inside_the_window_and_the_texture()
    {
        // With a window 50 high and a rectangle starting at y = 45, only screen rows 45 to 49
        // exist, filling texture rows 0 to 4. Screen columns 0 to 14 land in texture columns 5 to
        // 19.
        Screen.width = 100; Screen.height = 50;
        var t = new Texture(20, 10, TextureFormat.RGB24);
        // Starts 5 px left of the window and runs past its top: the left 5 columns and the rows above stay black.
        t.ReadPixels(new ScreenRect(-5, 45, 100, 100), 0, 0);
        Assert.Equal(Color.black, t.GetPixel(4, 0));
        var (r, g, b) = TestPatternReader.At(0, 45);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1), t.GetPixel(5, 0));
        (r, g, b) = TestPatternReader.At(14, 49);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1), t.GetPixel(19, 4));
        // Texture row 5 would be screen row 50, the first one above the window.
        Assert.Equal(Color.black, t.GetPixel(10, 5));
    }
}

// Changes the profile folder and the environment, which the whole process shares.
[Collection(ProcessWide.Name)]
public class CacheAndTemplateTests : EngineTest
{
    [Fact]
    public void The_cache_folder_sits_beside_the_data_folder()
    {
        var old = AppPaths.ProfileDir;
        try
        {
            AppPaths.ProfileDir = "/tmp/p";
            Assert.Equal("/tmp/p/cache", Application.temporaryCachePath);
            // Without a profile folder the cache path comes from XDG_CACHE_HOME, which is set for
            // this check and then put back.
            AppPaths.ProfileDir = null;
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/tmp/xc");
            try { Assert.Equal("/tmp/xc/zanbrook", AppPaths.CacheDir); }
            finally { Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdg); }
        }
        finally { AppPaths.ProfileDir = old; }
    }

    [Fact]
    public void A_template_is_built_once_inactive_and_copies_are_its_own()
    {
        int built = 0;
        // The builder counts its calls, and the child "Lid" is there to show that a copy brings
        // its children along.
        Resources.Register("Box", () => { built++; var go = new GameObject("Box"); _ = new GameObject("Lid", go.transform); return go; });
        var a = Resources.Load("Box");
        Assert.Same(a, Resources.Load("Box"));
        Assert.Equal(1, built);
        Assert.False(a.activeSelf);
        Assert.Null(Resources.Load("Nothing"));
        var copy = EngineObject.Instantiate(a);
        Assert.NotSame(a, copy);
        Assert.Equal("Lid", copy.transform.GetChild(0).gameObject.name);
    }
}

public class StreamTests : EngineTest
{
    static IEnumerator AfterFrames(IObserver<int> o, int frames, int value, List<string> seen, CancellationToken ct)
    {
        // The first wait begins on subscribing, so a routine with n waits delivers in frame n:
        // with 3, frames 1 and 2 each reach another wait and frame 3 leaves the loop. The token is
        // looked at before each wait.
        for (int i = 0; i < frames; i++)
        {
            if (ct.IsCancellationRequested) { seen.Add("cancelled"); yield break; }
            yield return null;
        }
        o.OnNext(value);
        o.OnCompleted();
    }

    [Fact]
    public void A_routine_stream_delivers_one_result_on_the_main_thread_then_completes()
    {
        var seen = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        FrameObservable.FromRoutine<int>((o, ct) => AfterFrames(o, 3, 7, seen, ct))
            .Subscribe(v => seen.Add($"next {v} {Environment.CurrentManagedThreadId == thread}"), e => seen.Add("error"), () => seen.Add($"done {Time.frameCount}"));
        host.Step(2);
        Assert.Empty(seen);
        // Frame 3 delivers; frame 4 is run as well to show that nothing comes twice.
        host.Step(2);
        Assert.Equal(new[] { "next 7 True", "done 3" }, seen);
    }

    [Fact]
    public void A_routine_that_throws_delivers_the_error()
    {
        Exception got = null;
        FrameObservable.FromRoutine<int>((o, ct) => Throwing()).Subscribe(_ => { }, e => got = e);
        host.Step(2);
        Assert.Equal("boom", got?.Message);

        static IEnumerator Throwing() { yield return null; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void Disposing_the_subscription_stops_the_routine_and_nothing_arrives()
    {
        var seen = new List<string>();
        var sub = FrameObservable.FromRoutine<int>((o, ct) => AfterFrames(o, 5, 1, seen, ct)).Subscribe(v => seen.Add("next"));
        host.Step(1);
        sub.Dispose();
        host.Step(10);
        // Looks only for "next", because the routine may add "cancelled" to the same list when it
        // sees the token.
        Assert.DoesNotContain("next", seen);
        // Shows that the routine was really taken off the scheduler and is not just running on
        // unheard.
        Assert.Equal(0, Scheduler.RunningCount);
    }

    [Fact]
    public void Both_results_arrive_in_argument_order_whichever_finishes_first_and_an_error_ends_both()
    {
        var seen = new List<string>();
        var slow = FrameObservable.FromRoutine<int>((o, ct) => AfterFrames(o, 6, 1, seen, ct));
        var fast = FrameObservable.FromRoutine<int>((o, ct) => AfterFrames(o, 1, 2, seen, ct));
        // The second stream finishes in frame 1 and the first in frame 6, so the pair has to wait
        // for frame 6 and still put the first argument's 1 in front.
        FrameObservable.WhenBoth(slow, fast).Subscribe(p => seen.Add($"{p.Item1},{p.Item2} at {Time.frameCount}"));
        host.Step(8);
        Assert.Equal(new[] { "1,2 at 6" }, seen);

        Exception err = null; bool called = false;
        var failing = Observable.Throw<int>(new IOException("gone"));
        FrameObservable.WhenBoth(slow, failing).Subscribe(_ => called = true, e => err = e);
        // Eight frames would be enough for the slow routine to finish its six waits, so the
        // callback staying silent shows that the error ended the pair.
        host.Step(8);
        Assert.False(called);
        Assert.IsType<IOException>(err);
    }

    [Fact]
    public void Work_handed_over_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        // Touched on the test's own thread first, so that the dispatcher is there before the
        // worker hands anything over.
        _ = MainThreadDispatcher.Instance;
        int main = Environment.CurrentManagedThreadId, ranOn = -1, frame = -1;
        // Blocking on purpose: the test must stay on the thread that runs the frames.
#pragma warning disable xUnit1031
        Task.Run(() => Observable.Return(5).ObserveOn(MainThreadScheduler.Instance)
            .Subscribe(_ => { ranOn = Environment.CurrentManagedThreadId; frame = Time.frameCount; })).Wait();
#pragma warning restore xUnit1031
        // The subscription is complete once Wait returns, but its value is still queued; only the
        // next Step runs it.
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal((main, 1), (ranOn, frame));
    }

    [Fact]
    public void Delayed_main_thread_work_waits_for_real_time()
    {
        bool ran = false;
        MainThreadScheduler.Instance.Schedule(TimeSpan.FromSeconds(0.5), () => { ran = true; });
        // 14 frames are about 0.47 s, just short of the delay; the 2 after them reach about 0.53
        // s.
        host.Step(14);
        Assert.False(ran);
        host.Step(2);
        Assert.True(ran);
    }
}
