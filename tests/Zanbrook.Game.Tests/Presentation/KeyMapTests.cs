/*
 * Checks how KeyMap gives keys to actions when they are bound, reset or read back from the
 * preference store. The tests begin from the default keys because the base class installs an empty
 * store for each case. A refused key has to leave the action on its default, and two actions may
 * not end up sharing a key.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

/// <summary>The player's keys: one action a key, the interface's own keys never taken, hostile stored values ignored.</summary>
public sealed class KeyMapTests : PresentationTest
{
    const int I = 73, W = 87, Q = 81;

    [Theory]
    [InlineData(KeyAction.Up, I, true, null)]
    [InlineData(KeyAction.Back, Q, true, null)]
    [InlineData(KeyAction.Up, KeyMap.KeyUp, true, null)]                      // its own key again
    [InlineData(KeyAction.Up, KeyMap.KeyRight, false, "Right arrow is Right already")]
    [InlineData(KeyAction.Pause, KeyMap.KeyEscape, false, "Escape is Back already")]
    [InlineData(KeyAction.Fullscreen, KeyMap.KeyEnter, false, "Enter cannot be bound")]
    [InlineData(KeyAction.Fullscreen, KeyMap.KeyTab, false, "Tab cannot be bound")]
    [InlineData(KeyAction.Back, KeyMap.KeySpace, false, "Space cannot be bound")]
    [InlineData(KeyAction.Back, KeyMap.KeyF12, false, "F12 cannot be bound")]
    [InlineData(KeyAction.Back, 340, false, "Shift cannot be bound")]
    [InlineData(KeyAction.Back, 7, false, "That key cannot be bound")]
    public void A_key_is_bound_once_and_never_one_the_interface_needs(KeyAction action, int key, bool bound, string why)
    {
        Assert.Equal(bound, KeyMap.TryBind(action, key, out var said));
        Assert.Equal(why, said);
        // A refusal changes nothing: Pause asking for Escape still reads as its own default
        // afterwards.
        Assert.Equal(bound ? key : KeyMap.Default(action), KeyMap.Get(action));
        // Every action still has a key of its own.
        var keys = Enumerable.Range(0, (int)KeyAction.Count).Select(a => KeyMap.Get((KeyAction)a)).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void Reset_to_defaults_gives_back_the_arrows_escape_p_and_f11()
    {
        Assert.True(KeyMap.TryBind(KeyAction.Up, I, out _));
        Assert.True(KeyMap.TryBind(KeyAction.Fullscreen, W, out _));
        // A capture left waiting for a key must be dropped by the reset as well.
        KeyMap.capturing = KeyAction.Back;
        KeyMap.ResetToDefaults();
        Assert.Null(KeyMap.capturing);
        // The expected keys stand in the numeric order of KeyAction, so reordering the enum breaks
        // this comparison.
        Assert.Equal(new[] { KeyMap.KeyUp, KeyMap.KeyRight, KeyMap.KeyDown, KeyMap.KeyLeft, KeyMap.KeyEscape, KeyMap.KeyP, KeyMap.KeyF11 },
            Enumerable.Range(0, 7).Select(a => KeyMap.Get((KeyAction)a)));
    }

    [Theory]
    [InlineData("key_up", "banana")]
    [InlineData("key_up", "-5")]
    [InlineData("key_up", "257")]     // Enter, written by hand
    [InlineData("key_right", "265")]  // Up's key, twice
    public void A_stored_key_that_is_no_key_or_taken_reads_as_the_default(string pref, string stored)
    {
        // Writing to the store directly skips the checks in TryBind, so the bad value has to be
        // caught on reading. With 265 stored for Right, Up keeps that key and Right falls back to
        // its own.
        Prefs.Current.SetString(pref, stored);
        Assert.Equal(KeyMap.KeyUp, KeyMap.Get(KeyAction.Up));
        Assert.Equal(KeyMap.KeyRight, KeyMap.Get(KeyAction.Right));
        Assert.Equal(KeyAction.Up, KeyMap.ActionOf(KeyMap.KeyUp));
    }
}
