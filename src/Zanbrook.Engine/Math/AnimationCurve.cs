namespace Zanbrook.Engine;

/// <summary>One key of an authored curve: a value at a time with its incoming and outgoing slopes.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve authored with the scene: keys joined by cubic Hermite segments, flat before the first
/// key and after the last.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] sorted = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>The keys in time order (a copy). Setting sorts them; keys with equal times keep their order.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])sorted.Clone();
        set => sorted = (value ?? Array.Empty<Keyframe>()).OrderBy(k => k.time).ToArray();
    }

    public int length => sorted.Length;

    /// <summary>Value at <paramref name="t"/>; 0 with no keys. Does not allocate.</summary>
    public float Evaluate(float t)
    {
        Keyframe[] k = sorted;
        int n = k.Length;
        if (n == 0) return 0f;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;

        // Last key with time <= t; the checks above keep it below n - 1.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid;
            else hi = mid;
        }
        return Hermite(k[lo], k[lo + 1], t);
    }

    static float Hermite(in Keyframe k0, in Keyframe k1, float t)
    {
        float dt = k1.time - k0.time;
        if (dt <= 0f) return k1.value;
        float s = (t - k0.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value everywhere.</summary>
    public static AnimationCurve Constant(float value) =>
        new AnimationCurve(new Keyframe(0f, value), new Keyframe(1f, value));
}
