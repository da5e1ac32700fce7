using Sonvra.Content;
using Sonvra.Synth.BinaryContent;
using static Sonvra.Synth.BinaryContent.BinaryContentHelper;

namespace Sonvra.Data;

/// <summary>
/// Turns decrypted note content into the notes of one difficulty: reads the file, applies
/// its first tempo to the whole song, walks the time-ordered events pairing each note-off
/// with the latest open note-on of its key, keeps the keys of the difficulty and converts
/// ticks to seconds. The list comes in the order of the note-offs.
/// </summary>
public class ContentNoteGenerator
{
    public const string EmptyContentWarning = "Trying to parse note data from empty MIDI content, stopping progress...";
    public const string EmptyContentError = "MIDI file is empty";

    /// <summary>Notes of this many ticks or fewer have no duration.</summary>
    public const int ShortNoteTicks = 86;

    /// <summary>Lowest key of each difficulty, indexed by difficulty value (inclusive).</summary>
    public static ReadOnlySpan<byte> lowestNotes => [60, 72, 84, 96, 120];

    /// <summary>Highest key of each difficulty, indexed by difficulty value (inclusive).</summary>
    public static ReadOnlySpan<byte> highestNotes => [64, 76, 88, 102, 124];

    /// <summary>The difficulty a key belongs to; keys outside every range belong to Easy.</summary>
    public static Difficulty GetSuitableDifficulty(byte note)
    {
        var low = lowestNotes;
        var high = highestNotes;
        for (int i = 0; i < low.Length; i++)
            if (low[i] <= note && note <= high[i]) return (Difficulty)i;
        return Difficulty.Easy;
    }

    /// <summary>
    /// Generates the notes of <paramref name="difficulty"/> from decrypted content and reports
    /// through the callbacks (each may be null) before returning: progress (1, list) then the
    /// list, or an error text. Errors of the content never escape as exceptions.
    /// </summary>
    public virtual void GenerateNotes(byte[] source, Difficulty difficulty,
        Action<float, List<NoteData>> OnProgress, Action<List<NoteData>> OnComplete, Action<string> OnError)
    {
        var result = Generate(source, difficulty);
        if (result.Succeeded)
        {
            OnProgress?.Invoke(1f, result.Notes);
            OnComplete?.Invoke(result.Notes);
        }
        else
        {
            OnError?.Invoke(result.Error);
        }
    }

    /// <summary>The notes of <paramref name="difficulty"/> from decrypted content, or the error.
    /// Failures are logged; a failed read yields no list at all, and content without a note of
    /// the difficulty is a failure too (nothing to ride, nothing worth caching). Content over
    /// <see cref="NoteGeneration.MaxContentBytes"/> is refused unread.</summary>
    public static NoteLoadResult Generate(byte[] source, Difficulty difficulty) =>
        Generate(source, difficulty, NoteGeneration.MaxContentBytes);

