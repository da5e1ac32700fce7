using RhythmRoad.Server;

namespace RhythmRoad.Tests.Services;

/// <summary>
/// The content server on loopback for the game's services, in a temporary folder of its own:
/// a song pack folder (<see cref="PackDir"/>), the remote-configuration document
/// (<see cref="WriteRemote"/>) and the analytics store (<see cref="Store"/>). Dispose stops it
/// and deletes the folder.
/// </summary>
public sealed class ServicesServer : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "rr-services-" + Guid.NewGuid().ToString("N"));
    public string PackDir => Path.Combine(Root, "Songs");
    public string RemoteFile => Path.Combine(Root, "remote.json");
    public string StoreFile => Path.Combine(Root, "analytics.db");
    public ContentServer Server { get; }

    public ServicesServer(string remote = "{}")
    {
        Directory.CreateDirectory(PackDir);
        WriteRemote(remote);
        Server = Task.Run(() => ContentServer.StartAsync(PackDir, remoteConfigFile: RemoteFile, analyticsDb: StoreFile)).GetAwaiter().GetResult();
    }

    public string Address => Server.Address;

    public AnalyticsStore Store => Server.Analytics;

    /// <summary>Replaces the document the server serves (read at every request).</summary>
    public void WriteRemote(string text) => File.WriteAllText(Path.Combine(Root, "remote.json"), text);

    /// <summary>Every stored event, oldest first.</summary>
    public List<StoredEvent> Events() => Store.Latest(int.MaxValue);

    public void Dispose()
    {
        Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
