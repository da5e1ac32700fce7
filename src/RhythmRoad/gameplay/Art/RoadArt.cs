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

    /// <summary>The look of a piece as the road runs on: the child object shown as the piece
    /// is made.</summary>
    public const string PlainLook = "Plain";
    /// <summary>The look of the first piece of a new stretch of its road type: a river crossing
    /// over the first <see cref="EntryLength"/> units, then the type as usual. Made inactive.</summary>
    public const string EntryLook = "Entry";
    /// <summary>Length of the crossing at the start of an entry look (template units: 8.4 in
    /// the world, about a third of a second at top speed). The bridge and both banks lie inside it.</summary>
    public const float EntryLength = 14f;
    /// <summary>Depth of the stone bank at each end of the crossing.</summary>
    public const float BankDepth = 0.8f;
    /// <summary>The river's surface, below the land on either side.</summary>
    public const float WaterY = LandY - 0.55f;

    static readonly Vector4 Stone = C(0.62f, 0.6f, 0.56f), Concrete = C(0.5f, 0.5f, 0.5f),
        ConcreteLight = C(0.84f, 0.84f, 0.82f), ConcreteDark = C(0.44f, 0.44f, 0.46f);

    /// <summary>Road piece of type 1…4 ("Road1"…"Road4") with its coins, in its two looks
    /// (<see cref="PlainLook"/>, and <see cref="EntryLook"/> inactive).</summary>
    public static GameObject BuildRoad(int roadType)
    {
        var t = Theme(roadType);
        var go = new GameObject("Road" + t.Type);
        Look(go, PlainLook, (lit, glow) => RoadSurface(lit, glow, t, 0f));
        Look(go, EntryLook, (lit, glow) =>
        {
            Bridge(lit, t);
            RoadSurface(lit, glow, t, EntryLength);
            Gate(lit, glow, t, EntryLength + 0.7f);
        }).SetActive(false);
        PlaceCoins(go, t.Type);
        return go;
    }

    /// <summary>Shows the entry look of a piece made here (true) or its plain look.</summary>
    public static void ShowLook(GameObject piece, bool entry)
    {
        piece.Transform.Find(PlainLook)?.GameObject.SetActive(!entry);
        piece.Transform.Find(EntryLook)?.GameObject.SetActive(entry);
    }

    /// <summary>One look of a piece: a child named <paramref name="name"/> with one lit renderer
    /// and, for glowing parts, one unlit child renderer. Each look has materials of its own, so
    /// the merging of a piece's meshes never joins the two looks.</summary>
    static GameObject Look(GameObject piece, string name, Action<ArtKit, ArtKit> build)
    {
        var look = new GameObject(name, piece.Transform);
        var lit = new ArtKit();
        var glow = new ArtKit();
        build(lit, glow);
        string material = name == PlainLook ? piece.Name : piece.Name + "." + name;
        lit.BuildRenderer(look, LitMaterial(material));
        if (glow.Count > 0)
        {
            var g = new GameObject("Glow", look.Transform);
            glow.BuildRenderer(g, GlowMaterial(material + ".Glow"));
        }
        return look;
    }

    // A run along the piece from z0 to its end, cut for the bend as a whole piece is.
    static float Mid(float z0) => (z0 + PieceLength) * 0.5f;
    static float Len(float z0) => PieceLength - z0;
    static int Seg(float z0) => System.Math.Max(1, (int)MathF.Round(Segments * Len(z0) / PieceLength));

    static void Along(ArtKit k, float x, float y, float width, float height, float z0, Vector4 c) =>
        k.SegmentedBox(new Vector3(x, y, Mid(z0)), new Vector3(width, height, Len(z0)), c, Seg(z0));

    /// <summary>The road of type <paramref name="t"/> from <paramref name="z0"/> to the end of the piece.</summary>
    static void RoadSurface(ArtKit lit, ArtKit glow, RoadTheme t, float z0)
    {
        // The slab, its top at the road surface.
        Along(lit, 0, SurfaceY - 0.4f, RoadWidth, 0.8f, z0, t.Asphalt);
        switch (t.Type)
        {
            case 1:
                // Red and white kerbs, white edge lines, dashed lane lines.
                for (int i = 0; i < 10; i++)
                {
                    // Kerb stones of 4 units; the first one after a bridge is cut to fit.
                    float from = MathF.Max(i * 4f, z0), to = i * 4f + 4f;
                    if (to - from < 0.01f) continue;
                    foreach (var s in new[] { -1f, 1f })
                        lit.Box(new Vector3(s * (Half + 0.3f), SurfaceY - 0.15f, (from + to) * 0.5f), new Vector3(0.6f, 0.5f, to - from), i % 2 == 0 ? t.Edge : t.EdgeAlt);
                }
                foreach (var s in new[] { -1f, 1f })
                    Along(lit, s * (Half - 0.35f), SurfaceY + 0.01f, 0.22f, 0.02f, z0, t.Lines);
                Dashes(lit, new[] { -2.5f, -0.62f, 0.62f, 2.5f }, t.Lines, 3f, 5f, 0.16f, z0);
                break;
            case 2:
                // Sidewalks with kerbstones, double yellow centre line, white dashes.
                foreach (var s in new[] { -1f, 1f })
                {
                    Along(lit, s * (Half + 1.5f), SurfaceY + 0.1f, 3f, 0.5f, z0, t.Edge);
                    Along(lit, s * (Half + 0.1f), SurfaceY + 0.12f, 0.2f, 0.54f, z0, t.EdgeAlt);
                    Along(lit, s * 0.18f, SurfaceY + 0.01f, 0.14f, 0.02f, z0, t.Lines);
                    for (int i = 0; i < 8; i++)
                        if (i * 5 + 2.5f > z0) lit.Box(new Vector3(s * (Half + 1.5f), SurfaceY + 0.36f, i * 5 + 2.5f), new Vector3(2.9f, 0.02f, 0.08f), t.EdgeAlt);
                }
                Dashes(lit, new[] { -2.5f, 2.5f }, C(0.95f, 0.95f, 0.95f), 2.5f, 5f, 0.16f, z0);
                // Zebra crossing near the start of the road (past the bridge into town).
                for (int i = 0; i < 9; i++) lit.Box(new Vector3(-Half + 1f + i * 1.25f, SurfaceY + 0.012f, z0 + 3f), new Vector3(0.6f, 0.02f, 2.4f), C(0.92f, 0.92f, 0.9f));
                break;
            case 3:
                // Sandy shoulders, faded centre dashes, rumble stripes.
                foreach (var s in new[] { -1f, 1f })
                {
                    Along(lit, s * (Half + 0.7f), SurfaceY - 0.25f, 1.4f, 0.5f, z0, t.Edge);
                    for (int i = 0; i < 20; i++)
                        if (i * 2 + 0.75f >= z0) lit.Box(new Vector3(s * (Half - 0.45f), SurfaceY + 0.01f, i * 2 + 1f), new Vector3(0.5f, 0.03f, 0.5f), t.EdgeAlt);
                }
                Dashes(lit, new[] { 0f }, t.Lines, 4f, 8f, 0.25f, z0);
                break;
            default:
                // Dark road between glowing edge strips, glowing lane dashes.
                foreach (var s in new[] { -1f, 1f })
                {
                    Along(lit, s * (Half + 0.3f), SurfaceY - 0.1f, 0.6f, 0.6f, z0, C(0.1f, 0.08f, 0.16f));
                    Along(glow, s * (Half + 0.3f), SurfaceY + 0.22f, 0.3f, 0.06f, z0, s < 0 ? t.Edge : t.EdgeAlt);
                }
                Dashes(glow, new[] { -2.5f, -0.62f, 0.62f, 2.5f }, t.Lines, 2f, 5f, 0.12f, z0);
                break;
        }
    }

    /// <summary>Dashes along the lines at <paramref name="xs"/>, each whole inside
    /// <paramref name="z0"/>…<paramref name="z1"/> (by default the rest of the piece).</summary>
    static void Dashes(ArtKit k, float[] xs, Vector4 c, float dash, float period, float width, float z0 = 0f, float z1 = PieceLength)
    {
        foreach (var x in xs)
            for (float z = period * 0.5f; z + dash * 0.5f <= z1; z += period)
                if (z - dash * 0.5f >= z0) k.Box(new Vector3(x, SurfaceY + 0.01f, z), new Vector3(width, 0.02f, dash), c);
    }

    /// <summary>The bridge over the river at the start of an entry piece: a concrete deck flush
    /// with the road, the five lanes marked in white, joints at both ends, parapets capped in the
    /// colour of the road type ahead, girders along the deck's edges over the water.</summary>
    static void Bridge(ArtKit lit, RoadTheme t)
    {
        const float e = EntryLength;
        lit.SegmentedBox(new Vector3(0, SurfaceY - 0.2f, e / 2), new Vector3(RoadWidth + 1.2f, 0.4f, e), Concrete, 2);
        foreach (var z in new[] { 0.15f, e - 0.15f })
            lit.Box(new Vector3(0, SurfaceY + 0.012f, z), new Vector3(RoadWidth + 1.2f, 0.02f, 0.2f), ConcreteDark);
        Dashes(lit, new[] { -2.5f, -0.62f, 0.62f, 2.5f }, C(0.96f, 0.96f, 0.94f), 1.5f, 3f, 0.14f, 0.4f, e - 0.4f);
        foreach (var s in new[] { -1f, 1f })
        {
            lit.SegmentedBox(new Vector3(s * (Half + 0.1f), SurfaceY - 0.55f, e / 2), new Vector3(1.2f, 0.5f, e), ConcreteDark, 2);
            lit.SegmentedBox(new Vector3(s * (Half + 0.35f), SurfaceY + 0.35f, e / 2), new Vector3(0.35f, 0.7f, e), ConcreteLight, 2);
            lit.SegmentedBox(new Vector3(s * (Half + 0.35f), SurfaceY + 0.76f, e / 2), new Vector3(0.48f, 0.14f, e), t.Edge, 2);
            for (int i = 0; i <= 4; i++)
                lit.Box(new Vector3(s * (Half + 0.35f), SurfaceY + 0.45f, 0.3f + i * (e - 0.6f) / 4), new Vector3(0.46f, 0.9f, 0.46f), ConcreteLight);
        }
    }

    /// <summary>A pair of gateposts of the road type ahead beside the road, where the land
    /// begins again after the bridge, so the change of scene reads as a place entered.</summary>
    static void Gate(ArtKit lit, ArtKit glow, RoadTheme t, float z)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            float x = s * (Half + 1.3f), y = LandY;
            switch (t.Type)
            {
                case 1:
                    // Stone pillars with a tub of flowers on top.
                    lit.Box(new Vector3(x, y + 1.4f, z), new Vector3(0.8f, 2.8f, 0.8f), Stone);
                    lit.Box(new Vector3(x, y + 2.9f, z), new Vector3(1f, 0.2f, 1f), ConcreteLight);
                    lit.Sphere(new Vector3(x, y + 3.25f, z), new Vector3(0.5f, 0.4f, 0.5f), C(0.28f, 0.56f, 0.26f));
                    lit.Sphere(new Vector3(x + 0.2f, y + 3.55f, z - 0.15f), new Vector3(0.18f), C(1f, 0.45f, 0.6f));
                    lit.Sphere(new Vector3(x - 0.2f, y + 3.5f, z + 0.15f), new Vector3(0.18f), C(1f, 0.9f, 0.3f));
                    break;
                case 2:
                    // Lamp poles with a blue banner facing the road.
                    lit.Cylinder(new Vector3(x, y + 2.9f, z), 0.13f, 5.8f, C(0.28f, 0.3f, 0.34f), default, 8);
                    lit.Box(new Vector3(x - s * 0.12f, y + 3.6f, z), new Vector3(0.08f, 2.2f, 1.2f), C(0.2f, 0.42f, 0.82f));
                    lit.Box(new Vector3(x - s * 0.17f, y + 3.6f, z), new Vector3(0.02f, 0.3f, 1.2f), t.Lines);
                    glow.Sphere(new Vector3(x, y + 5.95f, z), new Vector3(0.26f), C(1f, 0.94f, 0.7f));
                    break;
                case 3:
                    // Adobe pillars with a flat cap and a wooden sign.
                    lit.Taper(new Vector3(x, y + 1.6f, z), new Vector3(1.1f, 3.2f, 1.1f), new Vector2(0.8f, 0.8f), 0, t.Edge);
                    lit.Box(new Vector3(x, y + 3.3f, z), new Vector3(1.05f, 0.25f, 1.05f), t.EdgeAlt);
                    lit.Box(new Vector3(x - s * 0.6f, y + 1.9f, z), new Vector3(0.08f, 0.7f, 1f), C(0.55f, 0.4f, 0.26f));
                    break;
                default:
                    // Dark pylons with glowing strips and a ring on top.
                    lit.Box(new Vector3(x, y + 2f, z), new Vector3(0.6f, 4f, 0.6f), C(0.12f, 0.1f, 0.18f));
                    glow.Box(new Vector3(x - s * 0.31f, y + 2f, z), new Vector3(0.04f, 3.6f, 0.14f), t.Edge);
                    glow.Torus(new Vector3(x, y + 4.35f, z), 0.45f, 0.07f, t.EdgeAlt, new Vector3(90, 0, 0), 16, 4);
                    glow.Box(new Vector3(x, y + 4.05f, z), new Vector3(0.7f, 0.1f, 0.7f), t.Lines);
                    break;
            }
        }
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

    const float GroundHalf = 45f;

    /// <summary>Where the land beside road type <paramref name="t"/> begins (the town's
    /// sidewalks belong to its road).</summary>
    static float Inner(RoadTheme t) => t.Type == 2 ? Half + 3f : Half + 0.6f;

    /// <summary>Decoration <paramref name="variant"/> (1 or 2) of road type
    /// <paramref name="roadType"/> ("Decoration1_1" … "Decoration4_2"): the ground beside the
    /// road and its scenery, in its two looks (<see cref="PlainLook"/>, and the river crossing
    /// of <see cref="EntryLook"/> inactive), each one lit renderer and at most one glowing one,
    /// no colliders.</summary>
    public static GameObject BuildDecoration(int roadType, int variant)
    {
        var t = Theme(roadType);
        variant = System.Math.Clamp(variant, 1, DecorationsPerType);
        var go = new GameObject($"Decoration{t.Type}_{variant}");
        Look(go, PlainLook, (lit, glow) => Scenery(lit, glow, t, variant, 0f));
        Look(go, EntryLook, (lit, glow) =>
        {
            River(lit, glow, t);
            Scenery(lit, glow, t, variant, EntryLength);
        }).SetActive(false);
        return go;
    }

    /// <summary>The land and scenery of a decoration from <paramref name="z0"/> to the end of
    /// the piece (the entry look leaves the crossing before it free).</summary>
    static void Scenery(ArtKit lit, ArtKit glow, RoadTheme t, int variant, float z0)
    {
        var rng = Engine.RandomSource.Seeded(t.Type * 10 + variant);
        float inner = Inner(t);
        foreach (var s in new[] { -1f, 1f })
            lit.Ground(new Vector3(s * (inner + GroundHalf), LandY, Mid(z0)), GroundHalf * 2, Len(z0), t.Ground, Seg(z0));
        switch (t.Type * 10 + variant)
        {
            case 11: Trees(lit, rng, inner, z0); break;
            case 12: Farm(lit, rng, inner, z0); break;
            case 21: Buildings(lit, glow, rng, inner, z0); break;
            case 22: StreetLamps(lit, glow, rng, inner, z0); break;
            case 31: Dunes(lit, rng, inner, t, z0); break;
            case 32: Mesas(lit, rng, inner, z0); break;
            case 41: NeonPosts(lit, glow, rng, inner, t, z0); break;
            default: NeonPyramids(lit, glow, rng, inner, t, z0); break;
        }
    }

    /// <summary>The river across the land at the start of an entry look: water from under the
    /// bridge's edge out to the horizon on both sides, between stone banks that rise from the
    /// water to the land at either end (boxes, so they close the gap seen from both ways the
    /// camera looks), with ripples, and reeds or glowing bank lines in the look of the road
    /// type ahead.</summary>
    static void River(ArtKit lit, ArtKit glow, RoadTheme t)
    {
        const float e = EntryLength;
        float from = Half - 0.5f, to = Inner(t) + GroundHalf * 2;
        var water = t.Type switch
        {
            1 => C(0.3f, 0.58f, 0.84f),
            2 => C(0.3f, 0.46f, 0.6f),
            3 => C(0.2f, 0.66f, 0.72f),
            _ => C(0.1f, 0.07f, 0.26f),
        };
        var rng = Engine.RandomSource.Seeded(100 + t.Type);
        foreach (var s in new[] { -1f, 1f })
        {
            float cx = s * (from + to) * 0.5f, w = to - from;
            lit.Ground(new Vector3(cx, WaterY, e * 0.5f), w, e - 2 * BankDepth, water, 2);
            float h = LandY - WaterY + 0.1f, cy = LandY - h * 0.5f;
            lit.Box(new Vector3(cx, cy, BankDepth * 0.5f), new Vector3(w, h, BankDepth), Stone);
            lit.Box(new Vector3(cx, cy, e - BankDepth * 0.5f), new Vector3(w, h, BankDepth), Stone);
            for (int i = 0; i < 10; i++)
                lit.Box(new Vector3(s * (from + 1f + R(rng, 0f, 34f)), WaterY + 0.01f, R(rng, BankDepth + 0.6f, e - BankDepth - 0.6f)),
                    new Vector3(R(rng, 1f, 2.6f), 0.01f, 0.12f), water * 1.35f + new Vector4(0.1f, 0.1f, 0.1f, 0f));
            if (t.Type == 4)
            {
                foreach (var z in new[] { BankDepth, e - BankDepth })
                    glow.Box(new Vector3(cx, LandY + 0.02f, z), new Vector3(w, 0.05f, 0.14f), t.Lines);
            }
            else if (t.Type != 2)
            {
                // Reeds along the far bank.
                for (int i = 0; i < 8; i++)
                {
                    var p = new Vector3(s * (from + 2f + R(rng, 0f, 24f)), WaterY, e - BankDepth - 0.25f);
                    for (int j = -1; j <= 1; j++)
                        lit.Cylinder(p + new Vector3(j * 0.18f, 0.45f, j * 0.05f), 0.04f, 0.9f + 0.2f * j * j, C(0.36f, 0.58f, 0.26f), new Vector3(0, 0, j * 12f), 4);
                }
            }
        }
    }

    static float R(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);
    static float Y0 => SurfaceY - 0.35f;

    static void Trees(ArtKit k, Random rng, float inner, float z0)
    {
        foreach (var s in new[] { -1f, 1f })
            for (int i = 0; i < 9; i++)
            {
                float x = s * (inner + R(rng, 1.5f, 30f)), z = R(rng, z0 + 1.5f, PieceLength - 1.5f), h = R(rng, 2.5f, 5f);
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

    static void Farm(ArtKit k, Random rng, float inner, float z0)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            // A white fence along the road, bushes, flowers and hay bales behind it.
            float fx = s * (inner + 1.2f);
            // Posts every 4 units, inside the piece (pieces follow each other with no seam).
            for (int i = 0; i < 10; i++)
                if (i * 4f + 2f >= z0) k.Box(new Vector3(fx, Y0 + 0.55f, i * 4f + 2f), new Vector3(0.18f, 1.1f, 0.18f), C(0.95f, 0.95f, 0.92f));
            foreach (var h in new[] { 0.45f, 0.85f })
                k.SegmentedBox(new Vector3(fx, Y0 + h, Mid(z0)), new Vector3(0.08f, 0.12f, Len(z0)), C(0.95f, 0.95f, 0.92f), Seg(z0));
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3(s * (inner + R(rng, 3f, 20f)), Y0 + 0.4f, R(rng, z0 + 2f, 38f));
                k.Sphere(p, new Vector3(R(rng, 0.8f, 1.3f), R(rng, 0.6f, 0.9f), R(rng, 0.8f, 1.3f)), C(0.28f, 0.56f, 0.26f));
                var flower = i % 3 == 0 ? C(1f, 0.45f, 0.6f) : i % 3 == 1 ? C(1f, 0.9f, 0.3f) : C(0.7f, 0.5f, 1f);
                k.Sphere(p + new Vector3(0.3f, 0.55f, 0.2f), new Vector3(0.22f), flower);
                k.Sphere(p + new Vector3(-0.4f, 0.45f, -0.3f), new Vector3(0.2f), flower);
            }
            for (int i = 0; i < 3; i++)
                k.Cylinder(new Vector3(s * (inner + R(rng, 6f, 24f)), Y0 + 0.7f, R(rng, MathF.Max(4f, z0 + 2f), 36f)), 0.75f, 1.6f, C(0.9f, 0.76f, 0.38f), new Vector3(0, 0, 90), 14);
            // A red barn far out.
            float bx = s * (inner + 26f), bz = 20f;
            k.Box(new Vector3(bx, Y0 + 2f, bz), new Vector3(6f, 4f, 8f), C(0.72f, 0.18f, 0.15f));
            k.Taper(new Vector3(bx, Y0 + 5f, bz), new Vector3(6.6f, 2f, 8.4f), new Vector2(0.05f, 1f), 0, C(0.3f, 0.28f, 0.3f));
            k.Box(new Vector3(bx - s * 3.02f, Y0 + 1.4f, bz), new Vector3(0.1f, 2.8f, 2.4f), C(0.95f, 0.95f, 0.92f));
        }
    }

    static void Buildings(ArtKit k, ArtKit glow, Random rng, float inner, float z0)
    {
        Vector4[] walls = { C(0.92f, 0.72f, 0.56f), C(0.6f, 0.72f, 0.86f), C(0.86f, 0.86f, 0.8f), C(0.76f, 0.6f, 0.74f), C(0.62f, 0.8f, 0.7f) };
        foreach (var s in new[] { -1f, 1f })
        {
            float z = z0 + 0.5f;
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
                float h = R(rng, 18f, 40f), x = s * (inner + R(rng, 16f, 30f));
                if (5f + i * 10f - 4f < z0) continue;
                k.Box(new Vector3(x, Y0 + h * 0.5f, 5f + i * 10f), new Vector3(8f, h, 8f), walls[rng.Next(walls.Length)] * 0.85f);
            }
        }
    }

    static void StreetLamps(ArtKit k, ArtKit glow, Random rng, float inner, float z0)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                float z = 6f + i * 13f, x = s * (inner - 1.8f);
                if (z - 1f < z0) continue;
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
                var wall = C(R(rng, 0.6f, 0.95f), R(rng, 0.55f, 0.8f), R(rng, 0.5f, 0.75f));
                if (z - 4.2f < z0) continue;
                k.Box(new Vector3(x, Y0 + h * 0.5f, z), new Vector3(6f, h, 8f), wall);
                k.Taper(new Vector3(x, Y0 + h + 1f, z), new Vector3(6.4f, 2f, 8.4f), new Vector2(1f, 0.05f), 0, C(0.55f, 0.28f, 0.22f));
            }
        }
    }

    static void Dunes(ArtKit k, Random rng, float inner, RoadTheme t, float z0)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 6; i++)
            {
                var c = t.Ground * R(rng, 0.9f, 1.04f);
                c.W = 1;
                var p = new Vector3(s * (inner + R(rng, 6f, 36f)), Y0 - 0.6f, R(rng, 4f, 36f));
                var size = new Vector3(R(rng, 5f, 9f), R(rng, 1.5f, 3.5f), R(rng, 4f, 7f));
                // A dune stays inside its piece: it would reach over the next one's river.
                p.Z = System.Math.Clamp(p.Z, z0 + size.Z, PieceLength - size.Z);
                k.Sphere(p, size, c);
            }
            for (int i = 0; i < 6; i++)
            {
                var p = new Vector3(s * (inner + R(rng, 2f, 16f)), Y0, R(rng, z0 + 2f, 38f));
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

    static void Mesas(ArtKit k, Random rng, float inner, float z0)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                float h = R(rng, 6f, 14f), w = R(rng, 6f, 12f);
                var p = new Vector3(s * (inner + R(rng, 14f, 34f)), Y0 + h * 0.5f, 6f + i * 13f);
                // A mesa stays out of the river.
                if (z0 > 0) p.Z = MathF.Max(p.Z, z0 + w * 0.45f);
                k.Taper(p, new Vector3(w, h, w * 0.8f), new Vector2(0.72f, 0.7f), 0, C(0.78f, 0.42f, 0.28f));
                k.Box(p + new Vector3(0, h * 0.5f + 0.3f, 0), new Vector3(w * 0.74f, 0.6f, w * 0.58f), C(0.86f, 0.52f, 0.34f));
                k.Box(p + new Vector3(0, -h * 0.15f, 0), new Vector3(w * 1.02f, 0.5f, w * 0.82f), C(0.68f, 0.36f, 0.24f));
            }
            for (int i = 0; i < 7; i++)
                k.Sphere(new Vector3(s * (inner + R(rng, 1.5f, 12f)), Y0 + 0.2f, R(rng, z0 + 2f, 38f)), new Vector3(R(rng, 0.5f, 1.4f), R(rng, 0.4f, 0.9f), R(rng, 0.5f, 1.2f)), C(0.62f, 0.44f, 0.34f));
            // Two palms.
            for (int i = 0; i < 2; i++)
            {
                var p = new Vector3(s * (inner + R(rng, 3f, 8f)), Y0, MathF.Max(10f + i * 20f, z0 + 3.5f));
                for (int j = 0; j < 6; j++)
                    k.Cylinder(p + new Vector3(j * 0.12f * s, 0.5f + j * 0.9f, 0), 0.22f - j * 0.015f, 0.95f, C(0.55f, 0.4f, 0.26f), new Vector3(0, 0, -s * 6f), 8);
                var top = p + new Vector3(0.7f * s, 5.6f, 0);
                for (int j = 0; j < 6; j++)
                    k.Box(top, new Vector3(0.5f, 0.08f, 3.2f), C(0.3f, 0.62f, 0.3f), new Vector3(25f, j * 60f, 0));
            }
        }
    }

    static void NeonPosts(ArtKit k, ArtKit glow, Random rng, float inner, RoadTheme t, float z0)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 4; i++)
            {
                float z = 5f + i * 10f, x = s * (inner + 1.2f), h = 5f;
                if (z - 1f < z0) continue;
                k.Box(new Vector3(x, Y0 + h * 0.5f, z), new Vector3(0.5f, h, 0.5f), C(0.12f, 0.1f, 0.18f));
                var c = i % 2 == 0 ? t.Edge : t.EdgeAlt;
                glow.Box(new Vector3(x, Y0 + h + 0.2f, z), new Vector3(0.7f, 0.4f, 0.7f), c);
                glow.Box(new Vector3(x - s * 0.26f, Y0 + h * 0.5f, z), new Vector3(0.04f, h * 0.9f, 0.12f), c);
                glow.Torus(new Vector3(x, Y0 + h * 0.7f, z), 0.55f, 0.05f, c, default, 16, 4);
            }
            // Glowing grid on the dark ground.
            var line = t.Edge * 0.6f + new Vector4(0, 0, 0, 0.4f);
            for (int i = 0; i <= 4; i++)
                glow.Box(new Vector3(s * (inner + 4f + i * 8f), Y0 + 0.02f, Mid(z0)), new Vector3(0.12f, 0.02f, Len(z0)), line);
            for (int i = 0; i < 4; i++)
                if (5f + i * 10f > z0) glow.Box(new Vector3(s * (inner + 18f), Y0 + 0.02f, 5f + i * 10f), new Vector3(32f, 0.02f, 0.12f), line);
            // Dark towers with lit edges far out.
            for (int i = 0; i < 3; i++)
            {
                float h = R(rng, 12f, 30f), x = s * (inner + R(rng, 14f, 34f)), z = 7f + i * 13f;
                if (z0 > 0) z = MathF.Max(z, z0 + 3f);
                k.Box(new Vector3(x, Y0 + h * 0.5f, z), new Vector3(5f, h, 5f), C(0.14f, 0.11f, 0.22f));
                glow.Box(new Vector3(x - s * 2.52f, Y0 + h * 0.5f, z - 2.4f), new Vector3(0.06f, h, 0.12f), t.EdgeAlt);
                glow.Box(new Vector3(x - s * 2.52f, Y0 + h * 0.5f, z + 2.4f), new Vector3(0.06f, h, 0.12f), t.EdgeAlt);
                glow.Box(new Vector3(x, Y0 + h + 0.05f, z), new Vector3(5.1f, 0.1f, 5.1f), t.Edge);
            }
        }
    }

    static void NeonPyramids(ArtKit k, ArtKit glow, Random rng, float inner, RoadTheme t, float z0)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                float w = R(rng, 6f, 12f), x = s * (inner + R(rng, 8f, 30f)), z = 6f + i * 13f;
                if (z0 > 0) z = MathF.Max(z, z0 + w * 0.5f + 0.2f);
                k.Taper(new Vector3(x, Y0 + w * 0.35f, z), new Vector3(w, w * 0.7f, w), new Vector2(0.02f, 0.02f), 0, C(0.2f, 0.14f, 0.32f));
                glow.Box(new Vector3(x, Y0 + 0.05f, z), new Vector3(w + 0.3f, 0.1f, w + 0.3f), i % 2 == 0 ? t.Edge : t.EdgeAlt);
                glow.Sphere(new Vector3(x, Y0 + w * 0.72f, z), new Vector3(0.35f), C(1f, 1f, 1f));
            }
            // Glowing arches over the edge of the road every ten units.
            for (int i = 0; i < 4; i++)
            {
                float z = 5f + i * 10f, x = s * (inner + 2f);
                if (z - 1f < z0) continue;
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
