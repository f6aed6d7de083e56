using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

public enum AudioSetting { All = 0, Sfx = 1, Mute = 2, Count = 3 }

/// <summary>The graphics quality and sound settings: stored between runs, applied at start and on every switch.</summary>
public sealed class SettingManager : Component
{
    public const string PP_QUALITY = "quality_setting";
    public const string PP_MUTE = "audio_mute";
    /// <summary>The player's master volume, 0..1 in tenths; it scales the listener volume of every audio state.</summary>
    public const string PP_VOLUME = "master_volume";
    public const float VolumeStep = 0.1f;
    const string MusicVolume = "Volume";
    const float MusicOnDb = -5f;
    const float MusicOffDb = -80f;

    public static SettingManager instance { get => GameState.Current.settings; set => GameState.Current.settings = value; }

    /// <summary>Icon per quality level, indexed by <see cref="Quality"/>.</summary>
    public List<Sprite> qualitySprite = new();
    public List<UIImage> qualityButtonIcons = new();
    public PostProcessing postProcessing;
    public Light supportLight;
    /// <summary>Icon per audio state, indexed by <see cref="AudioSetting"/>.</summary>
    public List<Sprite> muteSprite = new();
    public List<UIImage> muteButtonsIcons = new();
    /// <summary>Every text that shows the master volume.</summary>
    public List<UIText> volumeLabels = new();
    public AudioMixerGroup musicMixerGroup;

    /// <summary>The stored level; a stored value that is no level is repaired to medium.</summary>
    public Quality quality
    {
        get
        {
            int v = GameDataBridge.GetInt(PP_QUALITY, (int)Quality.MEDIUM);
            if (v < (int)Quality.LOW || v > (int)Quality.HIGH)
            {
                GameDataBridge.SetInt(PP_QUALITY, (int)Quality.MEDIUM);
                return Quality.MEDIUM;
            }
            return (Quality)v;
        }
        set => GameDataBridge.SetInt(PP_QUALITY, (int)value);
    }

    /// <summary>The stored audio state, as stored.</summary>
    public static AudioSetting audioSetting
    {
        get => (AudioSetting)GameDataBridge.GetInt(PP_MUTE, (int)AudioSetting.All);
        set => GameDataBridge.SetInt(PP_MUTE, (int)value);
    }

    /// <summary>The stored master volume; anything unreadable or out of range reads as full.</summary>
    public static float masterVolume
    {
        get
        {
            float v = GameDataBridge.GetFloat(PP_VOLUME, 1f);
            return float.IsFinite(v) && v >= 0f && v <= 1f ? v : 1f;
        }
        set => GameDataBridge.SetFloat(PP_VOLUME, MathF.Round(Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f) / VolumeStep) * VolumeStep);
    }

    /// <summary>The listener volume the stored choices give: silence when muted, else the master volume.</summary>
    public static float StoredListenerVolume => (audioSetting == AudioSetting.Mute ? 0f : 1f) * masterVolume;

    /// <summary>The volume buttons and the −/+ keys: one tenth down or up, stored and applied at once.</summary>
    public void OnVolumeStep(int steps)
    {
        masterVolume = masterVolume + steps * VolumeStep;
        OnChangeMute(audioSetting);
    }

    public void OnVolumeDown() => OnVolumeStep(-1);
    public void OnVolumeUp() => OnVolumeStep(1);

    public void RefreshVolumeView()
    {
        string text = "Volume " + ((int)MathF.Round(masterVolume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        foreach (var label in volumeLabels)
            if (label != null) label.text = text;
    }

    protected override void Awake()
    {
        Time.targetFrameRate = 30;
        instance = this;
        Init();
    }

    public void Init()
    {
        OnApplyQuality(quality);
        RefreshQualityButtonView();
        OnChangeMute(audioSetting);
    }

    /// <summary>The quality button: HIGH → MEDIUM → LOW → HIGH.</summary>
    public void OnSwitchQuality()
    {
        quality = (Quality)(((int)quality + 2) % 3);
        OnApplyQuality(quality);
        RefreshQualityButtonView();
    }

    /// <summary>Applies a level without storing it.</summary>
    public void OnChangeQuality(Quality quality)
    {
        OnApplyQuality(quality);
        RefreshQualityButtonView();
    }

    public void OnApplyQuality(Quality quality)
    {
        switch (quality)
        {
            case Quality.LOW: OnLowQuality(); break;
            case Quality.MEDIUM: OnMediumQuality(); break;
            case Quality.HIGH: OnHighQuality(); break;
        }
    }

    public void OnLowQuality() => ApplyLevel(false, 0.5f, false);
    public void OnMediumQuality() => ApplyLevel(true, 0.66f, false);
    // The high level also smooths the edges: what a strong machine can give beyond resolution.
    public void OnHighQuality() => ApplyLevel(true, 0.75f, true);

    void ApplyLevel(bool bloom, float renderScale, bool antialiasing)
    {
        if (postProcessing != null)
        {
            postProcessing.enabled = true;
            postProcessing.antialiasing = antialiasing;
            postProcessing.chromaticAberration = false;
            postProcessing.halfResolution = false;
            postProcessing.bloom = bloom;
            postProcessing.renderScale = renderScale;
            postProcessing.Reinitialise();
        }
        RenderSettings.ambientLight = Color.black;
        if (supportLight != null) supportLight.enabled = true;
    }

    public void RefreshQualityButtonView() => ShowIcon(qualityButtonIcons, qualitySprite, (int)quality);

    /// <summary>The sound button: All → Sfx → Mute → All.</summary>
    public void OnSwitchMute()
    {
        audioSetting = (AudioSetting)(((int)audioSetting + 1) % 3);
        OnChangeMute(audioSetting);
    }

    public void OnChangeMute(AudioSetting setting)
    {
        switch (setting)
        {
            case AudioSetting.All: ApplyAudio(1f, MusicOnDb); break;
            case AudioSetting.Sfx: ApplyAudio(1f, MusicOffDb); break;
            case AudioSetting.Mute: ApplyAudio(0f, MusicOffDb); break;
        }
        RefreshMuteButtonsView();
        RefreshVolumeView();
    }

    void ApplyAudio(float listenerVolume, float musicDb)
    {
        AudioListener.volume = listenerVolume * masterVolume;
        musicMixerGroup?.audioMixer?.SetFloat(MusicVolume, musicDb);
    }

    /// <summary>A stored state that is none of the three changes no volume, so everything is still heard: its icon is that of All.</summary>
    public void RefreshMuteButtonsView()
    {
        int s = (int)audioSetting;
        if (s < (int)AudioSetting.All || s > (int)AudioSetting.Mute) s = (int)AudioSetting.All;
        ShowIcon(muteButtonsIcons, muteSprite, s);
    }

    static void ShowIcon(List<UIImage> icons, List<Sprite> sprites, int index)
    {
        if (icons == null || sprites == null || index >= sprites.Count) return;
        var sprite = sprites[index];
        foreach (var icon in icons)
            if (icon != null) icon.sprite = sprite;
    }
}
