/*
 * Checks the download classes against a loopback HTTP server: DownloadFileUtil, which shares
 * transfers and keeps results in memory, and DownloadMusic and ResouceDownloadWithCache, which
 * keep files under CacheRoot named by StableHash. A test sets up what a path answers, starts a
 * download, steps the host until the callback has run, and then compares the results with the
 * server's hit count. That count tells a memory or file hit from a new transfer. Two further tests
 * cover the hash text and the square cut for sprites without any download.
 */
using Engine;
using Zarvo;

namespace RhythmRoad.Tests.Content;

public sealed class DownloadTests : CatalogTestBase
{
    readonly DownloadLoopback server = new();
    /// <summary>
    /// The cast keeps the low eight bits, so index 20 gives 260 - 256 = 4. Since 13 is odd, all 256
    /// byte values occur before the pattern repeats, and a shifted or cut body would not compare
    /// equal.
    /// </summary>
    static readonly byte[] Body = Enumerable.Range(0, 3000).Select(i => (byte)(i * 13)).ToArray();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Both requests are made before a frame is stepped, so the second joins the open transfer. The
    /// callbacks run in the order of the requests and receive the same info object.
    /// </summary>
    [Fact]
    public void Two_requests_for_one_url_share_one_transfer_and_a_later_one_hits_memory()
    {
        server.Serve("/a.bin", Body);
        var url = server.Url("/a.bin");
        var got = new List<(string Who, ExtraInfoDownload Info)>();
        DownloadFileUtil.Instance.OnDownloadFile(url, i => got.Add(("first", i)), null, 5, 3);
        DownloadFileUtil.Instance.OnDownloadFile(url, i => got.Add(("second", i)), null, 5, 3);
        Assert.True(StepUntil(() => got.Count == 2));
        Assert.Equal(new[] { "first", "second" }, got.Select(g => g.Who));
        Assert.Same(got[0].Info, got[1].Info);
        Assert.Equal(Body, got[0].Info.www.Data);
        Assert.Equal(0, got[0].Info.retryTime);
        Assert.Equal(1, server.Hits("/a.bin"));
        Assert.Empty(ResourceLoaderManager.Instance.processQueue);

        ExtraInfoDownload hit = null;
        float progress = -1;
        DownloadFileUtil.Instance.OnDownloadFile(url, i => hit = i, p => progress = p, 5, 3);
        Assert.NotNull(hit);                                        // served at once from memory
        Assert.Equal((0f, 1f), (hit.timeDownload, progress));
        Assert.Same(got[0].Info.www, hit.www);
        // The server counts on its own time, so a short real wait lets a stray request arrive
        // before the hits are read.
        Thread.Sleep(50);
        Assert.Equal(1, server.Hits("/a.bin"));
    }

    /// <summary>
    /// A stalled step takes 0.1 s, so an attempt reports timeout / 0.1 times, and there are retries
    /// + 1 attempts. For the last case that is 2 reports in each of 4 attempts, 8 in all.
    /// </summary>
    [Theory]
    [InlineData(5f, 0, 50, 1)]     // 51st stalled step abandons; no retry
    [InlineData(-3f, 0, 10, 1)]    // a negative time-out acts as one second
    [InlineData(0.2f, 3, 8, 4)]    // four attempts of two reported stalls each, then nothing
    public void A_stalled_transfer_is_abandoned_after_its_stalled_steps_and_retried_maxRetry_times(float timeout, int retries, int stallReports, int attempts)
    {
        server.Stall("/stall.bin");
        var url = server.Url("/stall.bin");
        int results = 0;
        // Starts as a real object, so that the null check below proves the callback passed null
        // and did not merely fail to run.
        ExtraInfoDownload info = new(null, 0, 0);
        var reports = new List<float>();
        double start = Time.UnscaledTime;
        DownloadFileUtil.Instance.OnDownloadFile(url, i => { results++; info = i; }, reports.Add, timeout, retries);
        // The host paces its frames to real time while the transfer is open: the stall takes
        // its seconds of real time.
        Assert.True(StepUntil(() => results > 0, seconds: 20));
        double elapsed = Time.UnscaledTime - start;

        Assert.Null(info);
        Assert.Equal(stallReports, reports.Count);
        Assert.All(reports, p => Assert.Equal(0f, p));
        // Each stalled step waits 0.1 s of the unscaled clock, then a frame.
        Assert.InRange(elapsed, stallReports * 0.1, stallReports * 0.15 + attempts * 0.1);
        Assert.Equal(attempts, Logged.Count(l => l.Text.StartsWith("Download of " + url + " abandoned after attempt", StringComparison.Ordinal)));
        Assert.True(server.WaitForHits("/stall.bin", 1));
        // An attempt may be abandoned before the server has counted it, so the hits can be fewer
        // than the attempts but not more.
        Assert.InRange(server.Hits("/stall.bin"), 1, attempts);
        Assert.Empty(ResourceLoaderManager.Instance.processQueue);   // the next request starts afresh
        Host.Step(200);
        Assert.Equal(1, results);
    }

