// Engine and game managers keep process-wide static state, so test classes must not run
// side by side. Each test that touches that state starts from global::Engine.Runtime.Reset()
// (through EngineTest below, or the application fixture for whole-game tests).
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace RhythmRoad.Tests;

/// <summary>Base for tests of the platform layer: every test starts with a fresh engine, a
/// headless host stepping 1/60 s frames, and its own empty data and cache folders (so nothing
/// is read from or written to a player's store), which Dispose deletes again.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly global::Engine.HeadlessHost Host;

    readonly string previousData = global::Engine.App.DataPath, previousCache = global::Engine.App.CachePath;
    readonly string folder = Path.Combine(Path.GetTempPath(), "rr-test-" + Guid.NewGuid().ToString("N"));

    protected EngineTest()
    {
        global::Engine.Runtime.Reset();
        global::Engine.App.DataPath = Path.Combine(folder, "data");
        global::Engine.App.CachePath = Path.Combine(folder, "cache");
        Host = new global::Engine.HeadlessHost(1.0 / 60.0);
    }

    public virtual void Dispose()
    {
        global::Engine.Runtime.Reset();
        global::Engine.App.DataPath = previousData;
        global::Engine.App.CachePath = previousCache;
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { }
    }
}
