namespace Zanbrook.Desktop.Tests;

/// <summary>The option card says whether there is sound: the same card shot with no sound device and with one.</summary>
public sealed class SoundLabelTests
{
    const string Script = @"
until menu
wait 1
tap OptionsButton
wait 1.2
shot options
quit";

    static Png Shot(bool withDevice)
    {
        string dir = WindowRun.TempDir("sound-label"), shots = Path.Combine(dir, "shots"), script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, Script);
        // With the capture card the game finds a device; without it ALSA has no card here and the game runs silent.
        var env = new Dictionary<string, string> { ["LP_NUM_THREADS"] = "2" };
        if (withDevice)
        {
            env["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf:" + Path.Combine(AppContext.BaseDirectory, "capture-alsa.conf");
            env["ZANBROOK_AUDIO_CAPTURE"] = "/dev/null";
        }
        else env["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf";
        var result = WindowRun.Run(new[] { "--script", script, "--capture", shots, "--profile", Path.Combine(dir, "profile") }, underXvfb: true, env);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        var png = Png.Read(Path.Combine(shots, "options.png"));
        Directory.Delete(dir, true);
        return png;
    }

    [SkippableFact]
    public void WithoutASoundDeviceTheSoundButtonSaysSoAndTheRestOfTheCardIsTheSame()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        var silent = Shot(withDevice: false);
        var heard = Shot(withDevice: true);
        // The card at 540 x 960: the sound button's word sits under its disc, right of the middle.
        double label = RegionDifference(silent, heard, 290, 486, 440, 512);
        double quality = RegionDifference(silent, heard, 105, 486, 245, 512);
        double title = RegionDifference(silent, heard, 200, 282, 340, 322);
        Assert.True(label > 8, $"the sound button's word is the same with and without a device ({label:0.0})");
        Assert.True(quality < 2 && title < 2, $"more than the sound button's word changed (quality {quality:0.0}, title {title:0.0})");
    }

    /// <summary>Mean absolute difference of the RGB values inside the rectangle.</summary>
    static double RegionDifference(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                for (int k = 0; k < 3; k++)
                {
                    sum += Math.Abs(a.Pixels[(y * a.Width + x) * a.Channels + k] - b.Pixels[(y * b.Width + x) * b.Channels + k]);
                    n++;
                }
        return sum / n;
    }
}
