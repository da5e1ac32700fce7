using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>
/// The road world, authored in template units: a level piece is made at scale 1 and the
/// generation scales every piece by <see cref="PieceScale"/> (0.6) and lifts it to y 0.18.
/// A road piece runs from z 0 to <see cref="PieceLength"/> (40 units, 24 in the world), is
/// <see cref="RoadWidth"/> wide (12 units: the five lanes at world x −2.25…2.25 fit with room
/// to spare) and its surface lies at y <see cref="SurfaceY"/>, which puts it under the wheels
/// of a bike riding at world y 0.24. Nothing of a piece reaches outside z 0…40, so the length
/// measured from its bounds is exactly the piece length.
/// <para>Every piece is one lit renderer plus, for glowing parts, one unlit renderer. Coins
/// are children on the layer "Pickups" with their own renderer and a trigger collider (they
/// animate one by one and are left out of static merging). Decorations carry no colliders.</para>
/// </summary>
public static class RoadArt
{
    public const float PieceLength = 40f;
    public const float RoadWidth = 12f;
    public const float PieceScale = 0.6f;
    public const float PieceY = 0.18f;
    public const float SurfaceY = 0.1f;
    /// <summary>The land beside the road (the decorations' ground), the lowest surface of a
    /// piece: template y, and world y once the generation has placed the piece.</summary>
    public const float LandY = SurfaceY - 0.35f;
    public const float WorldLandY = PieceY + PieceScale * LandY;
    public const int RoadTypeCount = 4;
    public const int DecorationsPerType = 2;
    public const string PickupsLayer = "Pickups";
    public const string CamReverseLayer = "CamReverse";

    /// <summary>Lane centres in template units (the world lanes −2.25, −0.75, 0, 0.75, 2.25
    /// divided by the piece scale).</summary>
    public static readonly float[] LaneX = { -3.75f, -1.25f, 0f, 1.25f, 3.75f };

    const int Segments = 8;
    const float Half = RoadWidth * 0.5f;

    static Vector4 C(float r, float g, float b) => new(r, g, b, 1);

    public static readonly RoadTheme[] Themes =
    {
        new() { Type = 1, Name = "Meadow", Asphalt = C(0.33f, 0.34f, 0.39f), Lines = C(0.96f, 0.96f, 0.92f), Edge = C(0.9f, 0.2f, 0.2f), EdgeAlt = C(0.96f, 0.96f, 0.96f),
            Ground = C(0.46f, 0.72f, 0.36f), Sky = C(0.56f, 0.8f, 0.97f),
            AmbientSky = C(0.62f, 0.72f, 0.88f), AmbientEquator = C(0.52f, 0.55f, 0.55f), AmbientGround = C(0.33f, 0.34f, 0.26f) },
        new() { Type = 2, Name = "City", Asphalt = C(0.24f, 0.25f, 0.29f), Lines = C(1f, 0.82f, 0.2f), Edge = C(0.72f, 0.72f, 0.74f), EdgeAlt = C(0.62f, 0.62f, 0.65f),
            Ground = C(0.56f, 0.57f, 0.6f), Sky = C(0.68f, 0.78f, 0.9f),
            AmbientSky = C(0.6f, 0.66f, 0.8f), AmbientEquator = C(0.5f, 0.5f, 0.54f), AmbientGround = C(0.3f, 0.3f, 0.32f) },
        new() { Type = 3, Name = "Desert", Asphalt = C(0.5f, 0.42f, 0.36f), Lines = C(0.98f, 0.92f, 0.78f), Edge = C(0.86f, 0.62f, 0.36f), EdgeAlt = C(0.74f, 0.5f, 0.3f),
            Ground = C(0.94f, 0.78f, 0.52f), Sky = C(0.98f, 0.84f, 0.64f),
            AmbientSky = C(0.78f, 0.7f, 0.62f), AmbientEquator = C(0.62f, 0.52f, 0.42f), AmbientGround = C(0.42f, 0.32f, 0.22f) },
        new() { Type = 4, Name = "Neon", Asphalt = C(0.14f, 0.12f, 0.22f), Lines = C(0.3f, 0.95f, 1f), Edge = C(1f, 0.25f, 0.8f), EdgeAlt = C(0.3f, 0.95f, 1f),
            Ground = C(0.18f, 0.13f, 0.3f), Sky = C(0.16f, 0.1f, 0.3f),
            AmbientSky = C(0.45f, 0.4f, 0.7f), AmbientEquator = C(0.4f, 0.32f, 0.55f), AmbientGround = C(0.2f, 0.14f, 0.3f) },
    };

