/*
 * Checks how pools of nodes are filled, grown, handed out and taken back. Tests register a
 * template, let PoolsManager.Initialize build the pools, then create and destroy instances. A pool
 * keeps handed-out instances at the front of elements, with index marking the last of them, while
 * activeElements lists them separately in its own order.
 */
using Engine;
using Zarvo;
using Zarvo.Entities;
using Zarvo.Managers;

namespace RhythmRoad.Tests.Core;

public class PoolProbe : ProbeNode, IPoolable
{
    /// <summary>
    /// The number of instances the pool makes when it is built.
    /// </summary>
    public override int GetPoolStartElementsCount() => 5;
}

/// <summary>
/// Derives from PoolProbe so that a lookup by the base type can be seen to match both pools.
/// </summary>
public class PoolProbeChild : PoolProbe { }

public class PoolTests : CoreTest
{
    /// <summary>
    /// Registers a factory under the Prefabs path. With disableOnStart set, the instances stay
    /// inactive and run no create hook when they start, until the pool hands them out.
    /// </summary>
    static void RegisterPoolable<T>(string path) where T : Node, new()
        => Templates.Register("Prefabs/" + path, () =>
        {
            var go = new GameObject(path);
            go.AddComponent<T>().disableOnStart = true;
            return go;
        });

    Pool Build()
    {
        WriteDevelopment();
        // The template must be registered before Initialize, which builds the pools from what it
        // finds. The step afterwards lets the new instances start.
        RegisterPoolable<PoolProbe>("Pooled/probe");
        PoolsManager.Initialize();
        Host.Step();
        return PoolsManager.GetPool<PoolProbe>();
    }

    [Fact]
    public void A_pool_makes_its_start_count_in_advance_and_grows_on_demand()
    {
        var pool = Build();
        Assert.Equal(5, pool.capacity);
        Assert.Equal(0, pool.count);
        // Index is always one less than count here, so an unused pool has -1.
        Assert.Equal(-1, pool.index);
        Assert.All(pool.elements, e => Assert.False(e.GameObject.ActiveSelf));
        Assert.Equal([0, 1, 2, 3, 4], pool.elements.Select(e => e.poolIndex));
        Assert.Contains(Logged, l => l.Text == "Pool   PoolProbe");

        // The first five use up the prepared instances; the sixth finds none free and the pool
        // grows by one.
        for (int i = 0; i < 6; i++) PoolsManager.CreateElement<PoolProbe>();
        Assert.Equal(6, pool.capacity);
        Assert.Equal(6, pool.count);
        var sixth = (PoolProbe)pool.elements[5];
        Assert.True(sixth.isCreated && sixth.GameObject.ActiveSelf && sixth.pooled);
        Assert.Equal((1, 1), (sixth.created, sixth.subscribed));
        Assert.EndsWith("(Clone)", sixth.GetName());
    }

    [Fact]
    public void A_reserved_pool_hands_out_that_many_without_growing()
    {
        var pool = Build();
        pool.Reserve(12);
        Assert.Equal(12, pool.capacity);
        Assert.All(pool.elements, e => Assert.False(e.GameObject.ActiveSelf || e.isCreated));
        // Lets the added instances start, to show that starting does not run their create hook.
        Host.Step();
        Assert.All(pool.elements, e => Assert.Equal(0, ((PoolProbe)e).created));

        // Compares by reference, so the later check is about the same instances, whatever their
        // order in the list.
        var made = pool.elements.ToHashSet(ReferenceEqualityComparer.Instance);
        int room = pool.activeElements.Capacity;
        for (int i = 0; i < 12; i++) PoolsManager.CreateElement<PoolProbe>();
        Assert.Equal(12, pool.capacity);
        Assert.True(made.SetEquals(pool.elements));            // no instance made while handing out
        Assert.Equal(room, pool.activeElements.Capacity);      // and the list of handed-out ones did not grow
        Assert.All(pool.elements, e => Assert.True(e.isCreated && e.GameObject.ActiveSelf));

        pool.Reserve(4);   // never shrinks
        Assert.Equal(12, pool.capacity);
    }

    [Fact]
    public void Taking_back_swaps_with_the_last_handed_out_and_the_next_create_reuses_it()
    {
        var pool = Build();
        var a = PoolsManager.CreateElement<PoolProbe>();
        var b = PoolsManager.CreateElement<PoolProbe>();
        var c = PoolsManager.CreateElement<PoolProbe>();
        var parent = new GameObject("parent");
        a.SetParent(parent.Transform, false);
        var before = PoolsManager.GetPoolActiveElements<PoolProbe>();

        a.Destroy();
        // Before this, elements began a, b, c with index 2. Taking back a swaps it with c, the
        // last one handed out, and lowers index to 1, so no other element moves. Each poolIndex
        // must be updated with the swap.
        Assert.Equal([c, b, a], pool.elements.Take(3));
        Assert.Equal([0, 1, 2], pool.elements.Take(3).Select(e => e.poolIndex));
        Assert.Equal(1, pool.index);
        Assert.Equal(2, pool.count);
        // This list keeps the order of handing out and simply loses a, so its order differs from
        // elements.
        Assert.Equal([b, c], pool.activeElements);
        // Taking an instance back also detaches it from the parent it was given.
        Assert.Null(a.GetParent());
        Assert.Equal((1, 1), (a.destroyed, a.unsubscribed));
        Assert.Equal([a, b, c], before);   // the copy taken earlier still lists a

        a.Destroy(false);                     // a second, silent destruction moves nothing
        Assert.Equal([c, b, a], pool.elements.Take(3));
        Assert.Equal(1, pool.index);

        // The next free place is index + 1, here 2, where the swap has put a.
        Assert.Same(a, PoolsManager.CreateElement<PoolProbe>());
        Assert.Equal(2, a.created);
    }

    [Fact]
    public void Clear_takes_every_instance_back()
    {
        var pool = Build();
        for (int i = 0; i < 3; i++) pool.Create();
        pool.Clear();
        Assert.Equal((0, -1), (pool.count, pool.index));
        Assert.Empty(pool.activeElements);
        Assert.All(pool.elements, e => Assert.False(e.isCreated));
    }

    [Fact]
    public void GetPools_keeps_the_array_of_the_first_request()
    {
        RegisterPoolable<PoolProbe>("Pooled/probe");
        PoolsManager.Initialize();
        var first = PoolsManager.GetPools<Base>();
        Assert.Single(first);

        RegisterPoolable<PoolProbeChild>("Pooled/child");
        var childTemplate = Templates.Load("Prefabs/Pooled/child").GetComponent<PoolProbeChild>();
        // Added directly to the list after an array for Base was already handed out, so that the
        // next request shows whether it is rebuilt.
        PoolsManager.pools.Add(new Pool(childTemplate));
        Assert.Same(first, PoolsManager.GetPools<Base>());
        // These two types were not asked for before, so their arrays are built now and include the
        // new pool. The child pool also counts as a PoolProbe pool, giving 2.
        Assert.Single(PoolsManager.GetPools<PoolProbeChild>());
        Assert.Equal(2, PoolsManager.GetPools<PoolProbe>().Length);
    }

    [Fact]
    public void Missing_and_duplicate_pools_fail()
    {
        RegisterPoolable<PoolProbe>("Pooled/a");
        RegisterPoolable<PoolProbe>("Pooled/b");
        // Two templates share one node type, and a type can have only one pool.
        Assert.Throws<ArgumentException>(PoolsManager.Initialize);
        Assert.Throws<KeyNotFoundException>(() => PoolsManager.GetPool<PoolProbeChild>());
    }
}
