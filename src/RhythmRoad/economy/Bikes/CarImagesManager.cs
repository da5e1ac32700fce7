namespace Zarvo.Application.Managers;

/// <summary>Renders the bike pictures of the store cells.</summary>
public static class CarImagesManager
{
    /// <summary>Start-up hook; the bike picture rendering will fill it.</summary>
    public static void Initialize() { }
}
