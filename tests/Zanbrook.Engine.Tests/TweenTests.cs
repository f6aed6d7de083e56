/*
 * Checks tweens on transforms: delay, easing, completion, killing, time scale and rotation. Each
 * test starts a tween through an extension call on a transform, advances it with host.Step at 30
 * frames a second, and reads the transform back. With durations of one second, 15 steps reach the
 * middle and 30 the end.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public class TweenTests : EngineTest
{
    [Fact]
    public void A_tween_waits_its_delay_then_starts_from_the_value_it_finds()
    {
        var go = new GameObject("t");
        var tw = go.transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // 14 frames are about 0.47 s, just short of the 0.5 s delay.
        host.Step(14); // within the delay
        Assert.Equal(0f, go.transform.localPosition.X, 4);
        go.transform.localPosition = new Vector3(4, 0, 0); // moved by someone else before the tween starts
        // 30 frames make 1 s, of which 0.5 s belong to the tween. Halfway from 4 to 10 is 7; a
        // frame moves 0.2, so the range forgives a frame or two of difference.
        host.Step(16);
        Assert.InRange(go.transform.localPosition.X, 6.5f, 7.5f); // halfway from 4 to 10
        host.Step(15);
        Assert.Equal(10f, go.transform.localPosition.X);
        Assert.False(tw.isActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_and_kill_stops_where_it_stands()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        int done = 0;
        a.transform.TweenLocalScale(3f, 1f).OnComplete(() => done++);
        // Adds 10 where the other adds 1, so the final 1 proves that a's callback ran exactly once
        // and b's didn't run.
        b.transform.TweenLocalScale(3f, 1f).OnComplete(() => done += 10);
        host.Step(10);
        a.transform.CompleteTweens();
        var bScale = b.transform.localScale;
        b.transform.KillTweens();
        host.Step(30);
        Assert.Equal(new Vector3(3), a.transform.localScale);
        Assert.Equal(bScale, b.transform.localScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Real_time_tweens_ignore_the_time_scale()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.transform.TweenLocalPositionY(1f, 1f).SetUpdate(true);
        b.transform.TweenLocalPositionY(1f, 1f);
        Time.timeScale = 0.01f;
        // One frame more than the second needed. The scaled tween has by then seen only about 0.01
        // s.
        host.Step(31);
        Assert.Equal(1f, a.transform.localPosition.Y);
        Assert.True(b.transform.localPosition.Y < 0.1f);
    }

    [Fact]
    public void Relative_targets_add_to_the_start_and_curves_replace_the_easing()
    {
        var go = new GameObject("t");
        go.transform.localPosition = new Vector3(0, 2, 0);
        // The curve's value scales the relative distance of 3 from the start at 2: value 1 at half
        // time gives 2 + 3 = 5, and value 0 at the end gives 2 again, so this tween doesn't finish
        // on its target.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 1, 0, 0), new Keyframe(1, 0, 0, 0));
        go.transform.TweenLocalPositionY(3f, 1f).SetRelative().SetEase(curve);
        host.Step(15);
        Assert.Equal(5f, go.transform.localPosition.Y, 3); // the curve peaks halfway
        host.Step(15);
        Assert.Equal(2f, go.transform.localPosition.Y, 3); // and comes back down
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var go = new GameObject("t");
        bool called = false;
        go.transform.TweenLocalScale(2f, 1f).OnComplete(() => called = true);
        host.Step(3);
        EngineObject.Destroy(go);
        // Runs past the tween's full second, so a callback still pending would have shown up.
        host.Step(40);
        Assert.False(called);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Quaternions_turn_by_the_shorter_way()
    {
        var go = new GameObject("t");
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0);
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 270 * MathF.PI / 180);
        go.transform.TweenLocalRotation(end, 1f).SetEase(Ease.Linear);
        host.Step(15);
        // Halfway the shorter way (-90 degrees) is -45 degrees, not +135.
        var mid = Vector3.Transform(Vector3.UnitX, go.transform.localRotation);
        // A turn of -45 degrees about Y takes the X axis to about (0.71, 0, 0.71), while +135
        // would give (-0.71, 0, -0.71). Checking both signs tells the two ways apart.
        Assert.True(mid.Z > 0.6f && mid.X > 0.6f, mid.ToString());
    }
}
