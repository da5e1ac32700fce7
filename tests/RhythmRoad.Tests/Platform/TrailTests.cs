using System.Numerics;
using Engine;

namespace RhythmRoad.Tests.Platform;

public class TrailTests : EngineTest
{
    static Trail MakeTrail(int capacity = 16)
    {
        var go = new GameObject("Trail");
        var t = go.AddComponent<Trail>();
        t.Capacity = capacity;
        t.Width = 0.4f;
        t.WidthEnd = 0.4f;
        t.MinVertexDistance = 0.5f;
        t.Lifetime = 1f;
        return t;
    }

    [Fact]
    public void Moving_trail_allocates_nothing_after_warm_up_and_keeps_at_most_capacity_points()
    {
        var t = MakeTrail(16);
        float z = 0;
        void Frame() { z += 0.3f; t.Transform.Position = new Vector3(MathF.Sin(z), 0, z); t.Step(1 / 60f); }
        for (int i = 0; i < 200; i++) Frame();
        // Three windows of 700 frames: an allocation of the trail shows in every window; a
        // one-off of the runtime (code tiering up on a busy machine) in one.
        long fewest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 700; i++) Frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.Equal(16, t.PointCount);
        Assert.Equal(32, t.Mesh.VertexCount);
        Assert.True(t.Renderer.Visible);
    }

    [Fact]
    public void Ribbon_follows_the_object_with_its_width_and_fades_out_after_emitting_stops()
    {
        var t = MakeTrail(64);
        t.Lifetime = 5f;
        for (int i = 0; i <= 100; i++) { t.Transform.Position = new Vector3(0, 0, i * 0.1f); t.Step(0.01f); }
        // A point is laid about every MinVertexDistance (0.5) over the 10 units travelled.
        Assert.InRange(t.PointCount, 20, 30);
        // The renderer sits on the moving object: vertices are in its space, so the head is at
        // z 0 and the ribbon spreads 0.2 to either side across the direction of travel (x).
        var head = t.Mesh.Vertices[(t.PointCount - 1) * 2];
        var head2 = t.Mesh.Vertices[(t.PointCount - 1) * 2 + 1];
        Assert.Equal(0f, head.Z, 4);
        Assert.Equal(0.4f, MathF.Abs(head2.X - head.X), 4);
        var tail = t.Mesh.Vertices[0];
        Assert.Equal(-10f, tail.Z, 4);
        Assert.True(t.Mesh.Colors[0].W < t.Mesh.Colors[(t.PointCount - 1) * 2].W, "the tail is more transparent than the head");

        t.Emitting = false;
        for (int i = 0; i < 320; i++) t.Step(1 / 60f);
        Assert.Equal(0, t.PointCount);
        Assert.False(t.Renderer.Visible);

        t.Emitting = true;
        t.Step(0.1f);
        t.Clear();
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Cloned_trail_draws_its_own_mesh()
    {
        var t = MakeTrail();
        var copy = GameObject.Instantiate(t.GameObject).GetComponent<Trail>();
        Assert.NotSame(t.Mesh, copy.Mesh);
        Assert.Same(copy.Mesh, copy.Renderer.Mesh);
        Assert.True(copy.Mesh.Dynamic);
    }
}
