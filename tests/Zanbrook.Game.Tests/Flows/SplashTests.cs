/*
 * Runs the splash scene frame by frame at 60 frames a second, through loading the game, the logo
 * animation, the sign-in, the jingle and the volume it plays at. The engine and game state is
 * static, so both classes reset it before and after each test. In the first class, Launch stands
 * for a new process: it resets that state but hands over the same preferences and plug-in, so a
 * second launch in one test knows just what the first one stored.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

public class SplashTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    readonly RecordingNativePlugin plugin = new();
    readonly HeadlessHost host = new(1f / 60f);
    readonly MemoryPreferenceStore prefs = new();

    /// <summary>
    /// The reset comes first and the test's own preferences and plug-in are put in after it, in the
    /// same order as in Launch, so that nothing of an earlier test is mixed in.
    /// </summary>
    public SplashTests()
    {
        GameStatics.Reset();
        Prefs.Current = prefs;
        NativePlugin.Current = plugin;
    }

    public void Dispose()
    {
        GameStatics.Reset();
        NativePlugin.Current = null;
        log.Dispose();
    }

    /// <summary>
    /// The logo is returned before any frame has run, so a test has to step the host before it can
    /// expect loading to have begun.
    /// </summary>
    Logo Launch()
    {
        // A new process that opens the same player's stored preferences, with the host's plug-in.
        GameStatics.Reset();
        Prefs.Current = prefs;
        NativePlugin.Current = plugin;
        SceneManager.LoadScene(SplashScene.Definition());
        return World.FindObjectOfType<Logo>();
    }

    [Fact]
    public void The_splash_loads_the_game_behind_the_whole_logo_animation_then_shows_it()
    {
        var logo = Launch();
        host.Step(3);
        Assert.True(logo.isLoading);
        Assert.Equal(1f, logo.loadingIcon.color.a);
        Assert.True(host.StepUntil(() => !logo.isLoading, 600));
        Assert.True(logo.async.progress >= 0.9f);
        Assert.Equal(SplashScene.Name, SceneManager.activeScene.name); // held back until the logo is done
        // Kept in a local because the logo belongs to the splash scene, which is gone by the time
        // the length is compared.
        var animation = logo._animation;
        int frames = 0;
        // Counting starts when loading ends, and the switch may come up to 0.1 s, or six frames,
        // after the animation's length. A 2 s animation would allow 120 to 126 frames. The limit
        // of 600 ends the loop if the scene never changes.
        while (SceneManager.activeScene.name == SplashScene.Name && frames < 600) { host.Step(); frames++; }
        Assert.Equal(GameScene.Name, SceneManager.activeScene.name);
        Assert.InRange(frames / 60f, animation.length, animation.length + 0.1f);
        Assert.NotNull(GameController.instance);
        Assert.True(host.StepUntil(() => GameController.instance.phase == GamePhase.Menu, 600));
    }

    [Fact]
    public void The_loading_icon_fades_below_a_hundredth_in_thirteen_frames_at_sixty_fps()
    {
        var logo = Launch();
        // Loading has to be seen to start first: isLoading may also be false before it begins, and
        // the second wait would then end at once, long before the fade.
        Assert.True(host.StepUntil(() => logo.isLoading, 10));
        Assert.True(host.StepUntil(() => !logo.isLoading, 600));
        host.Step(12);
        Assert.True(logo.loadingIcon.color.a >= 0.01f);
        host.Step(1);
        Assert.True(logo.loadingIcon.color.a < 0.01f, logo.loadingIcon.color.a.ToString());
    }

    [Fact]
    public void Only_the_first_launch_signs_in_from_the_splash()
    {
        Launch();
        host.Step(3);
        Assert.Single(plugin.CallsTo("Init"));
        // The record is cleared so that the empty list below speaks for the second launch alone.
        // Statics are reset between the two, so what holds back the second sign-in has to come
        // from what was kept, such as the preferences.
        plugin.ClearCalls();
        Launch();
        host.Step(3);
        Assert.Empty(plugin.CallsTo("Init"));
        Assert.False(Logo.isLastTimeConnect);
    }

    [Fact]
    public void The_jingle_plays_once_during_the_logo_animation()
    {
        var logo = Launch();
        int starts = 0;
        bool playing = false;
        bool sawAnimation = false;
        for (int i = 0; i < 900 && SceneManager.activeScene.name == SplashScene.Name; i++)
        {
            host.Step();
            // A start is counted when this goes from false to true, so a jingle that sounds for
            // many frames counts once, and one that stops and plays again counts twice. A source
            // without a clip compares as not playing.
            bool now = Audio.Playing.Any(src => src.isPlaying && src.clip?.name == "logo_jingle");
            if (now && !playing)
            {
                starts++;
                Assert.True(logo._animation.isPlaying, "the jingle is cued by the animation");
                sawAnimation = true;
            }
            playing = now;
        }
        Assert.Equal(1, starts);
        Assert.True(sawAnimation);
    }
}

public class SplashSoundTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();

    public SplashSoundTests()
    {
        GameStatics.Reset();
        Prefs.Current = new MemoryPreferenceStore();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        log.Dispose();
    }

    /// <summary>
    /// The expected listener volume is 0 when the stored setting is Mute and the master volume
    /// otherwise. Sfx at 0.5 therefore still gives 0.5. The settings are stored before the scene
    /// loads, as they would be at a real launch.
    /// </summary>
    [Theory]
    [InlineData(AudioSetting.All, 1f, 1f)]
    [InlineData(AudioSetting.Mute, 1f, 0f)]
    [InlineData(AudioSetting.All, 0.3f, 0.3f)]
    [InlineData(AudioSetting.Sfx, 0.5f, 0.5f)]
    [InlineData(AudioSetting.All, 0f, 0f)]
    [InlineData(AudioSetting.Mute, 0.5f, 0f)]
    public void The_stored_mute_and_master_volume_hold_for_the_splash_jingle_too(AudioSetting stored, float master, float listener)
    {
        SettingManager.audioSetting = stored;
        SettingManager.masterVolume = master;
        SceneManager.LoadScene(SplashScene.Definition());
        new HeadlessHost(1f / 60f).Step(2);
        Assert.Equal(listener, AudioListener.volume, 1e-6f);
    }
}
