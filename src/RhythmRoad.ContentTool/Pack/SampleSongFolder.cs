using System.Globalization;
using MeltySynth;
using RhythmRoad.ContentTool.Audio;
using RhythmRoad.ContentTool.Music;
using Sonvra.Writing;

namespace RhythmRoad.ContentTool.Pack;

/// <summary>
/// Writes a song folder in the common guitar-game layout from one song of the pack, to try the
/// game's importer on: the arrangement rendered as stems (song.* for chords, pads and
/// arpeggios, guitar.* for the melody, rhythm.* for the bass, drums.* for the drums; MP3 through
/// lame or WAV), each starting after a lead-in of silence; notes.mid with a tempo track, a
/// PART GUITAR track holding the pack's charts in the four guitar-game ranges (60–64 easy,
/// 72–76 medium, 84–88 hard, 96–100 expert; chords on some expert notes), and the tracks an
/// importer must leave out: PART VOCALS (the melody's pitches with lyrics and phrase markers),
/// EVENTS and BEAT; and song.ini with name, artist and a delay equal to the lead-in, so the
/// chart as written sits on the music once the delay is applied.
/// </summary>
public static class SampleSongFolder
{
    const int LeadInMs = 250;

    public static int Write(string outDir, string songId, string soundFont, string format, double seconds)
    {
        var song = Songs.All.FirstOrDefault(s => s.Id == songId);
        if (song == null)
        {
            Console.Error.WriteLine($"sample-song: no song '{songId}' in the pack ({string.Join(", ", Songs.All.Select(s => s.Id))})");
            return 2;
        }
        if (format is not ("mp3" or "wav"))
        {
            Console.Error.WriteLine("sample-song: --format takes mp3 or wav");
            return 2;
        }
        if (!File.Exists(soundFont))
        {
            Console.Error.WriteLine($"SoundFont not found: {soundFont} (apt-get install timgm6mb-soundfont)");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        var arrangement = song.Arrange();
        double secondsPerTick = song.MicrosecondsPerQuarter / 1e6 / Arranger.Ppq;
        long endTick = seconds > 0 ? (long)(seconds / secondsPerTick) : long.MaxValue;
        // The arrangement up to the end: set-up messages, and every note that starts before the
        // end with its note-off.
        var open = new HashSet<(int, int)>();
        var kept = new List<Ev>();
        foreach (var e in arrangement.Events)
        {
            if (e.Status == 0x90 && e.Tick <= endTick) { open.Add((e.Channel, e.D1)); kept.Add(e); }
            else if (e.Status == 0x80 && open.Remove((e.Channel, e.D1))) kept.Add(e);
            else if (e.Status is 0xB0 or 0xC0 && e.Tick == 0) kept.Add(e);
        }
        var events = kept.OrderBy(e => e.Tick).ThenBy(e => e.Rank).ThenBy(e => e.Seq).ToList();

        var font = new SoundFont(soundFont);
        var stems = new (string Name, int[] Channels)[]
        {
            ("song", new[] { Arranger.ChComp, Arranger.ChPad, Arranger.ChArp }),
            ("guitar", new[] { Arranger.ChMelody, Arranger.ChAlt }),
            ("rhythm", new[] { Arranger.ChBass }),
            ("drums", new[] { Arranger.ChDrums }),
        };
        var pcms = stems.Select(s => SynthRenderer.Render(font, events.Where(e => s.Channels.Contains(e.Channel)).ToList(), song.MicrosecondsPerQuarter, 2.0)).ToList();
        int frames = pcms.Max(p => p.Frames);
        int lead = LeadInMs * Pcm.SampleRate / 1000;
        // One gain for all stems, so their sum is the mix the pack's song would be.
        float peak = 1e-6f;
        for (int i = 0; i < frames; i++)
        {
            float l = 0, r = 0;
            foreach (var p in pcms) if (i < p.Frames) { l += p.Left[i]; r += p.Right[i]; }
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        }
        float gain = 0.84f / peak;
        for (int s = 0; s < stems.Length; s++)
        {
            var p = pcms[s];
            var padded = new Pcm { Left = new float[lead + frames], Right = new float[lead + frames] };
            for (int i = 0; i < p.Frames; i++) { padded.Left[lead + i] = p.Left[i] * gain; padded.Right[lead + i] = p.Right[i] * gain; }
            var path = Path.Combine(outDir, stems[s].Name + "." + format);
            if (format == "mp3") Mp3Encoder.Encode(padded, path, 160);
            else
            {
                var interleaved = new float[padded.Frames * 2];
                for (int i = 0; i < padded.Frames; i++) { interleaved[2 * i] = padded.Left[i]; interleaved[2 * i + 1] = padded.Right[i]; }
                WaveFile.Write16(path, interleaved, 2, Pcm.SampleRate);
            }
        }

        File.WriteAllBytes(Path.Combine(outDir, "notes.mid"), NotesMid(song, arrangement, secondsPerTick, endTick));
        File.WriteAllText(Path.Combine(outDir, "song.ini"), string.Create(CultureInfo.InvariantCulture,
            $"[song]\nname = {song.Title}\nartist = RhythmRoad sample\ncharter = RhythmRoad.ContentTool\ndelay = {LeadInMs}\n"));
        Console.WriteLine($"sample-song: {song.Id} written to {outDir}: {string.Join(", ", stems.Select(s => s.Name + "." + format))}, notes.mid, song.ini (delay {LeadInMs} ms)");
        return 0;
    }

    static byte[] NotesMid(SongDef song, Arranger arrangement, double secondsPerTick, long endTick)
    {
        var conductor = new SmfTrack();
        conductor.Name(song.Title);
        conductor.TimeSignature(0, arrangement.Style.BarUnits == 12 ? 3 : 4, 4);
        conductor.Tempo(0, song.MicrosecondsPerQuarter);

        var guitar = new SmfTrack();
        guitar.Name("PART GUITAR");
        int[] lows = { 60, 72, 84, 96 };
        int chord = 0;
        foreach (var hit in Charter.Build(arrangement, secondsPerTick))
        {
            if (hit.Tick > endTick || hit.Level == ChartLevel.SuperHard) continue;
            int level = (int)hit.Level;
            int lane = (hit.Key - Charter.KeyRanges[level].Low) % 5;
            guitar.Note(hit.Tick, 120, 0, lows[level] + lane, 100);
            // Some expert notes are chords: two lanes at once, which the importer reads as one note.
            if (hit.Level == ChartLevel.Advanced && chord++ % 6 == 0) guitar.Note(hit.Tick, 120, 0, lows[level] + (lane + 2) % 5, 100);
        }
        // Overdrive phrase and solo markers live on other keys of the same track.
        guitar.Note(0, Arranger.Ppq * 16, 0, 116, 100);

        var vocals = new SmfTrack();
        vocals.Name("PART VOCALS");
        foreach (var (tick, ticks, pitch) in arrangement.MelodyNotes.Where(m => m.Tick <= endTick))
        {
            vocals.Meta(tick, 0x05, "la"u8.ToArray());
            vocals.Note(tick, Math.Max(60, ticks - 30), 0, Math.Clamp(pitch, 36, 84), 100);
        }
        vocals.Note(0, Arranger.Ppq * 8, 0, 105, 100);

        var sections = new SmfTrack();
        sections.Name("EVENTS");
        sections.Meta(0, 0x01, "[music_start]"u8.ToArray());
        sections.Meta(Arranger.Ppq * 4, 0x01, "[section verse]"u8.ToArray());

        var beat = new SmfTrack();
        beat.Name("BEAT");
        long lastTick = Math.Min(endTick, arrangement.EndTick);
        for (long t = 0; t <= lastTick; t += Arranger.Ppq) beat.Note(t, 120, 0, t % (Arranger.Ppq * 4) == 0 ? 12 : 13, 100);

        return SmfWriter.Write(Arranger.Ppq, new[] { conductor, guitar, vocals, sections, beat });
    }
}
