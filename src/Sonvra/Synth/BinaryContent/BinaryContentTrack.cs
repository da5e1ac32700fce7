namespace Sonvra.Synth.BinaryContent;

/// <summary>One track chunk, or the combined track of a file.</summary>
public sealed class BinaryContentTrack
{
    /// <summary>Note-on messages read in the track, those with velocity 0 included.</summary>
    public uint notesPlayed;

    /// <summary>Sum of the <see cref="BinaryContentEvent.sampleTime"/> of the events: the
    /// track's length in ticks.</summary>
    public ulong totalTime;

    /// <summary>Programs set on channels other than 9, each once, in order of first use;
    /// always starts with 0.</summary>
    public List<byte> programs = new() { 0 };

    /// <summary>Programs set on channel 9, each once, in order of first use; always starts with 0.</summary>
    public List<byte> drumPrograms = new() { 0 };

    /// <summary>The events, in file order (or in time order for the combined track). They
    /// are stored by the file, which the combined track shares with the tracks.</summary>
    public BinaryContentEventList midiEvents = BinaryContentEventList.Empty;

    public string trackName;
    public string lyricText;
    public string markerText;
}
