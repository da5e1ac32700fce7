namespace Zarvo.Application.Managers;

/// <summary>
/// The game's ad policy: turns application states into ad decisions. At the end of every run
/// (<c>FinishState</c>, after the counter has counted it) it updates the first-time-player flag,
/// whose play-time test turns a first-time player into a regular one; the ad requests
/// themselves join with the ad controller.
/// </summary>
public static class AdManager
{
    public static void Initialize() => Subscribe();

    public static void Subscribe() => Events.FinishState += OnFinishState;

    static void OnFinishState() => LevelsManager.UpdateTutorialState();
}
