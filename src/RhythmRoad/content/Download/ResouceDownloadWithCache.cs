using System.Collections;
using Engine;

namespace Zarvo;

/// <summary>
/// A cached download by resource type: the response is read from its cache file (named by the
/// hash of the version and the URL, with the type's ending) when the version is above 0, else
/// downloaded and, when the version is 0 or more, written to that file.
/// </summary>
public sealed class ResouceDownloadWithCache : SingletonMono<ResouceDownloadWithCache>
{
    public static string Ending(CachingType type) => type switch
    {
        CachingType.TEXTURE => ".jpg",
        CachingType.TEXTASSET => "",
        CachingType.VIDEO => ".mp4",
        CachingType.AUDIO => ".mp3",
        _ => "",
    };

    public static string CachePath(string url, int version, CachingType type)
        => Path.Combine(Files.CacheFolder, StableHash.Text(version.ToString(System.Globalization.CultureInfo.InvariantCulture) + url) + Ending(type));

    /// <summary>Passes (finished request, cache path), or (null, "") when the download failed.</summary>
    public void LoadFromCacheOrDownload(string url, int version, CachingType cachingType, Action<float> progress, Action<HttpRequest, string> callBack)
        => StartCoroutine(Run(url, version, cachingType, progress, callBack));

    IEnumerator Run(string url, int version, CachingType type, Action<float> progress, Action<HttpRequest, string> callBack)
    {
        var cachePath = CachePath(url, version, type);
        if (version > 0)
        {
            var cached = Http.Get(cachePath);   // a file, read as one: no URL to escape
            while (!cached.IsDone)
            {
                progress?.Invoke(cached.Progress);
                yield return null;
            }
            if (cached.Error != null) Debug.Log(DownloadMusic.CacheMissMessage + cached.Error);
            else
            {
                progress?.Invoke(1f);
                callBack?.Invoke(cached, cachePath);
                yield break;
            }
        }

        var request = Http.Get(ContentPaths.ToRequestUrl(url) ?? url ?? "");
        while (!request.IsDone)
        {
            progress?.Invoke(request.Progress);
            yield return null;
        }
        if (request.Error != null)
        {
            Debug.LogError(DownloadMusic.DownloadErrorMessage + request.Error);
            callBack?.Invoke(null, "");
            yield break;
        }
        if (version >= 0)
        {
            switch (type)
            {
                case CachingType.TEXTURE:
                case CachingType.VIDEO:
                case CachingType.AUDIO:
                    Files.WriteAllBytesAtomic(cachePath, request.Data);
                    break;
                case CachingType.TEXTASSET:
                    Files.WriteAllBytesAtomic(cachePath, System.Text.Encoding.UTF8.GetBytes(request.Text));
                    break;
                default:
                    throw new InvalidOperationException("Trying to save unknown file type.");
            }
        }
        progress?.Invoke(1f);
        callBack?.Invoke(request, cachePath);
    }
}
