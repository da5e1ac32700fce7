/// <summary>The race's characters: the player and the bots move themselves every frame as
/// scene nodes; this answers the player's place in the race.</summary>
public static class CharactersManager
{
    public static void Initialize() { }

    /// <summary>The player's place in the race: always first.</summary>
    public static int GetPlayerPosition() => 1;
}
