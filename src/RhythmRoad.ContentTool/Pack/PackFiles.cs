using System.Text;
using System.Text.Json;
using Sonvra.Writing;
using RhythmRoad.ContentTool.Music;

namespace RhythmRoad.ContentTool.Pack;

/// <summary>Names and formats of the files of a song pack.
/// A song with id X has its audio in "X.mp3" and its note content in "X.bin" in the pack
/// folder (the game derives the content location by replacing ".mp3" with ".bin").
/// The built-in song list names them "Songs/X.mp3", relative to the game's resources
/// folder; the server's list names them "{base}/Songs/X.mp3", where the server puts its
/// own address in place of "{base}".</summary>
public static class PackFiles
{
    public const string ServerListName = "SongList.json";
    public const string BasePlaceholder = "{base}";
    public const string ChartTrackName = "notes";

    public static string AudioName(string id) => id + ".mp3";
    public static string ContentName(string id) => id + ".bin";

    /// <summary>The song list in the game's form: {"data":[{"song_id","song_name","song_link"}]}.</summary>
    public static string SongList(IEnumerable<SongDef> songs, Func<SongDef, string> link)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("data");
            foreach (var s in songs)
            {
                w.WriteStartObject();
                w.WriteString("song_id", s.Id);
                w.WriteString("song_name", s.Title);
                w.WriteString("song_link", link(s));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    public static string LocalLink(SongDef s) => "Songs/" + AudioName(s.Id);
    public static string ServerLink(SongDef s) => BasePlaceholder + "/Songs/" + AudioName(s.Id);

    /// <summary>The chart as a two-track SMF: track 0 holds the name, meter and the single tempo,
    /// track 1 the chart notes of every level (short notes, so each reads as a single note).</summary>
    public static byte[] ChartMidi(SongDef song, IEnumerable<ChartHit> hits, long offsetTicks)
    {
        var conductor = new SmfTrack();
        conductor.Name(song.Title);
        var (num, den) = song.Sound.Meter switch { Meter.ThreeFour => (3, 4), Meter.SixEight => (6, 8), _ => (4, 4) };
        conductor.TimeSignature(0, num, den);
        conductor.Tempo(0, song.MicrosecondsPerQuarter);
        var notes = new SmfTrack();
        notes.Name(ChartTrackName);
        foreach (var h in hits.OrderBy(h => h.Tick).ThenBy(h => h.Key))
            notes.Note(h.Tick + offsetTicks, 60, 0, h.Key, 100);
        return SmfWriter.Write(Arranger.Ppq, new[] { conductor, notes });
    }

    public static string Provenance(IEnumerable<SongDef> songs, string lameVersion, int kbps)
    {
        var sb = new StringBuilder();
        sb.Append("# RhythmRoad song pack\n\n");
        sb.Append("Every song here was arranged, rendered and charted by `RhythmRoad.ContentTool` ");
        sb.Append("(`dotnet run -c Release --project src/RhythmRoad.ContentTool -- build`). Audio: MeltySynth with the ");
        sb.Append("TimGM6mb General MIDI SoundFont (Debian `timgm6mb-soundfont`, GPL-2), 44.1 kHz stereo, ");
        sb.Append($"encoded with {lameVersion} at {kbps} kbps CBR. Charts: `X.bin`, an encrypted MIDI file beside `X.mp3`.\n\n");
        sb.Append("| id | title | style | tempo | melody origin | rights |\n|---|---|---|---|---|---|\n");
        foreach (var s in songs)
            sb.Append($"| {s.Id} | {s.Title} | {s.Style} | {s.TempoText} | {s.Origin} | {s.Rights} |\n");
        sb.Append("\nEvery song is arranged for this game: all arrangements (bass, chords, drums, intros, bridges, endings) are original to this pack.\n");
        return sb.ToString();
    }
}
