/*
 * Builds a small moving scene in code and hands its objects back to the caller. Build sets the
 * lighting, lays out the road pieces, then adds the bike, the camera and a panel, filling one
 * Handles object on the way. After that two behaviours drive it each frame: Rider moves the bike,
 * and Follow places the camera and ground from the bike's position and carries pieces that fell
 * behind to the front. Follow relies on PieceCount pieces spaced PieceLength apart.
 */
using System.Numerics;
using Engine;

namespace RhythmRoad.Desktop;

/// <summary>
/// The scene shown at start until the game's own flow builds its scenes: a curved road of
/// boxes running into the distance, a bike riding along +z and the camera following it from
/// behind and above, under a warm directional light and a sky-blue clear colour.
/// </summary>
public static class FirstScene
{
    public const float PieceLength = 12f;
    /// <summary>
    /// Keep this even: BuildPiece colours the rails by index parity, and a recycled piece 0 lands
    /// right after piece 13, so an odd count would put two pieces of one colour side by side at
    /// that seam. The whole road is 14 * 12 = 168 long.
    /// </summary>
    public const int PieceCount = 14;
    public const float RoadWidth = 6f;
    public const float BikeSpeed = 14f;

    public static readonly Vector4 SkyColor = new(0.56f, 0.78f, 0.96f, 1f);

    /// <summary>The objects of the scene, for whoever builds on it.</summary>
    public sealed class Handles
    {
        public GameObject Bike;
        public Camera Camera;
        public Light Light;
        public GameObject Road;
        public Engine.UI.Text Label;
        public Engine.UI.UiButton Button;
        public int Clicks;
    }

    /// <summary>A panel at the top of the screen with a title, a status line and a button
    /// that counts its clicks: proof that the canvas, texts and pointer events work.</summary>
    static void BuildPanel(Handles h)
    {
        var canvas = Engine.UI.UiSystem.CreateCanvas();
        // Measured down from the panel's top, the title takes 40 to 130, the status 130 to 190 and
        // the button 205 to 305, leaving 25 of the 330 below.
        var panel = TopAnchored(canvas.Transform, "Panel", new Vector2(0, -60), new Vector2(940, 330));
        var bg = panel.GameObject.AddComponent<Engine.UI.Image>();
        bg.Shape = Engine.UI.ImageShape.RoundedRectangle;
        bg.CornerRadius = 36;
        bg.Color = new Vector4(0.12f, 0.13f, 0.2f, 0.82f);

        var title = Label(panel.Transform, "Title", "RhythmRoad", 70, true, new Vector2(0, -40), new Vector2(880, 90));
        title.Color = new Vector4(1f, 0.85f, 0.35f, 1);
        h.Label = Label(panel.Transform, "Status", "Tap the button", 44, false, new Vector2(0, -130), new Vector2(880, 60));

        var buttonRt = TopAnchored(panel.Transform, "Button", new Vector2(0, -205), new Vector2(420, 100));
        var buttonImage = buttonRt.GameObject.AddComponent<Engine.UI.Image>();
        buttonImage.Shape = Engine.UI.ImageShape.RoundedRectangle;
        buttonImage.CornerRadius = 50;
        buttonImage.Color = new Vector4(1f, 0.58f, 0.16f, 1);
        h.Button = buttonRt.GameObject.AddComponent<Engine.UI.UiButton>();
        h.Button.TargetGraphic = buttonImage;
        var caption = Label(buttonRt.Transform, "Caption", "TAP", 52, true, Vector2.Zero, new Vector2(420, 100));
        caption.Color = new Vector4(0.15f, 0.1f, 0.05f, 1);
        h.Button.OnClick.AddListener(() =>
        {
            h.Clicks++;
            h.Label.Value = h.Clicks == 1 ? "Clicked once" : $"Clicked {h.Clicks} times";
        });
    }

