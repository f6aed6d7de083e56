/*
 * Pins the order of work inside one engine frame. Each stage (window events, input, component
 * steps, routines, tweens, audio, drawing) adds a word to one shared list, and the test steps the
 * host once and compares the whole list. A component destroyed during that frame is counted at the
 * end of the frame and again after it, to show when it leaves the world.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public class FrameOrderTests : EngineTest
{
    readonly List<string> seen = new();

    sealed class Recorder : Component
    {
        public List<string> seen;
        public Action onUpdate;
        protected override void Start() => seen.Add("start");
        protected internal override void Update() { seen.Add("update"); onUpdate?.Invoke(); }
        protected internal override void LateUpdate() => seen.Add("late");
    }

    sealed class Plain : Component { }

    IEnumerator EveryFrame()
    {
        // Yields before it adds, so the word marks a resumption within the frame and not the start
        // of the routine.
        while (true) { yield return null; seen.Add("routine"); }
    }

    IEnumerator AtEndOfFrame()
    {
        var eof = new WaitForEndOfFrame();
        while (true) { yield return eof; seen.Add("end-of-frame"); }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_fixed_order()
    {
        var r = Make<Recorder>();
        r.seen = seen;
        // Destroyed during the frame, it stays in the world's lists until the frame is over.
        var doomed = Make<Plain>();
        r.onUpdate = () => { if (doomed != null) { EngineObject.Destroy(doomed.gameObject); doomed = null; } };
        // Stays at -1 if the counting routine never gets its turn, which makes the later
        // comparison fail.
        int counted = -1;
        r.StartRoutine(EveryFrame());
        r.StartRoutine(AtEndOfFrame());
        r.StartRoutine(CountAtEndOfFrame(c => counted = c));
        float value = 0;
        Tweens.To(this, () => value, v => { value = v; seen.Add("tween"); }, 1f, 10f);
        host.Draw = () => seen.Add("draw");
        Input.Backend = new ProbeInput(seen);
        Audio.Backend = new ProbeAudio(seen);
        WindowEvents.FocusLost += () => seen.Add("window-events");
        // Raised on another thread, the event waits for the start of the next frame.
        var raiser = new Thread(WindowEvents.RaiseFocusLost);
        raiser.Start();
        // Waiting for the thread guarantees that the event is already pending when the frame
        // begins.
        raiser.Join();
        // Taken while the doomed component is still alive, so it is included in this count.
        int before = World.ComponentCount;

        host.Step();

        Assert.Equal(new[] { "window-events", "input", "start", "update", "routine", "tween", "late", "audio", "draw", "end-of-frame" }, seen);
        // The destroyed component leaves the world's lists last of all: after the end-of-frame routines, before the next frame.
        Assert.Equal(before, counted);
        Assert.Equal(before - 1, World.ComponentCount);
    }

    static IEnumerator CountAtEndOfFrame(Action<int> count)
    {
        yield return new WaitForEndOfFrame();
        count(World.ComponentCount);
    }

    sealed class ProbeInput(List<string> seen) : IInputBackend
    {
        public void Sample(ref InputFrame frame) => seen.Add("input");
    }

    sealed class ProbeAudio(List<string> seen) : IAudioBackend
    {
        public void OnPlay(AudioSource source) { }
        public void OnStop(AudioSource source) { }
        public void Update(IReadOnlyList<AudioSource> playing) => seen.Add("audio");
    }
}
