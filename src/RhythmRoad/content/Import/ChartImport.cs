using Sonvra.Data;
using Sonvra.Synth.BinaryContent;
using Sonvra.Writing;
using static Sonvra.Synth.BinaryContent.BinaryContentHelper;

namespace Zarvo.Application.Import;

/// <summary>The notes of an imported chart, in seconds as the chart writes them.</summary>
public sealed class ImportedChart
{
    /// <summary>One list per difficulty (index = difficulty value), in time order.</summary>
    public List<TimedNote>[] Levels { get; init; }
    /// <summary>The chart's first tempo (beats per minute).</summary>
    public double Bpm { get; init; }
    /// <summary>Name of the track the notes came from ("" for an unnamed track).</summary>
    public string Track { get; init; }
    /// <summary>Difficulties the chart lacks, each filled with the notes of its nearest neighbour.</summary>
    public List<Difficulty> Filled { get; init; }
}

/// <summary>
/// Reads a chart in the guitar-game layout from a Standard MIDI File with the game's content
/// reader: each instrument track holds four difficulties by key range (60–64 easy, 72–76
/// medium, 84–88 hard, 96–100 expert, five lanes each), which become the game's SuperEasy,
/// Easy, Normal and Advanced charts; SuperHard takes the expert notes too. One instrument
/// track is used (guitar first, then the others); tracks that hold no playable notes (vocals,
/// harmonies, events, venue, beat, the pro layouts) are left out, and a file without named
/// instrument tracks uses all its other tracks. Times follow the file's whole tempo map. A
/// chord (several lanes at one tick) is one note. A difficulty the chart lacks takes the
/// notes of its nearest neighbour (the easier one first), so every difficulty can be ridden.
/// </summary>
public static class ChartImport
{
    /// <summary>The guitar-game ranges in difficulty order: lowest key and the game's difficulty.</summary>
    static readonly (int Low, Difficulty Level)[] Ranges =
    {
        (60, Difficulty.SuperEasy), (72, Difficulty.Easy), (84, Difficulty.Normal), (96, Difficulty.Advanced),
    };
    const int Lanes = 5;

    /// <summary>Instrument tracks in the order they are preferred.</summary>
    static readonly string[] Instruments =
    {
        "PART GUITAR", "T1 GEMS", "PART GUITAR COOP", "PART RHYTHM", "PART BASS", "PART KEYS", "PART DRUMS",
    };

    /// <summary>Tracks that hold no notes to ride (their keys mean other things).</summary>
    static bool NotPlayable(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var n = name.Trim().ToUpperInvariant();
        return n.StartsWith("PART VOCALS", StringComparison.Ordinal) || n.StartsWith("HARM", StringComparison.Ordinal)
            || n is "EVENTS" or "VENUE" or "BEAT" || n.StartsWith("PART REAL_", StringComparison.Ordinal)
            || n.StartsWith("PART KEYS_ANIM", StringComparison.Ordinal) || n.Contains("LYRIC", StringComparison.Ordinal);
    }

    /// <summary>The chart of <paramref name="midi"/>; <paramref name="name"/> names the file in
    /// messages. Throws <see cref="ImportException"/> for a file that is not a MIDI file, is
    /// damaged or cut short, uses frame-based time, or has no note in any difficulty range.</summary>
    public static ImportedChart Read(byte[] midi, string name)
    {
        if (midi == null || midi.Length < 4 || midi[0] != 'M' || midi[1] != 'T' || midi[2] != 'h' || midi[3] != 'd')
            throw new ImportException($"{name} is not a MIDI file");
        if (midi.Length > NoteGeneration.MaxContentBytes)
            throw new ImportException($"{name} is too large for a chart ({midi.Length / 1048576.0:F1} MB; at most {NoteGeneration.MaxContentBytes / 1048576} MB)");
        BinaryContentFile file;
        try { file = new BinaryContentFile(midi); }
        catch (BinaryContentLoadException e)
        {
            throw new ImportException($"the chart {name} is damaged or cut short ({e.Describe()})", e);
        }
        if (file.mheader.TimeFormat == MidiTimeFormat.FamesPerSecond)
            throw new ImportException($"{name} counts time in frames per second; only charts in ticks per beat can be read");
        int ppq = file.mheader.deltaTicksPerQuarterNote;
        if (ppq <= 0) throw new ImportException($"{name} has a division of 0 ticks per beat");
        if (file.tracks.Count == 0) throw new ImportException($"{name} has no tracks");

        var tempo = TempoMap.Of(file, ppq);
        var track = ChooseTrack(file);
        if (track == null)
            throw new ImportException($"{name} has no notes in any difficulty range (keys 60-64, 72-76, 84-88 or 96-100 of an instrument track)");

        var levels = new List<TimedNote>[(int)Difficulty.NUM_TYPE];
        foreach (var (low, level) in Ranges) levels[(int)level] = Notes(track, low, tempo);
        levels[(int)Difficulty.SuperHard] = new List<TimedNote>(levels[(int)Difficulty.Advanced]);
        var filled = Fill(levels);
        return new ImportedChart { Levels = levels, Bpm = tempo.FirstBpm, Track = track.trackName ?? "", Filled = filled };
    }

