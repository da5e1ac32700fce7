/*
 * Difficulty values index the note generator's key range tables, so their numbers must match.
 */
namespace Sonvra.Data;

public enum Difficulty
{
    SuperEasy = 0,
    Easy = 1,
    Normal = 2,
    Advanced = 3,
    SuperHard = 4,

    /// <summary>The number of difficulties.</summary>
    NUM_TYPE = 5,
}

public enum NoteDataType
{
    Single = 0,
    /// <summary>
    /// Extraction picks this for a duration above 0, otherwise Single.
    /// </summary>
    Multi = 1,
    Slash = 2,
    Shake = 3,
}
