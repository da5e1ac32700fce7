using System.Diagnostics;
using RhythmRoad.Tests.Core;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;

namespace RhythmRoad.Tests.Content;

/// <summary>Base of the catalog, download and song-content tests: a fresh engine and core, a
/// fresh catalog and download state, private data and cache folders, logging on and captured.</summary>
public abstract class CatalogTestBase : CoreTest
{
    protected readonly string DataRoot = Path.Combine(Path.GetTempPath(), "rr-catalog-" + Guid.NewGuid().ToString("N"));
    protected string CacheRoot => Path.Combine(DataRoot, "cache");
    readonly string previousData = global::Engine.App.DataPath, previousCache = global::Engine.App.CachePath;

    protected CatalogTestBase()
    {
        Zarvo.ContentState.Reset();
        global::Engine.App.DataPath = Path.Combine(DataRoot, "data");
        global::Engine.App.CachePath = CacheRoot;
        WriteDevelopment();
        SettingsManager.application = new ApplicationSettings
        {
            contentPassPhrase = TestKeys.Shipped.PassPhrase,
            contentSalt = TestKeys.SaltHex(TestKeys.Shipped),
        };
        ItemsManager.UseContentKey(SettingsManager.application);
    }

    /// <summary>The shipped resources folder of the game (song pack and built-in song list).</summary>
    protected static string ShippedResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "RhythmRoad", "Resources")))
                return Path.Combine(d.FullName, "src", "RhythmRoad", "Resources");
        throw new DirectoryNotFoundException("src/RhythmRoad/Resources");
    }

    /// <summary>A song list of <paramref name="ids"/> with links under <paramref name="baseUrl"/>.</summary>
    protected static string SongList(string baseUrl, params string[] ids)
        => "{\"data\":[" + string.Join(",", ids.Select(id =>
            $"{{\"song_id\":{System.Text.Json.JsonSerializer.Serialize(id)},\"song_name\":\"Song {id.Length}\",\"song_link\":\"{baseUrl}/Songs/{Uri.EscapeDataString(id)}.mp3\"}}")) + "]}";

    /// <summary>Steps frames until <paramref name="done"/> holds, pacing them so that real
    /// transfers make progress between frames; false after <paramref name="seconds"/> of real time.</summary>
    protected bool StepUntil(Func<bool> done, double seconds = 3)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    protected bool LoggedContaining(string text) => Logged.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public override void Dispose()
    {
        Zarvo.ContentState.Reset();
        global::Engine.App.DataPath = previousData;
        global::Engine.App.CachePath = previousCache;
        base.Dispose();
        try { Directory.Delete(DataRoot, true); } catch (IOException) { }
    }
}
