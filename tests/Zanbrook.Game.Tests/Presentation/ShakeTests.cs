/*
 * Tests camera and node shakes, the pooled ripple distortions, and the fitting of the camera to
 * the screen. Shakes and ripples run as routines that take their first step inside the starting
 * call and then advance with each host step, so the tests count frames at 1/30 second.
 * Scheduler.WaitingCount shows whether a shake's routine is still alive. The shake tests also
 * compare generator state, because the visual effects must draw only from the looks stream.
 */
using System.Numerics;
using Zanbrook.Engine;
using Random = Zanbrook.Engine.Random;

namespace Zanbrook.Game.Tests;

public sealed class ShakeTests : PresentationTest
{
    /// <summary>Moves its node every frame, as the camera glide does.</summary>
    sealed class Mover : Component
    {
        /// <summary>
        /// The position depends on the frame count alone, so a test can work out where the node
        /// belongs in any frame.
        /// </summary>
        protected internal override void Update() => transform.localPosition = new Vector3(Time.frameCount * 0.37f, 2f, -1f);
    }

    static Transform MakeCameraRig()
    {
        var rig = new GameObject("Rig").transform;
        // The parent is moved, turned and scaled so that local and world positions differ. Mixing
        // them up, or rounding on the way between them, would show in the exact comparison.
        rig.localPosition = new Vector3(0.3f, 11.7f, -9.1f);
        rig.localRotation = QuaternionUtil.Euler(35f, 45f, 0f);
        rig.localScale = new Vector3(1.3f);
        var cam = new GameObject("Camera", rig).transform;
        cam.localPosition = new Vector3(0.7f, -1.9f, 3.3f);
        return cam;
    }

    [Fact]
    public void The_shaker_is_made_on_first_use_kept_between_scenes_and_cannot_be_replaced()
    {
        var shaker = PerlinShaker.Instance;
        Assert.Equal("PerlinShaker", shaker.gameObject.name);
        Assert.Same(SceneManager.PersistentScene, shaker.gameObject.scene);

        // Assigning null must have no effect: the next read returns the same shaker.
        PerlinShaker.Instance = null;
        Assert.Same(shaker, PerlinShaker.Instance);
    }

    [Fact]
    public void A_shake_moves_the_node_within_its_magnitude_on_the_shaken_axes_and_returns_it_exactly()
    {
        var node = new GameObject("Node").transform;
        var start = new Vector3(1.3f, 7.7f, -3.1f);
        node.position = start;
        host.Step();

        PerlinShaker.ShakePosition(node, new Vector3(0.5f, 0f, 0.25f), 0.5f, 10f, true, false);
        float maxX = 0f, maxZ = 0f;
        // Half a second is 15 frames, so these 14 readings all fall within the shake.
        for (int i = 0; i < 14; i++)
        {
            var d = node.position - start;
            Assert.Equal(0f, d.Y);
            Assert.InRange(MathF.Abs(d.X), 0f, 0.5f);
            Assert.InRange(MathF.Abs(d.Z), 0f, 0.25f);
            maxX = MathF.Max(maxX, MathF.Abs(d.X));
            maxZ = MathF.Max(maxZ, MathF.Abs(d.Z));
            host.Step();
        }
        // Without a lower limit, a shake that never moved the node would pass the range checks
        // above.
        Assert.True(maxX > 0.01f && maxZ > 0.005f, $"barely moved: {maxX}, {maxZ}");

        host.Step(3);
        // The three extra steps pass the 15-frame end. Equality is exact, so no rounding drift may
        // remain after the shake.
        Assert.Equal(start, node.position);
        Assert.Equal(0, Scheduler.WaitingCount);
    }

