using System.Globalization;

namespace Zanbrook.Game.Window;

/// <summary>What a key of the player's own choosing does.</summary>
public enum KeyAction { Up = 0, Right = 1, Down = 2, Left = 3, Back = 4, Pause = 5, Fullscreen = 6, Count = 7 }

/// <summary>
/// The player's keys: one key an action, stored in the preferences by the keyboard's key number. A key serves one
/// action only, and the keys the focus ring and the menu need (Enter, Space, Tab, F12, the modifiers) are never
/// taken. A stored key that is no key, or one another action already holds, reads as that action's default.
/// </summary>
public static class KeyMap
{
    /// <summary>The window library's key numbers for the defaults: the arrows, Escape, P and F11.</summary>
    public const int KeyUp = 265, KeyRight = 262, KeyDown = 264, KeyLeft = 263, KeyEscape = 256, KeyP = 80, KeyF11 = 300;
    public const int KeyEnter = 257, KeyTab = 258, KeySpace = 32, KeyF12 = 301, KeyKpEnter = 335;

    static readonly int[] Defaults = { KeyUp, KeyRight, KeyDown, KeyLeft, KeyEscape, KeyP, KeyF11 };
    static readonly string[] Keys = { "key_up", "key_right", "key_down", "key_left", "key_back", "key_pause", "key_fullscreen" };
    public static readonly string[] ActionNames = { "Up", "Right", "Down", "Left", "Back", "Pause", "Fullscreen" };

    /// <summary>The action whose row waits for the next key, if any.</summary>
    public static KeyAction? capturing { get => GameState.Current.keyCapturing; set => GameState.Current.keyCapturing = value; }
    /// <summary>What the last try to bind a key said, for the page to show; null once all is well.</summary>
    public static string refusal { get => GameState.Current.keyRefusal; set => GameState.Current.keyRefusal = value; }

    public static int Default(KeyAction a) => Defaults[(int)a];

    /// <summary>The key bound to <paramref name="a"/> now.</summary>
    public static int Get(KeyAction a)
    {
        int k = Stored(a);
        for (int i = 0; i < (int)a; i++)
            if (Stored((KeyAction)i) == k) return Default(a);
        return k;
    }

    static int Stored(KeyAction a)
    {
        int k = GameDataBridge.GetInt(Keys[(int)a], Default(a));
        return Bindable(k) ? k : Default(a);
    }

    /// <summary>The action a key is bound to, or null.</summary>
    public static KeyAction? ActionOf(int key)
    {
        for (int i = 0; i < (int)KeyAction.Count; i++)
            if (Get((KeyAction)i) == key) return (KeyAction)i;
        return null;
    }

    /// <summary>Whether a key may be bound at all: a key the keyboard has, and none the interface cannot do without.</summary>
    public static bool Bindable(int key) =>
        key is >= 32 and <= 348 && NameOf(key) != null
        && key is not (KeyEnter or KeyKpEnter or KeyTab or KeySpace or KeyF12) && !(key is >= 340 and <= 347);

    /// <summary>Binds <paramref name="key"/> to <paramref name="a"/>; a key bound to another action, or one that cannot be bound, is refused with the reason.</summary>
    public static bool TryBind(KeyAction a, int key, out string why)
    {
        why = null;
        if (!Bindable(key))
        {
            why = (NameOf(key) ?? "That key") + " cannot be bound";
            return false;
        }
        var holder = ActionOf(key);
        if (holder != null && holder != a)
        {
            why = NameOf(key) + " is " + ActionNames[(int)holder] + " already";
            return false;
        }
        GameDataBridge.SetInt(Keys[(int)a], key);
        return true;
    }

    /// <summary>The key pressed while a row waits: bound, or refused with the reason shown; either way the row stops waiting.</summary>
    public static void Captured(int key)
    {
        if (capturing is not { } a) return;
        capturing = null;
        refusal = TryBind(a, key, out var why) ? null : why;
    }

    public static void ResetToDefaults()
    {
        for (int i = 0; i < (int)KeyAction.Count; i++) GameDataBridge.SetInt(Keys[i], Defaults[i]);
        capturing = null;
        refusal = null;
    }

    /// <summary>A key's name as the page shows it, or null for a number that is no key.</summary>
    public static string NameOf(int key)
    {
        if (key is >= 65 and <= 90) return ((char)key).ToString();
        if (key is >= 48 and <= 57) return ((char)key).ToString();
        if (key is >= 290 and <= 301) return "F" + (key - 289).ToString(CultureInfo.InvariantCulture);
        if (key is >= 320 and <= 329) return "Keypad " + (key - 320).ToString(CultureInfo.InvariantCulture);
        return key switch
        {
            KeySpace => "Space",
            39 => "'",
            44 => ",",
            45 => "-",
            46 => ".",
            47 => "/",
            59 => ";",
            61 => "=",
            91 => "[",
            92 => "\\",
            93 => "]",
            96 => "`",
            KeyEscape => "Escape",
            KeyEnter => "Enter",
            KeyTab => "Tab",
            259 => "Backspace",
            260 => "Insert",
            261 => "Delete",
            KeyRight => "Right arrow",
            KeyLeft => "Left arrow",
            KeyDown => "Down arrow",
            KeyUp => "Up arrow",
            266 => "Page up",
            267 => "Page down",
            268 => "Home",
            269 => "End",
            330 => "Keypad .",
            331 => "Keypad /",
            332 => "Keypad *",
            333 => "Keypad -",
            334 => "Keypad +",
            KeyKpEnter => "Keypad Enter",
            340 => "Shift",
            341 => "Ctrl",
            342 => "Alt",
            344 => "Right Shift",
            345 => "Right Ctrl",
            346 => "Right Alt",
            _ => null,
        };
    }
}
