using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>
/// The result screen's template: below the level panel and the coin counter a card with the
/// song's title, the stars, the run's coins, the video offer and the songs and replay buttons;
/// under the card the place of the suggested-song panel (<see cref="SongPanelSize"/>, which
/// rests at <see cref="SongPanelRest"/> in its holder).
/// </summary>
internal static class LoseLayout
{
    public const string Path = ScreensFolder + "screen.lose";
    public const int Order = 32;

    /// <summary>Size of the suggested-song panel and its resting place in its holder.</summary>
    public static readonly Vector2 SongPanelSize = new(1000, 420);
    public static readonly Vector2 SongPanelRest = new(0, -135);

    public static GameObject Build()
    {
        var lose = ScreenRoot<Lose>("Lose", Order, 0.3f, 0.3f, out var go);

        var card = Anchored(go.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(940, 860));
        Box(card.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(940, 860), Shadow, ImageShape.RoundedRectangle, 60);
        Box(card.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 860), Panel, ImageShape.RoundedRectangle, 60);
        Box(card.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(880, 150), PanelLight, ImageShape.RoundedRectangle, 44);
        FinishLayout.SongTitle(lose, card.Transform, new Vector2(0, 335), 820, 64);
        FinishLayout.Stars(lose, card.Transform, new Vector2(0, 175));
        FinishLayout.Coins(lose, card.Transform, new Vector2(0, 25));
        FinishLayout.VideoButtons(lose, card.Transform, new Vector2(0, -140));

        lose.home = FinishLayout.Pill<ExtendedButton>(card.Transform, "HomeButton", new Vector2(-205, -320), new Vector2(390, 140), "\u266B SONGS", PanelLight, White, 50);
        lose.replay = FinishLayout.Pill<ExtendedButton>(card.Transform, "ReplayButton", new Vector2(205, -320), new Vector2(390, 140), "\u21BB REPLAY", Accent, FinishLayout.DarkText, 50);
        // Collecting happens by itself here; the button is in the template, switched off.
        var collect = FinishLayout.Pill<ExtendedButton>(card.Transform, "CollectButton", new Vector2(0, -320), new Vector2(390, 140), "COLLECT", Accent, FinishLayout.DarkText, 50);
        collect.disableOnStart = true;
        lose.collect = collect;
        lose.animatedParent = card.GameObject.AddComponent<UiNode>();

        // The suggested songs slide up into the free space under the card.
        var holder = Anchored(go.Transform, "SongPanelHolder", new Vector2(0.5f, 0f), new Vector2(0, 560), SongPanelSize);
        var panel = Anchored(holder.Transform, "SongPanel", new Vector2(0.5f, 0.5f), SongPanelRest, SongPanelSize);
        // The suggested songs: three song cards that come up when the panel is switched on.
        var panelNode = SongPanelLayout.Build(panel.Transform);
        panelNode.disableOnStart = true;
        lose.songPanel = panelNode;
        return go;
    }
}
