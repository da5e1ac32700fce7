using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: one raylib mesh, or several when the mesh has more
/// vertices than 16-bit indices can address (65,535), split by triangles. Made on first use
/// inside a graphics context and remade when the mesh changes or a new window opened.
/// </summary>
internal sealed unsafe class GpuMesh
{
    internal const int MaxChunkVertices = 65535;

    readonly Mesh owner;
    RL.Mesh[] chunks;
    int generation = -1;
    int version = -1;
    int topology = -1;

    public GpuMesh(Mesh owner) { this.owner = owner; }

    public bool IsUploaded => chunks != null && generation == Graphics.ContextGeneration && version == owner.Version;

    public void MarkStale() { version = -1; }

    /// <summary>The uploaded parts (uploading first if needed). Only call with a context.</summary>
    public RL.Mesh[] Chunks
    {
        get
        {
            if (!IsUploaded) Upload();
            return chunks;
        }
    }

    void Upload()
    {
        if (TryUpdateInPlace()) return;
        Release();
        var parts = Split(owner.Indices, owner.VertexCount);
        chunks = new RL.Mesh[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var (vertexMap, tris) = parts[i];
            chunks[i] = Build(vertexMap, tris);
            RL.Raylib.UploadMesh(ref chunks[i], owner.Dynamic);
        }
        generation = Graphics.ContextGeneration;
        version = owner.Version;
        topology = owner.TopologyVersion;
        Graphics.TrackUpload(this);
    }

    /// <summary>A dynamic mesh whose vertex count and triangles are unchanged since the last
    /// upload gets its vertex data copied into the buffers it already has: no allocation and
    /// no new GPU objects.</summary>
    bool TryUpdateInPlace()
    {
        if (!owner.Dynamic || chunks == null || chunks.Length != 1 || generation != Graphics.ContextGeneration) return false;
        if (topology != owner.TopologyVersion || chunks[0].VertexCount != owner.VertexCount) return false;
        ref var m = ref chunks[0];
        int n = m.VertexCount;
        Fill(ref m, null, n);
        RL.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, n * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, n * 2 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 2, m.Normals, n * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
        version = owner.Version;
        return true;
    }

    /// <summary>Groups triangles into parts of at most <see cref="MaxChunkVertices"/> vertices;
    /// each part lists the source vertex of each of its vertices and its re-numbered triangles.</summary>
    internal static List<(int[] vertexMap, ushort[] triangles)> Split(int[] indices, int vertexCount, int limit = MaxChunkVertices)
    {
        var result = new List<(int[], ushort[])>(1);
        if (indices.Length == 0) return result;
        if (vertexCount <= limit)
        {
            var map = new int[vertexCount];
            for (int i = 0; i < map.Length; i++) map[i] = i;
            var tris = new ushort[indices.Length];
            for (int i = 0; i < tris.Length; i++) tris[i] = (ushort)indices[i];
            result.Add((map, tris));
            return result;
        }
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>(limit);
        var chunkTris = new List<ushort>(limit * 2);
        for (int t = 0; t < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[indices[t + k]] < 0) fresh++;
            if (used.Count + fresh > limit) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                chunkTris.Add((ushort)remap[v]);
            }
        }
        Flush();
        return result;

        void Flush()
        {
            if (chunkTris.Count == 0) return;
            result.Add((used.ToArray(), chunkTris.ToArray()));
            foreach (var v in used) remap[v] = -1;
            used.Clear();
            chunkTris.Clear();
        }
    }

    RL.Mesh Build(int[] map, ushort[] tris)
    {
        int n = map.Length;
        var m = new RL.Mesh
        {
            VertexCount = n,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)RL.Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)RL.Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)RL.Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort))),
        };
        Fill(ref m, map, n);
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = tris[i];
        return m;
    }

    // Copies the vertex data of the owner (through the vertex map, or one to one) into the
    // chunk's CPU arrays.
    void Fill(ref RL.Mesh m, int[] map, int n)
    {
        var src = owner;
        var pos = src.Vertices; var nor = src.Normals; var col = src.Colors; var uv = src.Uvs;
        for (int i = 0; i < n; i++)
        {
            int s = map != null ? map[i] : i;
            var p = pos[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var q = s < nor.Length ? nor[s] : Vector3.UnitY;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            var t = s < uv.Length ? uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            var c = s < col.Length ? col[s] : Vector4.One;
            m.Colors[i * 4] = ToByte(c.X); m.Colors[i * 4 + 1] = ToByte(c.Y);
            m.Colors[i * 4 + 2] = ToByte(c.Z); m.Colors[i * 4 + 3] = ToByte(c.W);
        }
    }

    static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Frees the GPU copy: through raylib while its context lives, otherwise only the
    /// CPU-side arrays (the GPU objects went away with the context).</summary>
    public void Release()
    {
        if (chunks == null) return;
        bool live = generation == Graphics.ContextGeneration && Graphics.HasContext;
        for (int i = 0; i < chunks.Length; i++)
        {
            if (live) RL.Raylib.UnloadMesh(chunks[i]);
            else FreeCpu(ref chunks[i]);
        }
        chunks = null;
        generation = -1;
        Graphics.UntrackUpload(this);
    }

    static void FreeCpu(ref RL.Mesh m)
    {
        RL.Raylib.MemFree(m.Vertices); RL.Raylib.MemFree(m.Normals); RL.Raylib.MemFree(m.TexCoords);
        RL.Raylib.MemFree(m.Colors); RL.Raylib.MemFree(m.Indices); RL.Raylib.MemFree(m.VboId);
        m = default;
    }
}
