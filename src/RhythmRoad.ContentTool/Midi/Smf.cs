/*
 * Turns tracks of timed events into Standard MIDI File bytes and reads such bytes back into paired
 * notes. A caller fills SmfTrack objects using absolute ticks; SmfWriter.Write takes the sorted
 * Events of each track and stores the gaps between them as variable-length deltas. SmfReader.Read
 * goes the other way and sums the deltas into absolute ticks. It also accepts running status,
 * which the writer does not produce.
 */
using System.Text;

namespace RhythmRoad.ContentTool.Midi;

/// <summary>One track of a Standard MIDI File under construction. Events are kept with their
/// absolute tick and sorted on write: meta events first, then note-offs, other channel
/// messages and note-ons, each group in insertion order, so a repeated key never starts
/// before its previous note has ended.</summary>
public sealed class SmfTrack
{
    /// <summary>
    /// Rank orders events that share a tick; Seq, the list count at insertion, breaks the remaining
    /// ties.
    /// </summary>
    readonly List<(long Tick, int Rank, int Seq, byte[] Data)> events = new();

    public IEnumerable<(long Tick, byte[] Data)> Events =>
        events.OrderBy(e => e.Tick).ThenBy(e => e.Rank).ThenBy(e => e.Seq).Select(e => (e.Tick, e.Data));

    /// <summary>
    /// A negative d2 gives a two-byte message, as a program change needs. The channel is ORed into
    /// the status byte, so it must lie in 0 to 15.
    /// </summary>
    public void Channel(long tick, int status, int channel, int d1, int d2 = -1)
    {
        var kind = status & 0xF0;
        var data = d2 < 0
            ? new[] { (byte)(kind | channel), (byte)d1 }
            : new[] { (byte)(kind | channel), (byte)d1, (byte)d2 };
        // A note-on with velocity 0 means note-off in MIDI, so it ranks with the note-offs.
        var rank = kind == 0x80 || (kind == 0x90 && d2 == 0) ? 1 : kind == 0x90 ? 3 : 2;
        events.Add((tick, rank, events.Count, data));
    }

    /// <summary>
    /// The length must be at least 1: at equal ticks the note-off sorts ahead of its own note-on
    /// and the note would stay open.
    /// </summary>
    public void Note(long tick, long length, int channel, int key, int velocity)
    {
        Channel(tick, 0x90, channel, key, velocity);
        Channel(tick + length, 0x80, channel, key, 0);
    }

    public void Meta(long tick, int type, byte[] payload)
    {
        var data = new byte[3 + payload.Length];
        // The length takes a single byte, so a payload may have at most 127 bytes; a set high bit
        // would mark a longer length field.
        data[0] = 0xFF; data[1] = (byte)type; data[2] = (byte)payload.Length;
        payload.CopyTo(data, 3);
        events.Add((tick, 0, events.Count, data));
    }

