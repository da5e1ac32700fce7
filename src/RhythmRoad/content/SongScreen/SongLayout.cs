using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>
/// The song list's template: a dark header band with the settings button (top left), the
/// heading "SONGS" and the coin pill (where the coin counter sits, above it), the "now playing"
/// plate, and under them the list: a scroll view over the rest of the height, 1000 units wide
/// and centred (so a landscape window keeps the same column), clipped at its edges, whose
/// content the screen fills with song cells.
/// </summary>
internal static class SongLayout
{
    public const string Path = ScreensFolder + "screen.song";
    /// <summary>Above the coin counter, whose pill this screen's own covers exactly.</summary>
    public const int Order = 45;
    public const float ListTop = 360f, ListBottom = 24f, ListWidth = 1000f;

    public static GameObject Build()
    {
        var screen = ScreenRoot<Song>("Song", Order, 0.3f, 0.3f, out var go);
        var t = go.Transform;

        var band = UiSystem.CreateObject("HeaderBand", t);
        band.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        band.Pivot = new Vector2(0.5f, 1f);
        band.SizeDelta = new Vector2(0f, ListTop - 10f);
        band.AnchoredPosition = Vector2.Zero;
        Fill(band.GameObject, WithAlpha(Night, 0.72f));

        // The settings button: the way from the song list to the settings.
        var gear = Cornered(t, "SettingsButton", new Vector2(0f, 1f), new Vector2(36, -40), new Vector2(120, 120));
        var gearImage = Rounded(gear.GameObject, 60, PanelLight);
        Label(gear.Transform, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(120, 120), "\u2699", 78, White, bold: true);
        var back = gear.GameObject.AddComponent<Zarvo.Entities.Button>();
        StyleButton(back, gearImage);
        screen.backButton = back;

        // Centred between the settings button and the coin pill.
        Label(t, "Heading", new Vector2(0.5f, 1f), new Vector2(-100, -100), new Vector2(400, 110), "SONGS", 80, Gold, bold: true, shadow: true);

        var coins = CoinPill(t, out var coinsText, out _);
        screen.coinsText = coinsText.AddComponent<Zarvo.Entities.Text>();
        screen.coinsContainer = coins.GameObject.AddComponent<UiNode>();
        screen.defaultCoinsContainerPosition = coins.Transform.LocalPosition;

        screen.songElement = SongElementLayout.Build(t, "NowPlaying", new Vector2(0.5f, 1f), new Vector2(0, -262));
        screen.text = screen.songElement.songTile;

        // The list: its holder rises and sinks; the viewport clips and scrolls the content.
        var holder = UiSystem.CreateObject("Pages", t);
        holder.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        holder.Pivot = new Vector2(0.5f, 0.5f);
        holder.SizeDelta = new Vector2(ListWidth, -(ListTop + ListBottom));
        holder.AnchoredPosition = new Vector2(0f, (ListBottom - ListTop) * 0.5f);
        screen.pagesScroll = holder.GameObject.AddComponent<UiNode>();

        var viewport = Stretch(holder.Transform, "Viewport");
        // Drags and the wheel between the cells scroll it too.
        var scroll = ScrollView(viewport, horizontal: false, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ListWidth, 0f), out var content);
        scroll.ScrollSensitivity = 90f;
        screen.scroll = scroll;
        screen.rowHeight = ItemSongButtonLayout.Size.Y;

        screen.addSongButton = AddSongRow(content.Transform);

        var empty = Label(viewport.Transform, "Empty", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(900, 200),
            "No songs in the list yet", 48, WithAlpha(White, 0.8f), bold: true);
        screen.emptyText = empty.AddComponent<UiNode>();
        empty.SetActive(false);
        return go;
    }

    /// <summary>The row after the songs that opens the add-song panel: a lighter cell with a
    /// gold plus in the icon's place, what it does and how.</summary>
    static Zarvo.Entities.Button AddSongRow(Transform content)
    {
        var size = ItemSongButtonLayout.Size;
        var rt = UiSystem.CreateObject("AddSongButton", content);
        rt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        // A gold rim round a dark inside: the rim takes the press and darkens with it.
        var back = Rounded(rt.GameObject, 36, WithAlpha(Gold, 0.45f));
        var centre = new Vector2(0.5f, 0.5f);
        Box(rt.Transform, "Inside", centre, Vector2.Zero, size - new Vector2(8, 8), new Vector4(0.10f, 0.07f, 0.22f, 0.96f), ImageShape.RoundedRectangle, 32);
        var icon = Box(rt.Transform, "Icon", centre, new Vector2(-390, 0), new Vector2(124, 124), WithAlpha(Gold, 0.18f), ImageShape.Circle);
        Box(icon.Transform, "Across", centre, Vector2.Zero, new Vector2(64, 12), Gold, ImageShape.RoundedRectangle, 6);
        Box(icon.Transform, "Down", centre, Vector2.Zero, new Vector2(12, 64), Gold, ImageShape.RoundedRectangle, 6);
        var title = Label(rt.Transform, "Title", centre, new Vector2(70, 30), new Vector2(780, 70), AddSongTitle, 50, Gold, bold: true);
        title.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var line = Label(rt.Transform, "Line", centre, new Vector2(70, -36), new Vector2(780, 50), AddSongLine, 32, WithAlpha(White, 0.78f), bold: true);
        line.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var button = rt.GameObject.AddComponent<ExtendedButton>();
        StyleButton(button, back);
        button.buttonScale.onPointerDown = new Zarvo.Entities.Button.ScaleEffect(0.97, 0.08);
        return button;
    }

    public const string AddSongTitle = "ADD YOUR OWN SONG";
    public const string AddSongLine = "Drop it on this window, or type where it is";
}
