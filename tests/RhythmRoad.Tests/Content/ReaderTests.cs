/*
 * Pins how the reader turns the bytes of a MIDI file into tracks and events, and how it fails on
 * damaged input. The bytes are built in memory with MidiBytes and TrackBytes, read in the
 * constructor of BinaryContentFile, and checked through the events' types, slots and times. Events
 * carry a delta, an absolute tick and a sample time; combining the tracks merges them by tick and
 * rewrites only the sample times, on the same events the tracks hold. Faults surface as one load
 * exception with the cause inside it, apart from a meta event running past its chunk, which only
 * ends its track.
 */
using Sonvra.Synth.BinaryContent;
using static Sonvra.Synth.BinaryContent.BinaryContentHelper;

namespace RhythmRoad.Tests.Content;

public class ReaderTests
{
    static BinaryContentFile Read(byte[] bytes) => new(bytes);

    /// <summary>
    /// Builds a file with one track and returns that track's events in file order, which suits
    /// cases where the other file data does not matter.
    /// </summary>
    static BinaryContentEventList EventsOf(Action<TrackBytes> build) =>
        Read(MidiBytes.SingleTrack(build)).tracks[0].midiEvents;

    /// <summary>
    /// Reading must fail with the one public exception type and its fixed message. The inner
    /// exception says what went wrong, so it is returned for the caller to check.
    /// </summary>
    static Exception LoadError(byte[] bytes)
    {
        var ex = Assert.Throws<BinaryContentLoadException>(() => new BinaryContentFile(bytes));
        Assert.Equal("Midi Failed to Load!", ex.Message);
        Assert.NotNull(ex.InnerException);
        return ex.InnerException;
    }

    /// <summary>
    /// The top bit of the division word chooses the format and the lower 15 bits are kept as the
    /// number: 0xE250 has the bit set and leaves 0x6250, while 0x01E0 has it clear and stays 480.
    /// </summary>
    [Theory]
    [InlineData(0x01E0, BinaryContentHelper.MidiTimeFormat.TicksPerBeat, 480)]
    [InlineData(0xE250, BinaryContentHelper.MidiTimeFormat.FamesPerSecond, 0x6250)]
    public void Division_word_splits_into_ticks_and_time_format(int division, MidiTimeFormat format, int ticks)
    {
        // The file has a header and no tracks, which is valid: the track list is empty and there
        // is nothing to combine.
        var file = Read(new MidiBytes(1, (ushort)division).Build());
        Assert.Equal(format, file.MidiHeader.TimeFormat);
        Assert.Equal(ticks, file.MidiHeader.deltaTicksPerQuarterNote);
        Assert.Empty(file.tracks);
        Assert.Null(file.CombinedTrack);
    }

    /// <summary>
    /// For a format number outside 0 to 2 the header reads SingleTrack and the file still loads, so
    /// 3 and -1 are not errors.
    /// </summary>
    [Theory]
    [InlineData(0, MidiFormat.SingleTrack)]
    [InlineData(1, MidiFormat.MultiTrack)]
    [InlineData(2, MidiFormat.MultiSong)]
    [InlineData(3, MidiFormat.SingleTrack)]
    [InlineData(-1, MidiFormat.SingleTrack)]
    public void Only_defined_formats_are_stored(short format, MidiFormat expected) =>
        Assert.Equal(expected, Read(new MidiBytes(format).Build()).MidiHeader.MidiFormat);

    /// <summary>
    /// The first track is looked for right after the usual 14 bytes, whatever header length is
    /// declared. With four more header bytes the reader meets zeros where the track id should be.
    /// </summary>
    [Fact]
    public void Header_length_is_ignored_so_a_longer_header_fails_at_the_track_id()
    {
        var bytes = new MidiBytes().HeaderBody(0, 0, 0, 0).Track(t => t.On(0, 60).End()).Build();
        Assert.Equal("Invalid track!", LoadError(bytes).Message);
    }

