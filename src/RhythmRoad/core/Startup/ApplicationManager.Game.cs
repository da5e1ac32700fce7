using Zarvo.Startup;

namespace Zarvo.Application.Managers;

/// <summary>
/// The game's application object: initialises the game's managers after the framework's,
/// one per step with a preloader, and sends the first-start analytics event on the very first
/// launch of an installation.
/// </summary>
public class ApplicationManager : Zarvo.Managers.ApplicationManager
{
    /// <summary>Storage key of the first-start flag.</summary>
    public const string FirstStartKey = "first_start";

    /// <summary>The one application object.</summary>
    public static ApplicationManager Instance;

    protected override void OnCreation()
    {
        Instance = this;
        CheckFirstStart();
        base.OnCreation();
    }

    /// <summary>Runs before any manager is initialised, so the store and the analytics sender
    /// are used before their managers' Initialize.</summary>
    static void CheckFirstStart()
    {
        if (Zarvo.Managers.StorageManager.GetBool(FirstStartKey, false)) return;
        AnalyticsManager.Events.Send(AnalyticsManager.Events.FireEvent.first_start, "");
        Zarvo.Managers.StorageManager.SetBool(FirstStartKey, true);
        Zarvo.Managers.StorageManager.Save();
    }

    protected override List<Type> GetInitializers() => new(StartupLists.GameInUse);

    protected override bool IsUsingAsyncInitialization() => true;

    internal static void ResetInstance() => Instance = null;
}
