using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>
/// The song button's template (pooled): a rounded <see cref="Row"/> with the music icon and
/// its lock badge on the left, the title with the three stars and the state line beside them,
/// and on the right one of the play, coin (price) and video buttons; a thin audio bar along the
/// bottom, a gold rim for the current song and a label over the top right for a song's mask
/// (none today). <see cref="Build(Transform, string, Vector2, Shape)"/> puts a button into
/// another layout, as a row or as an upright <see cref="Card"/> (the suggested songs).
/// </summary>
internal static class ItemSongButtonLayout
{
    public const string Path = "Prefabs/UI/Items/item.song";

    /// <summary>Where the parts of a song button go (positions from its centre) and how large
    /// they are; texts are left-aligned in a row and centred on a card.</summary>
    public sealed record Shape(
        Vector2 Size, float Radius,
        Vector2 Icon, float IconSize, Vector2 Lock,
        Vector2 Title, Vector2 TitleSize, float TitleFont, int TitleLines, bool Centred,
        Vector2 FirstStar, float StarStep, float StarSize,
        Vector2 State, Vector2 StateSize, float StateFont,
        Vector2 Action, Vector2 ActionSize, float ActionFont,
        float BarY, float BarWidth);

    /// <summary>A row of the song list, 960×190.</summary>
    public static readonly Shape Row = new(
        new Vector2(960, 190), 36,
        new Vector2(-390, 0), 124, new Vector2(-342, -44),
        new Vector2(-60, 36), new Vector2(520, 70), 50, 1, false,
        new Vector2(-282, -36), 48, 46,
        new Vector2(0, -36), new Vector2(300, 50), 32,
        new Vector2(340, 0), new Vector2(230, 120), 44,
        14, 860);

    /// <summary>An upright card of the suggestions, 310×360: icon, title (up to two lines),
    /// stars, state line and the action button one under the other.</summary>
    public static readonly Shape Card = new(
        new Vector2(310, 360), 32,
        new Vector2(0, 128), 80, new Vector2(36, 100),
        new Vector2(0, 48), new Vector2(290, 78), 34, 2, true,
        new Vector2(-38, -12), 38, 34,
        new Vector2(0, -50), new Vector2(286, 36), 24,
        new Vector2(0, -116), new Vector2(250, 84), 34,
        10, 250);

    public static Vector2 Size => Row.Size;

    /// <summary>The colour of a cell.</summary>
    public static readonly Vector4 CellColor = new(0.17f, 0.11f, 0.32f, 0.96f);
    static readonly Vector4 IconColor = new(0.10f, 0.07f, 0.22f, 1f);
    static readonly Vector4 VideoColor = new(0.45f, 0.25f, 0.75f, 1f);
    static readonly Vector4 PriceColor = new(0.28f, 0.15f, 0.02f, 1f);

    /// <summary>The pooled template: a row with no parent, off until handed out.</summary>
    public static GameObject Build()
    {
        var root = EffectRoot("ItemSongButton", Row.Size);
        var button = Compose(root, Row);
        button.disableOnStart = true;
        return root.GameObject;
    }

    /// <summary>A button of <paramref name="shape"/> under <paramref name="parent"/> at
    /// <paramref name="position"/> from its centre.</summary>
    public static ItemSongButton Build(Transform parent, string name, Vector2 position, Shape shape)
    {
        var root = Anchored(parent, name, new Vector2(0.5f, 0.5f), position, shape.Size);
        return Compose(root, shape);
    }

