using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine;

/// <summary>
/// One GET of a URL or a local file. The transfer runs on a worker; the fields below are
/// copied from it only in <see cref="Http.Poll"/> (once per frame on the main thread), so
/// they never change in the middle of a frame and completion is seen on the main thread.
/// </summary>
public sealed class HttpRequest
{
    public string Url { get; }
    /// <summary>Byte offset the transfer was asked to start at (a "Range: bytes=N-" request,
    /// or a seek for a local file).</summary>
    public long RangeStart { get; }

    /// <summary>Download progress 0..1: <see cref="BytesReceived"/> / <see cref="TotalBytes"/>;
    /// when the length is unknown, 0 until done; 1 once done (also after an error).</summary>
    public float Progress { get; private set; }
    public long BytesReceived { get; private set; }
    /// <summary>Length of the body being received (this response's, after any range start);
    /// -1 while unknown.</summary>
    public long TotalBytes { get; private set; } = -1;
    public bool IsDone { get; private set; }
    /// <summary>Null on success, else a message: "Cannot resolve host …", "Connection refused
    /// by …", "HTTP 404 Not Found", "Timed out after 5 s", "Aborted", "File not found: …".</summary>
    public string Error { get; private set; }
    /// <summary>HTTP status code (0 before the headers arrived and for local files; 200 for a
    /// local file read in full, 206 from a range start).</summary>
    public int StatusCode { get; private set; }
    /// <summary>The body once done (also for an HTTP error status, when the server sent one);
    /// null before.</summary>
    public byte[] Data { get; private set; }

    string text;
    /// <summary>The body as UTF-8 text (byte-order mark dropped); null before done.</summary>
    public string Text => Data == null ? null : text ??= DecodeText(Data);

    /// <summary>Called on the main thread, from <see cref="Http.Poll"/>, when the request is done.</summary>
    public event Action<HttpRequest> Completed;

    // ---- worker side, guarded by `gate` ----
    readonly object gate = new();
    long wReceived, wTotal = -1;
    int wStatus;
    bool wDone;
    string wError;
    byte[] wData;
    internal readonly CancellationTokenSource Cancel = new();
    internal readonly double? TimeoutSeconds;

