/*
 * Builds the node tree of the daily-rewards screen and hands its parts to the DailyRewards
 * component that runs it. RewardsPrefabs registers Build under Path; Build makes the root, calls
 * Cell for the seven days, and Cell calls Coin for the coin art. The status, timer and note start
 * empty and get their words from DailyRewards.Refresh when the screen starts to show. Nothing here
 * reads RewardsManager: the link to it is the zero-based index stored on each day. Later siblings
 * draw over earlier ones, so the order of the creation calls is also the drawing order.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The daily-rewards calendar's template: the back button, the title, three rows of
/// days (three, three, and the wide seventh day), then today's line, the claim button, the
/// timer and the note. Every position is from the screen's centre, so a day's coin is where the
/// flying coins start.</summary>
internal static class DailyRewardsLayout
{
    public const string Path = ScreensFolder + "screen.daily_rewards";

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 CellSize = new(290, 330);
    /// <summary>
    /// As wide as a full row above it: three cells of 290 and two gaps of 30 make 930.
    /// </summary>
    static readonly Vector2 LastCellSize = new(930, 250);
    static readonly Vector4 Dim = new(1f, 1f, 1f, 0.65f);
    static readonly Vector4 CheckGreen = new(0.2f, 0.74f, 0.38f, 1f);

    public static GameObject Build()
    {
        var screen = ScreenRoot<DailyRewards>("DailyRewards", 38, 0f, 0.15f, out var go);
        screen.backButton = SettingsLayout.BackButton(go.Transform);

        var content = Anchored(go.Transform, "Foreground", Centre, Vector2.Zero, new Vector2(1080, 1920));
        // DailyRewards pops this node in when showing starts. The back button hangs on the root
        // instead, so it stays out of that animation.
        screen.foreground = content.GameObject.AddComponent<UiNode>();
        Label(content.Transform, "Title", Centre, new Vector2(0, 690), new Vector2(1000, 130), "DAILY REWARDS", 96, Gold, bold: true, shadow: true);
        Label(content.Transform, "Subtitle", Centre, new Vector2(0, 595), new Vector2(1000, 60), "COME BACK EVERY DAY FOR MORE COINS", 38, Dim, bold: true);

        var cells = new DailyRewardButton[7];
        for (int i = 0; i < 6; i++)
        {
            // Columns fall at -320, 0 and 320, which leaves gaps of 30 between cells 290 wide;
            // rows 360 apart leave the same gap between heights of 330. For example, i = 4 gives
            // column 1 of the second row: (0, -20).
            var position = new Vector2(-320 + 320 * (i % 3), i < 3 ? 340 : -20);
            cells[i] = Cell(content.Transform, i, position, CellSize, false);
        }
        cells[6] = Cell(content.Transform, 6, new Vector2(0, -340), LastCellSize, true);
        // A day's place in this array must equal its index: ClaimToday picks the cell by the
        // calendar's current step, and Claim then compares the cell's own index with that step.
        screen.cells = cells;

        var status = Label(content.Transform, "Status", Centre, new Vector2(0, -535), new Vector2(1000, 70), "", 48, Gold, bold: true);
        screen.status = status.AddComponent<Zarvo.Entities.Text>();
        // Refresh switches this holder on and off, so the button and its shadow go together. Its
        // height equals DailyRewards.TimerInsteadOfClaim, where the timer moves while the claim is
        // hidden; change both together.
        var claimHolder = Anchored(content.Transform, "Claim", Centre, new Vector2(0, -665), new Vector2(700, 160));
        screen.claim = claimHolder.GameObject.AddComponent<UiNode>();
        var claim = PillButton<ExtendedButton>(claimHolder.Transform, "ClaimButton", Centre, Vector2.Zero, new Vector2(700, 140), "CLAIM", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 60);
        screen.claimButton = claim;
        // Relies on the label being the pill's first child; Refresh writes the amount to claim
        // through it.
        screen.claimText = claim.Transform.GetChild(0).GameObject.AddComponent<Zarvo.Entities.Text>();   // the pill's label
        var timer = Label(content.Transform, "Timer", Centre, new Vector2(0, DailyRewards.TimerUnderClaim), new Vector2(1000, 60), "", 42, White, bold: true);
        screen.timer = timer.AddComponent<Zarvo.Entities.Text>();
        var note = Label(content.Transform, "Note", Centre, new Vector2(0, -855), new Vector2(1000, 50), "", 32, Dim, bold: true);
        screen.note = note.AddComponent<Zarvo.Entities.Text>();
        return go;
    }

    /// <summary>One day: its card with the day band at the top, a coin (three for the last day)
    /// and the amount; the pulsing glow behind it and the check at its corner.</summary>
    static DailyRewardButton Cell(Transform parent, int index, Vector2 position, Vector2 size, bool last)
    {
        var rt = Anchored(parent, "Day" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Centre, position, size);
        // Created first so that it lies behind the card, and 18 units larger on each side, so only
        // a rim shows. That rim stays inside the gap of 30 and does not reach the neighbouring
        // card.
        var glow = Box(rt.Transform, "Highlight", Centre, Vector2.Zero, size + new Vector2(36, 36), Accent, ImageShape.RoundedRectangle, 56);
        Box(rt.Transform, "Shadow", Centre, new Vector2(0, -10), size, Shadow, ImageShape.RoundedRectangle, 44);
        var card = Stretch(rt.Transform, "Background");
        var cardImage = Rounded(card.GameObject, 44, PanelLight);
        var band = Anchored(rt.Transform, "Foreground", new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(size.X - 28, 72));
        // The band ignores the pointer, so it does not block the card image behind it.
        Rounded(band.GameObject, 30, new Vector4(0.33f, 0.22f, 0.55f, 1f)).RaycastTarget = false;
        var day = Label(band.Transform, "Day", Centre, Vector2.Zero, new Vector2(size.X - 40, 70), "Day " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44, White, bold: true);

        Vector2 coinAt = last ? new Vector2(-180, -28) : new Vector2(0, -8);
        RectTransform coin = Coin(rt.Transform, coinAt, last ? 120 : 104);
        if (last)
        {
            // Taking the middle coin's sibling index pushes that coin one place later, so both
            // side coins end up behind it. They sit at x -254 and -106 around -180, and 8 units
            // lower.
            Coin(rt.Transform, coinAt + new Vector2(-74, -8), 96).Transform.SetSiblingIndex(coin.Transform.GetSiblingIndex());
            Coin(rt.Transform, coinAt + new Vector2(74, -8), 96).Transform.SetSiblingIndex(coin.Transform.GetSiblingIndex());
        }
        var reward = Label(rt.Transform, "Reward", last ? Centre : new Vector2(0.5f, 0f), last ? new Vector2(170, -28) : new Vector2(0, 52), new Vector2(last ? 460 : 260, last ? 110 : 70),
            "+0", last ? 84 : 50, Gold, bold: true, shadow: true);

        var check = Box(rt.Transform, "Check", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(84, 84), CheckGreen, ImageShape.Circle);
        Label(check.Transform, "Mark", Centre, new Vector2(0, 2), new Vector2(84, 84), "\u2713", 56, White, bold: true);

        var button = rt.GameObject.AddComponent<DailyRewardButton>();
        StyleButton(button, cardImage);
        // Zero-based, as RewardsManager counts steps, while the node name and the label show index
        // + 1.
        button.index = index;
        button.day = day.AddComponent<Zarvo.Entities.Text>();
        button.reward = reward.AddComponent<Zarvo.Entities.Text>();
        // On the last day this is the middle coin, so the flying coins start there and not from
        // the side ones.
        button.coin = coin.GameObject.AddComponent<UiNode>();
        button.check = check.GameObject.AddComponent<UiNode>();
        button.background = card.GameObject.AddComponent<UiNode>();
        button.foreground = band.GameObject.AddComponent<UiNode>();
        glow.GameObject.AddComponent<CanvasGroup>();
        button.highlight = glow.GameObject.AddComponent<UiNode>();
        button.pastBackgroundColor = new Zarvo.Color(0.15f, 0.11f, 0.27f, 1f);
        button.pastForegroundColor = new Zarvo.Color(0.21f, 0.17f, 0.33f, 1f);
        button.nextBackgroundColor = new Zarvo.Color(0.24f, 0.15f, 0.42f, 1f);
        button.nextForegroundColor = new Zarvo.Color(0.33f, 0.22f, 0.55f, 1f);
        button.lastDayBackgroundColor = new Zarvo.Color(0.42f, 0.24f, 0.07f, 1f);
        button.lastDayForegroundColor = new Zarvo.Color(0.82f, 0.5f, 0.1f, 1f);
        return button;
    }

    /// <summary>A gold coin of <paramref name="size"/> units, as the coin counter draws it.</summary>
    static RectTransform Coin(Transform parent, Vector2 position, float size)
    {
        // The face and shine are fractions of the size, so coins of 96, 104 and 120 keep the same
        // look. At 104 the face is about 82 wide and raised 2.6; the shine's corner radius is half
        // its width, which rounds its ends fully.
        var icon = Box(parent, "Coin", Centre, position, new Vector2(size, size), CoinDark, ImageShape.Circle);
        Box(icon.Transform, "Face", Centre, new Vector2(0, size * 0.025f), new Vector2(size * 0.79f, size * 0.79f), CoinGold, ImageShape.Circle);
        Box(icon.Transform, "Shine", Centre, new Vector2(0, size * 0.025f), new Vector2(size * 0.17f, size * 0.48f), new Vector4(1f, 0.95f, 0.7f, 1f), ImageShape.RoundedRectangle, size * 0.085f);
        return icon;
    }
}
