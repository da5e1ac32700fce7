using System.Numerics;

namespace Engine;

/// <summary>How a particle is drawn.</summary>
public enum ParticleShape
{
    /// <summary>A small cube tumbling about its own axis (lit: debris, confetti).</summary>
    Cube,
    /// <summary>A square turned towards the main camera (unlit: sparks, glow).</summary>
    Quad,
}

/// <summary>
/// A simple particle system: particles are emitted in bursts (<see cref="Emit"/>) or at a rate
/// while playing, fly out in a cone around <see cref="Direction"/>, fall with
/// <see cref="Gravity"/>, slow by <see cref="Drag"/>, and shrink and fade from the start to the
/// end size and colour over their life. All particles are written into one dynamic mesh drawn
/// by the mesh renderer on the same object (one draw call for the whole system).
/// <para>Storage for <see cref="MaxParticles"/> particles is made once; a running system
/// allocates nothing per frame. A burst beyond the free room reuses the oldest particles.</para>
/// </summary>
public sealed class Particles : Behaviour
{
    struct Particle
    {
        public Vector3 Position, Velocity, Axis;
        public float Age, Life, Size, Angle, Spin;
    }

    int maxParticles = 64;
    ParticleShape shape = ParticleShape.Cube;
    Particle[] particles;
    int alive;
    float emitDebt;
    bool playing;
    double playTime;
    Random random = RandomSource.Seeded(12345);

    Mesh mesh;
    MeshRenderer meshRenderer;

