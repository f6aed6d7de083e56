using Raylib_cs;
using Zanbrook.Engine;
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
/// A script's keyboard: each key it types goes down and up again inside one frame, as the quickest fingers (or a
/// key-sending tool) do, modifiers first; the window reads it through the same <see cref="KeyReader"/> as the real one.
/// </summary>
public sealed class TypedKeys : IKeyDevice
{
    readonly Queue<KeyboardKey> _pressed = new(8);

    public void Type(IReadOnlyList<KeyboardKey> keys)
    {
        for (int i = 0; i < keys.Count; i++) _pressed.Enqueue(keys[i]);
    }

    public KeyboardKey NextPressed() => _pressed.Count > 0 ? _pressed.Dequeue() : KeyboardKey.Null;
    public bool IsDown(KeyboardKey key) => false;
    public bool IsReleased(KeyboardKey key) => false;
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
        void Move(MoveDirection direction);
        /// <summary>Tab, or Shift+Tab: the focus ring to the next or the previous button.</summary>
        void Step(int by);
        void Back();
        /// <summary>Enter or Space: play, in the menu.</summary>
        void Confirm();
        /// <summary>F12, when let go: a picture of the window.</summary>
        void Screenshot();
        /// <summary>− or +: the master volume a step down or up.</summary>
        void Volume(int step);
        /// <summary>The player's pause key (P unless chosen otherwise): a game paused or resumed, a replay held or let go.</summary>
        void Pause();
        /// <summary>Any other key pressed: the shortcuts of the menu and of a replay.</summary>
        void Other(KeyboardKey key);
    }

    /// <summary>More presses than this in one frame are not a person typing.</summary>
    const int MaxPerFrame = 32;

    readonly KeyboardKey[] _frame = new KeyboardKey[MaxPerFrame];

    public void Read(IKeyDevice device, IActions actions)
    {
        int count = 0;
        for (; count < MaxPerFrame; count++)
        {
            var next = device.NextPressed();
            if (next == KeyboardKey.Null) break;
            _frame[count] = next;
        }
        // A modifier counts for a key when it was held from before this frame or went down before the key did:
        // a quick Alt+Enter or Shift+Tab is over (both keys up again) before the frame reads the keyboard's state.
        bool alt = HeldBefore(device, KeyboardKey.LeftAlt, count) || HeldBefore(device, KeyboardKey.RightAlt, count);
        bool shift = HeldBefore(device, KeyboardKey.LeftShift, count) || HeldBefore(device, KeyboardKey.RightShift, count);
        var back = (KeyboardKey)KeyMap.Get(KeyAction.Back);
        var fullscreen = (KeyboardKey)KeyMap.Get(KeyAction.Fullscreen);
        var pause = (KeyboardKey)KeyMap.Get(KeyAction.Pause);
        bool backPressed = false, screenshotPressed = false;
        for (int n = 0; n < count; n++)
        {
            var key = _frame[n];
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            // A row of the keys page waits: the next key is its new one, and does nothing else.
            if (KeyMap.capturing != null && !IsModifier(key))
            {
                KeyMap.Captured((int)key);
                _swallowed = key;
                continue;
            }
            if (key == back) { backPressed = true; continue; }
            if (key == KeyboardKey.F12) { screenshotPressed = true; continue; }
            if (key == fullscreen || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) { actions.ToggleFullscreen(); continue; }
            if (key == pause) { actions.Pause(); continue; }
            if (DirectionOf(key, out var dir)) { actions.Move(dir); continue; }
            if (key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space) { actions.Confirm(); continue; }
            if (key == KeyboardKey.Tab) { actions.Step(shift ? -1 : 1); continue; }
            // − and + (= without shift on most layouts), on the main keys or the keypad.
            if (key is KeyboardKey.Minus or KeyboardKey.KpSubtract) { actions.Volume(-1); continue; }
            if (key is KeyboardKey.Equal or KeyboardKey.KpAdd) { actions.Volume(1); continue; }
            actions.Other(key);
        }
        // Let go this frame: either held from before, or pressed and released since the last frame.
        bool backLetGo = device.IsReleased(back) || (backPressed && !device.IsDown(back));
        // The key just bound on the keys page is not also pressed when it is let go.
        if (_swallowed != KeyboardKey.Null && (device.IsReleased(_swallowed) || !device.IsDown(_swallowed)))
        {
            if (_swallowed == back) backLetGo = false;
            _swallowed = KeyboardKey.Null;
        }
        if (backLetGo) actions.Back();
        if (device.IsReleased(KeyboardKey.F12) || (screenshotPressed && !device.IsDown(KeyboardKey.F12))) actions.Screenshot();
    }

    KeyboardKey _swallowed;

    static bool IsModifier(KeyboardKey key) => (int)key is >= 340 and <= 347;

    /// <summary>The direction of a key: the four the player chose, and W, A, S, D beside them while no action holds those.</summary>
    public static bool DirectionOf(KeyboardKey key, out MoveDirection dir)
    {
        for (int i = 0; i < 4; i++)
            if (KeyMap.Get((KeyAction)i) == (int)key) { dir = Directions[i]; return true; }
        for (int i = 0; i < Letters.Length; i++)
            if (Letters[i] == key && KeyMap.ActionOf((int)key) == null) { dir = Directions[i]; return true; }
        dir = default;
        return false;
    }

    static readonly MoveDirection[] Directions = { MoveDirection.Up, MoveDirection.Right, MoveDirection.Down, MoveDirection.Left };
    static readonly KeyboardKey[] Letters = { KeyboardKey.W, KeyboardKey.D, KeyboardKey.S, KeyboardKey.A };

    /// <summary>Down since before this frame: let go during it, or down now without a press of its own in it.</summary>
    bool HeldBefore(IKeyDevice device, KeyboardKey modifier, int count)
    {
        if (device.IsReleased(modifier)) return true;
        if (!device.IsDown(modifier)) return false;
        for (int i = 0; i < count; i++)
            if (_frame[i] == modifier) return false;
        return true;
    }
}
