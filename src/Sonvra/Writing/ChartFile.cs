using Sonvra.Data;

namespace Sonvra.Writing;

/// <summary>One note of a chart to write: its start and length in seconds on the song's audio,
/// and its lane 0 to 4 within its difficulty's key range.</summary>
public readonly record struct TimedNote(double Time, double Duration, int Lane);

/// <summary>
/// Writes the notes of the five difficulties, given in seconds, as the two-track Standard MIDI
/// File the game reads: track 0 holds the title and the single tempo, track 1 ("notes") every
/// note with the key of its difficulty's range (lowest key + lane). The game applies one tempo
/// to the whole song, so times are turned into ticks at that tempo and come back exactly, to
/// within half a tick (0.26 ms at 120 BPM).
/// </summary>
public static class ChartFile
{
    public const int TicksPerQuarter = 960;
    public const string NotesTrackName = "notes";

    /// <summary>Length in ticks of a note written without a duration: below the game's
    /// shortest long note (<see cref="ContentNoteGenerator.ShortNoteTicks"/>).</summary>
    public const int ShortNoteTicks = 60;

    /// <summary>The SMF bytes. <paramref name="levels"/> holds one list per difficulty (index =
    /// difficulty value; null or empty lists write nothing for that difficulty);
    /// <paramref name="bpm"/> is the tempo written (any value from 20 to 400 BPM gives the
    /// same times). Notes before 0 s are refused; a duration at or below
    /// <paramref name="shortSeconds"/> is written as a short note.</summary>
    public static byte[] Write(string title, double bpm, IReadOnlyList<IReadOnlyList<TimedNote>> levels, double shortSeconds = 0.2)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (!(bpm >= 20 && bpm <= 400)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "tempo from 20 to 400 BPM");
        int mpqn = (int)Math.Round(60_000_000.0 / bpm);
        double secondsPerTick = mpqn / 1e6 / TicksPerQuarter;

        var conductor = new SmfTrack();
        if (!string.IsNullOrEmpty(title)) conductor.Name(title);
        conductor.TimeSignature(0, 4, 4);
        conductor.Tempo(0, mpqn);
        var notes = new SmfTrack();
        notes.Name(NotesTrackName);
        for (int level = 0; level < levels.Count && level < (int)Difficulty.NUM_TYPE; level++)
        {
            var list = levels[level];
            if (list == null) continue;
            int low = ContentNoteGenerator.lowestNotes[level], high = ContentNoteGenerator.highestNotes[level];
            var placed = new List<(long Tick, long Length, int Key)>(list.Count);
            foreach (var n in list)
            {
                if (!(n.Time >= 0) || double.IsInfinity(n.Time)) throw new ArgumentOutOfRangeException(nameof(levels), n.Time, "note times are 0 s or later");
                long tick = (long)Math.Round(n.Time / secondsPerTick);
                long length = n.Duration > shortSeconds ? Math.Max(ContentNoteGenerator.ShortNoteTicks + 1, (long)Math.Round(n.Duration / secondsPerTick)) : ShortNoteTicks;
                int key = Math.Clamp(low + n.Lane, low, Math.Min(high, low + 4));
                placed.Add((tick, length, key));
            }
            placed.Sort((a, b) => a.Tick.CompareTo(b.Tick));
            // A note of a key ends before the next note of the same key starts, so the reader
            // pairs every note-off with its own note-on.
            var nextStart = new Dictionary<int, long>();
            for (int i = placed.Count - 1; i >= 0; i--)
            {
                var (tick, length, key) = placed[i];
                if (nextStart.TryGetValue(key, out var next) && tick + length >= next) length = Math.Max(1, next - tick - 1);
                nextStart[key] = tick;
                notes.Note(tick, length, 0, key, 100);
            }
        }
        return SmfWriter.Write(TicksPerQuarter, new[] { conductor, notes });
    }
}
