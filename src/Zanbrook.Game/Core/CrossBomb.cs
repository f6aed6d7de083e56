/*
 * Runs the shared PopOut departure with this piece's own curve and sound at pitch 1, ending with
 * the piece pushed back into CubeObjectPool.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>Explodes along its row and column when crushed.</summary>
public class CrossBomb : Cube
{
    public AnimationCurve popOutCurve;
    public AudioClip explode;

    public Routine PlayPopOutAnimation(float duration, float delay) => StartRoutine(PopOutAnimation(duration, delay));

    public IEnumerator PopOutAnimation(float duration, float delay) =>
        PopOut(popOutCurve, explode, 1f, duration, delay);
}
