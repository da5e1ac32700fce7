namespace Zarvo.Managers;

/// <summary>Pools of reusable scene nodes.</summary>
public static class PoolsManager
{
    /// <summary>Start-up hook; the pools of every poolable node class will fill it.</summary>
    public static void Initialize() { }
}
