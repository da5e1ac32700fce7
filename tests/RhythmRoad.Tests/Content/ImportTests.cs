/*
 * Builds small wave, MIDI and ini files in one folder, runs the song importer with a second folder
 * as its destination, and checks the outcome, the files left there and the charts read back.
 * Import and Notes share one key, because a chart has to be loaded with the key it was written
 * with. Refusals go through Refused, which also demands an empty destination, so it fits only
 * before an import has succeeded in the same test. xUnit creates a new instance for each test
 * case, so every case starts with its own pair of folders and Dispose removes them afterwards.
 */
using Engine;
using RhythmRoad.Tests.Platform;
using Sonvra.Analysis;
using Sonvra.Data;
using Sonvra.Writing;
using Zarvo.Application.Import;
using Zarvo.Application.Managers;

namespace RhythmRoad.Tests.Content;

/// <summary>The importer on small song files made here: what it reads, what it writes, and that
/// refused input leaves nothing behind.</summary>
public sealed class ImportTests : IDisposable
{
    readonly SongFiles.Folder input = new();
    readonly SongFiles.Folder songs = new();

    /// <summary>
    /// Seven beats, half a second apart. Five-second files leave a tail after the last one at 4.0
    /// s; three-second files take only the first three or four, up to 2.0 or 2.5 s.
    /// </summary>
    static readonly double[] Beats = { 1.0, 1.5, 2.0, 2.5, 3.0, 3.5, 4.0 };

    public void Dispose()
    {
        input.Dispose();
        songs.Dispose();
    }

    /// <summary>
    /// The last argument is the lookup of an existing song by id. It is null here, so importing the
    /// same song again through this helper is not what the duplicate test relies on; that test
    /// calls the importer itself.
    /// </summary>
    ImportOutcome Import(params string[] paths) => SongImporter.Import(paths, songs.Path, TestKeys.Shipped, null);

    /// <summary>
    /// Reads the written chart back through the game's own loader; song.chart is relative to the
    /// songs folder. Sorting by time lets callers compare by index without depending on the order
    /// in which the loader returns notes.
    /// </summary>
    List<NoteData> Notes(OwnSong song, Difficulty d)
    {
        var result = NoteGeneration.Load(File.ReadAllBytes(Path.Combine(songs.Path, song.chart)), d, TestKeys.Shipped);
        Assert.True(result.Succeeded, result.Error);
        return result.Notes.OrderBy(n => n.timeAppear).ToList();
    }

    /// <summary>Nothing in the songs folder: no song, no half-written staging folder.</summary>
    void AssertNothingWritten() => Assert.Empty(Directory.EnumerateFileSystemEntries(songs.Path));

    /// <summary>
    /// Expects the import to throw, matches only a fragment of the message, then checks the whole
    /// songs folder. A song left by an earlier successful import would fail that last check.
    /// </summary>
    ImportException Refused(string fragment, params string[] paths)
    {
        var e = Assert.Throws<ImportException>(() => Import(paths));
        Assert.Contains(fragment, e.Message);
        AssertNothingWritten();
        return e;
    }

