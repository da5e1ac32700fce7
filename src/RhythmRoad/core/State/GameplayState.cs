namespace Zarvo;

/// <summary>Drops the static state of road generation and the curved world.</summary>
internal static class GameplayState
{
    internal static void Reset()
    {
        Application.Managers.GenerationManager.Reset();
        Application.Managers.CurvatureManager.Reset();
    }
}
