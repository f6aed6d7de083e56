using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// A player who starts the game twice sees why the second window closes at once, not only a line in a terminal
/// nobody looks at. Shown for a few seconds, or until a key or a click.
/// </summary>
static class InUseNotice
{
    const float Seconds = 6f;

    public static void Show(string line)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(720, 160, "Zanbrook");
        if (!IsWindowReady()) return;
        SetTargetFPS(30);
        try
        {
            float shown = 0f;
            while (!WindowShouldClose() && shown < Seconds && GetKeyPressed() == 0 && !IsMouseButtonPressed(MouseButton.Left))
            {
                shown += GetFrameTime();
                BeginDrawing();
                ClearBackground(new Color(12, 14, 24, 255));
                DrawText("Zanbrook is already open", 24, 28, 28, Color.RayWhite);
                DrawText(Wrap(line), 24, 76, 16, Color.LightGray);
                EndDrawing();
            }
        }
        finally { CloseWindow(); }
    }

    // The default font at this size fits about 80 characters in the window.
    static string Wrap(string line)
    {
        if (line.Length <= 80) return line;
        int cut = line.LastIndexOf(' ', 80);
        return cut <= 0 ? line : line[..cut] + "\n" + line[(cut + 1)..];
    }
}
