/*
 * Generates low-poly bikes in code: each frame method assembles boxes, tapers, limbs and spheres
 * in one ArtKit, then passes it to Finish with a headlamp, a wheel mesh and four wheel poses. The
 * resulting BikeFrame entries are built together on first use, cached in a static array and shared
 * by the bikes that show them. Build creates the node tree for one bike, hands the nodes to
 * BikeModel.Bind, and then calls BikeModel.Apply, which looks the frame up here and fills in
 * meshes, poses and colour. Bind has to run before Apply, and the node order created in Build has
 * to match the order of the wheel poses.
 */
using System.Numerics;
using Engine;
using static Zarvo.Application.Art.ArtPalette;

namespace Zarvo.Application.Art;

/// <summary>
/// The bike models. A model is a node "Car" facing +z with its wheels on the ground (y 0):
/// <list type="bullet">
/// <item>"frameNode": the frame mesh, one renderer tinted by the frame colour, with a box
/// collider fitted to it;</item>
/// <item>"wheels": four wheel children ("wheel0" front left, "wheel1" front right, "wheel2"
/// rear left, "wheel3" rear right), each with its own renderer of the frame's shared wheel
/// mesh (hidden where the frame has no such wheel); turn a wheel child about its local x to
/// spin it;</item>
/// <item>"lightBarNode": the flashing bar of frames 8 and 9 (inactive on the others), one
/// renderer whose "_EmissionColor" flashes red and blue, carrying the "exclamationMark" child
/// that floats above the bike (both drawn by one <see cref="MeshPartBatch"/>).</item>
/// </list>
/// So a bike costs one draw for the frame, one per shown wheel and one for a light bar.
/// </summary>
public static class BikeArt
{
    /// <summary>
    /// Must equal the number of entries in BuildFrames, because Frame wraps its index with this
    /// value rather than with the list's own length.
    /// </summary>
    public const int FrameCount = 11;
    /// <summary>
    /// Position of Police() in BuildFrames and the index it passes to Finish; moving the entry
    /// means changing all three together.
    /// </summary>
    public const int PoliceFrame = 8;
    /// <summary>
    /// Tied in the same way to the place of Hazard() in BuildFrames and to the index given there.
    /// </summary>
    public const int HazardFrame = 9;

    /// <summary>
    /// Filled on the first read of Frames and kept from then on. Bikes showing the same frame hold
    /// the same Mesh objects, so editing one of these meshes for a single bike would change the
    /// others too.
    /// </summary>
    static BikeFrame[] frames;
    /// <summary>
    /// Built by the first call to Build and reused by later bikes, whatever frame they show, since
    /// a skin change may turn the light bar on afterwards.
    /// </summary>
    static Mesh lightBarMesh, exclamationMesh;

    /// <summary>Every frame, by index (built once).</summary>
    public static IReadOnlyList<BikeFrame> Frames => frames ??= BuildFrames();

    /// <summary>
    /// Wraps any index into 0 to 10. The remainder keeps the sign of its left side in C#, so
    /// FrameCount is added and the remainder taken again: -1 gives -1, then 10, then 10, while 12
    /// gives 1, then 12, then 1.
    /// </summary>
    public static BikeFrame Frame(int index) => Frames[((index % FrameCount) + FrameCount) % FrameCount];

    /// <summary>The frame material: lit, curved, white (the renderer's colour paints it).</summary>
    public static Material FrameMaterial() => new(Vector4.One, MaterialShader.CurvedLit, "BikeFrame");
    /// <summary>
    /// Returns a new material on each call; Build calls it once per bike and gives the result to
    /// all four wheels.
    /// </summary>
    public static Material WheelMaterial() => new(Vector4.One, MaterialShader.CurvedLit, "BikeWheels");
    /// <summary>
    /// Unlit, unlike the frame and wheel materials, so scene lighting does not shade the lamps.
    /// </summary>
    public static Material LightBarMaterial() => new(Vector4.One, MaterialShader.CurvedUnlit, "BikeLightBar");

    /// <summary>Builds a bike of <paramref name="frameIndex"/> painted in frame colour
    /// <paramref name="colorIndex"/>.</summary>
    public static GameObject Build(int frameIndex, int colorIndex, string name = "Car")
    {
        // Only nodes, renderers and materials are made here. The frame and wheel meshes, the wheel
        // places and the collider size stay unset until Apply runs at the end.
        var root = new GameObject(name);
        var model = root.AddComponent<BikeModel>();

        var frameGo = new GameObject("frameNode", root.Transform);
        var frameRenderer = frameGo.AddComponent<MeshRenderer>();
        frameRenderer.Material = FrameMaterial();
        // Has no useful size yet: Apply fits it to the bounds of the frame mesh. That mesh
        // includes the rider, so the box reaches up to the helmet, but the wheels are separate
        // meshes and do not count towards it.
        frameGo.AddComponent<BoxCollider>();

        // Each wheel draws the frame's shared wheel mesh with its own renderer: a new frame only
        // swaps the mesh, and a spinning wheel only turns its transform (no mesh rewrite).
        var wheelsGo = new GameObject("wheels", root.Transform);
        // One material for the four wheels of this bike, so a change made to it shows on all of
        // them.
        var wheelMaterial = WheelMaterial();
        // Creation order matters: Bind fetches these children with GetChild(0) to GetChild(3), and
        // Apply gives child i the pose Wheels[i]. Adding another child ahead of them would shift
        // the poses.
        for (int i = 0; i < 4; i++)
            new GameObject("wheel" + i, wheelsGo.Transform).AddComponent<MeshRenderer>().Material = wheelMaterial;

        // Made for every bike, even when the chosen frame has no light bar, so that a later Apply
        // only has to move it and switch it on or off.
        var barGo = new GameObject("lightBarNode", root.Transform);
        var mark = new GameObject("exclamationMark", barGo.Transform);
        // Relative to the light bar node, so it moves with the bar. On the hazard frame the bar
        // sits at y 1.38, z -0.6, which puts the mark at y 2.43, z -0.35.
        mark.Transform.LocalPosition = new Vector3(0, 1.05f, 0.25f);
        var bar = new GameObject("bar", barGo.Transform);
        var barBatch = barGo.AddComponent<MeshPartBatch>();
        barBatch.Renderer.Material = LightBarMaterial();
        lightBarMesh ??= BuildLightBarMesh();
        exclamationMesh ??= BuildExclamationMesh();
        // The two arrays run in parallel: the first transform places the first mesh, the second
        // transform the second. Each part keeps its own transform, which lets Apply hide the mark
        // while the bar stays on.
        barBatch.SetParts(new[] { bar.Transform, mark.Transform }, new[] { lightBarMesh, exclamationMesh });
        barGo.AddComponent<LightBarFlasher>();

        // Has to come after the four wheels exist, because Bind reads them and their renderers,
        // and before Apply, which uses the stored references without checking them for null.
        model.Bind(frameRenderer, wheelsGo.Transform, barGo.Transform, mark.Transform);
        // Gives the new bike its first frame through the same path as a later skin change, so both
        // produce the same result.
        model.Apply(frameIndex, FrameColor(colorIndex));
        return root;
    }

