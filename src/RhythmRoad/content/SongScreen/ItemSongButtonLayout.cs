using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>
/// The song button's template (pooled, <see cref="Size"/> units): a rounded cell with the
/// music icon and its lock badge on the left, the title with the three stars and the state
/// line beside them, and on the right one of the play, coin (price) and video buttons; a thin
/// audio bar along the bottom, a gold rim for the current song and a label over the top right
/// for a song's mask (none today). <see cref="Build(Transform, string, Vector2)"/> puts the same
/// cell into another layout (the suggested songs of the result screen).
/// </summary>
internal static class ItemSongButtonLayout
{
    public const string Path = "Prefabs/UI/Items/item.song";
    public static readonly Vector2 Size = new(960, 190);

    /// <summary>The colour of a cell.</summary>
    public static readonly Vector4 CellColor = new(0.17f, 0.11f, 0.32f, 0.96f);
    static readonly Vector4 IconColor = new(0.10f, 0.07f, 0.22f, 1f);
    static readonly Vector4 VideoColor = new(0.45f, 0.25f, 0.75f, 1f);
    static readonly Vector4 PriceColor = new(0.28f, 0.15f, 0.02f, 1f);

    /// <summary>The pooled template: a cell with no parent, off until handed out.</summary>
    public static GameObject Build()
    {
        var root = EffectRoot("ItemSongButton", Size);
        var button = Compose(root);
        button.disableOnStart = true;
        return root.GameObject;
    }

    /// <summary>A cell under <paramref name="parent"/> at <paramref name="position"/> from its centre.</summary>
    public static ItemSongButton Build(Transform parent, string name, Vector2 position)
    {
        var root = Anchored(parent, name, new Vector2(0.5f, 0.5f), position, Size);
        return Compose(root);
    }

    static ItemSongButton Compose(RectTransform root)
    {
        var t = root.Transform;

        // The gold rim of the current song, behind the cell, off until selected.
        var rim = Stretch(t, "Selection");
        rim.OffsetMin = new Vector2(-7, -7);
        rim.OffsetMax = new Vector2(7, 7);
        Fill(rim.GameObject, Gold).Shape = ImageShape.RoundedRectangle;
        rim.GetComponent<Image>().CornerRadius = 42;
        rim.GameObject.SetActive(false);

        var back = Stretch(t, "Background");
        var backImage = Rounded(back.GameObject, 36, CellColor);

        // Music icon with the lock badge of a song still to open.
        var icon = Box(t, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-390, 0), new Vector2(124, 124), IconColor, ImageShape.Circle);
        Label(icon.Transform, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(124, 124), "\u266B", 72, Gold, bold: true);
        var lockBadge = LockBadge(t, new Vector2(-342, -44));

        var title = Label(t, "Title", new Vector2(0.5f, 0.5f), new Vector2(-60, 36), new Vector2(520, 70), "", 50, White, bold: true);
        title.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var titleText = title.AddComponent<FittedText>();
        titleText.maxFontSize = 50;
        titleText.minFontSize = 30;

        var stars = new Star[3];
        for (int i = 0; i < stars.Length; i++)
            stars[i] = StarBlock(t, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2(-282 + i * 48, -36), 46);

        var state = Label(t, "State", new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(300, 50), "", 32, WithAlpha(White, 0.78f), bold: true);
        state.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var stateText = state.AddComponent<FittedText>();
        stateText.maxFontSize = 32;
        stateText.minFontSize = 22;

        var actions = new Vector2(340, 0);
        var play = ActionButton<Zarvo.Entities.Button>(t, "PlayButton", actions, Accent, out var playFace);
        Label(playFace, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 110), "\u25B6 PLAY", 44, White, bold: true);

        var coin = ActionButton<ExtendedButton>(t, "CoinButton", actions, CoinGold, out var coinFace);
        CoinIcon(coinFace, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-66, 0), 62);
        var price = Label(coinFace, "Price", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(140, 100), "", 48, PriceColor, bold: true);
        var priceText = price.AddComponent<FittedText>();
        priceText.maxFontSize = 48;

        var video = ActionButton<Zarvo.Entities.Button>(t, "VideoButton", actions, VideoColor, out var videoFace);
        var screen = Box(videoFace, "Screen", new Vector2(0.5f, 0.5f), new Vector2(-66, 0), new Vector2(62, 46), White, ImageShape.RoundedRectangle, 10);
        Label(screen.Transform, "Play", new Vector2(0.5f, 0.5f), new Vector2(2, 0), new Vector2(62, 46), "\u25B6", 30, VideoColor, bold: true);
        Label(videoFace, "Label", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(140, 100), "VIDEO", 36, White, bold: true);

        // The audio bar: a faint track along the bottom, filled while the audio loads.
        var track = Box(t, "Progress", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(860, 8), WithAlpha(White, 0.08f), ImageShape.RoundedRectangle, 4);
        var fill = FillBar(track.Transform, 0f, 4f, WithAlpha(Accent, 0.85f));
        fill.RaycastTarget = false;

        var mask = Cornered(t, "Mask", new Vector2(1f, 1f), new Vector2(-24, 14), new Vector2(150, 44));
        Box(mask.Transform, "Ribbon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 44), Accent, ImageShape.RoundedRectangle, 22);
        var maskLabel = Label(mask.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 40), "", 28, White, bold: true);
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

    /// <summary>A pill button of the cell's right side (230×120) in <paramref name="color"/>;
    /// <paramref name="face"/> holds its content.</summary>
    static T ActionButton<T>(Transform parent, string name, Vector2 position, Vector4 color, out Transform face) where T : Zarvo.Entities.Button, new()
    {
        var rt = Anchored(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(230, 120));
        var image = Rounded(rt.GameObject, 60, color);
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
