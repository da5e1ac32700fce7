namespace Zarvo.Application.Managers;

/// <summary>The run's game notes, level and score bookkeeping.</summary>
public static class LevelsManager
{
    /// <summary>The player is still a first-time player: true at start-up unless the stored
    /// flag "FirstPlayer" is true (set by the level bookkeeping when it lands).</summary>
    public static bool isTutorial = true;

    /// <summary>Start-up hook; the note list and the level and score handlers will fill it.</summary>
    public static void Initialize() { }
}
