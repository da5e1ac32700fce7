namespace Zarvo.Application.Managers;

/// <summary>Relays the framework's per-frame event as the game's <c>Update</c>, so game managers
/// tick in start-up order.</summary>
public static class UpdatesManager
{
    public static void Initialize() => Subscribe();

    public static void Subscribe() => global::Zarvo.Events.ApplicationUpdated += OnApplicationUpdated;

    static void OnApplicationUpdated() => Events.OnUpdate();
}