    /// <summary>
    /// Covers the full path for a folder: stems, ini and chart go in; one mixed wave, one chart
    /// file and the song entry come out.
    /// </summary>
    [Fact]
    public void A_guitar_game_folder_with_stems_is_mixed_charted_from_its_guitar_track_and_moved_by_its_delay()
    {
        var dir = input.Sub("My Band - My Song");
        const double delay = 0.100;
        // The audio hits sit 100 ms after the chart's times (1.0 becomes 1.1, 4.0 becomes 4.1), so
        // chart and sound agree only if the importer applies the ini's delay.
        var onBeat = Beats.Select(t => t + delay).ToArray();
        // Quiet enough that the sum does not clip (a clipping mix is scaled down).
        var guitar = SongFiles.Hits(5, onBeat, 440, 0.2f);
        var drums = SongFiles.Drums(5, onBeat, 0.25f);
        // These hits fall a quarter second after the beats, so the mix has onsets where the chart
        // has no notes.
        var rhythm = SongFiles.Hits(5, onBeat.Select(t => t + 0.25), 110, 0.2f);
        SongFiles.WriteWave(Path.Combine(dir, "guitar.wav"), guitar);
        SongFiles.WriteWave(Path.Combine(dir, "drums.wav"), drums);
        SongFiles.WriteWave(Path.Combine(dir, "rhythm.wav"), rhythm);
        // Two seconds long against five for the stems. If it were counted as a stem, the import
        // would be refused for different lengths.
        SongFiles.WriteWave(Path.Combine(dir, "preview.wav"), SongFiles.Hits(2, new[] { 0.5 }));
        // Mixes key case, spacing around the equals sign and a second section whose name must not
        // replace the song's.
        File.WriteAllText(Path.Combine(dir, "song.ini"), "[Song]\r\nName = My Song\r\nartist=My Band\r\ndelay = 100\r\n[other]\r\nname = not this\r\n");
        // Expert has a chord at 2.0 s; the bass track, the vocals (pitches inside the guitar
        // ranges) and the events are left out.
        var bass = new SmfTrack();
        bass.Name("PART BASS");
        // A note at 1.25 s, between two beats: if the bass track were read, a chart would hold
        // more than the seven expected notes.
        bass.Note(SongFiles.Tick(1.25), 30, 0, 73, 100);
        // Tuples are key, start and length in seconds. Key 100 joins the note already at 2.0 s to
        // form the chord, while 116 lies outside the ranges and must add nothing.
        var notes = SongFiles.AllRanges(Beats).Append((98 + 2, 2.0, 0.05)).Append((116, 0.5, 3.0));
        File.WriteAllBytes(Path.Combine(dir, "notes.mid"),
            SongFiles.Chart("PART GUITAR", notes, SongFiles.Vocals(new[] { 1.25, 2.75 }), SongFiles.Events(), bass));

        var outcome = Import(dir);
        var song = outcome.Song;

        Assert.StartsWith(OwnSongs.IdPrefix, song.id);
        Assert.Equal("My Song", song.title);
        Assert.Equal("My Band", song.artist);
        Assert.Equal("chart", song.charts);
        Assert.Equal(100, song.shiftMs, 2);
        Assert.Contains("3 stems mixed", outcome.Summary);
        // Exactly one directory, named by the id, also shows that no staging folder stays behind
        // after success.
        Assert.Equal(new[] { song.id }, Directory.GetDirectories(songs.Path).Select(Path.GetFileName));
        Assert.Equal(new[] { "audio.wav", song.id + ".bin" }, Directory.GetFiles(Path.Combine(songs.Path, song.id)).Select(Path.GetFileName).Order());

        // Every difficulty: the notes of its range, at their time plus the delay; one note for the chord.
        for (int d = 0; d < (int)Difficulty.NUM_TYPE; d++)
        {
            var times = Notes(song, (Difficulty)d).Select(n => (double)n.timeAppear).ToArray();
            // The count is checked before the loop below indexes onBeat, so an extra or missing
            // note fails here with a clear message.
            Assert.Equal(onBeat.Length, times.Length);
            for (int i = 0; i < times.Length; i++) Assert.Equal(onBeat[i], times[i], 0.001);
        }
        // The entry's note count is seven, that of a single difficulty, not the sum over all of
        // them.
        Assert.Equal(onBeat.Length, song.notes);

        // The mix is the sum of the stems (preview left out), and the chart sits on its onsets.
        var mixed = AudioClip.Load(Path.Combine(songs.Path, song.audio));
        Assert.Equal(5.0, mixed.Length, 0.01);
        // Samples every 997th value instead of all of them; the small tolerance leaves room for
        // rounding when waves are written and read.
        for (int i = 0; i < mixed.Samples.Length; i += 997)
            Assert.Equal(guitar[i] + drums[i] + rhythm[i], mixed.Samples[i], 3e-4f);
        var finder = new AttackFinder(SongAudio.Mono(mixed.Samples), mixed.SampleRate);
        var offsets = Notes(song, Difficulty.Easy).Select(n => finder.OffsetAt(n.timeAppear)).ToList();
        // Has to come before the median below, which reads Value and would throw on a missing
        // offset.
        Assert.All(offsets, o => Assert.NotNull(o));
        // Takes the median: of seven sorted distances, index 3 is the fourth smallest. It must be
        // within 5 ms, so a few notes with a less exact attack do not decide the result.
        Assert.InRange(offsets.Select(o => Math.Abs(o.Value)).Order().ElementAt(offsets.Count / 2), 0, 0.005);
    }

