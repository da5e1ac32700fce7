using Zarvo.Application.Managers;

namespace Zarvo.Application.Entities;

/// <summary>What the song screen and its companions read of the catalog and the music: the
/// song structure, its items, the current song and each song's audio reference. Every read is
/// safe before the catalog is built (null, 0 or an empty title), so nothing on screen fails
/// while the song list is still on its way.</summary>
internal static class SongCatalog
{
    /// <summary>The catalog's song structure, or null before it is built.</summary>
    public static SongsManager.Data.ItemStructure Structure()
    {
        var structures = SongsManager.data?.itemStructures;
        if (structures == null) return null;
        for (int i = 0; i < structures.Count; i++)
            if (structures[i].itemType == SongsManager.ItemType.Song) return structures[i];
        return null;
    }

    /// <summary>The song at catalog index <paramref name="index"/>, or null.</summary>
    public static SongsManager.Item ItemAt(int index)
    {
        var structure = Structure();
        return structure != null && index >= 0 && index < structure.items.Count ? structure.items[index] : null;
    }

    public static int CurrentIndex() => Structure()?.currentIndex ?? 0;

    /// <summary>The current song's title, or an empty text before the catalog holds one.</summary>
    public static string CurrentTitle() => Structure()?.currentItem?.data?.title ?? "";

    /// <summary>The audio reference of the song at <paramref name="index"/>, or null.</summary>
    public static Audio.Reference ReferenceOf(int index)
    {
        var musics = MusicManager.musics;
        return index >= 0 && index < musics.Count ? musics[index] : null;
    }

    /// <summary>Shows <paramref name="title"/> in <paramref name="text"/>: through the text's
    /// template when it has a "{0}" placeholder, else as it is.</summary>
    public static void ShowTitle(Zarvo.Entities.Text text, string title)
    {
        if (text == null) return;
        if (text.parameter is { Length: > 0 } template && template.Contains("{0}", System.StringComparison.Ordinal)) text.SetData(title);
        else text.SetValue(title);
    }
}
