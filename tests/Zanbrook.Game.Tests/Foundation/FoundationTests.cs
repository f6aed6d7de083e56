/*
 * Pins down the engine's small building blocks: singletons found in the scene or made on request,
 * plain singletons, shared wait objects and sprite lists. Much of what they do lives in static
 * state, so FoundationTest resets the engine around each test and captures the log, whose exact
 * messages and counts are part of what is checked. YieldersTests also puts back the cache's own
 * static settings. SpriteListTests needs no scene and seeds the shared random generators itself
 * where it draws from them.
 */
using System.Collections;
using Zanbrook.Engine;
using Zanbrook.Game;
using Random = Zanbrook.Engine.Random;

namespace Zanbrook.Game.Tests.Foundation;

/// <summary>A fresh engine and a log capture per test.</summary>
public abstract class FoundationTest : IDisposable
{
    protected readonly HeadlessHost host = new(1f / 30f);
    protected readonly Log.LogCapture log;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the engine is
    /// reset. The capture starts after the reset, which keeps anything the reset logs out of the
    /// tests' message counts.
    /// </summary>
    protected FoundationTest()
    {
        EngineHost.ResetAll();
        log = Log.Capture();
    }

    /// <summary>
    /// Virtual so that a derived class can put back its own static state first and then call the
    /// base.
    /// </summary>
    public virtual void Dispose()
    {
        log.Dispose();
        EngineHost.ResetAll();
    }

    protected static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Matches the one level exactly, not that level and above, and keeps the order of logging, so
    /// tests can compare whole arrays.
    /// </summary>
    protected string[] Messages(LogLevel level)
    {
        var list = new List<string>();
        foreach (var e in log.Entries) if (e.Level == level) list.Add(e.Message);
        return list.ToArray();
    }
}

public sealed class SingletonTests : FoundationTest
{
    // Each scenario has its own type: the class-level state is kept per type.
    sealed class QuitProbe : OrvixSingleton<QuitProbe> { }
    sealed class PairProbe : OrvixSingleton<PairProbe> { }
    sealed class SoloProbe : OrvixSingleton<SoloProbe> { }
    sealed class LazyProbe : OrvixSingleton<LazyProbe> { }

    /// <summary>
    /// Once the component in use is destroyed, its type stays without an instance, even though Q2
    /// is alive in the scene. Each request warns again, so two requests give two warnings.
    /// </summary>
    [Fact]
    public void After_its_component_is_destroyed_every_request_warns_and_yields_none()
    {
        var first = Make<QuitProbe>("Q1");
        Assert.Same(first, QuitProbe.Instance);

        EngineObject.Destroy(first.gameObject);
        Make<QuitProbe>("Q2");

        Assert.Null(QuitProbe.Instance);
        Assert.Null(QuitProbe.Instance);
        var quitting = "[Singleton] Instance QuitProbe have destroyed (Maybe application quit)";
        Assert.Equal([quitting, quitting], Messages(LogLevel.Warning));
        Assert.Equal(1, World.CountObjectsOfType<QuitProbe>()); // nothing made in its place
    }

    /// <summary>
    /// The error comes with the first request. The second returns the same component and adds
    /// nothing to the log, so the choice is remembered and the scene is not searched and reported
    /// again.
    /// </summary>
    [Fact]
    public void Two_live_components_are_an_error_and_the_first_is_used_from_then_on()
    {
        var first = Make<PairProbe>("P1");
        Make<PairProbe>("P2");

        Assert.Same(first, PairProbe.Instance);
        Assert.Equal(["[Singleton] PairProbe already has 2 in the scene"], Messages(LogLevel.Error));
        int logged = log.Entries.Count;

        Assert.Same(first, PairProbe.Instance);
        Assert.Equal(logged, log.Entries.Count);
    }

    [Fact]
    public void One_live_component_is_found_and_reported_once()
    {
        var only = Make<SoloProbe>("Solo");

        Assert.Same(only, SoloProbe.Instance);
        Assert.Same(only, SoloProbe.Instance);

        Assert.Equal(["[Singleton] Solo (SoloProbe) was created"], Messages(LogLevel.Info));
        Assert.Single(log.Entries);
    }

