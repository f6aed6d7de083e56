using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Hands out floating texts from a pool of copies of one template.</summary>
public sealed class FloatingTextMeshManager : Component
{
    public static FloatingTextMeshManager instance { get => GameState.Current.floatingTexts; set => GameState.Current.floatingTexts = value; }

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

    /// <summary>Texts that start within this many seconds of each other are kept apart on the screen.</summary>
    public const float ApartSeconds = 0.6f;
    /// <summary>The room one text takes on the screen, in world units across and up the view.</summary>
    public const float ApartWidth = 1.3f, ApartHeight = 0.75f;
    List<(Vector3 at, float time)> _recent = new();

    /// <summary>
    /// Several texts from one move would rise on top of one another from neighbouring cells: each one that would
    /// overlap one started a moment before is lifted until it sits above it as the camera sees them, so every
    /// number reads on its own.
    /// </summary>
    static Vector3 KeptApart(Vector3 position)
    {
        var recent = instance._recent;
        float now = Time.time;
        recent.RemoveAll(r => now - r.time > ApartSeconds);
        var cam = Camera.main;
        var rot = cam != null ? cam.transform.rotation : Quaternion.Identity;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // How far up the screen one unit of height goes; a camera looking straight down sees no height at all.
        float rise = MathF.Max(up.Y, 0.2f);
        var at = position;
        // Lifting past one text may land on another: go round until nothing overlaps.
        for (int pass = 0; pass < recent.Count + 1; pass++)
        {
            bool moved = false;
            foreach (var (other, _) in recent)
            {
                var d = at - other;
                float across = Vector3.Dot(d, right), upward = Vector3.Dot(d, up);
                if (MathF.Abs(across) >= ApartWidth || MathF.Abs(upward) >= ApartHeight) continue;
                at.Y += (ApartHeight - upward) / rise;
                moved = true;
            }
            if (!moved) break;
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
}
