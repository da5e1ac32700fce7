using System.Numerics;
using Engine;

namespace Zarvo.Application.Entities;

/// <summary>
/// The showroom's template, away from the road (its layers are drawn only by the store's
/// view): the room, floor and podium on the store layer, the bike on show on the store bike
/// layer, turned three-quarters to the camera, the place it moves to during the unlock
/// animation (closer and a little higher), and the camera point, slightly above and looking
/// down so the bike sits between the store's title and its pages.
/// </summary>
internal static class StoreSceneLayout
{
    public const string Path = "Prefabs/Store/store.scene";
    public static readonly Vector3 Origin = new(0f, -60f, -80f);
    public static readonly Vector3 CameraPosition = new(0f, 1.75f, -5.4f);
    public static readonly Vector3 CameraRotation = new(17f, 0f, 0f);
    public static readonly Vector3 BikeRotation = new(0f, 230f, 0f);
    public static readonly Vector3 UnlockPosition = new(0f, 0.25f, -1.1f);

    public static GameObject Build()
    {
        var root = new GameObject("StoreScene");
        root.Transform.Position = Origin;
        var scene = root.AddComponent<StoreScene>();
        root.Layer = StoreScene.SceneLayer;

        var cameraPoint = new GameObject("CameraPoint", root.Transform);
        cameraPoint.Transform.LocalPosition = CameraPosition;
        cameraPoint.Transform.LocalEulerAngles = CameraRotation;
        scene.cameraPoint = cameraPoint.Transform;

        StoreArt.Showroom(root.Transform, StoreScene.SceneLayer);

        var unlockPoint = new GameObject("UnlockPoint", root.Transform);
        unlockPoint.Transform.LocalPosition = UnlockPosition;

        var bikeGo = new GameObject("StoreBike", root.Transform);
        bikeGo.Layer = StoreScene.BikeLayer;
        bikeGo.Transform.LocalEulerAngles = BikeRotation;
        var frame = new GameObject("FrameParent", bikeGo.Transform);
        frame.Layer = StoreScene.BikeLayer;
        var carBase = StoreArt.Bike(frame.Transform, "Bike", StoreScene.BikeLayer);
        var bike = bikeGo.AddComponent<StoreBike>();
        bike.frameParent = frame.Transform;
        bike.unlockAnimPositionTransform = unlockPoint.Transform;
        bike.carBase = carBase;
        bike.renderers = frame.GetComponentsInChildren<MeshRenderer>(true);
        // The silhouette: whatever the paint, almost black.
        bike.lockedMaterial = new Material(Colors.White, MaterialShader.Unlit, "StoreBikeLocked") { FinalColor = new Vector4(0.035f, 0.03f, 0.06f, 1f) };
        scene.storeBike = bike;
        return root;
    }
}