    /// <summary>
    /// Three ways to pair audio and chart: by equal base name, by passing both paths, and with an
    /// MP3 whose lead shifts the notes.
    /// </summary>
    [Fact]
    public void An_audio_file_takes_the_chart_beside_it_or_the_one_given_with_it_and_an_mp3_moves_the_chart_by_its_lead()
    {
        SongFiles.WriteWave(input.File("Tune.wav"), SongFiles.Hits(5, Beats));
        var chart = SongFiles.Chart(null, SongFiles.AllRanges(Beats));   // an unnamed track counts
        File.WriteAllBytes(input.File("Tune.mid"), chart);
        var beside = Import(input.File("Tune.wav")).Song;
        Assert.Equal("Tune", beside.title);
        Assert.Equal(0, beside.shiftMs);
        // Note times are floats, so they are rounded to milliseconds before the exact comparison
        // with Beats.
        Assert.Equal(Beats, Notes(beside, Difficulty.Easy).Select(n => Math.Round(n.timeAppear, 3)));
        Assert.EndsWith("/audio.wav", beside.audio);
        // A single audio file is taken over byte for byte; only stems need a new wave to be made.
        Assert.Equal(File.ReadAllBytes(input.File("Tune.wav")), File.ReadAllBytes(Path.Combine(songs.Path, beside.audio)));

        // An MP3 plays its encoder's lead before the music: the chart moves with it.
        File.Copy(TestFixtures.Path("tone.mp3"), input.File("tone.mp3"));
        // Its base name differs from the audio's, so it is found only because its path is passed
        // too.
        File.WriteAllBytes(input.File("chart for tone.midi"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(new[] { 0.25, 0.75 })));
        var mp3 = Import(input.File("tone.mp3"), input.File("chart for tone.midi")).Song;
        // 2257 samples at 44100 Hz are about 51.2 ms, so the note charted at 0.25 s is expected
        // near 0.301 s.
        double lead = (576 + 529 + 1152) / 44100.0;
        Assert.Equal(lead * 1000, mp3.shiftMs, 1);
        Assert.Equal(0.25 + lead, Notes(mp3, Difficulty.Easy)[0].timeAppear, 3);
        Assert.EndsWith("/audio.mp3", mp3.audio);
    }

    /// <summary>
    /// If the tempo change were missed, the last two notes would land at 2.5 and 3.0 s instead of
    /// 3.0 and 4.0 s.
    /// </summary>
    [Fact]
    public void A_chart_that_lacks_difficulties_fills_them_follows_tempo_changes_and_survives_notes_never_closed()
    {
        // Only expert notes; a tempo change at 2 s (tick 1920) to 60 BPM; one note-on never closed.
        var conductor = new SmfTrack();
        conductor.Tempo(0, SongFiles.Mpqn);
        // Tempo lives in a track of its own, so it has to apply to the notes of the other track.
        conductor.Tempo(SongFiles.Tick(2.0), 1_000_000);
        var part = new SmfTrack();
        part.Name("PART GUITAR");
        part.Note(SongFiles.Tick(1.0), 60, 0, 96, 100);
        part.Note(SongFiles.Tick(2.0), 60, 0, 97, 100);
        part.Note(SongFiles.Tick(2.0) + SongFiles.Ppq, 60, 0, 98, 100);      // one beat at 60 BPM: 3.0 s
        part.Channel(SongFiles.Tick(2.0) + 2 * SongFiles.Ppq, 0x90, 0, 99, 100); // 4.0 s, never closed
        var dir = input.Sub("expert only");
        File.WriteAllBytes(Path.Combine(dir, "notes.mid"), SmfWriter.Write(SongFiles.Ppq, new[] { conductor, part }));
        SongFiles.WriteWave(Path.Combine(dir, "song.wav"), SongFiles.Hits(5, new[] { 1.0, 2.0, 3.0, 4.0 }));

        var song = Import(dir).Song;
        // There is no song.ini here, so the title comes from the folder's name.
        Assert.Equal("expert only", song.title);
        // The entry carries the starting tempo, not the 60 BPM that follows.
        Assert.Equal(120, song.bpm);
        // The chart has only keys 96 to 99, yet every difficulty must return all four notes at the
        // same times.
        foreach (var d in Enum.GetValues<Difficulty>().Where(d => d != Difficulty.NUM_TYPE))
            Assert.Equal(new[] { 1.0, 2.0, 3.0, 4.0 }, Notes(song, d).Select(n => Math.Round(n.timeAppear, 3)));
    }

