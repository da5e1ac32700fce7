using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace RhythmRoad.Tests.Content;

/// <summary>
/// A small HTTP server on 127.0.0.1 that counts requests by path and can misbehave: a path
/// registered with <see cref="Serve"/> answers with its bytes, <see cref="ServeSlowly"/> sends
/// them in pieces with pauses (and a longer stall half-way), <see cref="Stall"/> accepts the
/// request and never answers (until disposed), <see cref="Fail"/> answers 500,
/// <see cref="ServeChunked"/> answers in timed pieces without a length, <see cref="Hold"/>
/// answers when the test lets it, <see cref="Reset"/> drops the connection.
/// </summary>
public sealed class DownloadLoopback : IDisposable
{
    readonly HttpListener listener = new();
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> routes = new();
    readonly ConcurrentDictionary<string, int> hits = new();
    readonly CancellationTokenSource stop = new();
    public string Address { get; }

    public DownloadLoopback()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        _ = Task.Run(Accept);
    }

    public string Url(string path) => Address + path;

    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    public void Serve(string path, byte[] body) => routes[path] = async ctx =>
    {
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    };

    /// <summary>Answers with <paramref name="body"/> in <paramref name="pieces"/> writes,
    /// <paramref name="pauseMs"/> apart, and a stall of <paramref name="stallMs"/> after the
    /// first half (the length is announced, so the client can count the progress).</summary>
    public void ServeSlowly(string path, byte[] body, int pieces, int pauseMs, int stallMs = 0) => routes[path] = async ctx =>
    {
        ctx.Response.ContentLength64 = body.Length;
        int size = (body.Length + pieces - 1) / pieces;
        for (int i = 0, sent = 0; sent < body.Length; i++)
        {
            int n = System.Math.Min(size, body.Length - sent);
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(sent, n), stop.Token);
            await ctx.Response.OutputStream.FlushAsync(stop.Token);
            sent += n;
            if (sent >= body.Length) break;
            await Task.Delay(i == pieces / 2 - 1 ? stallMs + pauseMs : pauseMs, stop.Token);
        }
        ctx.Response.Close();
    };

    public void Stall(string path) => routes[path] = async ctx =>
    {
        try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
        ctx.Response.Abort();
    };

    public void Fail(string path) => routes[path] = ctx =>
    {
        ctx.Response.StatusCode = 500;
        ctx.Response.Close();
        return Task.CompletedTask;
    };

    /// <summary>Answers without a Content-Length (chunked): <paramref name="body"/> in
    /// <paramref name="chunks"/> pieces, <paramref name="gapMs"/> apart.</summary>
    public void ServeChunked(string path, byte[] body, int chunks, int gapMs) => routes[path] = async ctx =>
    {
        ctx.Response.SendChunked = true;
        int size = (body.Length + chunks - 1) / chunks;
        for (int at = 0; at < body.Length; at += size)
        {
            if (at > 0) await Task.Delay(gapMs, stop.Token);
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(size, body.Length - at)));
            await ctx.Response.OutputStream.FlushAsync();
        }
        ctx.Response.Close();
    };

    /// <summary>Accepts the request and answers with <paramref name="body"/> only once the
    /// returned release is set (or never, until disposed).</summary>
    public TaskCompletionSource Hold(string path, byte[] body)
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        routes[path] = async ctx =>
        {
            try { await release.Task.WaitAsync(stop.Token); }
            catch (OperationCanceledException) { ctx.Response.Abort(); return; }
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        };
        return release;
    }

    /// <summary>Drops the connection in the middle of the answer (a reset): the first 100 bytes
    /// of a body said to be 1000 long, then the connection is cut.</summary>
    public void Reset(string path) => routes[path] = async ctx =>
    {
        ctx.Response.ContentLength64 = 1000;
        await ctx.Response.OutputStream.WriteAsync(new byte[100]);
        await ctx.Response.OutputStream.FlushAsync();
        ctx.Response.Abort();
    };

    /// <summary>Waits (real time, bounded) until <paramref name="path"/> has been asked for <paramref name="count"/> times.</summary>
    public bool WaitForHits(string path, int count, double seconds = 2)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (Hits(path) < count && DateTime.UtcNow < end) Thread.Sleep(2);
        return Hits(path) >= count;
    }

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            _ = Task.Run(async () =>
            {
                try
                {
                    if (routes.TryGetValue(path, out var handle)) await handle(ctx);
                    else { ctx.Response.StatusCode = 404; ctx.Response.Close(); }
                }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