    public float Lifetime { get; set; } = 0.8f;
    /// <summary>Each particle's life is <see cref="Lifetime"/> times 1 ± this share.</summary>
    public float LifetimeRandomness { get; set; } = 0.3f;
    public float Speed { get; set; } = 4f;
    public float SpeedRandomness { get; set; } = 0.5f;
    /// <summary>Centre of the emission cone (in the object's space; see <see cref="WorldSpace"/>).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees (180: every direction).</summary>
    public float SpreadAngle { get; set; } = 60f;
    /// <summary>Particles start this far from the centre, in a random direction.</summary>
    public float StartRadius { get; set; } = 0.1f;
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0f;
    public Vector4 StartColor { get; set; } = new(1f, 0.85f, 0.3f, 1f);
    public Vector4 EndColor { get; set; } = new(1f, 0.3f, 0.1f, 0f);
    public Vector3 Gravity { get; set; } = new(0, -9.8f, 0);
    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; set; } = 0.5f;
    /// <summary>Tumbling speed of cubes, degrees per second (random up to this).</summary>
    public float MaxSpin { get; set; } = 720f;

    /// <summary>Particles live in world space (they stay where they were emitted when the
    /// object moves); otherwise they move with the object.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Particles emitted per second while playing (0: bursts only).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds the system plays before it stops by itself (0: until <see cref="Stop"/>).</summary>
    public float Duration { get; set; }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    /// <summary>Called once when the system has stopped and its last particle died.</summary>
    public Action Stopped { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            value = System.Math.Max(1, value);
            if (value == maxParticles && particles != null) return;
            maxParticles = value;
            Allocate();
        }
    }

    public ParticleShape Shape
    {
        get => shape;
        set
        {
            if (value == shape && particles != null) return;
            shape = value;
            Allocate();
        }
    }

    public int AliveCount => alive;
    public bool IsPlaying => playing;
    /// <summary>Playing, or particles still in flight.</summary>
    public bool IsAlive => playing || alive > 0;
    public MeshRenderer Renderer => meshRenderer;
    public Mesh Mesh => mesh;

    /// <summary>Seeds the generator of this system (for reproducible pictures and tests).</summary>
    public void Seed(int seed) => random = RandomSource.Seeded(seed);

    /// <summary>Starts playing: emits <see cref="BurstCount"/> at once and then at
    /// <see cref="EmissionRate"/> until <see cref="Duration"/> has passed or Stop is called.</summary>
    public void Play()
    {
        playing = true;
        playTime = 0;
        emitDebt = 0;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles in flight live on.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every particle at once (does not change playing).</summary>
    public void Clear()
    {
        alive = 0;
        if (mesh != null) WriteMesh();
    }

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        if (WorldSpace) dir = Vector3.Normalize(Vector3.TransformNormal(dir, Matrix4x4.CreateFromQuaternion(Transform.Rotation)));
        for (int k = 0; k < n; k++)
        {
            int i;
            if (alive < particles.Length) i = alive++;
            else i = Oldest();
            ref var p = ref particles[i];
            var d = ConeDirection(dir);
            p.Position = origin + RandomUnit() * (StartRadius * (float)random.NextDouble());
            p.Velocity = d * (Speed * (1f + SpeedRandomness * ((float)random.NextDouble() * 2f - 1f)));
            p.Life = System.Math.Max(0.01f, Lifetime * (1f + LifetimeRandomness * ((float)random.NextDouble() * 2f - 1f)));
            p.Age = 0;
            p.Size = 0.7f + 0.6f * (float)random.NextDouble();
            p.Axis = RandomUnit();
            p.Angle = (float)random.NextDouble() * MathF.Tau;
            p.Spin = MaxSpin * MathF.PI / 180f * (float)random.NextDouble();
        }
        WriteMesh();
    }

    int Oldest()
    {
        int best = 0; float most = -1;
        for (int i = 0; i < alive; i++)
        {
            float f = particles[i].Age / particles[i].Life;
            if (f > most) { most = f; best = i; }
        }
        return best;
    }

    Vector3 RandomUnit()
    {
        float z = (float)random.NextDouble() * 2f - 1f;
        float a = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(System.Math.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // A direction within SpreadAngle of `axis`, spread evenly over the cap of the sphere.
    Vector3 ConeDirection(Vector3 axis)
    {
        float cosMax = MathF.Cos(System.Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f);
        float cz = 1f - (float)random.NextDouble() * (1f - cosMax);
        float sz = MathF.Sqrt(System.Math.Max(0, 1 - cz * cz));
        float a = (float)random.NextDouble() * MathF.Tau;
        var u = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var v = Vector3.Cross(axis, u);
        return axis * cz + (u * MathF.Cos(a) + v * MathF.Sin(a)) * sz;
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        meshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.Material ??= DefaultMaterial(shape);
        Allocate();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        random = RandomSource.Seeded(random.Next());
        Allocate();
    }

    /// <summary>Cubes: lit, opaque. Quads: unlit, transparent, double-sided.</summary>
    public static Material DefaultMaterial(ParticleShape shape) => shape == ParticleShape.Cube
        ? new Material(Colors.White, MaterialShader.CurvedLit, "Particles")
        : new Material(Colors.White, MaterialShader.CurvedUnlit, "Particles") { Transparent = true, DoubleSided = true };

    int VerticesPerParticle => shape == ParticleShape.Cube ? 24 : 4;

    void Allocate()
    {
        particles = new Particle[maxParticles];
        alive = 0;
        int per = VerticesPerParticle;
        int nv = maxParticles * per;
        var pos = new Vector3[nv]; var nor = new Vector3[nv]; var col = new Vector4[nv]; var uv = new Vector2[nv];
        Array.Fill(nor, Vector3.UnitY);
        int quads = per / 4;
        var idx = new int[maxParticles * quads * 6];
        for (int q = 0; q < maxParticles * quads; q++)
        {
            int v = q * 4;
            // Corners are written a, b, c, d with (b − a) × (c − a) along the face normal.
            idx[q * 6] = v; idx[q * 6 + 1] = v + 1; idx[q * 6 + 2] = v + 2;
            idx[q * 6 + 3] = v; idx[q * 6 + 4] = v + 2; idx[q * 6 + 5] = v + 3;
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(1, 0); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(0, 1);
        }
        mesh = new Mesh("Particles") { Dynamic = true };
        meshEmpty = true;
        mesh.Set(pos, nor, col, uv, idx);
        if (meshRenderer != null)
        {
            meshRenderer.Mesh = mesh;
            meshRenderer.Visible = false;
        }
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame loop calls it
    /// once a frame).</summary>
    public void Step(float dt)
    {
        bool wasAlive = IsAlive;
        if (playing)
        {
            playTime += dt;
            if (EmissionRate > 0)
            {
                emitDebt += EmissionRate * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                if (n > 0) Emit(n);
            }
            if (Duration > 0 && playTime >= Duration) playing = false;
        }
        float keep = System.Math.Max(0f, 1f - Drag * dt);
        var g = Gravity;
        if (!WorldSpace) g = Transform.InverseTransformDirection(g);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity = p.Velocity * keep + g * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
        WriteMesh();
        if (wasAlive && !IsAlive) Stopped?.Invoke();
    }

    static readonly Vector3[] cubeNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    bool meshEmpty;

    void WriteMesh()
    {
        // An idle system keeps its empty mesh untouched.
        if (alive == 0 && meshEmpty) return;
        meshEmpty = alive == 0;
        var pos = mesh.Vertices; var nor = mesh.Normals; var col = mesh.Colors;
        int per = VerticesPerParticle;
        Matrix4x4 toLocal = WorldSpace ? Transform.WorldToLocalMatrix : Matrix4x4.Identity;
        Vector3 camRight = Vector3.UnitX, camUp = Vector3.UnitY, camBack = -Vector3.UnitZ;
        if (shape == ParticleShape.Quad)
        {
            var cam = Camera.Main;
            if (cam != null)
            {
                var q = cam.Transform.Rotation;
                camRight = Vector3.Transform(Vector3.UnitX, q);
                camUp = Vector3.Transform(Vector3.UnitY, q);
                camBack = -Vector3.Transform(Vector3.UnitZ, q);
            }
            if (!WorldSpace)
            {
                var inv = Quaternion.Inverse(Transform.Rotation);
                camRight = Vector3.Transform(camRight, inv); camUp = Vector3.Transform(camUp, inv); camBack = Vector3.Transform(camBack, inv);
            }
        }
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Life;
            float size = (StartSize + (EndSize - StartSize) * t) * p.Size;
            var c = Vector4.Lerp(StartColor, EndColor, t);
            var centre = WorldSpace ? Vector3.Transform(p.Position, toLocal) : p.Position;
            int v = i * per;
            float h = size * 0.5f;
            if (shape == ParticleShape.Quad)
            {
                var r = camRight * h; var u = camUp * h;
                pos[v] = centre - r - u; pos[v + 1] = centre - r + u; pos[v + 2] = centre + r + u; pos[v + 3] = centre + r - u;
                for (int k = 0; k < 4; k++) { nor[v + k] = camBack; col[v + k] = c; }
            }
            else
            {
                var q = Quaternion.CreateFromAxisAngle(p.Axis, p.Angle);
                for (int f = 0; f < 6; f++)
                {
                    var n = Vector3.Transform(cubeNormals[f], q);
                    var a = MathF.Abs(cubeNormals[f].Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                    var b = Vector3.Cross(cubeNormals[f], a);
                    a = Vector3.Cross(b, cubeNormals[f]);
                    var du = Vector3.Transform(a, q) * h; var dv = Vector3.Transform(b, q) * h;
                    var fc = centre + n * h;
                    int w = v + f * 4;
                    // (du) × (dv) = n, so a, b, c, d below wind along the normal.
                    pos[w] = fc - du - dv; pos[w + 1] = fc + du - dv; pos[w + 2] = fc + du + dv; pos[w + 3] = fc - du + dv;
                    for (int k = 0; k < 4; k++) { nor[w + k] = n; col[w + k] = c; }
                }
            }
        }
        // Dead slots collapse to a point.
        var rest = alive > 0 ? pos[0] : Vector3.Zero;
        for (int k = alive * per; k < pos.Length; k++) { pos[k] = rest; col[k] = default; }
        mesh.MarkChanged();
        meshRenderer.Visible = alive > 0;
    }
}
