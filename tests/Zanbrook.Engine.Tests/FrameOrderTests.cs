/*
 * Pins the order of the steps in one engine frame: each step writes its name to the shared list
 * Seen, and the whole list is compared, so a missing, extra or moved step fails.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public class FrameOrderTests : EngineTest
{
    /// <summary>
    /// Static so that the nested classes and the static iterators can write to it. It outlives a
    /// test instance, hence the Clear at the start.
    /// </summary>
    static readonly List<string> Seen = new();

    sealed class Recorder : Component
    {
        protected override void Start() => Seen.Add("start");
        protected internal override void Update() => Seen.Add("update");
        protected internal override void LateUpdate() => Seen.Add("late");
    }

    static IEnumerator EveryFrame()
    {
        // Yielding before the entry keeps the start of the routine silent, so what is recorded is
        // the resume within the frame.
        while (true) { yield return null; Seen.Add("routine"); }
    }

    static IEnumerator AtEndOfFrame()
    {
        var eof = new WaitForEndOfFrame();
        while (true) { yield return eof; Seen.Add("end-of-frame"); }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_fixed_order()
    {
        Seen.Clear();
        var r = Make<Recorder>();
        r.StartRoutine(EveryFrame());
        r.StartRoutine(AtEndOfFrame());
        float value = 0;
        Tweens.To(this, () => value, v => { value = v; Seen.Add("tween"); }, 1f, 10f);
        host.Draw = () => Seen.Add("draw");
        Input.Backend = new ProbeInput();
        host.Step();
        Assert.Equal(new[] { "input", "start", "update", "routine", "tween", "late", "draw", "end-of-frame" }, Seen);
    }

    sealed class ProbeInput : IInputBackend
    {
        public void Sample(ref InputFrame frame) => Seen.Add("input");
    }
}
