/*
 * Pins down the script language: text goes into ScriptParser.Parse and comes out as a list of
 * commands, whose operation and filled-in fields are compared with what the player of scripts
 * needs. Commands share a few general fields (Name, Value, Count, Seconds, X, Y), so the tests
 * also record which field carries which argument. Mistakes must throw a ScriptError that starts
 * with the line number. The last test parses the built-in script itself and checks which
 * screenshots it yields. Nothing is played here.
 */
using Raylib_cs;
using Zanbrook.Desktop;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

public class ScriptParserTests
{
    [Fact]
    public void ParsesEveryCommandWithItsLineAndSkipsCommentsAndBlankLines()
    {
        // Covers comments on their own line and after a command, blank lines, and both forms of
        // until, with and without a timeout.
        var script = ScriptParser.Parse(
            "# a game\n\nwait 1.5\nframes 10\nswipe Right  # trailing comment\nkey escape\ntap 0.25 0.75\nstart\npress SkipButton\n" +
            "until awaiting\nuntil menu timeout 12\nshot first-turn\nquality low\nresize 20 30\nquit\n");

        // There are two Tap entries because start has no operation of its own: it parses as a tap.
        Assert.Equal(new[]
        {
            ScriptOp.Wait, ScriptOp.Frames, ScriptOp.Swipe, ScriptOp.Key, ScriptOp.Tap, ScriptOp.Tap, ScriptOp.Press,
            ScriptOp.Until, ScriptOp.Until, ScriptOp.Shot, ScriptOp.Quality, ScriptOp.Resize, ScriptOp.Quit,
        }, script.Select(c => c.Op));
        Assert.Equal(3, script[0].Line);
        Assert.Equal(1.5f, script[0].Seconds);
        Assert.Equal(10, script[1].Count);
        Assert.Equal(MoveDirection.Right, script[2].Direction);
        Assert.Equal(KeyCode.Escape, script[3].Key);
        // Tap positions are shares from 0 to 1, not pixels, so a script doesn't depend on the
        // window's size.
        Assert.Equal((0.25f, 0.75f), (script[4].X, script[4].Y));
        // This is the start command, a tap in the middle.
        Assert.Equal((0.5f, 0.5f), (script[5].X, script[5].Y));
        Assert.Equal("SkipButton", script[6].Name);
        Assert.Equal((ScriptCondition.Awaiting, ScriptParser.DefaultTimeout), (script[7].Condition, script[7].Seconds));
        Assert.Equal((ScriptCondition.Menu, 12f), (script[8].Condition, script[8].Seconds));
        Assert.Equal("first-turn", script[9].Name);
        Assert.Equal("low", script[10].Name);
        // Resize reuses X and Y for the width and height, here as whole values rather than shares.
        Assert.Equal((20f, 30f), (script[11].X, script[11].Y));
    }

    [Fact]
    public void ParsesTheCommandsThatDriveMenusDialogsAndWholeGames()
    {
        // The word after tap decides its meaning: two numbers give a Tap at a place, a single name
        // gives a Press of that button.
        var script = ScriptParser.Parse("tap Rate\nplay\nplay 12\nplay 3 timeout 9\nnetwork off\nshow rate\nuntil overlay\nuntil toast timeout 2\nuntil logo\nfail it went on\n");
        Assert.Equal(new[]
        {
            ScriptOp.Press, ScriptOp.Play, ScriptOp.Play, ScriptOp.Play, ScriptOp.Network, ScriptOp.Show,
            ScriptOp.Until, ScriptOp.Until, ScriptOp.Until, ScriptOp.Fail,
        }, script.Select(c => c.Op));
        Assert.Equal("Rate", script[0].Name);
        // A bare play has a count of 0 and a limit of 600 seconds; a number sets the count, and
        // timeout replaces the limit.
        Assert.Equal((0, 600f), (script[1].Count, script[1].Seconds));
        Assert.Equal(12, script[2].Count);
        Assert.Equal((3, 9f), (script[3].Count, script[3].Seconds));
        Assert.Equal("off", script[4].Name);
        Assert.Equal("rate", script[5].Name);
        Assert.Equal(new[] { ScriptCondition.Overlay, ScriptCondition.Toast, ScriptCondition.Logo }, script.Skip(6).Take(3).Select(c => c.Condition));
        // The message of fail is the rest of the line, spaces included, not a single word.
        Assert.Equal("it went on", script[9].Name);
    }

    [Fact]
    public void ParsesTheOptionsAScriptSets()
    {
        var script = ScriptParser.Parse("set calm-motion on\nset Captions OFF\nset text-size 150\nset shapes off\n");
        Assert.All(script, c => Assert.Equal(ScriptOp.Set, c.Op));
        // Option names and values come out in lower case, so "Captions OFF" equals "captions off".
        // Values stay text, even the 150 of text-size.
        Assert.Equal(new[] { ("calm-motion", "on"), ("captions", "off"), ("text-size", "150"), ("shapes", "off") }, script.Select(c => (c.Name, c.Value)));
    }

