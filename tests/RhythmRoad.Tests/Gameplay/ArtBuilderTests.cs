/*
 * Checks the objects that the art builders put together in code: bikes, road pieces, coins,
 * decorations, the finish, hit particles and the key light. The tests build an object, then read
 * its child nodes, renderers, materials and mesh counts, and compare them with the constants and
 * tables of the art classes. Looks, Span and Lowest serve the road and decoration tests, which
 * share the rules on a plain and an entry look. Most checks hold straight after building; the
 * particle and light test alone lets engine time pass, through the inherited Host.
 */
using System.Numerics;
using Engine;
using Zarvo.Application.Art;

namespace RhythmRoad.Tests.Gameplay;

public class ArtBuilderTests : EngineTest
{
    /// <summary>
    /// The cases come from BikeArt.FrameCount, so a frame added there is tested without a change
    /// here. It then also has to satisfy the fixed frame numbers for the light bar in the test
    /// below.
    /// </summary>
    public static TheoryData<int> FrameIndexes()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < BikeArt.FrameCount; i++) d.Add(i);
        return d;
    }

    [Theory, MemberData(nameof(FrameIndexes))]
    public void Bike_has_the_model_structure_and_one_draw_per_shown_part(int frame)
    {
        // The same number picks the shape and the colour, which is why the frame renderer is later
        // compared with FrameColor(frame).
        var bike = BikeArt.Build(frame, frame);
        var frameNode = bike.Transform.Find("frameNode");
        var wheels = bike.Transform.Find("wheels");
        var bar = bike.Transform.Find("lightBarNode");
        Assert.NotNull(frameNode);
        Assert.NotNull(wheels);
        Assert.NotNull(bar);
        Assert.Equal(4, wheels.ChildCount);
        Assert.NotNull(frameNode.GameObject.GetComponent<BoxCollider>());
        Assert.Equal(ArtPalette.FrameColor(frame), frameNode.GameObject.GetComponent<MeshRenderer>().Color);

        // The bar and its sign exist as nodes on every frame and are switched on or off: frames 8
        // and 9 show the bar, and 9 alone shows the sign. A new frame with a bar must be added to
        // this condition, which the draw count below uses too.
        bool hasBar = frame is 8 or 9;
        Assert.Equal(hasBar, bar.GameObject.ActiveInHierarchy);
        var mark = bar.Find("exclamationMark");
        Assert.NotNull(mark);
        Assert.Equal(frame == 9, mark.GameObject.ActiveInHierarchy);

        // The frame, each shown wheel, and the light bar with its sign in one batch.
        var drawn = bike.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.Visible && r.GameObject.ActiveInHierarchy).ToArray();
        // The expected count follows the frame's own wheel table. A frame with two shown wheels
        // and a bar gives 1 + 2 + 1 = 4 draws, and the sign adds none because it shares the bar's
        // batch.
        int shownWheels = BikeArt.Frame(frame).Wheels.Count(w => w.Visible);
        Assert.InRange(shownWheels, 2, 4);
        Assert.Equal(1 + shownWheels + (hasBar ? 1 : 0), drawn.Length);
        // Visible wheels stand on the ground.
        var model = bike.GetComponent<BikeModel>();
        for (int i = 0; i < 4; i++)
        {
            var w = wheels.GetChild(i);
            // A wheel centre one radius above zero puts its lowest point at height 0. Hidden
            // wheels are skipped, so their position is free.
            if (w.GameObject.ActiveSelf) Assert.Equal(model.WheelRadius, w.LocalPosition.Y, 2);
        }
    }

    [Fact]
    public void Frames_have_distinct_silhouettes_and_the_palette_and_rarity_table_are_complete()
    {
        // Two frames count as the same silhouette only when both the vertex count and the bounds
        // size match, so sharing one of the two is allowed.
        var shapes = BikeArt.Frames.Select(f => (f.FrameMesh.VertexCount, f.FrameMesh.Bounds.Size)).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.True(ArtPalette.FrameColors.Length >= 8);
        var table = ArtPalette.RarityTable();
        Assert.Equal(5, table.Length);
        // Each row sits at the index of its rarity value, so the table can be indexed by rarity.
        // Reordering the rows or the enum breaks this.
        for (int i = 0; i < table.Length; i++) Assert.Equal(i, (int)table[i].rarity);
        for (int i = 1; i < table.Length; i++)
        {
            // Both columns must rise strictly; two equal neighbours fail. The loop starts at 1
            // because each row is compared with the one before it.
            Assert.True(table[i].neededRandom > table[i - 1].neededRandom);
            Assert.True(table[i].price > table[i - 1].price);
        }
    }

    [Fact]
    public void Wheels_draw_the_frames_shared_wheel_mesh_and_spin_by_their_transforms()
    {
        // Frame 6 shows all four wheels, so every slot is in use before the switch to a
        // two-wheeler further down.
        var bike = BikeArt.Build(6, 0);
        var model = bike.GetComponent<BikeModel>();
        var quad = BikeArt.Frame(6);
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(quad.WheelMesh, model.GetWheelRenderer(i).Mesh);
            Assert.Equal(quad.Wheels[i].Visible, model.Wheels.GetChild(i).GameObject.ActiveSelf);
        }
        // A clone, because a rewrite in place would change the live array and a reference to it
        // would then match itself.
        var mesh = (Vector3[])quad.WheelMesh.Vertices.Clone();
        var before = model.Wheels.GetChild(0).LocalRotation;
        model.Roll(0.5f);
        Assert.NotEqual(before, model.Wheels.GetChild(0).LocalRotation);
        Assert.Equal(mesh, quad.WheelMesh.Vertices);            // the shared mesh is never rewritten

        // The copy's model has to point at the copy's own wheels. If it kept references to the
        // source's children, rolling the copy would spin the first bike.
        var copy = GameObject.Instantiate(bike).GetComponent<BikeModel>();
        Assert.NotSame(model.GetWheelRenderer(0), copy.GetWheelRenderer(0));
        Assert.Same(copy.Wheels.GetChild(0).GameObject, copy.GetWheelRenderer(0).GameObject);
        var original = model.Wheels.GetChild(0).LocalRotation;
        copy.Roll(1f);
        Assert.Equal(original, model.Wheels.GetChild(0).LocalRotation);   // spinning the copy leaves the original alone

        // A two-wheeler hides the two extra wheels; a four-wheeler shows them again.
        model.Apply(0, ArtPalette.FrameColor(2));
        Assert.Same(BikeArt.Frame(0).WheelMesh, model.GetWheelRenderer(1).Mesh);
        Assert.Equal(2, Enumerable.Range(0, 4).Count(i => model.Wheels.GetChild(i).GameObject.ActiveSelf));
        model.Apply(6, ArtPalette.FrameColor(2));
        Assert.Equal(4, Enumerable.Range(0, 4).Count(i => model.Wheels.GetChild(i).GameObject.ActiveSelf));
    }

    [Fact]
    public void A_part_batch_rewrites_moved_parts_and_leaves_hidden_ones_out_of_its_mesh()
    {
        var root = new GameObject("batch");
        var children = new Transform[4];
        for (int i = 0; i < 4; i++) children[i] = new GameObject("part" + i, root.Transform).Transform;
        var batch = root.AddComponent<MeshPartBatch>();
        var part = BikeArt.Frame(6).WheelMesh;
        // The same mesh fills all four slots, so the expected sizes are plain multiples of one
        // part: four times when all show, twice when two are hidden.
        batch.SetParts(children, new[] { part, part, part, part });
        int four = batch.Mesh.TriangleCount, fourVertices = batch.Mesh.VertexCount;
        Assert.Equal((4 * part.TriangleCount, 4 * part.VertexCount), (four, fourVertices));

        children[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        // Taken after the part has turned but before Refresh, so any difference found afterwards
        // is the work of Refresh.
        var before = (Vector3[])batch.Mesh.Vertices.Clone();
        Assert.True(batch.Refresh());
        // Refresh returns true only when it had something to rewrite. The later checks on the copy
        // and on hidden parts rely on this second call returning false.
        Assert.False(batch.Refresh(), "nothing moved since the last rewrite");
        Assert.NotEqual(before, batch.Mesh.Vertices);

        // The copy needs a mesh of its own and a renderer that draws it; with a shared mesh,
        // refreshing one batch would overwrite the vertices of the other.
        var copy = GameObject.Instantiate(root).GetComponent<MeshPartBatch>();
        Assert.NotSame(batch.Mesh, copy.Mesh);
        Assert.Same(copy.Mesh, copy.Renderer.Mesh);
        copy.GetPart(0).LocalPosition = Vector3.One;
        copy.Refresh();
        Assert.False(batch.Refresh(), "moving the copy's part leaves the original alone");

        // Hidden parts leave the mesh, and come back where they were.
        var placed = (Vector3[])batch.Mesh.Vertices.Clone();
        children[2].GameObject.SetActive(false);
        children[3].GameObject.SetActive(false);
        // Only Refresh and the check of its result may stand between the two readings, as anything
        // that allocates there would be counted. The parts must not have been hidden earlier in
        // this test either, since the claim is about the first switch. The counter covers this
        // thread alone.
        long bytes = System.GC.GetAllocatedBytesForCurrentThread();
        Assert.True(batch.Refresh());
        bytes = System.GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(bytes == 0, $"a first switch of parts made {bytes} bytes of new arrays");   // made up front
        Assert.Equal((2 * part.TriangleCount, 2 * part.VertexCount), (batch.Mesh.TriangleCount, batch.Mesh.VertexCount));
        children[2].GameObject.SetActive(true);
        children[3].GameObject.SetActive(true);
        Assert.True(batch.Refresh());
        // An exact match with the earlier vertices, including the turned part 1, so showing parts
        // again restores both their order in the mesh and their placement.
        Assert.Equal(placed, batch.Mesh.Vertices);
        Assert.Equal((four, fourVertices), (batch.Mesh.TriangleCount, batch.Mesh.VertexCount));
    }

    /// <summary>
    /// The types are listed by hand, while the decoration test loops up to RoadArt.RoadTypeCount; a
    /// new type has to be added here as well.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Road_piece_has_its_length_at_most_two_draws_a_look_and_trigger_coins(int type)
    {
        var road = RoadArt.BuildRoad(type);
        Assert.Equal("Road" + type, road.Name);
        var (plain, entry) = Looks(road);
        // Inactive objects are included, because the entry look starts hidden and would otherwise
        // escape the length checks.
        var renderers = road.GetComponentsInChildren<MeshRenderer>(true);

        // Length as the generation measures it: bounds of all renderers grown from the origin,
        // the same for both looks.
        Assert.Equal(RoadArt.PieceLength, Span(renderers).Z, 3);
        Assert.Equal(RoadArt.PieceLength, Span(plain.GetComponentsInChildren<MeshRenderer>(true)).Z, 3);
        Assert.Equal(RoadArt.PieceLength, Span(entry.GetComponentsInChildren<MeshRenderer>(true)).Z, 3);

        // The coins belong to the piece, not to a look: both looks carry the same ones.
        var coins = renderers.Where(r => r.GameObject.Layer == RoadArt.PickupsLayer).Select(r => r.GameObject).ToArray();
        // Without this an empty array would let the loop below pass with nothing checked.
        Assert.NotEmpty(coins);
        foreach (var c in coins)
        {
            Assert.Same(road.Transform, c.Transform.Parent);
            var col = c.GetComponent<BoxCollider>();
            Assert.NotNull(col);
            Assert.True(col.IsTrigger);
            Assert.Equal(Vector4.One, c.GetComponent<MeshRenderer>().GetColor("_FinalColor"));
            Assert.Same(RoadArt.CoinMaterial, c.GetComponent<MeshRenderer>().Material);
            // The coin is a direct child of the piece, so its local X is its distance from the
            // piece's centre line, and half the road width on either side is the limit.
            Assert.InRange(c.Transform.LocalPosition.X, -RoadArt.RoadWidth / 2, RoadArt.RoadWidth / 2);
        }
        // Coins carry the only colliders of a piece. The search includes hidden objects, so a
        // collider on the entry look fails too.
        Assert.DoesNotContain(road.GetComponentsInChildren<Collider>(true), c => c.GameObject.Layer != RoadArt.PickupsLayer);
    }

    /// <summary>The two looks of a piece: the plain one shown as made, the entry one hidden,
    /// each at most two draws with materials of its own (so merging never joins them).</summary>
    static (GameObject plain, GameObject entry) Looks(GameObject piece)
    {
        var plain = piece.Transform.Find(RoadArt.PlainLook)?.GameObject;
        var entry = piece.Transform.Find(RoadArt.EntryLook)?.GameObject;
        Assert.NotNull(plain);
        Assert.NotNull(entry);
        Assert.True(plain.ActiveSelf);
        Assert.False(entry.ActiveSelf);
        // The flag makes the search take in inactive objects; without it the hidden entry look
        // would report no draws and fail the range below.
        var plainDraws = plain.GetComponentsInChildren<MeshRenderer>(true);
        var entryDraws = entry.GetComponentsInChildren<MeshRenderer>(true);
        Assert.InRange(plainDraws.Length, 1, 2);
        Assert.InRange(entryDraws.Length, 1, 2);
        Assert.Empty(plainDraws.Select(r => r.Material).Intersect(entryDraws.Select(r => r.Material)));
        // What a shown piece draws: its plain look and its coins.
        var shown = piece.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Layer != RoadArt.PickupsLayer);
        // The shown renderers were gathered without inactive objects, so the sets match only if
        // nothing outside the plain look, apart from coins, is visible.
        Assert.True(plainDraws.ToHashSet().SetEquals(shown), "a piece as made draws its plain look only");
        return (plain, entry);
    }

    /// <summary>
    /// Size of the box around all the bounds, grown from the origin, so the origin always lies
    /// inside it. Bounds from z 2 to 10 give 10, not 8, while bounds from -1 to 10 give 11. With no
    /// renderers the result is zero.
    /// </summary>
    static Vector3 Span(IEnumerable<MeshRenderer> renderers)
    {
        var min = Vector3.Zero; var max = Vector3.Zero;
        foreach (var r in renderers) { min = Vector3.Min(min, r.Bounds.Min); max = Vector3.Max(max, r.Bounds.Max); }
        return max - min;
    }

    /// <summary>Lowest vertex in the local box <paramref name="zFrom"/>…<paramref name="zTo"/>
    /// by |x| at least <paramref name="xFrom"/> of a look's meshes.</summary>
    static float Lowest(GameObject look, float xFrom, float zFrom, float zTo)
    {
        // Stays infinite when no vertex falls in the box, so comparing the result with the water
        // height fails both when the water is missing and when something lies deeper. The vertices
        // are read as stored in the mesh, with no transform applied, so a moved child would be
        // measured in the wrong place.
        float lowest = float.PositiveInfinity;
        foreach (var r in look.GetComponentsInChildren<MeshRenderer>(true))
            foreach (var v in r.Mesh.Vertices)
                if (MathF.Abs(v.X) >= xFrom && v.Z >= zFrom && v.Z <= zTo) lowest = MathF.Min(lowest, v.Y);
        return lowest;
    }

    [Fact]
    public void Coin_fade_material_is_the_transparent_twin_of_the_coin_material()
    {
        Assert.False(RoadArt.CoinMaterial.Transparent);
        Assert.True(RoadArt.CoinFadeMaterial.Transparent);
        Assert.Equal(RoadArt.CoinMaterial.EmissionColor, RoadArt.CoinFadeMaterial.EmissionColor);

        // A collected coin fades with the transparent twin (drawn opaque, its falling alpha
        // would leave a hole in the road) and is opaque again when its piece comes back.
        var go = RoadArt.BuildCoin();
        var coin = go.AddComponent<Zarvo.Application.Entities.Coin>();
        var r = go.GetComponent<MeshRenderer>();
        // The material changes within this call: no frame is stepped before the check.
        coin.AnimateCollect();
        Assert.Same(RoadArt.CoinFadeMaterial, r.Material);
        // Switching the object off and on is what a returning piece does to its coins. It must
        // bring back both the shared opaque material and the full _FinalColor, or the coin would
        // reappear faded.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(RoadArt.CoinMaterial, r.Material);
        Assert.Equal(Vector4.One, r.GetColor("_FinalColor"));

        // A coin with a material of its own fades with a transparent copy of it.
        var own = new GameObject("Own coin");
        // This material is not the shared coin material, so swapping in CoinFadeMaterial would
        // lose its red; the colour check below guards against that.
        var ownRenderer = own.AddComponent<MeshRenderer>();
        ownRenderer.Material = new Material(Colors.Red);
        own.AddComponent<Zarvo.Application.Entities.Coin>().AnimateCollect();
        Assert.True(ownRenderer.Material.Transparent);
        Assert.Equal(Colors.Red, ownRenderer.Material.Color);
    }

    [Fact]
    public void Decorations_have_no_colliders_finish_and_marker_are_as_the_run_needs()
    {
        // Both numbers count from 1, as they do in the object's name, so the loops include their
        // upper bounds.
        for (int t = 1; t <= RoadArt.RoadTypeCount; t++)
            for (int v = 1; v <= RoadArt.DecorationsPerType; v++)
            {
                var d = RoadArt.BuildDecoration(t, v);
                Assert.Equal($"Decoration{t}_{v}", d.Name);
                Assert.Empty(d.GetComponentsInChildren<Collider>(true));
                // Looks applies the same draw, visibility and material rules as for road pieces;
                // only the entry look is needed further on.
                var (plain, entry) = Looks(d);
                // Nothing reaches past the piece's ends, where the next piece's scenery begins.
                Assert.Equal(RoadArt.PieceLength, Span(d.GetComponentsInChildren<MeshRenderer>(true)).Z, 3);
                // Beside the road, between its banks, the entry look holds the river and nothing
                // of the scenery reaches down into it.
                Assert.Equal(RoadArt.WaterY, Lowest(entry, RoadArt.RoadWidth / 2 + 4f, RoadArt.BankDepth + 0.5f, RoadArt.EntryLength - RoadArt.BankDepth - 0.5f), 3);
            }

        var finish = RoadArt.BuildFinish();
        Assert.InRange(finish.GetComponentsInChildren<MeshRenderer>().Length, 1, 2);

        var marker = RoadArt.BuildCamReverse();
        Assert.Equal("CamReverse", marker.Layer);
        var trigger = marker.GetComponent<BoxCollider>();
        Assert.True(trigger.IsTrigger);
        Assert.True(trigger.Size.X >= RoadArt.RoadWidth, "the marker spans the whole road");
        Assert.Single(marker.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void Hit_particles_burst_and_stop_and_the_light_turns_round_at_the_reversal()
    {
        var hit = EffectsArt.BuildHitParticles().GetComponent<Particles>();
        bool stopped = false;
        // Set before Play, so the callback is in place for the whole life of the burst.
        hit.Stopped = () => stopped = true;
        hit.Play();
        // The whole burst is alive as soon as Play returns, before any frame has run.
        Assert.Equal(EffectsArt.HitBurst, hit.AliveCount);
        Host.RunFor(2.0);
        Assert.True(stopped);

        var light = ArtLighting.CreateKeyLight();
        // The light starts at -30 degrees and ends at 150, half a turn. After 1 second it must be
        // strictly on its way, hence -29 to 149, and after 2.2 seconds in all it must have
        // arrived.
        Assert.Equal(-30f, Normalize(light.Transform.EulerAngles.Y), 2);
        ArtLighting.ReverseTurn(light.Transform);
        Host.RunFor(1.0);
        Assert.InRange(Normalize(light.Transform.EulerAngles.Y), -29f, 149f);
        Host.RunFor(1.2);
        Assert.Equal(150f, Normalize(light.Transform.EulerAngles.Y), 1);
        Assert.Equal(50f, light.Transform.EulerAngles.X, 1);

        // Wraps an angle into -180 up to but not including 180, so that 330 and -30 compare equal:
        // 330 + 180 = 510, which leaves 150, and 150 - 180 = -30. The added 360 is for angles
        // below -180, where the C# remainder is negative: -200 gives -20, then 340, then 160.
        static float Normalize(float a) => ((a + 180f) % 360f + 360f) % 360f - 180f;
    }
}
