/// <summary>What is spawned at a game note.</summary>
public enum NoteSpawnType
{
    None = 0,
    Car = 1,
    Gem = 2,
    CameraReverse = 3,
    Finish = 4,
}

/// <summary>Turns the song's notes into game notes and spawns their road content ahead of the player.</summary>
public static class NotesManager
{
    /// <summary>A game note: a content note with its road position, boost and spawn type.</summary>
    // base type joins when the content library lands
    public class NoteData
    {
    }

    /// <summary>Start-up hook; the note building and the per-frame spawning on Update will fill it.</summary>
    public static void Initialize() { }
}
