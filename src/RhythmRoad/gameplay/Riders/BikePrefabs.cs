using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Entities;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// The bike model of a character template, from the authored bikes: a "Car" node of class
/// <typeparamref name="T"/> under the owner, holding the "Frame" node with the
/// <see cref="CarBase"/> and the art model (frame mesh tinted by the frame colour, four wheels
/// in one draw, the light bar with its exclamation mark). The model faces +z; a bot's Car is
/// turned −90° about y by the bot, so its frame is turned back by +90° inside it.
/// </summary>
public static class BikePrefabs
{
    public const int PlayerFrame = 0;

    /// <summary>The model part that skins <paramref name="bike"/>, on the art's root, bound to its parts.</summary>
    public static CarBase AddCarBase(GameObject art, BikeModel bike)
    {
        var cb = art.AddComponent<CarBase>();
        cb.frameNode = bike.FrameNode.GameObject;
        cb.frameMesh = bike.FrameRenderer;
        cb.wheels = bike.Wheels.GameObject;
        cb.lightBarNode = bike.LightBarNode.GameObject;
        cb.exclamationMark = bike.ExclamationMark.GameObject;
        return cb;
    }

    /// <summary>Adds the bike to <paramref name="owner"/>. With <paramref name="withCollider"/>
    /// the frame keeps a box collider on the owner's layer (bots); the player collides through
    /// its own collision body.</summary>
    public static T Bike<T>(GameObject owner, int frameIndex, Vector4 color, bool withCollider, bool alongX) where T : Car, new()
    {
        var model = new GameObject("Car", owner.Transform);
        var car = model.AddComponent<T>();
        var art = BikeArt.Build(frameIndex, 0, "Frame");
        art.Layer = owner.Layer;
        art.Transform.SetParent(model.Transform, false);
        if (alongX) art.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var bike = art.GetComponent<BikeModel>();
        bike.FrameRenderer.Color = color;

        var cb = AddCarBase(art, bike);
        cb.sizeAlongX = alongX;
        car.frame = art;
        car.carBase = cb;
        var box = bike.FrameNode.GameObject.GetComponent<BoxCollider>();
        if (withCollider)
        {
            bike.FrameNode.GameObject.Layer = owner.Layer;
            cb.collider = box;
            var size = box.Size;
            cb.colliderSize = alongX ? new Vector3(size.Z, size.Y, size.X) : size;
        }
        else
        {
            cb.colliderSize = box.Size;
            Component.Destroy(box);
        }
        cb.lightBarNode.SetActive(false);
        cb.exclamationMark.SetActive(false);
        return car;
    }
}
