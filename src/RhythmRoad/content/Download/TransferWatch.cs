using System.Collections;
using Engine;

namespace Zarvo;

/// <summary>
/// Follows one transfer, a step per frame, until it is done or given up: the stall rule of the
/// downloaders. A step in which neither the progress nor the bytes received moved is a stalled
/// step of 0.1 s of real time; more than time-out × 10 stalled steps in a row give the transfer
/// up. Bytes count as movement, so a transfer whose length is unknown (a chunked answer, whose
/// progress stays 0 until it ends) is not given up while they keep arriving. An error seen while
/// the transfer still runs fails it; one that comes with the end is the caller's to read. A
/// transfer that says (by its length, or by its bytes so far) it is larger than a given limit is
/// stopped at once.
/// </summary>
public sealed class TransferWatch
{
    /// <summary>Length of one stalled step, in seconds of the unscaled clock (a paused game does not freeze transfers).</summary>
    public const float StallStep = 0.1f;

    /// <summary>The transfer ended (with or without an error of its own).</summary>
    public bool Done { get; private set; }
    /// <summary>Given up: it stalled too long, or reported an error before it ended.</summary>
    public bool Failed { get; private set; }
    /// <summary>Stopped because it is larger than the limit.</summary>
    public bool TooLarge { get; private set; }
    /// <summary>Seconds spent in stalled steps.</summary>
    public float StallTime { get; private set; }
    /// <summary>Why it was given up, for the log and the player.</summary>
    public string Reason { get; private set; }

    /// <summary>Runs as a step of a routine: yields until <paramref name="request"/> is done or
    /// given up, reporting its progress to <paramref name="process"/> as it goes.
    /// <paramref name="maxBytes"/> 0 means no limit.</summary>
    public IEnumerator Follow(HttpRequest request, float secondTimeout, Action<float> process, long maxBytes = 0)
    {
        float lastProgress = 0f;
        long lastBytes = 0;
        int stallCount = 0;
        while (true)
        {
            if (maxBytes > 0 && (request.TotalBytes > maxBytes || request.BytesReceived > maxBytes))
            {
                request.Abort();
                TooLarge = true;
                Reason = Math.Max(request.TotalBytes, request.BytesReceived) + " bytes or more, over the limit of " + maxBytes;
                yield break;
            }
            if (request.IsDone)
            {
                Done = !Failed;
                yield break;
            }
            float progress = request.Progress;
            long bytes = request.BytesReceived;
            if (progress == lastProgress && bytes == lastBytes)
            {
                stallCount++;
                if (secondTimeout * 10f < stallCount)
                {
                    Failed = true;
                    Reason ??= "no data for " + secondTimeout.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";
                    yield break;
                }
                process?.Invoke(lastProgress);
                yield return new WaitForSecondsRealtime(StallStep);
                StallTime += StallStep;
            }
            else
            {
                lastProgress = progress;
                lastBytes = bytes;
                stallCount = 0;
                process?.Invoke(progress);
            }
            // An error seen while the transfer still runs fails it; one that arrives with
            // completion (the engine publishes both together) is handed over with the request.
            if (!request.IsDone && request.Error != null)
            {
                Failed = true;
                Reason = request.Error;
            }
            yield return null;
        }
    }
}
