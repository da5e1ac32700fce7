using Engine;

namespace Zarvo;

/// <summary>What a finished file download hands to the callbacks waiting for it.</summary>
public sealed class ExtraInfoDownload
{
    /// <summary>The finished request: bytes, text and error text.</summary>
    public HttpRequest www;
    /// <summary>Seconds spent waiting on stalls, in steps of 0.1 (0 for a memory-cache hit).</summary>
    public float timeDownload;
    /// <summary>Attempt number of the request, 0 for the first.</summary>
    public int retryTime;

    public ExtraInfoDownload(HttpRequest www, float timeDownload, int retryTime)
    {
        this.www = www;
        this.timeDownload = timeDownload;
        this.retryTime = retryTime;
    }
}