    static ItemSongButton Compose(RectTransform root, Shape k)
    {
        var t = root.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        var align = k.Centred ? TextAlignment.Center : TextAlignment.Left;

        // The gold rim of the current song, behind the cell, off until selected.
        var rim = Stretch(t, "Selection");
        rim.OffsetMin = new Vector2(-7, -7);
        rim.OffsetMax = new Vector2(7, 7);
        var rimImage = Fill(rim.GameObject, Gold);
        rimImage.Shape = ImageShape.RoundedRectangle;
        rimImage.CornerRadius = k.Radius + 6;
        rim.GameObject.SetActive(false);

        var back = Stretch(t, "Background");
        var backImage = Rounded(back.GameObject, k.Radius, CellColor);

        // Music icon with the lock badge of a song still to open.
        var icon = Box(t, "Icon", centre, k.Icon, new Vector2(k.IconSize, k.IconSize), IconColor, ImageShape.Circle);
        Label(icon.Transform, "Glyph", centre, new Vector2(0, k.IconSize / 31f), new Vector2(k.IconSize, k.IconSize), "\u266B", k.IconSize * 0.58f, Gold, bold: true);
        var lockBadge = LockBadge(t, k.Lock);

        var title = Label(t, "Title", centre, k.Title, k.TitleSize, "", k.TitleFont, White, bold: true);
        title.GetComponent<Engine.UI.Text>().Alignment = align;
        var titleText = title.AddComponent<FittedText>();
        titleText.maxFontSize = k.TitleFont;
        titleText.minFontSize = k.TitleFont * 0.6f;
        titleText.maxLines = k.TitleLines;

        var stars = new Star[3];
        for (int i = 0; i < stars.Length; i++)
            stars[i] = StarBlock(t, "Star" + i, centre, k.FirstStar + new Vector2(i * k.StarStep, 0), k.StarSize);

        var state = Label(t, "State", centre, k.State, k.StateSize, "", k.StateFont, WithAlpha(White, 0.78f), bold: true);
        state.GetComponent<Engine.UI.Text>().Alignment = align;
        var stateText = state.AddComponent<FittedText>();
        stateText.maxFontSize = k.StateFont;
        stateText.minFontSize = k.StateFont * 0.7f;

        float iconX = -k.ActionSize.X * 0.29f, labelX = k.ActionSize.X * 0.13f;
        var labelSize = new Vector2(k.ActionSize.X * 0.6f, k.ActionSize.Y * 0.85f);
        var play = ActionButton<Zarvo.Entities.Button>(t, "PlayButton", k, Accent, out var playFace);
        Label(playFace, "Label", centre, Vector2.Zero, k.ActionSize * 0.95f, "\u25B6 PLAY", k.ActionFont, White, bold: true);

        var coin = ActionButton<ExtendedButton>(t, "CoinButton", k, CoinGold, out var coinFace);
        CoinIcon(coinFace, "Coin", centre, new Vector2(iconX, 0), k.ActionSize.Y * 0.52f);
        var price = Label(coinFace, "Price", centre, new Vector2(labelX, 0), labelSize, "", k.ActionFont * 1.1f, PriceColor, bold: true);
        var priceText = price.AddComponent<FittedText>();
        priceText.maxFontSize = k.ActionFont * 1.1f;

        var video = ActionButton<Zarvo.Entities.Button>(t, "VideoButton", k, VideoColor, out var videoFace);
        var screenSize = new Vector2(k.ActionSize.Y * 0.52f, k.ActionSize.Y * 0.38f);
        var screen = Box(videoFace, "Screen", centre, new Vector2(iconX, 0), screenSize, White, ImageShape.RoundedRectangle, 10);
        Label(screen.Transform, "Play", centre, new Vector2(2, 0), screenSize, "\u25B6", screenSize.Y * 0.65f, VideoColor, bold: true);
        Label(videoFace, "Label", centre, new Vector2(labelX, 0), labelSize, "VIDEO", k.ActionFont * 0.82f, White, bold: true);

        // The audio bar: a faint track along the bottom, filled while the audio loads.
        var track = Box(t, "Progress", new Vector2(0.5f, 0f), new Vector2(0, k.BarY), new Vector2(k.BarWidth, 8), WithAlpha(White, 0.08f), ImageShape.RoundedRectangle, 4);
        var fill = FillBar(track.Transform, 0f, 4f, WithAlpha(Accent, 0.85f));
        fill.RaycastTarget = false;

        var mask = Cornered(t, "Mask", new Vector2(1f, 1f), new Vector2(-24, 14), new Vector2(150, 44));
        Box(mask.Transform, "Ribbon", centre, Vector2.Zero, new Vector2(150, 44), Accent, ImageShape.RoundedRectangle, 22);
        var maskLabel = Label(mask.Transform, "Text", centre, Vector2.Zero, new Vector2(140, 40), "", 28, White, bold: true);
        mask.GameObject.SetActive(false);

        var button = root.GameObject.AddComponent<ItemSongButton>();
        StyleButton(button, backImage);
        button.buttonScale.onPointerDown = new Zarvo.Entities.Button.ScaleEffect(0.97, 0.08);
        button.background = back.GameObject.AddComponent<UiNode>();
        button.selection = rim.GameObject.AddComponent<UiNode>();
        button.lockBadge = lockBadge;
        button.titleText = titleText;
        button.descText = stateText;
        button.coinText = priceText;
        button.maskText = maskLabel.AddComponent<Zarvo.Entities.Text>();
        button.mask = mask.GameObject.AddComponent<UiNode>();
        button.stars = stars;
        button.playButton = play;
        button.coinButton = coin;
        button.videoButton = video;
        button.forground = fill.GameObject.AddComponent<UiNode>();
        button.defaultPosition = root.Transform.LocalPosition;
        return button;
    }

    /// <summary>A pill button of the shape's action place and size in <paramref name="color"/>;
    /// <paramref name="face"/> holds its content.</summary>
    static T ActionButton<T>(Transform parent, string name, Shape k, Vector4 color, out Transform face) where T : Zarvo.Entities.Button, new()
    {
        var rt = Anchored(parent, name, new Vector2(0.5f, 0.5f), k.Action, k.ActionSize);
        var image = Rounded(rt.GameObject, k.ActionSize.Y * 0.5f, color);
        var button = rt.GameObject.AddComponent<T>();
        StyleButton(button, image);
        face = rt.Transform;
        return button;
    }

    /// <summary>A small padlock on a dark disc: the shackle is a ring, the body a rounded block.</summary>
    static Zarvo.Entities.Node LockBadge(Transform parent, Vector2 position)
    {
        var badge = Box(parent, "Lock", new Vector2(0.5f, 0.5f), position, new Vector2(58, 58), new Vector4(0.93f, 0.2f, 0.25f, 1f), ImageShape.Circle);
        var bt = badge.Transform;
        Box(bt, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(26, 28), White, ImageShape.Circle);
        Box(bt, "Hole", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(14, 16), new Vector4(0.93f, 0.2f, 0.25f, 1f), ImageShape.Circle);
        Box(bt, "Body", new Vector2(0.5f, 0.5f), new Vector2(0, -7), new Vector2(32, 22), White, ImageShape.RoundedRectangle, 5);
        return badge.GameObject.AddComponent<UiNode>();
    }
}