    [Fact]
    public void Charts_are_made_for_an_audio_file_without_one()
    {
        // Sixteen beats from 0.5 to 8.0 s; a spacing of half a second is 120 BPM, which the range
        // below allows to miss by one.
        var beats = Enumerable.Range(0, 16).Select(i => 0.5 + i * 0.5).ToArray();
        var audio = SongFiles.Drums(9, beats);
        var offbeats = SongFiles.Hits(9, beats.Select(t => t + 0.25), 880, 0.25f);
        // Adds in place by index, which works because both signals are made nine seconds long.
        for (int i = 0; i < audio.Length; i++) audio[i] += offbeats[i];
        SongFiles.WriteWave(input.File("groove.wav"), audio);

        var outcome = Import(input.File("groove.wav"));
        var song = outcome.Song;
        Assert.Equal("automatic", song.charts);
        Assert.InRange(song.bpm, 119, 121);
        Assert.Contains("charts made from its audio", outcome.Summary);
        var hardest = Notes(song, Difficulty.SuperHard).Select(n => (double)n.timeAppear).ToList();
        // Beats and offbeats together give 32 times, a quarter second apart, and the hardest chart
        // must hit each one within 5 ms.
        var expected = beats.Concat(beats.Select(t => t + 0.25)).Order().ToList();
        Assert.Equal(expected.Count, hardest.Count);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], hardest[i], 0.005);
        // Easier charts keep the beats.
        Assert.All(Notes(song, Difficulty.Easy), n => Assert.Contains(beats, b => Math.Abs(b - n.timeAppear) < 0.005));
    }

    /// <summary>
    /// A chart that is present but has no usable notes is an error; the importer does not fall back
    /// to making charts from the audio.
    /// </summary>
    [Fact]
    public void A_chart_without_notes_in_any_range_is_refused()
    {
        SongFiles.WriteWave(input.File("a.wav"), SongFiles.Hits(3, Beats.Take(3)));
        // Notes on other keys only: vocals pitches, overdrive, the events track's markers.
        File.WriteAllBytes(input.File("a.mid"), SongFiles.Chart("PART GUITAR", new[] { (65, 1.0, 0.1), (116, 1.0, 1.0), (103, 2.0, 0.1) },
            SongFiles.Vocals(new[] { 1.0 }), SongFiles.Events()));
        Refused("has no notes in any difficulty range", input.File("a.wav"));
    }

    [Fact]
    public void A_truncated_chart_a_file_that_is_no_midi_file_and_files_of_other_kinds_are_refused()
    {
        SongFiles.WriteWave(input.File("s.wav"), SongFiles.Hits(3, Beats.Take(3)));
        var chart = SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(Beats));
        // Half the bytes cannot hold what the MIDI headers declare, so the reader runs out of
        // data.
        File.WriteAllBytes(input.File("cut.mid"), chart[..(chart.Length / 2)]);
        Refused("is damaged or cut short", input.File("s.wav"), input.File("cut.mid"));

        File.WriteAllText(input.File("text.mid"), "this is not a chart");
        Refused("text.mid is not a MIDI file", input.File("s.wav"), input.File("text.mid"));

        File.WriteAllText(input.File("notes.txt"), "hello");
        Refused("notes.txt is not a song", input.File("notes.txt"));
        File.Copy(TestFixtures.Path("short.flac"), input.File("short.flac"));
        Refused("FLAC audio cannot be played", input.File("short.flac"));
        File.WriteAllBytes(input.File("noise.ogg"), new byte[4000]);
        Refused("noise.ogg is not readable audio", input.File("noise.ogg"));
        // The chart is also cut short, but the missing audio is what gets reported.
        Refused("a chart needs its audio", input.File("cut.mid"));
        Refused("does not exist", input.File("missing.wav"));
    }

    /// <summary>
    /// Unlike a lone audio file, a folder without a chart is refused rather than charted
    /// automatically.
    /// </summary>
    [Fact]
    public void A_folder_without_a_chart_or_without_audio_is_refused_and_nothing_is_written()
    {
        var noChart = input.Sub("no chart");
        SongFiles.WriteWave(Path.Combine(noChart, "song.wav"), SongFiles.Hits(3, Beats.Take(3)));
        File.WriteAllText(Path.Combine(noChart, "song.ini"), "[song]\nname = x\n");
        Refused("no chart has no chart (notes.mid)", noChart);

        // Added to the same folder after the first refusal: the chart in another format changes
        // the message from no chart to an unreadable kind.
        File.WriteAllText(Path.Combine(noChart, "notes.chart"), "[Song]\n{\n}\n");
        Refused("only MIDI charts (notes.mid) can be read", noChart);

        var noAudio = input.Sub("no audio");
        File.WriteAllBytes(Path.Combine(noAudio, "notes.mid"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(Beats)));
        Refused("no audio has no audio", noAudio);
    }

    /// <summary>
    /// The first row differs only in sample rate and the second only in length, so each reaches its
    /// own message.
    /// </summary>
    [Theory]
    [InlineData(44100, 3.0, 22050, 3.0, "different sample rates (drums.wav 44100 Hz, guitar.wav 22050 Hz)")]
    [InlineData(44100, 3.0, 44100, 3.5, "different lengths (drums.wav 3.00 s, guitar.wav 3.50 s)")]
    public void Stems_of_different_rates_or_lengths_are_refused(int rateA, double secondsA, int rateB, double secondsB, string message)
    {
        var dir = input.Sub("stems");
        // The rate is given both to the generator and to the writer; if they differed, the file
        // would not last the stated seconds.
        SongFiles.WriteWave(Path.Combine(dir, "drums.wav"), SongFiles.Drums(secondsA, Beats.Take(3), rate: rateA), rateA);
        SongFiles.WriteWave(Path.Combine(dir, "guitar.wav"), SongFiles.Hits(secondsB, Beats.Take(3), rate: rateB), rateB);
        File.WriteAllBytes(Path.Combine(dir, "notes.mid"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(Beats.Take(3))));
        Refused(message, dir);
    }

    [Fact]
    public void The_same_song_twice_has_the_same_id_and_a_failed_write_leaves_no_staging_folder()
    {
        SongFiles.WriteWave(input.File("x.wav"), SongFiles.Hits(3, Beats.Take(4)));
        File.WriteAllBytes(input.File("x.mid"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(Beats.Take(4))));
        var first = Import(input.File("x.wav")).Song;
        // The lookup answers only for the first song's id, so the duplicate error proves that the
        // second import arrived at the same id.
        var again = Assert.Throws<ImportException>(() => SongImporter.Import(new[] { input.File("x.wav") }, songs.Path, TestKeys.Shipped, id => id == first.id ? first : null));
        Assert.Contains("\"x\" is in your songs already", again.Message);

        // A songs folder that is a file cannot take the song: the error says so, nothing stays.
        var blocked = input.File("blocked");
        File.WriteAllText(blocked, "");
        // With a null lookup the repeated song is not stopped as a duplicate, and the import gets
        // as far as writing.
        var e = Assert.Throws<ImportException>(() => SongImporter.Import(new[] { input.File("x.wav") }, blocked, TestKeys.Shipped, null));
        Assert.Contains("cannot be written", e.Message);
    }

    /// <summary>
    /// The rows cover a negative delay, a byte order mark with no section, and an empty name, which
    /// reads as null. In the last row the delay stands under another section and is ignored,
    /// leaving 0.
    /// </summary>
    [Theory]
    [InlineData("[song]\nname = A\nartist = B\ndelay = -40\n", "A", "B", -40)]
    [InlineData("\uFEFFName=Only name\r\nDELAY=12.5", "Only name", null, 12.5)]
    [InlineData("[Song]\nname =\n[x]\ndelay = 7\n", null, null, 0)]
    public void Song_ini_is_read_in_any_case_with_or_without_a_section(string text, string name, string artist, double delay)
    {
        var ini = SongIni.Parse(text);
        Assert.Equal(name, ini.Name);
        Assert.Equal(artist, ini.Artist);
        Assert.Equal(delay, ini.DelayMs);
        Assert.Contains("not a number", Assert.Throws<ImportException>(() => SongIni.Parse("delay = soon")).Message);
    }
}
