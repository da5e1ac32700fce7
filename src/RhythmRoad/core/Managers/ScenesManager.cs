using Zarvo.Entities;
using Zarvo.Presentations;

namespace Zarvo.Managers;

/// <summary>
/// Builds the permanent scene once the application has loaded: the main camera from
/// "Prefabs/Cameras/camera.main", the first canvas template, every node template of
/// "Prefabs/Misc" (without a parent) and every presentation, created by ascending
/// <see cref="Presentation.orderInParent"/> (equal orders in the order found) so that later
/// screens draw above earlier ones; presentations with an order below 0 get no parent, the
/// others become children of the canvas.
/// </summary>
public static class ScenesManager
{
    public const string MainCameraPath = "Cameras/camera.main";
    public const string MiscFolder = "Misc";

    public static void Initialize() => Subscribe();

    public static void Subscribe() => Events.ApplicationLoaded += OnApplicationLoaded;

    static void OnApplicationLoaded()
    {
        CameraManager.camera = PrefabsManager.Instantiate<Entities.Camera>(MainCameraPath);
        CanvasManager.canvas = PrefabsManager.Instantiate<Entities.Canvas>();

        foreach (var template in PrefabsManager.GetPrefabs(MiscFolder))
            PrefabsManager.Instantiate(template);

        var presentations = PrefabsManager.GetPrefabs<Presentation>();
        foreach (var template in presentations.OrderBy(p => p.orderInParent))   // stable
        {
            var presentation = PrefabsManager.Instantiate(template);
            if (template.orderInParent >= 0) presentation.SetParent(CanvasManager.canvas.Transform, false);
        }
    }
}
