using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;
using RarityKind = Zarvo.Application.Managers.ItemsManager.CarData.Rarity;

namespace Zarvo.Application.Screens;

/// <summary>
/// The store's template, in a portrait frame of 1080 units' width (<see cref="PortraitFrame"/>)
/// over the showroom: the back button at the top left (the coin counter is at the top right);
/// the title of the bike on show (name, rarity pill, "TAP AGAIN TO RIDE") under them; the
/// showroom bike in the middle; at the bottom the pages' group: the page's rarity pill with
/// its sparkles, the rarity line, the scroll view of the pages and the page dots.
/// </summary>
internal static class StoreLayout
{
    public const string Path = ScreensFolder + "screen.store";
    public const int Order = 32;
    public const float PagesGroupHeight = 720f;
    public const float ViewHeight = 520f;

    public static GameObject Build()
    {
        var store = ScreenRoot<Store>("Store", Order, 0.3f, 0.3f, out var go);
        var frame = UiSystem.CreateObject("Frame", go.Transform);
        frame.SizeDelta = new Vector2(1080, 1920);
        store.frame = frame.GameObject.AddComponent<PortraitFrame>();

        // Back button, top left.
        var backButton = CornerButton<ButtonCorner>(frame.Transform, "BackButton", out var backFace);
        Label(backFace, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(-4, 2), new Vector2(120, 120), "\u25C0", 58, White, bold: true);
        store.backButton = backButton;

        BuildTitle(store, frame.Transform);

        // Where refusal texts start: over the bike's head, on the dark of the room.
        var spawn = Anchored(frame.Transform, "NotEnoughSpawn", new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(10, 10));
        store.notEnouhgTextSpawnPosition = spawn.Transform;

        BuildPages(store, frame.Transform);

        var spines = frame.GameObject.AddComponent<StoreTitleSpinesController>();
        store.titleSpines = spines;
        StoreTitleSpinesLayout.Fill(spines, store.bikeTitlePanel.Transform.Find("TopSpines"), store.pagesNode.Transform.Find("DownSpines"),
            store.pagesScroll.rarityLine.Transform, store.pagesScroll.rarityPanel.Transform);
        return go;
    }

    /// <summary>The bike on show: its name over its rarity's glow, the rarity pill and the hint
    /// (no band behind them: the room is dark enough, and a software renderer pays for every
    /// blended pixel).</summary>
    static void BuildTitle(Store store, Transform frame)
    {
        var panel = Anchored(frame, "TitlePanel", new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(940, 250));
        Stretch(panel.Transform, "TopSpines");
        var name = Label(panel.Transform, "BikeName", new Vector2(0.5f, 1f), new Vector2(0, -68), new Vector2(900, 110), "", 86, Gold, bold: true, shadow: true);
        store.bikeNameText = name.AddComponent<Zarvo.Entities.Text>();
        store.rarityPanel = RarityPill(panel.Transform, "RarityPanel", new Vector2(0.5f, 1f), new Vector2(0, -158));
        Label(panel.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(900, 44), "TAP AGAIN TO RIDE", 32, WithAlpha(White, 0.75f), bold: true);
        store.bikeTitlePanel = panel.GameObject.AddComponent<UiNode>();
        panel.GameObject.SetActive(false);
    }

    /// <summary>The pages' group at the bottom: the page's rarity with its sparkles, the line,
    /// the scroll view and the dots.</summary>
    static void BuildPages(Store store, Transform frame)
    {
        var group = Anchored(frame, "Pages", new Vector2(0.5f, 0f), new Vector2(0, 30 + PagesGroupHeight / 2), new Vector2(1080, PagesGroupHeight));
        store.pagesNode = group.GameObject.AddComponent<UiNode>();

        Stretch(group.Transform, "DownSpines");
        var pageRarity = RarityPill(group.Transform, "PageRarity", new Vector2(0.5f, 1f), new Vector2(0, -52));

        var line = Box(group.Transform, "RarityLine", new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(940, 10), White, ImageShape.RoundedRectangle, 5);
        var lineNode = line.GameObject.AddComponent<UiNode>();

        // The scroll view: the whole band under the line takes the drags.
        var view = Anchored(group.Transform, "View", new Vector2(0.5f, 1f), new Vector2(0, -132 - ViewHeight / 2), new Vector2(1080, ViewHeight));
        var scroll = ScrollView(view, horizontal: true, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(1080, 0), out var content);
        scroll.Inertia = false;
        var pages = view.GameObject.AddComponent<PagesScroll>();
        pages.scrollRect = scroll;
        pages.content = content;
        pages.rarityPanel = pageRarity;
        pages.rarityLine = lineNode;

        var dots = Anchored(group.Transform, "Dots", new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(400, 40));
        pages.pointsParent = dots.Transform;
        store.pagesScroll = pages;
    }

    /// <summary>A rarity pill, 70 units high, its width set by the rarity.</summary>
    static RarityPanel RarityPill(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var rt = Anchored(parent, name, anchor, position, new Vector2(RarityPanel.Width(RarityKind.Legendary), 70));
        var back = Box(rt.Transform, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RarityPanel.Width(RarityKind.Basic), 70),
            new Vector4(0.62f, 0.62f, 0.62f, 1), ImageShape.RoundedRectangle, 35);
        var text = Label(rt.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(320, 70), "BASIC", 42, White, bold: true);
        var panel = rt.GameObject.AddComponent<RarityPanel>();
        panel.background = back.GameObject.AddComponent<UiNode>();
        panel.rarityText = text.AddComponent<Zarvo.Entities.Text>();
        return panel;
    }
}
