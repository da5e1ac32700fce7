/// <summary>Moves the player and the bots every frame.</summary>
public static class CharactersManager
{
    /// <summary>Start-up hook; the per-frame character step on Update will fill it.</summary>
    public static void Initialize() { }
}