    public static RoadTheme Theme(int roadType) => Themes[System.Math.Clamp(roadType, 1, RoadTypeCount) - 1];

    /// <summary>Lit, curved, white: the vertex colours carry the paint.</summary>
    public static Material LitMaterial(string name) => new(Vector4.One, MaterialShader.CurvedLit, name);
    public static Material GlowMaterial(string name) => new(Vector4.One, MaterialShader.CurvedUnlit, name);

    static Material coinMaterial, coinFadeMaterial;

    /// <summary>The shared opaque coin material (gold vertex colours, a little warm glow).</summary>
    public static Material CoinMaterial => coinMaterial ??= new Material(Vector4.One, MaterialShader.CurvedLit, "Coin")
    {
        EmissionColor = new Vector4(0.28f, 0.18f, 0.02f, 0),
    };

    /// <summary>The same look, transparent: for a coin whose "_FinalColor" alpha is fading.</summary>
    public static Material CoinFadeMaterial
    {
        get
        {
            if (coinFadeMaterial == null) { coinFadeMaterial = CoinMaterial.Copy(); coinFadeMaterial.Name = "CoinFade"; coinFadeMaterial.Transparent = true; }
            return coinFadeMaterial;
        }
    }

    // ---- road pieces ----

    /// <summary>Road piece of type 1…4 ("Road1"…"Road4") with its coins.</summary>
    public static GameObject BuildRoad(int roadType)
    {
        var t = Theme(roadType);
        var go = new GameObject("Road" + t.Type);
        var lit = new ArtKit();
        var glow = new ArtKit();
        // The slab, its top at the road surface.
        lit.SegmentedBox(new Vector3(0, SurfaceY - 0.4f, PieceLength / 2), new Vector3(RoadWidth, 0.8f, PieceLength), t.Asphalt, Segments);
        switch (t.Type)
        {
            case 1:
                // Red and white kerbs, white edge lines, dashed lane lines.
                for (int i = 0; i < 10; i++)
                    foreach (var s in new[] { -1f, 1f })
                        lit.Box(new Vector3(s * (Half + 0.3f), SurfaceY - 0.15f, i * 4 + 2), new Vector3(0.6f, 0.5f, 4f), i % 2 == 0 ? t.Edge : t.EdgeAlt);
                foreach (var s in new[] { -1f, 1f })
                    lit.SegmentedBox(new Vector3(s * (Half - 0.35f), SurfaceY + 0.01f, PieceLength / 2), new Vector3(0.22f, 0.02f, PieceLength), t.Lines, Segments);
                Dashes(lit, new[] { -2.5f, -0.62f, 0.62f, 2.5f }, t.Lines, 3f, 5f, 0.16f);
                break;
            case 2:
                // Sidewalks with kerbstones, double yellow centre line, white dashes.
                foreach (var s in new[] { -1f, 1f })
                {
                    lit.SegmentedBox(new Vector3(s * (Half + 1.5f), SurfaceY + 0.1f, PieceLength / 2), new Vector3(3f, 0.5f, PieceLength), t.Edge, Segments);
                    lit.SegmentedBox(new Vector3(s * (Half + 0.1f), SurfaceY + 0.12f, PieceLength / 2), new Vector3(0.2f, 0.54f, PieceLength), t.EdgeAlt, Segments);
                    lit.SegmentedBox(new Vector3(s * 0.18f, SurfaceY + 0.01f, PieceLength / 2), new Vector3(0.14f, 0.02f, PieceLength), t.Lines, Segments);
                    for (int i = 0; i < 8; i++) lit.Box(new Vector3(s * (Half + 1.5f), SurfaceY + 0.36f, i * 5 + 2.5f), new Vector3(2.9f, 0.02f, 0.08f), t.EdgeAlt);
                }
                Dashes(lit, new[] { -2.5f, 2.5f }, C(0.95f, 0.95f, 0.95f), 2.5f, 5f, 0.16f);
                // Zebra crossing near the start of the piece.
                for (int i = 0; i < 9; i++) lit.Box(new Vector3(-Half + 1f + i * 1.25f, SurfaceY + 0.012f, 3f), new Vector3(0.6f, 0.02f, 2.4f), C(0.92f, 0.92f, 0.9f));
                break;
            case 3:
                // Sandy shoulders, faded centre dashes, rumble stripes.
                foreach (var s in new[] { -1f, 1f })
                {
                    lit.SegmentedBox(new Vector3(s * (Half + 0.7f), SurfaceY - 0.25f, PieceLength / 2), new Vector3(1.4f, 0.5f, PieceLength), t.Edge, Segments);
                    for (int i = 0; i < 20; i++) lit.Box(new Vector3(s * (Half - 0.45f), SurfaceY + 0.01f, i * 2 + 1f), new Vector3(0.5f, 0.03f, 0.5f), t.EdgeAlt);
                }
                Dashes(lit, new[] { 0f }, t.Lines, 4f, 8f, 0.25f);
                break;
            default:
                // Dark road between glowing edge strips, glowing lane dashes.
                foreach (var s in new[] { -1f, 1f })
                {
                    lit.SegmentedBox(new Vector3(s * (Half + 0.3f), SurfaceY - 0.1f, PieceLength / 2), new Vector3(0.6f, 0.6f, PieceLength), C(0.1f, 0.08f, 0.16f), Segments);
                    glow.SegmentedBox(new Vector3(s * (Half + 0.3f), SurfaceY + 0.22f, PieceLength / 2), new Vector3(0.3f, 0.06f, PieceLength), s < 0 ? t.Edge : t.EdgeAlt, Segments);
                }
                Dashes(glow, new[] { -2.5f, -0.62f, 0.62f, 2.5f }, t.Lines, 2f, 5f, 0.12f);
                break;
        }
        lit.BuildRenderer(go, LitMaterial(go.Name));
        if (glow.Count > 0)
        {
            var g = new GameObject("Glow", go.Transform);
            glow.BuildRenderer(g, GlowMaterial(go.Name + ".Glow"));
        }
        PlaceCoins(go, t.Type);
        return go;
    }

