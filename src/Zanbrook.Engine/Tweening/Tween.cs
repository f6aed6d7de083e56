/*
 * Values are animated through a getter and a setter: Tweens.To builds a Tween<T> with the blend
 * function for its type and adds it to the list in the current EngineState, and the caller chains
 * settings onto it. The value is not touched until Tweens.Step reaches the tween or something
 * completes it; the tween then counts off its delay, samples its start in Begin and writes eased
 * blends through Apply. Completing or killing only clears alive, and the sweep at the end of
 * Tweens.Step takes the dead ones off the list. TransformTweens does the same for nodes, with the
 * Transform as target.
 */
using System.Numerics;

namespace Zanbrook.Engine;

/// <summary>Animates one value from where it stands (when it starts, after its delay) to a target.</summary>
public abstract class Tween
{
    /// <summary>
    /// Compared by reference when tweens are completed, killed or counted as a group; the owner,
    /// not the target, decides whether the tween may go on.
    /// </summary>
    internal object? target;
    internal GameObject? owner;
    /// <summary>
    /// The delay is counted down in place and ends at or below zero, or within the tolerance above
    /// it.
    /// </summary>
    internal float delay, duration, elapsed;
    internal bool started, realTime, relative, alive = true;
    internal Ease ease = Ease.OutQuad;
    internal AnimationCurve? curve;
    internal Action? onComplete;

    public bool isActive => alive;
    /// <summary>
    /// False during the delay, while isActive is already true.
    /// </summary>
    public bool isPlaying => alive && started;

    /// <summary>
    /// Has no effect once the tween has started, as Step reads the delay only before that.
    /// </summary>
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>
    /// The curve is cleared because Eased prefers a curve whenever one is set.
    /// </summary>
    public Tween SetEase(Ease e) { ease = e; curve = null; return this; }
    public Tween SetEase(AnimationCurve c) { curve = c; return this; }
    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { realTime = ignoreTimeScale; return this; }
    /// <summary>The end value is added to the value the tween starts from.</summary>
    public Tween SetRelative(bool value = true) { relative = value; return this; }
    public Tween SetTarget(object t) { target = t; return this; }
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    /// <summary>
    /// Complete goes through here too, with t = 1, so a curve that does not end at 1 leaves the
    /// value off the target.
    /// </summary>
    internal float Eased(float t) => curve != null ? curve.Evaluate(t) : Easing.Evaluate(ease, t);

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete()
    {
        if (!alive) return;
        // With the owner destroyed, the setter and the callback are both skipped.
        if (!OwnerAlive) { alive = false; return; }
        // A tween completed during its delay still has to sample its start, or the blend would run
        // on default values and a relative end would not be worked out.
        if (!started) { started = true; Begin(); }
        Apply(Eased(1f));
        // Cleared before the callback, so that a callback completing or killing the same target
        // does not run this tween again.
        alive = false;
        onComplete?.Invoke();
    }

    /// <summary>Stops where it stands, without the callback.</summary>
    public void Kill() => alive = false;

    internal bool OwnerAlive => owner == null || (!owner.destroyed);

    internal abstract void Begin();
    internal abstract void Apply(float eased);

    /// <summary>
    /// Advances by one frame; the delay and the animation both run on the clock that realTime
    /// selects.
    /// </summary>
    internal void Step()
    {
        if (!OwnerAlive) { alive = false; return; }
        float dt = realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (!started)
        {
            delay -= dt;
            // The tolerance keeps float rounding in the summed frame times from costing an extra
            // frame.
            if (delay > 1e-6f) return;
            started = true;
            Begin();
            // The part of the frame left after the delay goes into the animation: with 0.01 s of
            // delay left and a frame of 0.04 s, delay becomes -0.03 and elapsed starts at 0.03.
            dt = -delay;
            if (dt < 0) dt = 0;
        }
        elapsed += dt;
        // A zero duration ends here on the first step after the delay, before the division below
        // could use it.
        if (duration <= 0f || elapsed >= duration - 1e-6f) { Complete(); return; }
        Apply(Eased(elapsed / duration));
    }
}

public sealed class Tween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    readonly Func<T, T, T>? _add;
    /// <summary>
    /// _end is the value as passed in; _from and _to hold nothing useful until Begin sets them.
    /// </summary>
    T _from = default!, _to = default!, _end;

    internal Tween(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add)
    {
        _get = get; _set = set; _end = end; this.duration = duration; _lerp = lerp; _add = add;
    }

    internal override void Begin()
    {
        _from = _get();
        // Settled here rather than in the constructor, because SetRelative is called later and the
        // start value is known only now.
        _to = relative && _add != null ? _add(_from, _end) : _end;
    }

    internal override void Apply(float eased) => _set(_lerp(_from, _to, eased));
}

/// <summary>The running tweens; advanced once per frame after the routines.</summary>
public static class Tweens
{
    /// <summary>One game's running tweens; the current <see cref="EngineState"/> holds them.</summary>
    internal sealed class State
    {
        internal readonly List<Tween> active = new(256);
    }

    static List<Tween> _active => EngineState.Current.tweens.active;
    /// <summary>
    /// Includes finished and killed tweens that the next sweep has yet to remove.
    /// </summary>
    public static int ActiveCount => _active.Count;

