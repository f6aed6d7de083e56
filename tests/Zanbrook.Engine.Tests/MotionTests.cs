/*
 * Tests when Motion says a new picture is owed, for the scene and for the interface apart, and
 * which components stay in the per-frame list. A typical test builds a scene, calls Settle so that
 * the news of building it is spent, then steps the host at 1/30 s a frame and reads the flags.
 * Motion.Drawn marks the picture as drawn; without it an earlier change would still answer for a
 * later one.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

/// <summary>What keeps the window drawing, and the per-frame lists that only hold components with a step.</summary>
public class MotionTests : EngineTest
{
    /// <summary>
    /// Static so that every Named component writes to the same list; a test has to clear it before
    /// relying on it.
    /// </summary>
    static readonly List<string> Seen = new();

    /// <summary>
    /// Because it implements IReportsMotion, its Update makes the picture due only when it calls
    /// Motion.Changed.
    /// </summary>
    sealed class Still : Component, IReportsMotion
    {
        public bool report;
        protected internal override void Update() { if (report) Motion.Changed(); }
    }

    /// <summary>
    /// Has an Update but no motion report, so the engine must take each of its steps as a possible
    /// change.
    /// </summary>
    sealed class Silent : Component
    {
        protected internal override void Update() { }
    }

    sealed class Named : Component
    {
        public string id = "";
        protected internal override void Update() => Seen.Add(id);
    }

    sealed class Host : Component { }

    static IEnumerator Polling()
    {
        while (true) yield return null;
    }

    static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>Settles a fresh scene: its starts and loads are news once.</summary>
    void Settle()
    {
        host.Step(2);
        Motion.Drawn();
    }

    bool DueAfterFrame()
    {
        host.Step();
        return Motion.Due;
    }

    // Each case: what the scene holds besides a still component, and whether a frame later the picture is due.
    public static TheoryData<string, bool> Scenes => new()
    {
        { "nothing", false },
        { "a routine polling each frame", false },
        { "a routine resuming each frame", true },
        { "a running tween", true },
        { "a component without a motion report", true },
        { "a component reporting a change", true },
        { "a particle system with nothing alive", false },
        { "a playing particle system", true },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_picture_is_due_only_when_something_in_the_scene_changed(string what, bool due)
    {
        var still = Make<Still>();
        var go = still.gameObject;
        // Added before Settle, so that the arrival of the system is not mistaken for motion. It is
        // null in cases without "particle" in their name.
        var ps = what.Contains("particle") ? go.AddComponent<ParticleSystem>() : null;
        Settle();
        switch (what)
        {
            // The same routine as in the next case; only the polls flag makes its resumptions
            // count as no news.
            case "a routine polling each frame": still.StartRoutine(Polling()).polls = true; break;
            case "a routine resuming each frame": still.StartRoutine(Polling()); break;
            case "a running tween": float v = 0; Tweens.To(this, () => v, x => v = x, 1f, 10f); break;
            case "a component without a motion report": go.AddComponent<Silent>(); break;
            case "a component reporting a change": still.report = true; break;
            case "a playing particle system": ps!.loop = true; ps.emissionRate = 10; ps.Play(); break;
        }
        // The first frame after the setup carries the setup itself (a start, a routine's first step).
        host.Step();
        Motion.Drawn();
        // Two frames in a row, since a still scene has to stay still and not just skip one frame.
        Assert.Equal(due, DueAfterFrame());
        Assert.Equal(due, DueAfterFrame());
    }

    [Fact]
    public void A_timer_makes_the_picture_due_when_it_fires_and_not_before()
    {
        var h = Make<Host>();
        bool fired = false;
        h.StartRoutine(After(1f, () => fired = true));
        Settle();
        // Settle's 2 frames and these 20 make 22, about 0.73 s, short of the 1 s timer. The half
        // second that follows takes it to about 1.23 s.
        for (int i = 0; i < 20; i++) Assert.False(DueAfterFrame(), "due before the timer at frame " + i);
        Assert.False(fired);
        host.StepSeconds(0.5f);
        Assert.True(fired);
        Assert.True(Motion.Due);
    }

    [Fact]
    public void Slowed_motion_is_due_once_the_game_clock_has_moved_enough()
    {
        var ps = Make<ParticleSystem>();
        // The long lifetime keeps particles from dying during the roughly 10 s that the slowed
        // part runs.
        ps.loop = true; ps.emissionRate = 10; ps.startLifetime = 100f;
        ps.Play();
        Settle();
        // At full speed, every frame of 1/30 s is more than a display frame of motion.
        Assert.True(DueAfterFrame());
        Motion.Drawn();
        // Each frame now moves the game clock by 1/3000 s, so 290 frames come to about 0.097 s.
        Time.timeScale = 0.01f;
        // 0.1 s of game time at a hundredth: 10 s, 300 frames.
        for (int i = 0; i < 290; i++) Assert.False(DueAfterFrame(), "due after " + i + " slowed frames");
        // 302 slowed frames come to about 0.1007 s, just past the 0.1 s step.
        host.Step(12);
        Assert.True(Motion.Due);
    }

    [Fact]
    public void Switching_an_interface_part_leaves_the_scene_standing()
    {
        var text = Make<UIText>();
        var block = Make<MeshRenderer>();
        Settle();
        text.enabled = false;
        Assert.True(Motion.Due);
        Assert.True(Motion.InterfaceDue);
        Assert.False(Motion.SceneDue);
        Motion.Drawn();
        block.enabled = false;
        Assert.True(Motion.SceneDue);
        Motion.Drawn();
        // The renderer is already disabled here, yet switching off its object must still count as
        // a change to the scene.
        block.gameObject.SetActive(false);
        Assert.True(Motion.SceneDue);
    }

    [Fact]
    public void Drawing_the_interface_alone_leaves_the_scenes_slow_motion_owed()
    {
        var ps = Make<ParticleSystem>();
        ps.ambient = true; ps.loop = true; ps.emissionRate = 10; ps.startLifetime = 100f;
        ps.Play();
        var text = Make<UIText>();
        Settle();
        // 0.6 of a drift step is too little to owe a picture. With the 0.5 added later it makes
        // 1.1 steps; had InterfaceDrawn restarted the count, only 0.5 would stand and the last
        // assertion would fail.
        host.StepSeconds((float)Motion.DriftStep * 0.6f);
        Assert.False(Motion.SceneDue);
        text.enabled = false;
        Assert.True(Motion.InterfaceDue);
        Motion.InterfaceDrawn();
        Assert.False(Motion.Due);
        // Due counting from the last full picture, not from the interface's.
        host.StepSeconds((float)Motion.DriftStep * 0.5f);
        Assert.True(Motion.SceneDue);
    }

    [Fact]
    public void Per_frame_steps_keep_creation_order_when_a_resting_particle_system_wakes()
    {
        Seen.Clear();
        // The particle system is created between a and b, so putting it back in the list on waking
        // could disturb their order.
        var a = Make<Named>(); a.id = "a";
        var ps = a.gameObject.AddComponent<ParticleSystem>();
        var b = Make<Named>(); b.id = "b";
        ps.loop = true; ps.emissionRate = 30; ps.startLifetime = 0.2f;
        Settle();
        // Nothing alive: the system has left the frame's list.
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        Seen.Clear();
        host.Step();
        // The system writes nothing to Seen; the list shows only that its return left a before b.
        Assert.Equal(new[] { "a", "b" }, Seen);
        Assert.True(ps.particleCount > 0, "a woken system steps and emits again");
        ps.Stop();
        // Particles live 0.2 s, so one second after Stop none can be left.
        host.StepSeconds(1f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }
}