    internal HttpRequest(string url, double? timeoutSeconds, long rangeStart)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        RangeStart = rangeStart;
    }

    /// <summary>The worker's task (completes when the transfer has really stopped).</summary>
    internal Task Worker;

    /// <summary>True once the result is decided (before the main thread may have seen it).</summary>
    internal bool WorkerDone { get { lock (gate) return wDone; } }

    /// <summary>Cancels the transfer; the request reports "Aborted" at the next poll unless it
    /// had already finished.</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (wDone) return;
            Finish(null, "Aborted");
        }
        try { Cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    internal void ReportHeaders(int status, long total)
    {
        lock (gate) { if (!wDone) { wStatus = status; wTotal = total; } }
        BackgroundWork.Signal();
    }

    internal void ReportBytes(long received)
    {
        lock (gate) { if (!wDone) wReceived = received; }
        BackgroundWork.Signal();
    }

    /// <summary>Ends the transfer once; later calls (an abort racing a completion) are ignored.</summary>
    internal void Complete(byte[] data, string error)
    {
        lock (gate) { if (!wDone) Finish(data, error); }
        BackgroundWork.Signal();
    }

    void Finish(byte[] data, string error)
    {
        wDone = true;
        wData = data;
        wError = error;
        if (data != null) wReceived = data.Length;
    }

    /// <summary>Copies the worker's state into the visible fields; true when now done.</summary>
    internal bool Publish()
    {
        bool done;
        lock (gate)
        {
            BytesReceived = wReceived;
            TotalBytes = wTotal;
            StatusCode = wStatus;
            done = wDone;
            if (done)
            {
                Data = wData;
                Error = wError;
            }
        }
        Progress = done ? 1f : TotalBytes > 0 ? (float)Math.Clamp(BytesReceived / (double)TotalBytes, 0, 1) : 0f;
        if (done && !IsDone)
        {
            IsDone = true;
            Completed?.Invoke(this);
        }
        return done;
    }

    static string DecodeText(byte[] d)
    {
        var span = d.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => $"HttpRequest({Url}, {(IsDone ? Error ?? "done" : "running")})";
}

/// <summary>
/// HTTP GET (and local file reads through the same interface) with progress polled on the
/// main thread. <see cref="Get"/> starts a transfer on a worker; <see cref="Poll"/>, called
/// once per frame by the frame loop, publishes progress and results. Every transfer is tracked
/// as background work (<see cref="BackgroundWork"/>): a local read as work that ends by itself,
/// which a headless host waits for, an http(s) transfer as a network transfer, which takes
/// real time.
/// </summary>
public static partial class Http
{
    const int BufferSize = 16 * 1024;

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,   // each request has its own time-out
    };

    static readonly List<HttpRequest> active = new(8);
    static readonly List<HttpRequest> polling = new(8);

    /// <summary>Requests not yet seen done by <see cref="Poll"/>.</summary>
    public static int ActiveCount => active.Count;

    /// <summary>Starts a GET of <paramref name="url"/>: http(s), "file://" or an absolute local
    /// path. Main thread only (as is <see cref="Poll"/>). <paramref name="timeoutSeconds"/> limits the whole transfer (null: no limit).
    /// <paramref name="rangeStart"/> above 0 asks for the bytes from that offset on.</summary>
    public static HttpRequest Get(string url, double? timeoutSeconds = null, long rangeStart = 0)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (timeoutSeconds is double t && (double.IsNaN(t) || t <= 0)) throw new ArgumentOutOfRangeException(nameof(timeoutSeconds));
        if (rangeStart < 0) throw new ArgumentOutOfRangeException(nameof(rangeStart));
        var req = new HttpRequest(url, timeoutSeconds, rangeStart);
        if (timeoutSeconds is double s) req.Cancel.CancelAfter(TimeSpan.FromSeconds(s));
        active.Add(req);
        bool network = IsNetwork(url);
        req.Worker = Task.Run(() =>
        {
            if (!network) BackgroundWork.BeforeWorkStarts("read " + url);
            return Run(req);
        });
        BackgroundWork.Track((network ? "GET " : "read ") + url, req.Worker, network);
        return req;
    }

    /// <summary>Publishes the workers' progress and results to their requests (main thread).</summary>
    internal static void Poll()
    {
        if (active.Count == 0) return;
        polling.Clear();
        polling.AddRange(active);
        for (int i = 0; i < polling.Count; i++)
            if (polling[i].Publish()) active.Remove(polling[i]);
        polling.Clear();
    }

    /// <summary>Aborts every request and forgets them.</summary>
    internal static void Reset()
    {
        foreach (var r in active) r.Abort();
        active.Clear();
        polling.Clear();
    }

    static async Task Run(HttpRequest req)
    {
        try
        {
            if (TryLocalPath(req.Url, out var path)) await ReadFile(req, path).ConfigureAwait(false);
            else if (Uri.TryCreate(req.Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                await Download(req, uri).ConfigureAwait(false);
            else req.Complete(null, $"Unsupported URL: {req.Url}");
        }
        catch (OperationCanceledException) when (req.Cancel.IsCancellationRequested)
        {
            req.Complete(null, req.TimeoutSeconds is double t ? $"Timed out after {t.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s" : "Aborted");
        }
        catch (OperationCanceledException)
        {
            // Not our token: the handler gave up connecting.
            req.Complete(null, $"Connection to {(Uri.TryCreate(req.Url, UriKind.Absolute, out var u) ? u.Authority : req.Url)} timed out");
        }
        catch (ObjectDisposedException)
        {
            req.Complete(null, "Aborted");
        }
        catch (HttpRequestException e)
        {
            req.Complete(null, Describe(e, req.Url));
        }
        catch (IOException e)
        {
            req.Complete(null, $"Transfer failed: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            req.Complete(null, $"Cannot read file: {e.Message}");
        }
        catch (Exception e)
        {
            req.Complete(null, $"{e.GetType().Name}: {e.Message}");
        }
    }

    static bool IsNetwork(string url)
        => url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    static bool TryLocalPath(string url, out string path)
    {
        path = null;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || !u.IsFile) return false;
            path = u.LocalPath;
            return true;
        }
        if (Path.IsPathRooted(url)) { path = url; return true; }
        return false;
    }

    static async Task ReadFile(HttpRequest req, string path)
    {
        if (!File.Exists(path)) { req.Complete(null, $"File not found: {path}"); return; }
        await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        long start = Math.Min(req.RangeStart, fs.Length);
        fs.Position = start;
        long total = fs.Length - start;
        req.ReportHeaders(start > 0 ? 206 : 200, total);
        var data = new byte[total];
        int got = 0;
        while (got < total)
        {
            int n = await fs.ReadAsync(data.AsMemory(got, (int)Math.Min(BufferSize, total - got)), req.Cancel.Token).ConfigureAwait(false);
            if (n == 0) break;
            got += n;
            req.ReportBytes(got);
        }
        req.Complete(got == total ? data : data[..got], null);
    }

    static async Task Download(HttpRequest req, Uri uri)
    {
        using var msg = new HttpRequestMessage(HttpMethod.Get, uri);
        if (req.RangeStart > 0) msg.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(req.RangeStart, null);
        using var resp = await client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, req.Cancel.Token).ConfigureAwait(false);
        long total = resp.Content.Headers.ContentLength ?? -1;
        int status = (int)resp.StatusCode;
        req.ReportHeaders(status, total);
        await using var body = await resp.Content.ReadAsStreamAsync(req.Cancel.Token).ConfigureAwait(false);
        var ms = total > 0 && total < int.MaxValue ? new MemoryStream((int)total) : new MemoryStream();
        var buf = new byte[BufferSize];
        long got = 0;
        while (true)
        {
            int n = await body.ReadAsync(buf, req.Cancel.Token).ConfigureAwait(false);
            if (n == 0) break;
            ms.Write(buf, 0, n);
            got += n;
            req.ReportBytes(got);
        }
        if (total >= 0 && got < total)
        {
            req.Complete(null, $"Connection closed after {got} of {total} bytes");
            return;
        }
        string error = resp.IsSuccessStatusCode ? null : $"HTTP {status} {Reason(resp)}".TrimEnd();
        req.Complete(ms.ToArray(), error);
    }

    static string Reason(HttpResponseMessage resp)
    {
        if (!string.IsNullOrEmpty(resp.ReasonPhrase)) return resp.ReasonPhrase;
        // HTTP/2 has no reason phrase: spell the code's name ("NotFound" → "Not Found").
        var name = resp.StatusCode.ToString();
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    static string Describe(HttpRequestException e, string url)
    {
        var host = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.Authority : url;
        for (Exception x = e; x != null; x = x.InnerException)
        {
            if (x is SocketException se)
            {
                return se.SocketErrorCode switch
                {
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => $"Cannot resolve host '{(u != null ? u.Host : host)}'",
                    SocketError.ConnectionRefused => $"Connection refused by {host}",
                    SocketError.TimedOut => $"Connection to {host} timed out",
                    SocketError.NetworkUnreachable or SocketError.HostUnreachable => $"Network unreachable for {host}",
                    SocketError.ConnectionReset => $"Connection reset by {host}",
                    _ => $"Cannot connect to {host}: {se.Message}",
                };
            }
        }
        if (e.HttpRequestError == HttpRequestError.NameResolutionError) return $"Cannot resolve host '{(u != null ? u.Host : host)}'";
        if (e.HttpRequestError == HttpRequestError.ConnectionError) return $"Cannot connect to {host}: {e.Message}";
        return $"HTTP request to {host} failed: {e.Message}";
    }
}
