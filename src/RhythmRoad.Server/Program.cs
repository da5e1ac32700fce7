using RhythmRoad.Server;

// RhythmRoad content server: serves the song pack over HTTP for the game's downloader.
static string Arg(string[] args, string name, string fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("""
        usage: RhythmRoad.Server [--urls http://127.0.0.1:5080] [--pack DIR] [--public-url URL] [--log]

        Serves the song pack DIR (default: src/RhythmRoad/Resources/Songs of this repository):
          GET/HEAD /Songs/X.mp3          audio/mpeg
          GET/HEAD /Songs/X.bin          application/octet-stream (encrypted note content)
          GET/HEAD /Songs/SongList.json  application/json; "{base}" in it becomes --public-url,
                                         or the scheme and host the request was made to
        Single byte ranges are honoured (206 with Content-Range; 416 when unsatisfiable).
        Only plain file names inside DIR are served; anything else is refused (400/404).
        Listens on loopback unless --urls says otherwise.

        Faults, chosen per request with the query string (for tests and demonstrations):
          ?fault=500                  answer 500 Internal Server Error
          ?fault=stall&after=N        send the headers and N body bytes, then nothing more,
                                      keeping the connection open until the client gives up
          ?fault=trickle&bps=N        send the whole body at about N bytes per second
                                      (N/10 bytes every 100 ms; default 2000)
          ?fault=close&after=N        send N body bytes, then close the connection
        Example: curl -v 'http://127.0.0.1:5080/Songs/greensleeves.mp3?fault=stall&after=1000'
        """);
    return 0;
}

static string DefaultPack()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RhythmRoad.slnx")))
                return Path.Combine(d.FullName, "src", "RhythmRoad", "Resources", "Songs");
    }
    return Path.Combine(AppContext.BaseDirectory, "Songs");
}

var pack = Arg(args, "--pack", DefaultPack());
await using var server = await ContentServer.StartAsync(pack, Arg(args, "--urls", "http://127.0.0.1:5080"), Arg(args, "--public-url", null), args.Contains("--log"));
Console.WriteLine($"RhythmRoad content server: {Path.GetFullPath(pack)} at {server.Address}/Songs/ (Ctrl+C stops)");
await server.WaitForShutdownAsync();
return 0;
