/*
 * Checks how the engine wakes, steps, copies, loads and destroys scene objects. Tests create
 * GameObjects directly, advance frames through the inherited host.Step, and compare the calls that
 * Probe components logged with the expected order. The loading tests give SceneManager a
 * SceneDefinition whose build code creates the objects, then compare the state before and after
 * activation is allowed. PlayOnAwakeTests runs the same held-back load with an AudioSource in it.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// Static, because the nested Probe components write to it without a reference to the test
    /// object. xUnit creates a new SceneTests per test, so entries would carry over from one test
    /// to the next if the constructor didn't clear the list.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Logs its lifecycle calls as tag plus suffix, reading the tag at the moment of the call. A
    /// call that comes before the test has set the tag is logged with an empty prefix, such as
    /// ":awake".
    /// </summary>
    class Probe : Component
    {
        public string tag = "";
        protected override void Awake() => Calls.Add(tag + ":awake");
        protected override void OnEnable() => Calls.Add(tag + ":enable");
        protected override void Start() => Calls.Add(tag + ":start");
        protected internal override void Update() => Calls.Add(tag + ":update");
        protected internal override void LateUpdate() => Calls.Add(tag + ":late");
        protected override void OnDisable() => Calls.Add(tag + ":disable");
        protected override void OnDestroy() => Calls.Add(tag + ":destroy");
    }

    /// <summary>
    /// Has a field for each kind of reference the copy test follows: an object, a component, an
    /// array, a list, and an object outside the copied tree.
    /// </summary>
    class Holder : Component
    {
        public GameObject child;
        public Probe probe;
        public Probe[] probes;
        public List<Transform> nodes = new();
        public GameObject outside;
    }

    public SceneTests() => Calls.Clear();

    [Fact]
    public void Lifecycle_runs_in_the_frame_order()
    {
        // AddComponent runs Awake and OnEnable before it returns, so both are logged before the
        // tag is set; Start waits for the first Step.
        var p = new GameObject("p").AddComponent<Probe>();
        p.tag = "p";
        host.Draw = () => Calls.Add("draw");
        host.Step();
        // Both calls act at once, without a Step. SetActive already logs p:disable, so the Destroy
        // after it adds just p:destroy.
        p.gameObject.SetActive(false);
        EngineObject.Destroy(p.gameObject);
        Assert.Equal(new[] { ":awake", ":enable", "p:start", "p:update", "p:late", "draw", "p:disable", "p:destroy" }, Calls);
    }

    [Fact]
    public void An_inactive_object_gets_no_frame_calls_until_activated()
    {
        var go = new GameObject("p");
        go.SetActive(false);
        // Awake runs inside AddComponent even on an inactive object, while OnEnable and Start are
        // put off. The tag is set by the time SetActive(true) calls OnEnable, hence ":awake" but
        // "p:enable".
        var p = go.AddComponent<Probe>();
        p.tag = "p";
        host.Step(2);
        Assert.Equal(new[] { ":awake" }, Calls);
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { ":awake", "p:enable", "p:start", "p:update", "p:late" }, Calls);
    }

    [Fact]
    public void World_position_and_rotation_compose_through_parents()
    {
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(1, 0, 0);
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.transform.localScale = new Vector3(2);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // The child's (1, 0, 0) is doubled by the parent's scale to (2, 0, 0), turned 90 degrees
        // about Y to (0, 0, -2), then moved by the parent's position to (1, 0, -2).
        var expected = new Vector3(1, 0, 0) + Vector3.Transform(new Vector3(2, 0, 0), parent.transform.rotation);
        Assert.True(Vector3.Distance(expected, child.transform.position) < 1e-5f);
        child.transform.position = new Vector3(5, 1, 5);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 5), child.transform.position) < 1e-5f);
        // Detaching keeps the world position, so without a parent the local position must become
        // the same (5, 1, 5).
        child.transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 5), child.transform.localPosition) < 1e-5f);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        parent.SetActive(false);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void Copying_a_template_deep_copies_and_repoints_inner_references()
    {
        var template = new GameObject("template");
        var child = new GameObject("child", template.transform);
        var inner = child.AddComponent<Probe>();
        inner.tag = "inner";
        var outside = new GameObject("outside");
        var holder = template.AddComponent<Holder>();
        holder.child = child;
        holder.probe = inner;
        holder.probes = new[] { inner };
        holder.nodes.Add(child.transform);
        holder.outside = outside;
        template.SetActive(false);

        // Given a component, Instantiate copies the whole object tree it sits on and returns the
        // matching component of the copy. References into the tree are repointed to the copied
        // pieces, the array and list become new containers, and the object outside the tree stays
        // shared.
        var copy = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, copy);
        Assert.False(copy.gameObject.activeSelf);
        Assert.NotSame(child, copy.child);
        Assert.Same(copy.gameObject.transform.GetChild(0).gameObject, copy.child);
        Assert.Same(copy.child.GetComponent<Probe>(), copy.probe);
        Assert.Same(copy.probe, copy.probes[0]);
        Assert.NotSame(holder.probes, copy.probes);
        Assert.Same(copy.child.transform, copy.nodes[0]);
        Assert.NotSame(holder.nodes, copy.nodes);
        Assert.Same(outside, copy.outside);
        Assert.Equal("inner", copy.probe.tag);
    }

    [Fact]
    public void Find_first_live_component_and_count_them()
    {
        var a = Make<Probe>("a");
        var b = Make<Probe>("b");
        Assert.Same(a, World.FindObjectOfType<Probe>());
        Assert.Equal(2, World.CountObjectsOfType<Probe>());
        // Destroy counts for searches at once: b becomes the first match and the count falls from
        // 2 to 1 without a Step in between.
        EngineObject.Destroy(a.gameObject);
        Assert.Same(b, World.FindObjectOfType<Probe>());
        Assert.Equal(1, World.CountObjectsOfType<Probe>());
    }

    static SceneDefinition Def(string name, int steps, string tag) => new(name, scene => Build(steps, tag));

    /// <summary>
    /// Creates one tagged Probe per step and yields the share done so far. The cast to float
    /// matters: integer division would give 0 until the last step.
    /// </summary>
    static IEnumerable<float> Build(int steps, string tag)
    {
        for (int i = 1; i <= steps; i++)
        {
            var p = new GameObject(tag + i).AddComponent<Probe>();
            p.tag = tag + i;
            yield return i / (float)steps;
        }
    }

    [Fact]
    public void A_background_load_reports_progress_and_waits_for_activation()
    {
        var persistent = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(persistent);
        var old = new GameObject("old");
        var op = SceneManager.LoadSceneAsync(Def("game", 4, "g"));
        var progress = new List<float>();
        for (int i = 0; i < 6; i++) { host.Step(); progress.Add(op.progress); }
        // A Step runs one build step here, and the build fills the first 0.9 of the progress: 1/4
        // gives 0.225, 2/4 gives 0.45. From the fourth Step on the value stays at 0.9 until
        // activation is allowed.
        Assert.Equal(new[] { 0.225, 0.45, 0.675, 0.9, 0.9, 0.9 }, progress.Select(p => Math.Round(p, 4)));
        Assert.False(op.isDone);
        Assert.DoesNotContain("g1:awake", Calls); // nothing in a held-back scene wakes
        Assert.True(EngineObject.IsAlive(old));
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("game", SceneManager.activeScene.name);
        Assert.False(EngineObject.IsAlive(old));
        Assert.True(EngineObject.IsAlive(persistent));
        // Objects wake in build order, with Awake and OnEnable paired per object. Their Start
        // follows within the same Step that activated the scene.
        Assert.Equal(new[] { "g1:awake", "g1:enable", "g2:awake", "g2:enable" }, Calls.Take(4));
        Assert.Contains("g4:start", Calls);
    }

    class CopiesOnAwake : Component
    {
        public GameObject template;
        public GameObject copy;
        /// <summary>
        /// Needs template to be set before Awake runs. Scene building allows that, as objects made
        /// in it wake after the build code has finished and not inside AddComponent.
        /// </summary>
        protected override void Awake() => copy = EngineObject.Instantiate(template);
    }

    [Fact]
    public void Objects_made_after_a_load_go_to_the_loaded_scene()
    {
        CopiesOnAwake maker = null;
        SceneManager.LoadScene(new SceneDefinition("game", _ =>
        {
            maker = new GameObject("maker").AddComponent<CopiesOnAwake>();
            maker.template = new GameObject("template");
        }));
        // LoadScene has finished when it returns, so the new scene is already the active one and
        // takes this object without a Step.
        var later = new GameObject("later");
        Assert.Equal("game", maker.copy.scene.name);
        Assert.Equal("game", later.scene.name);
        Assert.True(later.scene.isLoaded);
    }
}

public class PlayOnAwakeTests : EngineTest
{
    [Fact]
    public void A_source_in_a_scene_loading_behind_another_starts_only_when_its_scene_is_shown()
    {
        var clip = new AudioClip("tone", 5f);
        AudioSource source = null;
        var op = SceneManager.LoadSceneAsync(new SceneDefinition("next", s =>
        {
            // The clip and playOnAwake are set after AddComponent, which works because the source
            // doesn't wake until its scene is activated.
            source = new GameObject("music").AddComponent<AudioSource>();
            source.clip = clip;
            source.playOnAwake = true;
        }));
        host.Step(3);
        Assert.False(source.isPlaying);
        Assert.Empty(Audio.Playing);
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(source.isPlaying);
    }
}
