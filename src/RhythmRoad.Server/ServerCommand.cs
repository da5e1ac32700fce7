/*
 * Turns the server's command line into one of two runs: printing stored analytics events, or
 * serving the song pack until shutdown. RunAsync parses the arguments with the Options table,
 * which uses AreListenUrls to vet the listening addresses, then settles the paths, falling back on
 * DefaultAnalyticsDb and DefaultPack. With --events it hands over to PrintEvents and no server is
 * started; otherwise it starts a ContentServer and holds it until shutdown. Failures the code
 * foresees become one line on the error writer and an exit code.
 */
using System.Globalization;
using RhythmRoad.CommandLine;

namespace RhythmRoad.Server;

/// <summary>The content server's command line: reads the options, starts the server and
/// serves until it is asked to stop. Every command line it cannot run ends with one line on
/// the error output and a non-zero exit code: <see cref="OptionTable.UsageExitCode"/> for a
/// refused option, 1 when the server cannot start (missing folder, address in use).</summary>
public static class ServerCommand
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    /// <summary>
    /// Shared by both runs: besides a failed start, PrintEvents returns it for a missing or
    /// unreadable analytics store.
    /// </summary>
    public const int StartFailedExitCode = 1;

    /// <summary>
    /// RunAsync looks options up by these same strings, so a renamed option must be renamed there
    /// too. The defaults of --pack and --analytics-db depend on the machine, so they have no
    /// fallback here and RunAsync works them out when the option is not given.
    /// </summary>
    public static readonly OptionTable Options = new OptionTable("RhythmRoad.Server",
            "Serves the song pack over HTTP for the game's downloader; listens on loopback unless --urls says otherwise.")
        {
            Notes = """
                Routes:
                  GET/HEAD /Songs/X.mp3          audio/mpeg
                  GET/HEAD /Songs/X.bin          application/octet-stream (encrypted note content)
                  GET/HEAD /Songs/SongList.json  application/json; "{base}" in it becomes --public-url,
                                                 or nothing, which leaves the links relative to the
                                                 list's own URL ("/Songs/X.mp3")
                Single byte ranges are honoured (206 with Content-Range; 416 when unsatisfiable).
                Only plain file names inside DIR are served; anything else is refused (400/404).

                Faults, chosen per request with the query string (for tests and demonstrations):
                  ?fault=500                  answer 500 Internal Server Error
                  ?fault=stall&after=N        send the headers and N body bytes, then nothing more,
                                              keeping the connection open until the client gives up
                  ?fault=trickle&bps=N        send the whole body at about N bytes per second
                                              (N/10 bytes every 100 ms; default 2000)
                  ?fault=close&after=N        send N body bytes, then close the connection
                Example: curl -v 'http://127.0.0.1:5080/Songs/greensleeves.mp3?fault=stall&after=1000'

                The game's services:
                  GET/HEAD /Config/remote.json   the remote-configuration document (--remote-config FILE,
                                                 read at every request; 404 without it); the faults above
                  POST /Analytics/batch          an analytics batch (JSON, at most 1 MiB) into the store
                                                 (--analytics-db); 200 {"stored":N,"duplicates":M}, each
                                                 event id kept once; 400 with the reason for a bad batch
                Faults of a batch (?fault=MODE, or --analytics-fault MODE for every batch):
                  500    answer 500 and keep nothing
                  stall  read the batch and never answer
                  close  keep the batch, then drop the connection without an answer
                --events N prints the store's latest N events and exits without serving.
                """,
        }
        .Text("--urls", "URLS", "the addresses to listen on, separated by ';'; port 0 picks a free port",
            takes: "http://HOST:PORT addresses, HOST an IP address, localhost or * (every interface), PORT from 0 to 65535",
            fallback: DefaultUrls, check: AreListenUrls)
        .Text("--pack", "DIR", "the song pack folder; by default src/RhythmRoad/Resources/Songs of the repository the server runs in",
            takes: "a folder")
        .Text("--public-url", "URL", "the address players reach the server at, which the song list's links start with; without it they are relative",
            takes: "an absolute http:// or https:// URL without query", check: ContentServer.IsPublicBase)
        .Text("--remote-config", "FILE", "the remote-configuration document served at /Config/remote.json (a JSON object of keys and values)",
            takes: "a file")
        .Text("--analytics-db", "FILE", "the SQLite file analytics batches are stored in (made when missing); by default analytics.db in $XDG_DATA_HOME/RhythmRoad.Server",
            takes: "a file")
        .Choice("--analytics-fault", ["500", "stall", "close"], null, "every analytics batch meets this fault (for demonstrations and tests)")
        .Integer("--events", "N", 1, 100_000, 20, "print the latest N events of the analytics store and exit")
        .Flag("--log", "log every request on one line");

    /// <summary>Runs the server until <paramref name="stop"/> fires or the process is asked to
    /// stop (Ctrl+C, SIGTERM); returns the exit code.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop = default)
    {
        if (!Options.TryParse(args, output, error, out var o, out int exit)) return exit;
        // Settled before the --events branch because both runs need it. GetFullPath ties a
        // relative path to the current directory, so messages show the absolute location.
        var analyticsDb = Path.GetFullPath(o.Given("--analytics-db") ? o.Get<string>("--analytics-db") : DefaultAnalyticsDb());
        // Given has to be asked because the option has a fallback of 20, so its value alone cannot
        // tell whether it was typed. Branching before the pack check lets events be printed on a
        // machine without a song pack. The table's limit of 100,000 keeps the cast to int
        // lossless.
        if (o.Given("--events")) return PrintEvents(analyticsDb, (int)o.Get<long>("--events"), output, error);
        var pack = Path.GetFullPath(o.Given("--pack") ? o.Get<string>("--pack") : DefaultPack());
        if (!Directory.Exists(pack))
        {
            error.WriteLine($"{Options.Command}: song pack folder not found: {pack}");
            return StartFailedExitCode;
        }
        // Declared outside the try so that the catch covers start-up alone; an exception while
        // serving is not reported as a failed start.
        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(pack, o.Get<string>("--urls"), o.Get<string>("--public-url"), o.Flag("--log"),
                o.Get<string>("--remote-config"), analyticsDb);
            server.AnalyticsFault = o.Get<string>("--analytics-fault");
        }
        catch (ContentServerStartException e)
        {
            error.WriteLine($"{Options.Command}: {e.Message}");
            return StartFailedExitCode;
        }
        await using (server)
        {
            // The address comes from the server and not from --urls, since port 0 leaves the
            // choice of port to the system.
            output.WriteLine($"RhythmRoad content server: {pack} at {server.Address}/Songs/ (Ctrl+C stops)");
            output.WriteLine($"  remote configuration: {(o.Given("--remote-config") ? Path.GetFullPath(o.Get<string>("--remote-config")) : "none")}; " +
                             $"analytics store: {analyticsDb}{(server.AnalyticsFault != null ? ", every batch meets the fault " + server.AnalyticsFault : "")}");
            // The callback cannot await, so it starts the stop and discards the task;
            // WaitForShutdownAsync below is what waits. A token that is already cancelled runs the
            // callback right here. The registration is disposed before the server, being declared
            // inside its block, so a late cancellation does not reach a disposed server.
            using var registration = stop.Register(() => _ = server.StopAsync());
            await server.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>Plain http addresses with a port from 0 to 65535 and no path, on an IP address,
    /// localhost, or * or + for every interface. A host name is refused: Kestrel would listen on
    /// every interface for it, so a mistyped address would open the server to the network.
    /// https is refused too: the server has no certificate (a proxy in front of it can speak
    /// https, with --public-url naming it).</summary>
    static bool AreListenUrls(string text)
    {
        foreach (var part in text.Split(';', StringSplitOptions.TrimEntries))
        {
            if (!part.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) return false;
            var rest = part["http://".Length..];
            if (rest.EndsWith('/')) rest = rest[..^1];
            // The last colon is the one before the port, as an IPv6 host has colons of its own. An
            // index of -1 means no port and 0 an empty host; both are refused.
            int colon = rest.LastIndexOf(':');
            if (colon <= 0 || rest.IndexOfAny(['/', '?', '#', '@']) >= 0) return false;
            var host = rest[..colon];
            if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
            // IPAddress.TryParse also accepts shortened forms such as "1" or "127.1", so an IPv4
            // host must show its three dots before it is tried.
            bool hostOk = host is "*" or "+" || host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
                          || ((host.Contains(':') || host.Count(c => c == '.') == 3) && System.Net.IPAddress.TryParse(host, out _));
            if (!hostOk) return false;
            // NumberStyles.None admits digits alone: a sign, a space or an empty port fails, so no
            // lower bound needs checking.
            if (!int.TryParse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535) return false;
        }
        return true;
    }

    /// <summary>Prints the latest <paramref name="count"/> events of the store at <paramref name="path"/>.</summary>
    static int PrintEvents(string path, int count, TextWriter output, TextWriter error)
    {
        // Checked first so that a mistyped path gets its own message instead of a database error.
        if (!File.Exists(path))
        {
            error.WriteLine($"{Options.Command}: no analytics store at {path}");
            return StartFailedExitCode;
        }
        try
        {
            using var store = AnalyticsStore.OpenToRead(path);
            var events = store.Latest(count);
            output.WriteLine($"{events.Count} of {store.Count()} event(s) in {path}, latest last:");
            foreach (var e in events)
            {
                // FromUnixTimeMilliseconds gives a UTC time, which makes the literal Z true: 0
                // prints as 1970-01-01 00:00:00.000Z.
                var time = DateTimeOffset.FromUnixTimeMilliseconds(e.Time).ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                var device = e.Device.Length > 8 ? e.Device[..8] : e.Device;
                var receipts = e.Receipts > 1 ? $" (arrived {e.Receipts} times)" : "";
                // The widths 9 and 16 pad short names but do not cut long ones, which push the
                // rest of the line to the right.
                output.WriteLine($"{time}  {device}  {e.Provider,-9}  {e.Name,-16} {e.Parameters}{receipts}");
            }
            return 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            error.WriteLine($"{Options.Command}: cannot read the analytics store {path}: {e.Message}");
            return StartFailedExitCode;
        }
    }

    static string DefaultAnalyticsDb()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset, giving .local/share under the user's profile folder.
        if (string.IsNullOrEmpty(home)) home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "RhythmRoad.Server", "analytics.db");
    }

    static string DefaultPack()
    {
        // Climbs from the current directory first, then from the program's own folder, to the
        // nearest ancestor holding RhythmRoad.slnx. Started in a checkout, the server therefore
        // uses that checkout's songs even if its binary lies elsewhere.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "RhythmRoad.slnx")))
                    return Path.Combine(d.FullName, "src", "RhythmRoad", "Resources", "Songs");
        }
        // Outside a repository, a Songs folder beside the program is assumed. Neither result is
        // checked for existence here; RunAsync does that.
        return Path.Combine(AppContext.BaseDirectory, "Songs");
    }
}
