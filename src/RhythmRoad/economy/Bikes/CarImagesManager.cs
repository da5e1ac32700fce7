using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>
/// The bike pictures of the store's cells, drawn by the <see cref="CarImgDrawer"/> (made on
/// the first request) and kept: one picture per frame and paint, so a store rebuilt again and
/// again draws each picture once. Pictures are drawn only when a window is open; without one
/// (the headless host) every request answers null and the cells show a plain painted bike.
/// </summary>
public static class CarImagesManager
{
    static CarImgDrawer drawer;
    static readonly Dictionary<int, Sprite> pictures = new();

    /// <summary>Start-up hook: the drawer is made when the first picture is asked for.</summary>
    public static void Initialize() { }

    /// <summary>True when pictures can be drawn now (a window is open).</summary>
    public static bool CanDraw => Graphics.HasContext;

    /// <summary>Pictures drawn so far.</summary>
    public static int Count => pictures.Count;

    /// <summary>The picture of <paramref name="bike"/> (its frame and paint), or null without a window.</summary>
    public static RenderTexture GetTexture(ItemsManager.CarData bike) => GetSprite(bike)?.RenderTexture;

    /// <summary>The picture of <paramref name="bike"/> as an image's sprite, or null without a window.</summary>
    public static Sprite GetSprite(ItemsManager.CarData bike)
    {
        if (bike == null || !CanDraw) return null;
        int key = bike.frameIndex * 4096 + bike.frameColorIndex;
        if (pictures.TryGetValue(key, out var sprite)) return sprite;
        if (drawer == null)
        {
            drawer = PrefabsManager.Instantiate<CarImgDrawer>();
            drawer.Deactivate();
        }
        var texture = drawer.GetTexture(bike);
        if (texture == null) return null;
        sprite = Sprite.FromRenderTexture(texture, "bike picture");
        pictures[key] = sprite;
        return sprite;
    }

    internal static void Reset()
    {
        drawer = null;
        pictures.Clear();
    }
}
