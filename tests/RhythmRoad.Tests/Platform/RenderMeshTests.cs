/*
 * Checks mesh builders, merging, per-renderer colours, material properties, index splitting and
 * texture loading without a window. The geometry tests rest on two helpers: one compares each
 * triangle's winding with its vertex normals, the other with the direction away from a centre.
 * Together they catch a flipped face even when its normals are flipped with it. AssertNear, the
 * shared vector comparison, also serves the camera tests.
 */
using System.Numerics;
using Engine;

namespace RhythmRoad.Tests.Platform;

public class RenderMeshTests : EngineTest
{
    /// <summary>
    /// Expected counts follow from the segment numbers in Make. The cylinder has 16 sides of 4
    /// vertices and two caps of 17; the sphere has 13 rings of 17 vertices, and its 12·16·2
    /// triangles lose 16 at each pole, where quads shrink to triangles. The plane's 2×3 cells need
    /// 3·4 vertices.
    /// </summary>
    public static TheoryData<string, int, int, Vector3> Shapes => new()
    {
        { "box", 24, 12, new Vector3(2, 3, 4) },
        { "cylinder", 16 * 4 + 2 * 17, 16 * 2 + 16 * 2, new Vector3(1, 2, 1) },
        { "sphere", 13 * 17, 12 * 16 * 2 - 2 * 16, new Vector3(2, 2, 2) },
        { "plane", 3 * 4, 2 * 3 * 2, new Vector3(4, 0, 6) },
        { "quad", 4, 2, new Vector3(2, 1, 0) },
    };

