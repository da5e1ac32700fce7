using Zarvo.Application.Managers;
using Zarvo.Managers;

namespace Zarvo.Startup;

/// <summary>
/// The static managers that start-up initialises, in order: the framework's list, then the
/// game's. Because most managers subscribe inside Initialize, this is also the order in which
/// their handlers of a shared event run. Only these managers are ever initialised.
/// </summary>
public static class StartupLists
{
    public static readonly Type[] Framework =
    [
        typeof(NotificationsManager),
        typeof(Platform.Settings),
        typeof(Platform.Firebase),
        typeof(Platform.GameAnalytics),
        typeof(Platform.Ad),
        typeof(AudioManager),
        typeof(TimesManager),
        typeof(PrefabsManager),
        typeof(StorageManager),
        typeof(PresentManager),
        typeof(RewardsManager),
        typeof(TweensManager),
        typeof(ScenesManager),
        typeof(CameraManager),
        typeof(CanvasManager),
        typeof(ShadersManager),
        typeof(PoolsManager),
    ];

    public static readonly Type[] Game =
    [
        typeof(InputManager),
        typeof(SceneManager),
        typeof(ElementsManager),
        typeof(SettingsManager),
        typeof(AppsFlyerManager),
        typeof(CounterManager),
        typeof(SongsManager),
        typeof(ItemsManager),
        typeof(PlayerManager),
        typeof(AnalyticsManager),
        typeof(AdManager),
        typeof(PurchasesManager),
        typeof(global::BotsManager),
        typeof(global::NotesManager),
        typeof(global::CharactersManager),
        typeof(global::ControlManager),
        typeof(SoundManager),
        typeof(MusicManager),
        typeof(VibrationManager),
        typeof(CurvatureManager),
        typeof(StatesManager),
        typeof(CarImagesManager),
        typeof(UpdatesManager),
        typeof(global::PauseManager),
        typeof(LevelsManager),
        typeof(GenerationManager),
        typeof(LightManager),
        typeof(PopupsManager),
    ];

    /// <summary>The framework list that the application object initialises: <see cref="Framework"/>
    /// unless a fixture put its own list in place (<see cref="Overrides.FrameworkList"/>, for
    /// example one with a type that has no Initialize).</summary>
    internal static IReadOnlyList<Type> FrameworkInUse => Overrides.FrameworkList ?? Framework;

    /// <summary>The game list that the application object initialises: <see cref="Game"/>
    /// unless a fixture put its own list in place (<see cref="Overrides.GameList"/>).</summary>
    internal static IReadOnlyList<Type> GameInUse => Overrides.GameList ?? Game;
}
