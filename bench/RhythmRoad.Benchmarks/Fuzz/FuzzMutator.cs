using System.Buffers.Binary;

namespace RhythmRoad.Benchmarks.Fuzz;

/// <summary>The ways a mutant is made from a seed; each mutant applies one to three of them.</summary>
internal enum Mutation
{
    BitFlips,
    InterestingBytes,
    InsertBytes,
    RemoveBytes,
    TruncateAtChunk,
    HugeChunkLength,
    HugeMetaLength,
    LongVlqRun,
    TrackCount,
    EmptyTracks,
    NestedNoteOns,
    TickOverflow,
    SpliceTrack,
}

/// <summary>
/// Makes mutants of plaintext MIDI files. The structural mutations know where the chunks are:
/// events inserted into a track keep its chunk length right (so the reader gets past the
/// chunk layout and into the events), lengths and counts are set to the values that break
/// readers (negative, just past the data, 2^31 - 1), and empty tracks are added by the ten
/// thousand. All draws come from one seeded generator, so a run is repeatable.
/// </summary>
internal sealed class FuzzMutator
{
    static readonly Mutation[] Kinds = Enum.GetValues<Mutation>();
    static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0x81, 0xFF, 0xFE, 0xF0, 0xF7, 0x90, 0x80, 0x2F, 0x51, 0x03];
    static readonly int[] HugeLengths = [int.MaxValue, -1, int.MinValue, 0x0FFFFFFF, 0x10000000, 0, 1];

    readonly Random random;
    readonly List<FuzzSeed> seeds;

    public FuzzMutator(int seed, List<FuzzSeed> seeds)
    {
        random = new Random(seed);
        this.seeds = seeds;
    }

    public Random Random => random;

    /// <summary>A mutant of a random seed, and what was done to it.</summary>
    public (byte[] Bytes, Mutation First, string Seed) Next()
    {
        var seed = seeds[random.Next(seeds.Count)];
        var bytes = seed.Plain;
        var first = Kinds[random.Next(Kinds.Length)];
        bytes = Apply(first, bytes);
        for (int more = random.Next(3); more > 0; more--) bytes = Apply(Kinds[random.Next(Kinds.Length)], bytes);
        return (bytes, first, seed.Name);
    }

    byte[] Apply(Mutation m, byte[] b) => m switch
    {
        Mutation.BitFlips => BitFlips(b),
        Mutation.InterestingBytes => InterestingBytes(b),
        Mutation.InsertBytes => Insert(b, random.Next(b.Length + 1), RandomBytes(random.Next(1, 33))),
        Mutation.RemoveBytes => Remove(b),
        Mutation.TruncateAtChunk => TruncateAtChunk(b),
        Mutation.HugeChunkLength => HugeChunkLength(b),
        Mutation.HugeMetaLength => IntoTrack(b, HugeMeta()),
        Mutation.LongVlqRun => IntoTrack(b, LongVlq()),
        Mutation.TrackCount => TrackCount(b),
        Mutation.EmptyTracks => EmptyTracks(b),
        Mutation.NestedNoteOns => IntoTrack(b, NestedNoteOns()),
        Mutation.TickOverflow => IntoTrack(b, TickOverflow()),
        Mutation.SpliceTrack => SpliceTrack(b),
        _ => b,
    };

    byte[] RandomBytes(int n)
    {
        var r = new byte[n];
        random.NextBytes(r);
        return r;
    }

    byte[] BitFlips(byte[] b)
    {
        if (b.Length == 0) return b;
        b = (byte[])b.Clone();
        for (int k = random.Next(1, 9); k > 0; k--) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
        return b;
    }

    byte[] InterestingBytes(byte[] b)
    {
        if (b.Length == 0) return b;
        b = (byte[])b.Clone();
        for (int k = random.Next(1, 5); k > 0; k--) b[random.Next(b.Length)] = Interesting[random.Next(Interesting.Length)];
        return b;
    }

    static byte[] Insert(byte[] b, int at, byte[] bytes)
    {
        var r = new byte[b.Length + bytes.Length];
        b.AsSpan(0, at).CopyTo(r);
        bytes.CopyTo(r, at);
        b.AsSpan(at).CopyTo(r.AsSpan(at + bytes.Length));
        return r;
    }

    byte[] Remove(byte[] b)
    {
        if (b.Length == 0) return b;
        int at = random.Next(b.Length);
        int n = Math.Min(random.Next(1, 33), b.Length - at);
        return [.. b.AsSpan(0, at), .. b.AsSpan(at + n)];
    }

    /// <summary>Offsets of the track chunks (their "MTrk") found by walking the declared lengths
    /// from offset 14, as long as they stay inside the file.</summary>
    static List<int> Chunks(byte[] b)
    {
        var chunks = new List<int>();
        int pos = 14;
        while (pos + 8 <= b.Length && b.AsSpan(pos, 4).SequenceEqual("MTrk"u8))
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos + 4));
            if (length < 0 || length > b.Length - pos - 8) break;
            chunks.Add(pos);
            pos += 8 + length;
        }
        return chunks;
    }

    byte[] TruncateAtChunk(byte[] b)
    {
        var cuts = new List<int> { 0, 4, 8, 10, 12, 14 };
        foreach (var c in Chunks(b))
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(c + 4));
            cuts.AddRange([c, c + 4, c + 8, c + 8 + length]);
        }
        int cut = Math.Clamp(cuts[random.Next(cuts.Count)] + random.Next(-2, 3), 0, b.Length);
        return b[..cut];
    }

    byte[] HugeChunkLength(byte[] b)
    {
        var chunks = Chunks(b);
        b = (byte[])b.Clone();
        int value = HugeLengths[random.Next(HugeLengths.Length)];
        if (chunks.Count == 0 || random.Next(5) == 0)
        {
            if (b.Length >= 8) BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), value); // the header's own length
            return b;
        }
        int c = chunks[random.Next(chunks.Count)];
        int length = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(c + 4));
        if (random.Next(2) == 0) value = length + random.Next(-3, 4); // just off the data
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(c + 4), value);
        return b;
    }

    // Events inserted at the start or the end of a random track (both event boundaries), with
    // the chunk length grown to hold them; a file without a readable chunk gets them at a
    // random place instead.
    byte[] IntoTrack(byte[] b, byte[] events)
    {
        var chunks = Chunks(b);
        if (chunks.Count == 0) return Insert(b, random.Next(b.Length + 1), events);
        int c = chunks[random.Next(chunks.Count)];
        int length = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(c + 4));
        int at = random.Next(2) == 0 ? c + 8 : c + 8 + length;
        var r = Insert(b, at, events);
        BinaryPrimitives.WriteInt32BigEndian(r.AsSpan(c + 4), length + events.Length);
        return r;
    }

    byte[] HugeMeta()
    {
        var s = new MemoryStream();
        s.WriteByte(0);
        s.WriteByte(0xFF);
        s.WriteByte((byte)random.Next(0, 0x80));
        SmfBytes.WriteVlq(s, random.Next(2) == 0 ? 0x0FFFFFFFu : (uint)random.Next(1, 100000));
        s.Write(RandomBytes(random.Next(0, 8)));
        return s.ToArray();
    }

    byte[] LongVlq()
    {
        int n = random.Next(5, 5000);
        var r = new byte[n + 4];
        for (int i = 0; i < n; i++) r[i] = (byte)(0x80 | random.Next(128));
        r[n] = 0x00;
        r[n + 1] = 0x90;
        r[n + 2] = 72;
        r[n + 3] = 100;
        if (random.Next(2) == 0) return [0x00, 0xFF, 0x01, .. r]; // as a meta length
        return r;
    }

    byte[] NestedNoteOns()
    {
        int depth = random.Next(100, 20000);
        byte key = (byte)(random.Next(3) == 0 ? random.Next(128) : 72 + random.Next(5));
        var s = new MemoryStream();
        s.Write([0x00, 0x90, key, 100]);
        for (int i = 1; i < depth; i++) s.Write([0x00, key, (byte)random.Next(1, 128)]);
        for (int i = random.Next(depth + 1); i > 0; i--) s.Write([0x01, key, 0x00]);
        return s.ToArray();
    }

    byte[] TickOverflow()
    {
        var s = new MemoryStream();
        for (int i = random.Next(15, 20); i > 0; i--) s.Write([0xFF, 0xFF, 0xFF, 0x7F, 0xFF, 0x01, 0x00]);
        s.Write([0x00, 0x90, 72, 100, 0x10, 72, 0x00]);
        return s.ToArray();
    }

    byte[] TrackCount(byte[] b)
    {
        if (b.Length < 12) return b;
        b = (byte[])b.Clone();
        short count = BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(10));
        short[] values = [short.MaxValue, -1, short.MinValue, 0, (short)(count + 1), (short)(count - 1), (short)random.Next(short.MinValue, short.MaxValue + 1)];
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(10), values[random.Next(values.Length)]);
        return b;
    }

    byte[] EmptyTracks(byte[] b)
    {
        if (b.Length < 14) return b;
        int extra = random.Next(10000, 32000);
        var s = new MemoryStream(b.Length + extra * 8);
        s.Write(b);
        for (int i = 0; i < extra; i++) s.Write([(byte)'M', (byte)'T', (byte)'r', (byte)'k', 0, 0, 0, 0]);
        var r = s.ToArray();
        short count = BinaryPrimitives.ReadInt16BigEndian(r.AsSpan(10));
        BinaryPrimitives.WriteInt16BigEndian(r.AsSpan(10), (short)Math.Min(short.MaxValue, Math.Max(0, (int)count) + extra));
        return r;
    }

    // A track chunk of another seed in place of one of this file's, or one of its own repeated.
    byte[] SpliceTrack(byte[] b)
    {
        var chunks = Chunks(b);
        if (chunks.Count == 0) return b;
        var other = seeds[random.Next(seeds.Count)].Plain;
        var donors = Chunks(other);
        if (donors.Count == 0) return b;
        int d = donors[random.Next(donors.Count)];
        var donor = other.AsSpan(d, 8 + BinaryPrimitives.ReadInt32BigEndian(other.AsSpan(d + 4)));
        int c = chunks[random.Next(chunks.Count)];
        int end = c + 8 + BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(c + 4));
        if (random.Next(2) == 0) return [.. b.AsSpan(0, c), .. donor, .. b.AsSpan(end)];
        var r = (byte[])[.. b.AsSpan(0, end), .. b.AsSpan(c, end - c), .. b.AsSpan(end)];
        short count = BinaryPrimitives.ReadInt16BigEndian(r.AsSpan(10));
        if (count < short.MaxValue) BinaryPrimitives.WriteInt16BigEndian(r.AsSpan(10), (short)(count + 1));
        return r;
    }
}