    [Fact]
    public void ParsesThePadTheFocusAndTab()
    {
        var script = ScriptParser.Parse("pad connect\npad A\npad stick -0.5 1\nkey tab\nkey shift-tab\nuntil focus ResumeButton\nuntil focus Later timeout 2\n");
        Assert.Equal(new[] { ScriptOp.Pad, ScriptOp.Pad, ScriptOp.PadStick, ScriptOp.Key, ScriptOp.Key, ScriptOp.Until, ScriptOp.Until }, script.Select(c => c.Op));
        // Pad buttons are lowered to "a", whereas the button names after until focus keep their
        // capitals, as ResumeButton shows further down.
        Assert.Equal(new[] { "connect", "a" }, script.Take(2).Select(c => c.Name));
        Assert.Equal((-0.5f, 1f), (script[2].X, script[2].Y));
        // Shift is carried in Name beside the Tab key, and a plain Tab leaves Name null; a reader
        // of the command tells the two apart by that.
        Assert.Equal((KeyCode.Tab, (string)null), (script[3].Key, script[3].Name));
        Assert.Equal((KeyCode.Tab, "shift"), (script[4].Key, script[4].Name));
        Assert.Equal((ScriptCondition.Focus, "ResumeButton", ScriptParser.DefaultTimeout), (script[5].Condition, script[5].Name, script[5].Seconds));
        Assert.Equal(("Later", 2f), (script[6].Name, script[6].Seconds));
    }

    /// <summary>
    /// Keys lists what is held, modifier first. Letters ignore case and add no shift, and + is the
    /// key that = stands on. Both + and - join a modifier to its key but are also keys themselves:
    /// in "shift++" the first plus joins and the second is the key.
    /// </summary>
    [Theory]
    [InlineData("t", new[] { KeyboardKey.T })]
    [InlineData("H", new[] { KeyboardKey.H })]
    [InlineData("1", new[] { KeyboardKey.One })]
    [InlineData("p", new[] { KeyboardKey.P })]
    [InlineData("-", new[] { KeyboardKey.Minus })]
    [InlineData("+", new[] { KeyboardKey.Equal })]
    [InlineData("kp-plus", new[] { KeyboardKey.KpAdd })]
    [InlineData("alt+enter", new[] { KeyboardKey.LeftAlt, KeyboardKey.Enter })]
    [InlineData("shift+tab", new[] { KeyboardKey.LeftShift, KeyboardKey.Tab })]
    [InlineData("shift-tab", new[] { KeyboardKey.LeftShift, KeyboardKey.Tab })]
    [InlineData("shift++", new[] { KeyboardKey.LeftShift, KeyboardKey.Equal })]
    [InlineData("f12", new[] { KeyboardKey.F12 })]
    public void KeysAreTypedAsTheKeyboardSendsThem(string word, KeyboardKey[] keys)
        => Assert.Equal(keys, ScriptParser.Parse("key " + word)[0].Keys);

    [Theory]
    [InlineData("pad x", "line 1: pad a|b|start")]
    [InlineData("pad stick 2 0", "line 1: '2' is not a number from -1 to 1")]
    [InlineData("pad", "line 1: pad wants 1 argument, got 0")]
    [InlineData("until focus", "line 1: until focus wants a button's name")]
    [InlineData("until focus A later 2", "line 1: until focus wants a button's name")]
    [InlineData("play soon", "line 1: 'soon' is not a number")]
    [InlineData("play 3 after 2", "line 1: play wants an optional number")]
    [InlineData("network maybe", "line 1: network is on or off")]
    [InlineData("show credits", "line 1: show rate or show leaderboard")]
    [InlineData("fail", "line 1: fail wants a message")]
    [InlineData("jump 3", "line 1: unknown command 'jump'")]
    [InlineData("wait", "line 1: wait wants 1 argument, got 0")]
    [InlineData("wait -1", "line 1: '-1' is not a number")]
    [InlineData("wait soon", "line 1: 'soon' is not a number")]
    [InlineData("\n\nswipe north", "line 3: 'north' is no direction")]
    [InlineData("key f13", "line 1: unknown key 'f13'")]
    [InlineData("key ctrl+t", "line 1: unknown modifier 'ctrl'")]
    [InlineData("key alt+", "line 1: unknown key 'alt+'")]
    [InlineData("tap 1.5 0.5", "line 1: '1.5' is not a number from 0 to 1")]
    [InlineData("until lunch", "line 1: unknown condition 'lunch'")]
    [InlineData("until menu after 3", "line 1: until wants a condition")]
    [InlineData("shot ../escape", "line 1: a shot name has letters")]
    [InlineData("quality ultra", "line 1: quality is low, medium or high")]
    [InlineData("quit now", "line 1: quit wants 0 arguments, got 1")]
    [InlineData("set brightness 3", "line 1: unknown option 'brightness'")]
    [InlineData("set captions maybe", "line 1: captions is on, off, not 'maybe'")]
    [InlineData("set text-size 200", "line 1: text-size is 100, 125, 150, not '200'")]
    [InlineData("set calm-motion", "line 1: set wants 2 arguments, got 1")]
    public void RejectsMistakesNamingTheLine(string text, string message)
    {
        var e = Assert.Throws<ScriptError>(() => ScriptParser.Parse(text));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void TheBuiltInScriptParsesAndShootsEveryNamedMoment()
    {
        var script = ScriptParser.Parse(BuiltInScript.Text);
        var shots = script.Where(c => c.Op == ScriptOp.Shot).Select(c => c.Name).ToHashSet();
        Assert.Contains(script, c => c.Op == ScriptOp.Moments);
        // A Moments command takes the shots listed in Moments.All, so their names are added to
        // those the script names itself.
        shots.UnionWith(Moments.All.Select(m => m.Shot));
        // The expected names come first and the found ones second: further shots are allowed,
        // missing ones fail.
        Assert.Superset(new HashSet<string> { "menu", "first-turn", "crushed-bomb", "bonus-block", "cross-bomb", "cross-bomb-explosion", "game-over", "continue", "menu-after" }, shots);
        // The script has to end in quit, or the run would come to its end without asking the
        // window to close.
        Assert.Equal(ScriptOp.Quit, script[^1].Op);
    }
}
