/*
 * Tests the settings manager together with the stored options in Access. Most cases put values
 * into the preference store or static audio state, load a small scene through MakeSettings, press
 * the manager's buttons, and then read the effects from the fake scene objects. The order matters:
 * stored values must be in place before MakeSettings, because the manager applies them while the
 * scene loads.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

public sealed class SettingsTests : PresentationTest
{
    /// <summary>
    /// Both icon arrays follow the numeric value of their state: quality 0 is low and 2 is high,
    /// sound 0 is all and 2 is mute.
    /// </summary>
    static readonly Sprite[] QualityIcons = { new("low"), new("medium"), new("high") };
    static readonly Sprite[] SoundIcons = { new("all"), new("sfx"), new("mute") };

    AudioMixer _music;
    UIImage _qualityIcon, _soundIcon;
    PostProcessing _post;
    Light _support;

    /// <summary>The settings as the game scene makes them: every reference set before the scene wakes up.</summary>
    SettingManager MakeSettings()
    {
        SceneManager.LoadScene(new SceneDefinition("Game", _ =>
        {
            _music = new AudioMixer("Music", "Volume");
            _post = Make<PostProcessing>("Camera");
            // The effects start as the opposite of what medium quality sets, as does the support
            // light below, so a manager that applied nothing would fail the fresh install test.
            _post.enabled = false;
            _post.bloom = false;
            _post.chromaticAberration = true;
            _post.halfResolution = true;
            _support = Make<Light>("SupportLight");
            _support.enabled = false;
            _qualityIcon = Make<UIImage>("QualityIcon");
            _soundIcon = Make<UIImage>("SoundIcon");
            var s = Make<SettingManager>();
            s.qualitySprite = QualityIcons.ToList();
            s.muteSprite = SoundIcons.ToList();
            s.qualityButtonIcons = new List<UIImage> { _qualityIcon };
            s.muteButtonsIcons = new List<UIImage> { _soundIcon };
            s.postProcessing = _post;
            s.supportLight = _support;
            s.musicMixerGroup = new AudioMixerGroup("Music", _music);
        }));
        return SettingManager.instance;
    }

    /// <summary>
    /// A missing parameter gives NaN, which matches none of the expected levels, so it cannot pass
    /// for a real volume.
    /// </summary>
    float MusicDb => _music.GetFloat("Volume", out float v) ? v : float.NaN;

    [Fact]
    public void A_fresh_install_starts_at_medium_quality_with_everything_audible()
    {
        // The ambient colour and listener volume start away from their expected values, to prove
        // that loading the settings sets them.
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f, 1f);
        AudioListener.volume = 0.2f;

        var s = MakeSettings();

        Assert.Same(s, SettingManager.instance);
        Assert.Equal(30, Time.targetFrameRate);
        Assert.Equal(Quality.MEDIUM, s.quality);
        Assert.Equal(AudioSetting.All, SettingManager.audioSetting);
        Assert.True(_post.enabled && _post.bloom);
        Assert.False(_post.chromaticAberration || _post.halfResolution);
        Assert.Equal(0.66f, _post.renderScale);
        // Loading applies the quality once and so reinitialises the effects once.
        Assert.Equal(1, _post.reinitCount);
        Assert.Equal(Color.black, RenderSettings.ambientLight);
        Assert.True(_support.enabled);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(-5f, MusicDb);
        Assert.Same(QualityIcons[1], _qualityIcon.sprite);
        Assert.Same(SoundIcons[0], _soundIcon.sprite);
        // Reading the defaults stores nothing.
        Assert.False(prefs.HasKey(SettingManager.PP_QUALITY) || prefs.HasKey(SettingManager.PP_MUTE));
    }

    [Fact]
    public void The_quality_button_steps_down_and_wraps_storing_each_level_before_applying_it()
    {
        var s = MakeSettings();
        var seen = new List<(Quality, bool, float, Sprite, string)>();
        for (int i = 0; i < 3; i++)
        {
            s.OnSwitchQuality();
            seen.Add((s.quality, _post.bloom, _post.renderScale, _qualityIcon.sprite, prefs.GetString("quality_setting", null)));
        }

        // From medium, stored as 1, the presses go to 0, wrap to 2 and return to 1. Both the
        // render scale and the stored text must follow at each press.
        Assert.Equal(new[]
        {
            (Quality.LOW, false, 0.5f, QualityIcons[0], "0"),
            (Quality.HIGH, true, 0.75f, QualityIcons[2], "2"),
            (Quality.MEDIUM, true, 0.66f, QualityIcons[1], "1"),
        }, seen);
        // One reinitialisation from loading plus one for each of the three presses.
        Assert.Equal(4, _post.reinitCount);
    }

    [Fact]
    public void OnChangeQuality_applies_a_level_without_storing_it()
    {
        var s = MakeSettings();

        s.OnChangeQuality(Quality.HIGH);

        Assert.Equal(0.75f, _post.renderScale);
        // Only the picture has changed: the current level and its icon stay at medium, although
        // the render scale is already that of high.
        Assert.Equal(Quality.MEDIUM, s.quality);
        Assert.Same(QualityIcons[1], _qualityIcon.sprite);

        // COUNT is not a level, so the render scale must keep the 0.75 left by the call above.
        s.OnApplyQuality(Quality.COUNT);
        Assert.Equal(0.75f, _post.renderScale);
    }

    [Theory]
    [InlineData("7", "1")]
    [InlineData("-1", "1")]
    // Text that is no number reads as the default, which is a level, so nothing needs repairing.
    [InlineData("high", "high")]
    public void A_stored_quality_that_is_no_level_reads_as_medium_and_is_written_back(string stored, string after)
    {
        prefs.SetString("quality_setting", stored);

        var s = MakeSettings();

        Assert.Equal(Quality.MEDIUM, s.quality);
        Assert.Equal(0.66f, _post.renderScale);
        // The numbers 7 and -1 lie outside 0 to 2, so they are replaced by 1 in the store, while
        // unreadable text stays as it was.
        Assert.Equal(after, prefs.GetString("quality_setting", null));
    }

    [Fact]
    public void The_sound_button_cycles_all_effects_only_and_mute()
    {
        var s = MakeSettings();
        var seen = new List<(AudioSetting, float, float, Sprite, string)>();
        for (int i = 0; i < 3; i++)
        {
            s.OnSwitchMute();
            seen.Add((SettingManager.audioSetting, AudioListener.volume, MusicDb, _soundIcon.sprite, prefs.GetString("audio_mute", null)));
        }

        // Effects-only silences music through the mixer at -80 and leaves the listener at full,
        // while mute takes the listener itself to 0. Returning to all must restore both, with
        // music at -5.
        Assert.Equal(new[]
        {
            (AudioSetting.Sfx, 1f, -80f, SoundIcons[1], "1"),
            (AudioSetting.Mute, 0f, -80f, SoundIcons[2], "2"),
            (AudioSetting.All, 1f, -5f, SoundIcons[0], "0"),
        }, seen);
    }

    [Fact]
    public void With_music_off_effects_still_play()
    {
        prefs.SetString("audio_mute", "1");
        MakeSettings();
        Assert.Equal(-80f, MusicDb);

        AudioManager.PlaySFX(new AudioClip("hit", 1f), AudioOutput.Sfx, 1f);

        Assert.Equal(1f, AudioListener.volume);
        Assert.Contains(AudioManager.instance.gameObject.GetComponentsInChildren<AudioSource>(), a => a.isPlaying);
    }

    [Fact]
    public void A_stored_sound_state_that_is_none_of_the_three_changes_no_volume()
    {
        prefs.SetString("audio_mute", "9");
        // A volume of 0.4 belongs to none of the three states, so finding it unchanged shows that
        // no state was applied.
        AudioListener.volume = 0.4f;

        MakeSettings();

        Assert.Equal(0.4f, AudioListener.volume);
        Assert.Equal(0f, MusicDb);
        Assert.Same(SoundIcons[0], _soundIcon.sprite);
        // Unlike an out-of-range quality, this value is not rewritten, although the icon falls
        // back to the first one.
        Assert.Equal("9", prefs.GetString("audio_mute", null));
    }

    [Fact]
    public void The_master_volume_steps_in_tenths_is_stored_and_scales_every_audio_state()
    {
        var s = MakeSettings();
        var label = Make<UIText>("VolumeLabel");
        s.volumeLabels = new List<UIText> { label };
        s.OnVolumeDown();
        s.OnVolumeDown();
        s.OnVolumeDown();
        // Three steps of a tenth from full give 0.7. The comparison allows for float rounding, and
        // the music mixer stays at -5 because the master volume acts on the listener.
        Assert.Equal(0.7f, SettingManager.masterVolume, 4);
        Assert.Equal(0.7f, AudioListener.volume, 4);
        Assert.Equal("Volume 70%", label.text);
        Assert.Equal(-5f, MusicDb);

        // Mute stays silent whatever the volume; back to everything on, the volume holds.
        s.OnSwitchMute();
        s.OnSwitchMute();
        // Two presses lead from all through effects-only to mute, where the listener is 0 even
        // though the master volume is still 0.7.
        Assert.Equal(0f, AudioListener.volume);
        s.OnSwitchMute();
        Assert.Equal(0.7f, AudioListener.volume, 4);

        // Ends of the range hold.
        for (int i = 0; i < 12; i++) s.OnVolumeUp();
        // Twelve steps are more than the ten that span the whole range, so the extra presses test
        // the clamp.
        Assert.Equal(1f, AudioListener.volume, 4);
        for (int i = 0; i < 12; i++) s.OnVolumeDown();
        Assert.Equal(0f, AudioListener.volume, 4);
        Assert.Equal("Volume 0%", label.text);
        Assert.Equal(0f, float.Parse(prefs.GetString("master_volume", null), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("0.3", 0.3f)]
    [InlineData("-2", 1f)]
    [InlineData("7", 1f)]
    [InlineData("NaN", 1f)]
    [InlineData("loud", 1f)]
    public void A_stored_master_volume_out_of_range_or_unreadable_reads_as_full(string stored, float expected)
    {
        prefs.SetString("master_volume", stored);
        MakeSettings();
        // Bad values fall back to full instead of being clamped: -2 gives 1, not 0.
        Assert.Equal(expected, SettingManager.masterVolume, 4);
        Assert.Equal(expected, AudioListener.volume, 4);
    }

    [Theory]
    [InlineData("calm-motion", "on", true)]
    [InlineData("captions", "ON", true)]
    [InlineData("text-size", "125", true)]
    [InlineData("text-size", "150%", true)]
    [InlineData("text-size", "175", false)]
    [InlineData("text-size", "-100", false)]
    [InlineData("captions", "yes please", false)]
    [InlineData("volume", "on", false)]
    public void An_option_is_stored_only_with_a_value_it_takes(string name, string value, bool taken)
    {
        Assert.Equal(taken, Access.TrySet(name, value, out var error));
        Assert.Equal(taken, error == null);
        // The options start as off, off and 100, so any difference means something was stored. A
        // refused value must leave all of them alone.
        bool changed = Access.calmMotion || Access.captions || Access.textSize != 100;
        Assert.Equal(taken, changed);
        // The scale is the text size over 100: 125 gives 1.25 and "150%" gives 1.5. Every other
        // case keeps 1.
        Assert.Equal(taken && name == "text-size" ? 1f + (value.StartsWith("125") ? 0.25f : 0.5f) : 1f, Access.TextScale);
    }

    [Theory]
    [InlineData("99")]
    [InlineData("150.0")]
    [InlineData("")]
    [InlineData("1e9")]
    public void A_stored_text_size_that_is_none_of_the_three_reads_as_ordinary(string stored)
    {
        Prefs.Current.SetString(Access.PP_TEXT_SIZE, stored);
        Assert.Equal(100, Access.textSize);
        // The cycle has to start from the fallback of 100: the first press reaches 125, and two
        // more come back round to 100.
        Access.NextTextSize();
        Assert.Equal(125, Access.textSize);
        Access.NextTextSize();
        Access.NextTextSize();
        Assert.Equal(100, Access.textSize);
    }
}
