using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Generation;
using Zarvo.Application.Managers;
using Zarvo.Application.Prefabs;
using Zarvo.Application.Settings;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>Road generation driven through its managers with the shipped road templates.</summary>
public sealed class GenerationTests : EngineTest
{
    const float Distance = 150f;
    readonly Transform player;

    public GenerationTests()
    {
        Zarvo.CoreState.Reset();
        Zarvo.Prefabs.Registry.RegisterAll();
        Zarvo.Math.Seed(1234);
        SettingsManager.application = new ApplicationSettings { generationDistance = Distance };
        SettingsManager.generation = new GenerationSettings();
        for (int t = 1; t <= 4; t++)
            SettingsManager.generation.data.Add(new GenerationManager.GenerationType
            {
                road = RoadPrefabs.RoadPath(t),
                decorations = [RoadPrefabs.DecorationPath(t, 1), RoadPrefabs.DecorationPath(t, 2)],
                contents = [RoadPrefabs.CoinContentPath, RoadPrefabs.CamReversePath],
            });
        PoolsManager.Initialize();
        ElementsManager.Initialize();
        GenerationManager.Initialize();
        player = new GameObject("player").Transform;
        Zarvo.Overrides.Player = player;
    }

    public override void Dispose()
    {
        Zarvo.CoreState.Reset();
        base.Dispose();
    }

    static List<GenerationItem> Active<T>() where T : GenerationItem =>
        PoolsManager.GetPoolsActiveElements<T>().Cast<GenerationItem>().OrderBy(i => i.GetZ()).ToList();

    static void EnterWithReset(State state)
    {
        StatesManager.currentState = state;
        AppEvents.OnReset();   // Reset, then LateReset
    }