    /// <summary>A UI object anchored and pivoted at the top centre of its parent.</summary>
    static Engine.UI.RectTransform TopAnchored(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = Engine.UI.UiSystem.CreateObject(name, parent);
        // Both anchors are one point, so SizeDelta is the size itself and does not grow with the
        // parent.
        rt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    static Engine.UI.Text Label(Transform parent, string name, string value, float size, bool bold, Vector2 pos, Vector2 box)
    {
        var rt = TopAnchored(parent, name, pos, box);
        var t = rt.GameObject.AddComponent<Engine.UI.Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = Vector4.One;
        return t;
    }

    public static Handles Build(int seed = 7)
    {
        // One generator serves the pieces in order, so a seed gives the same road again; an extra
        // draw in BuildPiece shifts the sizes and colours of the blocks built after it.
        var rng = RandomSource.Seeded(seed);
        var h = new Handles();

        // Curved world: the road drops away with the square of the distance from the camera.
        Graphics.SetGlobalVector("_WorldBend", new Vector4(0f, 0.0022f, 0f, 0f));

        RenderSettings.AmbientSkyColor = new Vector4(0.62f, 0.72f, 0.88f, 1);
        RenderSettings.AmbientEquatorColor = new Vector4(0.5f, 0.5f, 0.55f, 1);
        RenderSettings.AmbientGroundColor = new Vector4(0.32f, 0.3f, 0.27f, 1);

        var lightGo = new GameObject("Directional Light");
        h.Light = lightGo.AddComponent<Light>();
        h.Light.Color = new Vector4(1f, 0.95f, 0.86f, 1);
        h.Light.Intensity = 0.9f;
        lightGo.Transform.EulerAngles = new Vector3(50, -30, 0);

        // Ground: a wide plane under the road that travels with the camera.
        var ground = new GameObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Mesh.Plane(400, 500, 8, 10);
        gr.Material = new Material(new Vector4(0.47f, 0.68f, 0.42f, 1), MaterialShader.CurvedLit, "Ground");
        // The slab reaches down to -0.4, so at -0.6 the plane stays clear of its underside. Follow
        // sets this height again every frame; change both together.
        ground.Transform.Position = new Vector3(0, -0.6f, 200);

        h.Road = new GameObject("Road");
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = BuildPiece(rng, i);
            piece.Transform.SetParent(h.Road.Transform, false);
            // Piece i covers z from i * 12 to (i + 1) * 12, so the road starts without gaps from 0
            // to 168.
            piece.Transform.LocalPosition = new Vector3(0, 0, i * PieceLength);
        }

        h.Bike = BuildBike();
        h.Bike.AddComponent<Rider>();

        var camGo = new GameObject("Main Camera");
        h.Camera = camGo.AddComponent<Camera>();
        h.Camera.FieldOfView = 60;
        h.Camera.NearClip = 0.3f;
        h.Camera.FarClip = 400;
        h.Camera.BackgroundColor = SkyColor;
        Camera.Main = h.Camera;
        var follow = camGo.AddComponent<Follow>();
        follow.Target = h.Bike.Transform;
        follow.Ground = ground.Transform;
        follow.Road = h.Road.Transform;

        BuildPanel(h);

        return h;
    }

    /// <summary>One road piece as one mesh: the slab, lane lines, glowing side rails and
    /// blocks along the sides.</summary>
    static GameObject BuildPiece(Random rng, int index)
    {
        var parts = new List<(Mesh, Matrix4x4, Vector4)>();
        var asphalt = new Vector4(0.3f, 0.31f, 0.36f, 1);
        var line = new Vector4(0.95f, 0.95f, 0.9f, 1);
        var rail = index % 2 == 0 ? new Vector4(1f, 0.35f, 0.55f, 1) : new Vector4(0.3f, 0.85f, 1f, 1);

        // A piece's origin lies on its rear edge at the road surface: the slab is centred at half
        // its length and sunk by half its thickness, so its top is y = 0.
        parts.Add((Mesh.Box(new Vector3(RoadWidth, 0.4f, PieceLength)), Matrix4x4.CreateTranslation(0, -0.2f, PieceLength / 2), asphalt));
        // Four lines divide the width into five lanes of 1.2: x = -1.8, -0.6, 0.6 and 1.8. Dashes
        // sit at z 1.5, 5.5 and 9.5, and the next piece's first at 13.5, so the spacing of 4
        // carries on across the seam.
        for (int l = 1; l < 5; l++)
        {
            float x = -RoadWidth / 2 + l * RoadWidth / 5;
            for (int d = 0; d < 3; d++)
                parts.Add((Mesh.Box(new Vector3(0.08f, 0.02f, 1.8f)), Matrix4x4.CreateTranslation(x, 0.01f, 1.5f + d * 4f), line));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Add((Mesh.Box(new Vector3(0.25f, 0.5f, PieceLength)), Matrix4x4.CreateTranslation(side * (RoadWidth / 2 + 0.12f), 0.05f, PieceLength / 2), rail));
            int blocks = 2 + rng.Next(3);
            for (int b = 0; b < blocks; b++)
            {
                var size = new Vector3(1.5f + (float)rng.NextDouble() * 3f, 1f + (float)rng.NextDouble() * 6f, 1.5f + (float)rng.NextDouble() * 3f);
                // Block centres lie 6 to 20 from the middle. A block is at most 4.5 wide, so its
                // near edge is at least 3.75 out, beyond the rail, which ends at 3.245.
                float x = side * (RoadWidth / 2 + 3f + (float)rng.NextDouble() * 14f);
                float z = (float)rng.NextDouble() * PieceLength;
                var c = new Vector4(0.55f + 0.4f * (float)rng.NextDouble(), 0.5f + 0.4f * (float)rng.NextDouble(), 0.6f + 0.35f * (float)rng.NextDouble(), 1);
                parts.Add((Mesh.Box(size), Matrix4x4.CreateTranslation(x, size.Y / 2 - 0.5f, z), c));
            }
        }
        var go = new GameObject($"RoadPiece{index}");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.MergeTinted(parts);
        r.Material = new Material(Colors.White, MaterialShader.CurvedLit, "Road");
        return go;
    }