    /// <summary>
    /// Each byte gives its lower seven bits, and a set top bit means that another byte follows:
    /// 0x81 0x00 is 1 x 128 + 0 = 0x80. Four bytes hold 28 bits, so 0x0FFFFFFF is the largest
    /// value.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00 }, 0u, 1)]
    [InlineData(new byte[] { 0x7F }, 0x7Fu, 1)]
    [InlineData(new byte[] { 0x81, 0x00 }, 0x80u, 2)]
    [InlineData(new byte[] { 0x81, 0x80, 0x80, 0x00 }, 0x200000u, 4)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F }, 0x0FFFFFFFu, 4)]
    public void Variable_length_quantities(byte[] bytes, uint value, int length)
    {
        Assert.Equal(value, BinaryContentFile.ReadDeltaTime(bytes, 0, out ushort consumed));
        Assert.Equal(length, consumed);
    }

    /// <summary>
    /// The fourth byte still announces another one, which is the point where reading stops with an
    /// error, before the closing 0x00 is used.
    /// </summary>
    [Fact]
    public void A_quantity_longer_than_four_bytes_is_invalid()
    {
        var ex = Assert.Throws<InvalidDataException>(() => BinaryContentFile.ReadDeltaTime(new byte[] { 0x81, 0x81, 0x81, 0x81, 0x00 }, 0, out _));
        Assert.Equal("Invalid Var Int", ex.Message);
    }

    /// <summary>
    /// The second message is written without a status byte, so its type and channel can only come
    /// from the message before it. Channel 5 proves that the channel is carried over too, not just
    /// the type.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Running_status_repeats_the_last_channel_message(byte channel)
    {
        var events = EventsOf(t => t.On(0, 0x3C, 0x64, channel).Running(0, 0x3E, 0x64));
        Assert.Equal(2, events.Count);
        Assert.All(events, e =>
        {
            Assert.Equal(MidiChannelEvent.Note_On, e.midiChannelEvent);
            Assert.Equal(channel, e.channel);
            // Slot 0 holds the channel, which moves the note number to slot 1 and the velocity to
            // slot 2.
            Assert.Equal(channel, e.Parameters[0].AsByte);
        });
        Assert.Equal(new byte[] { 0x3C, 0x3E }, events.Select(e => e.parameter1));
        Assert.Equal(0x3E, events[1].Parameters[1].AsByte);
        Assert.Equal(0x64, events[1].Parameters[2].AsByte);
    }

    [Fact]
    public void Velocity_zero_is_a_note_off_that_still_counts_as_played()
    {
        var track = Read(MidiBytes.SingleTrack(t => t.On(0, 60).On(10, 60, 0).Off(5, 62))).tracks[0];
        Assert.Equal(new[] { MidiChannelEvent.Note_On, MidiChannelEvent.Note_Off, MidiChannelEvent.Note_Off },
            track.midiEvents.Select(e => e.midiChannelEvent));
        // The type is changed to Note_Off, but the count goes by the message as written: the note
        // at velocity 100 or so and the one at velocity 0 give 2, and the true note off adds
        // nothing.
        Assert.Equal(2u, track.notesPlayed);
    }

    /// <summary>
    /// After a status byte the reader takes a fixed number of data bytes without looking at their
    /// top bit. The 0x90 in the velocity place is therefore a value, and the next message still
    /// runs on the earlier status.
    /// </summary>
    [Fact]
    public void A_byte_of_0x80_or_more_in_a_data_position_is_read_as_data()
    {
        var e = EventsOf(t => t.Raw(0x00, 0x90, 0x3C, 0x90).Running(0, 0x3E, 0x40));
        Assert.Equal(2, e.Count);
        Assert.Equal((0x3C, 0x90), (e[0].parameter1, e[0].parameter2));
        Assert.Equal(MidiChannelEvent.Note_On, e[1].midiChannelEvent);
    }

    /// <summary>
    /// The deltas 10, 200 and 30 add up to the ticks 10, 210 and 240, and the last one is the
    /// track's length. Until tracks are combined, the sample time equals the delta.
    /// </summary>
    [Fact]
    public void Delta_times_accumulate_per_track_and_give_its_length()
    {
        var track = Read(MidiBytes.SingleTrack(t => t.On(10, 60).Off(200, 60).End(30))).tracks[0];
        Assert.Equal(new uint[] { 10, 200, 30 }, track.midiEvents.Select(e => e.deltaTime));
        Assert.Equal(new uint[] { 10, 200, 30 }, track.midiEvents.Select(e => e.sampleTime));
        Assert.Equal(new ulong[] { 10, 210, 240 }, track.midiEvents.Select(e => e.deltaTimeFromStart));
        Assert.Equal(240ul, track.totalTime);
    }

    /// <summary>
    /// The type decides which slots are filled. Both aftertouch messages show their values in
    /// parameter1 and parameter2 while slot 1 stays empty, so code reading the slots alone would
    /// miss them.
    /// </summary>
    [Fact]
    public void Channel_messages_fill_their_slots()
    {
        var e = EventsOf(t => t
            .Channel(0, 0xA2, 60, 33)        // note aftertouch
            .Channel(0, 0xB3, 7, 99)         // controller
            .Channel(0, 0xD4, 44)            // channel aftertouch
            .Channel(0, 0xE5, 0x00, 0x40)    // pitch bend centre
            .Channel(0, 0xE5, 0x00, 0x00)    // lowest
            .Channel(0, 0xC6, 12));          // program change

        Assert.Equal(MidiChannelEvent.Note_Aftertouch, e[0].midiChannelEvent);
        Assert.Equal((60, 33), (e[0].parameter1, e[0].parameter2));
        Assert.True(e[0].Parameters[1].IsEmpty);

        Assert.Equal(MidiChannelEvent.Controller, e[1].midiChannelEvent);
        Assert.Equal((7, 99), (e[1].Parameters[1].AsByte, e[1].Parameters[2].AsByte));

        Assert.Equal(MidiChannelEvent.Channel_Aftertouch, e[2].midiChannelEvent);
        Assert.Equal(44, e[2].parameter1);
        Assert.True(e[2].Parameters[1].IsEmpty);

        Assert.Equal(MidiChannelEvent.Pitch_Bend, e[3].midiChannelEvent);
        // Pitch bend joins two 7-bit bytes, low one first: 0x00 0x40 is 64 x 128 = 8192, the
        // centre, and gives 0.0; two zeros give the lowest value, -1.0.
        Assert.Equal(0.0, e[3].Parameters[1].AsDouble);
        Assert.Equal(-1.0, e[4].Parameters[1].AsDouble);

        Assert.Equal(MidiChannelEvent.Program_Change, e[5].midiChannelEvent);
        // The status 0xC6 carries channel 6 in its lower half; the program number 12 follows in
        // slot 1.
        Assert.Equal(6, e[5].Parameters[0].AsByte);
        Assert.Equal(12, e[5].Parameters[1].AsByte);
        Assert.True(e[5].Parameters[2].IsEmpty);
        Assert.All(e, ev => Assert.True(ev.isChannelEvent()));
    }

    /// <summary>
    /// Both lists begin with program 0 even if no program change occurs. Repeated values are added
    /// once, so 5, 5, 3, 0 gives 0, 5, 3, and changes on channel index 9 go to the drum list
    /// instead.
    /// </summary>
    [Fact]
    public void Programs_are_recorded_once_per_value_and_drums_apart()
    {
        var none = Read(MidiBytes.SingleTrack(t => t.On(0, 60))).tracks[0];
        Assert.Equal(new byte[] { 0 }, none.programs);
        Assert.Equal(new byte[] { 0 }, none.drumPrograms);

        var track = Read(MidiBytes.SingleTrack(t => t
            .Channel(0, 0xC0, 5).Channel(0, 0xC0, 5).Channel(0, 0xC1, 3).Channel(0, 0xC1, 0)
            .Channel(0, 0xC9, 7).Channel(0, 0xC9, 7))).tracks[0];
        Assert.Equal(new byte[] { 0, 5, 3 }, track.programs);
        Assert.Equal(new byte[] { 0, 7 }, track.drumPrograms);
    }

    /// <summary>
    /// One track with many meta types in a row; the indexes below follow the order of the calls.
    /// Index 10 is the second lyric, which is why the end of the track is found at 11.
    /// </summary>
    [Fact]
    public void Meta_events_fill_their_slots_and_the_track_texts()
    {
        var track = Read(MidiBytes.SingleTrack(t => t
            .Tempo(0, 600000)
            .Text(0, 0x03, "Lead")
            .Text(0, 0x05, "la")
            .Text(0, 0x06, "verse")
            .Text(0, 0x01, "héllo")
            .Meta(0, 0x58, 4, 2, 24, 8)
            .Meta(0, 0x59, 0xFE, 1)
            .Meta(0, 0x54, 1, 2, 3, 4, 5)
            .Meta(0, 0x20, 9)
            .Meta(0, 0x7F, 0x41, 0x42)
            .Text(0, 0x05, "lo")
            .End())).tracks[0];
        var e = track.midiEvents;

        Assert.Equal(MidiMetaEvent.Tempo, e[0].midiMetaEvent);
        Assert.Equal(600000u, e[0].Parameters[0].AsUInt32);
        // The tempo value takes slot 0, and slot 4 holds the length of the data, here three bytes.
        Assert.Equal(3, e[0].Parameters[4].AsByte);

        Assert.Equal(MidiMetaEvent.Sequence_Or_Track_Name, e[1].midiMetaEvent);
        Assert.Equal(4, e[1].parameter1);
        Assert.Equal(4, e[1].Parameters[0].AsByte);
        Assert.Equal("Lead", e[1].Parameters[1].AsText);

        // A lyric keeps its text in slot 0, unlike the track name and the plain text, where slot 0
        // or parameter1 gives the length and slot 1 the text.
        Assert.Equal("la", e[2].Parameters[0].AsText);
        Assert.Equal(MidiMetaEvent.Marker_Text, e[3].midiMetaEvent);
        Assert.Equal("héllo", e[4].Parameters[1].AsText);
        Assert.Equal(6, e[4].parameter1); // bytes, not characters

        Assert.Equal(MidiMetaEvent.Time_Signature, e[5].midiMetaEvent);
        Assert.Equal(new object[] { (byte)4, (byte)2, (byte)24, (byte)8, null }, Slots(e[5]));
        Assert.Equal(new object[] { (byte)0xFE, (byte)1, null, null, null }, Slots(e[6]));
        // This event has five data bytes but only four are placed in slots; the fifth is read past
        // and slot 4 stays empty.
        Assert.Equal(new object[] { (byte)1, (byte)2, (byte)3, (byte)4, null }, Slots(e[7]));

        Assert.Equal(MidiMetaEvent.Midi_Channel_Prefix_Assignment, e[8].midiMetaEvent);
        // Here slot 0 is the length, 1, and the channel 9 comes after it in slot 1.
        Assert.Equal(new object[] { (byte)1, (byte)9, null, null, null }, Slots(e[8]));

        Assert.Equal(MidiMetaEvent.Sequencer_Specific_Event, e[9].midiMetaEvent);
        Assert.Equal(new byte[] { 0x41, 0x42 }, e[9].Parameters[0].AsBytes);
        Assert.Equal(2, e[9].Parameters[4].AsByte);

        Assert.Equal(MidiMetaEvent.End_of_Track, e[11].midiMetaEvent);
        Assert.All(e, ev => Assert.Equal(MidiChannelEvent.None, ev.midiChannelEvent));
        Assert.All(e, ev => Assert.False(ev.isChannelEvent()));

        Assert.Equal("Lead", track.trackName);
        // The track keeps one lyric, and a later one replaces it: "la" was read first and "lo"
        // remains.
        Assert.Equal("lo", track.lyricText);
        Assert.Equal("verse", track.markerText);
    }

    /// <summary>
    /// Reads the five slots as plain objects, null for an empty slot. The boxed values keep their
    /// type, so comparisons need bytes on the expected side.
    /// </summary>
    static object[] Slots(BinaryContentEvent e) => Enumerable.Range(0, 5).Select(i => e.Parameters[i].Value).ToArray();

    /// <summary>
    /// An unknown type is not dropped: it stays in the list as an event with no type and its delta
    /// of 3, so times after it still add up. Its data byte is stepped over by the declared length.
    /// </summary>
    [Fact]
    public void An_empty_text_and_an_unknown_meta_type_are_skipped_by_their_length()
    {
        var e = EventsOf(t => t.Meta(0, 0x01).Meta(3, 0x21, 0x05).On(0, 61));
        Assert.Equal(3, e.Count);
        Assert.Equal("", e[0].Parameters[1].AsText);
        Assert.Equal((MidiMetaEvent.None, MidiChannelEvent.None), (e[1].midiMetaEvent, e[1].midiChannelEvent));
        Assert.True(e[1].Parameters[0].IsEmpty);
        Assert.Equal(3u, e[1].deltaTime);
        Assert.Equal(61, e[2].parameter1);
    }

    /// <summary>
    /// Reading goes on to the declared end of the chunk, so events behind the end marker are still
    /// delivered.
    /// </summary>
    [Fact]
    public void End_of_track_does_not_stop_the_chunk()
    {
        var e = EventsOf(t => t.End().On(5, 60));
        Assert.Equal(MidiChannelEvent.Note_On, e[1].midiChannelEvent);
    }

    [Fact]
    public void A_meta_length_is_a_variable_length_quantity()
    {
        var text = new string('x', 200);
        var bytes = MidiBytes.SingleTrack(t => t.Text(0, 0x01, text).On(0, 60));
        // The 14 bytes of the file header, 8 of the chunk header and 3 for delta, 0xFF and type
        // come before the length, and 0x81 0x48 is 128 + 72 = 200.
        Assert.Equal(new byte[] { 0x81, 0x48 }, bytes.Skip(14 + 8 + 3).Take(2)); // length 200 in two bytes
        var e = Read(bytes).tracks[0].midiEvents;
        Assert.Equal(text, e[0].Parameters[1].AsText);
        Assert.Equal(200, e[0].parameter1);
        Assert.Equal(MidiChannelEvent.Note_On, e[1].midiChannelEvent);
    }

    /// <summary>
    /// The last message has no status byte and must take Note_On and channel 3 from the first one,
    /// across the events in between. Its velocity of 0 then turns it into a Note_Off.
    /// </summary>
    [Theory]
    [InlineData("meta")]
    [InlineData("sysex")]
    [InlineData("both")]
    public void Meta_and_system_events_leave_the_running_status_in_force(string between)
    {
        var e = EventsOf(t =>
        {
            t.On(0, 0x3C, 0x64, 3);
            if (between != "sysex") t.Text(0, 0x01, "cue");
            if (between != "meta") t.SysEx(0, 0x7E, 0x7F, 0x09, 0x01);
            t.Running(10, 0x3E, 0x00);
        });
        var last = e[^1];
        Assert.Equal(MidiChannelEvent.Note_Off, last.midiChannelEvent);
        Assert.Equal((0x3E, 3), (last.parameter1, last.channel));
        Assert.Equal(10ul, last.deltaTimeFromStart);
    }

    /// <summary>
    /// Both system messages appear as events without a type. The second is a bare 0xF7, which
    /// closes at once, and its delta still counts: 4 + 1 puts the note at tick 5.
    /// </summary>
    [Fact]
    public void System_messages_run_to_their_closing_byte()
    {
        var e = EventsOf(t => t.SysEx(0, 1, 2, 3).Channel(4, 0xF7).On(1, 60));
        Assert.Equal(3, e.Count);
        Assert.All(e.Take(2), ev => Assert.Equal((MidiMetaEvent.None, MidiChannelEvent.None), (ev.midiMetaEvent, ev.midiChannelEvent)));
        Assert.Equal(5ul, e[2].deltaTimeFromStart);
        Assert.Equal(MidiChannelEvent.Note_On, e[2].midiChannelEvent);
    }

    /// <summary>
    /// The file is followed by a second copy of itself, but the header declares two tracks and
    /// reading stops after them. Two notes with an on and an off each make the four combined
    /// events.
    /// </summary>
    [Fact]
    public void Bytes_after_the_declared_tracks_are_ignored()
    {
        var once = new MidiBytes().Track(t => t.Note(0, 60, 100)).Track(t => t.Note(0, 72, 100)).Build();
        var twice = once.Concat(once).ToArray();
        var file = Read(twice);
        Assert.Equal(2, file.tracks.Count);
        Assert.Equal(4, file.CombinedTrack.midiEvents.Count);
    }

    /// <summary>
    /// The tempo belongs to the file object and tempo events stay plain events in the list. BPM is
    /// 60,000,000 divided by the microseconds per quarter note, so 600000 gives 100, and 0 gives 0
    /// instead of a division by zero.
    /// </summary>
    [Fact]
    public void A_file_without_tempo_keeps_the_default_and_tempo_events_do_not_change_it()
    {
        var file = Read(MidiBytes.SingleTrack(t => t.On(0, 60)));
        Assert.Equal((500000u, 120u), (file.MPQN, file.BPM));
        file = Read(MidiBytes.SingleTrack(t => t.Tempo(0, 600000)));
        Assert.Equal((500000u, 120u), (file.MPQN, file.BPM));

        file.MicroSecondsPerQuarterNote = 600000;
        Assert.Equal((600000u, 100u), (file.MPQN, file.BPM));
        file.MicroSecondsPerQuarterNote = 0;
        Assert.Equal((0u, 0u), (file.MPQN, file.BPM));
    }

    /// <summary>
    /// At the same tick the earlier track goes first, and within a track the file order holds: at
    /// tick 200 the two events of track 0 come before the three of track 1.
    /// </summary>
    [Fact]
    public void Combining_orders_by_tick_then_track_and_rewrites_sample_times()
    {
        var file = Read(new MidiBytes()
            .Track(t => t.Tempo(0, 500000).On(100, 60).Off(100, 60).Channel(0, 0xC0, 4))
            .Track(t => t.On(100, 72).Off(50, 72).On(50, 73).Channel(0, 0xC9, 2).Channel(0, 0xC1, 4))
            .Track(t => t.On(30, 84))
            .Build());
        var tracks = file.tracks;
        var t0 = tracks[0].midiEvents;
        var t1 = tracks[1].midiEvents;
        var t2 = tracks[2].midiEvents;
        // Copied into a list before combining, since a lazy query would read the events only
        // afterwards and compare them with themselves.
        var originalDeltas = tracks.SelectMany(t => t.midiEvents).Select(e => (e.deltaTime, e.deltaTimeFromStart)).ToList();

        // The field shows whether combining has happened; reading the property on the next line
        // triggers it.
        Assert.Null(file.combinedTrack);
        var combined = file.CombinedTrack;

        // Ticks: t0 0,100,200,200  t1 100,150,200,200,200  t2 30.
        Assert.Equal(new[] { t0[0], t2[0], t0[1], t1[0], t1[1], t0[2], t0[3], t1[2], t1[3], t1[4] }, combined.midiEvents);
        // Each sample time is the distance to the combined event before it: the ticks 0, 30, 100,
        // 100, 150, 200 give 0, 30, 70, 0, 50, 50.
        Assert.Equal(new uint[] { 0, 30, 70, 0, 50, 50, 0, 0, 0, 0 }, combined.midiEvents.Select(e => e.sampleTime));
        Assert.Equal(200ul, combined.totalTime);
        // The count is the sum over the tracks: one note on in the first, two in the second and
        // one in the third.
        Assert.Equal(4u, combined.notesPlayed);
        Assert.Equal(new byte[] { 0, 4 }, combined.programs);
        Assert.Equal(new byte[] { 0, 2 }, combined.drumPrograms);
        Assert.Equal(originalDeltas, tracks.SelectMany(t => t.midiEvents).Select(e => (e.deltaTime, e.deltaTimeFromStart)));

        // The tracks hold the very same events, so they carry the combined sample times too.
        Assert.Equal(new uint[] { 0, 70, 50, 0 }, t0.Select(e => e.sampleTime));
        Assert.Equal(new uint[] { 0, 50, 0, 0, 0 }, t1.Select(e => e.sampleTime));
        Assert.Equal(30u, t2[0].sampleTime);

        // Combined once: the property keeps the same track.
        Assert.Same(combined, file.CombinedTrack);
    }

    /// <summary>
    /// Compares the merge with a plain stable sort for several track counts. The seeds are fixed,
    /// so a failing case can be repeated.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 3)]
    [InlineData(40, 4)]
    public void Combining_many_tracks_matches_a_stable_sort_by_tick(int trackCount, int seed)
    {
        var random = new Random(seed);
        var midi = new MidiBytes();
        for (int i = 0; i < trackCount; i++)
        {
            int events = random.Next(0, 60); // some tracks stay empty
            midi.Track(t =>
            {
                // About three in four deltas are only 0 to 2 ticks, which makes many events share
                // a tick and puts the order among equals to the test.
                for (int n = 0; n < events; n++)
                    t.On((uint)(random.Next(4) == 0 ? random.Next(0, 300) : random.Next(0, 3)), (byte)random.Next(128));
            });
        }
        var file = Read(midi.Build());

        // Reference: every event with its absolute tick, track by track in file order, then a
        // stable sort by tick (LINQ's OrderBy is stable).
        var expected = file.tracks.SelectMany(t => t.midiEvents).OrderBy(e => e.deltaTimeFromStart).ToList();
        var combined = file.CombinedTrack;
        Assert.Equal(expected, combined.midiEvents);
        ulong previous = 0;
        foreach (var e in combined.midiEvents)
        {
            // The sample times must add up to the absolute ticks again, with no event skipped or
            // counted twice.
            Assert.Equal(e.deltaTimeFromStart - previous, e.sampleTime);
            previous = e.deltaTimeFromStart;
        }
        Assert.Equal(previous, combined.totalTime);

        // Combining again (the sample times are rewritten by now) gives the same order.
        file.combinedTrack = null;
        // Works on events whose sample times have already been rewritten, so the result matches
        // only if the order comes from the absolute ticks.
        file.CombineTracks();
        Assert.Equal(expected, file.combinedTrack.midiEvents);
        Assert.Equal(combined.midiEvents.Select(e => e.sampleTime), file.combinedTrack.midiEvents.Select(e => e.sampleTime));
    }

    /// <summary>
    /// With nothing before it, the first event measures from tick 0: the one at 25 keeps 25, and
    /// the one at 40 follows 15 later. Time before the first event is therefore not lost.
    /// </summary>
    [Fact]
    public void The_first_combined_event_keeps_its_absolute_tick()
    {
        var file = Read(new MidiBytes().Track(t => t.On(40, 60)).Track(t => t.On(25, 61)).Build());
        var combined = file.CombinedTrack.midiEvents;
        Assert.Equal(61, combined[0].parameter1);
        Assert.Equal(new uint[] { 25, 15 }, combined.Select(e => e.sampleTime));
        Assert.Equal(40ul, file.combinedTrack.totalTime);
    }

    /// <summary>
    /// The property gives null for one track, so callers must be ready for that and use the track
    /// itself, as the query method does.
    /// </summary>
    [Fact]
    public void A_single_track_has_no_combined_track_and_is_queried_directly()
    {
        var file = Read(MidiBytes.SingleTrack(t => t.On(0, 60).Off(10, 60).On(0, 62)));
        Assert.Null(file.CombinedTrack);
        Assert.Equal(new byte[] { 60, 62 }, file.getAllMidiEventsofType(MidiChannelEvent.Note_On, MidiMetaEvent.None, false).Select(e => e.parameter1));
    }

    /// <summary>
    /// The two tracks are in reverse time order, ticks 50 and 10, so the order of the results tells
    /// which source was read: 60, 61 is file order and 61, 60 is the combined one.
    /// </summary>
    [Fact]
    public void The_query_reads_the_combined_track_unless_asked_for_the_originals()
    {
        var file = Read(new MidiBytes().Track(t => t.On(50, 60).Tempo(0, 1)).Track(t => t.On(10, 61).Tempo(0, 2)).Build());
        Assert.Equal(new byte[] { 60, 61 }, file.getAllMidiEventsofType(MidiChannelEvent.Note_On, MidiMetaEvent.None, false).Select(e => e.parameter1));
        Assert.Null(file.combinedTrack); // querying never combines

        file.CombineTracks();
        Assert.Equal(new byte[] { 61, 60 }, file.getAllMidiEventsofType(MidiChannelEvent.Note_On, MidiMetaEvent.None, false).Select(e => e.parameter1));
        Assert.Equal(new byte[] { 60, 61 }, file.getAllMidiEventsofType(MidiChannelEvent.Note_On, MidiMetaEvent.None, true).Select(e => e.parameter1));
        // Meta events are asked for by giving None as the channel type. Each tempo follows its
        // note at delta 0, so the second track's value 2 comes first.
        Assert.Equal(new uint[] { 2, 1 }, file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false).Select(e => e.Parameters[0].AsUInt32));
    }

    [Fact]
    public void A_new_event_is_empty()
    {
        var e = new BinaryContentEvent();
        Assert.Equal((MidiMetaEvent.None, MidiChannelEvent.None), (e.midiMetaEvent, e.midiChannelEvent));
        Assert.All(Slots(e), Assert.Null);
        Assert.Equal(5, e.Parameters.Length);
        // An event without a meta type counts as a channel event, even while its channel type is
        // still None.
        Assert.True(e.isChannelEvent());

        // A new event is a real one that can be filled in; copies of it are the same event.
        var copy = e;
        copy.midiChannelEvent = MidiChannelEvent.Note_On;
        copy.parameter1 = 64;
        copy.sampleTime = 7;
        Assert.Equal((MidiChannelEvent.Note_On, (byte)64, 7u), (e.midiChannelEvent, e.Parameters[1].AsByte, e.sampleTime));
        // Equality means the same underlying event, not the same content: the two names refer to
        // one event, while two freshly made empty events differ.
        Assert.Equal(e, copy);
        Assert.NotEqual(e, new BinaryContentEvent());

        // The default value reads as an empty event and refuses writes.
        var none = default(BinaryContentEvent);
        Assert.Equal((MidiMetaEvent.None, MidiChannelEvent.None, 0ul), (none.midiMetaEvent, none.midiChannelEvent, none.deltaTimeFromStart));
        Assert.All(Slots(none), Assert.Null);
        // The default value has no event behind it, so there is nowhere to store a value. Reading
        // gives empty results, and writing throws instead of getting lost.
        Assert.Throws<InvalidOperationException>(() => none.sampleTime = 1);
    }

    // Each case: a fault and a fragment of the cause's message.
    public static TheoryData<string, byte[], string> Corrupt => new()
    {
        { "empty file", Array.Empty<byte>(), "Not a valid midi file!" },
        { "wrong magic", "MThx\0\0\0\u0006\0\0\0\0\0\0"u8.ToArray(), "Not a valid midi file!" },
        { "short header", "MThd\0\0\0\u0006\0\u0001"u8.ToArray(), "14 bytes" },
        { "negative track count", new MidiBytes().CountTracks(-1).Build(), "negative number of tracks" },
        { "missing track", new MidiBytes().CountTracks(2).Track(t => t.On(0, 60)).Build(), "runs past the end of the file" },
        { "wrong track id", new MidiBytes().Track(t => t.On(0, 60)).Build().Select((b, i) => i == 17 ? (byte)'x' : b).ToArray(), "Invalid track!" },
        { "negative chunk length", new MidiBytes().Track(t => t.On(0, 60), declaredLength: -4).Build(), "negative chunk length" },
        { "chunk longer than file", new MidiBytes().Track(t => t.On(0, 60), declaredLength: 40).Build(), "declares 40 bytes" },
        { "five-byte delta", MidiBytes.SingleTrack(t => t.Raw(0x81, 0x81, 0x81, 0x81, 0x00, 0x90, 60, 1)), "Invalid Var Int" },
        { "delta at end of chunk", MidiBytes.SingleTrack(t => t.On(0, 60).Raw(0x83)), "runs past the end" },
        { "event ends after delta", MidiBytes.SingleTrack(t => t.On(0, 60).Raw(0x00)), "ends after its delta time" },
        { "note cut short", MidiBytes.SingleTrack(t => t.Raw(0x00, 0x90, 60)), "needs 2 data bytes" },
        { "program change cut short", MidiBytes.SingleTrack(t => t.Raw(0x00, 0xC0)), "needs 1 data bytes" },
        { "meta without length", MidiBytes.SingleTrack(t => t.Raw(0x00, 0xFF, 0x01)), "before its type and length" },
        { "tempo cut short", MidiBytes.SingleTrack(t => t.Raw(0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1)), "needs 3 data bytes" },
        { "sysex never closed", MidiBytes.SingleTrack(t => t.Raw(0x00, 0xF0, 0x03, 0x01, 0x02, 0x03)), "no closing 0xF7" },
        { "data byte first", MidiBytes.SingleTrack(t => t.Raw(0x00, 0x3C, 0x64)), "no channel message before it" },
        { "data byte after meta only", MidiBytes.SingleTrack(t => t.Tempo(0, 500000).Raw(0x00, 0x3C, 0x64)), "no channel message before it" },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void Corrupt_files_fail_with_a_clear_cause(string fault, byte[] bytes, string cause)
    {
        var inner = LoadError(bytes);
        // The telling message may sit one level deeper than the cause itself, so both are joined
        // before the search.
        var text = inner.Message + " / " + inner.InnerException?.Message;
        Assert.True(text.Contains(cause, StringComparison.Ordinal), $"{fault}: '{text}' lacks '{cause}'");
    }

    /// <summary>
    /// Four note events of four bytes each put the cut event at offset 16 within the track data,
    /// and that data starts at 22 after the 14-byte header and the 8-byte chunk header. In the
    /// first case 0x40 declares 64 bytes while only two follow.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0x01, 0x40, 0x41, 0x42 }, "meta event 0x01 at offset 16 declares 64 data bytes but only 2 remain")]
    [InlineData(new byte[] { 0xFF, 0x05, 0xFF, 0xFF, 0xFF, 0x7F }, "meta event 0x05 at offset 16 declares 268435455 data bytes but only 0 remain")]
    [InlineData(new byte[] { 0xFF, 0x7F, 0x03 }, "meta event 0x7F at offset 16 declares 3 data bytes but only 0 remain")]
    public void A_meta_event_running_past_its_chunk_ends_the_track_and_keeps_the_events_before_it(byte[] cut, string logged)
    {
        // Has to be in place before the file is read, because the warning is logged during
        // reading.
        using var log = new ContentLogCapture();
        var file = Read(new MidiBytes()
            .Track(t => t.Note(0, 60, 10).Note(5, 62, 10).Delta(0).Raw(cut))
            .Track(t => t.Note(5, 72, 10))
            .Build());
        var first = file.tracks[0];
        Assert.Equal(new byte[] { 60, 60, 62, 62 }, first.midiEvents.Select(e => e.parameter1));
        // The kept events end at 0 + 10 + 5 + 10 = 25; the cut event adds nothing to the length.
        Assert.Equal(25ul, first.totalTime);
        Assert.Equal(new byte[] { 72, 72 }, file.tracks[1].midiEvents.Select(e => e.parameter1));
        // The damage stays within its track: four kept events and two from the intact second track
        // are combined as usual.
        Assert.Equal(6, file.CombinedTrack.midiEvents.Count);
        var warning = Assert.Single(log.Lines);
        Assert.StartsWith("Warning: Track 0 (data at offset 22): the " + logged, warning);
        Assert.EndsWith("keeps its 4 events before it", warning);
    }

    /// <summary>
    /// A delta of 15 ends exactly at the limit and must load; 16 is one too many. Two tracks are
    /// tried as well, since combining has to carry the same largest tick.
    /// </summary>
    [Theory]
    [InlineData(1, 15u, false)]
    [InlineData(1, 16u, true)]
    [InlineData(2, 15u, false)]
    [InlineData(2, 16u, true)]
    public void Ticks_past_32_bits_are_refused(int trackCount, uint lastDelta, bool refused)
    {
        // Sixteen longest delta times reach 4294967280; the last one lands on 4294967295 (the
        // last 32-bit tick) or one past it.
        var midi = new MidiBytes().Track(t =>
        {
            t.On(0, 72);
            // Empty text events serve as carriers of time, because a single delta cannot exceed
            // 0x0FFFFFFF.
            for (int i = 0; i < 16; i++) t.Meta(0x0FFFFFFF, 0x01);
            t.Off(lastDelta, 72);
        });
        if (trackCount == 2) midi.Track(t => t.Note(10, 73, 10));
        if (!refused)
        {
            var file = Read(midi.Build());
            Assert.Equal(uint.MaxValue, file.tracks[0].totalTime);
            if (trackCount == 2) Assert.Equal(uint.MaxValue, file.CombinedTrack.totalTime);
            return;
        }
        var cause = LoadError(midi.Build());
        Assert.Contains("lies at tick 4294967296, past the 4294967295 ticks a track may span", cause.Message);
        Assert.StartsWith("Track 0", cause.Message);
    }

    /// <summary>
    /// The chunk lengths and the track count are declared up front, so a file cut at any point
    /// lacks bytes it has promised.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_valid_file_fails_to_load()
    {
        var bytes = new MidiBytes()
            .Track(t => t.Text(0, 0x03, "drums").Tempo(0, 500000).SysEx(0, 1, 2).Note(0, 60, 100).Running(0, 62, 80).Running(300, 62, 0).End())
            .Track(t => t.Note(0, 72, 200).Channel(0, 0xE0, 0, 64).Channel(0, 0xC9, 3).End())
            .Build();
        // The whole file must load first; otherwise the failures below could come from the file
        // itself and would prove nothing about the cuts.
        Assert.Equal(2, Read(bytes).tracks.Count);
        for (int n = 0; n < bytes.Length; n++)
            Assert.Throws<BinaryContentLoadException>(() => new BinaryContentFile(bytes[..n]));
    }

    /// <summary>
    /// Only the load exception is caught, so an index error or another stray exception from the
    /// reader would escape and fail the test. The fixed seed repeats the same damage in each run.
    /// </summary>
    [Fact]
    public void Random_damage_either_reads_or_fails_cleanly()
    {
        var good = new MidiBytes()
            .Track(t => t.Tempo(0, 500000).Note(0, 60, 100).Running(0, 62, 80).Running(90, 62, 0).SysEx(0, 9, 9).Text(0, 1, "t").End())
            .Track(t => t.Note(10, 72, 200).Channel(0, 0xB0, 7, 100).End())
            .Build();
        var random = new Random(1234);
        int failures = 0;
        for (int round = 0; round < 2000; round++)
        {
            var bytes = (byte[])good.Clone();
            // Changes one to three bytes, as the upper bound of Next is excluded. Each round works
            // on a fresh clone, so damage does not pile up.
            for (int k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try
            {
                _ = new BinaryContentFile(bytes);
            }
            catch (BinaryContentLoadException)
            {
                failures++;
            }
        }
        // Both outcomes have to occur at least once: no failures would mean the damage went
        // unnoticed, and 2000 would mean nothing was read.
        Assert.InRange(failures, 1, 1999);
    }

    /// <summary>
    /// The null check takes the same path as other faults, so callers meet the load exception with
    /// the ArgumentNullException inside it and need only one catch.
    /// </summary>
    [Fact]
    public void A_null_array_fails_like_a_corrupt_file() => Assert.IsType<ArgumentNullException>(LoadError(null));
}