    static BinaryContentTrack ChooseTrack(BinaryContentFile file)
    {
        foreach (var instrument in Instruments)
            foreach (var t in file.tracks)
                if (string.Equals(t.trackName?.Trim(), instrument, StringComparison.OrdinalIgnoreCase) && HasRangeNotes(t)) return t;
        bool named = file.tracks.Any(t => t.trackName != null && t.trackName.Trim().StartsWith("PART ", StringComparison.OrdinalIgnoreCase));
        foreach (var t in file.tracks)
        {
            if (NotPlayable(t.trackName)) continue;
            // Where the file names its instrument tracks, a track of another name is not one.
            if (named && !(t.trackName ?? "").Trim().StartsWith("PART ", StringComparison.OrdinalIgnoreCase)) continue;
            if (HasRangeNotes(t)) return t;
        }
        return null;
    }

    static bool HasRangeNotes(BinaryContentTrack t)
    {
        foreach (var e in t.midiEvents)
            if (e.midiChannelEvent == MidiChannelEvent.Note_On && InRange(e.parameter1) >= 0) return true;
        return false;
    }

    static int InRange(byte key)
    {
        foreach (var (low, _) in Ranges)
            if (key >= low && key < low + Lanes) return low;
        return -1;
    }

    /// <summary>The notes of one range: note-ons paired with the next note-off of their key (a
    /// note never closed counts as a short note), chords merged, in time order.</summary>
    static List<TimedNote> Notes(BinaryContentTrack track, int low, TempoMap tempo)
    {
        var open = new Stack<ulong>[Lanes];
        var byStart = new SortedDictionary<ulong, (ulong End, int Lane)>();
        void Add(ulong start, ulong end, int lane)
        {
            if (byStart.TryGetValue(start, out var had))
                byStart[start] = (System.Math.Max(had.End, end), System.Math.Min(had.Lane, lane));
            else byStart[start] = (end, lane);
        }
        foreach (var e in track.midiEvents)
        {
            if (e.midiMetaEvent != MidiMetaEvent.None) continue;
            int lane = e.parameter1 - low;
            if (lane < 0 || lane >= Lanes) continue;
            if (e.midiChannelEvent == MidiChannelEvent.Note_On) (open[lane] ??= new Stack<ulong>()).Push(e.deltaTimeFromStart);
            else if (e.midiChannelEvent == MidiChannelEvent.Note_Off && open[lane] is { Count: > 0 } stack)
                Add(stack.Pop(), e.deltaTimeFromStart, lane);
        }
        for (int lane = 0; lane < Lanes; lane++)
            if (open[lane] != null)
                foreach (var start in open[lane]) Add(start, start, lane);
        var notes = new List<TimedNote>(byStart.Count);
        foreach (var (start, (end, lane)) in byStart)
        {
            double t = tempo.Seconds(start);
            notes.Add(new TimedNote(t, tempo.Seconds(end) - t, lane));
        }
        return notes;
    }

    static List<Difficulty> Fill(List<TimedNote>[] levels)
    {
        var filled = new List<Difficulty>();
        int n = levels.Length;
        if (levels.All(l => l.Count == 0)) throw new ImportException("the chart has no notes in any difficulty range");
        var original = levels.Select(l => l.Count > 0).ToArray();
        for (int i = 0; i < n; i++)
        {
            if (original[i]) continue;
            for (int d = 1; d < n; d++)
            {
                if (i - d >= 0 && original[i - d]) { levels[i] = new List<TimedNote>(levels[i - d]); break; }
                if (i + d < n && original[i + d]) { levels[i] = new List<TimedNote>(levels[i + d]); break; }
            }
            filled.Add((Difficulty)i);
        }
        return filled;
    }

    /// <summary>Ticks to seconds through every tempo change of the file.</summary>
    sealed class TempoMap
    {
        readonly List<(ulong Tick, double Seconds, double SecondsPerTick)> segments = new();
        public double FirstBpm { get; private set; } = 120;

        public static TempoMap Of(BinaryContentFile file, int ppq)
        {
            var changes = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, true)
                .Select(e => (Tick: e.deltaTimeFromStart, Mpqn: e.Parameters[0].AsUInt32))
                .Where(c => c.Mpqn > 0)
                .OrderBy(c => c.Tick)     // stable: the first change at a tick comes first
                .ToList();
            var map = new TempoMap();
            double spt = BinaryContentFile.DefaultMPQN / 1e6 / ppq;
            map.segments.Add((0, 0, spt));
            if (changes.Count > 0) map.FirstBpm = 60_000_000.0 / changes[0].Mpqn;
            foreach (var (tick, mpqn) in changes)
            {
                var last = map.segments[^1];
                double at = last.Seconds + (tick - last.Tick) * last.SecondsPerTick;
                double next = mpqn / 1e6 / ppq;
                if (tick == last.Tick) map.segments[^1] = (tick, last.Seconds, next);
                else map.segments.Add((tick, at, next));
            }
            return map;
        }

        public double Seconds(ulong tick)
        {
            int lo = 0, hi = segments.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (segments[mid].Tick <= tick) lo = mid; else hi = mid - 1;
            }
            var s = segments[lo];
            return s.Seconds + (tick - s.Tick) * s.SecondsPerTick;
        }
    }
}
