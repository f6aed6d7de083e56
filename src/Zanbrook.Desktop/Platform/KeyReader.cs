using Raylib_cs;
using Zanbrook.Engine;
using Zanbrook.Game;
using KeyCode = Zanbrook.Engine.KeyCode;

namespace Zanbrook.Desktop.Platform;

/// <summary>What the keyboard told the window since the last frame.</summary>
public interface IKeyDevice
{
    /// <summary>The next key pressed since the last frame, in order, or <see cref="KeyboardKey.Null"/> once all are read.</summary>
    KeyboardKey NextPressed();
    bool IsDown(KeyboardKey key);
    bool IsReleased(KeyboardKey key);
}

/// <summary>The window library's keyboard: its queue of pressed keys keeps a press even when its release came in the same frame.</summary>
public sealed class RaylibKeys : IKeyDevice
{
    public KeyboardKey NextPressed() => (KeyboardKey)Raylib.GetKeyPressed();
    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsReleased(KeyboardKey key) => Raylib.IsKeyReleased(key);
}

/// <summary>
/// Turns a frame's keys into the game's input. Presses come from the device's queue rather than its state
/// once a frame, so that a key tapped faster than a frame still counts; Escape acts when let go, as the back key.
/// </summary>
public sealed class KeyReader
{
    public interface IActions
    {
        void ToggleFullscreen();
        void Move(Coordinate direction);
        /// <summary>Tab, or Shift+Tab: the focus ring to the next or the previous button.</summary>
        void Step(int by);
        void Back();
        /// <summary>Enter or Space: play, in the menu.</summary>
        void Confirm();
        /// <summary>F12, when let go: a picture of the window.</summary>
        void Screenshot();
        /// <summary>− or +: the master volume a step down or up.</summary>
        void Volume(int step);
        /// <summary>Any other key pressed: the shortcuts of the menu and of a replay.</summary>
        void Other(KeyboardKey key);
    }

    static readonly (KeyboardKey key, KeyCode code)[] MoveKeys =
    {
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.W, KeyCode.W), (KeyboardKey.A, KeyCode.A), (KeyboardKey.S, KeyCode.S), (KeyboardKey.D, KeyCode.D),
    };

    /// <summary>More presses than this in one frame are not a person typing.</summary>
    const int MaxPerFrame = 32;

    public void Read(IKeyDevice device, IActions actions)
    {
        bool alt = device.IsDown(KeyboardKey.LeftAlt) || device.IsDown(KeyboardKey.RightAlt);
        bool escapePressed = false, screenshotPressed = false;
        for (int n = 0; n < MaxPerFrame; n++)
        {
            var key = device.NextPressed();
            if (key == KeyboardKey.Null) break;
            if (key == KeyboardKey.Escape) { escapePressed = true; continue; }
            if (key == KeyboardKey.F12) { screenshotPressed = true; continue; }
            if (key == KeyboardKey.F11 || (alt && key == KeyboardKey.Enter)) { actions.ToggleFullscreen(); continue; }
            if (key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space) { actions.Confirm(); continue; }
            if (key == KeyboardKey.Tab)
            {
                actions.Step(device.IsDown(KeyboardKey.LeftShift) || device.IsDown(KeyboardKey.RightShift) ? -1 : 1);
                continue;
            }
            // − and + (= without shift on most layouts), on the main keys or the keypad.
            if (key is KeyboardKey.Minus or KeyboardKey.KpSubtract) { actions.Volume(-1); continue; }
            if (key is KeyboardKey.Equal or KeyboardKey.KpAdd) { actions.Volume(1); continue; }
            bool moved = false;
            for (int i = 0; i < MoveKeys.Length; i++)
                if (MoveKeys[i].key == key && KeyDrag.DirectionOf(MoveKeys[i].code, out var dir)) { actions.Move(dir); moved = true; }
            if (!moved) actions.Other(key);
        }
        // Let go this frame: either held from before, or pressed and released since the last frame.
        if (device.IsReleased(KeyboardKey.Escape) || (escapePressed && !device.IsDown(KeyboardKey.Escape))) actions.Back();
        if (device.IsReleased(KeyboardKey.F12) || (screenshotPressed && !device.IsDown(KeyboardKey.F12))) actions.Screenshot();
    }
}
