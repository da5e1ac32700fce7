namespace Zarvo.Application.Managers;

/// <summary>The bend of the world around the camera.</summary>
public static class CurvatureManager
{
    /// <summary>Start-up hook; the curvature shader values will fill it.</summary>
    public static void Initialize() { }
}
