using System.Numerics;

namespace Engine;

/// <summary>
/// A ribbon left behind a moving object: every frame the object's world position is added as
/// a point when it has moved far enough from the last one (the newest point always follows the
/// object), points older than <see cref="Lifetime"/> fall off the tail, and the ribbon is
/// written into a dynamic mesh drawn by the mesh renderer on the same object.
/// <para>The ribbon lies flat: its width runs across the direction of travel, horizontally
/// (skid marks and light trails on a road). Width and colour go from the start values at the
/// head to the end values at the tail. All storage is made when the trail is attached (or
/// when <see cref="Capacity"/> changes), so a running trail allocates nothing per frame.</para>
/// </summary>
public sealed class Trail : Behaviour
{
    int capacity = 48;

    // Ring of points, oldest at `tail`; count points in use.
    Vector3[] points;
    double[] births;
    int tail, count;
    double clock;

    Mesh mesh;
    MeshRenderer meshRenderer;

    /// <summary>Width of the ribbon at the head; the tail gets <see cref="WidthEnd"/>.</summary>
    public float Width { get; set; } = 0.2f;
    public float WidthEnd { get; set; } = 0.05f;

    /// <summary>Seconds a point lives (scaled time).</summary>
    public float Lifetime { get; set; } = 0.5f;

    /// <summary>Distance the object must move before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.15f;

    public Vector4 StartColor { get; set; } = new(1, 1, 1, 0.9f);
    public Vector4 EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>While false no points are added; the ribbon that exists still fades away.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Most points kept; the oldest is dropped when a new one does not fit.</summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            value = System.Math.Max(2, value);
            if (value == capacity && points != null) return;
            capacity = value;
            Allocate();
        }
    }

    /// <summary>Points of the ribbon now.</summary>
    public int PointCount => count;

    /// <summary>The renderer that draws the ribbon (made with the trail when missing).</summary>
    public MeshRenderer Renderer => meshRenderer;
    public Mesh Mesh => mesh;

    /// <summary>Drops every point: the ribbon starts again at the object's next position.</summary>
    public void Clear()
    {
        count = 0;
        tail = 0;
        if (mesh != null) WriteMesh();
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        meshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.Material ??= DefaultMaterial();
        Allocate();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // The copied renderer still points at the original's mesh: give this trail its own.
        Allocate();
    }

    /// <summary>A transparent, unlit, double-sided, curved material with white colour (the
    /// vertex colours carry the gradient).</summary>
    public static Material DefaultMaterial() => new(Colors.White, MaterialShader.CurvedUnlit, "Trail")
    {
        Transparent = true,
        DoubleSided = true,
    };

    void Allocate()
    {
        points = new Vector3[capacity];
        births = new double[capacity];
        count = 0; tail = 0;
        int nv = capacity * 2;
        var pos = new Vector3[nv];
        var nor = new Vector3[nv];
        var col = new Vector4[nv];
        var uv = new Vector2[nv];
        Array.Fill(nor, Vector3.UnitY);
        var idx = new int[(capacity - 1) * 6];
        for (int i = 0; i < capacity - 1; i++)
        {
            int v = i * 2;
            idx[i * 6] = v; idx[i * 6 + 1] = v + 2; idx[i * 6 + 2] = v + 1;
            idx[i * 6 + 3] = v + 1; idx[i * 6 + 4] = v + 2; idx[i * 6 + 5] = v + 3;
        }
        mesh = new Mesh("Trail") { Dynamic = true };
        meshEmpty = true;
        mesh.Set(pos, nor, col, uv, idx);
        if (meshRenderer != null) { meshRenderer.Mesh = mesh; meshRenderer.Visible = false; }
    }

    protected internal override void OnDisable() => Clear();

    protected internal override void LateUpdate() => Step(Time.DeltaTime);

    /// <summary>Advances the trail by <paramref name="dt"/> seconds at the object's current
    /// position (the frame loop calls it once a frame).</summary>
    public void Step(float dt)
    {
        clock += dt;
        // Drop expired points from the tail.
        while (count > 0 && clock - births[tail] > Lifetime) { tail = (tail + 1) % capacity; count--; }

        var here = Transform.Position;
        if (Emitting)
        {
            if (count == 0) { Push(here); Push(here); }
            else
            {
                int head = (tail + count - 1) % capacity;
                int prev = (tail + count - 2 + capacity) % capacity;
                // The head follows the object; once it is far enough from the point before it,
                // it stays there and a new head is laid.
                if (count >= 2 && Vector3.DistanceSquared(points[prev], here) >= MinVertexDistance * MinVertexDistance)
                    Push(here);
                else { points[head] = here; births[head] = clock; }
            }
        }
        WriteMesh();
    }

    void Push(Vector3 p)
    {
        if (count == capacity) { tail = (tail + 1) % capacity; count--; }
        int i = (tail + count) % capacity;
        points[i] = p;
        births[i] = clock;
        count++;
    }

    bool meshEmpty;

    void WriteMesh()
    {
        if (count == 0 && meshEmpty) return;
        meshEmpty = count == 0;
        var pos = mesh.Vertices; var col = mesh.Colors; var uv = mesh.Uvs;
        var toLocal = Transform.WorldToLocalMatrix;
        float life = System.Math.Max(1e-4f, Lifetime);
        Vector3 side = Vector3.UnitX;
        int n = count;
        for (int k = 0; k < n; k++)
        {
            // k = 0 is the tail, k = n − 1 the head.
            int i = (tail + k) % capacity;
            var p = points[i];
            int j = k < n - 1 ? (tail + k + 1) % capacity : (tail + k - 1 + capacity) % capacity;
            var d = k < n - 1 ? points[j] - p : p - points[j];
            d.Y = 0;
            if (d.LengthSquared() > 1e-10f) side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X));
            float age = System.Math.Clamp((float)(clock - births[i]) / life, 0f, 1f);
            float half = 0.5f * (Width + (WidthEnd - Width) * age);
            var c = Vector4.Lerp(StartColor, EndColor, age);
            pos[k * 2] = Vector3.Transform(p - side * half, toLocal);
            pos[k * 2 + 1] = Vector3.Transform(p + side * half, toLocal);
            col[k * 2] = c; col[k * 2 + 1] = c;
            float u = n > 1 ? k / (float)(n - 1) : 0;
            uv[k * 2] = new Vector2(u, 0); uv[k * 2 + 1] = new Vector2(u, 1);
        }
        // Unused points collapse onto the head: their triangles have no area.
        var rest = n > 0 ? pos[n * 2 - 1] : Vector3.Zero;
        for (int k = n * 2; k < pos.Length; k++) { pos[k] = rest; col[k] = default; }
        mesh.MarkChanged();
        meshRenderer.Visible = n >= 2;
    }
}
