using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Sonvra.Analysis;
using Sonvra.Content;
using Sonvra.Data;
using Sonvra.Writing;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Import;

/// <summary>A song the importer wrote, and the line that tells the player what was made of it.</summary>
public sealed record ImportOutcome(OwnSong Song, string Summary);

/// <summary>
/// Turns what the player gives into one of their own songs: an audio file (MP3, OGG or WAV)
/// with a Standard MIDI File chart (given with it, or beside it under the same name), an audio
/// file alone (the charts are made from its audio, <see cref="AutoCharter"/>), or a guitar-game
/// song folder (notes.mid, song.ini with name, artist and delay, the audio as one file or as
/// stems that are mixed). The chart is read with the game's content reader
/// (<see cref="ChartImport"/>) and written as the game's encrypted note content with the key
/// material given (the game's own), then loaded back for every difficulty before anything is
/// kept. Everything is written into a staging folder inside the own-songs folder and moved into
/// place in one rename, so a refused or failed import leaves nothing behind. Runs on any thread
/// and touches no game state; the caller lists the song (<see cref="OwnSongs.Add"/>).
/// </summary>
public static class SongImporter
{
    /// <summary>Stem names of the guitar-game folder layout (without ending), mixed into one track.</summary>
    public static readonly string[] StemNames =
    {
        "song", "guitar", "rhythm", "bass", "keys", "drums", "drums_1", "drums_2", "drums_3", "drums_4", "vocals", "vocals_1", "vocals_2",
    };
    static readonly string[] ChartEndings = { ".mid", ".midi" };
    static readonly string[] OtherAudio = { ".flac", ".opus", ".m4a", ".aac", ".wma", ".aiff", ".aif" };
    const int MinimumAutoNotes = 8;

    sealed class Plan
    {
        public string Origin, Title, Artist, ChartName;
        public byte[] Chart;
        public double DelayMs;
        public List<string> Audio = new();
        public List<string> Hashed = new();
    }

    /// <summary>Imports the song <paramref name="paths"/> name (one folder, or one audio file
    /// with at most one chart file) into <paramref name="songsFolder"/>. <paramref name="known"/>
    /// answers whether an id is taken already. Throws <see cref="ImportException"/> with the
    /// message for the player.</summary>
    public static ImportOutcome Import(IReadOnlyList<string> paths, string songsFolder, ContentKeyMaterial key, Func<string, OwnSong> known)
    {
        ArgumentNullException.ThrowIfNull(key);
        var plan = MakePlan(paths);
        var id = OwnSongs.IdPrefix + Fingerprint(plan.Hashed);
        var existing = known?.Invoke(id);
        if (existing != null) throw new ImportException($"\"{existing.DisplayTitle}\" is in your songs already");

        AudioClip single = plan.Audio.Count == 1 ? SongAudio.Decode(plan.Audio[0]) : null;
        float[] mixed = single == null ? SongAudio.Mix(plan.Audio) : null;
        int rate = AudioSystem.MixRate;

        List<TimedNote>[] levels;
        double bpm, shift = 0;
        string charts, how;
        if (plan.Chart != null)
        {
            var chart = ChartImport.Read(plan.Chart, plan.ChartName);
            double lead = single != null ? SongAudio.Lead(single, plan.Audio[0]) / (double)single.SourceSampleRate : 0;
            shift = plan.DelayMs / 1000.0 + lead;
            levels = chart.Levels.Select(l => l.Select(n => n with { Time = n.Time + shift }).Where(n => n.Time >= 0).ToList()).ToArray();
            if (levels[(int)Difficulty.Easy].Count == 0)
                throw new ImportException($"no note of {plan.ChartName} is left inside the song after its delay of {plan.DelayMs.ToString("0", CultureInfo.InvariantCulture)} ms");
            bpm = System.Math.Clamp(chart.Bpm, 20, 400);
            charts = "chart";
            how = $"chart from {plan.ChartName}" + (chart.Track.Length > 0 ? $" ({chart.Track})" : "");
        }
        else
        {
            var mono = SongAudio.Mono(single != null ? single.Samples : mixed);
            var auto = AutoCharter.Build(mono, rate);
            if (auto.Levels[(int)Difficulty.SuperHard].Count < MinimumAutoNotes || auto.Levels[(int)Difficulty.Easy].Count < 2)
                throw new ImportException($"no beat could be found in {Path.GetFileName(plan.Audio[0])}: the charts are made from drums and clear notes");
            levels = auto.Levels;
            bpm = System.Math.Clamp(auto.Grid.Bpm, 20, 400);
            charts = "automatic";
            how = string.Create(CultureInfo.InvariantCulture, $"charts made from its audio, {auto.Grid.Bpm:F0} BPM");
        }

        var plain = ChartFile.Write(plan.Title, bpm, levels);
        var content = CryptoHelper.EnCryptContentFile(plain, key);
        int easyNotes = 0;
        for (int d = 0; d < (int)Difficulty.NUM_TYPE; d++)
        {
            var back = NoteGeneration.Load(content, (Difficulty)d, key);
            if (!back.Succeeded) throw new ImportException($"the {(Difficulty)d} chart of the song could not be made: {back.Error}");
            if (d == (int)Difficulty.Easy) easyNotes = back.Notes.Count;
        }

        var ending = single != null ? Path.GetExtension(plan.Audio[0]).ToLowerInvariant() : ".wav";
        var song = new OwnSong
        {
            id = id,
            title = plan.Title,
            artist = plan.Artist,
            audio = id + "/audio" + ending,
            chart = id + "/" + id + ".bin",
            source = plan.Origin,
            charts = charts,
            bpm = (float)System.Math.Round(bpm, 2),
            notes = easyNotes,
            shiftMs = (float)System.Math.Round(shift * 1000, 2),
        };
        Write(songsFolder, song, plan, single != null, mixed, rate, content);
        var audioText = plan.Audio.Count > 1 ? $"{plan.Audio.Count} stems mixed" : Path.GetFileName(plan.Audio[0]);
        return new ImportOutcome(song, $"Added \"{song.DisplayTitle}\": {how}, {audioText}, {easyNotes} notes");
    }

