using Sonvra.Writing;

namespace RhythmRoad.Tests.Content;

/// <summary>Small song files made in code for the importer's tests: WAV audio with sounds at
/// known times, and charts in the guitar-game layout written with the game's SMF writer.</summary>
internal static class SongFiles
{
    public const int Rate = 44100;
    public const int Ppq = 480;
    /// <summary>120 BPM: one tick is 1/960 s.</summary>
    public const int Mpqn = 500_000;

    /// <summary>A temporary folder, deleted on dispose.</summary>
    public sealed class Folder : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rr-songs-" + Guid.NewGuid().ToString("N"));
        public Folder() => Directory.CreateDirectory(Path);
        public string File(string name) => System.IO.Path.Combine(Path, name);
        public string Sub(string name) => Directory.CreateDirectory(System.IO.Path.Combine(Path, name)).FullName;
        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }

    /// <summary>Stereo samples of <paramref name="seconds"/> with a struck tone (a sharp attack
    /// decaying over 80 ms) at each of <paramref name="times"/>.</summary>
    public static float[] Hits(double seconds, IEnumerable<double> times, double hz = 440, float level = 0.5f, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate) * 2];
        foreach (var t in times)
        {
            int start = (int)Math.Round(t * rate);
            for (int i = 0; i < rate / 8 && start + i < s.Length / 2; i++)
            {
                float env = MathF.Exp(-i / (0.02f * rate));
                float v = level * env * (MathF.Sin(2 * MathF.PI * (float)hz * i / rate) + 0.3f * MathF.Sin(2 * MathF.PI * (float)hz * 3.01f * i / rate));
                s[2 * (start + i)] += v;
                s[2 * (start + i) + 1] += v;
            }
        }
        return s;
    }

    /// <summary>A drum-like hit: a low thump with a burst of noise (fixed seed).</summary>
    public static float[] Drums(double seconds, IEnumerable<double> times, float level = 0.6f, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate) * 2];
        uint noise = 12345;
        foreach (var t in times)
        {
            int start = (int)Math.Round(t * rate);
            for (int i = 0; i < rate / 6 && start + i < s.Length / 2; i++)
            {
                noise = noise * 1664525 + 1013904223;
                float n = (noise >> 8) / (float)(1 << 24) * 2 - 1;
                float v = level * (MathF.Exp(-i / (0.04f * rate)) * MathF.Sin(2 * MathF.PI * 60 * i / rate) + 0.5f * MathF.Exp(-i / (0.005f * rate)) * n);
                s[2 * (start + i)] += v;
                s[2 * (start + i) + 1] += v;
            }
        }
        return s;
    }

    public static void WriteWave(string path, float[] stereo, int rate = Rate, int channels = 2)
    {
        using var w = new BinaryWriter(System.IO.File.Create(path));
        float[] samples = stereo;
        if (channels == 1)
        {
            samples = new float[stereo.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = stereo[2 * i];
        }
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var v in samples) w.Write((short)Math.Clamp(Math.Round(v * 32767.0), -32768, 32767));
    }

    /// <summary>Ticks at 120 BPM and <see cref="Ppq"/> of a time in seconds.</summary>
    public static long Tick(double seconds) => (long)Math.Round(seconds * 2 * Ppq);

    /// <summary>A guitar-game chart: a tempo track, the named instrument track with the notes
    /// given (key, start, length in seconds), and whatever other tracks are passed.</summary>
    public static byte[] Chart(string track, IEnumerable<(int Key, double Start, double Length)> notes, params SmfTrack[] others)
    {
        var conductor = new SmfTrack();
        conductor.Name("test song");
        conductor.Tempo(0, Mpqn);
        var part = new SmfTrack();
        if (track != null) part.Name(track);
        foreach (var (key, start, length) in notes) part.Note(Tick(start), Math.Max(1, Tick(length)), 0, key, 100);
        return SmfWriter.Write(Ppq, new[] { conductor, part }.Concat(others).ToArray());
    }

    /// <summary>Notes of all four guitar-game ranges at every time of <paramref name="times"/>
    /// (lane from the index), so every difficulty has them.</summary>
    public static IEnumerable<(int Key, double Start, double Length)> AllRanges(IEnumerable<double> times)
    {
        int i = 0;
        foreach (var t in times)
        {
            foreach (var low in new[] { 60, 72, 84, 96 }) yield return (low + i % 5, t, 0.05);
            i++;
        }
    }

    /// <summary>A vocals track whose pitches fall inside the guitar ranges (60–64 and 72–76): an
    /// importer that read it would play the singer's notes.</summary>
    public static SmfTrack Vocals(IEnumerable<double> times)
    {
        var v = new SmfTrack();
        v.Name("PART VOCALS");
        foreach (var t in times)
        {
            v.Meta(Tick(t), 0x05, "la"u8.ToArray());
            v.Note(Tick(t), Tick(0.2), 0, 62, 100);
            v.Note(Tick(t), Tick(0.2), 0, 74, 100);
        }
        return v;
    }

    public static SmfTrack Events()
    {
        var e = new SmfTrack();
        e.Name("EVENTS");
        e.Meta(0, 0x01, "[music_start]"u8.ToArray());
        e.Note(0, 10, 0, 60, 100);
        return e;
    }
}