    // ---- shared parts ----

    static Mesh BuildLightBarMesh()
    {
        // Modelled around the origin; the frame's LightBarPosition lifts it into place through the
        // light bar node.
        var k = new ArtKit();
        k.Box(new Vector3(0, 0, 0), new Vector3(0.46f, 0.07f, 0.12f), Dark);
        // Dim lamps: the flashing emission lights one colour at a time.
        k.Box(new Vector3(-0.14f, 0.07f, 0), new Vector3(0.17f, 0.09f, 0.11f), SirenRed * 0.4f + new Vector4(0, 0, 0, 0.6f));
        // Multiplying by 0.4 dims alpha along with the colour, so 0.6 is added back to alpha
        // alone: a palette alpha of 1 becomes 0.4 + 0.6 = 1.
        k.Box(new Vector3(0.14f, 0.07f, 0), new Vector3(0.17f, 0.09f, 0.11f), SirenBlue * 0.4f + new Vector4(0, 0, 0, 0.6f));
        k.Box(new Vector3(0, 0.07f, 0), new Vector3(0.08f, 0.06f, 0.1f), Chrome);
        return k.Build("LightBar");
    }

    static Mesh BuildExclamationMesh()
    {
        var k = new ArtKit();
        k.Taper(new Vector3(0, 0.2f, 0), new Vector3(0.14f, 0.34f, 0.08f), new Vector2(1.5f, 1.2f), 0, Warning);
        k.Sphere(new Vector3(0, -0.07f, 0), new Vector3(0.07f), Warning);
        return k.Build("ExclamationMark");
    }

    /// <summary>
    /// Builds the wheel centred on its axle, so a pose at height radius rests it on the ground and
    /// a turn about x spins it in place. Width must stay below radius, or the rim disc would get a
    /// zero or negative radius.
    /// </summary>
    static Mesh Wheel(float radius, float width, Vector4 rim, bool spokes = true, float rimShare = 0.62f)
    {
        var k = new ArtKit();
        // The tyre's cross-section has this radius, and the ring is drawn at radius - tube so that
        // its outer edge lands exactly on radius. For radius 0.33 and width 0.18, tube is 0.09,
        // the ring 0.24 and the edge 0.33.
        float tube = width * 0.5f;
        // Tyre: a ring around the axle (x), hub and rim inside, spokes so the spin shows.
        k.Torus(Vector3.Zero, radius - tube, tube, Tyre, new Vector3(0, 0, 90), 18, 6);
        // The tyre's inner edge lies at radius - width; the extra 2% pushes the rim slightly into
        // the tyre so no gap shows between them, 0.153 against 0.15 in the same example. The 90
        // degree turn about z lays the cylinder along the axle.
        k.Cylinder(Vector3.Zero, (radius - width) * 1.02f, width * 0.55f, rim, new Vector3(0, 0, 90), 14);
        k.Cylinder(Vector3.Zero, radius * 0.16f, width * 0.9f, Dark, new Vector3(0, 0, 90), 8);
        // Each bar runs through the centre, so three bars 60 degrees apart read as six spokes.
        // They are 0.62 of the width against 0.55 for the rim disc, so they stand out on both
        // faces; with equal widths the disc would hide them.
        if (spokes)
            for (int s = 0; s < 3; s++)
                k.Box(Vector3.Zero, new Vector3(width * 0.62f, radius * rimShare * 1.9f, radius * 0.09f), Mid, new Vector3(s * 60f, 0, 0));
        return k.Build("Wheel");
    }

    /// <summary>
    /// Returns four poses even for two wheels, because BikeModel loops over exactly four. The left
    /// and right wheel of a pair share one place on the centre line and the second is hidden, which
    /// avoids drawing the same wheel twice.
    /// </summary>
    static WheelPose[] TwoWheels(float front, float rear, float r) => new[]
    {
        new WheelPose(new Vector3(0, r, front), Vector3.Zero, true),
        new WheelPose(new Vector3(0, r, front), Vector3.Zero, false),
        new WheelPose(new Vector3(0, r, rear), Vector3.Zero, true),
        new WheelPose(new Vector3(0, r, rear), Vector3.Zero, false),
    };

    // A straight part between two points (fork legs, arms, frame tubes).
    static void Limb(ArtKit k, Vector3 a, Vector3 b, float thick, Vector4 c, bool round = false)
    {
        // The two ends must differ: with a length of 0 the division below yields NaN and the
        // part's matrix becomes unusable.
        var d = b - a;
        float len = d.Length();
        var q = FromTo(Vector3.UnitY, d / len);
        // The unit shape stands along y, so its y scale carries the length. A cylinder has radius
        // 1 and needs half the thickness, while a box has side 1 and takes it whole. Scale comes
        // first, then rotation, then the move to the midpoint; another order would skew the part
        // or swing it around the origin.
        var m = Matrix4x4.CreateScale(round ? new Vector3(thick * 0.5f, len, thick * 0.5f) : new Vector3(thick, len, thick))
            * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation((a + b) * 0.5f);
        k.Add(round ? Mesh.Cylinder(1f, 1f, 8) : Mesh.Box(Vector3.One), m, c);
    }

