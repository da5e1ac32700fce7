using System.Numerics;
using Engine;

namespace Zarvo.Application.Entities;

/// <summary>The picture drawer's template, far from everything: a bike in side view turned a
/// little towards the camera, and the narrow, disabled camera that frames it on a transparent
/// background (only its own layer).</summary>
internal static class CarImgDrawerLayout
{
    public const string Path = "Prefabs/Store/car.img_drawer";
    public static readonly Vector3 Origin = new(0f, -300f, -300f);

    public static GameObject Build()
    {
        var root = new GameObject("CarImgDrawer");
        root.Transform.Position = Origin;
        root.Layer = CarImgDrawer.Layer;
        var drawer = root.AddComponent<CarImgDrawer>();

        var bikeHolder = new GameObject("Bike", root.Transform);
        bikeHolder.Transform.LocalEulerAngles = new Vector3(0f, 112f, 0f);
        drawer.bike = StoreArt.Bike(bikeHolder.Transform, "Model", CarImgDrawer.Layer);
        bikeHolder.Layer = CarImgDrawer.Layer;

        var eye = new GameObject("Camera", root.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 1.15f, -5.6f);
        eye.Transform.LocalEulerAngles = new Vector3(6f, 0f, 0f);
        var camera = eye.AddComponent<Engine.Camera>();
        camera.Enabled = false;
        camera.FieldOfView = 26f;
        camera.NearClip = 0.5f;
        camera.FarClip = 30f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Vector4(0f, 0f, 0f, 0f);
        camera.CullingMask = Layers.Bit(CarImgDrawer.Layer);
        drawer.pictureCamera = camera;
        return root;
    }
}
