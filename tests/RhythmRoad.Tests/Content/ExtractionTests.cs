/*
 * Checks how MIDI bytes become a list of NoteData, from the plain parser to the encrypted entry
 * points. ContentNoteGenerator reads plain bytes and returns either notes or an error, while
 * NoteGeneration decrypts first, with the key passed in or else the one in force. Charts are built
 * in memory with MidiBytes, and times are worked out from ticks, division and tempo. Every test
 * runs with the Shipped key put in force and with the log captured, and Dispose undoes both.
 * Failures are expected as an error text and a log line, never as an exception or a shortened
 * list.
 */
using Sonvra.Content;
using Sonvra.Data;

namespace RhythmRoad.Tests.Content;

public class ExtractionTests : IDisposable
{
    readonly ContentLogCapture log = new();
    /// <summary>
    /// The key in force is global state, so it has to be released after each test or it would leak
    /// into others.
    /// </summary>
    readonly IDisposable key = TestKeys.InForce(TestKeys.Shipped);

    public void Dispose()
    {
        key.Dispose();
        log.Dispose();
    }

    /// <summary>Generates from plaintext and requires success.</summary>
    static List<NoteData> Notes(byte[] plain, Difficulty difficulty = Difficulty.Easy)
    {
        var result = ContentNoteGenerator.Generate(plain, difficulty);
        Assert.True(result.Succeeded, result.Error);
        return result.Notes;
    }

    /// <summary>
    /// Without a tempo event the MIDI default of 500000 microseconds per quarter note applies, so
    /// at 480 ticks per quarter one tick lasts 0.5 / 480 s. Most expected times below rest on this.
    /// </summary>
    static byte[] TwoTracks(Action<TrackBytes> first, Action<TrackBytes> second, ushort division = 480) =>
        new MidiBytes(1, division).Track(first).Track(second).Build();

    /// <summary>
    /// 960 ticks are two quarter notes, or 1.0 s, and 96 ticks are 0.1 s. nodeID keeps the whole
    /// key number, 72, and is not reduced to a step within the octave.
    /// </summary>
    [Fact]
    public void A_note_gets_its_time_duration_and_pitch_class()
    {
        var note = Assert.Single(Notes(TwoTracks(t => t.Text(0, 3, "tempo map"), t => t.Note(960, 72, 96))));
        Assert.Equal(1.0f, note.timeAppear, 5);
        Assert.Equal(0.1f, note.duration, 5);
        Assert.Equal(NoteDataType.Multi, note.type);
        Assert.Equal((72, 0, 0), (note.nodeID, note.stringIndex, note.noteOrder));
        Assert.False(note.isSlash || note.isShake);
        Assert.Equal(0, note.numberNoteID);
    }

    /// <summary>
    /// The limit lies between 86 and 87 ticks: 86 gives a Single note with duration 0, while 87
    /// gives a Multi note of 87 * 0.5 / 480 = 0.090625 s.
    /// </summary>
    [Theory]
    [InlineData(0u, false)]
    [InlineData(86u, false)]
    [InlineData(87u, true)]
    public void Notes_of_86_ticks_or_fewer_have_no_duration(uint ticks, bool hasDuration)
    {
        var note = Assert.Single(Notes(TwoTracks(t => t.End(), t => t.Note(0, 73, ticks))));
        Assert.Equal(hasDuration, note.duration > 0);
        Assert.Equal(hasDuration ? NoteDataType.Multi : NoteDataType.Single, note.type);
        if (hasDuration) Assert.Equal(ticks * 0.5f / 480, note.duration, 6);
    }