    /// <summary>
    /// Shortest rotation from one direction to the other. Both must be unit vectors, since the dot
    /// product is used directly as the cosine of the angle.
    /// </summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        // Nearly parallel vectors have a cross product close to zero, which cannot be normalised
        // into an axis, so this case and the opposite one below are settled beforehand. The two
        // limits also keep the Acos argument within -1 to 1.
        if (dot > 0.99999f) return Quaternion.Identity;
        // A half turn about x reverses a vector only if it is perpendicular to x. That holds for
        // UnitY, which Limb passes.
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>
    /// Draws one leg on each side from the axle, at height wheelR and depth wheelZ, to the Y and Z
    /// of top. The X of top is not used; spread alone sets the sideways distance, so the legs stay
    /// parallel.
    /// </summary>
    static void Fork(ArtKit k, float wheelZ, float wheelR, Vector3 top, float spread = 0.09f)
    {
        foreach (var s in new[] { -1f, 1f })
            Limb(k, new Vector3(s * spread, wheelR, wheelZ), new Vector3(s * spread, top.Y, top.Z), 0.06f, Chrome, true);
    }

    /// <summary>
    /// Kept as its own mesh, already in frame coordinates, because Finish both merges it into the
    /// frame and stores it as LightMesh.
    /// </summary>
    static Mesh Headlamp(Vector3 at, float r)
    {
        var k = new ArtKit();
        k.Sphere(at, new Vector3(r, r, r * 0.55f), Headlight);
        return k.Build("Headlight");
    }

    /// <summary>A rider sitting at <paramref name="hip"/>, leaning forward by
    /// <paramref name="lean"/> degrees, hands at <paramref name="hands"/> (x mirrored), feet at
    /// <paramref name="feet"/>.</summary>
    static void Rider(ArtKit k, Vector3 hip, float lean, Vector3 hands, Vector3 feet)
    {
        // Lean is measured from upright towards +z, and a negative value leans back. At 52 degrees
        // up is about (0, 0.62, 0.79), so the shoulders end up 0.31 above and 0.39 ahead of the
        // hip. The torso box is turned by the same angle to stay on that line.
        float rad = lean * MathF.PI / 180f;
        var up = new Vector3(0, MathF.Cos(rad), MathF.Sin(rad));
        var shoulder = hip + up * 0.5f;
        k.Box(hip + up * 0.26f, new Vector3(0.34f, 0.52f, 0.22f), Jacket, new Vector3(lean, 0, 0));
        var head = shoulder + up * 0.2f;
        // The helmet uses Paint, so it takes the bike's frame colour, while the jacket and legs
        // keep fixed colours.
        k.Sphere(head, new Vector3(0.15f, 0.15f, 0.16f), Paint);
        k.Box(head + new Vector3(0, 0, 0.1f) + up * 0.0f, new Vector3(0.22f, 0.08f, 0.1f), Dark, new Vector3(lean * 0.5f, 0, 0));
        // Mirrors one arm and one leg to both sides. Callers give a single hand and foot, and Abs
        // discards the sign of their x.
        foreach (var s in new[] { -1f, 1f })
        {
            var sh = shoulder + new Vector3(s * 0.17f, -0.04f, 0);
            var hand = new Vector3(s * MathF.Abs(hands.X), hands.Y, hands.Z);
            // Midpoint of the arm pushed outwards and down, so that the two limbs bend at the
            // elbow instead of forming a straight rod.
            var elbow = (sh + hand) * 0.5f + new Vector3(s * 0.06f, -0.05f, 0);
            Limb(k, sh, elbow, 0.09f, Jacket);
            Limb(k, elbow, hand, 0.08f, Jacket);
            var h = hip + new Vector3(s * 0.12f, 0, 0);
            var foot = new Vector3(s * MathF.Abs(feet.X), feet.Y, feet.Z);
            // Midpoint of hip and foot moved up, forward and slightly outwards to bend the leg. On
            // the sport frame, hip (0.95, -0.3) and foot (0.52, -0.28) in y and z give a knee at y
            // 0.855, z -0.13.
            var knee = new Vector3(s * (MathF.Abs(feet.X) + 0.04f), (h.Y + foot.Y) * 0.5f + 0.12f, (h.Z + foot.Z) * 0.5f + 0.16f);
            Limb(k, h, knee, 0.13f, Dark);
            Limb(k, knee, foot, 0.11f, Dark);
            // Centred 0.05 ahead of the ankle, so the boot reaches 0.14 forward but only 0.04
            // back.
            k.Box(foot + new Vector3(0, -0.02f, 0.05f), new Vector3(0.1f, 0.07f, 0.18f), Seat);
        }
    }

    static void Exhaust(ArtKit k, float side, float y, float z0, float z1, float r = 0.05f)
    {
        // The sign of side picks the left or right of the bike, and the pipe climbs 0.05 on its
        // way from z0 to z1.
        Limb(k, new Vector3(side, y, z0), new Vector3(side, y + 0.05f, z1), r * 2, Chrome, true);
        // A thin dark disc, narrower than the pipe and turned to face along z, that reads as the
        // open end. It uses the same raised y as the end of the pipe above.
        k.Cylinder(new Vector3(side, y + 0.05f, z1), r * 0.7f, 0.02f, Dark, new Vector3(90, 0, 0), 8);
    }

    static void Taillamp(ArtKit k, Vector3 at, float w = 0.14f) => k.Box(at, new Vector3(w, 0.05f, 0.03f), Taillight);

    // ---- the frames ----