    /// <summary>
    /// The next scene builds nothing, so the instance found after the load can only be the one that
    /// was kept. An unchanged log and a count of 1 rule out a second one made in silence.
    /// </summary>
    [Fact]
    public void With_none_in_the_scene_one_is_made_that_survives_scene_changes()
    {
        var made = LazyProbe.Instance;

        Assert.NotNull(made);
        Assert.Equal("Singleton_LazyProbe", made.gameObject.name);
        Assert.Equal(["[Singleton] Use Lazy Initialization\nSingleton_LazyProbe (LazyProbe) was created with KeepBetweenScenes"],
            Messages(LogLevel.Warning));
        Assert.Single(log.Entries);

        SceneManager.LoadScene(new SceneDefinition("Next", (Scene _) => { }));

        Assert.True(EngineObject.IsAlive(made));
        Assert.Same(made, LazyProbe.Instance);
        Assert.Single(log.Entries);
        Assert.Equal(1, World.CountObjectsOfType<LazyProbe>());
    }

    [Fact]
    public void The_routine_host_is_made_on_request_runs_routines_and_warns_once_destroyed()
    {
        var routineHost = RoutineHost.Instance;
        Assert.Equal("Singleton_RoutineHost", routineHost.gameObject.name);

        int frames = 0;
        // The count reaches 4 after three steps because StartRoutine runs the body to its first
        // yield at once, and each step then resumes it once.
        IEnumerator Count() { while (true) { frames++; yield return null; } }
        routineHost.StartRoutine(Count());
        host.Step(3);
        Assert.Equal(4, frames);

        EngineObject.Destroy(routineHost.gameObject);
        Assert.Null(RoutineHost.Instance);
        Assert.Contains("[Singleton] Instance RoutineHost have destroyed (Maybe application quit)", Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The counter is static and lasts for the whole run, so a second test using this type would
    /// upset the check for exactly 1.
    /// </summary>
    sealed class Plain { public static int made; public Plain() { made++; } }

    sealed class FailsOnce
    {
        /// <summary>
        /// Static, so that it outlives the failed object: the first construction throws and the
        /// second succeeds.
        /// </summary>
        static int attempts;
        public FailsOnce() { if (++attempts == 1) throw new InvalidOperationException("not yet"); }
    }

    [Fact]
    public void A_plain_singleton_is_made_once()
    {
        var a = Singletion<Plain>.Instance;

        Assert.Same(a, Singletion<Plain>.Instance);
        Assert.Equal(1, Plain.made);
    }

    /// <summary>
    /// Assert.Throws accepts the exact type alone, so an exception wrapped in
    /// TypeInitializationException or TargetInvocationException would fail here. The second request
    /// shows that the failure is not remembered, as it would be with a throwing static initialiser.
    /// </summary>
    [Fact]
    public void A_failing_constructor_reaches_the_caller_as_itself_and_the_next_request_tries_again()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Singletion<FailsOnce>.Instance);
        Assert.Equal("not yet", e.Message);

        Assert.NotNull(Singletion<FailsOnce>.Instance);
    }
}

public sealed class YieldersTests : FoundationTest
{
    /// <summary>
    /// The switch and the cache are static. A wait cached by an earlier test could otherwise be
    /// handed out here with a slightly different duration.
    /// </summary>
    public YieldersTests()
    {
        Yielders.Enabled = true;
        Yielders.ClearWaitForSeconds();
    }

    public override void Dispose()
    {
        Yielders.Enabled = true;
        Yielders.ClearWaitForSeconds();
        base.Dispose();
    }