    static void Dashes(ArtKit k, float[] xs, Vector4 c, float dash, float period, float width)
    {
        foreach (var x in xs)
            for (float z = period * 0.5f; z + dash * 0.5f <= PieceLength; z += period)
                k.Box(new Vector3(x, SurfaceY + 0.01f, z), new Vector3(width, 0.02f, dash), c);
    }

    // Each road type carries its own coin pattern.
    static void PlaceCoins(GameObject road, int type)
    {
        var spots = new List<Vector3>();
        float y = SurfaceY + 1.2f;
        switch (type)
        {
            case 1: for (int i = 0; i < 5; i++) spots.Add(new Vector3(0, y, 8 + i * 5)); break;
            case 2: for (int i = 0; i < 5; i++) spots.Add(new Vector3(LaneX[i], y, 8 + i * 6)); break;
            case 3: for (int i = 0; i < 6; i++) spots.Add(new Vector3(MathF.Sin(i * 0.9f) * 3f, y, 6 + i * 5.5f)); break;
            default:
                for (int i = 0; i < 3; i++) { spots.Add(new Vector3(LaneX[1], y, 10 + i * 5)); spots.Add(new Vector3(LaneX[3], y, 10 + i * 5)); }
                break;
        }
        for (int i = 0; i < spots.Count; i++)
        {
            var coin = BuildCoin();
            coin.Name = "Coin" + i;
            coin.Transform.SetParent(road.Transform, false);
            coin.Transform.LocalPosition = spots[i];
        }
    }

    /// <summary>A gold coin standing up and facing the rider: a ring with a raised disc, on the
    /// layer "Pickups", with a trigger collider. Coins on the road draw opaque (dozens are in
    /// view, and opaque draws are cheaper); the collect animation puts
    /// <see cref="CoinFadeMaterial"/> on the collected coin before it fades "_FinalColor" out.</summary>
    public static GameObject BuildCoin()
    {
        var go = new GameObject("Coin") { Layer = PickupsLayer };
        var k = new ArtKit();
        k.Torus(Vector3.Zero, 0.5f, 0.11f, ArtPalette.Gold, new Vector3(90, 0, 0), 22, 8);
        k.Cylinder(Vector3.Zero, 0.42f, 0.1f, new Vector4(0.95f, 0.66f, 0.12f, 1), new Vector3(90, 0, 0), 20);
        k.Box(new Vector3(0, 0, 0), new Vector3(0.1f, 0.42f, 0.16f), new Vector4(1f, 0.9f, 0.45f, 1));
        var r = k.BuildRenderer(go, CoinMaterial);
        r.SetColor("_FinalColor", Vector4.One);
        var col = go.AddComponent<BoxCollider>();
        col.FitTo(r.Mesh.Bounds);
        col.Size = Vector3.Max(col.Size, new Vector3(1.2f, 1.2f, 0.8f));
        col.IsTrigger = true;
        return go;
    }

    // ---- decorations ----