    /// <summary>
    /// Not clamped, so an ease that overshoots carries through: from 0 to 10 at t = 1.1 gives 11.
    /// </summary>
    static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, Vector2> AddV2 = static (a, b) => a + b;
    static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector3, Vector3, Vector3> AddV3 = static (a, b) => a + b;
    static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => Color.LerpUnclamped(a, b, t);
    static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpQ = static (a, b, t) => Quaternion.Slerp(a, b, t);
    /// <summary>
    /// The product b * a applies the start rotation a first and then the added rotation b.
    /// </summary>
    static readonly Func<Quaternion, Quaternion, Quaternion> AddQ = static (a, b) => b * a;

    /// <summary>
    /// The tween joins the list before its settings are chained on, which works because Begin waits
    /// for a step or a completion.
    /// </summary>
    static T Register<T>(T tween, object target, GameObject? owner) where T : Tween
    {
        tween.target = target;
        tween.owner = owner;
        _active.Add(tween);
        return tween;
    }

    public static Tween<float> To(object target, Func<float> get, Action<float> set, float end, float duration, GameObject? owner = null) =>
        Register(new Tween<float>(get, set, end, duration, LerpFloat, AddFloat), target, owner);

    public static Tween<Vector2> To(object target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, GameObject? owner = null) =>
        Register(new Tween<Vector2>(get, set, end, duration, LerpV2, AddV2), target, owner);

    public static Tween<Vector3> To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, GameObject? owner = null) =>
        Register(new Tween<Vector3>(get, set, end, duration, LerpV3, AddV3), target, owner);

    /// <summary>
    /// Without an add function SetRelative changes nothing for colours; the end is used as given.
    /// </summary>
    public static Tween<Color> To(object target, Func<Color> get, Action<Color> set, Color end, float duration, GameObject? owner = null) =>
        Register(new Tween<Color>(get, set, end, duration, LerpColor, null), target, owner);

    public static Tween<Quaternion> To(object target, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration, GameObject? owner = null) =>
        Register(new Tween<Quaternion>(get, set, end, duration, SlerpQ, AddQ), target, owner);

    /// <summary>Completes every live tween registered on the target.</summary>
    public static int Complete(object target)
    {
        int n = 0;
        // Count is read again on each pass, so tweens that a callback adds on the same target are
        // completed in this call too.
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.alive && ReferenceEquals(t.target, target)) { t.Complete(); n++; }
        }
        return n;
    }

    /// <summary>Kills every live tween registered on the target, optionally completing them first.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.alive || !ReferenceEquals(t.target, target)) continue;
            if (complete) t.Complete(); else t.Kill();
            n++;
        }
        return n;
    }

    public static int CountOn(object target)
    {
        int n = 0;
        // Dead tweens stay listed until the sweep, hence the test of alive.
        foreach (var t in _active) if (t.alive && ReferenceEquals(t.target, target)) n++;
        return n;
    }

    static readonly Predicate<Tween> Dead = static t => !t.alive;

    internal static void Step()
    {
        int n = _active.Count; // tweens made during the step start next frame
        if (n > 0) Motion.Changed();
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            // A callback or setter run earlier in this loop may have ended this one.
            if (!t.alive) continue;
            // An exception ends only the tween that threw; the rest still get their step.
            try { t.Step(); }
            catch (Exception e) { t.alive = false; Log.Exception(e, "Tween on " + t.target); }
        }
        // Removal waits until the loop is done, so that indices stay valid while callbacks
        // complete, kill or add tweens.
        _active.RemoveAll(Dead);
    }
}

/// <summary>Tweens of nodes, registered on the node so that they can be completed or killed together.</summary>
public static class TransformTweens
{
    public static Tween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, () => t.localPosition, v => t.localPosition = v, end, duration, t.gameObject);

    public static Tween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, () => t.position, v => t.position = v, end, duration, t.gameObject);

    /// <summary>
    /// The setter reads the position afresh and replaces only Y, so X and Z stay free for other
    /// code to move meanwhile.
    /// </summary>
    public static Tween<float> TweenLocalPositionY(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, end, duration, t.gameObject);

    /// <summary>World height.</summary>
    public static Tween<float> TweenPositionY(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.position.Y, v => t.position = t.position with { Y = v }, end, duration, t.gameObject);

    public static Tween<Vector3> TweenLocalScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, () => t.localScale, v => t.localScale = v, end, duration, t.gameObject);

    public static Tween<Vector3> TweenLocalScale(this Transform t, float end, float duration) =>
        t.TweenLocalScale(new Vector3(end), duration);

    public static Tween<float> TweenLocalScaleY(this Transform t, float end, float duration) =>
        Tweens.To(t, () => t.localScale.Y, v => t.localScale = t.localScale with { Y = v }, end, duration, t.gameObject);

    public static Tween<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Tweens.To(t, () => t.localRotation, v => t.localRotation = v, end, duration, t.gameObject);

    /// <summary>
    /// Finds tweens registered on this Transform itself; one registered on another component of the
    /// same object is not matched.
    /// </summary>
    public static int CompleteTweens(this Transform t) => Tweens.Complete(t);
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
