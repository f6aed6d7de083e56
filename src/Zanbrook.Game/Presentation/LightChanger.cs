using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>One light palette: the rig's direction, colour lift and gain, and each light's intensity.</summary>
public sealed class LightChangerProp
{
    public Quaternion rotation = Quaternion.Identity;
    public float lighten;
    public float cap;
    /// <summary>Intensity of light i at index i; may be shorter than the light list.</summary>
    public float[] lightIntensity = Array.Empty<float>();

    public LightChangerProp() { }

    public LightChangerProp(Quaternion rotation, float lighten, float cap, float[] lightIntensity)
    {
        this.rotation = rotation;
        this.lighten = lighten;
        this.cap = cap;
        this.lightIntensity = lightIntensity ?? Array.Empty<float>();
    }

    /// <summary>A starting point for authoring a new palette.</summary>
    public static LightChangerProp GetDefaultProp() => new(Quaternion.Identity, 1f, 1.5f, new[] { 0.2f, 0.8f, 0.8f });
}

/// <summary>
/// Drifts the board lights around the colour wheel and eases the rig between palettes.
/// Hues live on a circle of 3 units; with three lights a full turn of the wheel is 3 units.
/// </summary>
public partial class LightChanger : Component, IReportsMotion
{
    const float HueCircle = 3f;

    public Light[] lights = Array.Empty<Light>();
    /// <summary>Displayed hue; never wrapped, it keeps growing as the target goes round.</summary>
    public float _hue;
    /// <summary>Fraction of the gap to the target closed per 1/60 s.</summary>
    public float smoothRate = 0.05f;
    /// <summary>Target hue, kept in 0..3 after each frame.</summary>
    public float hue;
    public float initialHue = 0.5f;
    public float shift = 1f;
    public float lighten = 0.2f;
    public float cap = 0.8f;
    public bool activeLerp = true;
    public Transform lightParent;
    public int lightChangerPropIndex;
    public float easeLightDuration = 1f;
    /// <summary>The palettes; index 0 belongs to the menu.</summary>
    public List<LightChangerProp> lightChangerProps = new();
    public LightChangerProp currentLightChangerProp;

    int LightCount => lights?.Length ?? 0;

    protected override void Update()
    {
        float k = 1f - MathF.Pow(1f - smoothRate, Time.deltaTime * 60f);
        float was = _hue;
        _hue = LerpHue(_hue, hue, k);
        // The last creep towards the hue is far below a colour step.
        if (MathF.Abs(_hue - was) > 1e-5f) Motion.Changed();
        ChangeHue(_hue);
        hue %= HueCircle;
    }

    public void AddHue(float amount) => hue += amount;

    public void ResetHue()
    {
        hue = initialHue;
        _hue = initialHue;
    }

    /// <summary>Moves from <paramref name="from"/> towards <paramref name="to"/> the shorter way round; half a turn goes forward.</summary>
    public float LerpHue(float from, float to, float n)
    {
        float d = to - from;
        d -= HueCircle * MathF.Floor(d / HueCircle);
        if (d >= HueCircle) d = 0f;
        if (d > HueCircle / 2f) d -= HueCircle;
        return from + d * Mathf.Clamp01(n);
    }

    public void ChangeHue(float h)
    {
        int n = LightCount;
        for (int i = 0; i < n; i++)
        {
            var light = lights[i];
            if (light != null) light.color = GetColorByHue(h / n + i * shift / n);
        }
    }

    /// <summary>Three-segment colour wheel; channels may exceed 1 for bright lights.</summary>
    public Color GetColorByHue(float h)
    {
        // Floored, not truncated, so that a hue a little below zero still lands on the wheel.
        float frac = h - MathF.Floor(h);
        if (frac >= 1f) frac = 0f;
        float p = frac * 3f;
        int segment = Math.Min((int)MathF.Floor(p), 2);
        float t = Easing.Evaluate(Ease.InOutSine, p - segment);
        float r, g, b;
        switch (segment)
        {
            case 0: r = 1f - t; g = t; b = 0f; break;
            case 1: r = 0f; g = 1f - t; b = t; break;
            default: r = t; g = 0f; b = 1f - t; break;
        }
        return new Color(cap * (lighten + r), cap * (lighten + g), cap * (lighten + b), 1f);
    }

