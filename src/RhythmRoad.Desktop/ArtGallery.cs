using System.Numerics;
using Engine;
using Zarvo.Application.Art;

namespace RhythmRoad.Desktop;

/// <summary>
/// A viewer for the game's authored models under the curved-world shader:
/// "bikes" (every frame in its own colour), "roads" (the four road types with their
/// decorations and coins, the reversal marker and the finish), "effects" (riding bikes with
/// light trails, skid trails and hit bursts) and "run" (a full road ahead of a pack of bikes
/// with trails and bursts, followed by the game camera: the frame-time benchmark).
/// </summary>
public static class ArtGallery
{
    public static readonly string[] Modes = { "bikes", "roads", "effects", "run" };

    public static void Build(string mode)
    {
        Graphics.SetGlobalVector("_WorldBend", new Vector4(0f, 0.0022f, 0f, 0f));
        var light = ArtLighting.CreateKeyLight();
        ArtLighting.ApplyAmbient(1);
        switch (mode)
        {
            case "bikes": Bikes(); break;
            case "roads": Roads(); break;
            case "effects": Effects(); break;
            case "run": Run(light); break;
            default: throw new ArgumentException($"Unknown gallery '{mode}' (one of {string.Join(", ", Modes)})");
        }
    }

    static Camera MakeCamera(Vector3 pos, Vector3 euler, float fov, Vector4 sky)
    {
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClip = 0.3f;
        cam.FarClip = 500f;
        cam.BackgroundColor = sky;
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
        Camera.Main = cam;
        return cam;
    }

    static GameObject Place(GameObject piece, float z)
    {
        piece.Transform.LocalScale = new Vector3(RoadArt.PieceScale);
        piece.Transform.Position = new Vector3(0, RoadArt.PieceY, z);
        return piece;
    }

    // ---- bikes ----

    static void Bikes()
    {
        Graphics.SetGlobalVector("_WorldBend", new Vector4(0f, 0.0015f, 0f, 0f));
        var floor = new GameObject("Floor");
        var fk = new ArtKit();
        fk.Ground(new Vector3(0, 0, 12), 80, 90, new Vector4(0.42f, 0.46f, 0.56f, 1), 18);
        fk.BuildRenderer(floor, RoadArt.LitMaterial("Floor"));

        const int cols = 3;
        for (int i = 0; i < BikeArt.FrameCount; i++)
        {
            int col = i % cols, row = 3 - i / cols;
            var pos = new Vector3((col - 1) * 2.75f, 0, row * 2.9f);
            // A pedestal in the colour of a rarity, then the bike turned to show its side.
            var ped = new GameObject("Pedestal" + i);
            var pk = new ArtKit();
            var rarity = ArtPalette.RarityTable()[System.Math.Min(4, i / 3)].color;
            pk.Cylinder(new Vector3(0, -0.05f, 0), 1.35f, 0.1f, new Vector4(rarity.r, rarity.g, rarity.b, 1), default, 28);
            pk.BuildRenderer(ped, RoadArt.LitMaterial("Pedestal"));
            ped.Transform.Position = pos;
            var bike = BikeArt.Build(i, i % ArtPalette.FrameColors.Length, "Bike" + i);
            bike.Transform.Position = pos;
            bike.Transform.EulerAngles = new Vector3(0, -112, 0);
            bike.AddComponent<Showcase>();
        }
        MakeCamera(new Vector3(0, 14.5f, -7.5f), new Vector3(52, 0, 0), 46, new Vector4(0.56f, 0.8f, 0.97f, 1));
    }

    /// <summary>Rolls the wheels of a standing bike.</summary>
    sealed class Showcase : Behaviour
    {
        BikeModel model;
        protected override void Awake() => model = GetComponent<BikeModel>();
        protected override void Update() => model.Roll(Time.DeltaTime * 2f);
    }

    // ---- roads ----

