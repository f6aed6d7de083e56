using System.Globalization;
using Raylib_cs;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tools;

public enum ScriptOp { Wait, Frames, Swipe, Key, Tap, Press, Until, Shot, Quit, Quality, Resize, Play, Network, Show, Fail, Moments, Pad, PadStick, Set }

/// <summary>What <c>until</c> waits for.</summary>
public enum ScriptCondition { Menu, Awaiting, Playing, GameOver, Continue, Ending, Paused, Logo, Overlay, Toast, Focus, ReplayFrame, Minimised }

/// <summary>One line of a script.</summary>
public sealed record ScriptCommand(ScriptOp Op, int Line)
{
    public float Seconds { get; init; }
    public int Count { get; init; }
    public MoveDirection Direction { get; init; }
    public KeyCode Key { get; init; }
    /// <summary>A <c>key</c> command's keys as the keyboard sends them, modifiers first: each goes down and up inside one frame.</summary>
    public KeyboardKey[] Keys { get; init; } = Array.Empty<KeyboardKey>();
    public float X { get; init; }
    public float Y { get; init; }
    public string? Name { get; init; }
    /// <summary>A <c>set</c> command's value.</summary>
    public string? Value { get; init; }
    /// <summary>The name of a command that always has one (tap, press, shot, quality, pad, fail): the parser sets it.</summary>
    public string Named => Name ?? throw new InvalidOperationException($"line {Line}: a {Op} command without a name");
    public ScriptCondition Condition { get; init; }
}

public sealed class ScriptError : Exception
{
    public ScriptError(string message) : base(message) { }
}

/// <summary>
/// The script format: one command a line, words separated by spaces, <c>#</c> starts a comment.
/// <code>
/// wait 1.5                 run 1.5 s of game time
/// frames 10                run 10 frames
/// swipe up|down|left|right a pointer drag towards a board direction
/// key escape|up|w|t|-|...  press and release a key through the keyboard's own path (movement keys drag like
///                          the keyboard does); shift+KEY and alt+KEY press the modifier first (alt+enter,
///                          shift+tab, also shift-tab); see KeyNames for every key
/// pad a|b|start|up|down|left|right   press and release a button of a virtual pad (plugged in by the first)
/// pad stick X Y            hold the virtual pad's left stick at X, Y (-1..1, y down); pad stick 0 0 lets go
/// pad connect|disconnect   plug the virtual pad in or out
/// tap 0.5 0.5              press and release at a point, fractions of the window from its top left
/// tap NAME                 press and release on the middle of the button NAME (its object's name, or the label
///                          of a button in an open dialog or view), once a press there would reach it
/// press NAME               the same as tap NAME
/// start                    the same as tap 0.5 0.5: the menu's play area
/// play [N] [timeout S]     swipe with a simple player until the continue is offered or the game has ended,
///                          or until N moves have been made
/// moments [timeout S]      play with the simple player until the continue is offered or the game has ended,
///                          shooting each moment of Moments.All once it has happened; says which never came
/// network on|off           whether the game finds a network (a continue needs one)
/// show rate|leaderboard    open the rate dialog or the leaderboard view as the game would
/// until menu|awaiting|playing|gameover|continue|ending|paused|logo|overlay|toast|minimised [timeout S]
/// until focus NAME [timeout S]   the focus ring is on the button NAME
/// shot NAME                write NAME.png into the capture folder
/// shot NAME pieces         the same, and print where each piece stands in it (for tests that look at pieces)
/// quality low|medium|high  apply a quality level without storing it
/// set OPTION VALUE         store an option as its page would: calm-motion on|off, captions on|off,
///                          text-size 100|125|150, shapes on|off
/// resize W H               resize the window
/// quit                     end the run with code 0
/// fail WORDS...            end the run with code 1 and the words (after a step that should have ended it)
/// </code>
/// </summary>
public static class ScriptParser
{
    public const float DefaultTimeout = 60f;

