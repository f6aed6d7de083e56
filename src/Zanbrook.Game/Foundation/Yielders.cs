#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Foundation;

/// <summary>Shared wait objects, so that routines do not allocate one at every wait.</summary>
public static class Yielders
{
    const float Tolerance = 1e-5f;
    public static bool Enabled { get => GameState.Current.yieldersEnabled; set => GameState.Current.yieldersEnabled = value; }
    static int _internalCounter { get => GameState.Current.yieldersCounter; set => GameState.Current.yieldersCounter = value; }
    static readonly WaitForEndOfFrame _endOfFrame = new();
    static readonly WaitForFixedUpdate _physicsStep = new();
    // A short list scanned in order: durations match within a fixed absolute tolerance, which a hash map cannot do.
    static List<KeyValuePair<float, WaitForSeconds>> _waitForSecondsYielders => GameState.Current.waitForSeconds;

    public static int InternalCounter => _internalCounter;

    public static WaitForEndOfFrame EndOfFrame
    {
        get { _internalCounter++; return Enabled ? _endOfFrame : new WaitForEndOfFrame(); }
    }

    public static WaitForFixedUpdate PhysicsStep
    {
        get { _internalCounter++; return Enabled ? _physicsStep : new WaitForFixedUpdate(); }
    }

    public static WaitForSeconds GetWaitForSeconds(float seconds)
    {
        _internalCounter++;
        if (!Enabled) return new WaitForSeconds(seconds);
        for (int i = 0; i < _waitForSecondsYielders.Count; i++)
        {
            // Equals as well as the distance: infinity minus infinity and NaN are never within the tolerance,
            // so without it every such request would add one more entry.
            float key = _waitForSecondsYielders[i].Key;
            if (key.Equals(seconds) || MathF.Abs(key - seconds) <= Tolerance) return _waitForSecondsYielders[i].Value;
        }
        var w = new WaitForSeconds(seconds);
        _waitForSecondsYielders.Add(new(seconds, w));
        return w;
    }

    public static void ClearWaitForSeconds() => _waitForSecondsYielders.Clear();
}
