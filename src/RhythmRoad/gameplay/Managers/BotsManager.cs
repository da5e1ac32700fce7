/// <summary>Spawns bots for notes and keeps their lanes.</summary>
public static class BotsManager
{
    /// <summary>Start-up hook; the bot spawning on SpawnBotRequest will fill it.</summary>
    public static void Initialize() { }
}