    /// <summary>
    /// Several rows sit on both sides of a border: 59 and 60, 64 and 65, 83 and 84, 102 and 103,
    /// 124 and 125. A key outside the other ranges falls to Easy, which is why 0, 103 and 200 are
    /// Easy too.
    /// </summary>
    [Theory]
    [InlineData(0, Difficulty.Easy)]
    [InlineData(40, Difficulty.Easy)]
    [InlineData(59, Difficulty.Easy)]
    [InlineData(60, Difficulty.SuperEasy)]
    [InlineData(64, Difficulty.SuperEasy)]
    [InlineData(65, Difficulty.Easy)]
    [InlineData(72, Difficulty.Easy)]
    [InlineData(76, Difficulty.Easy)]
    [InlineData(83, Difficulty.Easy)]
    [InlineData(84, Difficulty.Normal)]
    [InlineData(88, Difficulty.Normal)]
    [InlineData(96, Difficulty.Advanced)]
    [InlineData(102, Difficulty.Advanced)]
    [InlineData(103, Difficulty.Easy)]
    [InlineData(120, Difficulty.SuperHard)]
    [InlineData(124, Difficulty.SuperHard)]
    [InlineData(125, Difficulty.Easy)]
    [InlineData(200, Difficulty.Easy)]
    public void Keys_belong_to_difficulties_by_range(byte key, Difficulty difficulty) =>
        Assert.Equal(difficulty, ContentNoteGenerator.GetSuitableDifficulty(key));

    /// <summary>
    /// Easy keeps 40 and 110 as well as 72 and 76, because it takes in the keys that no other range
    /// claims.
    /// </summary>
    public static TheoryData<Difficulty, int[]> KeysKept => new()
    {
        { Difficulty.SuperEasy, new[] { 60, 62 } },
        { Difficulty.Easy, new[] { 40, 72, 76, 110 } },
        { Difficulty.Normal, new[] { 84 } },
        { Difficulty.Advanced, new[] { 102 } },
        { Difficulty.SuperHard, new[] { 124 } },
    };

    [Theory]
    [MemberData(nameof(KeysKept))]
    public void Each_difficulty_keeps_its_keys(Difficulty difficulty, int[] kept)
    {
        var keys = new byte[] { 40, 60, 62, 72, 76, 84, 102, 110, 124 };
        var bytes = TwoTracks(t => t.End(), t =>
        {
            // The notes follow each other without overlap, so they close in the order of the array
            // and the result can be compared as a sequence.
            foreach (var k in keys) t.Note(10, k, 20);
        });
        Assert.Equal(kept, Notes(bytes, difficulty).Select(n => n.nodeID));
    }

    /// <summary>
    /// At 600000 microseconds per quarter, 960 ticks give 1.2 s and 480 ticks give 0.6 s. Had the
    /// change at tick 480 counted, the note would start at 0.9 s.
    /// </summary>
    [Fact]
    public void The_first_tempo_applies_to_the_whole_song()
    {
        var bytes = TwoTracks(
            t => t.Tempo(0, 600000).Tempo(480, 300000),
            t => t.Note(960, 72, 480).Tempo(0, 100000));
        var note = Assert.Single(Notes(bytes));
        Assert.Equal(1.2f, note.timeAppear, 5);
        Assert.Equal(0.6f, note.duration, 5);
    }

    /// <summary>
    /// The note-offs fall at ticks 60 (key 75), 200 and 300 (key 72) and 360 (key 74), and the list
    /// follows them, not the start times. The off at 200 closes the key 72 opened at 100, and the
    /// one at 300 closes the one opened at 0. Key 75 lasts 10 ticks, too short to keep a duration,
    /// hence its 0.
    /// </summary>
    [Fact]
    public void Notes_come_in_note_off_order_and_overlaps_close_the_latest_note_on()
    {
        var bytes = TwoTracks(
            t => t.On(0, 72).On(100, 72).Off(100, 72).Off(100, 72),   // same key: 0..300 and 100..200
            t => t.On(50, 74).On(0, 75).Off(10, 75).Off(300, 74));     // long 74 ends after short 75
        var notes = Notes(bytes);
        Assert.Equal(new[] { (75, 50L, 0L), (72, 100L, 100L), (72, 0L, 300L), (74, 50L, 310L) },
            notes.Select(n => (n.nodeID, Ticks(n.timeAppear), Ticks(n.duration))));
        Assert.Equal(new[] { 0, 1, 2, 3 }, notes.Select(n => n.noteOrder));
    }