    static BikeFrame[] BuildFrames()
    {
        // Order is the frame index: each entry's place must equal the number its method passes to
        // Finish, because Frame looks up by place while BikeModel reports the stored Index.
        return new[]
        {
            Sport(), Chopper(), Scooter(), DirtBike(), Cruiser(), CafeRacer(), Quad(), Trike(), Police(), Hazard(), LightCycle(),
        };
    }

    static BikeFrame Finish(int index, string name, ArtKit k, Mesh lamp, Mesh wheel, float r, WheelPose[] wheels,
        Vector3 barPos = default, bool bar = false, bool mark = false)
    {
        // The lamp is already placed in frame coordinates and coloured, hence the identity matrix
        // and white. It has to be added before k.Build below, or the frame mesh would lack its
        // headlight.
        k.Add(lamp, Matrix4x4.Identity, Vector4.One);
        return new BikeFrame
        {
            Index = index, Name = name, FrameMesh = k.Build(name), LightMesh = lamp, WheelMesh = wheel, WheelRadius = r,
            Wheels = wheels, LightBarPosition = barPos, HasLightBar = bar, HasExclamationMark = mark,
        };
    }

    static BikeFrame Sport()
    {
        // Wheel radius and the z of the front and rear axles. The fork, fender and wheel poses all
        // read these, so the parts stay joined when a value changes.
        const float r = 0.33f, fz = 0.78f, rz = -0.74f;
        var k = new ArtKit();
        k.Taper(new Vector3(0, 0.7f, 0.38f), new Vector3(0.44f, 0.46f, 0.7f), new Vector2(0.62f, 0.55f), -0.12f, Paint, new Vector3(-12, 0, 0));
        k.Taper(new Vector3(0, 1.0f, 0.5f), new Vector3(0.32f, 0.16f, 0.22f), new Vector2(0.7f, 0.4f), -0.06f, Glass, new Vector3(-30, 0, 0));
        k.Box(new Vector3(0, 0.88f, 0.02f), new Vector3(0.38f, 0.2f, 0.48f), Paint);
        k.Box(new Vector3(0, 0.86f, -0.36f), new Vector3(0.3f, 0.09f, 0.4f), Seat);
        k.Taper(new Vector3(0, 0.92f, -0.68f), new Vector3(0.3f, 0.16f, 0.4f), new Vector2(0.55f, 0.6f), -0.06f, Paint, new Vector3(8, 0, 0));
        k.Box(new Vector3(0, 0.47f, -0.02f), new Vector3(0.3f, 0.32f, 0.52f), Mid);
        k.Box(new Vector3(0, 0.36f, -0.42f), new Vector3(0.1f, 0.08f, 0.62f), Dark, new Vector3(-6, 0, 0));
        Fork(k, fz, r, new Vector3(0, 0.92f, 0.58f));
        Limb(k, new Vector3(-0.22f, 0.9f, 0.5f), new Vector3(0.22f, 0.9f, 0.5f), 0.04f, Dark, true);
        Exhaust(k, 0.17f, 0.42f, -0.2f, -0.72f, 0.06f);
        // The tyre's top is at 2 * 0.33 = 0.66, and this fender spans y 0.655 to 0.705, lying
        // right on it. Its height is a plain number, so it needs adjusting along with r.
        k.Box(new Vector3(0, 0.68f, fz - 0.02f), new Vector3(0.14f, 0.05f, 0.5f), Paint);
        Taillamp(k, new Vector3(0, 0.94f, -0.9f));
        // The hands are set beside the handlebar drawn at y 0.9, z 0.5; the rider does not follow
        // the bar by itself, so move both together.
        Rider(k, new Vector3(0, 0.95f, -0.3f), 52f, new Vector3(0.2f, 0.92f, 0.46f), new Vector3(0.2f, 0.52f, -0.28f));
        return Finish(0, "Racer", k, Headlamp(new Vector3(0, 0.76f, 0.76f), 0.07f), Wheel(r, 0.18f, Rim), r, TwoWheels(fz, rz, r));
    }

    static BikeFrame Chopper()
    {
        // A frame has a single wheel mesh, built here from rr, while rf only sets the front axle's
        // height. The two must stay equal for both tyres to touch the ground.
        const float rf = 0.34f, rr = 0.34f, fz = 1.05f, rz = -0.78f;
        var k = new ArtKit();
        // Long raked fork and a teardrop tank high on a thin frame.
        foreach (var s in new[] { -1f, 1f })
            Limb(k, new Vector3(s * 0.08f, rf, fz), new Vector3(s * 0.07f, 1.02f, 0.46f), 0.055f, Chrome, true);
        Limb(k, new Vector3(0, 1.0f, 0.45f), new Vector3(0, 0.45f, -0.1f), 0.08f, Dark, true);
        Limb(k, new Vector3(0, 0.95f, 0.42f), new Vector3(0, 0.7f, -0.55f), 0.07f, Dark, true);
        k.Sphere(new Vector3(0, 0.92f, 0.22f), new Vector3(0.17f, 0.13f, 0.3f), Paint, new Vector3(-10, 0, 0));
        k.Box(new Vector3(0, 0.42f, -0.12f), new Vector3(0.34f, 0.34f, 0.4f), Chrome);
        k.Box(new Vector3(0, 0.62f, -0.3f), new Vector3(0.34f, 0.1f, 0.42f), Seat);
        k.Box(new Vector3(0, 0.62f, -0.78f), new Vector3(0.4f, 0.07f, 0.5f), Paint, new Vector3(-10, 0, 0));
        foreach (var s in new[] { -1f, 1f })
        {
            // The bar rises in two pieces, first up to y 1.38 and then outwards to x 0.34. The
            // rider's hands at (0.32, 1.3, 0.28) are placed to meet its ends.
            Limb(k, new Vector3(s * 0.12f, 1.02f, 0.5f), new Vector3(s * 0.2f, 1.38f, 0.42f), 0.04f, Chrome, true);
            Limb(k, new Vector3(s * 0.2f, 1.38f, 0.42f), new Vector3(s * 0.34f, 1.34f, 0.3f), 0.04f, Chrome, true);
            Limb(k, new Vector3(s * 0.12f, 0.65f, -0.6f), new Vector3(s * 0.12f, 1.15f, -0.7f), 0.04f, Chrome, true);
        }
        // Joins the tops of the two uprights from the loop, so its end points repeat theirs.
        Limb(k, new Vector3(-0.12f, 1.15f, -0.7f), new Vector3(0.12f, 1.15f, -0.7f), 0.04f, Chrome, true);
        Exhaust(k, 0.19f, 0.32f, 0.05f, -0.85f, 0.05f);
        Exhaust(k, 0.19f, 0.45f, 0.0f, -0.8f, 0.045f);
        Taillamp(k, new Vector3(0, 0.6f, -1.04f), 0.1f);
        Rider(k, new Vector3(0, 0.7f, -0.32f), -8f, new Vector3(0.32f, 1.3f, 0.28f), new Vector3(0.26f, 0.35f, 0.42f));
        return Finish(1, "Chopper", k, Headlamp(new Vector3(0, 1.0f, 0.62f), 0.09f), Wheel(rr, 0.2f, Chrome),
            rr, new[]
            {
                new WheelPose(new Vector3(0, rf, fz), Vector3.Zero, true), new WheelPose(new Vector3(0, rf, fz), Vector3.Zero, false),
                new WheelPose(new Vector3(0, rr, rz), Vector3.Zero, true), new WheelPose(new Vector3(0, rr, rz), Vector3.Zero, false),
            });
    }