    /// <summary>Calm motion keeps a shake's routine and its draws from the looks but moves nothing.</summary>
    [Fact]
    public void Calm_motion_keeps_the_node_still_and_the_draws_the_same()
    {
        var node = new GameObject("Node").transform;
        var start = new Vector3(1.3f, 7.7f, -3.1f);
        node.position = start;
        host.Step();
        var before = Random.Looks.State;
        PerlinShaker.ShakePosition(node, new Vector3(0.5f), 0.5f, 10f, true, false);
        host.Step();
        var lively = Random.Looks.State;
        Assert.NotEqual(before, lively);
        // One second outlasts the half-second shake, so the second one starts with the node at
        // rest.
        host.StepSeconds(1f);

        Access.calmMotion = true;
        // Rewinding the generator lets the calm shake begin from the same state as the lively one,
        // so equal states after it mean equal draws.
        Random.Looks.State = before;
        PerlinShaker.ShakePosition(node, new Vector3(0.5f), 0.5f, 10f, true, false);
        host.Step();
        Assert.Equal(lively, Random.Looks.State);
        // The routine still runs under calm motion. The 20 steps that follow cover its 15 frames,
        // and then nothing may be left waiting.
        Assert.NotEqual(0, Scheduler.WaitingCount);
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Assert.Equal(start, node.position);
        }
        Assert.Equal(0, Scheduler.WaitingCount);
    }

    [Fact]
    public void Calm_motion_takes_the_ripple_out_of_the_screen()
    {
        var d = Make<Distortion>();
        var m = new Material("distortion");
        d._material = m;
        // Both rounds share one material, so the calm round must write 0 over the strength left by
        // the first.
        foreach (bool calm in new[] { false, true })
        {
            Access.calmMotion = calm;
            d.SetView(0.3f);
            float strength = m.GetVector(Distortion.intenseKey).Y;
            if (calm) Assert.Equal(0f, strength);
            else Assert.True(strength > 0.1f, $"ripple {strength}");
        }
    }

    [Fact]
    public void Overlapping_shakes_leave_the_camera_exactly_where_it_was()
    {
        var cam = MakeCameraRig();
        var local = cam.localPosition;
        host.Step();

        PerlinShaker.ShakePosition(cam, new Vector3(1.5f), 0.5f, 50f, true, false);
        host.Step(5);
        // The first shake lasts 15 frames. This one starts 5 frames in and lasts 24, so the first
        // ends while the second is still moving the camera.
        PerlinShaker.ShakePosition(cam, new Vector3(0.2f, 0f, 0.2f), 0.8f, 10f, true, false, Ease.InOutCubic);
        host.Step(5);
        Assert.NotEqual(local, cam.localPosition);

        host.StepSeconds(1f);
        Assert.Equal(local, cam.localPosition);
        AssertNoErrors();
    }

    [Fact]
    public void A_node_moved_by_someone_else_meanwhile_ends_where_the_mover_put_it()
    {
        var node = Make<Mover>().transform;
        host.Step();

        PerlinShaker.ShakePosition(node, new Vector3(1f), 0.4f, 20f, false, false);
        host.Step(5);
        PerlinShaker.ShakePosition(node, new Vector3(1f), 0.4f, 20f, false, false);
        host.StepSeconds(1f);

        // The mover sets the position in each frame, so the expected place is the one for the
        // current frame. Any offset left by either shake would break the equality.
        Assert.Equal(new Vector3(Time.frameCount * 0.37f, 2f, -1f), node.localPosition);
    }

    [Fact]
    public void A_shake_of_duration_zero_ends_in_its_first_step_without_moving_the_node()
    {
        var node = new GameObject("Node").transform;
        node.position = new Vector3(4f, 5f, 6f);
        host.Step();

        PerlinShaker.ShakePosition(node, new Vector3(3f), 0f, 50f, false, false);

        // No host step comes between the call and these checks, so the shake must already have
        // ended inside the call.
        Assert.Equal(new Vector3(4f, 5f, 6f), node.position);
        Assert.Equal(0, Scheduler.WaitingCount);
    }

    [Fact]
    public void A_shake_whose_node_is_destroyed_ends_at_its_next_step()
    {
        var node = new GameObject("Node").transform;
        host.Step();
        PerlinShaker.ShakePosition(node, new Vector3(1f), 1f, 50f, true, false);
        host.Step(3);

        // The shake lasts 30 frames and only a few have passed, so its routine is still waiting
        // when the node goes.
        EngineObject.Destroy(node.gameObject);
        host.Step();

        Assert.Equal(0, Scheduler.WaitingCount);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(true, 17, true)]
    [InlineData(false, 30, false)]
    public void Under_the_pause_slow_motion_only_a_real_time_shake_ends_on_time(bool ignoreTimeScale, int frames, bool ended)
    {
        var node = new GameObject("Node").transform;
        host.Step();
        Time.timeScale = 0.01f;

        PerlinShaker.ShakePosition(node, new Vector3(1f), 0.5f, 50f, true, ignoreTimeScale);
        // At a time scale of 0.01, 30 frames add only 0.01 seconds of scaled time, far short of
        // 0.5. A real-time shake needs 15 frames and is over by 17.
        host.Step(frames);

        Assert.Equal(ended, Scheduler.WaitingCount == 0);
    }

    [Fact]
    public void A_shake_draws_its_seeds_and_directions_from_the_looks_generator_only()
    {
        var node = new GameObject("Node").transform;
        host.Step();
        // Seeding after the step makes the draws counted below those of the shake alone.
        Random.InitState(77);

        PerlinShaker.ShakePosition(node, new Vector3(1f), 0.5f, 50f, true, false);

        // Three points in the square (two draws each) and three directions (one draw each).
        var rng = new Pcg32(77, Random.LooksStream);
        // Three times two plus three gives nine draws to skip. One more or fewer in the shake
        // would put the two sequences out of step.
        for (int i = 0; i < 9; i++) rng.Range(0f, 1f);
        Assert.Equal(rng.value, Random.Looks.value);
        // The rules' sequence is untouched.
        Assert.Equal(new Pcg32(77).value, Random.value);
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake()
    {
        Vector3[] Run()
        {
            // Each run resets the engine and seeds again, so the second cannot inherit time or
            // generator state from the first.
            EngineHost.ResetAll();
            Random.InitState(5);
            var node = new GameObject("Node").transform;
            host.Step();
            PerlinShaker.ShakePosition(node, new Vector3(1f), 0.5f, 50f, true, false);
            var path = new Vector3[10];
            for (int i = 0; i < path.Length; i++) { host.Step(); path[i] = node.position; }
            return path;
        }

        Assert.Equal(Run(), Run());
    }
}

