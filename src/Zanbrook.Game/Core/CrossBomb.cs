using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game;

/// <summary>Explodes along its row and column when crushed.</summary>
public class CrossBomb : Cube
{
    public AnimationCurve popOutCurve;
    public AudioClip explode;

    public Routine PlayPopOutAnimation(float duration, float delay) => StartRoutine(PopOutAnimation(duration, delay));

    public IEnumerator PopOutAnimation(float duration, float delay)
    {
        BeginShrink(popOutCurve, duration, delay);
        yield return Yielders.GetWaitForSeconds(delay);
        AudioManager.PlaySFX(explode, AudioOutput.Sfx, 1f);
        yield return Yielders.GetWaitForSeconds(duration);
        CubeObjectPool.Push(this);
    }
}
