using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Blinks the text on its object: each period starts hidden and ends shown.</summary>
public sealed class QuillonUIFlash : Component, IReportsMotion
{
    public float progress;
    /// <summary>Seconds per blink period.</summary>
    public float duration = 1f;

    UIText _text;

    protected override void Start() => progress = 0f;

    protected override void Update()
    {
        progress += Time.deltaTime / duration;
        _text ??= GetComponent<UIText>();
        if (_text != null) _text.enabled = progress - MathF.Floor(progress) > 0.5f;
    }
}
