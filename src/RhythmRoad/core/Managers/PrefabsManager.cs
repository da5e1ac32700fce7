namespace Zarvo.Managers;

/// <summary>Creates scene objects from templates by resource path.</summary>
public static class PrefabsManager
{
    /// <summary>Start-up hook; the template registry will fill it.</summary>
    public static void Initialize() { }
}
