using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Entities;
using Zarvo.Application.Generation;
using Zarvo.Application.Managers;
using Zarvo.Managers;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// A scene harness for looking at the road: the game's templates, settings, pools, road
/// generation, curved world, light, ground and camera rig, with a stand-in rider and a pack of
/// bikes ahead of it. The option: "N" (road type 1…4 only), "mixed" (the real generator), each
/// optionally followed by ",reverse" (the reversed view) and ",ride" (the rider moves on at
/// 30 units a second, laying and clearing road as in a run). Prints the median frame time and
/// the draw calls every 120 frames.
/// </summary>
public static class RoadPreview
{
    public const int BotCount = 12;

    public static void Build(string option)
    {
        var parts = (option ?? "mixed").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int roadType = int.TryParse(parts.FirstOrDefault(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? System.Math.Clamp(t, 1, 4) : 0;
        bool reverse = parts.Contains("reverse");
        bool ride = parts.Contains("ride");

        Zarvo.Prefabs.Registry.RegisterAll();
        Platform.Settings.Initialize();
        SettingsManager.Initialize();
        TweensManager.Initialize();
        PoolsManager.Initialize();
        ElementsManager.Initialize();
        GenerationManager.Initialize();
        CurvatureManager.Initialize();
        LightManager.Initialize();

        CameraManager.camera = PrefabsManager.Instantiate<Zarvo.Entities.Camera>(ScenesManager.MainCameraPath);
        CurvatureManager.Apply();
        var rig = PrefabsManager.Instantiate<MainCamera>("Misc/camera.rig");
        SceneManager.directionalLight = PrefabsManager.Instantiate<Entities.Light>("Scene/light.directional");
        if (!parts.Contains("noground")) PrefabsManager.Instantiate<Ground>("Scene/ground");
        ArtLighting.ApplyAmbient(roadType == 0 ? 1 : roadType);

        var rider = BikeArt.Build(BikePrefabs.PlayerFrame, 3, "Rider");
        rider.Transform.Position = new Vector3(0, 0.24f, 0);
        Overrides.Player = rider.Transform;

        StatesManager.currentState = StatesManager.State.Menu;
        Events.OnReset();
        if (roadType != 0) LayOnly(roadType);

        for (int i = 0; i < (parts.Contains("nobots") ? 0 : BotCount); i++)
        {
            var bot = BikeArt.Build(i % BikeArt.FrameCount, i + 1, "Bot" + i);
            float x = new[] { -2.25f, -0.75f, 0f, 0.75f, 2.25f }[i % 5];
            bot.Transform.SetParent(rider.Transform, false);
            bot.Transform.LocalPosition = new Vector3(x, 0, 6f + i * 4.5f);
        }

        StatesManager.previousState = StatesManager.State.Menu;
        StatesManager.currentState = StatesManager.State.Game;
        Events.OnGame();
        if (reverse) Events.OnCameraReverseRequest();
        new GameObject("Preview").AddComponent<PreviewDriver>().Setup(rider.Transform, ride, roadType);
        _ = rig;
    }

    /// <summary>Replaces the generated road with pieces of one type only, from −20.</summary>
    static void LayOnly(int roadType)
    {
        foreach (var pool in PoolsManager.GetPools<Element>()) pool.Clear();
        var type = GenerationManager.types.Values.First(v => v.road == RoadPrefabs.RoadPath(roadType));
        float z = GenerationManager.StartZ;
        int k = 0;
        while (z < GenerationManager.distance + 40f)
        {
            var road = (GenerationItem)PoolsManager.CreateElement(type.roadItem.GetType());
            road.SetZ(z);
            var deco = (GenerationItem)PoolsManager.CreateElement(type.decorationItems[k++ % type.decorationItems.Length].GetType());
            deco.SetZ(z);
            z += road.GetLength();
        }
        GenerationManager.generationPointZ = z;
    }

    sealed class PreviewDriver : Behaviour
    {
        Transform rider;
        bool ride;
        int roadType;
        readonly Stopwatch clock = new();
        readonly List<double> times = new(128);

        public void Setup(Transform riderTransform, bool moving, int type)
        {
            rider = riderTransform;
            ride = moving;
            roadType = type;
        }

        protected override void Update()
        {
            if (clock.IsRunning) times.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            if (ride)
            {
                rider.Position += new Vector3(0, 0, 30f * Time.DeltaTime);
                if (roadType == 0) Events.OnUpdate();
            }
            if (times.Count >= 120)
            {
                times.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"road-preview: median frame {times[times.Count / 2]:0.00} ms, draw calls {Graphics.LastFrameDrawCalls}, culled {Graphics.LastFrameCulled}, pieces {PoolsManager.GetPoolsActiveElements<Element>().Count()}"));
                times.Clear();
            }
        }
    }
}
