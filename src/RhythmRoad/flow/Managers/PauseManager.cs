/// <summary>Pauses and resumes the game with the application and the pause screen.</summary>
public static class PauseManager
{
    /// <summary>Start-up hook; the pause and resume handlers will fill it.</summary>
    public static void Initialize() { }
}