public sealed class DistortionTests : PresentationTest
{
    /// <summary>A scene with a ripple template and the manager, woken up once both exist, as the game scene does.</summary>
    static DistortionManager MakeManager()
    {
        SceneManager.LoadScene(new SceneDefinition("Game", _ =>
        {
            var templateObject = new GameObject("Ripple");
            var renderer = templateObject.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = new Material("distortion", "distortion");
            // The three parameters beside strength have distinct values other than zero, so a test
            // can tell if setting the strength overwrites one of them.
            renderer.sharedMaterial.SetVector(Distortion.intenseKey, new Vector4(0.1f, 0f, 0.3f, 0.4f));
            var template = templateObject.AddComponent<Distortion>();
            template._renderer = renderer;
            template.duration = 0.5f;
            template.offsetCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
            template.scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            template.maxScale = 4f;
            var manager = new GameObject("Distortions").AddComponent<DistortionManager>();
            // The manager sits 100 units up, so a ripple placed in local instead of world space
            // would land far from its expected position.
            manager.transform.localPosition = new Vector3(0f, 100f, 0f);
            manager.template = template;
        }));
        return DistortionManager.instance;
    }

    [Fact]
    public void Creating_the_manager_hides_its_template()
    {
        var manager = MakeManager();
        Assert.NotNull(manager);
        Assert.False(manager.template.gameObject.activeSelf);
    }

