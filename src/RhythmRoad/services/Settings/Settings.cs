namespace Zarvo.Settings;

/// <summary>The ad and service settings ("settings.zarvo"); the ad, analytics and
/// remote-configuration records join here.</summary>
public sealed class Settings : Asset
{
}
