using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>
/// The blocks both result screens' templates share (<see cref="LoseLayout"/>,
/// <see cref="CompleteLayout"/>): the song's title, the row of three stars, the run's coins
/// with the coin they fly from, the four video reward buttons in one place (one is shown at a
/// time), and the pill buttons of the way on.
/// </summary>
internal static class FinishLayout
{
    /// <summary>The green of the buttons that play a video.</summary>
    public static readonly Vector4 VideoGreen = new(0.20f, 0.72f, 0.38f, 1f);
    public static readonly Vector4 VideoGreenText = new(0.02f, 0.16f, 0.06f, 1f);
    public static readonly Vector4 DarkText = new(0.16f, 0.07f, 0.02f, 1f);

    /// <summary>The current song's title, one line, <paramref name="fontSize"/> at most.</summary>
    public static void SongTitle(Finish screen, Transform parent, Vector2 position, float width, float fontSize)
    {
        var title = Label(parent, "SongText", new Vector2(0.5f, 0.5f), position, new Vector2(width, fontSize * 1.4f), "", fontSize, Gold, bold: true, shadow: true);
        screen.songText = title.AddComponent<Zarvo.Entities.Text>();
    }

    /// <summary>Three stars side by side, the middle one a little higher and larger.</summary>
    public static void Stars(Finish screen, Transform parent, Vector2 position)
    {
        var row = Anchored(parent, "Stars", new Vector2(0.5f, 0.5f), position, new Vector2(520, 180));
        screen.stars =
        [
            StarBlock(row.Transform, "Star1", new Vector2(0.5f, 0.5f), new Vector2(-165, -12), 140),
            StarBlock(row.Transform, "Star2", new Vector2(0.5f, 0.5f), new Vector2(0, 12), 170),
            StarBlock(row.Transform, "Star3", new Vector2(0.5f, 0.5f), new Vector2(165, -12), 140),
        ];
    }

    /// <summary>The run's coins: a coin (where collected coins fly from) and "+N" beside it.</summary>
    public static void Coins(Finish screen, Transform parent, Vector2 position)
    {
        var row = Anchored(parent, "Coins", new Vector2(0.5f, 0.5f), position, new Vector2(560, 130));
        Box(row.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 130), WithAlpha(Night, 0.55f), ImageShape.RoundedRectangle, 65);
        var coin = Box(row.Transform, "CoinImage", new Vector2(0.5f, 0.5f), new Vector2(-175, 0), new Vector2(96, 96), CoinDark, ImageShape.Circle);
        Box(coin.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(76, 76), CoinGold, ImageShape.Circle);
        Box(coin.Transform, "Shine", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(16, 46), new Vector4(1f, 0.95f, 0.7f, 1f), ImageShape.RoundedRectangle, 8);
        screen.coinImage = coin.GameObject.AddComponent<UiNode>();
        var amount = Label(row.Transform, "CoinsAmount", new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(330, 110), "+0", 80, White, bold: true);
        amount.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        screen.coinsAmountText = amount.AddComponent<Zarvo.Entities.Text>();
    }

    /// <summary>The four video reward buttons in one place under <c>videoButtonsRoot</c>
    /// (which pulses); all start off, the screen switches the current one on.</summary>
    public static void VideoButtons(Finish screen, Transform parent, Vector2 position)
    {
        var root = Anchored(parent, "VideoButtons", new Vector2(0.5f, 0.5f), position, new Vector2(640, 150));
        screen.videoButtonsRoot = root.GameObject.AddComponent<UiNode>();
        screen.videoButtonCoins = VideoButton(root.Transform, "VideoButtonCoins", "COINS \u00d72");
        screen.videoButtonGems = VideoButton(root.Transform, "VideoButtonGems", "+" + Finish.GemsForVideo + " \u25C6");
        screen.videoButtonMissions = VideoButton(root.Transform, "VideoButtonMissions", "NEW MISSIONS");
        screen.videoButtonBike = VideoButton(root.Transform, "VideoButtonBike", "FREE BIKE");
    }

    static AdButton VideoButton(Transform parent, string name, string text)
    {
        var button = Pill<AdButton>(parent, name, Vector2.Zero, new Vector2(600, 140), "\u25B6  " + text, VideoGreen, White, 52);
        button.disableOnStart = true;
        return button;
    }

    /// <summary>A pill button with its shadow and label, centred at <paramref name="position"/>;
    /// the shadow is a child, so it moves, scales and hides with the button.</summary>
    public static T Pill<T>(Transform parent, string name, Vector2 position, Vector2 size, string text, Vector4 color, Vector4 textColor, float fontSize)
        where T : Zarvo.Entities.Button, new()
    {
        var rt = Anchored(parent, name, new Vector2(0.5f, 0.5f), position, size);
        Box(rt.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -10), size, Shadow, ImageShape.RoundedRectangle, size.Y / 2);
        var face = Stretch(rt.Transform, "Face");
        Rounded(face.GameObject, size.Y / 2, color);
        Box(face.Transform, "Shine", new Vector2(0.5f, 1f), new Vector2(0, -size.Y * 0.2f), new Vector2(size.X - size.Y, size.Y * 0.18f),
            new Vector4(1f, 1f, 1f, 0.18f), ImageShape.RoundedRectangle, size.Y * 0.09f);
        Label(face.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 40, size.Y), text, fontSize, textColor, bold: true);
        // The face takes the pointer; the press reaches the button on the pill.
        var button = rt.GameObject.AddComponent<T>();
        StyleButton(button, face.GetComponent<Image>());
        return button;
    }
}
