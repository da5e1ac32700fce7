/*
 * Builds the object tree of the leaderboard screen in code and hands its parts to the
 * `Leaderboards` component, which fills them with data. `Build` makes the fixed frame once and
 * stores in the screen's fields the parts that `Leaderboards.Fill` later writes to. Song rows are
 * not part of that tree: `Fill` calls `BuildRow` for each row it still lacks, then reuses it on
 * later fills. Texts left empty or at "0" here therefore stay so until `Fill` has run.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The leaderboard's template: a panel with the player and their two figures at the
/// top, the songs' rows in a scroll view and close at the bottom.</summary>
internal static class LeaderboardsLayout
{
    public const string Path = ScreensFolder + "screen.leaderboards";

    /// <summary>
    /// `ListHeight` is ten times `Leaderboards.RowHeight` (10 * 104 = 1040), so ten whole rows fit
    /// the view; changing either one alone leaves a row cut at the edge.
    /// </summary>
    const float Width = 960, Height = 1640, ListHeight = 1040;
    static readonly Vector4 Dim = new(1f, 1f, 1f, 0.6f);
    static readonly Vector4 RowBack = new(0.19f, 0.12f, 0.37f, 1f);

    public static GameObject Build()
    {
        var screen = ScreenRoot<Leaderboards>("Leaderboards", 70, 0.15f, 0.1f, out var go);
        var panel = DimmedPanel(go.Transform, new Vector2(Width, Height), new Vector4(0.10f, 0.07f, 0.20f, 1f), 0.8f);
        // `OnStartShowing` pops this node in, so everything that should move with the panel has to
        // be its child.
        screen.panel = panel.GameObject.AddComponent<UiNode>();
        var top = new Vector2(0.5f, 1f);
        Label(panel.Transform, "Title", top, new Vector2(0, -100), new Vector2(880, 110), "LEADERBOARD", 84, Gold, bold: true, shadow: true);

        var who = Anchored(panel.Transform, "Player", top, new Vector2(0, -215), new Vector2(860, 80));
        Box(who.Transform, "Avatar", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(72, 72), Accent, ImageShape.Circle);
        Label(who.Transform, "AvatarMark", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(72, 72), "\u2605", 40, White, bold: true);
        var name = Label(who.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(480, 0), new Vector2(740, 72), "", 46, White, bold: true);
        var nameText = name.GetComponent<Engine.UI.Text>();
        nameText.Alignment = TextAlignment.Left;
        nameText.Wrap = false;
        screen.player = name.AddComponent<Zarvo.Entities.Text>();

        screen.stars = Figure(panel.Transform, "Stars", new Vector2(-220, -340), "STARS");
        screen.runs = Figure(panel.Transform, "Runs", new Vector2(220, -340), "RUNS FINISHED");

        Label(panel.Transform, "ListCaption", top, new Vector2(0, -455), new Vector2(860, 50), "BEST STARS BY SONG", 34, Dim, bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        // The offset includes half the height: -490 - 1040 / 2 = -1010, so it follows `ListHeight`
        // when that changes.
        var view = Anchored(panel.Transform, "List", top, new Vector2(0, -490 - ListHeight / 2), new Vector2(880, ListHeight));
        var scroll = ScrollView(view, horizontal: false, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, out var content);
        // `Fill` parents the rows here, sets the height to the song count times `RowHeight` and
        // returns the position to zero; while this field is null it stops before making rows.
        screen.content = content;
        screen.scroll = scroll;
        // Placed under the view rather than the content, whose height is 0 when there are no
        // songs, the only case in which `Fill` gives this label a text.
        screen.empty = Label(view.Transform, "Empty", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 80), "", 40, Dim, bold: true)
            .AddComponent<Zarvo.Entities.Text>();

        screen.closeButton = PillButton<ExtendedButton>(panel.Transform, "CloseButton", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(840, 120), "CLOSE", PanelLight, White, 46);
        return go;
    }

    /// <summary>A figure with its caption above it; returns the value.</summary>
    static Zarvo.Entities.Text Figure(Transform parent, string name, Vector2 position, string caption)
    {
        // The two figures sit at x -220 and 220, so a width of 410 leaves 30 between them.
        var box = Anchored(parent, name, new Vector2(0.5f, 1f), position, new Vector2(410, 150));
        Box(box.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(410, 150), RowBack, ImageShape.RoundedRectangle, 30);
        Label(box.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(380, 44), caption, 30, Dim, bold: true);
        return Label(box.Transform, "Value", new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(380, 80), "0", 62, Gold, bold: true)
            .AddComponent<Zarvo.Entities.Text>();
    }

    /// <summary>Row <paramref name="index"/> of the song list under <paramref name="content"/>.</summary>
    internal static Leaderboards.Row BuildRow(Transform content, int index)
    {
        float h = Leaderboards.RowHeight;
        var rt = UiSystem.CreateObject("Row" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), content);
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0, h);
        // The position depends on the index alone: row 2 sits at -208. `Fill` must pass the next
        // free index, and re-sorting changes a row's texts, not its place.
        rt.AnchoredPosition = new Vector2(0, -index * h);
        // Drawn 14 shorter than the row's pitch, which leaves the gap between neighbours.
        Box(rt.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, h - 14), RowBack, ImageShape.RoundedRectangle, 26);
        var rank = Label(rt.Transform, "Rank", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(90, 70), "", 44, Gold, bold: true).GetComponent<Engine.UI.Text>();
        var title = Label(rt.Transform, "Title", new Vector2(0f, 0.5f), new Vector2(370, 0), new Vector2(480, 70), "", 40, White, bold: true).GetComponent<Engine.UI.Text>();
        title.Alignment = TextAlignment.Left;
        // The title stays on one line; `Leaderboards.Fit` shortens it to `TitleWidth` (470), just
        // inside this label's 480.
        title.Wrap = false;
        // Three matches the clamp and the total in `Fill`, which recolours stars from the left:
        // with 2 held, those at -190 and -126 are gold and the one at -62 is faint.
        var stars = new Engine.UI.Text[3];
        for (int s = 0; s < 3; s++)
            stars[s] = Label(rt.Transform, "Star" + s.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(1f, 0.5f),
                new Vector2(-190 + s * 64, 0), new Vector2(64, 64), "\u2605", 52, Gold, bold: true).GetComponent<Engine.UI.Text>();
        return new Leaderboards.Row { root = rt.GameObject, rank = rank, title = title, stars = stars };
    }
}
