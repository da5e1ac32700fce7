using System.Collections;
using Engine;

namespace Zarvo;

/// <summary>
/// The file downloader: one shared transfer per URL, a stall time-out and a bounded number of
/// retries. Each transfer runs as a routine of this scene component and looks at its request
/// once per frame, after the engine has published the transfer's progress for that frame.
/// </summary>
public sealed class DownloadFileUtil : SingletonMono<DownloadFileUtil>
{
    /// <summary>Length of one stalled step, in seconds of the unscaled clock (a paused game does not freeze downloads).</summary>
    public const float StallStep = TransferWatch.StallStep;

    /// <summary>Downloads <paramref name="url"/> and hands the finished request to
    /// <paramref name="resultCallback"/>, or null when every attempt stalled. An attempt is given
    /// up after more than <paramref name="secondTimeout"/> × 10 consecutive stalled steps of 0.1 s
    /// (a negative time-out counts as 1 second): steps in which neither the progress nor the
    /// bytes received moved, so a transfer of unknown length is not given up while its bytes
    /// arrive (<see cref="TransferWatch"/>). Up to <paramref name="maxRetry"/> more attempts
    /// follow. A request that finishes with an error (an HTTP error status, a refused connection)
    /// is handed over as it is: callers check its error. Calls for a URL already being downloaded
    /// share that transfer. A transfer of more than <paramref name="maxBytes"/> (when above 0) is
    /// stopped as soon as its length or its bytes so far say so, logged, not retried, and
    /// reported as no download.</summary>
    public void OnDownloadFile(string url, Action<ExtraInfoDownload> resultCallback, Action<float> processCallback, float secondTimeout, int maxRetry, long maxBytes = 0)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (!ResourceLoaderManager.Instance.PushToQueue(url, resultCallback)) return;
        if (secondTimeout < 0) secondTimeout = 1f;
        StartCoroutine(Download(url, processCallback, secondTimeout, maxRetry, maxBytes));
    }

    IEnumerator Download(string url, Action<float> process, float secondTimeout, int maxRetry, long maxBytes)
    {
        var loader = ResourceLoaderManager.Instance;
        for (int retry = 0; ; retry++)
        {
            var cached = loader.GetWWW(url);
            if (cached != null)
            {
                loader.DispathQueue(url, new ExtraInfoDownload(cached, 0f, retry));
                process?.Invoke(1f);
                yield break;
            }

            var target = ContentPaths.ToRequestUrl(url) ?? url;
            var request = Http.Get(target);
            var watch = new TransferWatch();
            yield return watch.Follow(request, secondTimeout, process, maxBytes);
            if (watch.TooLarge)
            {
                Debug.LogError("Download of " + url + " refused: " + watch.Reason);
                loader.DispathQueue(url, null);
                yield break;
            }
            if (watch.Done)
            {
                loader.AddWWW(url, request);
                loader.DispathQueue(url, new ExtraInfoDownload(request, watch.StallTime, retry));
                yield break;
            }

            // The abandoned transfer is stopped so that it frees its connection.
            request.Abort();
            Debug.Log("Download of " + url + " abandoned after attempt " + (retry + 1) + ": " + watch.Reason);
            if (retry >= maxRetry)
            {
                loader.DispathQueue(url, null);
                yield break;
            }
        }
    }

    /// <summary>Reads <paramref name="url"/> (a local file, "file:" URL or resource path) and passes
    /// its bytes (null when it cannot be read); no time-out, no retry, no queue.</summary>
    public void OnLoadLocal(string url, Action<byte[]> callback)
    {
        StartCoroutine(LoadLocal(url, callback));
    }

    IEnumerator LoadLocal(string url, Action<byte[]> callback)
    {
        var target = ContentPaths.ToRequestUrl(url);
        if (target == null) { callback?.Invoke(null); yield break; }
        var request = Http.Get(target);
        while (!request.IsDone) yield return null;
        callback?.Invoke(request.Error == null ? request.Data : null);
    }
}
