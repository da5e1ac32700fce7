using System.Buffers.Binary;

namespace RhythmRoad.Benchmarks;

/// <summary>Writes Standard MIDI File bytes for the benchmarks' charts, the fuzzer's seeds and
/// its crafted events: header, track chunks, variable-length quantities and the events of a track.</summary>
internal sealed class SmfBytes
{
    readonly MemoryStream o = new();

    public SmfBytes(short format, short tracks, ushort division = 480)
    {
        o.Write("MThd"u8);
        Int32(o, 6);
        Int16(o, format);
        Int16(o, tracks);
        Int16(o, (short)division);
    }

    public SmfBytes Track(Action<Events> write)
    {
        var e = new Events();
        write(e);
        o.Write("MTrk"u8);
        Int32(o, (int)e.Stream.Length);
        e.Stream.WriteTo(o);
        return this;
    }

    public byte[] ToArray() => o.ToArray();

    /// <summary>The events of one track chunk; every event takes its delta time first.</summary>
    internal sealed class Events
    {
        public readonly MemoryStream Stream = new();

        public Events Raw(params byte[] bytes)
        {
            Stream.Write(bytes);
            return this;
        }

        public Events Delta(uint ticks) => Raw(Vlq(ticks));
        public Events On(uint delta, byte key, byte velocity = 100, byte channel = 0) => Delta(delta).Raw((byte)(0x90 | channel), key, velocity);
        public Events Off(uint delta, byte key, byte channel = 0) => Delta(delta).Raw((byte)(0x80 | channel), key, 0);
        public Events Running(uint delta, byte d1, byte d2) => Delta(delta).Raw(d1, d2);
        public Events Channel(uint delta, byte status, params byte[] data) => Delta(delta).Raw(status).Raw(data);
        public Events Meta(uint delta, byte type, params byte[] data) => Delta(delta).Raw(0xFF, type).Raw(Vlq((uint)data.Length)).Raw(data);
        public Events Tempo(uint delta, uint mpqn) => Meta(delta, 0x51, (byte)(mpqn >> 16), (byte)(mpqn >> 8), (byte)mpqn);
        public Events SysEx(uint delta, params byte[] data) => Delta(delta).Raw(0xF0).Raw(Vlq((uint)data.Length + 1)).Raw(data).Raw(0xF7);
        public Events End(uint delta = 0) => Meta(delta, 0x2F);
    }

    /// <summary>A variable-length quantity of 1 to 5 bytes (5 only past 28 bits, which no
    /// reader of the format takes).</summary>
    public static byte[] Vlq(uint value)
    {
        var s = new MemoryStream(5);
        WriteVlq(s, value);
        return s.ToArray();
    }

    public static void WriteVlq(Stream s, uint value)
    {
        Span<byte> groups = stackalloc byte[5];
        int n = 0;
        groups[n++] = (byte)(value & 0x7F);
        while ((value >>= 7) != 0) groups[n++] = (byte)(0x80 | (value & 0x7F));
        while (n > 0) s.WriteByte(groups[--n]);
    }

    public static void Int32(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        s.Write(b);
    }

    public static void Int16(Stream s, short v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(b, v);
        s.Write(b);
    }
}
