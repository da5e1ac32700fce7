using System.Numerics;
using Engine;
using Engine.UI;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>
/// The suggested-song panel as a block for any layout (the result screen builds it in the
/// place it keeps for it): the <see cref="SongPanel"/> goes on that place itself, whose
/// switching on brings the panel in; inside, over <see cref="Size"/> units, a caption and the
/// three songs as upright cards side by side. The panel starts transparent and below its place.
/// </summary>
internal static class SongPanelLayout
{
    /// <summary>Room the panel takes: caption and cards.</summary>
    public static readonly Vector2 Size = new(1000, 420);
    public const float CaptionHeight = 48f;
    public const float CardGap = 20f;

    /// <summary>Puts the panel on <paramref name="place"/> (a rectangle of at least
    /// <see cref="Size"/>) and its content under it.</summary>
    public static SongPanel Build(Transform place)
    {
        var panel = place.GameObject.AddComponent<SongPanel>();

        var holder = Anchored(place, "Buttons", new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        holder.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        panel.buttons = holder.GameObject.AddComponent<UiNode>();
        Label(holder.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(0, -CaptionHeight * 0.5f), new Vector2(900, CaptionHeight),
            "MORE SONGS TO RIDE", 38, WithAlpha(White, 0.85f), bold: true);

        var card = ItemSongButtonLayout.Card.Size;
        var list = Anchored(holder.Transform, "ListSong", new Vector2(0.5f, 0f), new Vector2(0, card.Y * 0.5f), new Vector2(Size.X, card.Y));
        panel.listSong = list.GameObject.AddComponent<UiNode>();
        for (int i = 0; i < panel.songs.Length; i++)
            panel.songs[i] = ItemSongButtonLayout.Build(list.Transform, "Song" + i, new Vector2((i - 1) * (card.X + CardGap), 0), ItemSongButtonLayout.Card);
        return panel;
    }
}
