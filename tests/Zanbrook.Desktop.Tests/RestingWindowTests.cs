using System.Buffers.Binary;
using System.Diagnostics;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The menu left alone in a real-time window, read from the display server itself (xwd): the picture stands still
/// between changes, and when only the blinking prompt changes, the scene around it is put back pixel for pixel.
/// </summary>
[Collection(Alone.Name)]
public sealed class RestingWindowTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("resting");
    readonly List<Process> _started = new();

    public void Dispose()
    {
        PrivateDisplay.StopAll(_started);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    Process Start(string file, string display, params string[] args)
    {
        var psi = WindowRun.Isolated(new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _started.Add(p);
        return p;
    }

    /// <summary>The whole screen as the server holds it: width, height and each pixel's three colour bytes.</summary>
    static (int w, int h, uint[] px) Grab(string display)
    {
        var psi = new ProcessStartInfo("xwd") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-root", "-silent", "-display", display }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        var b = ms.ToArray();
        uint F(int i) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(i * 4));
        int header = (int)F(0), w = (int)F(4), h = (int)F(5), bpp = (int)F(11), line = (int)F(12), colours = (int)F(19);
        Assert.True(bpp is 24 or 32, "a screen of " + bpp + " bits a pixel");
        int at = header + colours * 12, size = bpp / 8;
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = at + y * line + x * size;
                px[y * w + x] = b[i] | (uint)b[i + 1] << 8 | (uint)b[i + 2] << 16;
            }
        return (w, h, px);
    }

    /// <summary>The smallest rectangle holding every pixel that differs; empty when none does.</summary>
    static (int x0, int y0, int x1, int y1) Changed((int w, int h, uint[] px) a, (int w, int h, uint[] px) b) =>
        ChangedOutside(a, b, (0, 0, -1, -1));

    /// <summary>The game on a display of its own, its menu come up and left alone a moment (the splash, the title flying in).</summary>
    string MenuLeftAlone(string size = "540x960", string quality = null)
    {
        foreach (var tool in new[] { "Xvfb", "xwd" })
            Skip.If(CaptureTools.OnPath(tool) == null, tool + " is not installed (see .ci/apt-packages)");
        var display = PrivateDisplay.Start(_started);
        var args = new List<string> { WindowRun.DesktopDll, "--profile", Path.Combine(_dir, "profile"), "--seed", "5", "--size", size };
        if (quality != null) args.AddRange(new[] { "--quality", quality });
        var game = Start("dotnet", display, args.ToArray());
        Thread.Sleep(12_000);
        Assert.False(game.HasExited, "the game ended");
        return display;
    }

    /// <summary>
    /// The prompt blinks in its own small box, always the same one: the box most of the small changes fall in, grown
    /// by two pixels.
    /// </summary>
    static (int x0, int y0, int x1, int y1) PromptBox(List<(int w, int h, uint[] px)> grabs)
    {
        var small = new List<(int x0, int y0, int x1, int y1)>();
        for (int i = 1; i < grabs.Count; i++)
        {
            var b = Changed(grabs[i - 1], grabs[i]);
            if (b.x1 >= 0 && b.y1 - b.y0 < 80 && b.x1 - b.x0 < 300) small.Add(b);
        }
        var prompt = small.GroupBy(b => (b.y0 / 8, b.y1 / 8)).OrderByDescending(g => g.Count()).FirstOrDefault();
        Assert.True(prompt != null && prompt.Count() >= 3, "the prompt was not seen blinking: " + string.Join(", ", small));
        return (prompt!.Min(b => b.x0) - 2, prompt.Min(b => b.y0) - 2, prompt.Max(b => b.x1) + 2, prompt.Max(b => b.y1) + 2);
    }

    [SkippableFact]
    public void The_menu_left_alone_stands_still_and_the_prompt_blinks_over_the_kept_scene()
    {
        var display = MenuLeftAlone();

        var grabs = new List<(int w, int h, uint[] px)>();
        for (int i = 0; i < 16; i++) { grabs.Add(Grab(display)); Thread.Sleep(200); }
        int still = 0, promptOnly = 0;
        var boxes = new List<string>();
        for (int i = 1; i < grabs.Count; i++)
        {
            var (x0, y0, x1, y1) = Changed(grabs[i - 1], grabs[i]);
            if (x1 < 0) { still++; continue; }
            boxes.Add($"{x1 - x0 + 1}x{y1 - y0 + 1}+{x0}+{y0}");
            // The prompt is one line of text under the board; a scene drawn again differs across the window.
            if (y1 - y0 < 80 && x1 - x0 < 300) promptOnly++;
        }
        Assert.True(still > 0, "the picture never stood still: " + string.Join(", ", boxes));
        Assert.True(promptOnly > 0, "no change was the prompt's alone over the same scene: " + string.Join(", ", boxes));
    }

    /// <summary>The smallest rectangle holding every pixel that differs outside <paramref name="mask"/>; empty when none does.</summary>
    static (int x0, int y0, int x1, int y1) ChangedOutside((int w, int h, uint[] px) a, (int w, int h, uint[] px) b, (int x0, int y0, int x1, int y1) mask)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < a.h; y++)
            for (int x = 0; x < a.w; x++)
            {
                if (x >= mask.x0 && x <= mask.x1 && y >= mask.y0 && y <= mask.y1) continue;
                if (a.px[y * a.w + x] == b.px[y * a.w + x]) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return (x0, y0, x1, y1);
    }

    /// <summary>A portrait window at the default level, and a landscape one at the level that draws the scene finer.</summary>
    public static TheoryData<string, string> Shapes => new() { { "540x960", null }, { "960x540", "high" } };

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void The_players_eyes_open_again_onto_the_picture_they_shut_on(string size, string quality)
    {
        var display = MenuLeftAlone(size, quality);

        // Three blinks or more (one every 4.8 s, shut for a sixth of a second).
        var grabs = new List<(int w, int h, uint[] px)>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(16)) grabs.Add(Grab(display));
        // The prompt blinks in its own small box, always the same one: left out of every comparison below.
        var mask = PromptBox(grabs);

        // The eyes shut: only a small patch changes, outside the prompt; when they open, the picture is the one before.
        int blinks = 0, backOnto = 0;
        var seen = new List<string>();
        for (int i = 1; i < grabs.Count - 1; i++)
        {
            var shut = ChangedOutside(grabs[i - 1], grabs[i], mask);
            if (shut.x1 < 0 || shut.x1 - shut.x0 > 150 || shut.y1 - shut.y0 > 150) continue;
            for (int j = i + 1; j < grabs.Count && j <= i + 4; j++)
            {
                var open = ChangedOutside(grabs[j - 1], grabs[j], mask);
                if (open.x1 < 0) continue;
                blinks++;
                var left = ChangedOutside(grabs[i - 1], grabs[j], mask);
                seen.Add($"shut {shut} open {open} left {left}");
                if (left.x1 < 0) backOnto++;
                i = j;
                break;
            }
        }
        Assert.True(blinks > 0, $"no blink changed the face alone in {grabs.Count} pictures");
        Assert.True(backOnto > 0, "the eyes never opened onto the picture they shut on: " + string.Join("; ", seen));
    }

    /// <summary>A digest of the pixels inside the rectangle.</summary>
    static ulong Inside((int w, int h, uint[] px) a, (int x0, int y0, int x1, int y1) box)
    {
        ulong d = 14695981039346656037UL;
        for (int y = Math.Max(0, box.y0); y <= Math.Min(a.h - 1, box.y1); y++)
            for (int x = Math.Max(0, box.x0); x <= Math.Min(a.w - 1, box.x1); x++)
                d = (d ^ a.px[y * a.w + x]) * 1099511628211UL;
        return d;
    }

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void Over_each_kept_scene_the_prompt_blinks_between_its_two_pictures(string size, string quality)
    {
        var display = MenuLeftAlone(size, quality);

        // Ten seconds: some fourteen blinks of the prompt, two or three of the motes' refreshes and of the player's eyes.
        var grabs = new List<(int w, int h, uint[] px)>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10)) { grabs.Add(Grab(display)); Thread.Sleep(120); }
        var box = PromptBox(grabs);

        // While the rest of the window stands, the prompt's box shows one of two pictures, and keeps changing between
        // them: a picture put back for the wrong interface would show the prompt stuck, or a third picture.
        int blinks = 0, scenes = 1;
        var pictures = new HashSet<ulong> { Inside(grabs[0], box) };
        var log = new List<string>();
        for (int i = 1; i < grabs.Count; i++)
        {
            ulong now = Inside(grabs[i], box);
            if (ChangedOutside(grabs[i - 1], grabs[i], box).x1 >= 0)
            {
                scenes++;
                pictures.Clear();
                log.Add("scene");
            }
            else if (now != Inside(grabs[i - 1], box)) { blinks++; log.Add("blink"); }
            pictures.Add(now);
            Assert.True(pictures.Count <= 2, $"the prompt showed {pictures.Count} pictures over one scene: " + string.Join(" ", log));
        }
        Assert.True(blinks >= 6, $"the prompt changed {blinks} times over {scenes} scenes in {grabs.Count} pictures: " + string.Join(" ", log));
    }
}
