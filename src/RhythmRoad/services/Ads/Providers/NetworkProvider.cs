namespace Zarvo.Platform.Providers;

/// <summary>
/// What the two network adapters share: besides the privacy answer they listen to the
/// application's pauses and resumes (<see cref="OnApplicationPaused"/>,
/// <see cref="OnApplicationResumed"/>) and to the music switch (without acting on it), and they
/// take their network's behaviour from "settings.adnetworks".
/// </summary>
public abstract class NetworkProvider : Provider
{
    public const string NetworkSettingsName = "settings.adnetworks";

    /// <summary>The authored behaviour of the stand-in networks, or null when there is none.</summary>
    protected static global::Zarvo.Settings.AdNetworksSettings NetworkSettings
        => Settings.settingsByFilename?.GetValueOrDefault(NetworkSettingsName) as global::Zarvo.Settings.AdNetworksSettings;

    public override void Subscribe()
    {
        base.Subscribe();
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnApplicationResumed;
        Events.MusicEnabled += OnMusicEnabled;
        Events.MusicDisabled += OnMusicDisabled;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Events.ApplicationPaused -= OnApplicationPaused;
        Events.ApplicationResumed -= OnApplicationResumed;
        Events.MusicEnabled -= OnMusicEnabled;
        Events.MusicDisabled -= OnMusicDisabled;
    }

    public virtual void OnApplicationPaused(bool sound) { }
    public virtual void OnApplicationResumed() { }

    static void OnMusicEnabled() { }
    static void OnMusicDisabled() { }
}
