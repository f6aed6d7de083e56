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
        Png Part(Png p, int x0, int y0, int x1, int y1) => ReferenceImages.Crop(p, x0, y0, x1, y1);
        ReferenceImages.AssertDiffers(Part(heard, 290, 486, 440, 512), Part(silent, 290, 486, 440, 512), "the sound button's word is the same with and without a device");
        ReferenceImages.AssertSame(Part(heard, 105, 486, 245, 512), Part(silent, 105, 486, 245, 512), "sound-label-quality", "more than the sound button's word changed: the quality label");
        ReferenceImages.AssertSame(Part(heard, 200, 282, 340, 322), Part(silent, 200, 282, 340, 322), "sound-label-title", "more than the sound button's word changed: the title");
    }
}
