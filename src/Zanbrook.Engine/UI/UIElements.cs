using System.Numerics;

namespace Zanbrook.Engine;

/// <summary>Where a UI element sits: anchored to the window's edges, in pixels of a reference layout.</summary>
public sealed class RectTransform : Component
{
    /// <summary>Anchor in the parent, 0..1 on each axis (0,0 bottom left).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
}

public sealed class UIText : Component, IInterfacePart
{
    public string text = "";
    public Color color = Color.white;
    public float fontSize = 32f;
    public bool richText = true;
    public bool bold;
}

public sealed class UIImage : Component, IInterfacePart
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool raycastTarget = true;
}

/// <summary>A drop shadow behind a UI element.</summary>
public sealed class Shadow : Component, IInterfacePart
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(2, -2);
}

/// <summary>Alpha for a whole group of UI elements.</summary>
public sealed class CanvasGroup : Component, IInterfacePart
{
    public float alpha = 1f;
    public bool interactable = true;
}

/// <summary>Pointer events on one UI object; handlers run in the order they were added.</summary>
public sealed class PointerEventHub : Component
{
    readonly List<Action> _click = new(), _down = new(), _up = new();
    public void AddClick(Action a) => _click.Add(a);
    public void AddDown(Action a) => _down.Add(a);
    public void AddUp(Action a) => _up.Add(a);
    public void RaiseDown() { foreach (var a in _down.ToArray()) a(); }
    public void RaiseUp() { foreach (var a in _up.ToArray()) a(); }
    public void RaiseClick() { foreach (var a in _click.ToArray()) a(); }

    /// <summary>A press and release on this object, as a tap does it.</summary>
    public void Tap() { RaiseDown(); RaiseUp(); RaiseClick(); }
}

/// <summary>Lets the UI under it take pointer input while enabled.</summary>
public sealed class UIPointerInput : Component { }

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
    float _elapsed = -1f;
    int _nextEvent;

    public bool isPlaying => _elapsed >= 0f && _elapsed < length;
    public float normalizedTime => _elapsed < 0 ? 0 : MathF.Min(_elapsed / length, 1f);

    public void Play()
    {
        _elapsed = 0f;
        _nextEvent = 0;
        events.Sort((a, b) => a.time.CompareTo(b.time));
        FireDue();
    }

    protected internal override void Update()
    {
        if (_elapsed < 0f || _elapsed >= length) return;
        Motion.Moving();
        _elapsed += Time.deltaTime;
        FireDue();
    }

    void FireDue()
    {
        while (_nextEvent < events.Count && events[_nextEvent].time <= _elapsed) events[_nextEvent++].action();
    }
}
