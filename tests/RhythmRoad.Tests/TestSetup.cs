// Engine and game managers keep process-wide static state, so test classes must not run
// side by side. Each test that touches that state starts from global::Engine.Runtime.Reset()
// (through EngineTest below, or the application fixture for whole-game tests).
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace RhythmRoad.Tests;

/// <summary>Base for tests of the platform layer: every test starts with a fresh engine and a
/// headless host stepping 1/60 s frames.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly global::Engine.HeadlessHost Host;

    protected EngineTest()
    {
        global::Engine.Runtime.Reset();
        Host = new global::Engine.HeadlessHost(1.0 / 60.0);
    }

    public virtual void Dispose() => global::Engine.Runtime.Reset();
}
