using Zarvo.Application.Settings;

namespace Zarvo.Application.Managers;

/// <summary>Holds the game's five configuration assets, taken from the settings registry.</summary>
public static class SettingsManager
{
    public static ApplicationSettings application;
    public static SoundSettings sound;
    public static MusicSettings music;
    public static GenerationSettings generation;
    public static ItemsSettings items;

    /// <summary>Fills the five holders in the order application, sound, music, generation,
    /// items, and puts the content key material of the application settings in force. A missing
    /// asset fails with a key-not-found error and stops the start-up; an asset of another record
    /// type leaves its holder empty.</summary>
    public static void Initialize()
    {
        application = Platform.Settings.Find("settings.application") as ApplicationSettings;
        sound = Platform.Settings.Find("settings.sound") as SoundSettings;
        music = Platform.Settings.Find("settings.music") as MusicSettings;
        generation = Platform.Settings.Find("settings.generation") as GenerationSettings;
        items = Platform.Settings.Find("settings.items") as ItemsSettings;
        ItemsManager.UseContentKey(application);
    }

    internal static void Reset()
    {
        application = null;
        sound = null;
        music = null;
        generation = null;
        items = null;
    }
}
