/*
 * Animator stores parameters and a state name and raises Changed on each write, even of an equal
 * value; setting a parameter does not switch the state, only Play does. AnimationPlayer keeps a
 * clock that Play resets and Update advances, and FireDue runs the events that clock has passed.
 */
namespace Zanbrook.Engine;

/// <summary>An animation state machine: named states switched by parameters, read by whoever draws it.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, bool> _bools = new();
    public string currentState { get; private set; } = "";
    public event Action<Animator>? Changed;

    public void SetInteger(string key, int v) { _ints[key] = v; Changed?.Invoke(this); }
    public int GetInteger(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public void SetBool(string key, bool v) { _bools[key] = v; Changed?.Invoke(this); }
    public bool GetBool(string key) => _bools.TryGetValue(key, out var v) && v;
    public void Play(string state) { currentState = state; Changed?.Invoke(this); }
}

/// <summary>Plays one authored animation of a given length, with events at chosen times.</summary>
public sealed class AnimationPlayer : Component, IReportsMotion
{
    public float length = 1f;
    public readonly List<(float time, Action action)> events = new();
    /// <summary>
    /// Negative until the first Play, which keeps Update idle.
    /// </summary>
    float _elapsed = -1f;
    int _nextEvent;

    public bool isPlaying => _elapsed >= 0f && _elapsed < length;
    public float normalizedTime => _elapsed < 0 ? 0 : MathF.Min(_elapsed / length, 1f);

    public void Play()
    {
        _elapsed = 0f;
        _nextEvent = 0;
        // FireDue walks the list with one index and so needs it in time order; events at equal
        // times may run in either order.
        events.Sort((a, b) => a.time.CompareTo(b.time));
        // Events at time 0 run inside Play, not a frame later.
        FireDue();
    }

    protected internal override void Update()
    {
        if (_elapsed < 0f || _elapsed >= length) return;
        Motion.Moving();
        _elapsed += Time.deltaTime;
        FireDue();
    }

    /// <summary>
    /// A long frame runs all the events it passed, in order.
    /// </summary>
    void FireDue()
    {
        while (_nextEvent < events.Count && events[_nextEvent].time <= _elapsed) events[_nextEvent++].action();
    }
}
