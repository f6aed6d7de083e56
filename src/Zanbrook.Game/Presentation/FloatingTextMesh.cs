using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game;

/// <summary>A world-space text that rises, grows and fades in along authored curves, then goes back to the pool.</summary>
public sealed class FloatingTextMesh : Component
{
    public TextMesh _textMesh;
    /// <summary>How far the text rises, world units.</summary>
    public float offset = 1f;
    public float duration = 1f;
    public AnimationCurve offsetCurve;
    public AnimationCurve alphaCurve;
    public AnimationCurve scaleCurve;

    Func<float> _getAlpha;
    Action<float> _setAlpha;

    // The alpha accessors speak of the object they were made on; a copy makes its own.
    protected override void OnCopied(Component original) { _getAlpha = null; _setAlpha = null; }

    public TextMesh textMesh => _textMesh ??= GetComponent<TextMesh>();

    public Routine DoPlay() => StartRoutine(Controller());

    public IEnumerator Controller()
    {
        var text = textMesh;
        _getAlpha ??= () => textMesh.color.a;
        _setAlpha ??= a => textMesh.color = textMesh.color.WithAlpha(a);
        // A text taken back early may still carry tweens of its last life.
        Tweens.Kill(transform);
        Tweens.Kill(text);

        transform.TweenPositionY(offset, duration).SetRelative().SetEase(offsetCurve);
        transform.localScale = Vector3.Zero;
        transform.TweenLocalScale(1f, duration).SetEase(scaleCurve);
        text.color = text.color.WithAlpha(0f);
        Tweens.To(text, _getAlpha, _setAlpha, 1f, duration, gameObject).SetEase(alphaCurve);

        yield return Yielders.GetWaitForSeconds(duration);
        FloatingTextMeshManager.Push(this);
    }
}

/// <summary>Hands out floating texts from a pool of copies of one template.</summary>
public sealed class FloatingTextMeshManager : Component
{
    public static FloatingTextMeshManager instance;

    public FloatingTextMesh template;
    public Queue<FloatingTextMesh> pool = new();

    protected override void Awake() => instance = this;

    // A copied manager keeps its own pool.
    protected override void OnCopied(Component original) { pool = new Queue<FloatingTextMesh>(); _recent = new(); }

    public static FloatingTextMesh SpawnFloatingTextMesh(string text, Color color, Vector3 position, float size, Transform parent, bool autoPlay)
    {
        var t = Pop();
        var mesh = t.textMesh;
        mesh.text = text;
        mesh.color = color;
        mesh.fontSize = size;
        t.transform.position = KeptApart(position);
        t.transform.SetParent(parent, true);
        if (autoPlay) t.DoPlay();
        return t;
    }

    public static FloatingTextMesh SpawnFloatingTextMesh() => Pop();

    /// <summary>Texts that rise within this many seconds of each other and this close together are stacked apart.</summary>
    public const float ApartSeconds = 0.6f, ApartDistance = 1.5f, ApartLift = 0.9f;
    List<(Vector3 at, float time)> _recent = new();

    /// <summary>
    /// Several texts from one move would rise on top of one another from neighbouring cells: each one lifted above
    /// the ones that started near it a moment before, so every number reads on its own.
    /// </summary>
    static Vector3 KeptApart(Vector3 position)
    {
        var recent = instance._recent;
        float now = Time.time;
        recent.RemoveAll(r => now - r.time > ApartSeconds);
        var at = position;
        foreach (var (other, _) in recent)
        {
            float dx = other.X - position.X, dz = other.Z - position.Z;
            if (dx * dx + dz * dz < ApartDistance * ApartDistance && other.Y + ApartLift > at.Y) at.Y = other.Y + ApartLift;
        }
        recent.Add((at, now));
        return at;
    }

    public static FloatingTextMesh Pop()
    {
        var pool = instance.pool;
        FloatingTextMesh t = null;
        // Texts destroyed with the node they were attached to are skipped.
        while (pool.Count > 0 && !IsAlive(t)) t = pool.Dequeue();
        if (!IsAlive(t)) t = Instantiate(instance.template, instance.transform);
        t.gameObject.SetActive(true);
        return t;
    }

    public static void Push(FloatingTextMesh text)
    {
        text.gameObject.SetActive(false);
        instance.pool.Enqueue(text);
    }

    internal static void ResetForTests() => instance = null;
}

/// <summary>Blinks the text on its object: each period starts hidden and ends shown.</summary>
public sealed class QuillonUIFlash : Component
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