    /// <summary>
    /// A difference of 0.000005 s shares a wait and one of 0.00002 s does not, so the tolerance
    /// lies between them. Infinity and NaN have rows of their own because a plain difference can't
    /// match them: infinity minus infinity is NaN, and no comparison with NaN holds. A shared wait
    /// keeps the duration of the request that made it, hence the check against the first value.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.500005f, true)]
    [InlineData(0.500005f, 0.5f, true)]
    [InlineData(0.5f, 0.51f, false)]
    [InlineData(0.5f, 0.50002f, false)]
    [InlineData(0f, -0f, true)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, true)]
    [InlineData(float.NaN, float.NaN, true)]
    public void Durations_share_a_wait_when_within_the_tolerance(float first, float second, bool same)
    {
        var a = Yielders.GetWaitForSeconds(first);
        var b = Yielders.GetWaitForSeconds(second);

        Assert.Equal(same, ReferenceEquals(a, b));
        Assert.Equal(first, a.duration);
    }

    [Fact]
    public void Disabled_every_request_gets_a_new_object_and_every_request_is_counted()
    {
        var cached = Yielders.GetWaitForSeconds(0.5f);
        Assert.Same(Yielders.EndOfFrame, Yielders.EndOfFrame);
        Assert.Same(Yielders.PhysicsStep, Yielders.PhysicsStep);
        int before = Yielders.InternalCounter;

        Yielders.Enabled = false;
        var a = Yielders.GetWaitForSeconds(0.5f);
        var b = Yielders.GetWaitForSeconds(0.5f);

        Assert.NotSame(a, b);
        Assert.NotSame(cached, a);
        Assert.Equal(0.5f, a.duration);
        Assert.NotSame(Yielders.EndOfFrame, Yielders.EndOfFrame);
        Assert.NotSame(Yielders.PhysicsStep, Yielders.PhysicsStep);
        // Six requests since the count was read: two timed waits, two ends of frame and two
        // physics steps.
        Assert.Equal(before + 6, Yielders.InternalCounter);
    }

    sealed class Host : Component { }

    /// <summary>
    /// The second routine starts six frames, or 0.2 s, after the first on the same object. If the
    /// object itself held the time left, the second would resume after about 0.3 s. Each must wait
    /// at least 0.5 s and at most one frame longer, and the 40 steps, about 1.33 s, leave room for
    /// both.
    /// </summary>
    [Fact]
    public void One_wait_object_serves_several_routines_each_for_its_full_time()
    {
        var wait = Yielders.GetWaitForSeconds(0.5f);
        var rh = Make<Host>("host");
        var resumedAt = new List<float>();
        IEnumerator WaitOnce() { float start = Time.time; yield return wait; resumedAt.Add(Time.time - start); }

        rh.StartRoutine(WaitOnce());
        host.Step(6);
        Yielders.ClearWaitForSeconds(); // a routine that already holds the object goes on with it
        rh.StartRoutine(WaitOnce());
        host.Step(40);

        Assert.Equal(2, resumedAt.Count);
        Assert.All(resumedAt, d => Assert.InRange(d, 0.5f - 1e-4f, 0.5f + 1f / 30f));
        Assert.NotSame(wait, Yielders.GetWaitForSeconds(0.5f));
    }
}

public sealed class SpriteListTests
{
    static SpriteList Of(params string[] names)
    {
        var list = new SpriteList();
        foreach (var n in names) list.spriteList.Add(new Sprite(n));
        return list;
    }

    [Fact]
    public void Get_is_none_outside_the_list()
    {
        var list = Of("a", "b", "c");

        Assert.Null(list.Get(-1));
        Assert.Null(list.Get(list.Count));
        Assert.Equal("c", list.Get(2).name);
        Assert.Null(new SpriteList().Get(0));
    }

    /// <summary>
    /// With the same seed and stream, a fresh generator gives the number that Looks would give if
    /// untouched. Equal numbers mean that the empty list used up no draw.
    /// </summary>
    [Fact]
    public void GetRandom_on_an_empty_list_is_none_and_draws_nothing()
    {
        Random.InitState(5);

        Assert.Null(new SpriteList().GetRandom());
        Assert.Equal(new Pcg32(5, Random.LooksStream).Range(0, 1000), Random.Looks.Range(0, 1000));
    }

    /// <summary>
    /// A second generator with the same seed and stream predicts each pick. Range leaves out its
    /// upper bound, so 0 to 3 gives the indices 0, 1 and 2. The last check finds the general
    /// generator still at its first number, so thirty picks for the looks did not move it.
    /// </summary>
    [Fact]
    public void GetRandom_picks_a_uniform_index_from_the_looks_generator()
    {
        var list = Of("a", "b", "c");
        Random.InitState(11);
        var rng = new Pcg32(11, Random.LooksStream);

        for (int i = 0; i < 30; i++)
            Assert.Same(list.spriteList[rng.Range(0, 3)], list.GetRandom());
        Assert.Equal(new Pcg32(11).Range(0, 1000), Random.Range(0, 1000));
    }
}
