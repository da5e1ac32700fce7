/*
 * Tests HTTP and local file requests, the former against a real server inside the test process. A
 * request runs on a worker, but its progress, data and errors reach the caller only through
 * Http.Poll, which the tests call in PollUntilDone or leave to Host.Step. The server accepts in
 * one loop and serves each request in its own task, so a hanging route does not hold up the
 * others. xUnit builds a new HttpTests for each test, so each one has its own server and port.
 */
using System.Net;
using System.Net.Sockets;
using Engine;

namespace RhythmRoad.Tests.Platform;

/// <summary>A loopback HTTP server on a free port with a few fixed routes.</summary>
sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// The cast wraps at 256: index 36 gives 252 and index 37 gives 3. The pattern repeats every
    /// 256 bytes, so pieces cut at multiples of 1000 start at different values and a misplaced
    /// piece shows up in the comparison.
    /// </summary>
    public static readonly byte[] Body = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7)).ToArray();
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();
    public readonly string Root;
    public int Requests;

    /// <summary>
    /// The listener must be started before Loop runs, because GetContextAsync throws on one that is
    /// not listening. HttpListener also requires the prefix to end in a slash, so routes are
    /// appended to Root without one.
    /// </summary>
    public LoopbackServer()
    {
        int port = FreePort();
        Root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Root);
        listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. Nothing listens on it after the return,
    /// which the refused connection test relies on.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw, and that is how the loop ends
            // when it is waiting for a request.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            _ = Task.Run(() => Serve(ctx));
        }
    }

    async Task Serve(HttpListenerContext ctx)
    {
        var resp = ctx.Response;
        try
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/slow":   // ten pieces of 1000 bytes, 40 ms apart, length announced
                    // The announced length lets the client turn received bytes into a fraction,
                    // and the flush after each piece sends it on its own instead of leaving it in
                    // a buffer.
                    resp.ContentLength64 = Body.Length;
                    for (int i = 0; i < 10; i++)
                    {
                        await resp.OutputStream.WriteAsync(Body.AsMemory(i * 1000, 1000));
                        await resp.OutputStream.FlushAsync();
                        await Task.Delay(40);
                    }
                    break;
                case "/fast":
                    resp.ContentLength64 = Body.Length;
                    await resp.OutputStream.WriteAsync(Body);
                    break;
                case "/text":
                    // Nine bytes: three for the byte order mark, two for é and one for each other
                    // letter. The client's Text is expected without the mark.
                    var t = "\uFEFFhéllo"u8.ToArray();
                    resp.ContentLength64 = t.Length;
                    await resp.OutputStream.WriteAsync(t);
                    break;
                case "/range":
                    var range = ctx.Request.Headers["Range"];   // "bytes=N-"
                    // For "bytes=9990-" the prefix and the dash are cut off, leaving 9990, so the
                    // last 10 bytes go out with status 206. Without the header the whole body goes
                    // out with 200.
                    int from = range == null ? 0 : int.Parse(range["bytes=".Length..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
                    resp.StatusCode = from > 0 ? 206 : 200;
                    resp.ContentLength64 = Body.Length - from;
                    await resp.OutputStream.WriteAsync(Body.AsMemory(from));
                    break;
                case "/hang":
                    // Ends only when Dispose cancels the token; the exception then leads to the
                    // catch below, which aborts the response.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                default:
                    resp.StatusCode = 404;
                    var msg = "no such thing"u8.ToArray();
                    resp.ContentLength64 = msg.Length;
                    await resp.OutputStream.WriteAsync(msg);
                    break;
            }
            resp.Close();
        }
        catch (Exception)
        {
            try { resp.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelling releases the handlers waiting in the hang route; closing the listener then
        // ends the accept loop.
        stop.Cancel();
        listener.Close();
    }
}

public class HttpTests : EngineTest
{
    readonly LoopbackServer server = new();

    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
    }

    /// <summary>Polls as a frame loop would until the request is done; returns each frame's progress.</summary>
    static List<float> PollUntilDone(HttpRequest req, double seconds = 10)
    {
        // One entry is added after each poll, so the last one belongs to the poll that completed
        // the request. A request already done on entry gives an empty list.
        var seen = new List<float>();
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!req.IsDone)
        {
            Assert.True(DateTime.UtcNow < end, "request did not finish");
            Thread.Sleep(5);
            Http.Poll();
            seen.Add(req.Progress);
        }
        return seen;
    }

    [Fact]
    public void Progress_moves_from_0_to_1_over_polls_and_the_result_arrives_on_the_polling_thread()
    {
        var req = Http.Get(server.Root + "slow");
        // No managed thread has the id -1, so the final comparison also fails if Completed is
        // never raised.
        int thread = Environment.CurrentManagedThreadId, completedOn = -1;
        req.Completed += r => completedOn = Environment.CurrentManagedThreadId;
        Assert.False(req.IsDone);
        Assert.Equal(0, req.Progress);
        Assert.Equal(-1, req.TotalBytes);

        var seen = PollUntilDone(req);
        Assert.Null(req.Error);
        Assert.Equal(200, req.StatusCode);
        Assert.Equal(LoopbackServer.Body, req.Data);
        Assert.Equal(10_000, req.TotalBytes);
        Assert.Equal(10_000, req.BytesReceived);
        Assert.Equal(1f, seen[^1]);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], "progress went back");
        // Ten pieces 40 ms apart, polled about every 5 ms, can show up to nine values between 0
        // and 1; asking for three leaves room for a slow machine.
        Assert.True(seen.Count(p => p > 0 && p < 1) >= 3, "progress should pass through several values between 0 and 1: " + string.Join(",", seen.Distinct()));
        Assert.Equal(thread, completedOn);
        Assert.Equal(0, Http.ActiveCount);
    }

    [Fact]
    public void A_finished_transfer_is_seen_only_after_a_poll_and_frames_poll_it()
    {
        var req = Http.Get(server.Root + "fast");
        var end = DateTime.UtcNow.AddSeconds(10);
        // WorkerDone turns true without a poll, so the asserts after it see a transfer that has
        // ended but is not yet delivered.
        while (!req.WorkerDone) { Assert.True(DateTime.UtcNow < end); Thread.Sleep(2); }
        Assert.False(req.IsDone);
        Assert.Null(req.Data);
        Assert.Equal(0, req.BytesReceived);

        Host.Step();   // the frame loop polls
        Assert.True(req.IsDone);
        Assert.Equal(LoopbackServer.Body, req.Data);
        Assert.Equal(1f, req.Progress);

        var text = Http.Get(server.Root + "text");
        PollUntilDone(text);
        Assert.Equal("héllo", text.Text);
    }

    [Fact]
    public void Failures_give_clear_errors()
    {
        var missing = Http.Get(server.Root + "nothing-here");
        var refused = Http.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/x");
        var slow = Http.Get(server.Root + "hang", timeoutSeconds: 0.2);
        var aborted = Http.Get(server.Root + "hang");
        var noFile = Http.Get("file:///no/such/dir/file.mp3");
        var scheme = Http.Get("ftp://example.com/x");
        aborted.Abort();
        // Http.Poll takes no request and serves all active ones, so waiting for them in turn also
        // advances those later in the list.
        foreach (var r in new[] { missing, refused, slow, aborted, noFile, scheme }) PollUntilDone(r);

        Assert.Equal("HTTP 404 Not Found", missing.Error);
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal("no such thing", missing.Text);
        Assert.StartsWith("Connection refused by 127.0.0.1:", refused.Error);
        Assert.Equal("Timed out after 0.2 s", slow.Error);
        Assert.Equal("Aborted", aborted.Error);
        Assert.Equal("File not found: /no/such/dir/file.mp3", noFile.Error);
        Assert.Equal("Unsupported URL: ftp://example.com/x", scheme.Error);
        // The 404 request is left out because its error still comes with the response body.
        Assert.All(new[] { refused, slow, aborted, noFile }, r => Assert.Null(r.Data));
    }

    [Fact]
    public void Local_files_and_range_starts_are_read_through_the_same_requests()
    {
        // The space in the name makes the file URL contain %20, so the read succeeds only if the
        // path is unescaped.
        var path = Path.Combine(Directory.CreateTempSubdirectory("rr-http-").FullName, "a b.bin");
        try
        {
            File.WriteAllBytes(path, LoopbackServer.Body);
            var url = Http.Get(new Uri(path).AbsoluteUri);     // file:///…/a%20b.bin
            var plain = Http.Get(path, rangeStart: 9_000);
            var ranged = Http.Get(server.Root + "range", rangeStart: 9_990);
            PollUntilDone(url);
            PollUntilDone(plain);
            PollUntilDone(ranged);

            Assert.Null(url.Error);
            Assert.Equal(LoopbackServer.Body, url.Data);
            Assert.Equal(10_000, url.TotalBytes);
            Assert.Equal(LoopbackServer.Body[9_000..], plain.Data);
            // A local read from an offset reports the same 206 as a server that honours the range.
            Assert.Equal(206, plain.StatusCode);
            Assert.Equal(LoopbackServer.Body[9_990..], ranged.Data);
            Assert.Equal(206, ranged.StatusCode);
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }

    [Fact]
    public void Reset_aborts_every_transfer()
    {
        var req = Http.Get(server.Root + "hang");
        Runtime.Reset();
        Assert.Equal(0, Http.ActiveCount);
        // The reset empties the active list at once, but the worker needs time to notice. Waiting
        // for it ensures that the poll below has a finished transfer it could wrongly deliver.
        Assert.True(SpinWait.SpinUntil(() => req.Worker.IsCompleted, 5000), "transfer still running");
        Http.Poll();
        Assert.False(req.IsDone);   // nothing is delivered after a reset
    }
}