    /// <summary>Decoration <paramref name="variant"/> (1 or 2) of road type
    /// <paramref name="roadType"/> ("Decoration1_1" … "Decoration4_2"): the ground beside the
    /// road and its scenery, one lit renderer and at most one glowing one, no colliders.</summary>
    public static GameObject BuildDecoration(int roadType, int variant)
    {
        var t = Theme(roadType);
        variant = System.Math.Clamp(variant, 1, DecorationsPerType);
        var go = new GameObject($"Decoration{t.Type}_{variant}");
        var lit = new ArtKit();
        var glow = new ArtKit();
        var rng = Engine.RandomSource.Seeded(t.Type * 10 + variant);
        const float groundHalf = 45f;
        float inner = t.Type == 2 ? Half + 3f : Half + 0.6f;
        foreach (var s in new[] { -1f, 1f })
            lit.Ground(new Vector3(s * (inner + groundHalf), LandY, PieceLength / 2), groundHalf * 2, PieceLength, t.Ground, Segments);
        switch (t.Type * 10 + variant)
        {
            case 11: Trees(lit, rng, inner); break;
            case 12: Farm(lit, rng, inner); break;
            case 21: Buildings(lit, glow, rng, inner); break;
            case 22: StreetLamps(lit, glow, rng, inner); break;
            case 31: Dunes(lit, rng, inner, t); break;
            case 32: Mesas(lit, rng, inner); break;
            case 41: NeonPosts(lit, glow, rng, inner, t); break;
            default: NeonPyramids(lit, glow, rng, inner, t); break;
        }
        lit.BuildRenderer(go, LitMaterial(go.Name));
        if (glow.Count > 0)
        {
            var g = new GameObject("Glow", go.Transform);
            glow.BuildRenderer(g, GlowMaterial(go.Name + ".Glow"));
        }
        return go;
    }

    static float R(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);
    static float Y0 => SurfaceY - 0.35f;

    static void Trees(ArtKit k, Random rng, float inner)
    {
        foreach (var s in new[] { -1f, 1f })
            for (int i = 0; i < 9; i++)
            {
                float x = s * (inner + R(rng, 1.5f, 30f)), z = R(rng, 1.5f, PieceLength - 1.5f), h = R(rng, 2.5f, 5f);
                k.Cylinder(new Vector3(x, Y0 + h * 0.3f, z), 0.22f, h * 0.6f, C(0.45f, 0.3f, 0.18f), default, 8);
                var green = C(R(rng, 0.2f, 0.35f), R(rng, 0.5f, 0.68f), R(rng, 0.2f, 0.3f));
                if (i % 3 == 0)
                {
                    k.Taper(new Vector3(x, Y0 + h * 0.75f, z), new Vector3(2.4f, h * 0.8f, 2.4f), new Vector2(0.05f, 0.05f), 0, green);
                    k.Taper(new Vector3(x, Y0 + h * 1.05f, z), new Vector3(1.7f, h * 0.6f, 1.7f), new Vector2(0.05f, 0.05f), 0, green * 1.1f);
                }
                else
                {
                    k.Sphere(new Vector3(x, Y0 + h * 0.8f, z), new Vector3(1.3f, 1.2f, 1.3f) * (h / 3.5f), green);
                    k.Sphere(new Vector3(x + 0.5f, Y0 + h * 0.95f, z - 0.3f), new Vector3(0.8f) * (h / 3.5f), green * 1.12f);
                }
            }
    }

