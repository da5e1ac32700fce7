/*
 * Loads a song's notes through ItemsManager.LoadNoteData while a ContentServer serves a temporary
 * folder over HTTP. InitializeAsync fills that folder with the greensleeves files and some faulty
 * ones before the server starts, and DisposeAsync removes it again. A test publishes a one-song
 * catalog, mostly through Catalog, then loads the notes of the current song and checks the
 * callback, the files under CacheRoot and the log. The catalog has to come first, because
 * LoadNoteData takes no song argument. Content from the cache or the resources folder is delivered
 * within the call, while content from the server needs host frames to pass.
 */
using RhythmRoad.Server;
using Sonvra.Data;
using Zarvo;
using Zarvo.Application.Managers;

namespace RhythmRoad.Tests.Content;

/// <summary>The song-content loader against the real content server serving the shipped song pack.</summary>
public sealed class DownloadNoteContentTests : CatalogTestBase, IAsyncLifetime
{
    ContentServer server;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder,
    /// and a test can add files to it without touching the shipped pack.
    /// </summary>
    readonly string packCopy = Path.Combine(Path.GetTempPath(), "rr-pack-" + Guid.NewGuid().ToString("N"));
    static readonly string Pack = Path.Combine(ShippedResources(), "Songs");

    public DownloadNoteContentTests()
    {
        // Building a catalog also loads the current song's audio from the server: its node
        // comes from the music pool.
        Zarvo.Audio.AudioPrefabs.Register();
        Zarvo.Managers.PoolsManager.Initialize();
    }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(packCopy);
        foreach (var f in Directory.GetFiles(Pack, "greensleeves.*")) File.Copy(f, Path.Combine(packCopy, Path.GetFileName(f)));
        // 64 bytes make four whole 16-byte blocks, so the length alone does not give this file
        // away as bad.
        File.WriteAllBytes(Path.Combine(packCopy, "corrupt.bin"), Enumerable.Range(0, 64).Select(i => (byte)i).ToArray());
        // Readable content without an Easy note, and a readable chart padded past the size limit.
        File.WriteAllBytes(Path.Combine(packCopy, "nonotes.bin"), Sonvra.Content.CryptoHelper.EnCryptContentFile(
            new MidiBytes().Track(t => t.Tempo(0, 500000)).Track(t => t.Note(0, 62, 10)).Build(), TestKeys.Shipped));
        File.WriteAllBytes(Path.Combine(packCopy, "huge.bin"), Oversized);
        server = await ContentServer.StartAsync(packCopy);
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, so that it no longer uses the files. A
        // folder that still cannot be removed is left behind rather than failing the test.
        await server.DisposeAsync();
        try { Directory.Delete(packCopy, true); } catch (IOException) { }
    }

    /// <summary>
    /// The id goes through the JSON serializer because tests pass a NUL byte and a backslash in it.
    /// The link is pasted in as it is, so it must not hold characters that JSON needs escaped.
    /// </summary>
    void Catalog(string id, string link)
        => SongsManager.BuildItemList("{\"data\":[{\"song_id\":" + System.Text.Json.JsonSerializer.Serialize(id) + ",\"song_name\":\"S\",\"song_link\":\"" + link + "\"}]}");

    /// <summary>
    /// With frames at 0 the result is whatever the callback delivered inside the call, or null if
    /// it did not run. A positive value, whatever its size, steps the host until the list arrives.
    /// The outcome of that wait is not checked here, so a time-out also shows up as null.
    /// </summary>
    List<NoteData> LoadNotes(int frames = 0)
    {
        List<NoteData> notes = null;
        ItemsManager.LoadNoteData(n => notes = n);
        if (frames > 0) StepUntil(() => notes != null, 3);
        return notes;
    }

    [Fact]
    public void Downloaded_content_gives_notes_is_cached_by_song_id_and_then_read_from_the_cache()
    {
        Catalog("greensleeves", server.Address + "/Songs/greensleeves.mp3");
        var notes = LoadNotes(frames: 1);
        Assert.NotNull(notes);
        Assert.NotEmpty(notes);
        var cacheFile = Path.Combine(CacheRoot, "greensleeves");
        // The cache holds the bytes as they were served, still encrypted, so a later read has to
        // decrypt them again.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Pack, "greensleeves.bin")), File.ReadAllBytes(cacheFile));
        Assert.True(LoggedContaining("/Songs/greensleeves.bin/ Size " + notes.Count));

        Catalog("greensleeves", "http://127.0.0.1:1/Songs/greensleeves.mp3");   // nothing listens there
        var again = LoadNotes();                                                // synchronous: from the cache
        Assert.Equal(notes.Select(n => (n.timeAppear, n.nodeID)), again.Select(n => (n.timeAppear, n.nodeID)));
    }

    [Fact]
    public void The_servers_song_list_with_relative_links_leads_to_the_song_content()
    {
        // This is a plain string, so {base} is written to the file literally. It must have become
        // the server's address by the time the song reaches the catalog, as the filePath check
        // below shows.
        File.WriteAllText(Path.Combine(packCopy, "SongList.json"),
            "{\"data\":[{\"song_id\":\"greensleeves\",\"song_name\":\"G\",\"song_link\":\"{base}/Songs/greensleeves.mp3\"}]}");
        SettingsManager.application.songListPath = server.Address + "/Songs/SongList.json";
        SongsManager.UpdateSongListFromRemote();
        // The list arrives over later frames, so the current song may be asked for only once the
        // catalog has an entry.
        Assert.True(StepUntil(() => SongsManager.data.itemStructures.Count > 0));
        Assert.Equal(server.Address + "/Songs/greensleeves.mp3", SongsManager.GetCurrentMusic().data.filePath);
        Assert.NotEmpty(LoadNotes(frames: 1));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Pack, "greensleeves.bin")), File.ReadAllBytes(Path.Combine(CacheRoot, "greensleeves")));
    }

    [Fact]
    public void A_prefetch_and_a_load_in_flight_both_complete_and_cache_the_content()
    {
        Catalog("greensleeves", server.Address + "/Songs/greensleeves.mp3");
        // The subscription has to precede the event, or nobody would start the prefetch. No frame
        // is stepped between the event and LoadNotes, so the load begins while the prefetch is
        // still under way.
        ItemsManager.SubscribeSongContent();
        Zarvo.Application.Events.OnDownloadSongDataRequest(SongsManager.GetCurrentMusic().data);
        var notes = LoadNotes(frames: 1);
        Assert.NotEmpty(notes);
        Assert.True(LoggedContaining("data.fileDataPath" + server.Address + "/Songs/greensleeves.bin"));
        Assert.True(File.Exists(Path.Combine(CacheRoot, "greensleeves")));
        // An entry left in the queue would mean that one of the two requests never finished.
        Assert.Empty(ResourceLoaderManager.Instance.processQueue);
    }

    /// <summary>
    /// A link without a host is resolved under ResourcesRoot, with .mp3 exchanged for .bin. The
    /// notes arrive without a frame being stepped, and no copy is made in the cache.
    /// </summary>
    [Fact]
    public void Local_content_comes_from_the_resources_folder_and_is_not_cached()
    {
        Directory.CreateDirectory(Path.Combine(ResourcesRoot, "Songs"));
        File.Copy(Path.Combine(Pack, "greensleeves.bin"), Path.Combine(ResourcesRoot, "Songs", "greensleeves.bin"));
        Catalog("greensleeves", "Songs/greensleeves.mp3");
        var notes = LoadNotes();
        Assert.NotEmpty(notes);
        Assert.False(File.Exists(Path.Combine(CacheRoot, "greensleeves")));
        Assert.True(LoggedContaining("Midi Path Songs/greensleeves.bin"));
    }

    /// <summary>
    /// A climbing path, a rooted path and a file URL all end alike: the refusal is logged, the load
    /// goes on without bytes and reports empty content, and the callback never runs.
    /// </summary>
    [Theory]
    [InlineData("Songs/../../secret.mp3")]
    [InlineData("/etc/passwd.mp3")]
    [InlineData("file:///etc/passwd.mp3")]
    public void Local_content_paths_outside_the_resources_are_refused(string link)
    {
        Catalog("x", link);
        Assert.Null(LoadNotes());
        Assert.True(LoggedContaining("Refused content path"));
        Assert.True(LoggedContaining("Error:MIDI file is empty"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("nul\0byte")]
    [InlineData("back\\slash")]
    [InlineData("")]
    public void Unsafe_song_ids_never_become_paths_and_the_song_still_loads(string id)
    {
        Catalog(id, server.Address + "/Songs/greensleeves.mp3");
        var before = Directory.Exists(DataRoot) ? Directory.GetFileSystemEntries(DataRoot, "*", SearchOption.AllDirectories).Length : 0;
        var notes = LoadNotes(frames: 1);
        Assert.NotEmpty(notes);                                     // delivered, just not cached
        Assert.True(LoggedContaining("Refused cache file name"));
        // The file helpers refuse these names themselves, with false and null instead of an
        // exception. 20 bytes would be long enough for a cache file to count, so the name is what
        // decides.
        Assert.False(FileUtil.SaveCacheFile(id, new byte[20]));
        Assert.Null(FileUtil.LoadCacheFile(id));
        Assert.False(File.Exists(Path.Combine(DataRoot, "escape")));
        // The only file of the cache is the song's audio, named by the hash of its address.
        var audio = DownloadMusic.CachePath(server.Address + "/Songs/greensleeves.mp3", MusicManager.cacheVersion);
        Assert.DoesNotContain(Directory.Exists(CacheRoot) ? Directory.GetFiles(CacheRoot, "*", SearchOption.AllDirectories) : [], f => f != audio);
    }

    /// <summary>A chart with Easy notes that would read, padded with zeros past the size limit of a load.</summary>
    static byte[] Oversized => Sonvra.Content.CryptoHelper.EnCryptContentFile(
        new MidiBytes().Track(t => t.Tempo(0, 500000)).Track(t => t.Note(0, 72, 10))
            .Append(new byte[Sonvra.Data.NoteGeneration.MaxContentBytes]).Build(), TestKeys.Shipped);

    /// <summary>
    /// The four cases fail at different steps: decryption, the HTTP status, the choice of Easy
    /// notes and the size check. The fault query stands on the .mp3 link and still has to reach the
    /// server with the .bin request.
    /// </summary>
    [Theory]
    [InlineData("corrupt", "/Songs/corrupt.mp3", "Error:Content decryption failed")]
    [InlineData("greensleeves", "/Songs/greensleeves.mp3?fault=500", "HTTP 500")]
    [InlineData("nonotes", "/Songs/nonotes.mp3", "Error:MIDI file holds no Easy notes")]
    [InlineData("huge", "/Songs/huge.mp3", "over the limit of 4194304")]
    public void A_bad_download_is_logged_delivers_no_list_and_caches_nothing(string id, string link, string logged)
    {
        Catalog(id, server.Address + link);
        bool called = false;
        ItemsManager.LoadNoteData(_ => called = true);
        // A failed load does not call back, so the log is the sign that it has ended. The five
        // extra frames that follow give a late callback the chance to show itself.
        Assert.True(StepUntil(() => LoggedContaining(logged)));
        Host.Step(5);
        Assert.False(called);
        Assert.False(File.Exists(Path.Combine(CacheRoot, id)));
        // Not kept in memory either, so the next request fetches the content again.
        Assert.DoesNotContain(ResourceLoaderManager.Instance.dicResourceLoader.Keys, url => url.Contains("/Songs/" + id));
    }

    [Fact]
    public void A_cache_file_over_the_size_limit_is_refused_unread_and_the_content_fetched_again()
    {
        Directory.CreateDirectory(CacheRoot);
        var cacheFile = Path.Combine(CacheRoot, "greensleeves");
        // The chart inside would read, so its size is the sole ground for refusing it. The fresh
        // download then replaces this file, as the last check shows.
        File.WriteAllBytes(cacheFile, Oversized);
        Catalog("greensleeves", server.Address + "/Songs/greensleeves.mp3");
        var notes = LoadNotes(frames: 1);
        Assert.NotEmpty(notes);
        Assert.True(LoggedContaining("Refused " + cacheFile + ": " + Oversized.Length + " bytes, over the limit of 4194304"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Pack, "greensleeves.bin")), File.ReadAllBytes(cacheFile));
    }

    [Fact]
    public void Decryption_and_reader_errors_of_cached_content_and_bad_keys_are_logged_not_thrown()
    {
        bool called = false;
        Catalog("corrupt", server.Address + "/Songs/corrupt.mp3");
        // Corrupt cache file of 11 bytes is used (and fails); one of 10 bytes counts as missing.
        Directory.CreateDirectory(CacheRoot);
        File.WriteAllBytes(Path.Combine(CacheRoot, "corrupt"), new byte[11]);
        // Building the catalog also starts loading audio, which may log errors of its own;
        // clearing here ties the message below to the note load.
        Logged.Clear();
        ItemsManager.LoadNoteData(_ => called = true);
        Assert.True(LoggedContaining("Error:Content decryption failed (11 bytes)"));
        File.WriteAllBytes(Path.Combine(CacheRoot, "greensleeves"), new byte[10]);
        Catalog("greensleeves", server.Address + "/Songs/greensleeves.mp3");
        Assert.NotEmpty(LoadNotes(frames: 1));

        // Unusable key material in the settings: an error at start-up, and no key in force, so
        // loads fail with a clear error instead of decrypting with a key of their own.
        SettingsManager.application.contentSalt = "not hex";
        Logged.Clear();
        ItemsManager.UseContentKey(SettingsManager.application);
        Assert.True(LoggedContaining("Error:content key material of the settings is unusable"));
        Assert.False(Sonvra.Content.GlobalKey.IsSet);
        // The load above left greensleeves in the cache, so this one gets its content without a
        // frame and fails at the missing key.
        Assert.Null(LoadNotes());
        Assert.True(LoggedContaining("Error:No content key material is set"));
        Assert.False(called);
    }
}