    static BikeFrame Scooter()
    {
        const float r = 0.22f, fz = 0.62f, rz = -0.6f;
        var k = new ArtKit();
        k.Taper(new Vector3(0, 0.62f, 0.5f), new Vector3(0.44f, 0.8f, 0.2f), new Vector2(0.7f, 0.8f), -0.05f, Paint, new Vector3(-14, 0, 0));
        k.Box(new Vector3(0, 0.3f, 0.05f), new Vector3(0.36f, 0.1f, 0.8f), Dark);
        k.Sphere(new Vector3(0, 0.5f, -0.42f), new Vector3(0.26f, 0.26f, 0.42f), Paint);
        k.Box(new Vector3(0, 0.74f, -0.34f), new Vector3(0.32f, 0.1f, 0.56f), Seat);
        k.Box(new Vector3(0, 0.85f, -0.72f), new Vector3(0.3f, 0.16f, 0.22f), Mid);
        Limb(k, new Vector3(0, 0.9f, 0.54f), new Vector3(0, 1.12f, 0.5f), 0.07f, Dark, true);
        k.Box(new Vector3(0, 1.14f, 0.5f), new Vector3(0.56f, 0.06f, 0.08f), Paint);
        k.Box(new Vector3(0, fz > 0 ? 0.4f : 0, fz), new Vector3(0.2f, 0.06f, 0.34f), Paint);
        Taillamp(k, new Vector3(0, 0.56f, -0.86f), 0.16f);
        Rider(k, new Vector3(0, 0.82f, -0.3f), 2f, new Vector3(0.26f, 1.12f, 0.46f), new Vector3(0.15f, 0.38f, 0.18f));
        // A smaller rimShare shortens the spokes for this small, wide-tyred wheel: half a bar is
        // 0.22 * 0.5 * 0.95, about 0.10, instead of 0.13 at the default share.
        return Finish(2, "Scooter", k, Headlamp(new Vector3(0, 1.02f, 0.58f), 0.08f), Wheel(r, 0.16f, Rim, spokes: true, rimShare: 0.5f), r, TwoWheels(fz, rz, r));
    }

    static BikeFrame DirtBike()
    {
        const float r = 0.38f, fz = 0.8f, rz = -0.72f;
        var k = new ArtKit();
        foreach (var s in new[] { -1f, 1f })
            Limb(k, new Vector3(s * 0.09f, r, fz), new Vector3(s * 0.09f, 1.12f, 0.58f), 0.07f, Chrome, true);
        // Mounted high: the tyre's top is at 0.76, so a clear gap remains below the fender, unlike
        // on the sport frame.
        k.Taper(new Vector3(0, 0.86f, fz + 0.02f), new Vector3(0.18f, 0.04f, 0.62f), new Vector2(1f, 1f), 0, Paint, new Vector3(-8, 0, 0));
        k.Box(new Vector3(0, 1.0f, 0.22f), new Vector3(0.34f, 0.2f, 0.42f), Paint, new Vector3(-8, 0, 0));
        k.Box(new Vector3(0, 1.02f, -0.3f), new Vector3(0.22f, 0.08f, 0.7f), Seat, new Vector3(-4, 0, 0));
        k.Taper(new Vector3(0, 1.02f, -0.78f), new Vector3(0.22f, 0.06f, 0.5f), new Vector2(0.8f, 1f), 0, Paint, new Vector3(-14, 0, 0));
        k.Box(new Vector3(0, 0.58f, -0.02f), new Vector3(0.26f, 0.3f, 0.36f), Mid);
        Limb(k, new Vector3(0, 0.98f, 0.5f), new Vector3(0, 0.56f, -0.2f), 0.06f, Dark, true);
        // Ends at the rear axle through r and rz, so the swing arm follows the wheel.
        Limb(k, new Vector3(0.02f, 0.5f, -0.05f), new Vector3(0.02f, r, rz), 0.07f, Dark);
        k.Box(new Vector3(0, 1.06f, 0.68f), new Vector3(0.26f, 0.24f, 0.04f), Paint, new Vector3(-14, 0, 0));
        Limb(k, new Vector3(-0.32f, 1.22f, 0.52f), new Vector3(0.32f, 1.22f, 0.52f), 0.04f, Dark, true);
        Exhaust(k, 0.15f, 0.72f, -0.05f, -0.7f, 0.05f);
        Taillamp(k, new Vector3(0, 0.98f, -1.02f), 0.08f);
        Rider(k, new Vector3(0, 1.08f, -0.22f), 24f, new Vector3(0.3f, 1.22f, 0.46f), new Vector3(0.2f, 0.62f, -0.05f));
        return Finish(3, "Dirt", k, Headlamp(new Vector3(0, 1.05f, 0.71f), 0.06f), Wheel(r, 0.14f, Mid), r, TwoWheels(fz, rz, r));
    }

