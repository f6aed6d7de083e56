using System.Text.RegularExpressions;

namespace Zanbrook.Desktop.Tests;

/// <summary>The accessibility pages played through the window as a player would, by the focus ring's names and keys.</summary>
public class AccessWindowTests
{
    /// <summary>
    /// Keys chosen on the keys page (I, L, K, J for the directions, Q for back; I refused for pause, being Up's) play a
    /// game: every move of the script is one of them, and each makes a turn; the keys are kept in the preferences.
    /// </summary>
    const string Script = @"until menu
wait 1
tap OptionsButton
tap AccessibilityButton
tap KeysButton
tap UpKeyButton
key i
tap RightKeyButton
key l
tap DownKeyButton
key k
tap LeftKeyButton
key j
tap BackKeyButton
key q
tap PauseKeyButton
key i
wait 0.2
shot keys
key q
until menu timeout 3
start
until awaiting
shot first
key l
until awaiting
key i
until awaiting
key j
until awaiting
key k
until awaiting
key l
until awaiting
key i
until awaiting
# the arrow that was Up's is free now: it makes no turn
key up
wait 0.5
until awaiting
shot sixth
quit
";

    [SkippableFact]
    public void ChosenKeysPlayAGame()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("chosen-keys");
        try
        {
            var script = Path.Combine(dir, "keys.txt");
            File.WriteAllText(script, Script);
            var shots = Path.Combine(dir, "shots");
            var profile = Path.Combine(dir, "profile");
            var r = WindowRun.Run(new[] { "--script", script, "--capture", shots, "--seed", "3", "--size", "540x960", "--profile", profile }, true);
            Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
            int Round(string shot) => int.Parse(Regex.Match(r.Stdout, "shot " + shot + ": round=(-?\\d+)").Groups[1].Value);
            // Six chosen keys, six turns, and none for the freed arrow: not one key went astray.
            Assert.Equal(6, Round("sixth") - Round("first"));
            var prefs = File.ReadAllText(Path.Combine(profile, "config", "preferences.json"));
            foreach (var (pref, key) in new[] { ("key_up", 73), ("key_right", 76), ("key_down", 75), ("key_left", 74), ("key_back", 81) })
                Assert.Matches("\"" + pref + "\"[^}]*\"value\": \"" + key + "\"", prefs);
            Assert.DoesNotContain("key_pause", prefs);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A pad alone reaches the accessibility page from the options, and the keys page from there.</summary>
    const string PadScript = @"until menu
wait 0.5
tap OptionsButton
wait 0.3
pad connect
pad down
pad down
pad down
pad right
pad down
until focus AccessibilityButton timeout 2
pad a
until focus CalmMotionButton timeout 2
pad down
pad down
pad down
pad down
until focus KeysButton timeout 2
pad a
until focus UpKeyButton timeout 2
pad b
until menu timeout 2
quit
";

    [SkippableFact]
    public void APadReachesTheAccessibilityAndKeysPages()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("pad-pages");
        try
        {
            var script = Path.Combine(dir, "pad.txt");
            File.WriteAllText(script, PadScript);
            var r = WindowRun.Run(new[] { "--script", script, "--seed", "3", "--size", "540x960", "--profile", Path.Combine(dir, "profile") }, true);
            Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
