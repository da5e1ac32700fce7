using System.Globalization;
using Engine;

namespace Zarvo.Application.Import;

/// <summary>
/// The audio of an imported song. One file is kept as it is (MP3, OGG or WAV); stems are mixed
/// into one 16-bit WAV file at the mixer's rate. Every file is decoded first, so audio the game
/// could not play is refused before anything is written.
/// <para>MP3 files decode with a lead of silence that the encoder and the decoder add: the
/// encoder delay written in the LAME header (576 frames when the file has none), the decoder's
/// 529 frames, and with a LAME header the header frame, which the game's decoder plays as
/// silence (2257 frames for lame's default, measured on the pack). A chart written against the
/// music itself is late by that much unless it is moved; a kept MP3 keeps its lead and the
/// chart moves with it, while a stem has its lead cut before it is mixed.</para>
/// </summary>
public static class SongAudio
{
    public static readonly string[] Endings = { ".ogg", ".mp3", ".wav" };
    /// <summary>Stems may differ in length by this much (encoders pad the last block).</summary>
    public const double LengthTolerance = 0.1;
    /// <summary>The longest song accepted, in seconds.</summary>
    public const double MaxSeconds = 20 * 60;
    const int DecoderDelay = 529, HeaderFrame = 1152, DefaultEncoderDelay = 576;

    public static bool IsAudio(string path) => Endings.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The frames of silence the game's decoder puts before the music of a clip.</summary>
    public static int Lead(AudioClip clip, string path)
    {
        if (!string.Equals(Path.GetExtension(path), ".mp3", StringComparison.OrdinalIgnoreCase)) return 0;
        return clip.EncoderDelay >= 0 ? clip.EncoderDelay + DecoderDelay + HeaderFrame : DefaultEncoderDelay + DecoderDelay;
    }

    /// <summary>Decodes <paramref name="path"/>; refuses what cannot be played.</summary>
    public static AudioClip Decode(string path)
    {
        var name = Path.GetFileName(path);
        AudioClip clip;
        try { clip = AudioClip.Load(path); }
        catch (NotSupportedException) { throw new ImportException($"{name}: this kind of audio cannot be played; use MP3, OGG or WAV"); }
        catch (InvalidDataException) { throw new ImportException($"{name} is not readable audio (damaged, empty or not really {Path.GetExtension(path).TrimStart('.').ToUpperInvariant()})"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ImportException($"{name} cannot be read: {e.Message}"); }
        if (clip.Length < 1) throw new ImportException($"{name} is too short to be a song ({clip.Length:F2} s)");
        if (clip.Length > MaxSeconds) throw new ImportException($"{name} is longer than {MaxSeconds / 60:F0} minutes");
        return clip;
    }

    /// <summary>
    /// Mixes <paramref name="stems"/> (each decoded, its MP3 lead cut) into interleaved stereo at
    /// the mixer's rate. Refuses stems whose sample rates differ or whose lengths differ by
    /// more than <see cref="LengthTolerance"/>. The sum is scaled down only where it would clip.
    /// </summary>
    public static float[] Mix(IReadOnlyList<string> stems)
    {
        if (stems.Count == 0) throw new ImportException("there is no audio to mix");
        float[] mix = null;
        int rate = 0;
        string first = null;
        double firstLength = 0;
        foreach (var path in stems)
        {
            var clip = Decode(path);
            var name = Path.GetFileName(path);
            if (rate == 0) { rate = clip.SourceSampleRate; first = name; }
            else if (clip.SourceSampleRate != rate)
                throw new ImportException(string.Create(CultureInfo.InvariantCulture,
                    $"the stems have different sample rates ({first} {rate} Hz, {name} {clip.SourceSampleRate} Hz)"));
            // The lead is counted at the file's rate; the clip is at the mixer's.
            int lead = (int)System.Math.Round(Lead(clip, path) * (double)clip.SampleRate / clip.SourceSampleRate);
            int frames = System.Math.Max(0, clip.LengthSamples - lead);
            double seconds = frames / (double)clip.SampleRate;
            if (mix == null)
            {
                mix = new float[frames * 2];
                firstLength = seconds;
            }
            else if (System.Math.Abs(seconds - firstLength) > LengthTolerance)
                throw new ImportException(string.Create(CultureInfo.InvariantCulture,
                    $"the stems have different lengths ({first} {firstLength:F2} s, {name} {seconds:F2} s)"));
            var s = clip.Samples;
            int n = System.Math.Min(mix.Length, frames * 2);
            for (int i = 0; i < n; i++) mix[i] += s[lead * 2 + i];
        }
        float peak = 0;
        foreach (var v in mix) peak = System.Math.Max(peak, System.Math.Abs(v));
        if (peak > 0.99f)
        {
            float g = 0.99f / peak;
            for (int i = 0; i < mix.Length; i++) mix[i] *= g;
        }
        return mix;
    }

    /// <summary>Writes interleaved stereo samples as a 16-bit PCM WAV file.</summary>
    public static void WriteWave(string path, float[] stereo, int sampleRate)
    {
        using var w = new BinaryWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write));
        long bytes = stereo.LongLength * 2;
        if (bytes + 36 > uint.MaxValue) throw new ImportException("the mixed song is too long for a WAV file");
        w.Write("RIFF"u8); w.Write((uint)(36 + bytes)); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(sampleRate);
        w.Write(sampleRate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write((uint)bytes);
        var buffer = new byte[8192];
        int used = 0;
        foreach (var v in stereo)
        {
            short q = (short)System.Math.Clamp(MathF.Round(v * 32767f), -32768, 32767);
            buffer[used++] = (byte)q;
            buffer[used++] = (byte)(q >> 8);
            if (used == buffer.Length) { w.Write(buffer, 0, used); used = 0; }
        }
        w.Write(buffer, 0, used);
        w.Flush();
        ((FileStream)w.BaseStream).Flush(flushToDisk: true);
    }

    /// <summary>The mono mix of interleaved stereo.</summary>
    public static float[] Mono(float[] stereo)
    {
        var m = new float[stereo.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return m;
    }
}
