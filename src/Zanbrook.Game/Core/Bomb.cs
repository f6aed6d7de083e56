using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>Worth a point when crushed; several crushed at once sound higher and higher.</summary>
public class Bomb : Cube
{
    public AnimationCurve popOutCurve;
    public AudioClip explode;

    public Routine PlayPopOutAnimation(float duration, float delay, int pitchLevel) =>
        StartRoutine(PopOutAnimation(duration, delay, pitchLevel));

    public IEnumerator PopOutAnimation(float duration, float delay, int pitchLevel) =>
        PopOut(popOutCurve, explode, 1f + 0.1f * pitchLevel, duration, delay);
}
