using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game;

/// <summary>Worth a point when crushed; several crushed at once sound higher and higher.</summary>
public class Bomb : Cube
{
    public AnimationCurve popOutCurve;
    public AudioClip explode;

    public Routine PlayPopOutAnimation(float duration, float delay, int pitchLevel) =>
        StartRoutine(PopOutAnimation(duration, delay, pitchLevel));

    public IEnumerator PopOutAnimation(float duration, float delay, int pitchLevel)
    {
        BeginShrink(popOutCurve, duration, delay);
        yield return Yielders.GetWaitForSeconds(delay);
        AudioManager.PlaySFX(explode, AudioOutput.Sfx, 1f + 0.1f * pitchLevel);
        yield return Yielders.GetWaitForSeconds(duration);
        CubeObjectPool.Push(this);
    }
}
