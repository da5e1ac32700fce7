using System.Text;

namespace RhythmRoad.Tests.Core;

/// <summary>Base of the application-core tests: a fresh engine and a fresh core (no event
/// handlers, no settings registry), a captured log, and a private resources folder that a test
/// fills with <see cref="WriteResource"/>.</summary>
public abstract class CoreTest : EngineTest
{
    protected readonly List<(Zarvo.LogLevel Level, string Text)> Logged = new();
    protected readonly string ResourcesRoot;
    readonly string previousResources;

    protected CoreTest()
    {
        Zarvo.CoreState.Reset();
        Zarvo.LogSink.Writer = (level, text) => Logged.Add((level, text));
        previousResources = global::Engine.App.ResourcesPath;
        ResourcesRoot = Path.Combine(Path.GetTempPath(), "rr-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ResourcesRoot);
        global::Engine.App.ResourcesPath = ResourcesRoot;
    }

    /// <summary>Writes a resource file, e.g. ("Settings/settings.development.json", "{…}").</summary>
    protected void WriteResource(string path, string text)
    {
        var file = Path.Combine(ResourcesRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text, Encoding.UTF8);
    }

    protected void WriteDevelopment(bool clearStorage = false, bool disableLogs = false)
        => WriteResource("Settings/settings.development.json",
            $$"""{ "assetType": "Zarvo/Development", "clearStorage": {{(clearStorage ? "true" : "false")}}, "disableApplicationLogs": {{(disableLogs ? "true" : "false")}} }""");

    /// <summary>Writes the service settings "settings.zarvo" and its three JSON resources
    /// (all but the ones named in <paramref name="skip"/>), with a few identifiers to find again.</summary>
    protected void WriteServiceSettings(params string[] skip)
    {
        var files = new (string Path, string Text)[]
        {
            ("Settings/settings.zarvo.json", """{ "assetType": "Zarvo/Settings", "publisher": "Zarvo", "provider": "Admob", "interstitial": { "frequency": 4, "time": 45 } }"""),
            ("Json/Framework/structure.indexes.json", """{ "iphone": "ios-app", "android": "android-app" }"""),
            ("Json/Framework/structure.services.json", """{ "iphone": [ "ios-board" ], "android": [ "board-0", "board-1" ] }"""),
            ("Json/Framework/structure.advertisement.json",
             """{ "iphone": { "ironsource": "ios-key" }, "android": { "ironsource": "is-key", "admob": "am-app", "bannerID": "am-banner", "interstitialID": "am-inter", "rewardedVideoAdsID": "am-video" } }"""),
        };
        foreach (var (path, text) in files)
            if (!skip.Any(s => path.Contains(s, StringComparison.Ordinal))) WriteResource(path, text);
    }

    public override void Dispose()
    {
        global::Engine.App.ResourcesPath = previousResources;
        Zarvo.LogSink.Restore();
        Zarvo.CoreState.Reset();
        try { Directory.Delete(ResourcesRoot, true); } catch (IOException) { }
        base.Dispose();
    }
}