    static void Farm(ArtKit k, Random rng, float inner)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            // A white fence along the road, bushes, flowers and hay bales behind it.
            float fx = s * (inner + 1.2f);
            for (int i = 0; i <= 10; i++) k.Box(new Vector3(fx, Y0 + 0.55f, i * 4f), new Vector3(0.18f, 1.1f, 0.18f), C(0.95f, 0.95f, 0.92f));
            foreach (var h in new[] { 0.45f, 0.85f })
                k.SegmentedBox(new Vector3(fx, Y0 + h, PieceLength / 2), new Vector3(0.08f, 0.12f, PieceLength), C(0.95f, 0.95f, 0.92f), 8);
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3(s * (inner + R(rng, 3f, 20f)), Y0 + 0.4f, R(rng, 2f, 38f));
                k.Sphere(p, new Vector3(R(rng, 0.8f, 1.3f), R(rng, 0.6f, 0.9f), R(rng, 0.8f, 1.3f)), C(0.28f, 0.56f, 0.26f));
                var flower = i % 3 == 0 ? C(1f, 0.45f, 0.6f) : i % 3 == 1 ? C(1f, 0.9f, 0.3f) : C(0.7f, 0.5f, 1f);
                k.Sphere(p + new Vector3(0.3f, 0.55f, 0.2f), new Vector3(0.22f), flower);
                k.Sphere(p + new Vector3(-0.4f, 0.45f, -0.3f), new Vector3(0.2f), flower);
            }
            for (int i = 0; i < 3; i++)
                k.Cylinder(new Vector3(s * (inner + R(rng, 6f, 24f)), Y0 + 0.7f, R(rng, 4f, 36f)), 0.75f, 1.6f, C(0.9f, 0.76f, 0.38f), new Vector3(0, 0, 90), 14);
            // A red barn far out.
            float bx = s * (inner + 26f), bz = 20f;
            k.Box(new Vector3(bx, Y0 + 2f, bz), new Vector3(6f, 4f, 8f), C(0.72f, 0.18f, 0.15f));
            k.Taper(new Vector3(bx, Y0 + 5f, bz), new Vector3(6.6f, 2f, 8.4f), new Vector2(0.05f, 1f), 0, C(0.3f, 0.28f, 0.3f));
            k.Box(new Vector3(bx - s * 3.02f, Y0 + 1.4f, bz), new Vector3(0.1f, 2.8f, 2.4f), C(0.95f, 0.95f, 0.92f));
        }
    }

    static void Buildings(ArtKit k, ArtKit glow, Random rng, float inner)
    {
        Vector4[] walls = { C(0.92f, 0.72f, 0.56f), C(0.6f, 0.72f, 0.86f), C(0.86f, 0.86f, 0.8f), C(0.76f, 0.6f, 0.74f), C(0.62f, 0.8f, 0.7f) };
        foreach (var s in new[] { -1f, 1f })
        {
            float z = 0.5f;
            while (z < PieceLength - 3f)
            {
                float w = R(rng, 6f, 9f), d = System.Math.Min(R(rng, 7f, 10f), PieceLength - 0.5f - z), h = R(rng, 8f, 24f);
                float x = s * (inner + 1f + w * 0.5f);
                var wall = walls[rng.Next(walls.Length)];
                k.Box(new Vector3(x, Y0 + h * 0.5f, z + d * 0.5f), new Vector3(w, h, d), wall);
                k.Box(new Vector3(x, Y0 + h + 0.2f, z + d * 0.5f), new Vector3(w + 0.3f, 0.4f, d + 0.3f), wall * 0.7f);
                // Window bands on the face towards the road.
                for (float wy = 2f; wy < h - 1f; wy += 2.2f)
                    glow.Box(new Vector3(x - s * (w * 0.5f + 0.02f), Y0 + wy, z + d * 0.5f), new Vector3(0.05f, 0.9f, d - 1.2f), C(1f, 0.93f, 0.68f));
                k.Box(new Vector3(x - s * (w * 0.5f + 0.4f), Y0 + 1.2f, z + d * 0.5f), new Vector3(0.8f, 0.12f, d - 0.6f), C(0.85f, 0.25f, 0.25f));
                z += d + R(rng, 0.5f, 1.5f);
            }
            // A second row behind, taller and plainer.
            for (int i = 0; i < 4; i++)
            {
                float h = R(rng, 18f, 40f);
                k.Box(new Vector3(s * (inner + R(rng, 16f, 30f)), Y0 + h * 0.5f, 5f + i * 10f), new Vector3(8f, h, 8f), walls[rng.Next(walls.Length)] * 0.85f);
            }
        }
    }

    static void StreetLamps(ArtKit k, ArtKit glow, Random rng, float inner)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                float z = 6f + i * 13f, x = s * (inner - 1.8f);
                k.Cylinder(new Vector3(x, Y0 + 0.5f + 3.2f, z), 0.12f, 6.4f, C(0.25f, 0.27f, 0.3f), default, 8);
                k.Box(new Vector3(x - s * 0.8f, Y0 + 6.6f, z), new Vector3(1.8f, 0.14f, 0.18f), C(0.25f, 0.27f, 0.3f));
                k.Box(new Vector3(x - s * 1.55f, Y0 + 6.48f, z), new Vector3(0.7f, 0.2f, 0.4f), C(0.3f, 0.32f, 0.35f));
                glow.Box(new Vector3(x - s * 1.55f, Y0 + 6.36f, z), new Vector3(0.56f, 0.06f, 0.3f), C(1f, 0.94f, 0.7f));
            }
            // Trees in round planters, a bus shelter and benches on the pavement.
            for (int i = 0; i < 3; i++)
            {
                var p = new Vector3(s * (inner - 0.9f), Y0 + 0.35f, 12.5f + i * 13f);
                k.Cylinder(p + new Vector3(0, 0.3f, 0), 0.6f, 0.6f, C(0.55f, 0.55f, 0.58f), default, 12);
                k.Cylinder(p + new Vector3(0, 1.2f, 0), 0.1f, 1.6f, C(0.42f, 0.3f, 0.2f), default, 6);
                k.Sphere(p + new Vector3(0, 2.4f, 0), new Vector3(0.9f), C(0.3f, 0.6f, 0.32f));
            }
            float bz = s < 0 ? 30f : 20f, bx = s * (inner - 0.6f);
            k.Box(new Vector3(bx, Y0 + 1.8f, bz), new Vector3(1.4f, 0.1f, 3.4f), C(0.3f, 0.5f, 0.75f));
            k.Box(new Vector3(bx + s * 0.6f, Y0 + 1.2f, bz), new Vector3(0.08f, 1.3f, 3.2f), C(0.6f, 0.8f, 0.9f));
            k.Box(new Vector3(bx, Y0 + 0.75f, bz), new Vector3(0.5f, 0.1f, 2.4f), C(0.5f, 0.35f, 0.22f));
            // Low houses behind the pavement.
            for (int i = 0; i < 3; i++)
            {
                float h = R(rng, 5f, 9f), x = s * (inner + R(rng, 4f, 14f)), z = 6f + i * 13f;
                k.Box(new Vector3(x, Y0 + h * 0.5f, z), new Vector3(6f, h, 8f), C(R(rng, 0.6f, 0.95f), R(rng, 0.55f, 0.8f), R(rng, 0.5f, 0.75f)));
                k.Taper(new Vector3(x, Y0 + h + 1f, z), new Vector3(6.4f, 2f, 8.4f), new Vector2(1f, 0.05f), 0, C(0.55f, 0.28f, 0.22f));
            }
        }
    }

    static void Dunes(ArtKit k, Random rng, float inner, RoadTheme t)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 6; i++)
            {
                var c = t.Ground * R(rng, 0.9f, 1.04f);
                c.W = 1;
                k.Sphere(new Vector3(s * (inner + R(rng, 6f, 36f)), Y0 - 0.6f, R(rng, 4f, 36f)), new Vector3(R(rng, 5f, 9f), R(rng, 1.5f, 3.5f), R(rng, 4f, 7f)), c);
            }
            for (int i = 0; i < 6; i++)
            {
                var p = new Vector3(s * (inner + R(rng, 2f, 16f)), Y0, R(rng, 2f, 38f));
                float h = R(rng, 1.8f, 3.2f);
                var green = C(0.3f, 0.56f, 0.32f);
                k.Cylinder(p + new Vector3(0, h * 0.5f, 0), 0.3f, h, green, default, 10);
                k.Sphere(p + new Vector3(0, h, 0), new Vector3(0.3f), green);
                foreach (var a in new[] { -1f, 1f })
                {
                    float ah = h * R(rng, 0.35f, 0.6f);
                    k.Cylinder(p + new Vector3(a * 0.5f, ah, 0), 0.16f, 0.1f + 0.6f, green, new Vector3(0, 0, 90), 8);
                    k.Cylinder(p + new Vector3(a * 0.78f, ah + 0.45f, 0), 0.18f, 0.9f, green, default, 8);
                    k.Sphere(p + new Vector3(a * 0.78f, ah + 0.9f, 0), new Vector3(0.18f), green);
                }
            }
        }
    }

    static void Mesas(ArtKit k, Random rng, float inner)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                float h = R(rng, 6f, 14f), w = R(rng, 6f, 12f);
                var p = new Vector3(s * (inner + R(rng, 14f, 34f)), Y0 + h * 0.5f, 6f + i * 13f);
                k.Taper(p, new Vector3(w, h, w * 0.8f), new Vector2(0.72f, 0.7f), 0, C(0.78f, 0.42f, 0.28f));
                k.Box(p + new Vector3(0, h * 0.5f + 0.3f, 0), new Vector3(w * 0.74f, 0.6f, w * 0.58f), C(0.86f, 0.52f, 0.34f));
                k.Box(p + new Vector3(0, -h * 0.15f, 0), new Vector3(w * 1.02f, 0.5f, w * 0.82f), C(0.68f, 0.36f, 0.24f));
            }
            for (int i = 0; i < 7; i++)
                k.Sphere(new Vector3(s * (inner + R(rng, 1.5f, 12f)), Y0 + 0.2f, R(rng, 2f, 38f)), new Vector3(R(rng, 0.5f, 1.4f), R(rng, 0.4f, 0.9f), R(rng, 0.5f, 1.2f)), C(0.62f, 0.44f, 0.34f));
            // Two palms.
            for (int i = 0; i < 2; i++)
            {
                var p = new Vector3(s * (inner + R(rng, 3f, 8f)), Y0, 10f + i * 20f);
                for (int j = 0; j < 6; j++)
                    k.Cylinder(p + new Vector3(j * 0.12f * s, 0.5f + j * 0.9f, 0), 0.22f - j * 0.015f, 0.95f, C(0.55f, 0.4f, 0.26f), new Vector3(0, 0, -s * 6f), 8);
                var top = p + new Vector3(0.7f * s, 5.6f, 0);
                for (int j = 0; j < 6; j++)
                    k.Box(top, new Vector3(0.5f, 0.08f, 3.2f), C(0.3f, 0.62f, 0.3f), new Vector3(25f, j * 60f, 0));
            }
        }
    }

    static void NeonPosts(ArtKit k, ArtKit glow, Random rng, float inner, RoadTheme t)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 4; i++)
            {
                float z = 5f + i * 10f, x = s * (inner + 1.2f), h = 5f;
                k.Box(new Vector3(x, Y0 + h * 0.5f, z), new Vector3(0.5f, h, 0.5f), C(0.12f, 0.1f, 0.18f));
                var c = i % 2 == 0 ? t.Edge : t.EdgeAlt;
                glow.Box(new Vector3(x, Y0 + h + 0.2f, z), new Vector3(0.7f, 0.4f, 0.7f), c);
                glow.Box(new Vector3(x - s * 0.26f, Y0 + h * 0.5f, z), new Vector3(0.04f, h * 0.9f, 0.12f), c);
                glow.Torus(new Vector3(x, Y0 + h * 0.7f, z), 0.55f, 0.05f, c, default, 16, 4);
            }
            // Glowing grid on the dark ground.
            for (int i = 0; i <= 4; i++)
                glow.Box(new Vector3(s * (inner + 4f + i * 8f), Y0 + 0.02f, PieceLength / 2), new Vector3(0.12f, 0.02f, PieceLength), t.Edge * 0.6f + new Vector4(0, 0, 0, 0.4f));
            for (int i = 0; i < 4; i++)
                glow.Box(new Vector3(s * (inner + 18f), Y0 + 0.02f, 5f + i * 10f), new Vector3(32f, 0.02f, 0.12f), t.Edge * 0.6f + new Vector4(0, 0, 0, 0.4f));
            // Dark towers with lit edges far out.
            for (int i = 0; i < 3; i++)
            {
                float h = R(rng, 12f, 30f), x = s * (inner + R(rng, 14f, 34f)), z = 7f + i * 13f;
                k.Box(new Vector3(x, Y0 + h * 0.5f, z), new Vector3(5f, h, 5f), C(0.14f, 0.11f, 0.22f));
                glow.Box(new Vector3(x - s * 2.52f, Y0 + h * 0.5f, z - 2.4f), new Vector3(0.06f, h, 0.12f), t.EdgeAlt);
                glow.Box(new Vector3(x - s * 2.52f, Y0 + h * 0.5f, z + 2.4f), new Vector3(0.06f, h, 0.12f), t.EdgeAlt);
                glow.Box(new Vector3(x, Y0 + h + 0.05f, z), new Vector3(5.1f, 0.1f, 5.1f), t.Edge);
            }
        }
    }

    static void NeonPyramids(ArtKit k, ArtKit glow, Random rng, float inner, RoadTheme t)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                float w = R(rng, 6f, 12f), x = s * (inner + R(rng, 8f, 30f)), z = 6f + i * 13f;
                k.Taper(new Vector3(x, Y0 + w * 0.35f, z), new Vector3(w, w * 0.7f, w), new Vector2(0.02f, 0.02f), 0, C(0.2f, 0.14f, 0.32f));
                glow.Box(new Vector3(x, Y0 + 0.05f, z), new Vector3(w + 0.3f, 0.1f, w + 0.3f), i % 2 == 0 ? t.Edge : t.EdgeAlt);
                glow.Sphere(new Vector3(x, Y0 + w * 0.72f, z), new Vector3(0.35f), C(1f, 1f, 1f));
            }
            // Glowing arches over the edge of the road every ten units.
            for (int i = 0; i < 4; i++)
            {
                float z = 5f + i * 10f, x = s * (inner + 2f);
                var c = i % 2 == 0 ? t.EdgeAlt : t.Edge;
                glow.Box(new Vector3(x - 1.2f, Y0 + 1.6f, z), new Vector3(0.16f, 3.2f, 0.16f), c);
                glow.Box(new Vector3(x + 1.2f, Y0 + 1.6f, z), new Vector3(0.16f, 3.2f, 0.16f), c);
                glow.Box(new Vector3(x, Y0 + 3.2f, z), new Vector3(2.56f, 0.16f, 0.16f), c);
            }
            // A low sun disc of stripes on the horizon side.
            for (int i = 0; i < 5; i++)
                glow.Box(new Vector3(s * (inner + 40f), Y0 + 4f + i * 1.4f, 20f), new Vector3(0.2f, 0.8f, 14f - i * 2.2f), C(1f, 0.4f + i * 0.1f, 0.5f - i * 0.05f));
        }
    }

    // ---- finish and camera reversal ----

    /// <summary>The finish: a checkered band across the road under an arch carrying a
    /// checkered banner and lamps. One lit and one glowing renderer; no colliders.</summary>
    public static GameObject BuildFinish()
    {
        var go = new GameObject("Finish");
        var k = new ArtKit();
        var glow = new ArtKit();
        var white = C(0.96f, 0.96f, 0.96f); var black = C(0.08f, 0.08f, 0.1f);
        const int cols = 12;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < cols; c++)
                k.Box(new Vector3(-Half + (c + 0.5f) * RoadWidth / cols, SurfaceY + 0.012f, 2f + r), new Vector3(RoadWidth / cols, 0.02f, 1f), (r + c) % 2 == 0 ? white : black);
        foreach (var s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * (Half + 0.8f), SurfaceY + 4.5f, 3.5f), new Vector3(0.9f, 9f, 0.9f), C(0.85f, 0.18f, 0.2f));
            k.Box(new Vector3(s * (Half + 0.8f), SurfaceY + 0.3f, 3.5f), new Vector3(1.4f, 0.6f, 1.4f), C(0.3f, 0.3f, 0.34f));
            glow.Sphere(new Vector3(s * (Half + 0.8f), SurfaceY + 9.3f, 3.5f), new Vector3(0.5f), C(1f, 0.85f, 0.3f));
        }
        k.Box(new Vector3(0, SurfaceY + 8.4f, 3.5f), new Vector3(RoadWidth + 2.5f, 0.5f, 0.5f), C(0.85f, 0.18f, 0.2f));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 16; c++)
                k.Box(new Vector3(-Half + (c + 0.5f) * RoadWidth / 16, SurfaceY + 7.7f - r * 0.55f, 3.5f), new Vector3(RoadWidth / 16, 0.55f, 0.12f), (r + c) % 2 == 0 ? white : black);
        for (int c = 0; c < 9; c++)
            glow.Sphere(new Vector3(-Half + 0.6f + c * (RoadWidth - 1.2f) / 8, SurfaceY + 8.72f, 3.2f), new Vector3(0.16f), c % 2 == 0 ? C(1f, 0.95f, 0.6f) : C(1f, 0.5f, 0.3f));
        k.BuildRenderer(go, LitMaterial("Finish"));
        var g = new GameObject("Glow", go.Transform);
        glow.BuildRenderer(g, GlowMaterial("Finish.Glow"));
        return go;
    }

    /// <summary>The camera-reversal marker: a trigger across the whole road on the layer
    /// "CamReverse", shown as a thin glowing gate with arrows pointing back on the road.</summary>
    public static GameObject BuildCamReverse()
    {
        var go = new GameObject("CamReverse") { Layer = CamReverseLayer };
        var glow = new ArtKit();
        var c = new Vector4(0.45f, 0.9f, 1f, 0.55f);
        foreach (var s in new[] { -1f, 1f })
            glow.Box(new Vector3(s * (Half + 0.4f), SurfaceY + 2.6f, 1f), new Vector3(0.22f, 5.2f, 0.22f), c);
        glow.Box(new Vector3(0, SurfaceY + 5.2f, 1f), new Vector3(RoadWidth + 1f, 0.22f, 0.22f), c);
        glow.Box(new Vector3(0, SurfaceY + 0.015f, 1f), new Vector3(RoadWidth, 0.02f, 0.25f), c);
        // Chevrons "<" lying on the road, pointing back towards the rider.
        foreach (var x in new[] { -3.75f, 0f, 3.75f })
            foreach (var s in new[] { -1f, 1f })
                glow.Box(new Vector3(x + s * 0.45f, SurfaceY + 0.02f, 1.4f + 0.45f), new Vector3(0.22f, 0.02f, 1.3f), c, new Vector3(0, s * 45f, 0));
        var r = glow.BuildRenderer(go, new Material(Vector4.One, MaterialShader.CurvedUnlit, "CamReverse") { Transparent = true, DoubleSided = true });
        var col = go.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, SurfaceY + 2.5f, 1f);
        col.Size = new Vector3(RoadWidth + 2f, 5f, 1f);
        col.IsTrigger = true;
        _ = r;
        return go;
    }
}
