namespace Zarvo.Managers;

/// <summary>The timed present and its availability clock.</summary>
public static class PresentManager
{
    /// <summary>Start-up hook; the present timer on the per-frame tick will fill it.</summary>
    public static void Initialize() { }
}
