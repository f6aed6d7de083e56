/*
 * Pins down when routines run, resume and stop. A routine is an iterator that StartRoutine ties to
 * a component; each value it yields says what to wait for, and host.Step advances the frames, 30
 * to the second. Most tests start the Record iterator, which writes its tag and the current frame
 * into a shared list, and then compare that list with the expected frames and order.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public class RoutineTests : EngineTest
{
    sealed class HostComponent : Component { }

    /// <summary>
    /// Logs "tag:frame" before each wait and "tag:end:frame" after the last. With times = 0 it ends
    /// without waiting at all.
    /// </summary>
    static IEnumerator Record(List<string> log, string tag, object wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            log.Add($"{tag}:{Time.frameCount}");
            yield return wait;
        }
        log.Add($"{tag}:end:{Time.frameCount}");
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        var h = Make<HostComponent>();
        var seen = new List<string>();
        h.StartRoutine(Record(seen, "a", null));
        // Checked before any step: the part up to the first wait ran inside StartRoutine, in frame
        // 0.
        Assert.Equal(new[] { "a:0" }, seen);
        host.Step();
        Assert.Equal(new[] { "a:0", "a:end:1" }, seen);
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        var h = Make<HostComponent>();
        var seen = new List<string>();
        // At half speed, one second of game time takes two real ones, so that wait ends in frame
        // 60 and the real-time wait in frame 30.
        Time.timeScale = 0.5f;
        h.StartRoutine(Record(seen, "game", new WaitForSeconds(1f)));
        h.StartRoutine(Record(seen, "real", new WaitForSecondsRealtime(1f)));
        host.Step(30); // one real second
        Assert.Contains("real:end:30", seen);
        Assert.DoesNotContain(seen, s => s.StartsWith("game:end"));
        host.Step(30);
        Assert.Contains("game:end:60", seen);
    }

    [Fact]
    public void One_shared_wait_object_serves_many_routines_at_once()
    {
        var h = Make<HostComponent>();
        // Half a second is 15 frames. Each routine waits twice on this one object, so it must not
        // hold the progress of any single wait; otherwise the 50 routines would disturb each
        // other.
        var wait = new WaitForSeconds(0.5f);
        var seen = new List<string>();
        for (int i = 0; i < 50; i++) h.StartRoutine(Record(seen, "r" + i, wait, times: 2));
        host.Step(15);
        Assert.Equal(50, seen.Count(s => s.EndsWith(":15") && !s.Contains("end")));
        host.Step(15);
        Assert.Equal(50, seen.Count(s => s.Contains(":end:30")));
    }

    [Fact]
    public void Routines_resume_in_the_order_they_began_waiting()
    {
        var h = Make<HostComponent>();
        var seen = new List<string>();
        h.StartRoutine(Record(seen, "frame", null, times: 5));
        // 0.1 s is three frames, so this wait, begun in frame 0, ends in frame 3.
        h.StartRoutine(Record(seen, "slow", new WaitForSeconds(0.1f)));
        host.Step(5);
        // "frame" began waiting again in frame 2, after "slow" began its wait, so it resumes after it.
        int slow = seen.IndexOf("slow:end:3");
        int frame3 = seen.IndexOf("frame:3");
        Assert.True(slow >= 0 && frame3 >= 0 && slow < frame3, string.Join(",", seen));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("handle")]
    public void A_routine_stops_with_its_host_or_its_handle(string how)
    {
        var h = Make<HostComponent>();
        var seen = new List<string>();
        // With 100 waits the routine cannot finish by itself during the test, so a silent list
        // means that it was stopped.
        var r = h.StartRoutine(Record(seen, "a", null, times: 100));
        host.Step(2);
        switch (how)
        {
            case "disable": h.enabled = false; break;
            case "deactivate": h.gameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(h.gameObject); break;
            case "handle": h.StopRoutine(r); break;
        }
        // Taken straight after the stop with no frame between, so even one more resumption would
        // change the count.
        int count = seen.Count;
        host.Step(5);
        Assert.Equal(count, seen.Count);
        Assert.Equal(RoutineState.Stopped, r.state);
    }

    IEnumerator Parent(List<string> seen, HostComponent h, int childFrames)
    {
        seen.Add("parent:start");
        // The child is started as part of the yield, so with childFrames = 0 it has already ended
        // when the parent begins to wait.
        yield return h.StartRoutine(Record(seen, "child", null, childFrames));
        seen.Add($"parent:after:{Time.frameCount}");
    }

    [Theory]
    [InlineData(0, 0)]  // a child that ends at once lets the parent go on in the same step
    [InlineData(3, 3)]
    public void Waiting_for_a_routine_resumes_in_the_step_it_ends(int childFrames, int expectedFrame)
    {
        var h = Make<HostComponent>();
        var seen = new List<string>();
        h.StartRoutine(Parent(seen, h, childFrames));
        host.Step(5);
        Assert.Contains($"parent:after:{expectedFrame}", seen);
        // The two entries must be neighbours: the parent goes on directly after the child's end,
        // not merely in the same frame.
        Assert.Equal(seen.IndexOf($"child:end:{expectedFrame}") + 1, seen.IndexOf($"parent:after:{expectedFrame}"));
    }

    static IEnumerator Throws(List<string> seen)
    {
        seen.Add("before");
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_ends_only_its_routine_and_is_logged_with_its_name()
    {
        var h = Make<HostComponent>();
        var seen = new List<string>();
        var bad = h.StartRoutine(Throws(seen));
        h.StartRoutine(Record(seen, "good", null, times: 3));
        host.Step(4);
        // A routine that threw counts as Done; Stopped is the state after it was ended from
        // outside.
        Assert.Equal(RoutineState.Done, bad.state);
        Assert.Contains("good:end:3", seen);
        Assert.True(log.Contains(LogLevel.Exception, "Throws"), string.Join("\n", log.Entries));
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing()
    {
        var h = Make<HostComponent>();
        var seen = new List<string>();
        host.Draw = () => seen.Add("draw");
        h.StartRoutine(Record(seen, "eof", new WaitForEndOfFrame()));
        host.Step();
        // The wait ends within the same step that draws, but after the drawing.
        Assert.Equal(new[] { "eof:0", "draw", "eof:end:1" }, seen);
    }

    [Fact]
    public void Physics_waits_resume_on_the_next_fixed_step()
    {
        var h = Make<HostComponent>();
        var seen = new List<string>();
        // Two frames add up to about 0.067 s, which passes 0.05 s, so the first fixed step falls
        // in frame 2.
        Time.fixedDeltaTime = 0.05f;
        h.StartRoutine(Record(seen, "phys", new WaitForFixedUpdate()));
        host.Step(1); // 0.033 s: no fixed step due yet
        Assert.DoesNotContain("phys:end:1", seen);
        host.Step(1);
        Assert.Contains("phys:end:2", seen);
    }
}
