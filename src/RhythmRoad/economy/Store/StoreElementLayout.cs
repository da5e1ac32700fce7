using System.Numerics;
using Engine;
using Engine.UI;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>
/// One store cell, built into each page: a rounded plate (the pressable face) with a gold
/// frame behind it that shows while the cell is on show; a filled cell's bike picture (or a
/// plain painted bike when there is no picture) with its rarity dot; a locked cell's lock and
/// price pill with a coin.
/// </summary>
internal static class StoreElementLayout
{
    public const float Size = 235f;
    public static readonly Vector4 PlateColor = new(0.19f, 0.12f, 0.34f, 0.96f);
    static readonly Vector4 PlateDark = new(0.12f, 0.08f, 0.23f, 1f);
    static readonly Vector4 LockMetal = new(0.62f, 0.6f, 0.72f, 1f);

    public static StoreElement Build(Transform parent, string name, Vector2 position)
    {
        var rt = Anchored(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(Size, Size));

        var selection = Stretch(rt.Transform, "Selection");
        Box(selection.Transform, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size + 40, Size + 40), WithAlpha(Gold, 0.25f), ImageShape.RoundedRectangle, 56);
        Box(selection.Transform, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size + 18, Size + 18), Gold, ImageShape.RoundedRectangle, 44);
        selection.GameObject.SetActive(false);

        var plateRt = Stretch(rt.Transform, "Plate");
        var plate = Rounded(plateRt.GameObject, 36, PlateColor);
        Box(plateRt.Transform, "Inner", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(Size - 22, Size - 30), PlateDark, ImageShape.RoundedRectangle, 28);

        // A filled cell: the bike's picture and its rarity dot.
        var bike = Stretch(rt.Transform, "Bike");
        var picture = Anchored(bike.Transform, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(Size - 10, Size - 10));
        var img = picture.GameObject.AddComponent<Image>();
        img.RaycastTarget = false;
        var icon = Anchored(bike.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(170, 100));
        var paint = PlainBike(icon.Transform);
        icon.GameObject.SetActive(false);
        var dot = Box(bike.Transform, "RarityDot", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(30, 30), White, ImageShape.Circle);
        bike.GameObject.SetActive(false);

        // A locked cell: a lock over a price pill.
        var unlock = Stretch(rt.Transform, "Unlock");
        LockIcon(unlock.Transform, new Vector2(0, 30));
        var pill = Box(unlock.Transform, "Price", new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(176, 62), Accent, ImageShape.RoundedRectangle, 31);
        var coin = Box(pill.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(44, 44), CoinDark, ImageShape.Circle);
        Box(coin.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(34, 34), CoinGold, ImageShape.Circle);
        var price = Label(pill.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(120, 60), "", 40, White, bold: true);
        unlock.GameObject.SetActive(false);

        var element = rt.GameObject.AddComponent<StoreElement>();
        StyleButton(element, plate);
        element.isDependentContent = false;
        element.selection = selection.GameObject.AddComponent<UiNode>();
        element.bikeNode = bike.GameObject.AddComponent<UiNode>();
        element.bikeImg = img;
        element.bikeIcon = icon.GameObject.AddComponent<UiNode>();
        element.bikeIconPaint = paint;
        element.bikeRarityDotNode = dot.GameObject.AddComponent<UiNode>();
        element.unlockButton = unlock.GameObject.AddComponent<UiNode>();
        element.unlockPriceText = price.AddComponent<Zarvo.Entities.Text>();
        return element;
    }

    /// <summary>A padlock: a ring for the shackle and a rounded body with a keyhole.</summary>
    static void LockIcon(Transform parent, Vector2 position)
    {
        var root = Anchored(parent, "Lock", new Vector2(0.5f, 0.5f), position, new Vector2(100, 110));
        var shackle = Box(root.Transform, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(70, 70), LockMetal, ImageShape.Circle);
        Box(shackle.Transform, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(42, 42), PlateDark, ImageShape.Circle);
        var body = Box(root.Transform, "Body", new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(92, 66), Gold, ImageShape.RoundedRectangle, 14);
        Box(body.Transform, "Keyhole", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(16, 16), PlateDark, ImageShape.Circle);
        Box(body.Transform, "Slot", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(8, 20), PlateDark, ImageShape.RoundedRectangle, 4);
    }

    /// <summary>A side view of a bike from shapes; returns the frame, which takes the paint.</summary>
    static Image PlainBike(Transform parent)
    {
        foreach (var x in new[] { -52f, 52f })
        {
            var wheel = Box(parent, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(x, -18), new Vector2(62, 62), new Vector4(0.1f, 0.1f, 0.12f, 1), ImageShape.Circle);
            Box(wheel.Transform, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26), new Vector4(0.7f, 0.72f, 0.76f, 1), ImageShape.Circle);
        }
        var frame = Box(parent, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(112, 30), White, ImageShape.RoundedRectangle, 14);
        Box(parent, "Seat", new Vector2(0.5f, 0.5f), new Vector2(-22, 34), new Vector2(48, 14), new Vector4(0.1f, 0.1f, 0.12f, 1), ImageShape.RoundedRectangle, 7);
        return frame.GetComponent<Image>();
    }
}