    static void Roads()
    {
        // Every road type with both its decorations, one after another, each type entered
        // over its river crossing, then the reversal marker and the finish; looked at from high
        // above the start so the bend shows.
        var order = new List<(int type, int deco)> { (1, 2), (1, 1), (3, 1), (3, 2), (4, 2), (4, 1), (2, 2), (2, 1) };
        float z = -10f;
        int previous = 0;
        foreach (var (type, deco) in order)
        {
            bool entry = previous != 0 && type != previous;
            previous = type;
            RoadArt.ShowLook(Place(RoadArt.BuildRoad(type), z), entry);
            RoadArt.ShowLook(Place(RoadArt.BuildDecoration(type, deco), z), entry);
            foreach (var c in AllCoins()) if (c.GetComponent<Spin>() == null) c.AddComponent<Spin>();
            z += RoadArt.PieceLength * RoadArt.PieceScale;
        }
        Place(RoadArt.BuildCamReverse(), 20f);
        Place(RoadArt.BuildFinish(), z - 8f);
        var bike = BikeArt.Build(0, 1);
        bike.Transform.Position = new Vector3(0, 0.24f, 2f);
        Graphics.SetGlobalVector("_WorldBend", new Vector4(0f, 0.0009f, 0f, 0f));
        MakeCamera(new Vector3(0, 34f, -22f), new Vector3(38, 0, 0), 70, RoadArt.Theme(1).Sky);
    }

    static IEnumerable<GameObject> AllCoins()
    {
        foreach (var r in Scene.Roots)
            foreach (var col in r.GetComponentsInChildren<BoxCollider>())
                if (col.GameObject.Layer == RoadArt.PickupsLayer) yield return col.GameObject;
    }

