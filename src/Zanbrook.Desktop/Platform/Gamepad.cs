using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Platform;

/// <summary>What the player asks for, from any keyboard or pad: the window decides what it means where the game stands.</summary>
public enum NavAction { Up, Down, Left, Right, Next, Previous, Press, Back, Pause }

/// <summary>One frame of a pad: the D-pad, the left stick (x right, y down, -1..1) and the three buttons the game uses.</summary>
public struct PadState
{
    public bool Connected;
    public bool DpadUp, DpadDown, DpadLeft, DpadRight;
    public float StickX, StickY;
    public bool A, B, Start;
}

/// <summary>
/// Turns pad frames into actions: a D-pad arm or a stick push gives one direction per push, the stick only past
/// its dead zone and not again until it has come back near the middle (or turned to another direction);
/// A presses, B goes back, Start pauses. A pad plugged out mid-push leaves nothing held.
/// </summary>
public sealed class GamepadMapper
{
    /// <summary>A stick push counts past this; it has to come back under <see cref="StickRelease"/> to count again.</summary>
    public const float StickPush = 0.5f, StickRelease = 0.3f;

    PadState _last;
    NavAction? _stickHeld;

    /// <summary>True from a pad's first press until a key is pressed: the hints show the pad.</summary>
    public bool InUse { get; private set; }
    public bool Connected => _last.Connected;

    /// <summary>The keyboard was used: the hints go back to keys.</summary>
    public void KeyboardUsed() => InUse = false;

    /// <summary>Reads one frame and adds what it asks for to <paramref name="actions"/>.</summary>
    public void Feed(in PadState now, List<NavAction> actions)
    {
        if (!now.Connected)
        {
            _last = default;
            _stickHeld = null;
            return;
        }
        var before = _last.Connected ? _last : default;
        int count = actions.Count;
        Edge(before.DpadUp, now.DpadUp, NavAction.Up, actions);
        Edge(before.DpadDown, now.DpadDown, NavAction.Down, actions);
        Edge(before.DpadLeft, now.DpadLeft, NavAction.Left, actions);
        Edge(before.DpadRight, now.DpadRight, NavAction.Right, actions);
        Stick(now.StickX, now.StickY, actions);
        Edge(before.A, now.A, NavAction.Press, actions);
        Edge(before.B, now.B, NavAction.Back, actions);
        Edge(before.Start, now.Start, NavAction.Pause, actions);
        if (actions.Count > count) InUse = true;
        _last = now;
    }

    static void Edge(bool was, bool isDown, NavAction a, List<NavAction> actions)
    {
        if (isDown && !was) actions.Add(a);
    }

    void Stick(float x, float y, List<NavAction> actions)
    {
        if (float.IsNaN(x) || float.IsNaN(y)) { x = 0; y = 0; }
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float far = MathF.Max(ax, ay);
        if (_stickHeld != null && far < StickRelease) { _stickHeld = null; return; }
        if (far < StickPush) return;
        var dir = ax > ay ? (x > 0 ? NavAction.Right : NavAction.Left) : (y > 0 ? NavAction.Down : NavAction.Up);
        if (_stickHeld == dir) return;
        _stickHeld = dir;
        actions.Add(dir);
    }
}

/// <summary>
/// The first pad the window library sees, read every frame; a pad plugged in later is picked up, one plugged out
/// is let go. Scripts put a virtual pad in its place.
/// </summary>
public sealed class GamepadReader
{
    const int Slots = 4;
    int _slot = -1;
    string? _name;

    /// <summary>Set by a script: its pad is read instead of the devices.</summary>
    public PadState? Virtual;

    public PadState Read()
    {
        if (Virtual is { } v) return v;
        if (_slot >= 0 && !IsGamepadAvailable(_slot)) { Zanbrook.Engine.Log.Info($"Gamepad {_name} unplugged"); _slot = -1; }
        if (_slot < 0)
        {
            for (int i = 0; i < Slots; i++)
                if (IsGamepadAvailable(i))
                {
                    _slot = i;
                    _name = NameOf(i);
                    Zanbrook.Engine.Log.Info($"Gamepad {_name} in slot {i}");
                    break;
                }
            if (_slot < 0) return default;
        }
        int s = _slot;
        return new PadState
        {
            Connected = true,
            DpadUp = IsGamepadButtonDown(s, GamepadButton.LeftFaceUp),
            DpadDown = IsGamepadButtonDown(s, GamepadButton.LeftFaceDown),
            DpadLeft = IsGamepadButtonDown(s, GamepadButton.LeftFaceLeft),
            DpadRight = IsGamepadButtonDown(s, GamepadButton.LeftFaceRight),
            StickX = GetGamepadAxisMovement(s, GamepadAxis.LeftX),
            StickY = GetGamepadAxisMovement(s, GamepadAxis.LeftY),
            A = IsGamepadButtonDown(s, GamepadButton.RightFaceDown),
            B = IsGamepadButtonDown(s, GamepadButton.RightFaceRight),
            Start = IsGamepadButtonDown(s, GamepadButton.MiddleRight),
        };
    }

    static unsafe string NameOf(int slot)
    {
        sbyte* p = GetGamepadName(slot);
        return p == null ? "#" + slot : new string(p);
    }
}
