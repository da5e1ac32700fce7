namespace Zarvo.Application.Managers;

/// <summary>Returns every road element to its pool on Reset.</summary>
public static class ElementsManager
{
    /// <summary>Start-up hook; the Reset handler that clears the road will fill it.</summary>
    public static void Initialize() { }
}
