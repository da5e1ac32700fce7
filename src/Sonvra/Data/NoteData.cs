namespace Sonvra.Data;

/// <summary>One note of a song's content for one difficulty.</summary>
public class NoteData
{
    /// <summary>Start of the note in seconds from the start of the song.</summary>
    public float timeAppear;

    /// <summary>The note's key (MIDI note number).</summary>
    public int nodeID;

    /// <summary>Length in seconds; 0 for a short note.</summary>
    public float duration;

    /// <summary>Key modulo 12 (pitch class).</summary>
    public int stringIndex;

    /// <summary>Position of the note in the generated list, from 0.</summary>
    public int noteOrder;

    public NoteDataType type = NoteDataType.Single;
    public bool isSlash;
    public bool isShake;
    public int numberNoteID;

    public override string ToString() =>
        FormattableString.Invariant($"#{noteOrder} key {nodeID} at {timeAppear:0.###}s for {duration:0.###}s ({type})");
}
