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
    public const float StallStep = 0.1f;

    /// <summary>Downloads <paramref name="url"/> and hands the finished request to
    /// <paramref name="resultCallback"/>, or null when every attempt stalled. An attempt is given
    /// up after more than <paramref name="secondTimeout"/> × 10 consecutive stalled steps of 0.1 s
    /// (a negative time-out counts as 1 second) and followed by up to <paramref name="maxRetry"/>
    /// more. A request that finishes with an error (an HTTP error status, a refused connection) is
    /// handed over as it is: callers check its error. Calls for a URL already being downloaded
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
            float lastProgress = 0f, stallTime = 0f;
            int stallCount = 0;
            bool failed = false;
            while (true)
            {
                if (maxBytes > 0 && (request.TotalBytes > maxBytes || request.BytesReceived > maxBytes))
                {
                    request.Abort();
                    Debug.LogError("Download of " + url + " refused: " + Math.Max(request.TotalBytes, request.BytesReceived) + " bytes or more, over the limit of " + maxBytes);
                    loader.DispathQueue(url, null);
                    yield break;
                }
                if (request.IsDone)
                {
                    if (failed) break;
                    loader.AddWWW(url, request);
                    loader.DispathQueue(url, new ExtraInfoDownload(request, stallTime, retry));
                    yield break;
                }
                float progress = request.Progress;
                if (progress == lastProgress)
                {
                    stallCount++;
                    if (secondTimeout * 10f < stallCount)
                    {
                        failed = true;
                        break;
                    }
                    process?.Invoke(lastProgress);
                    yield return new WaitForSecondsRealtime(StallStep);
                    stallTime += StallStep;
                }
                else
                {
                    lastProgress = progress;
                    stallCount = 0;
                    process?.Invoke(progress);
                }
                // An error seen while the transfer still runs fails the attempt; one that arrives
                // with completion (the engine publishes both together) is handed over at step a.
                if (!request.IsDone && request.Error != null) failed = true;
                yield return null;
            }

            // The abandoned transfer is stopped so that it frees its connection.
            request.Abort();
            Debug.Log("Download of " + url + " abandoned after attempt " + (retry + 1));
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