    /// <summary>
    /// The note-ons lie at ticks 0 to 110 and the note-offs at 210 to 320. The first off closes the
    /// note from 110 after 100 ticks, the next the one from 100 after 120, and the last the one
    /// from 0 after 320.
    /// </summary>
    [Fact]
    public void Many_open_notes_of_one_key_close_latest_first()
    {
        // Twelve overlapping note-ons of key 72, ten ticks apart, closed one by one.
        var bytes = TwoTracks(t => t.End(), t =>
        {
            for (int i = 0; i < 12; i++) t.On(i == 0 ? 0u : 10u, 72);
            for (int i = 0; i < 12; i++) t.Off(i == 0 ? 100u : 10u, 72);
        });
        var notes = Notes(bytes);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (110L - 10 * i, 100L + 20 * i)),
            notes.Select(n => (Ticks(n.timeAppear), Ticks(n.duration))));
    }

    /// <summary>
    /// Turns seconds back into ticks and rounds away the float error. It holds only for charts with
    /// the default tempo and 480 ticks per quarter.
    /// </summary>
    static long Ticks(float seconds) => (long)Math.Round(seconds / (0.5 / 480));

    /// <summary>
    /// Status 0x85 is a note-off on another channel and in another track than the note-on of key
    /// 72, yet it closes that note at tick 100. Pairing therefore goes by key alone, over the
    /// tracks merged by time.
    /// </summary>
    [Fact]
    public void Notes_pair_across_tracks_and_channels_in_combined_order()
    {
        var bytes = new MidiBytes()
            .Track(t => t.On(0, 72, 100, 1))
            .Track(t => t.Channel(100, 0x85, 72, 0))
            .Track(t => t.On(100, 73).Off(100, 73))
            .Build();
        var notes = Notes(bytes);
        Assert.Equal(new[] { 72, 73 }, notes.Select(n => n.nodeID));
        Assert.Equal(100 * 0.5f / 480, notes[0].duration, 6);
    }

    /// <summary>
    /// A running event leaves out its status byte and takes over the note-on before it. With
    /// velocity 0 it counts as a note-off, so both keys open at tick 0 and close at tick 120.
    /// </summary>
    [Fact]
    public void Velocity_zero_closes_a_note_and_running_status_carries_notes()
    {
        var notes = Notes(TwoTracks(t => t.End(), t => t.On(0, 72).Running(0, 73, 90).Running(120, 72, 0).Running(0, 73, 0)));
        Assert.Equal(new[] { 72, 73 }, notes.Select(n => n.nodeID));
        Assert.All(notes, n => Assert.Equal(120 * 0.5f / 480, n.duration, 6));
    }

    /// <summary>
    /// Tempo and notes share one track here. At 0.25 s per quarter the first note starts at tick
    /// 480, or 0.25 s, and the second at tick 960, or 0.5 s.
    /// </summary>
    [Fact]
    public void A_single_track_file_is_walked_directly()
    {
        var notes = Notes(MidiBytes.SingleTrack(t => t.Tempo(0, 250000).Note(480, 72, 480).Note(0, 74, 10)));
        Assert.Equal(new[] { 72, 74 }, notes.Select(n => n.nodeID));
        Assert.Equal(0.25f, notes[0].timeAppear, 5);
        Assert.Equal(0.5f, notes[1].timeAppear, 5);
    }

    [Fact]
    public void Unmatched_note_offs_are_skipped_and_unclosed_notes_dropped()
    {
        var notes = Notes(TwoTracks(t => t.End(), t => t
            .Off(0, 72)                         // nothing open
            .Note(10, 73, 100).Off(0, 73)       // note-off written twice
            .On(10, 74)));                      // never closed
        var note = Assert.Single(notes);
        Assert.Equal(73, note.nodeID);
    }

    /// <summary>
    /// The final text event announces 0x20 = 32 bytes but is written with one. This costs a warning
    /// and no notes, whereas a note event cut short makes the whole file fail.
    /// </summary>
    [Fact]
    public void A_chart_whose_last_meta_event_runs_past_its_chunk_keeps_its_notes()
    {
        var plain = TwoTracks(t => t.Tempo(0, 500000), t => t.Note(0, 72, 10).Note(0, 73, 10).Raw(0x00, 0xFF, 0x01, 0x20, 0x41));
        Assert.Equal(new[] { 72, 73 }, Notes(plain).Select(n => n.nodeID));
        Assert.Contains(log.Lines, l => l.StartsWith("Warning: Track 1") && l.Contains("declares 32 data bytes"));
    }

    /// <summary>
    /// The keys in the first row, 62 and 124, belong to SuperEasy and SuperHard, so an Easy request
    /// finds nothing although the file is readable.
    /// </summary>
    public static TheoryData<string, byte[]> WithoutNotes => new()
    {
        { "other difficulty only", new MidiBytes(1).Track(t => t.Tempo(0, 500000)).Track(t => t.Note(0, 62, 10).Note(0, 124, 10)).Build() },
        { "no note events", new MidiBytes(1).Track(t => t.Tempo(0, 500000)).Track(t => t.Text(0, 3, "empty").End()).Build() },
        { "never closed", MidiBytes.SingleTrack(t => t.On(0, 72).On(10, 73)) },
        { "empty tracks", new MidiBytes(1).Track(_ => { }).Track(_ => { }).Build() },
    };

    /// <summary>
    /// The generator and the encrypted entry point must give the same error text, and the success
    /// callback must not run with an empty list.
    /// </summary>
    [Theory]
    [MemberData(nameof(WithoutNotes))]
    public void Content_without_a_note_of_the_difficulty_is_a_failure_not_an_empty_list(string fault, byte[] plain)
    {
        var result = ContentNoteGenerator.Generate(plain, Difficulty.Easy);
        Assert.False(result.Succeeded, fault);
        Assert.Equal("MIDI file holds no Easy notes", result.Error);
        string error = null;
        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile(plain), Difficulty.Easy, _ => Assert.Fail($"{fault}: no list"), e => error = e);
        Assert.Equal(result.Error, error);
        Assert.Contains("Error: MIDI file holds no Easy notes", log.Lines);
    }

    [Fact]
    public void Content_over_the_size_limit_is_refused_before_it_is_read()
    {
        var chart = TwoTracks(t => t.End(), t => t.Note(0, 72, 10));
        var over = new byte[NoteGeneration.MaxContentBytes + 1];
        chart.CopyTo(over, 0); // a chart padded past the limit: readable, yet refused
        var plainResult = ContentNoteGenerator.Generate(over, Difficulty.Easy);
        Assert.Equal($"Content of {over.Length} bytes is over the limit of {NoteGeneration.MaxContentBytes} bytes for a chart; refused unread", plainResult.Error);

        // Padding always adds 1 to 16 bytes. The limit is a multiple of 16, so a plaintext 16
        // bytes below it encrypts to the limit exactly and is accepted; one at the limit encrypts
        // to 16 bytes more and is refused.
        var atLimit = new byte[NoteGeneration.MaxContentBytes - 16]; // its ciphertext is exactly at the limit
        chart.CopyTo(atLimit, 0);
        Assert.Single(NoteGeneration.Load(CryptoHelper.EnCryptContentFile(atLimit), Difficulty.Easy).Notes);
        var encryptedOver = CryptoHelper.EnCryptContentFile(over[..NoteGeneration.MaxContentBytes]);
        Assert.Equal(NoteGeneration.MaxContentBytes + 16, encryptedOver.Length);
        Assert.StartsWith($"Content of {encryptedOver.Length} bytes is over the limit", NoteGeneration.Load(encryptedOver, Difficulty.Easy).Error);
    }

    /// <summary>
    /// Progress is reported once, with 1, before completion, and both callbacks get the same list
    /// object, so a change made in one is seen in the other.
    /// </summary>
    [Fact]
    public void Progress_then_completion_receive_the_same_list()
    {
        var calls = new List<string>();
        List<NoteData> progressList = null, completeList = null;
        new ContentNoteGenerator().GenerateNotes(MidiBytes.SingleTrack(t => t.Note(0, 72, 10)), Difficulty.Easy,
            (p, list) => { calls.Add($"progress {p}"); progressList = list; },
            list => { calls.Add("complete"); completeList = list; },
            e => calls.Add("error " + e));
        Assert.Equal(new[] { "progress 1", "complete" }, calls);
        Assert.Same(progressList, completeList);
        Assert.Single(completeList);
    }

    [Fact]
    public void Empty_content_warns_and_reports_empty()
    {
        foreach (var empty in new[] { null, Array.Empty<byte>() })
        {
            string error = null;
            new ContentNoteGenerator().GenerateNotes(empty, Difficulty.Easy, null, _ => Assert.Fail("no list"), e => error = e);
            Assert.Equal("MIDI file is empty", error);

            // The added exclamation mark tells this callback from the one before, since both write
            // to the same variable.
            NoteGeneration.LoadFileContent(empty, Difficulty.Easy, _ => Assert.Fail("no list"), e => error = e + "!");
            Assert.Equal("MIDI file is empty!", error);
        }
        // Two empty inputs through two entry points make four warnings.
        Assert.Equal(4, log.Lines.Count(l => l == "Warning: Trying to parse note data from empty MIDI content, stopping progress..."));
    }

    /// <summary>
    /// The truncated note lacks its velocity byte. The stray byte 0x48 has its high bit clear, so
    /// it is data that needs a running status, and none has been set at the start of a track.
    /// </summary>
    public static TheoryData<string, byte[], string> Unreadable => new()
    {
        { "not midi", "hello world, this is text"u8.ToArray(), "Midi Failed to Load! Not a valid midi file!" },
        { "truncated note", MidiBytes.SingleTrack(t => t.Note(0, 72, 100).Raw(0x00, 0x90, 72)), "Midi Failed to Load! Track 0" },
        { "stray data byte", MidiBytes.SingleTrack(t => t.Raw(0x00, 0x48, 0x64)), "running status" },
        { "no tracks", new MidiBytes().Build(), "no tracks" },
        { "zero division", new MidiBytes(1, 0).Track(t => t.Note(0, 72, 10)).Track(t => t.End()).Build(), "0 ticks per quarter note" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_content_reaches_the_error_callback_and_the_log(string fault, byte[] plain, string expected)
    {
        // The content is encrypted correctly, so the error must come from the MIDI reader and not
        // from decryption.
        var encrypted = CryptoHelper.EnCryptContentFile(plain, TestKeys.Shipped);
        string error = null;
        NoteGeneration.LoadFileContent(encrypted, Difficulty.Easy, _ => Assert.Fail($"{fault}: no list expected"), e => error = e);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.Contains(log.Lines, l => l.StartsWith("Error: ") && l.Contains(expected));
    }

    /// <summary>
    /// The full file gives four notes, so a failure in the loop is due to the cut. The loop tries
    /// every shorter length, from 0 bytes to one byte less than the whole.
    /// </summary>
    [Fact]
    public void A_valid_file_cut_short_never_yields_a_partial_list()
    {
        var plain = TwoTracks(t => t.Tempo(0, 500000).Note(0, 72, 100).Note(0, 73, 100),
            t => t.Note(0, 74, 100).Note(0, 75, 100).End());
        Assert.Equal(4, Notes(plain).Count);
        for (int n = 0; n < plain.Length; n++)
        {
            var result = ContentNoteGenerator.Generate(plain[..n], Difficulty.Easy);
            Assert.False(result.Succeeded, $"{n} bytes gave {result}");
            Assert.Null(result.Notes);
        }
    }

    public static TheoryData<string, byte[]> Undecryptable => new()
    {
        { "not a whole block", new byte[] { 1, 2, 3, 4, 5 } },
        { "bad padding", CorruptLastBlock(CryptoHelper.EnCryptContentFile(MidiBytes.SingleTrack(t => t.Note(0, 72, 10)), TestKeys.Shipped)) },
        { "other key", CryptoHelper.EnCryptContentFile(MidiBytes.SingleTrack(t => t.Note(0, 72, 10)), new ContentKeyMaterial("another phrase", new byte[8])) },
    };

    /// <summary>
    /// Changes the array it is given and returns that same array. The last byte belongs to the
    /// final block, which holds the padding, so the damage reaches the part that decryption checks.
    /// </summary>
    static byte[] CorruptLastBlock(byte[] cipher)
    {
        cipher[^1] ^= 0x5A;
        return cipher;
    }

    [Theory]
    [MemberData(nameof(Undecryptable))]
    public void Decryption_errors_reach_the_error_callback_and_the_log(string fault, byte[] data)
    {
        string error = null;
        NoteGeneration.LoadFileContent(data, Difficulty.Easy, _ => Assert.Fail($"{fault}: no list expected"), e => error = e);
        Assert.NotNull(error);
        // Counted before the second load below, so that nothing logged by that load can enter the
        // count.
        Assert.Single(log.Lines, l => l.StartsWith("Error: "));
        var result = NoteGeneration.Load(data, Difficulty.Easy);
        Assert.Equal(error, result.Error);
    }

    [Fact]
    public void Encrypted_content_loads_with_the_key_material_it_was_made_with()
    {
        // The two keys belong to different difficulties, so the nodeID shows which one a load
        // picked: 72 for Easy and 62 for SuperEasy.
        var plain = TwoTracks(t => t.Tempo(0, 500000), t => t.Note(480, 72, 240).Note(0, 62, 10));
        var own = ContentKeyMaterial.FromHex("studio phrase", "0011223344556677");

        List<NoteData> notes = null;
        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile(plain), Difficulty.Easy, n => notes = n, e => Assert.Fail(e));
        Assert.Equal(72, Assert.Single(notes).nodeID);

        var encrypted = CryptoHelper.EnCryptContentFile(plain, own);
        Assert.Equal(72, Assert.Single(NoteGeneration.Load(encrypted, Difficulty.Easy, own).Notes).nodeID);
        Assert.Equal(62, Assert.Single(NoteGeneration.Load(encrypted, Difficulty.SuperEasy, own).Notes).nodeID);
        // Without a key argument the load falls back on the Shipped key in force, which does not
        // fit content made with another one.
        Assert.False(NoteGeneration.Load(encrypted, Difficulty.Easy).Succeeded);

        using (TestKeys.InForce(own))
        {
            // Reset so that the list from the earlier load cannot satisfy the check below.
            notes = null;
            NoteGeneration.LoadFileContent(encrypted, Difficulty.Easy, n => notes = n, e => Assert.Fail(e));
            Assert.Single(notes);
        }
    }

    [Fact]
    public void A_load_before_any_key_material_is_set_fails_with_a_clear_error()
    {
        var encrypted = CryptoHelper.EnCryptContentFile(TwoTracks(t => t.End(), t => t.Note(0, 72, 10)), TestKeys.Shipped);
        // The chart was encrypted beforehand with a key passed in, so clearing affects just the
        // loads. Those relying on the key in force fail with its message, while the last one
        // brings its own key and still succeeds.
        GlobalKey.Clear();
        string error = null;
        NoteGeneration.LoadFileContent(encrypted, Difficulty.Easy, _ => Assert.Fail("no list without a key"), e => error = e);
        Assert.Equal(GlobalKey.NotSetMessage, error);
        Assert.Equal(GlobalKey.NotSetMessage, NoteGeneration.Load(encrypted, Difficulty.Easy).Error);
        Assert.Contains("Error: " + GlobalKey.NotSetMessage, log.Lines);
        Assert.Single(NoteGeneration.Load(encrypted, Difficulty.Easy, TestKeys.Shipped).Notes);
    }
}