    /// <summary>
    /// The sizes here and the rows of Shapes must change together: radius 0.5 and height 2, for
    /// example, give the cylinder's bounds of (1, 2, 1).
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(2, 3, 4)),
        "cylinder" => Mesh.Cylinder(0.5f, 2, 16),
        "sphere" => Mesh.Sphere(1, 12, 16),
        "plane" => Mesh.Plane(4, 6, 2, 3),
        "quad" => Mesh.Quad(2, 1),
        _ => throw new ArgumentException(shape),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Builders_make_expected_counts_bounds_and_outward_front_faces(string shape, int vertices, int triangles, Vector3 size)
    {
        var m = Make(shape);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.TriangleCount);
        AssertNear(size, m.Bounds.Size, 1e-4f);
        AssertNear(Vector3.Zero, m.Bounds.Center, 1e-4f);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        Assert.Equal(m.VertexCount, m.Colors.Length);
        AssertFrontFacesAlongNormals(m);
        // Plane and quad are left out because their centre lies in their own surface, where the
        // outward test gives zero and would fail.
        if (shape is "box" or "cylinder" or "sphere") AssertFacesPointOutwards(m, Vector3.Zero);
    }

    [Fact]
    public void Quad_faces_a_camera_looking_down_positive_z()
    {
        var m = Mesh.Quad(1, 1);
        // A camera looking along +z sees surfaces whose normals point back at it, along -z.
        Assert.All(m.Normals, n => AssertNear(-Vector3.UnitZ, n, 1e-6f));
    }

    [Fact]
    public void Merge_places_parts_and_keeps_faces_outward_under_mirroring_and_scaling()
    {
        var box = Mesh.Box(Vector3.One);
        // A scale of -1 on one axis reverses the winding of every triangle, so Merge has to swap
        // the index order to keep the faces outward.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0);
        var stretched = Matrix4x4.CreateScale(1, 4, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0, -5);
        // Each box has 24 vertices and 12 triangles, appended in argument order. The triangle
        // ranges passed to Sub below depend on that order.
        var m = Mesh.Merge((box, Matrix4x4.Identity), (box, mirrored), (box, stretched));

        Assert.Equal(72, m.VertexCount);
        Assert.Equal(36, m.TriangleCount);
        Assert.Equal(10.5f, m.Bounds.Max.X, 4);
        Assert.True(m.Bounds.Min.Z < -5.4f);
        AssertFrontFacesAlongNormals(m);
        // Each part's triangles still face away from that part's centre.
        AssertFacesPointOutwards(Sub(m, 12, 24), new Vector3(10, 0, 0));
        AssertFacesPointOutwards(Sub(m, 24, 36), new Vector3(0, 0, -5));
    }

    [Fact]
    public void Merging_renderers_bakes_colours_in_root_space_and_disables_the_sources()
    {
        var root = new GameObject("Bike");
        // The root is moved and turned so that baking world positions instead of root-local ones
        // would give clearly different bounds.
        root.Transform.Position = new Vector3(100, 0, 50);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        var red = new Material(Colors.Red);
        var a = Part(root, new Vector3(0, 1, 0), red);
        var b = Part(root, new Vector3(0, 0, 2), red);
        b.Color = Colors.Blue;   // per-renderer override wins over the shared material
        // If this inactive part were merged, there would be 72 vertices and the bounds would reach
        // z 9.5.
        var hidden = Part(root, new Vector3(0, 0, 9), red);
        hidden.GameObject.SetActive(false);

        var merged = MeshRenderer.MergeChildren(root);

        Assert.Same(merged, root.GetComponent<MeshRenderer>());
        Assert.Equal(48, merged.Mesh.VertexCount);
        // Root-local space: the root's own placement is not baked in.
        AssertNear(new Vector3(0, 0.5f, 1), merged.LocalBounds.Center, 1e-4f);
        // Part a spans y 0.5 to 1.5 and z -0.5 to 0.5; part b spans y -0.5 to 0.5 and z 1.5 to
        // 2.5. Together that is 2 high and 3 deep.
        AssertNear(new Vector3(1, 2, 3), merged.LocalBounds.Size, 1e-4f);
        Assert.Contains(Colors.Red, merged.Mesh.Colors);
        Assert.Contains(Colors.Blue, merged.Mesh.Colors);
        // The sources are switched off because they would otherwise be drawn on top of the merged
        // mesh.
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        Assert.True(merged.Enabled);
        // World bounds follow the root: local +z is world +x after the 90° yaw.
        AssertNear(new Vector3(101, 0.5f, 50), merged.Bounds.Center, 1e-3f);

        var box = root.AddComponent<BoxCollider>();
        box.FitTo(merged.LocalBounds);
        // The collider fitted to local bounds must turn with the root just as the renderer does,
        // swapping the x and z sizes.
        AssertNear(merged.Bounds.Size, box.WorldBounds.Size, 1e-3f);
    }

    [Fact]
    public void Cloned_renderers_share_mesh_and_material_but_not_colour_overrides()
    {
        var go = new GameObject("Coin");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(Vector3.One);
        r.Material = new Material(Colors.White);
        r.SetColor("_FinalColor", new Vector4(1, 1, 1, 0.5f));

        var clone = GameObject.Instantiate(go).GetComponent<MeshRenderer>();
        // Both changes are made on the clone only; the checks below read the source renderer and
        // the shared material to see that neither was touched.
        clone.SetColor("_FinalColor", new Vector4(1, 1, 1, 0));
        clone.SetColor("_Color", Colors.Green);

        Assert.Same(r.Mesh, clone.Mesh);
        Assert.Same(r.Material, clone.Material);
        Assert.Equal(0.5f, r.GetColor("_FinalColor").W);
        Assert.Equal(Colors.White, r.EffectiveColor);
        Assert.Equal(Colors.White, r.Material.Color);
        Assert.Equal(2, Graphics.RendererCount);

        GameObject.DestroyImmediate(clone.GameObject);
        // DestroyImmediate removes the renderer from the count at once, without a frame being run.
        Assert.Equal(1, Graphics.RendererCount);
        // A renderer rejects a property name it does not know, whereas a Material stores any name
        // such as "_Custom".
        Assert.Throws<ArgumentException>(() => r.SetColor("_Glossiness", Colors.White));
    }

    [Fact]
    public void Material_colour_properties_map_to_the_shader_inputs()
    {
        var m = new Material();
        m.SetColor("_BaseColor", Colors.Red);
        m.SetColor("_EmissionColor", Colors.Blue);
        m.SetColor("_FinalColor", Colors.Clear);
        m.SetColor("_Custom", Colors.Green);
        // "_BaseColor" and "_Color" are two names for one value, so a colour set under one is read
        // under the other.
        Assert.Equal(Colors.Red, m.GetColor("_Color"));
        Assert.Equal(Colors.Blue, m.EmissionColor);
        Assert.Equal(Colors.Clear, m.FinalColor);
        Assert.Equal(Colors.Green, m.GetColor("_Custom"));
        m.Opacity = 0.25f;
        // Opacity is the alpha of the main colour, not a separate factor.
        Assert.Equal(0.25f, m.Color.W);
        m.Transparent = true;
        Assert.Equal(Material.TransparentQueue, m.RenderQueue);
        Assert.Equal(Colors.FromBytes(0x12, 0x34, 0x56, 0xFF), Colors.FromHex("#123456"));
    }

    [Fact]
    public void Large_meshes_split_into_16_bit_parts_that_keep_every_triangle()
    {
        // 70,000 vertices in a strip: more than 16-bit indices can address.
        const int n = 70_000;
        var idx = new List<int>();
        for (int i = 0; i + 2 < n; i += 3) { idx.Add(i); idx.Add(i + 1); idx.Add(i + 2); }
        // These 20 triangles join vertices 50,000 apart, so cutting the vertices into plain
        // consecutive ranges would not do; each part needs its own vertex map.
        for (int i = 0; i + 50_000 < n; i += 1000) { idx.Add(i); idx.Add(i + 50_000); idx.Add(i + 1); }   // long-range triangles
        var indices = idx.ToArray();

        var parts = GpuMesh.Split(indices, n);

        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.True(p.vertexMap.Length <= GpuMesh.MaxChunkVertices));
        // Each part numbers its vertices from zero, and its map leads back to the original ones.
        // Undoing that in part order must give the input exactly, so lost, repeated or reordered
        // triangles all fail.
        var rebuilt = new List<int>();
        foreach (var (map, tris) in parts)
            foreach (var t in tris) rebuilt.Add(map[t]);
        Assert.Equal(indices, rebuilt);

        var small = GpuMesh.Split(new[] { 0, 1, 2 }, 3);
        Assert.Single(small);
    }

    [Fact]
    public void Textures_load_headless_with_their_file_size_and_are_cached_by_path()
    {
        var dir = Directory.CreateTempSubdirectory("rr-textures").FullName;
        // The resource path is static and shared, so it is kept here and put back in the finally
        // block even when an assertion fails.
        var old = App.ResourcesPath;
        try
        {
            App.ResourcesPath = dir;
            Directory.CreateDirectory(Path.Combine(dir, "Textures"));
            // The PNG signature and IHDR chunk are all the size is read from.
            var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64, 8, 6, 0, 0, 0 };
            File.WriteAllBytes(Path.Combine(dir, "Textures", "texture.png"), png);

            var t = Resources.LoadTexture("Textures/texture");
            // PNG sizes are big-endian: bytes 0, 0, 1, 0 make 256 and 0, 0, 0, 64 make 64.
            Assert.Equal((256, 64), (t.Width, t.Height));
            Assert.Same(t, Resources.LoadTexture("Textures/texture"));
            Assert.Null(Resources.LoadTexture("Textures/missing"));
            // A missing file gives null, but a path that leaves the resource folder throws.
            Assert.Throws<ArgumentException>(() => Resources.LoadTexture("../outside"));
        }
        finally
        {
            App.ResourcesPath = old;
            Directory.Delete(dir, true);
        }
    }

    static MeshRenderer Part(GameObject parent, Vector3 pos, Material mat)
    {
        var go = new GameObject("Part", parent.Transform);
        go.Transform.LocalPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(Vector3.One);
        r.Material = mat;
        return r;
    }

    /// <summary>
    /// Takes triangles from firstTri up to but not including endTri. All vertices are kept, so the
    /// copied indices stay valid without renumbering.
    /// </summary>
    static Mesh Sub(Mesh m, int firstTri, int endTri)
    {
        var s = new Mesh();
        s.Set(m.Vertices, m.Normals, m.Colors, m.Uvs, m.Indices[(firstTri * 3)..(endTri * 3)]);
        return s;
    }

    static void AssertFrontFacesAlongNormals(Mesh m)
    {
        var v = m.Vertices; var n = m.Normals; var i = m.Indices;
        for (int t = 0; t < i.Length; t += 3)
        {
            // The cross product of two edges gives the side the winding faces; summing the three
            // normals allows for smooth shading, where they differ.
            var face = Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]);
            Assert.True(Vector3.Dot(face, n[i[t]] + n[i[t + 1]] + n[i[t + 2]]) > 0, $"triangle {t / 3} faces against its normals");
        }
    }

    static void AssertFacesPointOutwards(Mesh m, Vector3 center)
    {
        var v = m.Vertices; var i = m.Indices;
        for (int t = 0; t < i.Length; t += 3)
        {
            var a = v[i[t]]; var b = v[i[t + 1]]; var c = v[i[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Comparing with the line from the centre to the triangle's middle works for convex
            // shapes around that centre.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - center) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// The tolerance limits the distance between the two points, not each component.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
