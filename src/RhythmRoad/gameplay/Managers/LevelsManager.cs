namespace Zarvo.Application.Managers;

/// <summary>The run's game notes, level and score bookkeeping.</summary>
public static class LevelsManager
{
    /// <summary>Start-up hook; the note list and the level and score handlers will fill it.</summary>
    public static void Initialize() { }
}
