namespace Zarvo;

/// <summary>
/// The one entry that drops the game's process-wide state, the way <c>Engine.Runtime.Reset</c>
/// does for the engine: every override a fixture put in place, then the state of each area in
/// turn (core, flow, road, run, content, audio). For test and tool fixtures; the game itself
/// never calls it. A manager or screen that adds static state adds its reset to its area's
/// aggregator here.
/// </summary>
internal static class CoreState
{
    internal static void Reset()
    {
        Overrides.Reset();
        FrameworkState.Reset();
        FlowState.Reset();
        GameplayState.Reset();
        RunState.Reset();
        ContentState.Reset();
        AudioState.Reset();
    }
}