    /// <summary>The colour light <paramref name="index"/> is heading for, from the target hue.</summary>
    public Color GetLightColor(int index)
    {
        int n = Math.Max(1, LightCount);
        return GetColorByHue(index * shift / n + hue / n);
    }

    public void ResetLightChangerProp()
    {
        lightChangerPropIndex = 0;
        SetLightChangerProp(0);
    }

    /// <summary>Steps through the play palettes 1..count-1; the menu palette is never stepped to.</summary>
    public void NextLightChangerProp()
    {
        int count = lightChangerProps.Count;
        if (count < 2)
        {
            // Nothing to step to but the menu palette.
            lightChangerPropIndex = 0;
        }
        else
        {
            lightChangerPropIndex = (lightChangerPropIndex + 1) % count;
            if (lightChangerPropIndex == 0) lightChangerPropIndex = 1;
        }
        SetLightChangerProp(lightChangerPropIndex);
    }

    public void SetLightChangerProp(int index)
    {
        currentLightChangerProp = lightChangerProps[index];
        StartRoutine(EaseLightChange());
    }

    /// <summary>
    /// Eases from the rig's state at the call towards the current palette. Changes already running
    /// keep going towards the same palette, each from its own start, and all end on its exact values.
    /// </summary>
    public IEnumerator EaseLightChange()
    {
        Quaternion startRotation = lightParent != null ? lightParent.rotation : Quaternion.Identity;
        float startLighten = lighten, startCap = cap;
        int count = LightCount;
        var startIntensity = new float[count];
        for (int i = 0; i < count; i++) startIntensity[i] = lights[i] != null ? lights[i].intensity : 0f;

        if (activeLerp)
        {
            float progress = 0f;
            float rate = 1f / easeLightDuration;
            while (progress < 1f)
            {
                progress += rate * Time.deltaTime;
                // Clamped: the circular curve has no value past 1.
                float n = Easing.Evaluate(Ease.InOutCirc, Mathf.Clamp01(progress));
                var prop = currentLightChangerProp;
                if (lightParent != null) lightParent.rotation = Quaternion.Slerp(startRotation, prop.rotation, n);
                lighten = Mathf.LerpUnclamped(startLighten, prop.lighten, n);
                cap = Mathf.LerpUnclamped(startCap, prop.cap, n);
                var target = prop.lightIntensity;
                for (int i = 0; i < target.Length && i < count; i++)
                    if (lights[i] != null) lights[i].intensity = Mathf.LerpUnclamped(startIntensity[i], target[i], n);
                yield return null;
            }
        }
        Apply(currentLightChangerProp);
    }

    void Apply(LightChangerProp prop)
    {
        if (lightParent != null) lightParent.rotation = prop.rotation;
        lighten = prop.lighten;
        cap = prop.cap;
        var target = prop.lightIntensity;
        for (int i = 0; i < target.Length && i < LightCount; i++)
            if (lights[i] != null) lights[i].intensity = target[i];
    }

    /// <summary>The rig as it stands, as a palette: for authoring.</summary>
    public LightChangerProp GetSceneProp()
    {
        int n = Math.Min(3, LightCount);
        var intensities = new float[n];
        for (int i = 0; i < n; i++) intensities[i] = lights[i] != null ? lights[i].intensity : 0f;
        var rotation = lightParent != null ? lightParent.rotation : Quaternion.Identity;
        return new LightChangerProp(rotation, lighten, cap, intensities);
    }

    public void SaveLightChangerProp(LightChangerProp prop, int index) => lightChangerProps[index] = prop;
}