    static void Write(string songsFolder, OwnSong song, Plan plan, bool single, float[] mixed, int rate, byte[] content)
    {
        var staging = Path.Combine(songsFolder, OwnSongs.StagingPrefix + Guid.NewGuid().ToString("N"));
        var target = Path.Combine(songsFolder, song.id);
        try
        {
            Directory.CreateDirectory(staging);
            var audio = Path.Combine(staging, Path.GetFileName(song.audio));
            if (single) File.Copy(plan.Audio[0], audio);
            else SongAudio.WriteWave(audio, mixed, rate);
            using (var fs = new FileStream(Path.Combine(staging, Path.GetFileName(song.chart)), FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            if (Directory.Exists(target)) Directory.Delete(target, true);   // left by an import that was never listed
            Directory.Move(staging, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OwnSongs.DeleteFolder(staging);
            throw new ImportException($"the song cannot be written to {songsFolder}: {e.Message}", e);
        }
        catch
        {
            OwnSongs.DeleteFolder(staging);
            throw;
        }
    }

    static Plan MakePlan(IReadOnlyList<string> paths)
    {
        if (paths == null || paths.Count == 0) throw new ImportException("there is nothing to add: give a song folder or an audio file");
        var full = new List<string>();
        foreach (var p in paths)
        {
            if (string.IsNullOrWhiteSpace(p)) continue;
            string f;
            try { f = Path.GetFullPath(p.Trim()); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { throw new ImportException($"\"{p}\" is not a path"); }
            if (!File.Exists(f) && !Directory.Exists(f)) throw new ImportException($"{f} does not exist");
            full.Add(f);
        }
        if (full.Count == 0) throw new ImportException("there is nothing to add: give a song folder or an audio file");
        if (full.Any(Directory.Exists))
        {
            if (full.Count > 1) throw new ImportException("add one song at a time: one song folder, or one audio file with its chart");
            return FolderPlan(full[0]);
        }

        var audio = full.Where(SongAudio.IsAudio).ToList();
        var charts = full.Where(f => ChartEndings.Contains(Path.GetExtension(f).ToLowerInvariant())).ToList();
        foreach (var f in full.Except(audio).Except(charts))
        {
            var ending = Path.GetExtension(f).ToLowerInvariant();
            if (OtherAudio.Contains(ending))
                throw new ImportException($"{Path.GetFileName(f)}: {ending.TrimStart('.').ToUpperInvariant()} audio cannot be played; use MP3, OGG or WAV");
            throw new ImportException($"{Path.GetFileName(f)} is not a song; give an audio file (MP3, OGG or WAV), a MIDI chart with it, or a song folder");
        }
        if (audio.Count == 0) throw new ImportException($"a chart needs its audio: give the audio file (MP3, OGG or WAV) together with {Path.GetFileName(charts[0])}");
        if (audio.Count > 1 || charts.Count > 1) throw new ImportException("add one song at a time: one audio file with at most one chart (stems go in a song folder)");

        var plan = new Plan { Origin = audio[0], Title = SongIni.Clean(Path.GetFileNameWithoutExtension(audio[0])) ?? "Song" };
        plan.Audio.Add(audio[0]);
        string chartPath = charts.Count == 1 ? charts[0] : Beside(audio[0]);
        if (chartPath != null)
        {
            plan.Chart = ReadChart(chartPath);
            plan.ChartName = Path.GetFileName(chartPath);
            plan.Hashed.Add(chartPath);
        }
        plan.Hashed.Add(audio[0]);
        return plan;
    }

    /// <summary>A chart beside an audio file under the same name ("song.mid" for "song.ogg").</summary>
    static string Beside(string audio)
    {
        var dir = Path.GetDirectoryName(audio);
        var stem = Path.GetFileNameWithoutExtension(audio);
        foreach (var ending in ChartEndings)
        {
            var candidate = Path.Combine(dir, stem + ending);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static Plan FolderPlan(string dir)
    {
        string[] files;
        try { files = Directory.GetFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ImportException($"{dir} cannot be read: {e.Message}"); }
        string Named(string name) => files.FirstOrDefault(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));
        var folderName = Path.GetFileName(dir.TrimEnd(Path.DirectorySeparatorChar));

        var chart = Named("notes.mid");
        if (chart == null)
        {
            if (Named("notes.chart") != null)
                throw new ImportException($"{folderName} has a text chart (notes.chart); only MIDI charts (notes.mid) can be read");
            throw new ImportException($"{folderName} has no chart (notes.mid); to have charts made from the music, add its audio file alone");
        }
        SongIni ini = null;
        var iniPath = Named("song.ini");
        if (iniPath != null)
        {
            try { ini = SongIni.Parse(File.ReadAllText(iniPath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ImportException($"song.ini cannot be read: {e.Message}"); }
        }

        var stems = new List<string>();
        foreach (var f in files)
        {
            var stem = Path.GetFileNameWithoutExtension(f).ToLowerInvariant();
            if (!StemNames.Contains(stem)) continue;
            var ending = Path.GetExtension(f).ToLowerInvariant();
            if (SongAudio.Endings.Contains(ending)) stems.Add(f);
            else if (OtherAudio.Contains(ending))
                throw new ImportException($"{Path.GetFileName(f)}: {ending.TrimStart('.').ToUpperInvariant()} audio cannot be played; use MP3, OGG or WAV");
        }
        if (stems.Count == 0)
        {
            // A folder with one audio file of another name uses it.
            var any = files.Where(f => SongAudio.IsAudio(f) && !Path.GetFileNameWithoutExtension(f).Equals("preview", StringComparison.OrdinalIgnoreCase)).ToList();
            if (any.Count == 1) stems.Add(any[0]);
            else if (any.Count == 0) throw new ImportException($"{folderName} has no audio (song.ogg, guitar.ogg, … as MP3, OGG or WAV)");
            else throw new ImportException($"{folderName} has several audio files and none is named as a stem (song, guitar, rhythm, bass, …)");
        }
        stems.Sort(StringComparer.Ordinal);

        var plan = new Plan
        {
            Origin = dir,
            Title = ini?.Name ?? SongIni.Clean(folderName) ?? "Song",
            Artist = ini?.Artist,
            DelayMs = ini?.DelayMs ?? 0,
            Chart = ReadChart(chart),
            ChartName = Path.GetFileName(chart),
            Audio = stems,
        };
        plan.Hashed.Add(chart);
        if (iniPath != null) plan.Hashed.Add(iniPath);
        plan.Hashed.AddRange(stems);
        return plan;
    }

    static byte[] ReadChart(string path)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > NoteGeneration.MaxContentBytes)
                throw new ImportException($"{Path.GetFileName(path)} is too large for a chart ({length / 1048576.0:F1} MB)");
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ImportException($"{Path.GetFileName(path)} cannot be read: {e.Message}"); }
    }

    /// <summary>The first 12 hex digits of the SHA-256 of the files' names and contents: the
    /// same song added twice gets the same id.</summary>
    static string Fingerprint(List<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[1 << 16];
        foreach (var f in files.OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(f).ToLowerInvariant() + "\0"));
            try
            {
                using var s = File.OpenRead(f);
                int n;
                while ((n = s.Read(buffer, 0, buffer.Length)) > 0) hash.AppendData(buffer, 0, n);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ImportException($"{Path.GetFileName(f)} cannot be read: {e.Message}"); }
        }
        return Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant()[..12];
    }
}