    internal static NoteLoadResult Generate(byte[] source, Difficulty difficulty, long maxBytes)
    {
        if (source == null || source.Length == 0)
        {
            ContentLog.Warning(EmptyContentWarning);
            return NoteLoadResult.Failure(EmptyContentError);
        }
        if (source.Length > maxBytes)
            return Fail(NoteGeneration.TooLargeError(source.Length, maxBytes));

        try
        {
            var file = new BinaryContentFile(source);

            // One tempo for the whole song: the first one in file order.
            var tempos = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false);
            if (tempos.Count > 0) file.MicroSecondsPerQuarterNote = tempos[0].Parameters[0].AsUInt32;

            uint mpqn = file.MPQN;
            int ticksPerQuarter = file.mheader.deltaTicksPerQuarterNote;
            if (ticksPerQuarter == 0)
                return Fail("MIDI file has a division of 0 ticks per quarter note");

            BinaryContentEventList events;
            if (file.tracks.Count >= 2) events = file.CombinedTrack.midiEvents;
            else if (file.tracks.Count == 1) events = file.tracks[0].midiEvents; // format 0: one track, already in time order
            else return Fail("MIDI file has no tracks");

            float secondsPerTick = (mpqn / 1000000f) / ticksPerQuarter;
            var notes = Extract(file, events, difficulty, secondsPerTick);
            if (notes.Count == 0) return Fail(NoNotesError(difficulty));
            return NoteLoadResult.Success(notes);
        }
        catch (BinaryContentLoadException ex)
        {
            return Fail(ex.Describe());
        }
        catch (Exception ex)
        {
            ContentLog.Error(ex.ToString());
            return NoteLoadResult.Failure("Note extraction failed: " + ex.Message);
        }
    }

    /// <summary>The error text of content without a note of <paramref name="difficulty"/>.</summary>
    public static string NoNotesError(Difficulty difficulty) => $"MIDI file holds no {difficulty} notes";

    static NoteLoadResult Fail(string error)
    {
        ContentLog.Error(error);
        return NoteLoadResult.Failure(error);
    }

    // Open note-ons kept in place per key before a key spills into its own stack.
    const int OpenSlotsPerKey = 8;

    static List<NoteData> Extract(BinaryContentFile file, BinaryContentEventList events, Difficulty difficulty, float secondsPerTick)
    {
        // Keys of other difficulties are never paired into the list, so their note-ons need
        // not be tracked at all: a note-off without an open note-on is skipped either way.
        // The note-offs of the kept keys bound the number of notes.
        Span<bool> kept = stackalloc bool[256];
        var offs = file.NoteOffsByKey;
        int bound = 0;
        for (int k = 0; k < 256; k++)
        {
            kept[k] = GetSuitableDifficulty((byte)k) == difficulty;
            if (kept[k]) bound += offs[k];
        }

        // Open note-ons per key (their start ticks), most recent on top; one stack per key
        // serves all channels. The first few of each key sit in a fixed block, deeper ones in
        // a stack of that key.
        Span<ulong> slots = stackalloc ulong[256 * OpenSlotsPerKey];
        Span<int> depth = stackalloc int[256];
        depth.Clear();
        Stack<ulong>[] deeper = null;

        var notes = new List<NoteData>(bound);
        var store = events.Store;
        if (store == null || events.Count == 0) return notes;
        var core = store.core;
        int first = events.IsRange ? events.RangeStart : 0;
        var order = events.Order;
        int count = events.Count;

        for (int n = 0; n < count; n++)
        {
            ref readonly var e = ref core[order.IsEmpty ? first + n : order[n]];
            if (e.meta != (byte)MidiMetaEvent.None) continue;
            byte key = e.parameter1;
            if (!kept[key]) continue;

            if (e.kind == (byte)MidiChannelEvent.Note_On)
            {
                int d = depth[key]++;
                if (d < OpenSlotsPerKey) slots[key * OpenSlotsPerKey + d] = e.fromStart;
                else ((deeper ??= new Stack<ulong>[256])[key] ??= new Stack<ulong>()).Push(e.fromStart);
            }
            else if (e.kind == (byte)MidiChannelEvent.Note_Off)
            {
                int d = depth[key] - 1;
                if (d < 0) continue; // never opened, or closed twice
                depth[key] = d;
                ulong start = d < OpenSlotsPerKey ? slots[key * OpenSlotsPerKey + d] : deeper[key].Pop();

                float ticks = (long)e.fromStart - (long)start;
                float duration = ticks > ShortNoteTicks ? secondsPerTick * ticks : 0f;
                notes.Add(new NoteData
                {
                    timeAppear = secondsPerTick * start,
                    nodeID = key,
                    duration = duration,
                    stringIndex = key % 12,
                    noteOrder = notes.Count,
                    type = duration > 0 ? NoteDataType.Multi : NoteDataType.Single,
                });
            }
        }
        return notes;
    }
}
