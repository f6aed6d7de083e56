using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Shakes nodes with smooth noise that dies away; runs every shake of the process.</summary>
public sealed class PerlinShaker : Component
{
    static PerlinShaker _instance { get => GameState.Current.shaker; set => GameState.Current.shaker = value; }

    /// <summary>
    /// What the shakes of one node add up to. The node's unshaken local position is kept as it was,
    /// so that when the last shake ends the node is put back exactly, with no rounding left behind.
    /// </summary>
    internal sealed class NodeShake
    {
        public Transform node;
        public int count;
        public Vector3 baseLocal;
        public Vector3 writtenLocal;
        public Vector3 applied;
        public Vector3 sum;
    }

    static Dictionary<Transform, NodeShake> _shaken => GameState.Current.shaken;
    static Stack<NodeShake> _spare => GameState.Current.spareShakes;

    /// <summary>The shaker; made, and kept between scenes, on first use.</summary>
    public static PerlinShaker Instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                var go = new GameObject("PerlinShaker");
                DontDestroyOnLoad(go);
                _instance = go.AddComponent<PerlinShaker>();
            }
            return _instance;
        }
        // Only the shaker itself decides which one runs the shakes.
        set { }
    }

    protected override void Awake()
    {
        if (!IsAlive(_instance)) _instance = this;
    }

    /// <summary>Starts one shake of <paramref name="node"/>'s world position and returns at once; shakes of one node add up.</summary>
    public static void ShakePosition(Transform node, Vector3 magnetude, float duration, float motion, bool isSexy, bool isIgnoreTimeScale, Ease ease = Ease.Unset)
    {
        var shaker = Instance;
        // Calm motion keeps the shake's time and draws and only takes away its size.
        shaker.StartRoutine(shaker.Shaking(node, magnetude * Access.MotionScale, duration, motion, isSexy, isIgnoreTimeScale, ease));
    }

    IEnumerator Shaking(Transform node, Vector3 magnetude, float duration, float motion, bool isSexy, bool isIgnoreTimeScale, Ease ease)
    {
        float age = duration;
        Vector3 offset = Vector3.Zero;
        Vector2 seedX = Vector2Extension.RandomInSqaure * 10f;
        Vector2 seedY = Vector2Extension.RandomInSqaure * 10f;
        Vector2 seedZ = Vector2Extension.RandomInSqaure * 10f;
        Vector2 motionVectX = Vector2Extension.RandomOnCircle * motion;
        Vector2 motionVectY = Vector2Extension.RandomOnCircle * motion;
        Vector2 motionVectZ = Vector2Extension.RandomOnCircle * motion;

        if (!Alive(node)) yield break;
        var track = Join(node);
        while (Alive(node) && age > 0f)
        {
            Sync(track);
            track.sum -= offset;

            float dt = isIgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            age -= dt;
            // The fraction left, held at 0 on the last step so that it cannot push the other way.
            float p = duration > 0f ? Mathf.Clamp01(age / duration) : 0f;
            float power = p * Easing.Evaluate(ease, p);

            float speed = isSexy ? power * dt : dt;
            seedX += motionVectX * speed;
            seedY += motionVectY * speed;
            seedZ += motionVectZ * speed;
            var n = new Vector3(
                Mathf.PerlinNoise(seedX.X, seedX.Y),
                Mathf.PerlinNoise(seedY.X, seedY.Y),
                Mathf.PerlinNoise(seedZ.X, seedZ.Y));
            offset = (n - new Vector3(0.5f)) * 2f * power * magnetude;

            track.sum += offset;
            Write(track);
            yield return null;
        }
        track.sum -= offset;
        Leave(track);
    }

    /// <summary>A stopped shaker leaves no node displaced.</summary>
    protected override void OnDisable()
    {
        if (this != _instance) return;
        foreach (var track in _shaken.Values)
        {
            if (Alive(track.node)) { Sync(track); track.node.localPosition = track.baseLocal; }
            track.node = null;
            _spare.Push(track);
        }
        _shaken.Clear();
    }

    static bool Alive(Transform node) => node != null && IsAlive(node.gameObject);

    static NodeShake Join(Transform node)
    {
        if (!_shaken.TryGetValue(node, out var track))
        {
            track = _spare.Count > 0 ? _spare.Pop() : new NodeShake();
            track.node = node;
            track.count = 0;
            track.baseLocal = track.writtenLocal = node.localPosition;
            track.applied = track.sum = Vector3.Zero;
            _shaken.Add(node, track);
        }
        track.count++;
        return track;
    }

    /// <summary>Takes in what other movers did since the last write: the node's own position without the shakes.</summary>
    static void Sync(NodeShake track)
    {
        var node = track.node;
        if (node.localPosition == track.writtenLocal) return;
        track.writtenLocal = node.localPosition;
        track.baseLocal = LocalOf(node, node.position - track.applied);
    }

    static void Write(NodeShake track)
    {
        var node = track.node;
        node.position = WorldOf(node, track.baseLocal) + track.sum;
        track.applied = track.sum;
        track.writtenLocal = node.localPosition;
    }

    static void Leave(NodeShake track)
    {
        if (--track.count > 0)
        {
            if (Alive(track.node)) { Sync(track); Write(track); }
            return;
        }
        if (Alive(track.node))
        {
            Sync(track);
            track.node.localPosition = track.baseLocal;
        }
        _shaken.Remove(track.node);
        track.node = null;
        _spare.Push(track);
    }

    static Vector3 WorldOf(Transform node, Vector3 local) => node.parent == null ? local : node.parent.TransformPoint(local);
    static Vector3 LocalOf(Transform node, Vector3 world) => node.parent == null ? world : node.parent.InverseTransformPoint(world);
}
