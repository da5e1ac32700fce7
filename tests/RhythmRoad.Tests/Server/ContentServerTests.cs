/*
 * Starts a real ContentServer on a small pack and checks, over loopback HTTP, how it serves files,
 * song-list links, byte ranges, refusals and deliberate faults. PackFixture writes the pack and
 * starts the server once, before the first test, and the tests share it until the last has run.
 * Most requests go through HttpClient. RawGet writes the request text to a socket for what
 * HttpClient would not send, and ReadUntilStopped collects a body that is cut off or falls silent.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using RhythmRoad.Server;

namespace RhythmRoad.Tests.Server;

/// <summary>A small pack in a temporary folder, with a file beside it that must stay out of reach.</summary>
public sealed class PackFixture : IAsyncLifetime
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "rr-pack-" + Guid.NewGuid().ToString("N"));
    public string PackDir => Path.Combine(Root, "Songs");
    /// <summary>
    /// Since 7 and 256 share no factor, any 256 neighbouring bytes differ from each other (byte 100
    /// is 700 mod 256 = 188), so a slice taken a few bytes off cannot compare equal.
    /// </summary>
    public byte[] Audio { get; } = Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray();
    public byte[] Content { get; } = Enumerable.Range(0, 1024).Select(i => (byte)(255 - i % 256)).ToArray();
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before it runs a test of the class.
    /// </summary>
    public ContentServer Server { get; private set; }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(PackDir);
        File.WriteAllBytes(Path.Combine(PackDir, "song.mp3"), Audio);
        File.WriteAllBytes(Path.Combine(PackDir, "song.bin"), Content);
        // {base} is a mark the server replaces when it serves the list; the link tests check what
        // takes its place.
        File.WriteAllText(Path.Combine(PackDir, "SongList.json"), "{\"data\":[{\"song_id\":\"song\",\"song_name\":\"Song\",\"song_link\":\"{base}/Songs/song.mp3\"}]}");
        // Lies one folder above the pack, where "/Songs/../secret.json" would lead. Its text
        // contains the word "secret", which the refusal test looks for in the answers.
        File.WriteAllText(Path.Combine(Root, "secret.json"), "{\"secret\":true}");
        Server = await ContentServer.StartAsync(PackDir);
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so that it is no longer using the pack when the folder is
        // deleted.
        await Server.DisposeAsync();
        Directory.Delete(Root, true);
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so the HttpClient is not shared while the pack
/// is. Tests must leave the pack's files as they are, or they would affect one another.
/// </summary>
public sealed class ContentServerTests : IClassFixture<PackFixture>
{
    readonly PackFixture pack;
    /// <summary>
    /// The timeout keeps a server that does not answer from hanging the run. With
    /// ResponseHeadersRead it covers only the wait for the headers, so the fault tests limit their
    /// body reads themselves.
    /// </summary>
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public ContentServerTests(PackFixture pack) => this.pack = pack;

    /// <summary>
    /// Address ends without a slash, so the path must begin with one.
    /// </summary>
    string Url(string path) => pack.Server.Address + path;

    [Fact]
    public void Listens_on_loopback_with_a_chosen_port()
    {
        var uri = new Uri(pack.Server.Address);
        Assert.Equal("127.0.0.1", uri.Host);
        Assert.NotEqual(0, uri.Port);
    }

    [Theory]
    [InlineData("song.mp3", "audio/mpeg")]
    [InlineData("song.bin", "application/octet-stream")]
    public async Task Serves_files_with_type_length_and_range_support(string name, string type)
    {
        using var res = await http.GetAsync(Url("/Songs/" + name));
        var body = await res.Content.ReadAsByteArrayAsync();
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.Equal(type, res.Content.Headers.ContentType?.MediaType);
        Assert.Equal(File.ReadAllBytes(Path.Combine(pack.PackDir, name)), body);
        Assert.Equal(body.Length, res.Content.Headers.ContentLength);
        Assert.Contains("bytes", res.Headers.AcceptRanges);
    }

    [Fact]
    public async Task Song_list_links_are_relative_to_the_list_whatever_host_the_request_names()
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, Url("/Songs/SongList.json"));
        // Changes only the header: the connection still goes to the address in the URL.
        req.Headers.Host = "evil.example";
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        Assert.Equal("application/json", res.Content.Headers.ContentType?.MediaType);
        // {base} became nothing, which leaves a link starting at the root of whichever server sent
        // the list.
        Assert.Contains("\"/Songs/song.mp3\"", text);
        Assert.DoesNotContain("evil", text);
        Assert.DoesNotContain("{base}", text);
        Assert.Equal(Encoding.UTF8.GetByteCount(text), res.Content.Headers.ContentLength);

        // HTTP/1.0 without any Host header: still a link a client can resolve.
        var raw = await RawGet(pack.Server.Address, "GET /Songs/SongList.json HTTP/1.0\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 200", raw);
        Assert.Contains("\"/Songs/song.mp3\"", raw);
        // This is what a link would look like if an absent host were pasted between scheme and
        // path.
        Assert.DoesNotContain("http:///", raw);
    }

    /// <summary>
    /// The second base has a path and a final slash: the path must be kept, and the slash must not
    /// be doubled before "Songs".
    /// </summary>
    [Theory]
    [InlineData("https://songs.example.com", "https://songs.example.com/Songs/song.mp3")]
    [InlineData("https://cdn.example.com/rhythm/", "https://cdn.example.com/rhythm/Songs/song.mp3")]
    public async Task With_a_public_url_every_link_starts_with_it_and_a_foreign_host_changes_nothing(string publicUrl, string link)
    {
        // The public base is given at the start, so this needs a server of its own beside the
        // fixture's, on the same folder.
        await using var server = await ContentServer.StartAsync(pack.PackDir, publicBase: publicUrl);
        foreach (var host in new[] { "evil.example", "127.0.0.1" })
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, server.Address + "/Songs/SongList.json");
            req.Headers.Host = host;
            using var res = await http.SendAsync(req);
            var text = await res.Content.ReadAsStringAsync();
            Assert.Contains($"\"{link}\"", text);
            Assert.DoesNotContain(host, text);
        }
        var raw = await RawGet(server.Address, "GET /Songs/SongList.json HTTP/1.0\r\n\r\n");
        Assert.Contains($"\"{link}\"", raw);
    }

    /// <summary>
    /// In turn: a scheme other than http or https, no scheme at all, a query, and a user name.
    /// </summary>
    [Theory]
    [InlineData("ftp://songs.example.com")]
    [InlineData("songs.example.com")]
    [InlineData("https://songs.example.com/?x=1")]
    [InlineData("https://user@songs.example.com")]
    public async Task A_public_url_that_cannot_start_links_is_refused(string publicUrl)
    {
        var e = await Assert.ThrowsAsync<ContentServerStartException>(() => ContentServer.StartAsync(pack.PackDir, publicBase: publicUrl));
        Assert.Contains(publicUrl, e.Message);
    }

    /// <summary>Sends <paramref name="request"/> as written over a plain connection and reads the whole answer.</summary>
    static async Task<string> RawGet(string address, string request)
    {
        var uri = new Uri(address);
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        using var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        // Reading to the end returns only once the server closes the connection, which it does
        // after answering an HTTP/1.0 request that does not ask to keep it. The token bounds the
        // wait if it does not.
        return await reader.ReadToEndAsync(cts.Token);
    }

    /// <summary>
    /// Both ends of a range are inclusive. Of 4000 bytes, "3990-" runs to the last one, 3999, "-10"
    /// means the last ten, and an end past the file is cut back to 3999.
    /// </summary>
    [Theory]
    [InlineData("bytes=100-199", 100, 199)]
    [InlineData("bytes=3990-", 3990, 3999)]
    [InlineData("bytes=-10", 3990, 3999)]
    [InlineData("bytes=3995-99999", 3995, 3999)]
    public async Task Byte_ranges_answer_206_with_the_slice(string range, int from, int to)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, Url("/Songs/song.mp3"));
        req.Headers.TryAddWithoutValidation("Range", range);
        using var res = await http.SendAsync(req);
        var body = await res.Content.ReadAsByteArrayAsync();
        Assert.Equal(HttpStatusCode.PartialContent, res.StatusCode);
        // A C# range leaves out its end, hence the + 1: 3995 to 3999 becomes [3995..4000], five
        // bytes.
        Assert.Equal(pack.Audio[from..(to + 1)], body);
        Assert.Equal(new ContentRangeHeaderValue(from, to, pack.Audio.Length), res.Content.Headers.ContentRange);
    }

    /// <summary>
    /// Byte 4000 is the first one past the end, and "-0" asks for the last zero bytes, so neither
    /// selects anything.
    /// </summary>
    [Theory]
    [InlineData("bytes=4000-")]
    [InlineData("bytes=-0")]
    public async Task Unsatisfiable_range_answers_416(string range)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, Url("/Songs/song.mp3"));
        req.Headers.TryAddWithoutValidation("Range", range);
        using var res = await http.SendAsync(req);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, res.StatusCode);
        Assert.Equal("bytes */4000", res.Content.Headers.GetValues("Content-Range").Single());
    }

    [Theory]
    [InlineData("/Songs/..%2Fsecret.json")]
    [InlineData("/Songs/%2e%2e%2fsecret.json")]
    [InlineData("/Songs/..%5Csecret.json")]
    [InlineData("/Songs/.hidden")]
    [InlineData("/Songs/missing.mp3")]
    [InlineData("/secret.json")]
    public async Task Requests_outside_the_pack_are_refused(string path)
    {
        // Sent as written: the client must not normalise the dots away before the server sees them.
        using var req = new HttpRequestMessage(HttpMethod.Get, new Uri(pack.Server.Address + path, UriKind.Absolute));
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        Assert.True(res.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{path}: {res.StatusCode}");
        // Holds for the error text too: it may not repeat the requested path, which names the file
        // in several cases.
        Assert.DoesNotContain("secret", text);
    }

    [Fact]
    public async Task Fault_500_answers_an_error()
    {
        using var res = await http.GetAsync(Url("/Songs/song.bin?fault=500"));
        Assert.Equal(HttpStatusCode.InternalServerError, res.StatusCode);
    }

    [Fact]
    public async Task Fault_stall_sends_the_first_bytes_then_nothing()
    {
        // Returns as soon as the headers are in. Waiting for the whole body, as GetAsync otherwise
        // does, would end in the client's timeout and lose the bytes received.
        using var res = await http.GetAsync(Url("/Songs/song.mp3?fault=stall&after=1000"), HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(4000, res.Content.Headers.ContentLength);
        using var stream = await res.Content.ReadAsStreamAsync();
        var (got, error) = await ReadUntilStopped(stream, TimeSpan.FromMilliseconds(500));
        Assert.Equal(pack.Audio[..1000], got);
        // The cancellation comes from the quiet limit, which shows the connection was still open
        // but silent; a closed one would give an IOException or a plain end.
        Assert.IsAssignableFrom<OperationCanceledException>(error);
    }

    [Fact]
    public async Task Fault_close_drops_the_connection_after_the_first_bytes()
    {
        using var res = await http.GetAsync(Url("/Songs/song.mp3?fault=close&after=500"), HttpCompletionOption.ResponseHeadersRead);
        using var stream = await res.Content.ReadAsStreamAsync();
        var (got, error) = await ReadUntilStopped(stream, TimeSpan.FromSeconds(3));
        Assert.Equal(pack.Audio[..500], got);
        // The headers promised more than 500 bytes, so the early end surfaces as an IOException.
        // The three seconds are only a bound: reaching them would give a cancellation and fail
        // here.
        Assert.IsAssignableFrom<IOException>(error);
    }

    [Fact]
    public async Task Fault_trickle_delivers_everything_slowly()
    {
        var watch = Stopwatch.StartNew();
        var body = await http.GetByteArrayAsync(Url("/Songs/song.bin?fault=trickle&bps=2000"));
        watch.Stop();
        Assert.Equal(pack.Content, body);
        // 1024 bytes at 2000 B/s in 200-byte steps every 100 ms: five pauses, about 0.5 s.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.4, 4.0);
    }

    /// <summary>
    /// Reads until the body ends, the connection fails or nothing arrives for the given time, and
    /// returns the bytes received so far. Error is null only for a regular end.
    /// </summary>
    static async Task<(byte[] Got, Exception Error)> ReadUntilStopped(Stream stream, TimeSpan quiet)
    {
        var got = new MemoryStream();
        var buffer = new byte[256];
        while (true)
        {
            // A new limit for each read, so it measures the silence between two pieces and not the
            // length of the whole download.
            using var cts = new CancellationTokenSource(quiet);
            try
            {
                int n = await stream.ReadAsync(buffer, cts.Token);
                if (n == 0) return (got.ToArray(), null);
                got.Write(buffer, 0, n);
            }
            catch (Exception e) { return (got.ToArray(), e); }
        }
    }
}
