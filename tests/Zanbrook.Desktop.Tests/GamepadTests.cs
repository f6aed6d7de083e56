using Zanbrook.Desktop;

namespace Zanbrook.Desktop.Tests;

public class GamepadTests
{
    /// <summary>Pad frames as text, one a step: buttons (u d l r A B S) and the stick as x,y; "-" is a pad with nothing held, "off" no pad.</summary>
    static PadState Frame(string f)
    {
        if (f == "off") return default;
        var p = new PadState { Connected = true };
        var parts = f.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (part.Contains(','))
            {
                var xy = part.Split(',');
                p.StickX = float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture);
                p.StickY = float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }
            foreach (char c in part)
                switch (c)
                {
                    case 'u': p.DpadUp = true; break;
                    case 'd': p.DpadDown = true; break;
                    case 'l': p.DpadLeft = true; break;
                    case 'r': p.DpadRight = true; break;
                    case 'A': p.A = true; break;
                    case 'B': p.B = true; break;
                    case 'S': p.Start = true; break;
                }
        }
        return p;
    }

    static string Play(params string[] frames)
    {
        var m = new GamepadMapper();
        var all = new List<string>();
        foreach (var f in frames)
        {
            var actions = new List<NavAction>();
            m.Feed(Frame(f), actions);
            all.Add(actions.Count == 0 ? "." : string.Join("+", actions));
        }
        return string.Join(" ", all);
    }

    [Theory]
    // The D-pad: one action when an arm goes down, none while it is held.
    [InlineData(new[] { "-", "u", "u", "u", "-", "u" }, ". Up . . . Up")]
    [InlineData(new[] { "r", "r", "rd", "d" }, "Right . Down .")]
    // The buttons: A presses, B goes back, Start pauses, each once per press.
    [InlineData(new[] { "A", "A", "-", "B", "S", "S" }, "Press . . Back Pause .")]
    // The stick: nothing inside the dead zone, one move per push, again only after it came back near the middle.
    [InlineData(new[] { "0.3,0", "0.45,0", "0.6,0", "1,0", "0.9,0.1", "0.4,0", "0.6,0" }, ". . Right . . . .")]
    [InlineData(new[] { "0.8,0", "0.2,0", "0.8,0", "0,0", "-0.8,0" }, "Right . Right . Left")]
    // Y runs down the screen: a stick pushed up is the Up arrow.
    [InlineData(new[] { "0,-0.9", "0,0", "0,0.9" }, "Up . Down")]
    // Rolled from one side to another without letting go: the new direction counts, once.
    [InlineData(new[] { "0.9,0", "0.6,-0.7", "0.1,-0.9", "0,-1" }, "Right Up . .")]
    // A diagonal push goes to the axis pushed furthest.
    [InlineData(new[] { "0.7,0.6" }, "Right")]
    // Plugged out mid-push, then in again with the same push held: the fresh pad's push counts, nothing is stuck.
    [InlineData(new[] { "u 1,0", "off", "off", "u 1,0", "u 1,0" }, "Up+Right . . Up+Right .")]
    // A pad that reports nonsense for its axes is taken as centred.
    [InlineData(new[] { "NaN,NaN", "1,0" }, ". Right")]
    public void PadFramesBecomeOneActionPerPush(string[] frames, string expected) => Assert.Equal(expected, Play(frames));

    [Fact]
    public void ThePadIsInUseFromItsFirstPressUntilAKeyIsPressed()
    {
        var m = new GamepadMapper();
        var actions = new List<NavAction>();
        m.Feed(Frame("-"), actions);
        Assert.False(m.InUse);
        Assert.True(m.Connected);
        m.Feed(Frame("0.2,0.1"), actions);
        Assert.False(m.InUse);
        m.Feed(Frame("A"), actions);
        Assert.True(m.InUse);
        m.KeyboardUsed();
        Assert.False(m.InUse);
        m.Feed(Frame("off"), actions);
        Assert.False(m.Connected);
    }
}