    /// <summary>
    /// Unlike a stall, which ends in null, an HTTP error hands over an info object whose request
    /// carries the error text. The single hit shows that the three allowed retries are not spent on
    /// it.
    /// </summary>
    [Fact]
    public void A_server_error_is_handed_over_with_its_text_and_not_cached()
    {
        server.Fail("/e.bin");
        var url = server.Url("/e.bin");
        var got = new List<ExtraInfoDownload>();
        DownloadFileUtil.Instance.OnDownloadFile(url, got.Add, null, 5, 3);
        Assert.True(StepUntil(() => got.Count == 1));
        Assert.True(got[0] != null, string.Join("\n", Logged.Select(l => l.Text)));
        Assert.True(got[0].www.Error?.StartsWith("HTTP 500") == true, got[0].www.Error);
        Assert.Null(ResourceLoaderManager.Instance.GetWWW(url));
        Assert.Equal(1, server.Hits("/e.bin"));
    }

    [Fact]
    public void Stable_hash_is_fnv1a_in_signed_decimal()
    {
        Assert.Equal("-2128831035", StableHash.Text(""));                  // offset basis 0x811C9DC5
        // 0xE40C292C is 3826002220, above the largest int, so as a signed number it reads
        // 3826002220 - 4294967296 = -468965076.
        Assert.Equal("-468965076", StableHash.Text("a"));                   // 0xE40C292C
        Assert.Equal(StableHash.Text("1http://h/é.mp3"), StableHash.Text("1http://h/é.mp3"));
    }

    static string ToneMp3 => RhythmRoad.Tests.Platform.TestFixtures.Path("tone.mp3");

    [Theory]
    [InlineData(1, true, true)]     // read from the cache file, written after the download
    [InlineData(0, false, true)]    // never read, still written
    [InlineData(-1, false, false)]  // neither read nor written
    public void Music_is_cached_by_version_and_url(int version, bool readsCache, bool writesCache)
    {
        var mp3 = File.ReadAllBytes(ToneMp3);
        server.Serve("/Songs/tone.mp3", mp3);
        var url = server.Url("/Songs/tone.mp3");
        // The version stands in front of the address in the hashed text, so a new version leads to
        // a new file. The invariant culture keeps the minus sign of -1 the same on every machine.
        var path = Path.Combine(CacheRoot, StableHash.Text(version.ToString(System.Globalization.CultureInfo.InvariantCulture) + url));
        Assert.Equal(path, DownloadMusic.CachePath(url, version));

        var got = new List<(AudioClip Clip, string Path)>();
        DownloadMusic.Instance.Download(url, version, null, (c, p) => got.Add((c, p)));
        Assert.True(StepUntil(() => got.Count == 1));
        Assert.NotNull(got[0].Clip);
        Assert.True(got[0].Clip.Length > 0.1);
        // The path is passed to the callback even for version -1, where no file is written.
        Assert.Equal(path, got[0].Path);
        Assert.Equal(writesCache, File.Exists(path));
        if (writesCache) Assert.Equal(mp3, File.ReadAllBytes(path));

        DownloadMusic.Instance.Download(url, version, null, (c, p) => got.Add((c, p)));
        Assert.True(StepUntil(() => got.Count == 2));
        Assert.NotNull(got[1].Clip);
        Thread.Sleep(50);
        // A second hit means the second download went to the server again. Version 0 does so
        // although its file exists.
        Assert.Equal(readsCache ? 1 : 2, server.Hits("/Songs/tone.mp3"));
    }