    sealed class Spin : Behaviour
    {
        protected override void Update()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y + 120f * Time.DeltaTime, e.Z);
        }
    }

    // ---- effects ----

    static void Effects()
    {
        ArtLighting.ApplyAmbient(4);
        Place(RoadArt.BuildRoad(4), -10f);
        Place(RoadArt.BuildDecoration(4, 1), -10f);
        Place(RoadArt.BuildRoad(4), 14f);
        Place(RoadArt.BuildDecoration(4, 2), 14f);
        Place(RoadArt.BuildRoad(4), 38f);
        Place(RoadArt.BuildDecoration(4, 1), 38f);
        var lanes = new[] { -2.25f, -0.75f, 0.75f, 2.25f, 0f };
        GameObject leader = null;
        for (int i = 0; i < 5; i++)
        {
            var bike = RidingBike(i == 4 ? 9 : new[] { 0, 10, 3, 8 }[i], i + 1, new Vector3(lanes[i], 0.24f, 4f + (i % 2) * 2.5f + (i == 4 ? 5 : 0)), 0.45f * i);
            bike.GetComponent<Ride>().Speed = 6f;
            if (i == 0) leader = bike;
        }
        var burst = EffectsArt.BuildHitParticles();
        var p = burst.GetComponent<Particles>();
        p.Seed(3);
        p.StartSize = 0.24f;
        burst.AddComponent<BurstFollow>().Target = leader.Transform;
        var skid = EffectsArt.BuildSkidTrail("trailLeft");
        skid.AddComponent<Weave>().Target = leader.Transform;
        var cam = MakeCamera(new Vector3(0, 4.2f, -3.5f), new Vector3(24, 0, 0), 70, RoadArt.Theme(4).Sky);
        var chase = cam.GameObject.AddComponent<Chase>();
        chase.Target = leader.Transform;
    }

    /// <summary>Keeps the camera at a fixed offset behind a rider.</summary>
    sealed class Chase : Behaviour
    {
        public Transform Target;
        protected override void LateUpdate() => Transform.Position = new Vector3(0, 4.2f, Target.Position.Z - 7.5f);
    }

    /// <summary>Swings a skid trail left and right in front of a rider.</summary>
    sealed class Weave : Behaviour
    {
        public Transform Target;
        float t;
        protected override void Update()
        {
            t += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Sin(t * 3f) * 1.2f + 0.4f, 0.3f, Target.Position.Z - 2.5f);
        }
    }

    /// <summary>A bike with a light trail under each side that rides along +z on a lane.</summary>
    static GameObject RidingBike(int frame, int color, Vector3 pos, float phase)
    {
        var bike = BikeArt.Build(frame, color, "Rider" + frame);
        bike.Transform.Position = pos;
        var ride = bike.AddComponent<Ride>();
        ride.Lane = pos.X;
        ride.Phase = phase;
        var c = ArtPalette.FrameColor(color);
        foreach (var side in new[] { -0.22f, 0.22f })
        {
            var trail = EffectsArt.BuildLightTrail(c, side < 0 ? "trailLeft" : "trailRight");
            trail.Transform.SetParent(bike.Transform, false);
            trail.Transform.LocalPosition = new Vector3(side, 0.12f, -0.9f);
        }
        return bike;
    }

    sealed class Ride : Behaviour
    {
        public float Lane, Phase, Speed = 14f, Sway = 0.55f;
        BikeModel model;
        float t;
        protected override void Awake() => model = GetComponent<BikeModel>();
        protected override void Update()
        {
            t += Time.DeltaTime;
            var p = Transform.Position;
            float x = Lane + MathF.Sin(t * 1.7f + Phase) * Sway;
            float dx = x - p.X;
            p.X = x;
            p.Z += Speed * Time.DeltaTime;
            Transform.Position = p;
            Transform.EulerAngles = new Vector3(0, dx * 50f, -dx * 400f);
            model.Roll(MathF.Max(Speed, 6f) * Time.DeltaTime);
        }
    }

    // ---- run (benchmark) ----

    static void Run(Light light)
    {
        // The road as a run shows it: pieces from 100 units behind the rider to 150 ahead
        // (the generation distance), one decoration each; twelve bikes with two trails each;
        // a hit burst every half second; the game camera following the leader.
        var rng = RandomSource.Seeded(5);
        const float pieceLen = RoadArt.PieceLength * RoadArt.PieceScale;
        var road = new GameObject("Road");
        int pieces = (int)MathF.Ceiling((150f + 100f + 20f) / pieceLen) + 1;
        for (int i = 0; i < pieces; i++)
        {
            int type = 1 + rng.Next(RoadArt.RoadTypeCount);
            var piece = Place(RoadArt.BuildRoad(type), -100f + i * pieceLen);
            var deco = Place(RoadArt.BuildDecoration(type, 1 + rng.Next(2)), -100f + i * pieceLen);
            piece.Transform.SetParent(road.Transform, true);
            deco.Transform.SetParent(road.Transform, true);
        }
        var lanes = new[] { -2.25f, -0.75f, 0f, 0.75f, 2.25f };
        GameObject leader = null;
        for (int i = 0; i < 12; i++)
        {
            var b = RidingBike(i % BikeArt.FrameCount, i, new Vector3(lanes[i % 5], 0.24f, 4f + i * 3.5f), i * 0.7f);
            var ride = b.GetComponent<Ride>();
            ride.Speed = 14f;
            if (i == 0) { leader = b; ride.Sway = 1.2f; }
        }
        var burst = EffectsArt.BuildHitParticles();
        var follow = burst.AddComponent<BurstFollow>();
        follow.Target = leader.Transform;
        var cam = MakeCamera(Vector3.Zero, new Vector3(27, 0, 0), 70, RoadArt.Theme(1).Sky);
        var rig = cam.GameObject.AddComponent<GameCamera>();
        rig.Target = leader.Transform;
        rig.Road = road.Transform;
        rig.PieceLength = pieceLen;
        rig.Pieces = pieces;
        _ = light;
    }

    sealed class BurstFollow : Behaviour
    {
        public Transform Target;
        float t;
        protected override void Update()
        {
            t += Time.DeltaTime;
            if (t < 0.5f) return;
            t = 0;
            Transform.Position = Target.Position + new Vector3(1.1f, 1f, 2.5f);
            GetComponent<Particles>().Play();
        }
    }

    /// <summary>The game camera's run view: 2 behind the rider, then (0, 5.5, −6) at 27°;
    /// road pieces more than 100 behind move to the front.</summary>
    sealed class GameCamera : Behaviour
    {
        public Transform Target, Road;
        public float PieceLength;
        public int Pieces;
        protected override void LateUpdate()
        {
            var z = Target.Position.Z - 2f;
            Transform.Position = new Vector3(0, 5.5f, z - 6f);
            Transform.EulerAngles = new Vector3(27, 0, 0);
            for (int i = 0; i < Road.ChildCount; i++)
            {
                var piece = Road.GetChild(i);
                var p = piece.Position;
                if (p.Z + PieceLength < Target.Position.Z - 100f)
                    piece.Position = new Vector3(p.X, p.Y, p.Z + (Pieces * PieceLength));
            }
        }
    }
}
