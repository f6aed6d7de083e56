using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>The kinds of pooled pieces; indexes the templates and the queues.</summary>
public enum ObjectType { BLOCK = 0, BOMB = 1, CROSSBOMB = 2, COUNT = 3 }

/// <summary>Keeps every idle block, bomb and cross bomb, so that spawns and pops never create or destroy.</summary>
public sealed class CubeObjectPool : Component
{
    public static CubeObjectPool instance { get => GameState.Current.pieces; set => GameState.Current.pieces = value; }
    public Cube[] pieceTemplates = new Cube[(int)ObjectType.COUNT];
    public Queue<Cube>[] objectPool;

    protected override void Awake()
    {
        instance = this;
        objectPool = new Queue<Cube>[(int)ObjectType.COUNT];
        for (int i = 0; i < objectPool.Length; i++) objectPool[i] = new Queue<Cube>();
        // One of each kind made ahead, so the first spawn of a game does not pay for a copy.
        for (int i = 0; i < (int)ObjectType.COUNT; i++) Push(Pop((ObjectType)i));
    }

    /// <summary>An idle piece of the kind, or a fresh copy of its template; active when returned.</summary>
    public static Cube Pop(ObjectType type)
    {
        var pool = instance;
        var queue = pool.objectPool[(int)type];
        Cube piece = null;
        while (queue.Count > 0 && !IsAlive(piece)) piece = queue.Dequeue();
        if (!IsAlive(piece)) piece = Instantiate(pool.pieceTemplates[(int)type]);
        piece.gameObject.SetActive(true);
        return piece;
    }

    public static K Pop<K>() where K : Cube => (K)Pop(TypeOf<K>());

    /// <summary>Puts a piece away inactive, behind the others of its kind.</summary>
    public static void Push(Cube piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var queue = instance.objectPool[(int)KindOf(piece)];
        piece.gameObject.SetActive(false);
        // Queued twice, one piece would later be handed out for two cells.
        if (queue.Contains(piece))
        {
            Log.Warning($"CubeObjectPool: '{piece.name}' is already in the pool");
            return;
        }
        queue.Enqueue(piece);
    }

    static ObjectType TypeOf<K>() where K : Cube
    {
        if (typeof(K) == typeof(CrossBomb)) return ObjectType.CROSSBOMB;
        if (typeof(K) == typeof(Bomb)) return ObjectType.BOMB;
        if (typeof(K) == typeof(Block)) return ObjectType.BLOCK;
        throw new ArgumentException($"No pooled kind for {typeof(K).Name}.");
    }

    static ObjectType KindOf(Cube piece) => piece switch
    {
        CrossBomb => ObjectType.CROSSBOMB,
        Bomb => ObjectType.BOMB,
        Block => ObjectType.BLOCK,
        _ => throw new ArgumentException($"Only blocks, bombs and cross bombs are pooled, not '{piece.name}' ({piece.GetType().Name})."),
    };
}
