using System.Buffers.Binary;
using System.Text;

namespace RhythmRoad.Tests.Content;

/// <summary>
/// Builds Standard MIDI File bytes for tests: a header and track chunks written event by
/// event, with ways to write the faults real files carry (wrong lengths and counts, raw
/// bytes, bytes after the declared tracks).
/// </summary>
internal sealed class MidiBytes
{
    readonly short format;
    readonly ushort division;
    readonly List<(byte[] Data, int? DeclaredLength)> tracks = new();
    readonly List<byte> trailing = new();
    byte[] headerExtra = Array.Empty<byte>();
    int? declaredHeaderLength;
    short? declaredCount;

    public MidiBytes(short format = 1, ushort division = 480)
    {
        this.format = format;
        this.division = division;
    }

    /// <summary>A track chunk; <paramref name="declaredLength"/> overrides its length field.</summary>
    public MidiBytes Track(Action<TrackBytes> build, int? declaredLength = null)
    {
        var t = new TrackBytes();
        build(t);
        tracks.Add((t.ToArray(), declaredLength));
        return this;
    }

    /// <summary>Overrides the track count of the header.</summary>
    public MidiBytes CountTracks(short count)
    {
        declaredCount = count;
        return this;
    }

    /// <summary>Writes a longer header body than the reader takes, with its true length.</summary>
    public MidiBytes HeaderBody(params byte[] extra)
    {
        headerExtra = extra;
        declaredHeaderLength = 6 + extra.Length;
        return this;
    }

    /// <summary>Bytes after the declared tracks.</summary>
    public MidiBytes Append(params byte[] bytes)
    {
        trailing.AddRange(bytes);
        return this;
    }

    public byte[] Build()
    {
        var o = new List<byte>();
        o.AddRange("MThd"u8.ToArray());
        AddInt32(o, declaredHeaderLength ?? 6);
        AddInt16(o, format);
        AddInt16(o, declaredCount ?? (short)tracks.Count);
        AddInt16(o, (short)division);
        o.AddRange(headerExtra);
        foreach (var (data, declared) in tracks)
        {
            o.AddRange("MTrk"u8.ToArray());
            AddInt32(o, declared ?? data.Length);
            o.AddRange(data);
        }
        o.AddRange(trailing);
        return o.ToArray();
    }

    /// <summary>A whole file of one track.</summary>
    public static byte[] SingleTrack(Action<TrackBytes> build, ushort division = 480) =>
        new MidiBytes(0, division).Track(build).Build();

    public static byte[] Vlq(uint value)
    {
        var groups = new Stack<byte>();
        groups.Push((byte)(value & 0x7F));
        while ((value >>= 7) != 0) groups.Push((byte)(0x80 | (value & 0x7F)));
        return groups.ToArray();
    }

    static void AddInt32(List<byte> o, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        o.AddRange(b.ToArray());
    }

    static void AddInt16(List<byte> o, short v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(b, v);
        o.AddRange(b.ToArray());
    }
}

/// <summary>The events of one track chunk. Every event method takes the delta time first.</summary>
internal sealed class TrackBytes
{
    readonly List<byte> bytes = new();

    public int Length => bytes.Count;

    public TrackBytes Raw(params byte[] data)
    {
        bytes.AddRange(data);
        return this;
    }

    public TrackBytes Delta(uint ticks) => Raw(MidiBytes.Vlq(ticks));

    /// <summary>A channel message with its status byte.</summary>
    public TrackBytes Channel(uint delta, byte status, params byte[] data) => Delta(delta).Raw(status).Raw(data);

    /// <summary>Data bytes only: running status.</summary>
    public TrackBytes Running(uint delta, params byte[] data) => Delta(delta).Raw(data);

    public TrackBytes On(uint delta, byte key, byte velocity = 100, byte channel = 0) =>
        Channel(delta, (byte)(0x90 | channel), key, velocity);

    public TrackBytes Off(uint delta, byte key, byte channel = 0) =>
        Channel(delta, (byte)(0x80 | channel), key, 64);

    /// <summary>A note-on and, <paramref name="length"/> ticks later, its note-off.</summary>
    public TrackBytes Note(uint delta, byte key, uint length, byte channel = 0) =>
        On(delta, key, 100, channel).Off(length, key, channel);

    public TrackBytes Meta(uint delta, byte type, params byte[] data) =>
        Delta(delta).Raw(0xFF, type).Raw(MidiBytes.Vlq((uint)data.Length)).Raw(data);

    public TrackBytes Text(uint delta, byte type, string text) => Meta(delta, type, Encoding.UTF8.GetBytes(text));

    public TrackBytes Tempo(uint delta, uint microsecondsPerQuarter) =>
        Meta(delta, 0x51, (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter);

    /// <summary>A system exclusive message as files store it: F0, length, data, F7.</summary>
    public TrackBytes SysEx(uint delta, params byte[] data) =>
        Delta(delta).Raw(0xF0).Raw(MidiBytes.Vlq((uint)data.Length + 1)).Raw(data).Raw(0xF7);

    public TrackBytes End(uint delta = 0) => Meta(delta, 0x2F);

    public byte[] ToArray() => bytes.ToArray();
}
