using RhythmRoad.Tests.Flow;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using S = Zarvo.Application.Managers.StatesManager.State;
using SettingsScreen = Zarvo.Application.Screens.Settings;

namespace RhythmRoad.Tests.Services;

/// <summary>A booted game on its menu for the service tests, with the screens at hand.</summary>
internal static class ServicesApp
{
    public static GameApp BootToMenu(GameAppOptions options = null)
    {
        var app = new GameApp(options);
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState == S.Menu, 2_000);
        app.Host.RunFor(1.0);
        return app;
    }

    public static T Only<T>() => PrefabsManager.instances.OfType<T>().Single();

    /// <summary>The settings screen, opened from the menu's corner button.</summary>
    public static SettingsScreen OpenSettings(GameApp app)
    {
        app.Tap(Only<Zarvo.Application.Screens.SettingsButton>().settingsButton);
        app.Host.RunFor(0.3);
        Assert.Equal(S.Settings, StatesManager.currentState);
        return Only<SettingsScreen>();
    }
}
