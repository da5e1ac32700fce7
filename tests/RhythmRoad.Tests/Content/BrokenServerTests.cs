/*
 * Drives the download, cache and song-list code through its public calls and checks three
 * outcomes: what the callbacks receive, what is left in the cache folder, and how many requests
 * the server counted. A test first sets up the server's answers, the stored list or the damaged
 * cache file, then starts the load and waits with StepUntil for its result. That order matters,
 * because the paths, preferences and catalog are static state which the loading code reads for
 * itself. Hit counts tell a cached or built-in result from a downloaded one.
 */
using Engine;
using Sonvra.Data;
using Zarvo;
using Zarvo.Application.Managers;

namespace RhythmRoad.Tests.Content;

/// <summary>Downloads, caches and song lists against a loopback server that misbehaves: it
/// answers slowly without a length, holds an answer back, answers with an error page, or not
/// at all; and against cache files that are damaged or lie in a folder with '#' and '%' in its
/// path.</summary>
public sealed class BrokenServerTests : CatalogTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own server and its hit
    /// counts start at zero.
    /// </summary>
    readonly DownloadLoopback server = new();
    static readonly string Pack = Path.Combine(ShippedResources(), "Songs");

    public BrokenServerTests()
    {
        // Building a catalog also loads the current song's audio: its node comes from the music pool.
        Zarvo.Audio.AudioPrefabs.Register();
        Zarvo.Managers.PoolsManager.Initialize();
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    static byte[] PackFile(string name) => File.ReadAllBytes(Path.Combine(Pack, name));

    void ServeSong(string id)
    {
        server.Serve("/Songs/" + id + ".mp3", PackFile(id + ".mp3"));
        server.Serve("/Songs/" + id + ".bin", PackFile(id + ".bin"));
    }

    static string ListOf(string baseUrl, params string[] ids) => SongList(baseUrl, ids);

    /// <summary>
    /// Returns null when loading ends without a delivery or the wait runs out, as the result of
    /// StepUntil is not checked here. Callers must therefore assert on the list themselves.
    /// </summary>
    List<NoteData> LoadNotes()
    {
        List<NoteData> notes = null;
        ItemsManager.LoadNoteData(n => notes = n);
        // Waiting on the loading flag as well lets a failed load end the wait at once instead of
        // using up the limit.
        StepUntil(() => notes != null || !ItemsManager.IsLoadingNoteData, 5);
        return notes;
    }

    [Fact]
    public void A_transfer_without_a_length_is_not_abandoned_while_its_bytes_keep_arriving()
    {
        // 2.4 s of answer in pieces 0.3 s apart, under a stall time-out of 1 s: without a
        // length the progress stays 0 to the end, but the bytes move.
        var body = Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray();
        // Nine pieces have eight gaps of 300 ms between them, which makes the 2.4 s and keeps each
        // gap well under the 1 s limit.
        server.ServeChunked("/slow.bin", body, chunks: 9, gapMs: 300);
        ExtraInfoDownload got = null;
        // Kept apart from the result, so that a callback bringing null ends the wait and fails on
        // the assertion below rather than as a time-out.
        bool called = false;
        DownloadFileUtil.Instance.OnDownloadFile(server.Url("/slow.bin"), i => { got = i; called = true; }, null, 1f, 0);
        Assert.True(StepUntil(() => called, 10));
        Assert.NotNull(got);
        Assert.Equal(body, got.www.Data);
        Assert.Equal(-1, got.www.TotalBytes);
        // A single request shows that the transfer ran through in one go and was not given up and
        // started again.
        Assert.Equal(1, server.Hits("/slow.bin"));
    }

    [Fact]
    public void A_music_download_that_stalls_is_given_up_retried_and_reported()
    {
        server.Stall("/Songs/stall.mp3");
        string reason = null;
        var got = new List<AudioClip>();
        DownloadMusic.Instance.Download(server.Url("/Songs/stall.mp3"), 1, null, (c, _) => got.Add(c),
            failed: why => reason = why, secondTimeout: 0.3f, maxRetry: 1);
        Assert.True(StepUntil(() => got.Count > 0, 10));
        // A failure also reaches the clip callback, as exactly one null, so the wait above counts
        // calls and does not look for a clip.
        Assert.Equal(new AudioClip[] { null }, got);
        Assert.Contains("could not be downloaded", reason);
        // The first attempt plus the one retry allowed by maxRetry.
        Assert.Equal(2, server.Hits("/Songs/stall.mp3"));
    }

    [Fact]
    public void Music_cached_in_a_folder_with_hash_and_percent_in_its_path_is_read_from_its_cache_file()
    {
        // In a URL '#' starts a fragment, "%41" decodes to "A" and a lone '%' is no valid escape,
        // so a path put into a file URL without escaping would lead to another file.
        App.CachePath = Path.Combine(DataRoot, "cache #1 %41 100%");
        var mp3 = PackFile("greensleeves.mp3");
        server.Serve("/Songs/greensleeves.mp3", mp3);
        var url = server.Url("/Songs/greensleeves.mp3");
        var clips = new List<AudioClip>();
        DownloadMusic.Instance.Download(url, 1, null, (c, _) => clips.Add(c));
        Assert.True(StepUntil(() => clips.Count == 1, 10));
        // The cache holds the served bytes unchanged, and the second download below depends on
        // this file.
        Assert.Equal(mp3, File.ReadAllBytes(DownloadMusic.CachePath(url, 1)));

        DownloadMusic.Instance.Download(url, 1, null, (c, _) => clips.Add(c));
        Assert.True(StepUntil(() => clips.Count == 2, 10));
        Assert.All(clips, Assert.NotNull);
        // Gives a stray second request time to reach the server before the hits are counted.
        Thread.Sleep(50);
        Assert.Equal(1, server.Hits("/Songs/greensleeves.mp3"));   // the second came from the cache
    }

    [Fact]
    public void A_music_cache_file_that_does_not_decode_is_deleted_and_the_song_downloaded_once_more()
    {
        var mp3 = PackFile("greensleeves.mp3");
        server.Serve("/Songs/greensleeves.mp3", mp3);
        var url = server.Url("/Songs/greensleeves.mp3");
        Directory.CreateDirectory(CacheRoot);
        // No byte here is 0xFF, so there is no MPEG frame sync to find. The path is built from the
        // same arguments as the download below, otherwise the damaged file would not be the one it
        // opens.
        File.WriteAllBytes(DownloadMusic.CachePath(url, 1), Enumerable.Repeat((byte)0x5A, 5000).ToArray());
        var clips = new List<AudioClip>();
        DownloadMusic.Instance.Download(url, 1, null, (c, _) => clips.Add(c));
        Assert.True(StepUntil(() => clips.Count > 0, 10));
        // Further frames give a wrong second callback the chance to show up before Assert.Single.
        Host.Step(10);
        Assert.NotNull(Assert.Single(clips));                          // one answer: the downloaded song
        Assert.Equal(1, server.Hits("/Songs/greensleeves.mp3"));
        Assert.Equal(mp3, File.ReadAllBytes(DownloadMusic.CachePath(url, 1)));
        Assert.True(LoggedContaining("is not playable audio"));
    }

    [Theory]
    [InlineData(true)]      // the song comes from the server: fetched again
    [InlineData(false)]     // the song is in the built-in pack: read from it
    public void A_content_cache_file_that_gives_no_notes_is_deleted_and_the_notes_loaded_from_their_source(bool remote)
    {
        // Served in both cases: in the built-in case the files are there to be fetched, so zero
        // hits at the end proves that the pack was read.
        ServeSong("greensleeves");
        var link = remote ? server.Url("/Songs/greensleeves.mp3") : "Songs/greensleeves.mp3";
        App.ResourcesPath = ShippedResources();
        SongsManager.BuildItemList("{\"data\":[{\"song_id\":\"greensleeves\",\"song_name\":\"G\",\"song_link\":\"" + link + "\"}]}");
        Directory.CreateDirectory(CacheRoot);
        // The cached notes are named by the song id alone, without an extension.
        var cacheFile = Path.Combine(CacheRoot, "greensleeves");
        File.WriteAllBytes(cacheFile, Enumerable.Range(0, 512).Select(i => (byte)(i * 31)).ToArray());

        var notes = LoadNotes();
        Assert.NotNull(notes);
        Assert.NotEmpty(notes);
        Assert.True(LoggedContaining("gives no notes: deleted"));
        // A download writes the cache file anew, while notes read from the pack leave no file
        // behind.
        if (remote) Assert.Equal(PackFile("greensleeves.bin"), File.ReadAllBytes(cacheFile));   // the fresh copy
        else Assert.False(File.Exists(cacheFile));
        Assert.Equal(remote ? 1 : 0, server.Hits("/Songs/greensleeves.bin"));
        Assert.Null(ItemsManager.NoteDataFailure);
    }

    [Fact]
    public void Notes_of_an_earlier_request_that_arrive_after_the_latest_are_not_delivered()
    {
        // Reset for song A (its content held back by the server), then for song B, B arrives,
        // then A: the run must get B's notes, and only them.
        var releaseA = server.Hold("/Songs/greensleeves.bin", PackFile("greensleeves.bin"));
        server.Serve("/Songs/alla_turca.bin", PackFile("alla_turca.bin"));
        server.Serve("/Songs/greensleeves.mp3", PackFile("greensleeves.mp3"));
        server.Serve("/Songs/alla_turca.mp3", PackFile("alla_turca.mp3"));
        SongsManager.BuildItemList(ListOf(server.Address, "greensleeves", "alla_turca"));
        var structure = SongsManager.GetStructure(SongsManager.ItemType.Song);
        var delivered = new List<List<NoteData>>();

        ItemsManager.LoadNoteData(delivered.Add);                   // A
        // A's request must be at the server before B is chosen, or the two loads would not
        // overlap.
        Assert.True(server.WaitForHits("/Songs/greensleeves.bin", 1, 5));
        structure.SelectItem(1);
        ItemsManager.LoadNoteData(delivered.Add);                   // B
        Assert.True(StepUntil(() => delivered.Count == 1, 5));
        releaseA.SetResult();
        // A's cache file appearing proves that its answer was received after B's delivery. Without
        // this wait the test could pass merely because A was still on its way.
        Assert.True(StepUntil(() => File.Exists(Path.Combine(CacheRoot, "greensleeves")), 5));
        Host.Step(5);

        var b = Assert.Single(delivered);
        // Parsed directly from B's file at the current difficulty, so the comparison below shows
        // whose notes were delivered and not just that some were.
        var expected = NoteGeneration.Load(PackFile("alla_turca.bin"), ItemsManager.difficulty).Notes;
        Assert.Equal(expected.Select(n => (n.timeAppear, n.nodeID)), b.Select(n => (n.timeAppear, n.nodeID)));
        Assert.False(ItemsManager.IsLoadingNoteData);
        Assert.True(LoggedContaining("arrived after a later request"));
    }

    /// <summary>
    /// The cases are a page that is not JSON, an empty list, a song without a link, and an object
    /// without a data array. The last three are valid JSON, so parsing alone cannot decide whether
    /// a list is usable.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE html><html><body><h1>Welcome to our new site</h1></body></html>")]
    [InlineData("{\"data\": []}")]
    [InlineData("{\"data\": [{\"song_id\": \"x\", \"song_name\": \"No link\"}]}")]
    [InlineData("{\"message\": \"maintenance\"}")]
    public void An_answer_that_is_not_a_usable_song_list_never_replaces_the_last_good_one(string answer)
    {
        App.ResourcesPath = ShippedResources();
        var good = ListOf("http://songs.test", "r1", "r2", "r3", "r4");
        // Stored before Initialize runs, as this is the list it has to fall back on.
        Prefs.SetString(SongsManager.SongListDataKey, good);
        server.Serve("/Songs/SongList.json", System.Text.Encoding.UTF8.GetBytes(answer));
        SettingsManager.application.songListPath = server.Url("/Songs/SongList.json");
        SongsManager.Initialize();
        Assert.True(StepUntil(() => SongsManager.data.itemStructures.Count > 0, 5));
        Assert.Equal("r1", SongsManager.GetCurrentMusic().data.id);       // the stored list
        // The stored text must also be unchanged, or the bad answer would come back at the next
        // start.
        Assert.Equal(good, Prefs.GetString(SongsManager.SongListDataKey));
        Assert.True(LoggedContaining("is not a usable song list"));

        // Offline with nothing stored: the built-in list, never an empty catalog.
        Zarvo.ContentState.Reset();
        // With the key gone the last good list cannot be used again, which leaves the built-in
        // one.
        Prefs.DeleteKey(SongsManager.SongListDataKey);
        SongsManager.UpdateSongListFromRemote();
        Assert.True(StepUntil(() => SongsManager.data.itemStructures.Count > 0, 5));
        // The id tells the lists apart: "r1" here would mean that the earlier list was still in
        // use.
        Assert.Equal("greensleeves", SongsManager.GetCurrentMusic().data.id);
    }

    [Fact]
    public void A_resource_song_list_without_songs_gives_way_to_the_built_in_one()
    {
        WriteResource("Json/KQV_Config.json", ListOf("http://x", "builtin"));
        WriteResource("Json/Empty.json", "{\"data\": []}");
        // Named without its extension, this refers to the Json/Empty.json written above. That file
        // exists and parses, so it is the lack of songs that makes the loader move on to the
        // built-in list.
        SettingsManager.application.songListPath = "Json/Empty";
        SongsManager.Load();
        Assert.Equal("builtin", SongsManager.GetCurrentMusic().data.id);
    }
}
