using Zarvo.Application.Managers;

namespace Zarvo;

/// <summary>Drops the process-wide state of the catalog, the downloaders, the song-content
/// loader (memory caches, queues, stored components), the bikes and their store pictures.
/// Cache files on disk are kept.</summary>
internal static class ContentState
{
    internal static void Reset()
    {
        SongsManager.Reset();
        ItemsManager.ResetSongContent();
        ResourceLoaderManager.Forget();
        DownloadFileUtil.Forget();
        DownloadMusic.Forget();
        ResouceDownloadWithCache.Forget();
        Sonvra.Content.ContentLog.Reset();
        ItemsManager.ResetBikes();
        CarImagesManager.Reset();
    }
}