    /// <summary>A bike of boxes and cylinders, merged into one renderer.</summary>
    static GameObject BuildBike()
    {
        var bike = new GameObject("Bike");
        var body = new Material(new Vector4(0.9f, 0.15f, 0.12f, 1), MaterialShader.CurvedLit, "BikeBody");
        var dark = new Material(new Vector4(0.12f, 0.12f, 0.14f, 1), MaterialShader.CurvedLit, "BikeDark");
        var chrome = new Material(new Vector4(0.85f, 0.85f, 0.9f, 1), MaterialShader.CurvedLit, "BikeChrome");
        Part(bike, "Frame", Mesh.Box(new Vector3(0.3f, 0.35f, 1.3f)), body, new Vector3(0, 0.65f, 0), Vector3.Zero);
        Part(bike, "Tank", Mesh.Box(new Vector3(0.42f, 0.3f, 0.5f)), body, new Vector3(0, 0.9f, 0.25f), Vector3.Zero);
        Part(bike, "Seat", Mesh.Box(new Vector3(0.34f, 0.12f, 0.55f)), dark, new Vector3(0, 0.88f, -0.35f), Vector3.Zero);
        Part(bike, "Fork", Mesh.Cylinder(0.05f, 0.8f, 8), chrome, new Vector3(0, 0.72f, 0.62f), new Vector3(-20, 0, 0));
        Part(bike, "Bar", Mesh.Cylinder(0.04f, 0.8f, 8), chrome, new Vector3(0, 1.1f, 0.55f), new Vector3(0, 0, 90));
        // Turned 90 degrees about z, the cylinder's axis lies across the bike. Each wheel's centre
        // is as high as its radius, 0.36 here and 0.38 at the rear, so both touch y = 0.
        Part(bike, "FrontWheel", Mesh.Cylinder(0.36f, 0.16f, 20), dark, new Vector3(0, 0.36f, 0.75f), new Vector3(0, 0, 90));
        Part(bike, "RearWheel", Mesh.Cylinder(0.38f, 0.2f, 20), dark, new Vector3(0, 0.38f, -0.7f), new Vector3(0, 0, 90));
        Part(bike, "Light", Mesh.Box(new Vector3(0.16f, 0.12f, 0.06f)), new Material(new Vector4(1f, 0.95f, 0.6f, 1), MaterialShader.CurvedUnlit), new Vector3(0, 1f, 0.8f), Vector3.Zero);
        // Comes after the last Part, since parts added later would not be in the merge.
        MeshRenderer.MergeChildren(bike);
        return bike;
    }

    static void Part(GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 euler)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalEulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
    }

    /// <summary>Rides along +z, weaving gently between lanes.</summary>
    sealed class Rider : Behaviour
    {
        protected override void Update()
        {
            float t = (float)Time.TimeAsDouble;
            var p = Transform.Position;
            p.Z += BikeSpeed * Time.DeltaTime;
            // x is computed from the clock and not added up, so it stays within 1.8 of the middle
            // whatever the frame time; one full weave takes 2π / 0.9, about 7 seconds. z does add
            // up, by speed times frame time.
            p.X = MathF.Sin(t * 0.9f) * 1.8f;
            Transform.Position = p;
            // The cosine follows the sideways speed: as the bike crosses the middle, turn and lean
            // are largest, 8 and 10 degrees, and at the outermost points, where x turns back, both
            // are 0.
            Transform.EulerAngles = new Vector3(0, MathF.Cos(t * 0.9f) * 8f, -MathF.Cos(t * 0.9f) * 10f);
        }
    }

    /// <summary>Keeps the camera behind and above the bike, and moves the ground and the road
    /// pieces left behind forward.</summary>
    sealed class Follow : Behaviour
    {
        public Transform Target, Ground, Road;
        public Vector3 Offset = new(0, 5.5f, -6f);

        protected override void LateUpdate()
        {
            var z = Target.Position.Z;
            // Only the bike's z is used, so the camera holds the middle of the road while the bike
            // weaves.
            Transform.Position = new Vector3(0, 0, z) + Offset;
            Transform.EulerAngles = new Vector3(27, 0, 0);
            Ground.Position = new Vector3(0, -0.6f, z + 200);
            for (int i = 0; i < Road.ChildCount; i++)
            {
                var piece = Road.GetChild(i);
                var pz = piece.LocalPosition.Z;
                // A piece moves once its far end is more than 2 behind the camera. With the bike
                // at z = 20.1 the camera is at 14.1 and the limit at 12.1, so piece 0, ending at
                // 12, goes to 168, where piece 13 ends. A local z is compared with a world z here,
                // which holds only while Road stays at the origin, unrotated and unscaled.
                if (pz + PieceLength < Transform.Position.Z - 2f)
                    piece.LocalPosition = new Vector3(0, 0, pz + PieceCount * PieceLength);
            }
        }
    }
}
