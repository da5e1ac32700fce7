using System.Collections;
using Engine;

namespace Zarvo;

/// <summary>
/// The music downloader: an MP3 song comes from its cache file (named by the hash of the
/// version and the URL) when the version is above 0, else from the URL, decoded into an audio
/// clip on a worker and written to the cache file after a download when the version is 0 or
/// more. Runs as a routine of this scene component, one step per frame; the reads and the
/// decoding are background work whose end the routine sees at the start of a frame.
/// The cache file is read as a file (its path is never pasted into a URL, so a cache folder
/// whose path holds '#' or '%' works); one that does not decode is deleted and the song is
/// downloaded again. A download is given up by the stall rule of the content downloads
/// (<see cref="StallTimeout"/> seconds without a byte, <see cref="Retries"/> more attempts).
/// The progress reaches 1 when the bytes are in (read or transferred), before they are decoded,
/// and is reported as 1 again with the clip.
/// </summary>
public sealed class DownloadMusic : SingletonMono<DownloadMusic>
{
    public const string CacheMissMessage = "Didn't find a file in the cache. Proceeding to download from url.\n";
    public const string DownloadErrorMessage = "Error downloading file :: ";

    /// <summary>Seconds without a byte after which a music download attempt is given up.</summary>
    public const float StallTimeout = 5f;
    /// <summary>Attempts after the first one.</summary>
    public const int Retries = 3;

    /// <summary>The cache file of <paramref name="url"/> at <paramref name="version"/>.</summary>
    public static string CachePath(string url, int version)
        => Path.Combine(Files.CacheFolder, StableHash.Text(version.ToString(System.Globalization.CultureInfo.InvariantCulture) + url));

    /// <summary>Loads the song at <paramref name="url"/> and passes (clip or null, cache path).
    /// With <paramref name="preload"/> set only the cache file is looked at: nothing is
    /// downloaded, and without a usable cache file nothing is passed. When no clip can be had,
    /// <paramref name="failed"/> gets the reason (a short sentence for the player) before
    /// <paramref name="callBack"/> gets null. A download attempt that gets no byte for
    /// <paramref name="secondTimeout"/> seconds is given up, and <paramref name="maxRetry"/>
    /// more follow.</summary>
    public void Download(string url, int version, Action<float> progress, Action<AudioClip, string> callBack, bool preload = false,
        Action<string> failed = null, float secondTimeout = StallTimeout, int maxRetry = Retries)
        => StartCoroutine(Run(url, version, progress, callBack, preload, failed, secondTimeout, maxRetry));

    IEnumerator Run(string url, int version, Action<float> progress, Action<AudioClip, string> callBack, bool preload,
        Action<string> failed, float secondTimeout, int maxRetry)
    {
        var cachePath = CachePath(url, version);
        var name = Path.GetFileNameWithoutExtension(url ?? "");
        // Decoded by the file's own ending (the player's own songs may be OGG or WAV); MP3 else.
        var type = Path.GetExtension(url ?? "").ToLowerInvariant() is ".ogg" or ".wav" ? Path.GetExtension(url).ToLowerInvariant() : ".mp3";
        // The player's own songs are files of the data folder already: no copy in the cache.
        bool own = Zarvo.Application.Managers.OwnSongs.Contains(url);

        if (version > 0)
        {
            var cached = Http.Get(cachePath);
            while (!cached.IsDone)
            {
                progress?.Invoke(cached.Progress);
                yield return null;
            }
            if (cached.Error != null)
            {
                Debug.Log("Path " + url);
                Debug.Log(CacheMissMessage + cached.Error);
                progress?.Invoke(0f);
            }
            else
            {
                progress?.Invoke(1f);   // read; decoding follows
                var decode = AudioClip.DecodeInBackground(cached.Data, type, name);
                while (!decode.IsDone) yield return null;
                var clip = decode.Clip;
                if (clip != null)
                {
                    progress?.Invoke(1f);
                    callBack?.Invoke(clip, cachePath);
                    yield break;
                }
                // A damaged cache file would be read (and fail) at every launch: it goes, and
                // the song is downloaded again below.
                Debug.LogError("Cache file " + cachePath + " of " + url + " is not playable audio: " + decode.Error + "; deleted, downloading the song again");
                DeleteCacheFile(cachePath);
                progress?.Invoke(0f);
                if (preload)
                {
                    callBack?.Invoke(null, cachePath);
                    yield break;
                }
            }
        }

        if (preload) yield break;

        var target = ContentPaths.ToRequestUrl(url);
        if (target == null)
        {
            Debug.LogError(DownloadErrorMessage + url + "   not a URL or a resource file");
            failed?.Invoke("its music file is missing");
            callBack?.Invoke(null, cachePath);
            yield break;
        }
        HttpRequest request = null;
        string reason = null;
        for (int attempt = 0; attempt <= maxRetry; attempt++)
        {
            request = Http.Get(target);
            var watch = new TransferWatch();
            yield return watch.Follow(request, secondTimeout, progress);
            if (watch.Done)
            {
                reason = request.Error;
                break;
            }
            request.Abort();
            reason = watch.Reason;
            Debug.Log("Music download of " + url + " abandoned after attempt " + (attempt + 1) + ": " + reason);
            request = null;
        }
        if (request == null || request.Error != null)
        {
            Debug.LogError(DownloadErrorMessage + url + "   " + reason);
            failed?.Invoke("its music could not be downloaded (" + reason + ")");
            callBack?.Invoke(null, cachePath);
            yield break;
        }

        progress?.Invoke(1f);   // transferred; decoding follows
        var decoding = AudioClip.DecodeInBackground(request.Data, type, name);
        while (!decoding.IsDone) yield return null;
        var song = decoding.Clip;
        if (song == null)
        {
            // Bytes that do not decode are not cached: the next load downloads again.
            Debug.LogError(DownloadErrorMessage + url + "   not playable MP3 audio: " + decoding.Error);
            failed?.Invoke("its music file is not playable audio");
            callBack?.Invoke(null, cachePath);
            yield break;
        }
        if (version >= 0 && !own)
        {
            try { Files.WriteAllBytesAtomic(cachePath, request.Data); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Cannot write music cache file " + cachePath + ": " + e.Message);
            }
        }
        progress?.Invoke(1f);
        callBack?.Invoke(song, cachePath);
    }

    static void DeleteCacheFile(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Cannot delete the damaged cache file " + path + ": " + e.Message);
        }
    }
}
