/*
 * Opens a window, draws a fixed scene of bobbing cubes as fast as it can, times each frame and
 * prints one line of statistics. Run does everything in order: it sets up the window, then the GPU
 * objects, which need the window's graphics context, then loops over frames and sorts the times.
 * Each frame draws the cubes into an off-screen scene at reduced size, runs the glow, composites
 * to the window size and adds the text on top.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zanbrook.Desktop.Rendering;
using static Raylib_cs.Raylib;
using EColor = Zanbrook.Engine.Color;

namespace Zanbrook.Desktop.Tools;

/// <summary>
/// The yardstick for the game's frame cost: the same number of lit cubes, the same lighting shader, the same
/// glow and composite, and a line of text, in a plain loop with no engine and no game.
/// </summary>
public static class BaselineBench
{
    /// <summary>About what the game draws in a frame of its benchmark: table, grid, player, a board of pieces.</summary>
    public const int Cubes = 30;
    /// <summary>
    /// Applied to width and height alike, and the product is cut to whole pixels: a 1280x720 window
    /// gives an 844x475 scene.
    /// </summary>
    const float RenderScale = 0.66f;

    /// <summary>
    /// Blocks until the frames asked for are drawn or the window is closed. Returns 3 when no
    /// window opens, 1 when no frame was finished and 0 once the line is printed.
    /// </summary>
    public static int Run(DesktopOptions opt)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(opt.Width, opt.Height, "Zanbrook baseline");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Zanbrook could not open its window (no OpenGL context on this display).");
            return 3;
        }
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would sleep and the wait would
        // count as frame cost.
        SetTargetFPS(0);
        var fonts = new Fonts();
        var surface = new SurfaceShader();
        var post = new PostEffects();
        var mesh = GpuMesh.Upload(new MeshBuilder().RoundedBox(new Vector3(0.5f), 0.085f, Renderer.PieceBevelRows));
        var times = new double[opt.BaselineFrames];
        var clock = new Stopwatch();
        var lightPos = new Vector3[3];
        var lightCol = new Vector3[3];
        var range = new float[] { 14, 14, 14 };
        var ripples = new Vector4[4];
        var rot = Zanbrook.Engine.QuaternionUtil.Euler(new Vector3(54f, 45f, 0f));
        var centre = new Vector3(2f, 0, 2f);
        var camPos = centre + Vector3.Transform(new Vector3(0, 0.35f, -30), rot);
        var cam = new Camera3D(ScreenSpace.ToRh(camPos), ScreenSpace.ToRh(camPos + Vector3.Transform(Vector3.UnitZ, rot)),
            ScreenSpace.ToRh(Vector3.Transform(Vector3.UnitY, rot)), 13.32f, CameraProjection.Orthographic);
        // Declared outside the try because the statistics need the count of finished frames after
        // the loop.
        int n = 0;
        try
        {
            for (; n < times.Length && !WindowShouldClose(); n++)
            {
                clock.Restart();
                int w = GetScreenWidth(), h = GetScreenHeight();
                int rw = (int)(w * RenderScale), rh = (int)(h * RenderScale);
                post.Ensure(rw, rh, true);
                // Animation time follows the frame number, not the clock, so frame 120 shows t = 2
                // on a fast or a slow machine.
                float t = n / 60f;
                for (int i = 0; i < 3; i++)
                {
                    float a = t * 0.3f + i * 2.094f;
                    lightPos[i] = ScreenSpace.ToRh(centre + new Vector3(MathF.Cos(a) * 4f, 9f, MathF.Sin(a) * 4f));
                    lightCol[i] = new Vector3(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a), 0.8f);
                }
                BeginDrawing();
                BeginTextureMode(post.Scene);
                ClearBackground(new Color(11, 13, 22, 255));
                BeginMode3D(cam);
                surface.SetFrame(lightPos, lightCol, range, Vector3.Zero, Vector3.Normalize(ScreenSpace.ToRh(new Vector3(0.2f, -1f, 0.4f))), new Vector3(0.25f), Vector3.Normalize(cam.Target - cam.Position), t);
                for (int i = 0; i < Cubes; i++)
                {
                    // Integer division builds the layers: cubes 0 to 24 fill a 5x5 floor, and cube
                    // 27 lands at x 2, z 0, raised by 1.1.
                    var p = new Vector3(i % 5, 0.1f * MathF.Sin(t * 3 + i), (i / 5) % 5) + new Vector3(0, i / 25 * 1.1f, 0);
                    surface.Draw(mesh, ScreenSpace.WorldMatrix(p, Quaternion.Identity, new Vector3(0.95f)), Shaders.LookLit, new EColor(0.85f, 0.86f, 0.9f), new Vector3(0.05f), Vector4.Zero);
                }
                EndMode3D();
                EndTextureMode();
                post.Glow();
                post.Composite(w, h, 0.5f, ripples, new EColor(0.02f, 0.02f, 0.04f));
                fonts.DrawCentred(fonts.Bold, "123", new Vector2(w * 0.5f, h * 0.12f), 90, Color.White, new Color(0, 0, 0, 110), new Vector2(0, 3));
                EndDrawing();
                times[n] = clock.Elapsed.TotalMilliseconds;
            }
        }
        finally
        {
            // GPU objects go before CloseWindow, which destroys the context they belong to.
            UnloadMesh(mesh);
            post.Dispose();
            surface.Dispose();
            fonts.Dispose();
            CloseWindow();
        }
        if (n == 0) return 1;
        // Slots past n are still zero after an early close and would drag the median down.
        var sorted = times.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var x in sorted) mean += x;
        mean /= n;
        // With 10 frames the median is sorted[5] and p95 sorted[9]; the fps figure comes from the
        // mean.
        Console.WriteLine(FormattableString.Invariant(
            $"baseline: {n} frames at {opt.Width}x{opt.Height}, {Cubes} cubes, glow at {RenderScale} scale: median {sorted[n / 2]:0.000} ms, p95 {sorted[Math.Min(n - 1, (int)(n * 0.95))]:0.000} ms, {1000.0 / mean:0} fps"));
        return 0;
    }
}
