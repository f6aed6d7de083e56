using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

// The per-frame music step and the scene effects that follow the high-score state.
public sealed partial class GameController
{
    public AudioLowPassFilter[] lowPassFilters = Array.Empty<AudioLowPassFilter>();
    public ParticleSystem scenePar;
    /// <summary>x: ambient particle rate in normal play; y: in the high-score state.</summary>
    public System.Numerics.Vector2 emitRate = new(6f, 18f);

    /// <summary>The frame rate the rules count their frames in.</summary>
    public const float RulesFrameRate = 30f;

    public void AdjustAudio()
    {
        float a = MathF.Pow(0.95f, Time.deltaTime * Time.timeScale * 60f);
        float k = 1f - a;
        float titleTarget = gameMusicState ? 0f : 1f;
        float gameTarget = 1f - titleTarget;

        if (titleMusicSource != null && gameMusicSource != null)
        {
            titleMusicSource.volume = Mathf.Lerp(titleMusicSource.volume, titleTarget, k);
            gameMusicSource.volume = Mathf.Lerp(gameMusicSource.volume, gameTarget, k);
            gameMusicSource.enabled = !(gameTarget == 0f && gameMusicSource.volume <= 0.01f);
            titleMusicSource.enabled = !(gameMusicState && titleMusicSource.volume <= 0.011f);
            if (isPause)
            {
                titleMusicSource.pitch = 1f;
                gameMusicSource.pitch = 1f;
            }
            else
            {
                titleMusicSource.pitch = Mathf.Lerp(3f, 1f, titleMusicSource.volume);
                gameMusicSource.pitch = Mathf.Lerp(0.33f, 1f, gameMusicSource.volume);
            }
        }

        float cutoff = Mathf.Lerp(500f, 22000f, Time.timeScale);
        for (int i = 0; i < lowPassFilters.Length; i++)
        {
            var f = lowPassFilters[i];
            if (f == null) continue;
            if (cutoff == 22000f) f.enabled = false;
            else { f.enabled = true; f.cutoffFrequency = cutoff; }
        }

        // The slow motion's steps are frames of the phone's 30 a second: at any other rate it lasts as long in seconds.
        float target = isPause ? 0f : 1f;
        float sign = target - Time.timeScale >= 0f ? 1f : -1f;
        float frames = Math.Clamp(Time.unscaledDeltaTime * RulesFrameRate, 0f, 3f);
        Time.timeScale = Math.Clamp(Time.timeScale + sign * 0.05f * frames, 0.01f, 1f);
    }

    public void UpdateSceneVFX()
    {
        targetGlowIntensity = isHighScore ? 0.85f : 0.5f;
        if (scenePar != null) scenePar.emissionRate = isHighScore ? emitRate.Y : emitRate.X;
    }
}
