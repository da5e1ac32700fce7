namespace Zarvo.Application.Managers;

/// <summary>The scene light and its settings.</summary>
public static class LightManager
{
    /// <summary>Start-up hook; the light set-up and LightSettingsChanged will fill it.</summary>
    public static void Initialize() { }
}