    public static List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            list.Add(ParseLine(w, i + 1));
        }
        return list;
    }

    static ScriptCommand ParseLine(string[] w, int n)
    {
        string op = w[0].ToLowerInvariant();
        switch (op)
        {
            case "wait":
                Args(w, n, 1);
                return new ScriptCommand(ScriptOp.Wait, n) { Seconds = Number(w[1], n, 0f, 3600f) };
            case "frames":
                Args(w, n, 1);
                return new ScriptCommand(ScriptOp.Frames, n) { Count = (int)Number(w[1], n, 1f, 1e7f) };
            case "swipe":
                Args(w, n, 1);
                return new ScriptCommand(ScriptOp.Swipe, n) { Direction = Direction(w[1], n) };
            case "key":
                Args(w, n, 1);
                return KeyCommand(w[1], n);
            case "pad":
                if (w.Length == 4 && w[1].Equals("stick", StringComparison.OrdinalIgnoreCase))
                    return new ScriptCommand(ScriptOp.PadStick, n) { X = Number(w[2], n, -1f, 1f), Y = Number(w[3], n, -1f, 1f) };
                Args(w, n, 1);
                var button = w[1].ToLowerInvariant();
                if (button is not ("a" or "b" or "start" or "up" or "down" or "left" or "right" or "connect" or "disconnect"))
                    throw new ScriptError($"line {n}: pad a|b|start|up|down|left|right|connect|disconnect, or pad stick X Y");
                return new ScriptCommand(ScriptOp.Pad, n) { Name = button };
            case "tap":
                if (w.Length == 2) return new ScriptCommand(ScriptOp.Press, n) { Name = w[1] };
                Args(w, n, 2);
                return new ScriptCommand(ScriptOp.Tap, n) { X = Number(w[1], n, 0f, 1f), Y = Number(w[2], n, 0f, 1f) };
            case "start":
                Args(w, n, 0);
                return new ScriptCommand(ScriptOp.Tap, n) { X = 0.5f, Y = 0.5f };
            case "press":
                Args(w, n, 1);
                return new ScriptCommand(ScriptOp.Press, n) { Name = w[1] };
            case "play":
            {
                int at = 1, moves = 0;
                if (at < w.Length && !w[at].Equals("timeout", StringComparison.OrdinalIgnoreCase)) moves = (int)Number(w[at++], n, 1f, 100000f);
                float timeout = 600f;
                if (at < w.Length)
                {
                    if (at + 2 != w.Length || !w[at].Equals("timeout", StringComparison.OrdinalIgnoreCase))
                        throw new ScriptError($"line {n}: play wants an optional number of moves and optionally 'timeout SECONDS'");
                    timeout = Number(w[at + 1], n, 0f, 3600f);
                }
                return new ScriptCommand(ScriptOp.Play, n) { Count = moves, Seconds = timeout };
            }
            case "moments":
                if (w.Length != 1 && !(w.Length == 3 && w[1].Equals("timeout", StringComparison.OrdinalIgnoreCase)))
                    throw new ScriptError($"line {n}: moments wants nothing or 'timeout SECONDS'");
                return new ScriptCommand(ScriptOp.Moments, n) { Seconds = w.Length == 3 ? Number(w[2], n, 0f, 3600f) : 600f };
            case "network":
                Args(w, n, 1);
                var net = w[1].ToLowerInvariant();
                if (net is not ("on" or "off")) throw new ScriptError($"line {n}: network is on or off");
                return new ScriptCommand(ScriptOp.Network, n) { Name = net };
            case "show":
                Args(w, n, 1);
                var what = w[1].ToLowerInvariant();
                if (what is not ("rate" or "leaderboard")) throw new ScriptError($"line {n}: show rate or show leaderboard");
                return new ScriptCommand(ScriptOp.Show, n) { Name = what };
            case "until" when w.Length >= 2 && w[1].Equals("focus", StringComparison.OrdinalIgnoreCase):
                if (w.Length != 3 && !(w.Length == 5 && w[3].Equals("timeout", StringComparison.OrdinalIgnoreCase)))
                    throw new ScriptError($"line {n}: until focus wants a button's name and optionally 'timeout SECONDS'");
                return new ScriptCommand(ScriptOp.Until, n)
                {
                    Condition = ScriptCondition.Focus,
                    Name = w[2],
                    Seconds = w.Length == 5 ? Number(w[4], n, 0f, 3600f) : DefaultTimeout,
                };
            case "until" when w.Length >= 2 && w[1].Equals("replay-frame", StringComparison.OrdinalIgnoreCase):
                if (w.Length != 3 && !(w.Length == 5 && w[3].Equals("timeout", StringComparison.OrdinalIgnoreCase)))
                    throw new ScriptError($"line {n}: until replay-frame wants a frame number and optionally 'timeout SECONDS'");
                return new ScriptCommand(ScriptOp.Until, n)
                {
                    Condition = ScriptCondition.ReplayFrame,
                    Count = (int)Number(w[2], n, 0f, 1_000_000f),
                    Seconds = w.Length == 5 ? Number(w[4], n, 0f, 3600f) : DefaultTimeout,
                };
            case "until":
                if (w.Length != 2 && !(w.Length == 4 && w[2].Equals("timeout", StringComparison.OrdinalIgnoreCase)))
                    throw new ScriptError($"line {n}: until wants a condition and optionally 'timeout SECONDS'");
                return new ScriptCommand(ScriptOp.Until, n)
                {
                    Condition = Condition(w[1], n),
                    Seconds = w.Length == 4 ? Number(w[3], n, 0f, 3600f) : DefaultTimeout,
                };
            case "shot" when w.Length == 3 && w[2].Equals("pieces", StringComparison.OrdinalIgnoreCase):
                foreach (char c in w[1])
                    if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                        throw new ScriptError($"line {n}: a shot name has letters, digits, '-' and '_' only");
                return new ScriptCommand(ScriptOp.Shot, n) { Name = w[1], Value = "pieces" };
            case "shot":
                Args(w, n, 1);
                foreach (char c in w[1])
                    if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                        throw new ScriptError($"line {n}: a shot name has letters, digits, '-' and '_' only");
                return new ScriptCommand(ScriptOp.Shot, n) { Name = w[1] };
            case "quality":
                Args(w, n, 1);
                var q = w[1].ToLowerInvariant();
                if (q is not ("low" or "medium" or "high")) throw new ScriptError($"line {n}: quality is low, medium or high");
                return new ScriptCommand(ScriptOp.Quality, n) { Name = q };
            case "set":
                Args(w, n, 2);
                if (!WindowView.AccessOptions.TryGetValue(w[1].ToLowerInvariant(), out var values))
                    throw new ScriptError($"line {n}: unknown option '{w[1]}' ({string.Join(", ", WindowView.AccessOptions.Keys)})");
                if (Array.IndexOf(values.Split('|'), w[2].ToLowerInvariant()) < 0)
                    throw new ScriptError($"line {n}: {w[1]} is {values.Replace("|", ", ")}, not '{w[2]}'");
                return new ScriptCommand(ScriptOp.Set, n) { Name = w[1].ToLowerInvariant(), Value = w[2].ToLowerInvariant() };
            case "resize":
                Args(w, n, 2);
                return new ScriptCommand(ScriptOp.Resize, n) { X = Number(w[1], n, 1f, 8192f), Y = Number(w[2], n, 1f, 8192f) };
            case "fail":
                if (w.Length < 2) throw new ScriptError($"line {n}: fail wants a message");
                return new ScriptCommand(ScriptOp.Fail, n) { Name = string.Join(' ', w, 1, w.Length - 1) };
            case "quit":
                Args(w, n, 0);
                return new ScriptCommand(ScriptOp.Quit, n);
            default:
                throw new ScriptError($"line {n}: unknown command '{w[0]}'");
        }
    }

    static void Args(string[] w, int n, int count)
    {
        if (w.Length - 1 != count)
            throw new ScriptError($"line {n}: {w[0]} wants {count} argument{(count == 1 ? "" : "s")}, got {w.Length - 1}");
    }

    static float Number(string s, int n, float min, float max)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v) || v < min || v > max)
            throw new ScriptError($"line {n}: '{s}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public static MoveDirection Direction(string s, int n) => s.ToLowerInvariant() switch
    {
        "up" or "u" => MoveDirection.Up,
        "down" or "d" => MoveDirection.Down,
        "left" or "l" => MoveDirection.Left,
        "right" or "r" => MoveDirection.Right,
        _ => throw new ScriptError($"line {n}: '{s}' is no direction (up, down, left, right)"),
    };

    /// <summary>Every key a script can press, by the name it is written with, and what the game hears.</summary>
    public static readonly IReadOnlyDictionary<string, (KeyboardKey key, KeyCode code)> KeyNames = WithEveryLetter(new Dictionary<string, (KeyboardKey, KeyCode)>
    {
        ["escape"] = (KeyboardKey.Escape, KeyCode.Escape), ["esc"] = (KeyboardKey.Escape, KeyCode.Escape), ["back"] = (KeyboardKey.Escape, KeyCode.Escape),
        ["enter"] = (KeyboardKey.Enter, KeyCode.Return), ["return"] = (KeyboardKey.Enter, KeyCode.Return), ["kp-enter"] = (KeyboardKey.KpEnter, KeyCode.Return),
        ["space"] = (KeyboardKey.Space, KeyCode.Space), ["tab"] = (KeyboardKey.Tab, KeyCode.Tab),
        ["up"] = (KeyboardKey.Up, KeyCode.Up), ["down"] = (KeyboardKey.Down, KeyCode.Down), ["left"] = (KeyboardKey.Left, KeyCode.Left), ["right"] = (KeyboardKey.Right, KeyCode.Right),
        ["w"] = (KeyboardKey.W, KeyCode.W), ["a"] = (KeyboardKey.A, KeyCode.A), ["s"] = (KeyboardKey.S, KeyCode.S), ["d"] = (KeyboardKey.D, KeyCode.D),
        ["t"] = (KeyboardKey.T, KeyCode.T), ["h"] = (KeyboardKey.H, KeyCode.H), ["n"] = (KeyboardKey.N, KeyCode.N),
        ["1"] = (KeyboardKey.One, KeyCode.None), ["2"] = (KeyboardKey.Two, KeyCode.None), ["4"] = (KeyboardKey.Four, KeyCode.None), ["p"] = (KeyboardKey.P, KeyCode.None),
        ["-"] = (KeyboardKey.Minus, KeyCode.None), ["minus"] = (KeyboardKey.Minus, KeyCode.None), ["kp-minus"] = (KeyboardKey.KpSubtract, KeyCode.None),
        ["+"] = (KeyboardKey.Equal, KeyCode.None), ["plus"] = (KeyboardKey.Equal, KeyCode.None), ["="] = (KeyboardKey.Equal, KeyCode.None), ["kp-plus"] = (KeyboardKey.KpAdd, KeyCode.None),
        ["f11"] = (KeyboardKey.F11, KeyCode.F11), ["f12"] = (KeyboardKey.F12, KeyCode.F12),
    });

    /// <summary>The letters without a meaning of their own go to the window's key reading, as keys of the player's choosing do.</summary>
    static Dictionary<string, (KeyboardKey, KeyCode)> WithEveryLetter(Dictionary<string, (KeyboardKey, KeyCode)> names)
    {
        for (char c = 'a'; c <= 'z'; c++)
            names.TryAdd(c.ToString(), ((KeyboardKey)(c - 'a' + (int)KeyboardKey.A), KeyCode.None));
        return names;
    }

    static ScriptCommand KeyCommand(string word, int n)
    {
        var keys = new List<KeyboardKey>(3);
        string rest = word.ToLowerInvariant();
        // The old spelling of Shift+Tab.
        if (rest == "shift-tab") rest = "shift+tab";
        string? modifier = null;
        while (rest.Length > 1 && rest.IndexOf('+', 1) is int plus and > 0)
        {
            string m = rest[..plus];
            if (m == "shift") keys.Add(KeyboardKey.LeftShift);
            else if (m == "alt") keys.Add(KeyboardKey.LeftAlt);
            else throw new ScriptError($"line {n}: unknown modifier '{m}' in '{word}' (shift+, alt+)");
            modifier ??= m;
            rest = rest[(plus + 1)..];
        }
        if (!KeyNames.TryGetValue(rest, out var k))
            throw new ScriptError($"line {n}: unknown key '{word}' ({string.Join(", ", KeyNames.Keys)}, with shift+ or alt+ before)");
        keys.Add(k.key);
        // Alt+Enter is fullscreen, as F11.
        var code = modifier == "alt" && k.key is KeyboardKey.Enter or KeyboardKey.KpEnter ? KeyCode.F11 : k.code;
        return new ScriptCommand(ScriptOp.Key, n) { Key = code, Keys = keys.ToArray(), Name = modifier };
    }

    static ScriptCondition Condition(string s, int n) => s.ToLowerInvariant() switch
    {
        "menu" => ScriptCondition.Menu,
        "awaiting" => ScriptCondition.Awaiting,
        "playing" => ScriptCondition.Playing,
        "gameover" => ScriptCondition.GameOver,
        "continue" => ScriptCondition.Continue,
        "ending" => ScriptCondition.Ending,
        "paused" => ScriptCondition.Paused,
        "logo" => ScriptCondition.Logo,
        "overlay" => ScriptCondition.Overlay,
        "toast" => ScriptCondition.Toast,
        "minimised" or "minimized" => ScriptCondition.Minimised,
        _ => throw new ScriptError($"line {n}: unknown condition '{s}' (menu, awaiting, playing, gameover, continue, ending, paused, logo, overlay, toast, minimised)"),
    };

    /// <summary>Whether the game stands where the condition asks.</summary>
    public static bool Holds(ScriptCondition c, WindowView game, NativeOverlay? overlay = null)
    {
        switch (c)
        {
            case ScriptCondition.Logo: return WindowView.LogoPlaying;
            case ScriptCondition.Overlay: return overlay != null && overlay.isModal;
            case ScriptCondition.Toast: return overlay != null && overlay.toast != null;
        }
        if (!game.HasGame) return false;
        return c switch
        {
            ScriptCondition.Menu => game.Phase == GamePhase.Menu,
            ScriptCondition.Awaiting => game.AwaitingSwipe && game.Phase == GamePhase.Playing && !game.Paused,
            ScriptCondition.Playing => game.Phase == GamePhase.Playing,
            // Over from the moment it is stuck; after a declined offer the game-over phase lasts no frame, so a
            // game that ended without being given up counts until the menu is back.
            ScriptCondition.GameOver => game.Phase == GamePhase.GameOver || (game.Phase == GamePhase.Ending && !game.GaveUp),
            ScriptCondition.Continue => game.Phase == GamePhase.Continue,
            ScriptCondition.Ending => game.Phase == GamePhase.Ending,
            ScriptCondition.Paused => game.Paused,
            _ => false,
        };
    }
}
