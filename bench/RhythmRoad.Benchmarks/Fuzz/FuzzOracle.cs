using Sonvra.Data;
using Sonvra.Synth.BinaryContent;
using static Sonvra.Synth.BinaryContent.BinaryContentHelper;

namespace RhythmRoad.Benchmarks.Fuzz;

/// <summary>
/// Says whether a successful load gave the whole note list of its input. A list is partial
/// when it is empty, when a note breaks what every list holds (a time and duration that are
/// finite and not negative, the type that goes with the duration, a key byte of the requested
/// difficulty, its pitch class, its place as its order number), or when it differs in any note
/// from the list a plain walk derives from the same bytes: the events the reader read, every
/// track's in file order, stably sorted by absolute tick (not the reader's merge), where each
/// note-off of the difficulty's keys closes the latest open note-on of its key, with the first
/// tempo for the whole song.
/// </summary>
internal static class FuzzOracle
{
    /// <summary>Null when <paramref name="notes"/> is the whole list of <paramref name="plain"/>,
    /// else what is wrong with it.</summary>
    public static string Check(byte[] plain, Difficulty difficulty, List<NoteData> notes)
    {
        if (notes == null) return "a success without a list";
        if (notes.Count == 0) return "a success with an empty list";
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            if (!float.IsFinite(n.timeAppear) || n.timeAppear < 0) return $"note {i}: time {n.timeAppear}";
            if (!float.IsFinite(n.duration) || n.duration < 0) return $"note {i}: duration {n.duration}";
            if ((n.duration > 0) != (n.type == NoteDataType.Multi)) return $"note {i}: type {n.type} with duration {n.duration}";
            // The reader takes data bytes as they stand, so damaged bytes can give keys of 128 to
            // 255; outside every difficulty's range, they belong to Easy like keys below 60.
            if ((uint)n.nodeID > 255 || ContentNoteGenerator.GetSuitableDifficulty((byte)n.nodeID) != difficulty) return $"note {i}: key {n.nodeID}";
            if (n.stringIndex != n.nodeID % 12) return $"note {i}: pitch class {n.stringIndex}";
            if (n.noteOrder != i) return $"note {i}: order {n.noteOrder}";
        }

        var expected = Walk(plain, difficulty);
        if (expected.Count != notes.Count) return $"{notes.Count} notes where the bytes hold {expected.Count}";
        for (int i = 0; i < notes.Count; i++)
        {
            var (time, key, duration) = expected[i];
            var n = notes[i];
            if (n.timeAppear != time || n.nodeID != key || n.duration != duration)
                return $"note {i}: key {n.nodeID} at {n.timeAppear} for {n.duration}, expected key {key} at {time} for {duration}";
        }
        return null;
    }

    /// <summary>Two results of the same input, compared note by note.</summary>
    public static bool Same(NoteLoadResult a, NoteLoadResult b)
    {
        if (a.Succeeded != b.Succeeded) return false;
        if (!a.Succeeded) return a.Error == b.Error;
        if (a.Notes.Count != b.Notes.Count) return false;
        for (int i = 0; i < a.Notes.Count; i++)
        {
            var (x, y) = (a.Notes[i], b.Notes[i]);
            if (x.timeAppear != y.timeAppear || x.nodeID != y.nodeID || x.duration != y.duration || x.noteOrder != y.noteOrder) return false;
        }
        return true;
    }

    static List<(float Time, int Key, float Duration)> Walk(byte[] plain, Difficulty difficulty)
    {
        var file = new BinaryContentFile(plain);
        uint mpqn = BinaryContentFile.DefaultMPQN;
        foreach (var track in file.tracks)
        {
            var tempo = track.midiEvents.FirstOrDefault(e => e.midiMetaEvent == MidiMetaEvent.Tempo);
            if (tempo.midiMetaEvent == MidiMetaEvent.Tempo)
            {
                mpqn = tempo.Parameters[0].AsUInt32;
                break;
            }
        }
        float secondsPerTick = (mpqn / 1000000f) / file.mheader.deltaTicksPerQuarterNote;

        var events = file.tracks.SelectMany(t => t.midiEvents).OrderBy(e => e.deltaTimeFromStart);
        var open = new Dictionary<int, Stack<ulong>>();
        var notes = new List<(float, int, float)>();
        foreach (var e in events)
        {
            if (e.midiMetaEvent != MidiMetaEvent.None) continue;
            int key = e.parameter1;
            if (ContentNoteGenerator.GetSuitableDifficulty(e.parameter1) != difficulty) continue;
            if (e.midiChannelEvent == MidiChannelEvent.Note_On)
            {
                if (!open.TryGetValue(key, out var stack)) open[key] = stack = new Stack<ulong>();
                stack.Push(e.deltaTimeFromStart);
            }
            else if (e.midiChannelEvent == MidiChannelEvent.Note_Off && open.TryGetValue(key, out var stack) && stack.Count > 0)
            {
                ulong start = stack.Pop();
                float ticks = (long)e.deltaTimeFromStart - (long)start;
                notes.Add((secondsPerTick * start, key, ticks > ContentNoteGenerator.ShortNoteTicks ? secondsPerTick * ticks : 0f));
            }
        }
        return notes;
    }
}
