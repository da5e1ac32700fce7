namespace Zarvo.Settings;

/// <summary>The ad and service settings ("settings.zarvo"); the ad, analytics and
/// remote-configuration records join here.</summary>
public sealed class Settings : Asset
{
    /// <summary>Music state on a fresh install: on when set.</summary>
    public bool musicEnabledDefault = true;
}
