using System.Text;

namespace Sonvra.Writing;

/// <summary>One track of a Standard MIDI File under construction. Events are kept with their
/// absolute tick and sorted on write: meta events first, then note-offs, other channel
/// messages and note-ons, each group in insertion order, so a repeated key never starts
/// before its previous note has ended.</summary>
public sealed class SmfTrack
{
    readonly List<(long Tick, int Rank, int Seq, byte[] Data)> events = new();

    public IEnumerable<(long Tick, byte[] Data)> Events =>
        events.OrderBy(e => e.Tick).ThenBy(e => e.Rank).ThenBy(e => e.Seq).Select(e => (e.Tick, e.Data));

    public void Channel(long tick, int status, int channel, int d1, int d2 = -1)
    {
        var kind = status & 0xF0;
        var data = d2 < 0
            ? new[] { (byte)(kind | channel), (byte)d1 }
            : new[] { (byte)(kind | channel), (byte)d1, (byte)d2 };
        var rank = kind == 0x80 || (kind == 0x90 && d2 == 0) ? 1 : kind == 0x90 ? 3 : 2;
        events.Add((tick, rank, events.Count, data));
    }

    public void Note(long tick, long length, int channel, int key, int velocity)
    {
        Channel(tick, 0x90, channel, key, velocity);
        Channel(tick + length, 0x80, channel, key, 0);
    }

    public void Meta(long tick, int type, byte[] payload)
    {
        var data = new byte[3 + payload.Length];
        data[0] = 0xFF; data[1] = (byte)type; data[2] = (byte)payload.Length;
        payload.CopyTo(data, 3);
        events.Add((tick, 0, events.Count, data));
    }

    public void Name(string text) => Meta(0, 0x03, Encoding.UTF8.GetBytes(text));

    public void Tempo(long tick, int microsecondsPerQuarter) =>
        Meta(tick, 0x51, new[] { (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter });

    public void TimeSignature(long tick, int numerator, int denominator)
    {
        var pow = (int)Math.Round(Math.Log2(denominator));
        Meta(tick, 0x58, new byte[] { (byte)numerator, (byte)pow, 24, 8 });
    }
}
