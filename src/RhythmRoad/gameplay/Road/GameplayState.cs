namespace Zarvo.Application.Generation;

/// <summary>Drops the static state of road generation, the curved world, the light and the
/// player seam (for test and tool fixtures).</summary>
internal static class GameplayState
{
    internal static void Reset()
    {
        Managers.GenerationManager.Reset();
        Managers.CurvatureManager.Reset();
        PlayerAccess.Reset();
    }
}
