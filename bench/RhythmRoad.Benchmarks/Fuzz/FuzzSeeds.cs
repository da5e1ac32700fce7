using Sonvra.Content;

namespace RhythmRoad.Benchmarks.Fuzz;

/// <summary>One plaintext MIDI file the mutants start from.</summary>
internal sealed record FuzzSeed(string Name, byte[] Plain);

/// <summary>
/// The fuzzer's seeds: the charts of the shipped pack (decrypted with the settings' key) and
/// MIDI files written here in code, each built to reach a part of the reader the charts do not:
/// every meta kind, system messages and running status in one format-0 track, overlapping
/// notes of one key thousands deep, tens of thousands of empty tracks, delta times near the
/// end of the 32-bit tick range, and a dense multi-track chart of the midi benchmark.
/// </summary>
internal static class FuzzSeeds
{
    public static List<FuzzSeed> All(string packDir, ContentKeyMaterial key)
    {
        var seeds = new List<FuzzSeed>();
        foreach (var file in Directory.GetFiles(packDir, "*.bin").Order(StringComparer.Ordinal))
            seeds.Add(new FuzzSeed("pack/" + Path.GetFileNameWithoutExtension(file), CryptoHelper.DeCryptContentFile(File.ReadAllBytes(file), key)));
        if (seeds.Count == 0) throw new FileNotFoundException($"no charts (*.bin) in {packDir}");

        seeds.Add(new FuzzSeed("own/every-kind", EveryKind()));
        seeds.Add(new FuzzSeed("own/nested-note-ons", NestedNoteOns(4000)));
        seeds.Add(new FuzzSeed("own/empty-tracks", EmptyTracks(30000)));
        seeds.Add(new FuzzSeed("own/late-ticks", LateTicks()));
        seeds.Add(new FuzzSeed("own/dense-chart", MidiBench.BuildChart(6, 300, seed: 7)));
        seeds.Add(new FuzzSeed("own/one-note", new SmfBytes(0, 1).Track(t => t.On(0, 72).Off(120, 72).End()).ToArray()));
        return seeds;
    }

    // Format 0: every meta kind the reader knows and two it does not, system exclusive
    // messages (also the 0xF7 escape), running status across them, every channel message kind
    // and notes of every difficulty's keys, with velocity-0 note-offs.
    static byte[] EveryKind() => new SmfBytes(0, 1, 96).Track(t =>
    {
        t.Meta(0, 0x00, 0, 1).Meta(0, 0x01, "text"u8.ToArray()).Meta(0, 0x02, "(c)"u8.ToArray())
         .Meta(0, 0x03, "every kind"u8.ToArray()).Meta(0, 0x04, "lead"u8.ToArray())
         .Meta(0, 0x05, "la"u8.ToArray()).Meta(0, 0x06, "verse"u8.ToArray()).Meta(0, 0x07, "cue"u8.ToArray())
         .Meta(0, 0x20, 3).Meta(0, 0x21, 0).Tempo(0, 400000).Meta(0, 0x54, 96, 0, 0, 0, 0)
         .Meta(0, 0x58, 6, 3, 24, 8).Meta(0, 0x59, 0xFD, 0).Meta(0, 0x7F, 0x41, 0x00, 0x01).Meta(0, 0x60, 9, 9);
        t.SysEx(0, 0x7E, 0x7F, 0x09, 0x01).Delta(0).Raw(0xF7, 0x01, 0xF7);
        t.Channel(0, 0xC0, 5).Channel(0, 0xC9, 1).Channel(0, 0xB0, 7, 100).Channel(0, 0xE0, 0, 64)
         .Channel(0, 0xA0, 72, 10).Channel(0, 0xD0, 30);
        byte[] keys = [40, 60, 64, 72, 74, 76, 84, 88, 96, 102, 110, 120, 124];
        for (int i = 0; i < 120; i++)
        {
            byte key = keys[i % keys.Length];
            t.On(24, key, (byte)(40 + i % 80), (byte)(i % 16));
            if (i % 5 == 0) t.Meta(0, 0x01, (byte)'x');
            t.Running(i % 3 == 0 ? 200u : 12u, key, 0);
        }
        t.End();
    }).ToArray();

    // One key opened many times before any is closed (the extraction's per-key stack), then
    // closed, plus a second track that closes notes it never opened.
    static byte[] NestedNoteOns(int depth) => new SmfBytes(1, 2).Track(t =>
    {
        t.Tempo(0, 500000).On(0, 72);
        for (int i = 1; i < depth; i++) t.Running(1, 72, 90);
        t.Off(100, 72);
        for (int i = 1; i < depth; i++) t.Running(1, 72, 0);
        t.End();
    }).Track(t => t.Off(5, 73).Off(5, 73).On(10, 74).Off(200, 74).End()).ToArray();

    // Tens of thousands of empty track chunks around two short ones.
    static byte[] EmptyTracks(int count)
    {
        var smf = new SmfBytes(1, (short)(count + 2));
        smf.Track(t => t.Tempo(0, 500000).End());
        for (int i = 0; i < count; i++) smf.Track(_ => { });
        return smf.Track(t => t.On(10, 72).Off(100, 72).On(0, 75).Off(100, 75).End()).ToArray();
    }

    // Delta times of the largest size, so that the last note sits a few ticks below the end of
    // the 32-bit tick range: a mutant that grows one of them crosses it.
    static byte[] LateTicks() => new SmfBytes(1, 2).Track(t =>
    {
        t.Tempo(0, 500000).On(0, 72).Off(100, 72);
        for (int i = 0; i < 15; i++) t.Meta(0x0FFFFFFF, 0x01);
        t.On(0x0FFFFF00, 73).Off(100, 73).End();
    }).Track(t => t.On(50, 74).Off(100, 74).End()).ToArray();
}
