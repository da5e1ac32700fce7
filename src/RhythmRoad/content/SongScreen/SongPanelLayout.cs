using System.Numerics;
using Engine;
using Engine.UI;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>
/// The suggested-song panel as a block for any layout (the result screen puts it into the place
/// it keeps for it): over the whole of <c>parent</c>, a caption and three song cells (the song
/// list's cells at 0.85 scale, <see cref="Height"/> units in all) stacked in the middle. The
/// panel starts off-screen and transparent; <see cref="SongPanel"/> brings it in when it is
/// switched on.
/// </summary>
internal static class SongPanelLayout
{
    public const float CellScale = 0.85f;
    public const float Gap = 14f;
    public const float CaptionHeight = 60f;
    /// <summary>Height of caption and cells.</summary>
    public static float Height => CaptionHeight + 3 * ItemSongButtonLayout.Size.Y * CellScale + 3 * Gap;

    public static SongPanel Build(Transform parent)
    {
        var root = Stretch(parent, "SongPanelContent");
        var panel = root.GameObject.AddComponent<SongPanel>();

        var holder = Anchored(root.Transform, "Buttons", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ItemSongButtonLayout.Size.X * CellScale, Height));
        holder.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        panel.buttons = holder.GameObject.AddComponent<UiNode>();
        Label(holder.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(0, -CaptionHeight * 0.5f), new Vector2(800, CaptionHeight),
            "MORE SONGS TO RIDE", 40, WithAlpha(White, 0.85f), bold: true);

        var list = Anchored(holder.Transform, "ListSong", new Vector2(0.5f, 1f), new Vector2(0, -CaptionHeight - (Height - CaptionHeight) * 0.5f),
            new Vector2(ItemSongButtonLayout.Size.X * CellScale, Height - CaptionHeight));
        panel.listSong = list.GameObject.AddComponent<UiNode>();
        float cell = ItemSongButtonLayout.Size.Y * CellScale;
        float top = (Height - CaptionHeight) * 0.5f - Gap * 0.5f - cell * 0.5f;
        for (int i = 0; i < panel.songs.Length; i++)
        {
            // The cell rests at scale 1 (it goes back there whenever it is enabled): its slot is scaled.
            var slot = Anchored(list.Transform, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2(0, top - i * (cell + Gap)), ItemSongButtonLayout.Size);
            slot.Transform.LocalScale = new Vector3(CellScale);
            panel.songs[i] = ItemSongButtonLayout.Build(slot.Transform, "Song", Vector2.Zero);
        }
        return panel;
    }
}
