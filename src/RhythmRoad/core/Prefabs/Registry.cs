using System.Numerics;
using Engine;

namespace Zarvo.Prefabs;

/// <summary>
/// The one place where the game's code-built templates join the engine's template registry
/// (<see cref="Templates"/>), under "Prefabs/…". <see cref="RegisterAll"/> runs before the
/// managers look templates up (the application object calls it first; tests call it in their
/// fixtures); each subsystem adds one call here for its screens and entities. Calling it
/// again after the templates are registered does nothing.
/// </summary>
public static class Registry
{
    public const string MainCamera = "Prefabs/Cameras/camera.main";
    public const string Canvas = "Prefabs/UI/canvas";

    public static void RegisterAll()
    {
        if (Templates.Exists(MainCamera)) return;
        RegisterCore();
        Application.Prefabs.FlowPrefabs.Register();
        Application.Prefabs.SettingsPrefabs.Register();
        Application.Prefabs.RoadPrefabs.Register();
        Application.Prefabs.CurrencyPrefabs.Register();
        Application.Prefabs.StorePrefabs.Register();
        Application.Prefabs.RewardsPrefabs.Register();
        Application.Prefabs.PlayerPrefabs.Register();
        Application.Prefabs.RunEndPrefabs.Register();
        Application.Prefabs.SongScreenPrefabs.Register();
        Audio.AudioPrefabs.Register();
    }

    /// <summary>The core's templates: the main camera and the user-interface canvas.</summary>
    static void RegisterCore()
    {
        Templates.Register(MainCamera, BuildMainCamera);
        Templates.Register(Canvas, BuildCanvas);
    }

    static GameObject BuildMainCamera()
    {
        var go = new GameObject("camera.main");
        var camera = go.AddComponent<Engine.Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 1000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Vector4(0.19f, 0.3f, 0.47f, 1f);
        go.AddComponent<Entities.Camera>().camera = camera;
        return go;
    }

    /// <summary>A screen-covering canvas laid out at 1080×1920 reference units; a window wider
    /// than that shape shows it in a centred portrait column between black bars.</summary>
    static GameObject BuildCanvas()
    {
        var go = new GameObject("canvas");
        var canvas = go.AddComponent<Engine.UI.Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.Letterbox = true;
        go.AddComponent<Entities.Canvas>();
        return go;
    }
}
