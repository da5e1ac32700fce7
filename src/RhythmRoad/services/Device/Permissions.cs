namespace Zarvo.Platform;

/// <summary>The privacy settings of the device: always there; counted as accepted unless the
/// build is published by Zarvo ("settings.zarvo" <c>publisher</c>), whose builds wait for the
/// player's own answer (<see cref="Privacy"/>).</summary>
public static class Permissions
{
    public static bool IsPrivacySettingsAvailable() => true;

    public static bool IsPrivacySettingsAccepted()
        => Settings.settings?.publisher != Zarvo.Settings.Publisher.Type.Zarvo;
}
