/*
 * Checks how nodes join and leave the two event registries, the application's and the framework's.
 * A node names its handlers in Listen, Subscribe and Unsubscribe put them on and take them off,
 * and each handler writes to the node's heard list, which the tests compare after raising events.
 * The pool tests add the rule that a node listens while it is handed out and not while it lies in
 * its pool. Handler order, copied nodes and allocation are covered as well.
 */
using Engine;
using Zarvo;
using Zarvo.Entities;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;
using FrameworkEvents = Zarvo.Events;

namespace RhythmRoad.Tests.Core;

/// <summary>A node that names handlers of both registries; it records what reached it.</summary>
public class ListeningNode : Node
{
    public readonly List<string> heard = new();

    protected override void Listen(Subscriptions on)
    {
        // Calling the base first puts inherited handlers ahead of the ones named here; handlers
        // run in the order they are named.
        base.Listen(on);
        on.MenuState += OnMenuState;
        on.CoinsChanged += OnCoinsChanged;
        on.ApplicationLoaded += OnApplicationLoaded;
    }

    void OnMenuState() => heard.Add("menu");
    void OnCoinsChanged(int value) => heard.Add("coins " + value);
    void OnApplicationLoaded() => heard.Add("loaded");
}

/// <summary>A derived node: its own handlers come after those of its base.</summary>
public class DerivedListeningNode : ListeningNode
{
    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += () => heard.Add("menu (derived)");
    }
}

public class PooledListeningNode : ListeningNode, IPoolable
{
    /// <summary>
    /// Two nodes at the start, fewer than the six the allocation test takes out at once, which is
    /// why that test reserves more.
    /// </summary>
    public override int GetPoolStartElementsCount() => 2;
}

public class SubscriptionTests : CoreTest
{
    static T Make<T>() where T : Node, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Raises two application events, one of them with a value, and one framework event, so both
    /// registries are covered.
    /// </summary>
    static void RaiseAll()
    {
        AppEvents.OnMenu();
        AppEvents.OnCoinsChanged(5);
        FrameworkEvents.OnApplicationLoaded();
    }

    // S subscribes, U unsubscribes.
    [Theory]
    [InlineData("", false)]
    [InlineData("S", true)]
    [InlineData("SS", true)]      // subscribing again adds nothing
    [InlineData("SU", false)]
    [InlineData("U", false)]      // never subscribed: nothing to take off
    [InlineData("SUU", false)]
    [InlineData("SUS", true)]     // re-enabled: the same handlers again, once
    [InlineData("SSUSS", true)]
    public void A_node_hears_each_event_once_while_subscribed_and_not_at_all_after(string steps, bool hears)
    {
        var node = Make<ListeningNode>();
        foreach (char step in steps)
        {
            // Any letter other than S unsubscribes.
            if (step == 'S') node.Subscribe();
            else node.Unsubscribe();
        }
        RaiseAll();
        Assert.Equal(hears ? ["menu", "coins 5", "loaded"] : Array.Empty<string>(), node.heard);
        Assert.Equal(hears, node.IsSubscribed);
    }

    [Fact]
    public void Handlers_join_the_bus_where_the_node_subscribes_base_ones_first()
    {
        var order = new List<string>();
        var node = Make<DerivedListeningNode>();
        AppEvents.MenuState += () => order.Add("manager");
        node.Subscribe();
        // Copies what the node has heard when its own turn comes. Both node entries are there by
        // then, which places the node's handlers between the two outside ones.
        AppEvents.MenuState += () => order.AddRange(node.heard);
        AppEvents.OnMenu();
        Assert.Equal(["manager", "menu", "menu (derived)"], order);

        // Subscribing again after an unsubscription appends the node's handlers at the end.
        order.Clear();
        node.heard.Clear();
        node.Unsubscribe();
        node.Subscribe();
        AppEvents.MenuState += () => order.Add("last");
        AppEvents.OnMenu();
        // The copying handler now runs before the node's handlers and finds the cleared list
        // empty, so it adds nothing. The node's entries, checked next, arrive after it.
        Assert.Equal(["manager", "last"], order);
        Assert.Equal(["menu", "menu (derived)"], node.heard);
    }

    [Fact]
    public void A_copy_of_a_subscribed_node_listens_with_its_own_handlers()
    {
        var original = Make<ListeningNode>();
        original.Subscribe();
        var copy = GameObject.Instantiate(original);
        Assert.False(copy.IsSubscribed);
        // The copy starts unsubscribed although the original was listening. Subscribing twice must
        // still give one entry per event, in the copy's own list.
        copy.Subscribe();
        copy.Subscribe();

        AppEvents.OnMenu();
        Assert.Equal(["menu"], original.heard);
        Assert.Equal(["menu"], copy.heard);

        original.Unsubscribe();
        AppEvents.OnMenu();
        Assert.Equal(["menu"], original.heard);
        Assert.Equal(["menu", "menu"], copy.heard);
    }

    Pool BuildPool()
    {
        WriteDevelopment();
        // Registered before the pools are initialized, as they build their nodes from this
        // template. The step afterwards lets the new nodes pass a frame before a test uses them.
        Templates.Register("Prefabs/Pooled/listener", () =>
        {
            var go = new GameObject("listener");
            go.AddComponent<PooledListeningNode>().disableOnStart = true;
            return go;
        });
        PoolsManager.Initialize();
        Host.Step();
        return PoolsManager.GetPool<PooledListeningNode>();
    }

    [Fact]
    public void A_pooled_node_listens_only_while_handed_out_and_refuses_to_subscribe_in_its_pool()
    {
        var pool = BuildPool();
        var node = PoolsManager.CreateElement<PooledListeningNode>();
        AppEvents.OnMenu();
        // Destroy puts a pooled node back and takes its handlers off, so the second event goes
        // unheard; the same object is handed out again further down.
        node.Destroy();
        AppEvents.OnMenu();
        Assert.Equal(["menu"], node.heard);

        var error = Assert.Throws<InvalidOperationException>(node.Subscribe);
        Assert.Contains("in its pool", error.Message);
        AppEvents.OnMenu();
        Assert.Equal(["menu"], node.heard);

        Assert.Same(node, pool.Create());
        AppEvents.OnMenu();
        Assert.Equal(["menu", "menu"], node.heard);
    }

    [Fact]
    public void Handing_out_warmed_pooled_nodes_again_and_again_allocates_nothing()
    {
        var pool = BuildPool();
        // Six nodes are out at the same time below. Making room and preparing their subscriptions
        // here keeps that one-time cost out of the measurement, and the nodes stay unsubscribed.
        pool.Reserve(6);
        pool.WarmSubscriptions();
        Assert.All(pool.elements, e => Assert.False(e.IsSubscribed));
        var taken = new Node[6];

        // Each window hands out 50 times 6 nodes. The smallest of three counts, so a one-time
        // allocation in one window does not fail the test, while one on each hand-out would show
        // in all three.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int round = 0; round < 50; round++)
            {
                for (int i = 0; i < taken.Length; i++) taken[i] = pool.Create();
                for (int i = 0; i < taken.Length; i++) taken[i].Destroy();
            }
            fewest = System.Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);

        // And they did listen while out.
        for (int i = 0; i < taken.Length; i++) taken[i] = pool.Create();
        AppEvents.OnMenu();
        Assert.All(taken, n => Assert.Equal(["menu"], ((ListeningNode)n).heard));
    }
}
