using System.Numerics;
using Engine;
using Zarvo.Application.Art;

namespace Zarvo.Application.Entities;

/// <summary>
/// The store's 3D parts: the bike art's model as the showroom and the picture drawer show it
/// (flat materials, since the store is not on the bent road; no collider; one layer for the
/// whole model) and the showroom around it: a room in a violet-to-night gradient, a dark
/// floor and a podium with a glowing rim.
/// </summary>
internal static class StoreArt
{
    static readonly Vector4 RoomTop = new(0.30f, 0.17f, 0.52f, 1f);
    static readonly Vector4 RoomHorizon = new(0.12f, 0.08f, 0.27f, 1f);
    static readonly Vector4 RoomBottom = new(0.04f, 0.03f, 0.09f, 1f);
    static readonly Vector4 FloorColor = new(0.09f, 0.07f, 0.16f, 1f);
    static readonly Vector4 PodiumColor = new(0.22f, 0.17f, 0.34f, 1f);
    static readonly Vector4 PodiumTop = new(0.32f, 0.26f, 0.46f, 1f);
    static readonly Vector4 RimColor = new(1f, 0.62f, 0.2f, 1f);

    public const float PodiumRadius = 1.75f;
    public const float PodiumHeight = 0.22f;

    /// <summary>A bike on <paramref name="layer"/> under <paramref name="parent"/>, with the
    /// <see cref="CarBase"/> that skins it.</summary>
    public static CarBase Bike(Transform parent, string name, string layer)
    {
        var art = BikeArt.Build(0, 0, name);
        art.Transform.SetParent(parent, false);
        var flat = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in art.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Material == null) continue;
            if (!flat.TryGetValue(r.Material, out var f))
                flat[r.Material] = f = new Material(r.Material.Color, r.Material.Shader == MaterialShader.CurvedUnlit ? MaterialShader.Unlit : MaterialShader.Lit, "Store" + r.Material.Name);
            r.Material = f;
        }
        SetLayer(art.Transform, layer);
        var model = art.GetComponent<BikeModel>();
        var carBase = Prefabs.BikePrefabs.AddCarBase(art, model);
        var box = model.FrameNode.GameObject.GetComponent<BoxCollider>();
        if (box != null)
        {
            carBase.colliderSize = box.Size;
            Component.Destroy(box);
        }
        return carBase;
    }

    public static void SetLayer(Transform t, string layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.Children.Count; i++) SetLayer(t.Children[i], layer);
    }

    /// <summary>The room, floor and podium on <paramref name="layer"/>, the podium's top at y 0.</summary>
    public static void Showroom(Transform parent, string layer)
    {
        var room = new GameObject("Room", parent);
        var roomRenderer = room.AddComponent<MeshRenderer>();
        roomRenderer.Mesh = RoomMesh(16f, 14f, 40);
        roomRenderer.Material = new Material(Colors.White, MaterialShader.Unlit, "StoreRoom") { DoubleSided = true };

        var k = new ArtKit();
        k.Cylinder(new Vector3(0, -PodiumHeight - 0.05f, 0), 15.5f, 0.1f, FloorColor, default, 40);
        k.Cylinder(new Vector3(0, -PodiumHeight / 2, 0), PodiumRadius, PodiumHeight, PodiumColor, default, 40);
        k.Cylinder(new Vector3(0, 0.006f, 0), PodiumRadius - 0.12f, 0.012f, PodiumTop, default, 40);   // above the cap, never level with it
        var floor = new GameObject("Podium", parent);
        k.BuildRenderer(floor, new Material(Colors.White, MaterialShader.Lit, "StorePodium"));

        var rim = new ArtKit();
        rim.Torus(new Vector3(0, -0.02f, 0), PodiumRadius, 0.035f, RimColor, default, 48, 6);
        rim.Torus(new Vector3(0, -PodiumHeight - 0.02f, 0), PodiumRadius + 0.5f, 0.025f, RimColor * 0.7f + new Vector4(0, 0, 0, 0.3f), default, 48, 6);
        var rimGo = new GameObject("Rim", parent);
        rim.BuildRenderer(rimGo, new Material(Colors.White, MaterialShader.Unlit, "StoreRim"));

        SetLayer(room.Transform, layer);
        SetLayer(floor.Transform, layer);
        SetLayer(rimGo.Transform, layer);
    }

    /// <summary>An open cylinder seen from inside, its colour a gradient from the floor up.</summary>
    static Mesh RoomMesh(float radius, float height, int sides)
    {
        const int rings = 6;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int j = 0; j <= rings; j++)
        {
            float v = j / (float)rings, y = -1f + v * height;
            var c = v < 0.3f ? Vector4.Lerp(RoomBottom, RoomHorizon, v / 0.3f) : Vector4.Lerp(RoomHorizon, RoomTop, (v - 0.3f) / 0.7f);
            for (int i = 0; i <= sides; i++)
            {
                float a = i / (float)sides * MathF.Tau;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                positions.Add(n * radius + new Vector3(0, y, 0));
                normals.Add(-n);
                colors.Add(c);
                uvs.Add(new Vector2(i / (float)sides, v));
            }
        }
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < sides; i++)
            {
                int a = j * (sides + 1) + i, b = a + sides + 1;
                indices.Add(a); indices.Add(b); indices.Add(a + 1);
                indices.Add(a + 1); indices.Add(b); indices.Add(b + 1);
            }
        var mesh = new Mesh("StoreRoom");
        mesh.Set(positions.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), indices.ToArray());
        return mesh;
    }
}
