using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Screens;

namespace Zarvo.Application.Prefabs;

/// <summary>Registers the code-built templates of the song list: the screen and its pooled
/// song button (each built by the layout beside its class, see <see cref="UiBlocks"/>). The
/// suggested-song panel, the title plate and the title text are blocks that other layouts
/// build in place (<c>SongPanelLayout</c>, <c>SongElementLayout</c>, <c>SongTextLayout</c>).</summary>
public static class SongScreenPrefabs
{
    public static void Register()
    {
        Templates.Register(SongLayout.Path, SongLayout.Build);
        Templates.Register(ItemSongButtonLayout.Path, ItemSongButtonLayout.Build);
    }
}