    [Fact]
    public void Reset_in_menu_lays_contiguous_road_from_minus_20_past_the_generation_distance_each_with_a_decoration_of_its_type()
    {
        EnterWithReset(State.Menu);

        var roads = Active<Road>();
        Assert.Equal(-20f, roads[0].GetZ(), 4);
        for (int i = 1; i < roads.Count; i++)
            Assert.Equal(roads[i - 1].GetZ() + roads[i - 1].GetLength(), roads[i].GetZ(), 3);
        float end = roads[^1].GetZ() + roads[^1].GetLength();
        Assert.Equal(end, GenerationManager.generationPointZ, 3);
        Assert.True(end >= Distance && roads[^1].GetZ() < Distance, $"road ends at {end}");
        Assert.Equal(24f, roads[0].GetLength(), 3);   // 40 template units at scale 0.6

        var decorations = Active<Decoration>();
        Assert.Equal(roads.Count, decorations.Count);
        for (int i = 0; i < roads.Count; i++)
        {
            Assert.Equal(roads[i].GetZ(), decorations[i].GetZ(), 4);
            var allowed = GenerationManager.GetType(roads[i].GetType()).decorationItems.Select(d => d.GetType());
            Assert.Contains(decorations[i].GetType(), allowed);
        }
        // More than one road type shows up in a full road.
        Assert.True(roads.Select(r => r.GetType()).Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(State.Song)]
    [InlineData(State.Finish)]
    [InlineData(State.Pause)]
    public void Outside_menu_and_game_nothing_is_laid_until_the_state_allows_it(State state)
    {
        EnterWithReset(state);
        AppEvents.OnUpdate();
        Assert.Empty(Active<GenerationItem>());
        Assert.Equal(-20f, GenerationManager.GetPosition());

        StatesManager.currentState = State.Game;
        AppEvents.OnUpdate();
        Assert.Equal(-20f, Active<Road>()[0].GetZ(), 4);
        Assert.True(GenerationManager.GetPosition() >= Distance);
    }

    [Fact]
    public void Pieces_more_than_100_behind_the_player_return_to_their_pools_and_road_keeps_coming()
    {
        EnterWithReset(State.Game);
        player.Position = new Vector3(0, 0, 400);
        AppEvents.OnUpdate();

        var roads = Active<Road>();
        foreach (var piece in roads.Concat(Active<Decoration>()))
            Assert.True(piece.GetZ() + piece.GetLength() >= 300f, $"{piece.GetType().Name} at {piece.GetZ()} should have been cleared");
        // The piece that ends just inside the clear distance stays.
        Assert.True(roads[0].GetZ() + roads[0].GetLength() < 300f + roads[0].GetLength());
        Assert.True(GenerationManager.GetPosition() >= 400 + Distance);
        Host.Step();   // instances made in advance switch themselves off when they start
        Assert.All(PoolsManager.GetPools<Road>().SelectMany(p => p.elements).Where(e => !e.isCreated),
            e => Assert.False(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void Reset_returns_every_element_and_a_new_run_starts_on_fresh_road_from_minus_20()
    {
        EnterWithReset(State.Game);
        player.Position = new Vector3(0, 0, 900);
        AppEvents.OnUpdate();
        Assert.NotEmpty(Active<Road>());

        player.Position = Vector3.Zero;
        EnterWithReset(State.Song);
        Assert.Empty(PoolsManager.GetPoolsActiveElements<Element>());

        EnterWithReset(State.Menu);
        Assert.Equal(-20f, Active<Road>()[0].GetZ(), 4);
    }

    [Fact]
    public void Decorations_have_no_colliders_and_pieces_are_prepared_once_at_y_018_and_scale_06()
    {
        EnterWithReset(State.Menu);
        foreach (var pool in PoolsManager.GetPools<Decoration>())
        {
            Assert.NotEmpty(pool.elements);
            foreach (var d in pool.elements)
                Assert.Empty(d.GameObject.GetComponentsInChildren<Collider>(true));
        }
        // Road coins keep their trigger colliders: only decorations lose theirs.
        var road = Active<Road>()[0];
        Assert.Contains(road.GameObject.GetComponentsInChildren<Collider>(true), c => c.IsTrigger);
        Assert.All(Active<GenerationItem>(), i =>
        {
            Assert.True(i.isCombine);
            Assert.Equal(GenerationItem.PieceY, i.Transform.Position.Y, 4);
            Assert.Equal(new Vector3(GenerationItem.PieceScale), i.Transform.LocalScale);
        });
        // A template keeps its authored colliders and scale.
        var template = Templates.Load(RoadPrefabs.DecorationPath(1, 1));
        Assert.Equal(Vector3.One, template.Transform.LocalScale);
    }

    [Fact]
    public void Content_restricted_near_the_finish_is_left_out_of_the_allowed_list()
    {
        var type = GenerationManager.GetType(typeof(Road2));
        Assert.Equal([RoadPrefabs.CoinContentPath], type.contentsAllowedNearFinish);
        Assert.IsType<ContentCoin>(Assert.Single(type.contentItemsAllowedNearFinish));
    }

    /// <summary>A laid piece as the generators left it: its road class, where it starts and
    /// whether it and its decoration show the entry look.</summary>
    sealed record Laid(GenerationItem Road, Type Class, float Z, bool Entry, GenerationItem Decoration, bool DecorationEntry);

    /// <summary>Every piece laid from a reset in the menu until the player has ridden
    /// <paramref name="length"/> units in steps of 50 (pieces far behind go back to their pools
    /// and come again), with the random draws seeded.</summary>
    List<Laid> Ride(float stretch, float length, int seed = 77)
    {
        SettingsManager.generation.stretchLength = stretch;
        Zarvo.Math.Seed(seed);
        player.Position = Vector3.Zero;
        var laid = new List<Laid>();
        void Record()
        {
            var road = GenerationManager.generators[0].latestGeneratedItem;
            var decoration = GenerationManager.generators[1].latestGeneratedItem;
            laid.Add(new Laid(road, road.GetType(), road.GetZ(), road.entryLook.ActiveSelf, decoration, decoration.entryLook.ActiveSelf));
        }
        AppEvents.GenerationUpdateRequest += Record;
        try
        {
            EnterWithReset(State.Menu);
            StatesManager.currentState = State.Game;
            for (float z = 50; z <= length; z += 50)
            {
                player.Position = new Vector3(0, 0, z);
                AppEvents.OnUpdate();
            }
        }
        finally { AppEvents.GenerationUpdateRequest -= Record; }
        return laid;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(180f)]
    [InlineData(400f)]
    public void Road_runs_in_stretches_of_one_type_that_change_on_the_draw_and_enter_with_a_crossing(float stretch)
    {
        // The same seed with every piece taking its own draw gives the draws themselves: a
        // stretch of one piece each, as with a length of 0.
        var draws = Ride(0f, 4000f).Select(p => p.Class).ToList();
        var laid = Ride(stretch, 4000f);
        Assert.True(laid.Count > 150, $"{laid.Count} pieces");
        Assert.True(laid.Count <= draws.Count);

        float start = laid[0].Z;
        Assert.Equal(GenerationManager.StartZ, start, 4);
        Assert.Equal(draws[0], laid[0].Class);
        Assert.False(laid[0].Entry, "the first stretch of a road is entered from nowhere");
        int stretches = 1;
        for (int i = 1; i < laid.Count; i++)
        {
            var p = laid[i];
            bool long_ = p.Z - start >= stretch;
            // Each piece draws once and the draws do not move: a stretch that has its length
            // ends at the first piece whose draw is another class, and that class begins the next.
            bool change = long_ && draws[i] != laid[i - 1].Class;
            Assert.Equal(change ? draws[i] : laid[i - 1].Class, p.Class);
            Assert.Equal(change, p.Entry);
            Assert.Equal(p.Entry, p.DecorationEntry);
            Assert.Contains(p.Decoration.GetType(), GenerationManager.GetType(p.Class).decorationItems.Select(d => d.GetType()));
            if (change) { start = p.Z; stretches++; }
        }
        Assert.True(stretches > 3, $"{stretches} stretches");
        // Every class begins stretches.
        Assert.Equal(4, laid.Where(p => p.Entry).Select(p => p.Class).Distinct().Count());

        // Pieces come back from their pools in the look they were laid in last.
        var last = laid.GroupBy(p => p.Road).ToDictionary(g => g.Key, g => g.Last());
        foreach (var road in Active<Road>())
        {
            Assert.Equal(last[road].Entry, road.entryLook.ActiveSelf);
            Assert.Equal(!last[road].Entry, road.plainLook.ActiveSelf);
        }
        Assert.All(Active<Decoration>(), d => Assert.NotEqual(d.entryLook.ActiveSelf, d.plainLook.ActiveSelf));
    }

    [Fact]
    public void A_new_road_after_a_reset_begins_a_stretch_on_its_own_draw_without_a_crossing()
    {
        Ride(180f, 1500f);
        var again = Ride(180f, 200f, seed: 5);
        var fresh = Ride(0f, 200f, seed: 5);
        Assert.Equal(fresh[0].Class, again[0].Class);
        Assert.False(again[0].Entry);
        Assert.False(again[0].DecorationEntry);
    }
}