    [Fact]
    public void A_ripple_plays_at_its_position_and_goes_back_to_the_pool_which_it_is_reused_from()
    {
        var manager = MakeManager();
        host.Step();

        var routine = DistortionManager.Play(new Vector3(1f, 2f, 3f));
        var ripple = manager.GetComponentInChildren<Distortion>();
        Assert.NotSame(manager.template, ripple);
        Assert.True(ripple.gameObject.activeSelf);
        AssertClose(new Vector3(1f, 2f, 3f), ripple.transform.position);

        // One step in the call, eight frames after it: 9/15 of the ripple.
        host.Step(8);
        // At 0.6 the strength is 0.2 times the offset curve, and the scale below is 4 × 0.6 = 2.4.
        Assert.Equal(0.2f * manager.template.offsetCurve.Evaluate(0.6f), ripple.GetComponent<MeshRenderer>().material.GetVector(Distortion.intenseKey).Y, 5);
        Assert.Equal(4f * 0.6f, ripple.transform.localScale.X, 4);

        Assert.True(host.StepUntil(() => routine.IsDone, 30));
        Assert.False(ripple.gameObject.activeSelf);
        Assert.Equal(1, DistortionManager.PoolCount);

        DistortionManager.Play(Vector3.Zero);
        // Playing again empties the pool and wakes the same object, and the single child found
        // below shows that no second copy was made.
        Assert.Equal(0, DistortionManager.PoolCount);
        Assert.True(ripple.gameObject.activeSelf);
        Assert.Single(manager.gameObject.GetComponentsInChildren<Distortion>());
    }

    [Fact]
    public void Ripples_alive_at_once_are_separate_copies_with_their_own_materials()
    {
        var manager = MakeManager();
        host.Step();

        DistortionManager.Play(Vector3.Zero);
        DistortionManager.Play(Vector3.One);
        host.Step(3);

        var ripples = manager.gameObject.GetComponentsInChildren<Distortion>().Where(d => d != manager.template).ToList();
        Assert.Equal(2, ripples.Count);
        var materials = ripples.Select(r => r.GetComponent<MeshRenderer>().material).ToList();
        // Each ripple writes its own strength, so a shared material would make ripples at
        // different stages overwrite one another.
        Assert.NotSame(materials[0], materials[1]);
        Assert.NotSame(manager.template.GetComponent<MeshRenderer>().sharedMaterial, materials[0]);

        host.StepSeconds(1f);
        // Both ripples last half a second, so after one second the pool holds as many as were
        // alive together.
        Assert.Equal(2, DistortionManager.PoolCount);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 1f)]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(1f, 0f, 4f)]
    public void SetView_sets_strength_and_scale_and_keeps_the_other_parameters(float progress, float curve, float scale)
    {
        var manager = MakeManager();
        var ripple = DistortionManager.GetDistortion();

        // The ripple is driven by hand here, so the results depend only on the given progress. At
        // 0.25 the scale is 4 × 0.25 = 1.
        ripple.SetView(progress);

        var v = ripple.GetComponent<MeshRenderer>().material.GetVector(Distortion.intenseKey);
        Assert.Equal(new Vector4(0.1f, 0.2f * manager.template.offsetCurve.Evaluate(progress), 0.3f, 0.4f), v);
        Assert.Equal(0.2f * curve, v.Y, 2);
        Assert.Equal(new Vector3(scale), ripple.transform.localScale);
    }
}

public sealed class CameraFixerTests : PresentationTest
{
    [Theory]
    [InlineData(1080, 1920, 6.66f)]
    [InlineData(1080, 2340, 8.1169f)]
    [InlineData(1080, 1080, 6.66f)]
    [InlineData(1440, 1080, 4.1819f)]
    [InlineData(1920, 1080, 3.5f)]
    [InlineData(2340, 1080, 3.5f)]
    public void The_orthographic_size_fits_the_aspect(int width, int height, float size)
    {
        // A screen narrower than 9:16 gets a larger size, as in 6.66 × 2340 / 1920 = 8.1169. A
        // square one keeps 6.66, 16:9 and wider give 3.5, and 4:3 falls between.
        Assert.Equal(size, CameraFixer.SizeFor(width, height), 3);
    }

    [Fact]
    public void The_fixer_fits_its_camera_when_created_and_again_every_frame()
    {
        Screen.width = 1080;
        Screen.height = 2340;
        var cam = MakeMainCamera(1f);
        cam.gameObject.AddComponent<CameraFixer>();
        // No step has run yet, so adding the component must already have replaced the starting
        // size of 1.
        Assert.Equal(8.1169f, cam.orthographicSize, 3);

        Screen.width = 1920;
        Screen.height = 1080;
        host.Step();
        Assert.Equal(3.5f, cam.orthographicSize);
    }
}
