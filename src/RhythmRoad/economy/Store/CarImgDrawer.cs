using Engine;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Entities;

/// <summary>
/// Draws bike pictures for the store's cells: a hidden camera looking at a hidden bike on a
/// layer of their own. Each picture is a new 512 × 512 texture (with a depth buffer for the
/// drawing): the drawer switches itself on, skins its bike, has its camera draw once into the
/// texture and switches itself off again. Pictures need a window: without one there is nothing
/// to draw with, and no texture is made.
/// </summary>
public class CarImgDrawer : Zarvo.Entities.Node
{
    public const int PictureSize = 512;
    public const string Layer = "StoreImage";

    /// <summary>The hidden camera; it never draws in the frames, only when asked.</summary>
    public Engine.Camera pictureCamera;
    public CarBase bike;

    /// <summary>A new picture of <paramref name="data"/>, or null without a window.</summary>
    public RenderTexture GetTexture(ItemsManager.CarData data)
    {
        if (data == null || pictureCamera == null || bike == null || !Graphics.HasContext) return null;
        Activate();
        try
        {
            if (CarBase.SkinsAvailable) bike.SetSkin(data, false);
            var texture = new RenderTexture(PictureSize, PictureSize, "bike picture") { Mipmapped = true };
            pictureCamera.TargetTexture = texture;
            bool drawn = pictureCamera.Render();
            pictureCamera.TargetTexture = null;
            return drawn ? texture : null;
        }
        finally { Deactivate(); }
    }
}
