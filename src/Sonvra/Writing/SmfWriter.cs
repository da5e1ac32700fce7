/*
 * Builds the whole file in memory: a header chunk, then one length-prefixed chunk per track, with
 * each event's absolute tick turned into a delta.
 */
namespace Sonvra.Writing;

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
        // The mask keeps the top bit clear, because a set bit would mark the division as SMPTE
        // time.
        WriteBE(ms, ticksPerQuarter & 0x7FFF, 2);
        foreach (var t in tracks)
        {
            // Buffered apart because the chunk's length goes before its data.
            using var body = new MemoryStream();
            long last = 0;
            foreach (var (tick, data) in t.Events)
            {
                // Events come sorted by tick, so only a negative first tick can make this
                // negative, and WriteVlq refuses that.
                WriteVlq(body, tick - last);
                body.Write(data);
                last = tick;
            }
            WriteVlq(body, 0);
            body.Write(new byte[] { 0xFF, 0x2F, 0x00 });
            ms.Write("MTrk"u8);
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

    internal static void WriteVlq(Stream s, long value)
    {
        if (value < 0 || value > 0x0FFFFFFF) throw new ArgumentOutOfRangeException(nameof(value));
        // Seven-bit groups are collected lowest first and written in reverse: 960 is stored as 40,
        // 87 and goes out as 87 40.
        Span<byte> buf = stackalloc byte[4];
        int n = 0;
        buf[n++] = (byte)(value & 0x7F);
        while ((value >>= 7) > 0) buf[n++] = (byte)(0x80 | (value & 0x7F));
        for (int i = n - 1; i >= 0; i--) s.WriteByte(buf[i]);
    }
}
