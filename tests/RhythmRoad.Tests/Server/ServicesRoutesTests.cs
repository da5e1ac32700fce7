/*
 * Checks the remote-configuration and analytics routes over HTTP, and the command-line options
 * that go with them. Every test case has its own ServicesServer and client, made with the test
 * class and disposed after it, so stored events do not carry over. Batch builds a valid body and
 * Post sends it; the tests then compare the answer with what the store really holds, since a fault
 * can make the two disagree.
 */
using System.Net;
using System.Text;
using RhythmRoad.Server;
using RhythmRoad.Tests.Services;

namespace RhythmRoad.Tests.Server;

/// <summary>The content server's routes for the game's services: the remote-configuration
/// document and the analytics batches, with their refusals and faults.</summary>
public sealed class ServicesRoutesTests : IDisposable
{
    readonly ServicesServer server = new("""{ "song_list_path": "Json/Other" }""");
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    string Url(string path) => server.Address + path;

    /// <summary>
    /// Builds a batch from device d1 whose events differ only in their id. The ids go into the JSON
    /// unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    static string Batch(params string[] ids) => "{\"device\":\"d1\",\"events\":[" + string.Join(",", ids.Select(id =>
        "{\"id\":\"" + id + "\",\"provider\":\"firebase\",\"name\":\"song_start\",\"time\":1700000000000,\"parameters\":{\"level\":\"2\"},\"userProperties\":{\"ab\":\"n/a\"}}")) + "]}";

    async Task<(HttpStatusCode Status, string Body)> Post(string body, string path = ContentServer.AnalyticsRoute, string type = "application/json")
    {
        using var content = new StringContent(body, Encoding.UTF8);
        // Replaces the text/plain type that StringContent sets by itself, so the server sees
        // exactly the type asked for, without a charset.
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        using var res = await http.PostAsync(Url(path), content);
        return (res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_remote_document_is_served_as_the_file_holds_it_now_and_never_from_a_cache()
    {
        using (var res = await http.GetAsync(Url("/Config/remote.json")))
        {
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
            Assert.Equal("application/json", res.Content.Headers.ContentType?.MediaType);
            Assert.Contains("no-store", res.Headers.CacheControl?.ToString());
            // Compared as text, spaces included: the document is passed on as written, not parsed
            // and formatted again.
            Assert.Equal("""{ "song_list_path": "Json/Other" }""", await res.Content.ReadAsStringAsync());
        }
        // The server keeps running, so the next answer shows that the file is read again and not
        // held from the start.
        server.WriteRemote("""{ "a": 1 }""");
        Assert.Equal("""{ "a": 1 }""", await http.GetStringAsync(Url("/Config/remote.json")));
        using var fault = await http.GetAsync(Url("/Config/remote.json?fault=500"));
        Assert.Equal(HttpStatusCode.InternalServerError, fault.StatusCode);
    }

    [Fact]
    public async Task Without_a_document_or_a_store_those_routes_answer_404()
    {
        var pack = Path.Combine(server.Root, "Songs");
        // The same pack, but with neither a remote document nor a store given.
        await using var bare = await ContentServer.StartAsync(pack);
        using var remote = await http.GetAsync(bare.Address + "/Config/remote.json");
        Assert.Equal(HttpStatusCode.NotFound, remote.StatusCode);
        using var content = new StringContent(Batch("a1"), Encoding.UTF8, "application/json");
        using var batch = await http.PostAsync(bare.Address + "/Analytics/batch", content);
        Assert.Equal(HttpStatusCode.NotFound, batch.StatusCode);
        // The refusal tells whoever runs the server which option is missing.
        Assert.Contains("--analytics-db", await batch.Content.ReadAsStringAsync());
        var missing = Path.Combine(server.Root, "missing.json");
        // Leaving the document out is allowed, but naming one that does not exist stops the start.
        var e = await Assert.ThrowsAsync<ContentServerStartException>(() => ContentServer.StartAsync(pack, remoteConfigFile: missing));
        Assert.Contains("remote configuration file not found", e.Message);
    }

    [Fact]
    public async Task A_batch_is_stored_once_per_event_id_however_often_it_arrives()
    {
        Assert.Equal((HttpStatusCode.OK, """{"stored":2,"duplicates":0}"""), await Post(Batch("a1", "a2")));
        // a2 is already stored, so only a3 is new. The repeat is still answered with OK, which
        // lets a client send a batch again when it missed the answer.
        Assert.Equal((HttpStatusCode.OK, """{"stored":1,"duplicates":1}"""), await Post(Batch("a2", "a3")));
        var events = server.Events();
        Assert.Equal(new[] { "a1", "a2", "a3" }, events.Select(e => e.Id));
        // Receipts counts arrivals: a2 came in both batches, the others in one.
        Assert.Equal(new[] { 1, 2, 1 }, events.Select(e => e.Receipts));
        Assert.All(events, e => Assert.Equal(("d1", "firebase", "song_start", 1700000000000L, """{"level":"2"}""", """{"ab":"n/a"}"""),
            (e.Device, e.Provider, e.Name, e.Time, e.Parameters, e.UserProperties)));
        // Counts requests, not events: two batches carried four events.
        Assert.Equal(2, server.Server.BatchRequests);
    }

    /// <summary>
    /// The reason names the exact place, such as events[0].parameters.a. The case with device "a b"
    /// also has no events, yet the device is reported, so it is checked before the number of
    /// events. Parameter values must be texts: {"a":1} is refused, where the valid batches send
    /// {"level":"2"}.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"events\":[]}", "1 to 1000 events, not 0")]
    [InlineData("{\"device\":\"a b\",\"events\":[]}", "device is not an id")]
    [InlineData("{\"events\":{}}", "no \"events\" array")]
    [InlineData("{\"events\":[{\"provider\":\"p\",\"name\":\"n\",\"time\":1,\"parameters\":{},\"userProperties\":{}}]}", "events[0] has no \"id\"")]
    [InlineData("{\"events\":[{\"id\":\"x;drop\",\"provider\":\"p\",\"name\":\"n\",\"time\":1,\"parameters\":{},\"userProperties\":{}}]}", "events[0].id is not an id")]
    [InlineData("{\"events\":[{\"id\":\"x\",\"provider\":\"p\",\"name\":\"\",\"time\":1,\"parameters\":{},\"userProperties\":{}}]}", "events[0].name is 0 characters long")]
    [InlineData("{\"events\":[{\"id\":\"x\",\"provider\":\"p\",\"name\":\"n\",\"time\":1.5,\"parameters\":{},\"userProperties\":{}}]}", "events[0].time is not a whole number")]
    [InlineData("{\"events\":[{\"id\":\"x\",\"provider\":\"p\",\"name\":\"n\",\"time\":1,\"parameters\":{\"a\":1},\"userProperties\":{}}]}", "events[0].parameters.a is not a text")]
    [InlineData("{\"events\":[{\"id\":\"x\",\"provider\":\"p\",\"name\":\"n\",\"time\":1,\"parameters\":{\"a\":\"1\",\"a\":\"2\"},\"userProperties\":{}}]}", "names 'a' twice")]
    public async Task A_batch_that_is_not_one_is_refused_with_the_reason_and_nothing_of_it_is_kept(string body, string reason)
    {
        var (status, text) = await Post(body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(reason, text);
        Assert.Equal(0, server.Store.Count());
    }

    [Fact]
    public async Task A_batch_of_another_type_or_over_the_size_limit_is_refused()
    {
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await Post(Batch("a1"), type: "text/plain")).Status);
        // 1100 texts of 1000 characters, with quotes, commas and frame, come to 1,103,312 bytes.
        // The entries are not valid events either, so the 413 shows that size is judged before
        // content.
        var big = "{\"events\":[" + string.Join(",", Enumerable.Repeat("\"" + new string('x', 1000) + "\"", 1100)) + "]}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Post(big)).Status);
        Assert.Equal(0, server.Store.Count());
    }

    [Fact]
    public async Task Faults_refuse_keep_without_answering_or_never_answer()
    {
        // This fault refuses before anything is stored, so the same batch can be sent again as
        // new.
        Assert.Equal(HttpStatusCode.InternalServerError, (await Post(Batch("f1"), ContentServer.AnalyticsRoute + "?fault=500")).Status);
        Assert.Equal(0, server.Store.Count());
        // Here the batch is stored first and the connection dropped afterwards; the client sees
        // only a failed request.
        await Assert.ThrowsAsync<HttpRequestException>(() => Post(Batch("f2"), ContentServer.AnalyticsRoute + "?fault=close"));
        Assert.Equal(new[] { "f2" }, server.Events().Select(e => e.Id));   // kept, though the client never heard
        // A client with a short timeout, so that the stalled request costs half a second and not
        // the five of the shared one.
        using var quick = new HttpClient { Timeout = TimeSpan.FromMilliseconds(500) };
        using var content = new StringContent(Batch("f3"), Encoding.UTF8, "application/json");
        // HttpClient reports its own timeout as a TaskCanceledException.
        await Assert.ThrowsAsync<TaskCanceledException>(() => quick.PostAsync(Url(ContentServer.AnalyticsRoute + "?fault=stall"), content));
        // Slow delivery is a fault for downloads; a batch that names it is refused as a bad
        // request.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(Batch("f4"), ContentServer.AnalyticsRoute + "?fault=trickle")).Status);
        // The server-wide fault meets every batch that names none.
        server.Server.AnalyticsFault = "500";
        Assert.Equal(HttpStatusCode.InternalServerError, (await Post(Batch("f5"))).Status);
        // Null switches the fault off again while the server runs, and the batch just refused is
        // then accepted.
        server.Server.AnalyticsFault = null;
        Assert.Equal(HttpStatusCode.OK, (await Post(Batch("f5"))).Status);
    }

    [Fact]
    public async Task The_command_prints_the_latest_events_of_a_store_and_refuses_a_missing_one()
    {
        await Post(Batch("p1", "p2", "p3"));
        var output = new StringWriter();
        var error = new StringWriter();
        // With --events the command prints and ends by itself, so no stop token is needed.
        Assert.Equal(0, await ServerCommand.RunAsync(["--analytics-db", server.StoreFile, "--events", "2"], output, error));
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.Equal("2 of 3 event(s) in " + server.StoreFile + ", latest last:", lines[0]);
        // The heading and the two events asked for, of the three stored.
        Assert.Equal(3, lines.Length);
        // 1700000000000 milliseconds after the start of 1970 is 2023-11-14 22:13:20 UTC. The
        // doubled quotes stand for single ones in the verbatim string.
        Assert.All(lines.Skip(1), l => Assert.Matches(@"^2023-11-14 22:13:20\.000Z  d1  firebase   song_start +\{""level"":""2""\}$", l));
        // Has to come before the next run, which writes to the same error writer.
        Assert.Equal("", error.ToString());

        var missing = Path.Combine(server.Root, "none.db");
        Assert.Equal(1, await ServerCommand.RunAsync(["--analytics-db", missing, "--events", "5"], output, error));
        Assert.Equal("RhythmRoad.Server: no analytics store at " + missing, error.ToString().TrimEnd());
    }

    /// <summary>
    /// A missing file gives exit 1, a value that can never be used exit 2.
    /// </summary>
    [Theory]
    [InlineData("--remote-config {missing}", 1, "remote configuration file not found")]
    [InlineData("--analytics-fault slow", 2, "--analytics-fault takes 500, stall or close")]
    [InlineData("--events 0", 2, "--events takes a whole number from 1 to 100000")]
    public async Task A_services_option_it_cannot_use_gives_one_line(string line, int exit, string message)
    {
        var missing = Path.Combine(server.Root, "missing.json");
        // The rest of the line is usable (a free port, the existing pack, a store path), so only
        // the option under test can cause the refusal.
        var args = line.Replace("{missing}", missing).Split(' ').Concat(["--urls", "http://127.0.0.1:0", "--pack", server.PackDir,
            "--analytics-db", Path.Combine(server.Root, "other.db")]).ToArray();
        var error = new StringWriter();
        // Ends the server after ten seconds should the line be accepted after all.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        Assert.Equal(exit, await ServerCommand.RunAsync(args, new StringWriter(), error, stop.Token));
        Assert.Contains(message, error.ToString());
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }
}