    public void Name(string text) => Meta(0, 0x03, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The payload is 24 bits, high byte first: 500000 (120 beats per minute) becomes 07 A1 20.
    /// </summary>
    public void Tempo(long tick, int microsecondsPerQuarter) =>
        Meta(tick, 0x51, new[] { (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter });

    public void TimeSignature(long tick, int numerator, int denominator)
    {
        // MIDI stores the denominator as a power of two, so 8 is written as 3.
        var pow = (int)Math.Round(Math.Log2(denominator));
        Meta(tick, 0x58, new byte[] { (byte)numerator, (byte)pow, 24, 8 });
    }
}

/// <summary>Writes format 0/1 Standard MIDI Files with explicit status bytes (no running
/// status) and one End_of_Track per track.</summary>
public static class SmfWriter
{
    public static byte[] Write(int ticksPerQuarter, IReadOnlyList<SmfTrack> tracks)
    {
        using var ms = new MemoryStream();
        ms.Write("MThd"u8);
        WriteBE(ms, 6, 4);
        WriteBE(ms, tracks.Count > 1 ? 1 : 0, 2);
        WriteBE(ms, tracks.Count, 2);
        // A set top bit would select SMPTE timing instead of ticks per quarter, so it is masked
        // off.
        WriteBE(ms, ticksPerQuarter & 0x7FFF, 2);
        foreach (var t in tracks)
        {
            using var body = new MemoryStream();
            long last = 0;
            foreach (var (tick, data) in t.Events)
            {
                // Relies on Events being in tick order: a negative gap makes WriteVlq throw.
                WriteVlq(body, tick - last);
                body.Write(data);
                last = tick;
            }
            WriteVlq(body, 0);
            body.Write(new byte[] { 0xFF, 0x2F, 0x00 });
            ms.Write("MTrk"u8);
            // The chunk length precedes the data, which is why each track is first built in its
            // own stream.
            WriteBE(ms, (int)body.Length, 4);
            body.Position = 0;
            body.CopyTo(ms);
        }
        return ms.ToArray();
    }

    static void WriteBE(Stream s, int value, int bytes)
    {
        for (int i = bytes - 1; i >= 0; i--) s.WriteByte((byte)(value >> (8 * i)));
    }

    /// <summary>
    /// Splits the value into groups of seven bits, collected lowest first and written in reverse,
    /// with the high bit set on all but the last byte. For example, 200 gives 81 48.
    /// </summary>
    internal static void WriteVlq(Stream s, long value)
    {
        if (value < 0 || value > 0x0FFFFFFF) throw new ArgumentOutOfRangeException(nameof(value));
        Span<byte> buf = stackalloc byte[4];
        int n = 0;
        buf[n++] = (byte)(value & 0x7F);
        while ((value >>= 7) > 0) buf[n++] = (byte)(0x80 | (value & 0x7F));
        for (int i = n - 1; i >= 0; i--) s.WriteByte(buf[i]);
    }
}

/// <summary>A chart note read back from a content file.</summary>
public readonly record struct ChartNote(long Tick, long Ticks, int Key);

/// <summary>Reads back what the game takes from a chart: the first tempo, ticks per quarter
/// and the closed notes (note-on paired with the next note-off of the same key).</summary>
public static class SmfReader
{
    public static (int Ppq, int Mpqn, List<ChartNote> Notes) Read(byte[] data)
    {
        if (data.Length < 14 || Encoding.ASCII.GetString(data, 0, 4) != "MThd") throw new InvalidDataException("not a MIDI file");
        int tracks = (data[10] << 8) | data[11];
        int ppq = ((data[12] << 8) | data[13]) & 0x7FFF;
        int mpqn = -1;
        var notes = new List<ChartNote>();
        int p = 14;
        for (int t = 0; t < tracks; t++)
        {
            if (Encoding.ASCII.GetString(data, p, 4) != "MTrk") throw new InvalidDataException("bad track");
            int len = (data[p + 4] << 24) | (data[p + 5] << 16) | (data[p + 6] << 8) | data[p + 7];
            int q = p + 8, end = q + len;
            long tick = 0;
            int status = 0;
            // Start ticks of sounding notes by key. The channel is ignored, and notes still open
            // at the end of the track are dropped.
            var open = new Dictionary<int, Stack<long>>();
            while (q < end)
            {
                long delta = 0;
                byte b;
                do { b = data[q++]; delta = (delta << 7) | (uint)(b & 0x7F); } while ((b & 0x80) != 0);
                tick += delta;
                // A byte below 0x80 here is already data, so the previous status stays in force
                // (running status).
                if (data[q] >= 0x80) status = data[q++];
                if (status == 0xFF)
                {
                    int type = data[q], n = data[q + 1];
                    if (type == 0x51 && mpqn < 0) mpqn = (data[q + 2] << 16) | (data[q + 3] << 8) | data[q + 4];
                    q += 2 + n;
                    continue;
                }
                if (status >= 0xF0) { while (data[q++] != 0xF7) { } continue; }
                int kind = status & 0xF0;
                int d1 = data[q], d2 = kind is 0xC0 or 0xD0 ? 0 : data[q + 1];
                q += kind is 0xC0 or 0xD0 ? 1 : 2;
                if (kind == 0x90 && d2 > 0)
                {
                    if (!open.TryGetValue(d1, out var st)) open[d1] = st = new Stack<long>();
                    st.Push(tick);
                }
                else if (kind == 0x80 || kind == 0x90)
                {
                    if (open.TryGetValue(d1, out var st) && st.Count > 0)
                    {
                        // With overlapping notes on one key, the latest start is closed first.
                        var start = st.Pop();
                        notes.Add(new ChartNote(start, tick - start, d1));
                    }
                }
            }
            p = end;
        }
        // Without a tempo event the MIDI default of 500000 microseconds per quarter applies.
        return (ppq, mpqn < 0 ? 500000 : mpqn, notes.OrderBy(n => n.Tick).ThenBy(n => n.Key).ToList());
    }
}
