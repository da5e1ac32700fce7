using static Sonvra.Synth.BinaryContent.BinaryContentHelper;

namespace Sonvra.Synth.BinaryContent;

/// <summary>The header chunk of a note content file.</summary>
public sealed class BinaryContentHeader
{
    /// <summary>Bits 0 to 14 of the division word: ticks per quarter note.</summary>
    public int deltaTicksPerQuarterNote;

    public MidiFormat MidiFormat = MidiFormat.SingleTrack;

    /// <summary>Bit 15 of the division word.</summary>
    public MidiTimeFormat TimeFormat = MidiTimeFormat.TicksPerBeat;

    /// <summary>Stores the format only when it is one of the three defined values.</summary>
    public void setMidiFormat(int format)
    {
        if (format is >= 0 and <= 2) MidiFormat = (MidiFormat)format;
    }
}