    /// <summary>
    /// With preload set, a cache miss ends in a log message: no request is sent and the callback
    /// does not run. Once the file is in place, the same call delivers a clip.
    /// </summary>
    [Fact]
    public void Preloading_music_only_looks_in_the_cache()
    {
        server.Serve("/Songs/tone.mp3", File.ReadAllBytes(ToneMp3));
        var url = server.Url("/Songs/tone.mp3");
        int calls = 0;
        var progress = new List<float>();
        DownloadMusic.Instance.Download(url, 1, progress.Add, (_, _) => calls++, preload: true);
        // Frames and real time both have to pass here, so that a request sent by mistake would
        // have reached the server before the hits are checked.
        Host.Step(30);
        Thread.Sleep(100);
        Host.Step(5);
        Assert.Equal(0, calls);
        Assert.Equal(0f, progress[^1]);
        Assert.Equal(0, server.Hits("/Songs/tone.mp3"));
        Assert.True(LoggedContaining(DownloadMusic.CacheMissMessage));

        // File.Copy neither creates folders nor overwrites, so this step also relies on the cache
        // folder being there and on the miss having left no file.
        File.Copy(ToneMp3, DownloadMusic.CachePath(url, 1));
        AudioClip clip = null;
        DownloadMusic.Instance.Download(url, 1, null, (c, _) => clip = c, preload: true);
        Assert.True(StepUntil(() => clip != null));
        Assert.Equal(0, server.Hits("/Songs/tone.mp3"));
    }

    /// <summary>
    /// The callback still runs, with a null clip, so a caller is not left waiting. The bytes stay
    /// out of the cache, where a later download would find them again.
    /// </summary>
    [Fact]
    public void Music_that_does_not_decode_is_passed_as_nothing_and_not_cached()
    {
        server.Serve("/Songs/bad.mp3", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var url = server.Url("/Songs/bad.mp3");
        var got = new List<AudioClip>();
        DownloadMusic.Instance.Download(url, 1, null, (c, _) => got.Add(c));
        Assert.True(StepUntil(() => got.Count == 1));
        Assert.Null(got[0]);
        Assert.False(File.Exists(DownloadMusic.CachePath(url, 1)));
    }

    /// <summary>
    /// The type decides the ending of the file name. The body is plain text even for AUDIO, and it
    /// comes back unchanged from the file on the second call, without another hit.
    /// </summary>
    [Theory]
    [InlineData(CachingType.TEXTASSET, "")]
    [InlineData(CachingType.AUDIO, ".mp3")]
    public void Typed_cached_download_writes_then_reads_its_file(CachingType type, string ending)
    {
        server.Serve("/t.txt", "hello"u8.ToArray());
        var url = server.Url("/t.txt");
        var got = new List<(HttpRequest Req, string Path)>();
        ResouceDownloadWithCache.Instance.LoadFromCacheOrDownload(url, 2, type, null, (r, p) => got.Add((r, p)));
        Assert.True(StepUntil(() => got.Count == 1));
        Assert.Equal(Path.Combine(CacheRoot, StableHash.Text("2" + url) + ending), got[0].Path);
        Assert.Equal("hello", File.ReadAllText(got[0].Path));
        ResouceDownloadWithCache.Instance.LoadFromCacheOrDownload(url, 2, type, null, (r, p) => got.Add((r, p)));
        Assert.True(StepUntil(() => got.Count == 2));
        Assert.Equal("hello", got[1].Req.Text);
        Assert.Equal(1, server.Hits("/t.txt"));
    }

    /// <summary>
    /// The side is the shorter edge and the offset is half of what remains: (300 - 200) / 2 = 50.
    /// For 101 by 300 the half is 99.5, and the expected 100 shows that it is rounded, not cut off.
    /// </summary>
    [Fact]
    public void Sprites_are_the_centred_square_of_the_texture()
    {
        var wide = DownloadedSprite.CentredSquare(DownloadedTexture.OfSize(300, 200));
        Assert.Equal((50, 0, 200, 200, 0.5f, 0.5f), (wide.x, wide.y, wide.width, wide.height, wide.pivotX, wide.pivotY));
        var tall = DownloadedSprite.CentredSquare(DownloadedTexture.OfSize(101, 300));
        Assert.Equal((0, 100, 101, 101), (tall.x, tall.y, tall.width, tall.height));
    }
}
