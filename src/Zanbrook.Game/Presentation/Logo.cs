/*
 * Runs the splash as one routine, started by Start, that holds the loaded scene back until the
 * logo animation has ended. The routine and Update share only isLoading, which decides whether the
 * loading icon shows or fades.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>The splash: the logo animation plays while the game scene loads behind it.</summary>
public sealed class Logo : Component
{
    public const string APP_LAST_TIME_CONNECT = "IsLastTimeConnect";

    public AnimationPlayer _animation;
    public string sceneToLoad = GameScene.Name;
    public AudioClip logoSfx;
    public UIImage loadingIcon;
    public bool isLoading;
    public SceneLoadOperation async;

    public static bool isLastTimeConnect
    {
        get => GameDataBridge.GetBool(APP_LAST_TIME_CONNECT, true);
        set => GameDataBridge.SetBool(APP_LAST_TIME_CONNECT, value);
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        // The player's stored sound choice and volume hold from the first sound on, the jingle included.
        AudioListener.volume = SettingManager.StoredListenerVolume;
        StartRoutine(Splash());
    }

    /// <summary>The logo animation's cue for its jingle.</summary>
    public void PlayLogoSFX() => AudioManager.PlaySFX(logoSfx, AudioOutput.Voice, 1f);

    protected override void Update()
    {
        if (loadingIcon == null) return;
        var c = loadingIcon.color;
        // Full alpha at once while loading; afterwards 0.7 of it is kept per 1/60 s at any frame
        // rate, so a 1/30 s frame takes 1 to 0.49.
        c.a = isLoading ? 1f : Mathf.Lerp(c.a, 0f, 1f - MathF.Pow(0.7f, Time.deltaTime * 60f));
        loadingIcon.color = c;
    }

    public IEnumerator Splash()
    {
        async = SceneManager.LoadSceneAsync(sceneToLoad);
        async.allowSceneActivation = false;
        yield return null;
        if (isLastTimeConnect)
        {
            // Cleared before the attempt, so a sign-in that throws still leaves false stored; the
            // catch lets the splash go on.
            isLastTimeConnect = false;
            try { ServiceManager.Init(); }
            catch (Exception e) { Log.Error("Game service sign-in failed: " + e.Message); }
        }
        isLoading = true;
        while (async.progress < 0.9f) yield return null;
        isLoading = false;
        // Played only once loading reaches 0.9, so the animation never covers the wait before
        // that.
        _animation.Play();
        yield return null;
        while (_animation.isPlaying) yield return null;
        async.allowSceneActivation = true;
    }
}
