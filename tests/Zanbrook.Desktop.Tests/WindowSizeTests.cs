/*
 * Checks how the window's size, scale and framing are worked out, and how bad options are refused.
 * Most cases call the calculation directly with numbers. The rest start the real program and look
 * at its exit code, messages and pictures. Each test that starts it makes a temporary directory
 * for script, profile and captures, and deletes it in a finally block so that a failed assertion
 * leaves nothing behind.
 */
using Zanbrook.Desktop.Rendering;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

public class WindowSizeTests
{
    [Theory]
    // asked, work area, opened
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(5000, 5000, 1280, 1024, 1024, 1024)]
    [InlineData(1920, 1080, 1280, 1024, 1280, 720)]
    [InlineData(540, 1920, 1280, 1024, 288, 1024)]
    public void AWindowTooLargeForTheScreenShrinksKeepingItsShape(int w, int h, int aw, int ah, int ew, int eh)
    {
        // The tighter side decides. For 1920x1080 on 1280x1024 the width allows 1280/1920 = 0.667
        // and the height 0.948, so both sides take 0.667 and give 1280x720. A window that already
        // fits is not enlarged.
        Assert.Equal((ew, eh), WorkArea.Fit(w, h, aw, ah));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("", 1f)]
    [InlineData("Xft.antialias:\t1\nXft.dpi:\t192\n", 2f)]
    [InlineData("Xft.dpi: 144", 1.5f)]
    [InlineData("Xft.dpi: lots", 1f)]
    [InlineData("Xft.dpi: 100000", 1f)]
    [InlineData("Xft.dpi: -96", 1f)]
    public void TheContentScaleComesFromTheDesktopsDpiSetting(string resources, float scale)
    {
        // The scale is the dpi over 96, so 192 gives 2 and 144 gives 1.5. A missing, unreadable,
        // negative or absurdly large value falls back to 1. The last argument is the number of
        // decimals compared.
        Assert.Equal(scale, WorkArea.ScaleFromResources(resources), 3);
    }

    [Theory]
    [InlineData("99999x99999")]
    [InlineData("10x10")]
    public void ARefusedSizeNamesBothLimits(string size)
    {
        // One size is above the upper limit and the other below the lower one, yet each message
        // has to state both.
        var e = Assert.Throws<OptionsError>(() => DesktopOptions.Parse(new[] { "--size", size }));
        Assert.Contains("64x64", e.Message);
        Assert.Contains("8192x8192", e.Message);
    }

    [Theory]
    // window, smallest label size in the scene (reference pixels), at least this many window pixels
    [InlineData(960, 540, 20, 14f)]
    [InlineData(540, 960, 20, 14f)]
    [InlineData(1920, 1080, 20, 28f)]
    public void LabelsStayReadableInWideWindows(int w, int h, float fontSize, float atLeast)
    {
        // A 20-pixel label needs a scale of at least 0.7 to reach 14 pixels, and 1.4 to reach 28.
        Assert.True(fontSize * UILayout.ScaleFor(w, h) >= atLeast, $"{fontSize * UILayout.ScaleFor(w, h)} px at {w}x{h}");
    }

    [SkippableFact]
    public void ASizeLargerThanTheScreenOpensAWindowThatFits()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("size");
        try
        {
            var script = Path.Combine(dir, "s.txt");
            // F12 after the shot: the saved picture is read from the same doubled frame.
            File.WriteAllText(script, "until menu\nwait 1.5\nshot s\nkey f12\nwait 0.5\nquit\n");
            var r = WindowRun.Run(new[] { "--script", script, "--capture", dir, "--profile", Path.Combine(dir, "p"), "--size", "5000x5000" }, underXvfb: true, timeoutSeconds: 120);
            Assert.True(r.ExitCode == 0, r.Stderr);
            // The two streams are joined, so the notice may appear on either.
            Assert.Contains("larger than the screen's work area (1280x1024)", r.Stderr + r.Stdout);
            var shot = Png.Read(Path.Combine(dir, "s.png"));
            // The square keeps its shape, so the screen's height of 1024 limits both sides.
            Assert.Equal((1024, 1024), (shot.Width, shot.Height));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void OnADoubledScreenTheDefaultWindowIsTwiceAsLargeAndF12SavesAllOfIt()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        // The wrapper script calls xrdb inside the virtual display, so having xvfb-run alone is
        // not enough.
        Skip.If(CaptureTools.OnPath("xrdb") == null, "xrdb is not installed: the desktop's dpi cannot be set");
        var dir = WindowRun.TempDir("dpi");
        try
        {
            var script = Path.Combine(dir, "s.txt");
            // F12 after the shot: the saved picture is read from the same doubled frame.
            File.WriteAllText(script, "until menu\nwait 1.5\nshot s\nkey f12\nwait 0.5\nquit\n");
            // Without -noreset the server forgets the setting when xrdb, its only client, leaves.
            var r = WindowRun.RunWrapped("#!/bin/sh\necho 'Xft.dpi: 192' | xrdb -nocpp -merge\nexec \"$@\"\n", dir, "-screen 0 1920x2000x24 -noreset",
                new[] { "dotnet", WindowRun.DesktopDll, "--script", script, "--capture", dir, "--profile", Path.Combine(dir, "p") });
            // This is checked before the exit code, because a run ended by the timeout reports -1
            // and would otherwise look like a crash.
            Assert.False(r.TimedOut, "the run did not end");
            Assert.True(r.ExitCode == 0, r.Stderr);
            var shot = Png.Read(Path.Combine(dir, "s.png"));
            // A dpi of 192 doubles the default 540x960, and the result still fits the 1920x2000
            // screen, so no shrinking hides the scale.
            Assert.Equal((1080, 1920), (shot.Width, shot.Height));
            // A blank window would have the right size as well, but a frame of one colour has no
            // variance in brightness.
            Assert.True(shot.LumaVariance() > 40, "the doubled window drew nothing");
            var saved = Png.Read(Assert.Single(Directory.GetFiles(Path.Combine(dir, "p", "pictures", "Zanbrook"))));
            Assert.Equal((shot.Width, shot.Height), (saved.Width, saved.Height));
            ReferenceImages.AssertSame(saved, shot, "doubled-f12", "the F12 picture is not the doubled window");
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// Starts the program with board files it must turn down, and expects exit code 2 with a reason on
/// stderr.
/// </summary>
public class BoardOptionTests
{
    /// <summary>
    /// Columns count characters, spaces included: the q is the third cell of its row but stands in
    /// column 5. The first board has a row of three cells, and the last is well formed but has no
    /// P.
    /// </summary>
    [Theory]
    [InlineData("P . .\n", "expected 5")]
    [InlineData(". . . . .\n. . . . .\n. . q . .\n. . . . .\nP . . . .\n", "line 3, column 5")]
    [InlineData(". . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n", "no player")]
    public void AMalformedBoardIsRefusedWithWhereAndWhy(string board, string words)
    {
        var dir = WindowRun.TempDir("board");
        try
        {
            var file = Path.Combine(dir, "board.txt");
            File.WriteAllText(file, board);
            // No display is needed to refuse it: the refusal comes before the window.
            var r = WindowRun.Run(new[] { "--board", file, "--profile", Path.Combine(dir, "p") }, underXvfb: false, timeoutSeconds: 60);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(words, r.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AMissingOrHugeBoardFileIsRefused()
    {
        var dir = WindowRun.TempDir("board");
        try
        {
            var huge = Path.Combine(dir, "huge.txt");
            File.WriteAllText(huge, new string('.', 200_000));
            // The last entry is the directory itself, a path that exists but cannot be read as a
            // file.
            foreach (var file in new[] { Path.Combine(dir, "missing.txt"), huge, dir })
            {
                var r = WindowRun.Run(new[] { "--board", file, "--profile", Path.Combine(dir, "p") }, underXvfb: false, timeoutSeconds: 60);
                Assert.True(r.ExitCode == 2, $"{file}: exit {r.ExitCode}\n{r.Stderr}");
                // Lines of a .NET stack trace begin this way, so their absence shows that the
                // refusal was a plain message and not an unhandled exception.
                Assert.DoesNotContain("   at ", r.Stderr);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// Projects the corners of a box around the table through the view that Framing.Wide returns, and
/// checks where they land in the window.
/// </summary>
public class FramingTests
{
    [Theory]
    [InlineData(1.01f)]
    [InlineData(4f / 3f)]
    [InlineData(16f / 9f)]
    [InlineData(21f / 9f)]
    [InlineData(3440f / 1440f)]
    public void AWideWindowShowsTheWholeTableBesideTheColumn(float aspect)
    {
        // The scene camera's view of the board.
        var rotation = QuaternionUtil.Euler(new System.Numerics.Vector3(54f, 45f, 0f));
        var centre = new System.Numerics.Vector3(4.5f, -0.5f, 4.5f);
        // With the heights passed below, the box runs from 1.7 to 7.3 in x and z, and from -1 to
        // 0.75 in y.
        const float half = 2.8f;
        var view = Framing.Wide(centre, half, centre.Y - 0.5f, centre.Y + 1.25f, rotation, aspect, System.Numerics.Vector2.Zero);
        // The rotated unit axes are the camera's own right and up, so a dot product with them
        // measures how far a point lies across or up the view.
        var right = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, rotation);
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, rotation);
        float minX = 1, maxX = 0, minY = 1, maxY = 0;
        // The projection is linear, so the eight corners give the box's full extent on screen and
        // no point inside it can reach further.
        foreach (var dx in new[] { -half, half })
            foreach (var dz in new[] { -half, half })
                foreach (var y in new[] { centre.Y - 0.5f, centre.Y + 1.25f })
                {
                    var d = new System.Numerics.Vector3(centre.X + dx, y, centre.Z + dz) - view.Position;
                    // Height is the view's height in world units and Height * aspect its width, so
                    // a point half a width to the right lands at 1. No division by depth is made,
                    // as the projection is parallel.
                    float x = 0.5f + System.Numerics.Vector3.Dot(d, right) / (view.Height * aspect);
                    // The sign is turned because sy counts down from the top edge: a point half a
                    // height above the centre gives 0.
                    float sy = 0.5f - System.Numerics.Vector3.Dot(d, up) / view.Height;
                    minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
                }
        // Inside the board's part of the window with room to spare, clear of the interface's column.
        Assert.True(minX >= 1f - Framing.BoardShare - 1e-3f, $"the table reaches into the column at {minX:0.000}");
        Assert.True(maxX <= 0.99f && minY >= 0.02f && maxY <= 0.98f, $"the table touches an edge: x {minX:0.000}..{maxX:0.000}, y {minY:0.000}..{maxY:0.000}");
        // And it is not lost in the middle: it fills the height or the region's width.
        Assert.True(maxY - minY > 0.8f || maxX - minX > Framing.BoardShare * 0.8f, "the table is framed far too small");
    }
}
