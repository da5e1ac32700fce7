using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace RhythmRoad.Server;

/// <summary>
/// Serves a song pack under "/Songs/": the audio (audio/mpeg), the note content
/// (application/octet-stream) and the song list (application/json). "{base}" in the song list
/// becomes the public address the server was given, or nothing: the links are then relative
/// to the list's own URL ("/Songs/x.mp3"). They are never built from the request (its Host
/// header is the client's word, and a cache in front of the server would hand a forged one
/// to every player). Single byte ranges are honoured (206, 416). Only plain file
/// names inside the pack folder are served, so no request can reach outside it.
/// A request may ask for a fault with its query string, for tests and demonstrations:
/// fault=500, fault=stall&amp;after=N, fault=trickle&amp;bps=N, fault=close&amp;after=N.
/// <para>For the game's services it also serves the remote-configuration document at
/// "/Config/remote.json" (a file given at start, read at every request, so an edit takes
/// effect at once; 404 without one) and takes analytics batches at "/Analytics/batch" into
/// its SQLite store (<see cref="AnalyticsStore"/>), which keeps each event id once.</para>
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    public const string BasePlaceholder = "{base}";
    static readonly Regex SafeName = new("^[A-Za-z0-9][A-Za-z0-9_.-]{0,127}$", RegexOptions.CultureInvariant);
    static readonly Dictionary<string, string> ContentTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".mp3"] = "audio/mpeg",
        [".bin"] = "application/octet-stream",
        [".json"] = "application/json",
        [".md"] = "text/markdown; charset=utf-8",
    };

    public const string RemoteConfigRoute = "/Config/remote.json";
    public const string AnalyticsRoute = "/Analytics/batch";
    /// <summary>Largest analytics batch taken, in bytes.</summary>
    public const long MaxBatchBytes = 1024 * 1024;

    readonly WebApplication app;
    readonly string packDir;
    readonly string publicBase;
    readonly string remoteConfigFile;

    /// <summary>The analytics store, or null when the server takes no analytics.</summary>
    public AnalyticsStore Analytics { get; }

    /// <summary>A fault every analytics batch meets ("500", "stall" or "close"; null: none),
    /// for demonstrations and tests where the game cannot add a query string. "close" stores
    /// the batch and then drops the connection without an answer.</summary>
    public string AnalyticsFault { get; set; }

    /// <summary>Analytics batch requests received since the start, whatever became of them.</summary>
    public int BatchRequests => Volatile.Read(ref batchRequests);
    int batchRequests;

    /// <summary>The address the server listens on, such as "http://127.0.0.1:5080".</summary>
    public string Address { get; private set; }

    ContentServer(WebApplication app, string packDir, string publicBase, string remoteConfigFile, AnalyticsStore analytics)
    {
        this.app = app;
        this.packDir = packDir;
        this.publicBase = publicBase?.TrimEnd('/');
        this.remoteConfigFile = remoteConfigFile;
        Analytics = analytics;
    }

    /// <summary>Starts serving packDir on urls (port 0 picks a free port) and returns once it
    /// listens. <paramref name="publicBase"/> ("https://songs.example.com") starts the song
    /// list's links; null leaves them relative. A folder that does not exist, an address that
    /// cannot be listened on or a public address that is not an absolute http(s) URL fail with
    /// a <see cref="ContentServerStartException"/>. <paramref name="remoteConfigFile"/> is the
    /// remote-configuration document (it must exist); <paramref name="analyticsDb"/> the
    /// analytics store's file (made when missing); without them those routes answer 404.</summary>
    public static async Task<ContentServer> StartAsync(string packDir, string urls = "http://127.0.0.1:0", string publicBase = null, bool log = false,
        string remoteConfigFile = null, string analyticsDb = null)
    {
        var dir = Path.GetFullPath(packDir);
        if (!Directory.Exists(dir)) throw new ContentServerStartException($"song pack folder not found: {dir}");
        if (publicBase != null && !IsPublicBase(publicBase))
            throw new ContentServerStartException($"public address '{publicBase}' is not an absolute http:// or https:// URL without query");
        var remote = remoteConfigFile == null ? null : Path.GetFullPath(remoteConfigFile);
        if (remote != null && !File.Exists(remote)) throw new ContentServerStartException($"remote configuration file not found: {remote}");
        var analytics = analyticsDb == null ? null : AnalyticsStore.Open(analyticsDb);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = dir });
        builder.WebHost.UseUrls(urls);
        // Trickle mode sends on purpose slower than Kestrel's default minimum data rate.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MinResponseDataRate = null);
        builder.Logging.ClearProviders();
        if (log) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        var app = builder.Build();
        var server = new ContentServer(app, dir, publicBase, remote, analytics);
        app.MapMethods("/Songs/{name}", new[] { "GET", "HEAD" }, server.Handle);
        app.MapMethods(RemoteConfigRoute, new[] { "GET", "HEAD" }, server.HandleRemoteConfig);
        app.MapPost(AnalyticsRoute, server.HandleBatch);
        app.MapGet("/", () => Results.Text("RhythmRoad content server: files under /Songs/, song list at /Songs/SongList.json, " +
                                           "remote configuration at " + RemoteConfigRoute + ", analytics batches to POST " + AnalyticsRoute + "\n"));
        try { await app.StartAsync(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or FormatException or System.Net.Sockets.SocketException)
        {
            // Kestrel wraps the cause ("address already in use") in a general message.
            var cause = e;
            while (cause.InnerException != null) cause = cause.InnerException;
            await app.DisposeAsync();
            analytics?.Dispose();
            var why = cause == e ? e.Message : e.Message.TrimEnd('.') + ": " + cause.Message;
            throw new ContentServerStartException($"cannot listen on {urls}: {why}");
        }
        server.Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First().TrimEnd('/');
        return server;
    }

    /// <summary>An absolute http or https URL without user, query or fragment: what the song
    /// list's links may start with.</summary>
    public static bool IsPublicBase(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
           && u.Host.Length > 0 && u.UserInfo.Length == 0 && u.Query.Length == 0 && u.Fragment.Length == 0
           && !url.Contains('?') && !url.Contains('#');

    public Task StopAsync() => app.StopAsync();

    /// <summary>Completes when the server is asked to stop (Ctrl+C, SIGTERM or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Analytics?.Dispose();
    }

    async Task Handle(HttpContext ctx, string name)
    {
        var res = ctx.Response;
        if (!SafeName.IsMatch(name) || name.Contains(".."))
        {
            res.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var path = Path.GetFullPath(Path.Combine(packDir, name));
        var ext = Path.GetExtension(name);
        if (Path.GetDirectoryName(path) != packDir || !ContentTypes.TryGetValue(ext, out var type) || !File.Exists(path))
        {
            res.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await Serve(ctx, path, type, ext.Equals(".json", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The remote-configuration document as the file holds it now.</summary>
    async Task HandleRemoteConfig(HttpContext ctx)
    {
        if (remoteConfigFile == null || !File.Exists(remoteConfigFile))
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            await ctx.Response.WriteAsync("no remote configuration is served (start the server with --remote-config FILE)\n");
            return;
        }
        ctx.Response.Headers.CacheControl = "no-store";
        await Serve(ctx, remoteConfigFile, "application/json", replaceBase: false);
    }

    /// <summary>Sends a file, with its faults and byte ranges; a song list has its "{base}" replaced.</summary>
    async Task Serve(HttpContext ctx, string path, string type, bool replaceBase)
    {
        var res = ctx.Response;
        var q = ctx.Request.Query;
        string fault = q["fault"];
        if (fault == "500")
        {
            res.StatusCode = StatusCodes.Status500InternalServerError;
            await res.WriteAsync("fault injected: 500\n");
            return;
        }
        if (fault != null && fault is not ("stall" or "trickle" or "close"))
        {
            res.StatusCode = StatusCodes.Status400BadRequest;
            await res.WriteAsync($"unknown fault '{fault}'\n");
            return;
        }

        byte[] listBytes = null;
        if (replaceBase)
        {
            var text = await File.ReadAllTextAsync(path, ctx.RequestAborted);
            listBytes = Encoding.UTF8.GetBytes(text.Replace(BasePlaceholder, publicBase ?? ""));
        }
        long length = listBytes?.LongLength ?? new FileInfo(path).Length;

        res.Headers.AcceptRanges = "bytes";
        res.ContentType = type;
        long start = 0, count = length;
        switch (ParseRange(ctx.Request.Headers.Range, length, out var rs, out var re))
        {
            case RangeResult.Unsatisfiable:
                res.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                res.Headers.ContentRange = $"bytes */{length}";
                res.ContentLength = 0;
                return;
            case RangeResult.Partial:
                start = rs; count = re - rs + 1;
                res.StatusCode = StatusCodes.Status206PartialContent;
                res.Headers.ContentRange = $"bytes {rs}-{re}/{length}";
                break;
        }
        res.ContentLength = count;
        if (HttpMethods.IsHead(ctx.Request.Method)) return;

        using var source = listBytes != null ? new MemoryStream(listBytes) : (Stream)new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        source.Position = start;
        var ct = ctx.RequestAborted;
        long after = Math.Clamp(Number(q["after"], 0), 0, count);
        switch (fault)
        {
            case null:
                await Copy(source, res.Body, count, ct);
                break;
            case "stall":
                // Send the first bytes, then nothing more; the connection stays open until the
                // client gives up or the server stops.
                await Copy(source, res.Body, after, ct);
                await res.Body.FlushAsync(ct);
                using (var stop = CancellationTokenSource.CreateLinkedTokenSource(ct, app.Lifetime.ApplicationStopping))
                {
                    try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                }
                ctx.Abort();
                break;
            case "close":
                // An abort resets the connection, and a reset can discard bytes the client has
                // not read yet: give them a moment to arrive first.
                await Copy(source, res.Body, after, ct);
                await res.Body.FlushAsync(ct);
                await Task.Delay(200, ct);
                ctx.Abort();
                break;
            case "trickle":
                long bps = Math.Max(1, Number(q["bps"], 2000));
                int chunk = (int)Math.Max(1, bps / 10);
                for (long sent = 0; sent < count && !ct.IsCancellationRequested; sent += chunk)
                {
                    await Copy(source, res.Body, Math.Min(chunk, count - sent), ct);
                    await res.Body.FlushAsync(ct);
                    if (sent + chunk < count) await Task.Delay(100, ct);
                }
                break;
        }
    }

    /// <summary>
    /// Takes one analytics batch (JSON, at most <see cref="MaxBatchBytes"/>): 200 with
    /// {"stored": n, "duplicates": d} once it is in the store; 400 for a batch that is not one
    /// (the message says why), 413 when too large, 415 when not JSON, 404 without a store.
    /// Faults (the query's fault=, else <see cref="AnalyticsFault"/>): 500 answers 500 and keeps
    /// nothing; stall reads the batch and never answers; close keeps the batch, then drops the
    /// connection without an answer.
    /// </summary>
    async Task HandleBatch(HttpContext ctx)
    {
        Interlocked.Increment(ref batchRequests);
        var res = ctx.Response;
        if (Analytics == null)
        {
            res.StatusCode = StatusCodes.Status404NotFound;
            await res.WriteAsync("this server takes no analytics (start it with --analytics-db FILE)\n");
            return;
        }
        string fault = ctx.Request.Query["fault"];
        fault ??= AnalyticsFault;
        if (fault is not (null or "500" or "stall" or "close"))
        {
            res.StatusCode = StatusCodes.Status400BadRequest;
            await res.WriteAsync($"unknown fault '{fault}'\n");
            return;
        }
        if (fault == "500")
        {
            res.StatusCode = StatusCodes.Status500InternalServerError;
            await res.WriteAsync("fault injected: 500\n");
            return;
        }
        var mediaType = ctx.Request.ContentType?.Split(';')[0].Trim();
        if (!string.Equals(mediaType, "application/json", StringComparison.OrdinalIgnoreCase))
        {
            res.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            await res.WriteAsync("an analytics batch is application/json\n");
            return;
        }
        if (ctx.Request.ContentLength > MaxBatchBytes)
        {
            res.StatusCode = StatusCodes.Status413PayloadTooLarge;
            await res.WriteAsync($"a batch is at most {MaxBatchBytes} bytes\n");
            return;
        }
        var body = await ReadBody(ctx.Request.Body, MaxBatchBytes, ctx.RequestAborted);
        if (body == null)
        {
            res.StatusCode = StatusCodes.Status413PayloadTooLarge;
            await res.WriteAsync($"a batch is at most {MaxBatchBytes} bytes\n");
            return;
        }
        if (fault == "stall")
        {
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, app.Lifetime.ApplicationStopping);
            try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
            ctx.Abort();
            return;
        }
        AnalyticsBatch batch;
        try { batch = AnalyticsBatch.Parse(body); }
        catch (FormatException e)
        {
            res.StatusCode = StatusCodes.Status400BadRequest;
            await res.WriteAsync(e.Message + "\n");
            return;
        }
        var (stored, duplicates) = Analytics.Store(batch);
        if (fault == "close")
        {
            ctx.Abort();
            return;
        }
        res.ContentType = "application/json";
        await res.WriteAsync($"{{\"stored\":{stored},\"duplicates\":{duplicates}}}");
    }

    /// <summary>The body, or null when it is longer than <paramref name="limit"/>.</summary>
    static async Task<byte[]> ReadBody(Stream body, long limit, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await body.ReadAsync(chunk, ct);
            if (n == 0) break;
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    static long Number(string text, long fallback) =>
        long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    static async Task Copy(Stream from, Stream to, long count, CancellationToken ct)
    {
        var buffer = new byte[Math.Min(65536, Math.Max(1, count))];
        while (count > 0)
        {
            int n = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), ct);
            if (n == 0) break;
            await to.WriteAsync(buffer.AsMemory(0, n), ct);
            count -= n;
        }
    }

    enum RangeResult { Whole, Partial, Unsatisfiable }

    /// <summary>One "bytes=a-b", "bytes=a-" or "bytes=-n" range. Anything else (several ranges,
    /// other units, bad syntax) is ignored and the whole body is sent, as HTTP allows.</summary>
    static RangeResult ParseRange(string header, long length, out long start, out long end)
    {
        start = 0; end = length - 1;
        if (string.IsNullOrEmpty(header) || !header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase) || header.Contains(','))
            return RangeResult.Whole;
        var byteRange = header[6..].Trim();
        int dash = byteRange.IndexOf('-');
        if (dash < 0) return RangeResult.Whole;
        string a = byteRange[..dash].Trim(), b = byteRange[(dash + 1)..].Trim();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var none = System.Globalization.NumberStyles.None;
        if (a.Length == 0)
        {
            if (!long.TryParse(b, none, inv, out var suffix)) return RangeResult.Whole;
            if (suffix == 0 || length == 0) return RangeResult.Unsatisfiable;
            start = Math.Max(0, length - suffix);
            return RangeResult.Partial;
        }
        if (!long.TryParse(a, none, inv, out start)) return RangeResult.Whole;
        if (b.Length > 0)
        {
            if (!long.TryParse(b, none, inv, out end) || end < start) return RangeResult.Whole;
            end = Math.Min(end, length - 1);
        }
        if (start >= length) return RangeResult.Unsatisfiable;
        return RangeResult.Partial;
    }
}

/// <summary>The server could not start: the message says why, in one line.</summary>
public sealed class ContentServerStartException : Exception
{
    public ContentServerStartException(string message) : base(message) { }
}
