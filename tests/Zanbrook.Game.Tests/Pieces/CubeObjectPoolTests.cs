/*
 * Pins down how pieces are lent and returned: one queue per kind, filled with a single idle copy
 * at creation, extended on demand and emptied in first-in, first-out order. Each test builds the
 * pool through BuildPool, then uses the static Pop and Push, looking into the queues by ObjectType
 * index where the order or count matters.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Pieces;

public class CubeObjectPoolTests : PieceTest
{
    [Fact]
    public void Creation_makes_one_idle_copy_of_each_kind()
    {
        var pool = BuildPool();
        Assert.Same(pool, CubeObjectPool.instance);
        // Queues and templates share the ObjectType value as index, so pieceTemplates must keep
        // the order block, bomb, cross bomb.
        for (int i = 0; i < (int)ObjectType.COUNT; i++)
        {
            var queue = pool.objectPool[i];
            Assert.Single(queue);
            var idle = queue.Peek();
            Assert.NotSame(pool.pieceTemplates[i], idle);
            Assert.IsType(pool.pieceTemplates[i].GetType(), idle);
            Assert.False(idle.gameObject.activeSelf);
            Assert.False(pool.pieceTemplates[i].gameObject.activeSelf);
        }
    }

    [Fact]
    public void Empty_queue_makes_a_new_block_and_a_returned_block_comes_back()
    {
        BuildPool();
        var first = CubeObjectPool.Pop(ObjectType.BLOCK);
        // Counted after the first pop has used up the one idle copy, so any later growth comes
        // from the second pop. Inactive blocks are included because the template and returned
        // blocks are inactive.
        int blocks = World.CountObjectsOfType<Block>(includeInactive: true);

        var fresh = CubeObjectPool.Pop(ObjectType.BLOCK);
        Assert.NotSame(first, fresh);
        Assert.True(fresh.gameObject.activeSelf);
        Assert.Equal(blocks + 1, World.CountObjectsOfType<Block>(includeInactive: true));

        CubeObjectPool.Push(fresh);
        Assert.False(fresh.gameObject.activeSelf);
        Assert.Same(fresh, CubeObjectPool.Pop(ObjectType.BLOCK));
        Assert.Equal(blocks + 1, World.CountObjectsOfType<Block>(includeInactive: true));
    }

    [Fact]
    public void Idle_pieces_come_out_first_in_first_out()
    {
        BuildPool();
        var a = CubeObjectPool.Pop<Bomb>();
        var b = CubeObjectPool.Pop<Bomb>();
        // Returned in the opposite order to the pops, so that a last-in, first-out pool would hand
        // out a first and fail.
        CubeObjectPool.Push(b);
        CubeObjectPool.Push(a);
        Assert.Same(b, CubeObjectPool.Pop<Bomb>());
        Assert.Same(a, CubeObjectPool.Pop<Bomb>());
    }

    [Fact]
    public void Typed_pop_returns_the_kind_asked_for()
    {
        BuildPool();
        Assert.IsType<Block>(CubeObjectPool.Pop<Block>());
        Assert.IsType<Bomb>(CubeObjectPool.Pop<Bomb>());
        Assert.IsType<CrossBomb>(CubeObjectPool.Pop<CrossBomb>());
        // Player has no queue, so the typed pop throws instead of making one.
        Assert.Throws<ArgumentException>(() => CubeObjectPool.Pop<Player>());
    }

    [Fact]
    public void Push_sorts_by_class_and_refuses_the_player()
    {
        var pool = BuildPool();
        var cross = CubeObjectPool.Pop<CrossBomb>();
        CubeObjectPool.Push(cross);
        // Push is given no kind; it picks the queue from the object's own class.
        Assert.Contains(cross, pool.objectPool[(int)ObjectType.CROSSBOMB]);

        var player = new GameObject("Player").AddComponent<Player>();
        Assert.Throws<ArgumentException>(() => CubeObjectPool.Push(player));
    }

    [Fact]
    public void A_piece_pushed_twice_is_queued_once()
    {
        var pool = BuildPool();
        var block = CubeObjectPool.Pop<Block>();
        CubeObjectPool.Push(block);
        CubeObjectPool.Push(block);
        Assert.Single(pool.objectPool[(int)ObjectType.BLOCK]);
        Assert.True(log.Contains(LogLevel.Warning, "already in the pool"));
        // One pop takes the single queued block and the other makes a new one. Had the block been
        // queued twice, two callers would now share it.
        Assert.NotSame(CubeObjectPool.Pop<Block>(), CubeObjectPool.Pop<Block>());
    }
}