    static BikeFrame Cruiser()
    {
        const float r = 0.34f, fz = 0.86f, rz = -0.8f;
        var k = new ArtKit();
        Fork(k, fz, r, new Vector3(0, 1.0f, 0.6f), 0.11f);
        // Deep fenders over both wheels, a wide tank, saddlebags and a windshield.
        k.Taper(new Vector3(0, r + 0.2f, fz), new Vector3(0.26f, 0.14f, 0.72f), new Vector2(0.9f, 0.7f), 0, Paint);
        // Both fenders take their height from r and their z from the axles, so they move with the
        // wheels.
        k.Taper(new Vector3(0, r + 0.24f, rz - 0.04f), new Vector3(0.3f, 0.16f, 0.78f), new Vector2(0.9f, 0.7f), 0, Paint);
        k.Sphere(new Vector3(0, 0.86f, 0.26f), new Vector3(0.24f, 0.15f, 0.34f), Paint);
        k.Box(new Vector3(0, 0.44f, 0.0f), new Vector3(0.4f, 0.36f, 0.44f), Chrome);
        k.Box(new Vector3(0, 0.74f, -0.3f), new Vector3(0.4f, 0.12f, 0.5f), Seat);
        foreach (var s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * 0.28f, 0.6f, -0.72f), new Vector3(0.16f, 0.28f, 0.46f), Paint);
            // Footboards, placed just under the rider's boots, whose feet are given as (0.3, 0.3,
            // 0.36).
            k.Box(new Vector3(s * 0.3f, 0.26f, 0.35f), new Vector3(0.2f, 0.03f, 0.28f), Dark);
        }
        k.Taper(new Vector3(0, 1.2f, 0.6f), new Vector3(0.56f, 0.36f, 0.03f), new Vector2(0.8f, 1f), 0, Glass, new Vector3(-18, 0, 0));
        Limb(k, new Vector3(-0.34f, 1.06f, 0.48f), new Vector3(0.34f, 1.06f, 0.48f), 0.045f, Chrome, true);
        Exhaust(k, 0.22f, 0.3f, 0.15f, -1.0f, 0.055f);
        Exhaust(k, -0.22f, 0.3f, 0.15f, -1.0f, 0.055f);
        Taillamp(k, new Vector3(0, 0.78f, -1.18f));
        Rider(k, new Vector3(0, 0.82f, -0.32f), 0f, new Vector3(0.32f, 1.06f, 0.44f), new Vector3(0.3f, 0.3f, 0.36f));
        return Finish(4, "Cruiser", k, Headlamp(new Vector3(0, 0.98f, 0.78f), 0.1f), Wheel(r, 0.24f, Chrome), r, TwoWheels(fz, rz, r));
    }

    static BikeFrame CafeRacer()
    {
        const float r = 0.33f, fz = 0.76f, rz = -0.72f;
        var k = new ArtKit();
        Fork(k, fz, r, new Vector3(0, 0.95f, 0.58f));
        k.Sphere(new Vector3(0, 0.92f, 0.18f), new Vector3(0.2f, 0.14f, 0.3f), Paint);
        k.Box(new Vector3(0, 0.84f, -0.3f), new Vector3(0.28f, 0.08f, 0.36f), Seat);
        k.Sphere(new Vector3(0, 0.9f, -0.6f), new Vector3(0.15f, 0.12f, 0.2f), Paint);
        k.Box(new Vector3(0, 0.5f, 0f), new Vector3(0.3f, 0.3f, 0.38f), Mid);
        // Four cooling fins at y 0.42, 0.48, 0.54 and 0.60. Each is 0.025 thick, leaving gaps of
        // 0.035, and is wider than the engine block (0.36 against 0.3), so it sticks out 0.03 on
        // each side.
        for (int f = 0; f < 4; f++) k.Box(new Vector3(0, 0.42f + f * 0.06f, 0.1f), new Vector3(0.36f, 0.025f, 0.22f), Chrome);
        Limb(k, new Vector3(0, 0.94f, 0.5f), new Vector3(0, 0.82f, -0.62f), 0.06f, Dark, true);
        Limb(k, new Vector3(0, 0.4f, -0.15f), new Vector3(0, r, rz), 0.06f, Dark);
        foreach (var s in new[] { -1f, 1f }) Limb(k, new Vector3(s * 0.1f, 0.88f, 0.56f), new Vector3(s * 0.26f, 0.84f, 0.48f), 0.04f, Dark, true);
        Exhaust(k, 0.16f, 0.36f, 0.1f, -0.76f, 0.045f);
        Exhaust(k, -0.16f, 0.36f, 0.1f, -0.76f, 0.045f);
        Taillamp(k, new Vector3(0, 0.88f, -0.8f), 0.1f);
        Rider(k, new Vector3(0, 0.92f, -0.28f), 40f, new Vector3(0.24f, 0.86f, 0.46f), new Vector3(0.18f, 0.45f, -0.22f));
        return Finish(5, "Cafe", k, Headlamp(new Vector3(0, 0.86f, 0.72f), 0.1f), Wheel(r, 0.16f, Chrome), r, TwoWheels(fz, rz, r));
    }

    static BikeFrame Quad()
    {
        // Here x is half the distance between left and right wheels. All four poses are visible
        // and listed front left, front right, rear left, rear right, the order Build names the
        // wheel children in.
        const float r = 0.3f, fz = 0.7f, rz = -0.66f, x = 0.4f;
        var k = new ArtKit();
        k.Box(new Vector3(0, 0.46f, 0f), new Vector3(0.5f, 0.26f, 1.2f), Mid);
        k.Taper(new Vector3(0, 0.68f, 0.66f), new Vector3(0.98f, 0.16f, 0.6f), new Vector2(0.8f, 0.8f), 0, Paint);
        k.Taper(new Vector3(0, 0.7f, -0.66f), new Vector3(1.0f, 0.16f, 0.62f), new Vector2(0.8f, 0.8f), 0, Paint);
        k.Box(new Vector3(0, 0.82f, 0.14f), new Vector3(0.4f, 0.2f, 0.4f), Paint);
        k.Box(new Vector3(0, 0.84f, -0.28f), new Vector3(0.34f, 0.1f, 0.46f), Seat);
        k.Box(new Vector3(0, 0.84f, 0.95f), new Vector3(0.7f, 0.06f, 0.06f), Dark);
        foreach (var s in new[] { -1f, 1f }) k.Box(new Vector3(s * 0.16f, 0.82f, 0.98f), new Vector3(0.06f, 0.14f, 0.06f), Dark);
        Limb(k, new Vector3(0, 0.9f, 0.4f), new Vector3(0, 1.04f, 0.46f), 0.06f, Dark, true);
        Limb(k, new Vector3(-0.3f, 1.06f, 0.44f), new Vector3(0.3f, 1.06f, 0.44f), 0.045f, Dark, true);
        Taillamp(k, new Vector3(0, 0.7f, -0.98f), 0.24f);
        Rider(k, new Vector3(0, 0.92f, -0.26f), 14f, new Vector3(0.28f, 1.06f, 0.42f), new Vector3(0.28f, 0.5f, 0.02f));
        return Finish(6, "Quad", k, Headlamp(new Vector3(0, 0.74f, 0.98f), 0.07f), Wheel(r, 0.26f, Mid, rimShare: 0.5f), r, new[]
        {
            new WheelPose(new Vector3(-x, r, fz), Vector3.Zero, true), new WheelPose(new Vector3(x, r, fz), Vector3.Zero, true),
            new WheelPose(new Vector3(-x, r, rz), Vector3.Zero, true), new WheelPose(new Vector3(x, r, rz), Vector3.Zero, true),
        });
    }

    static BikeFrame Trike()
    {
        const float r = 0.32f, fz = 0.92f, rz = -0.7f, x = 0.42f;
        var k = new ArtKit();
        Fork(k, fz, r, new Vector3(0, 1.0f, 0.62f));
        k.Sphere(new Vector3(0, 0.86f, 0.3f), new Vector3(0.2f, 0.14f, 0.3f), Paint);
        k.Box(new Vector3(0, 0.5f, 0.05f), new Vector3(0.32f, 0.32f, 0.5f), Chrome);
        k.Box(new Vector3(0, 0.78f, -0.3f), new Vector3(0.36f, 0.12f, 0.46f), Seat);
        k.Taper(new Vector3(0, 0.58f, -0.72f), new Vector3(1.08f, 0.36f, 0.62f), new Vector2(0.85f, 0.8f), -0.04f, Paint);
        k.Box(new Vector3(0, 0.9f, -0.9f), new Vector3(0.4f, 0.32f, 0.06f), Seat);
        // The rear axle reaches x 0.35 on each side, past the tyres' inner sides at 0.42 - 0.11 =
        // 0.31, so no gap shows between axle and wheel.
        k.Box(new Vector3(0, r, rz), new Vector3(0.7f, 0.06f, 0.06f), Dark);
        Limb(k, new Vector3(-0.34f, 1.04f, 0.5f), new Vector3(0.34f, 1.04f, 0.5f), 0.045f, Chrome, true);
        foreach (var s in new[] { -1f, 1f }) Taillamp(k, new Vector3(s * 0.42f, 0.64f, -1.04f), 0.12f);
        Rider(k, new Vector3(0, 0.86f, -0.3f), 4f, new Vector3(0.32f, 1.04f, 0.46f), new Vector3(0.26f, 0.36f, 0.3f));
        // Mixes both layouts: the front pair shares the centre line with its second wheel hidden,
        // and the rear pair is set apart with both shown.
        return Finish(7, "Trike", k, Headlamp(new Vector3(0, 0.98f, 0.8f), 0.09f), Wheel(r, 0.22f, Chrome), r, new[]
        {
            new WheelPose(new Vector3(0, r, fz), Vector3.Zero, true), new WheelPose(new Vector3(0, r, fz), Vector3.Zero, false),
            new WheelPose(new Vector3(-x, r, rz), Vector3.Zero, true), new WheelPose(new Vector3(x, r, rz), Vector3.Zero, true),
        });
    }

    static BikeFrame Police()
    {
        const float r = 0.34f, fz = 0.84f, rz = -0.78f;
        var k = new ArtKit();
        Fork(k, fz, r, new Vector3(0, 0.98f, 0.6f));
        k.Taper(new Vector3(0, 0.82f, 0.5f), new Vector3(0.62f, 0.5f, 0.4f), new Vector2(0.7f, 0.6f), -0.08f, Paint);
        k.Taper(new Vector3(0, 1.2f, 0.5f), new Vector3(0.5f, 0.34f, 0.04f), new Vector2(0.8f, 1f), 0, Glass, new Vector3(-20, 0, 0));
        k.Box(new Vector3(0, 0.86f, 0.08f), new Vector3(0.4f, 0.2f, 0.4f), Paint);
        k.Box(new Vector3(0, 0.46f, 0f), new Vector3(0.42f, 0.3f, 0.46f), Mid);
        k.Box(new Vector3(0, 0.8f, -0.32f), new Vector3(0.38f, 0.12f, 0.5f), Seat);
        k.Box(new Vector3(0, 0.92f, -0.8f), new Vector3(0.46f, 0.3f, 0.34f), Paint);
        foreach (var s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * 0.3f, 0.58f, -0.7f), new Vector3(0.18f, 0.3f, 0.5f), Paint);
            // The band's outer face is at x 0.40 and the pannier's at 0.39, and it is 0.01 longer;
            // faces in the same plane would flicker against each other.
            k.Box(new Vector3(s * 0.31f, 0.62f, -0.7f), new Vector3(0.18f, 0.05f, 0.51f), Dark);
            k.Box(new Vector3(s * 0.3f, 0.62f, 0.52f), new Vector3(0.04f, 0.06f, 0.3f), Dark);
        }
        // Mast for the light bar. It ends at y 1.34, just under the bar's base, which is centred
        // at 1.38 and 0.07 high, so it must change with the position passed to Finish.
        Limb(k, new Vector3(0, 1.07f, -0.8f), new Vector3(0, 1.34f, -0.8f), 0.05f, Dark, true);
        Exhaust(k, 0.24f, 0.32f, 0.05f, -0.98f, 0.05f);
        Taillamp(k, new Vector3(0, 0.95f, -0.98f), 0.3f);
        Rider(k, new Vector3(0, 0.88f, -0.3f), 8f, new Vector3(0.34f, 1.02f, 0.42f), new Vector3(0.3f, 0.34f, 0.34f));
        return Finish(8, "Police", k, Headlamp(new Vector3(0, 0.84f, 0.72f), 0.1f), Wheel(r, 0.22f, Rim), r, TwoWheels(fz, rz, r),
            new Vector3(0, 1.38f, -0.8f), bar: true, mark: false);
    }

    static BikeFrame Hazard()
    {
        const float r = 0.35f, fz = 0.82f, rz = -0.76f;
        var k = new ArtKit();
        Fork(k, fz, r, new Vector3(0, 0.95f, 0.6f), 0.12f);
        // An armoured hauler: a block body in warning stripes with a push bar at the front.
        k.Box(new Vector3(0, 0.72f, 0.0f), new Vector3(0.62f, 0.56f, 1.1f), Paint);
        // Stripes centred at z -0.44, -0.22, 0, 0.22 and 0.44, inside the body's range of -0.55 to
        // 0.55. Each is 0.01 larger than the body in x and y, so it shows as a band around it.
        for (int s = 0; s < 5; s++)
            k.Box(new Vector3(0, 0.72f, -0.44f + s * 0.22f), new Vector3(0.63f, 0.57f, 0.08f), Dark, new Vector3(0, 0, 0));
        k.Box(new Vector3(0, 1.04f, 0.1f), new Vector3(0.5f, 0.1f, 0.7f), Mid);
        k.Box(new Vector3(0, 1.04f, -0.4f), new Vector3(0.36f, 0.1f, 0.3f), Seat);
        k.Box(new Vector3(0, 0.52f, 0.82f), new Vector3(0.7f, 0.1f, 0.08f), Chrome);
        foreach (var s in new[] { -1f, 1f })
        {
            Limb(k, new Vector3(s * 0.3f, 0.52f, 0.82f), new Vector3(s * 0.3f, 0.6f, 0.5f), 0.06f, Chrome, true);
            // Two extra lamps that belong to the frame mesh alone; LightMesh holds only the one
            // made by Headlamp.
            k.Box(new Vector3(s * 0.32f, 0.76f, 0.56f), new Vector3(0.03f, 0.08f, 0.08f), Headlight);
        }
        Limb(k, new Vector3(-0.32f, 1.08f, 0.52f), new Vector3(0.32f, 1.08f, 0.52f), 0.05f, Dark, true);
        // Carries the light bar placed at y 1.38, z -0.6 below; keep the two in step.
        Limb(k, new Vector3(0, 1.09f, -0.6f), new Vector3(0, 1.34f, -0.6f), 0.05f, Dark, true);
        Taillamp(k, new Vector3(0, 0.82f, -0.56f), 0.4f);
        Rider(k, new Vector3(0, 1.1f, -0.32f), 12f, new Vector3(0.32f, 1.08f, 0.46f), new Vector3(0.34f, 0.62f, 0.1f));
        return Finish(9, "Hazard", k, Headlamp(new Vector3(0, 0.86f, 0.56f), 0.1f), Wheel(r, 0.28f, Mid, rimShare: 0.5f), r, TwoWheels(fz, rz, r),
            new Vector3(0, 1.38f, -0.6f), bar: true, mark: true);
    }

    static BikeFrame LightCycle()
    {
        const float r = 0.4f, fz = 0.74f, rz = -0.74f;
        var k = new ArtKit();
        // A closed shell that swallows the upper halves of two big glowing wheels.
        k.Taper(new Vector3(0, 0.66f, 0f), new Vector3(0.36f, 0.5f, 2.0f), new Vector2(0.7f, 0.7f), -0.12f, Paint);
        k.Taper(new Vector3(0, 0.96f, 0.1f), new Vector3(0.26f, 0.16f, 1.0f), new Vector2(0.6f, 0.6f), -0.1f, Glass);
        k.Box(new Vector3(0, 0.66f, 0f), new Vector3(0.38f, 0.05f, 2.02f), new Vector4(0.3f, 1f, 1f, 1f));
        k.Box(new Vector3(0, 0.45f, 0f), new Vector3(0.2f, 0.2f, 0.6f), Dark);
        Taillamp(k, new Vector3(0, 0.7f, -1.0f), 0.3f);
        Rider(k, new Vector3(0, 0.92f, -0.34f), 58f, new Vector3(0.16f, 0.88f, 0.36f), new Vector3(0.16f, 0.64f, -0.46f));
        // Used as the rim colour only; the tyre, hub and spokes keep the colours set in Wheel.
        var glow = new Vector4(0.4f, 1f, 1f, 1);
        return Finish(10, "Light Cycle", k, Headlamp(new Vector3(0, 0.72f, 0.99f), 0.08f), Wheel(r, 0.2f, glow, spokes: true, rimShare: 0.55f), r, TwoWheels(fz, rz, r));
    }
}
