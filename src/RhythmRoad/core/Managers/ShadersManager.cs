namespace Zarvo.Managers;

/// <summary>Global shader values.</summary>
public static class ShadersManager
{
    /// <summary>Start-up hook; the global shader values will fill it.</summary>
    public static void Initialize() { }
}
