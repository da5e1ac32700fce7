using Raylib_cs;

namespace Engine;

/// <summary>
/// Decoded audio: interleaved float samples at the mixer's rate (<see cref="AudioSystem.MixRate"/>,
/// stereo), whatever the file's own rate and channel count. Decoding uses raylib's file readers
/// (WAV, OGG, MP3), which need neither a window nor a sound device.
/// MP3 files keep the encoder's leading delay exactly as the decoder produces it (content is
/// aligned to that); <see cref="EncoderDelay"/> reports the delay written in a LAME header.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Interleaved samples (left, right, left, …) at <see cref="SampleRate"/>.</summary>
    public float[] Samples { get; }
    /// <summary>Channels of <see cref="Samples"/>: always 2.</summary>
    public int Channels => AudioSystem.MixChannels;
    /// <summary>Frames per second of <see cref="Samples"/>: always <see cref="AudioSystem.MixRate"/>.</summary>
    public int SampleRate => AudioSystem.MixRate;
    /// <summary>Channels of the decoded file.</summary>
    public int SourceChannels { get; }
    /// <summary>Sample rate of the decoded file.</summary>
    public int SourceSampleRate { get; }
    /// <summary>Length in frames (one frame = one sample per channel).</summary>
    public int LengthSamples { get; }
    /// <summary>Length in seconds.</summary>
    public double Length => LengthSamples / (double)AudioSystem.MixRate;
    public string Name { get; set; }
    /// <summary>The file the clip was decoded from, or null.</summary>
    public string Path { get; internal set; }
    /// <summary>Encoder delay in frames at the file's rate as written in an MP3's LAME header
    /// (lame writes 576 by default); -1 when the file has no such header. The decoded audio
    /// starts later than the original by this plus 529 frames of decoder delay plus the
    /// 1152-frame header frame, which raylib decodes as silence (about 2258 frames for lame's
    /// default, measured). Nothing is stripped here.</summary>
    public int EncoderDelay { get; }
    /// <summary>Padding frames at the end as written in the LAME header; -1 when absent.</summary>
    public int EncoderPadding { get; }

    AudioClip(string name, float[] stereo, int sourceChannels, int sourceRate, int delay, int padding)
    {
        Name = name;
        Samples = stereo;
        LengthSamples = stereo.Length / 2;
        SourceChannels = sourceChannels;
        SourceSampleRate = sourceRate;
        EncoderDelay = delay;
        EncoderPadding = padding;
    }

    /// <summary>A clip from interleaved samples of any channel count (1 or 2 used; more are
    /// down-mixed to their first two) and rate; converted to the mix format.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return new AudioClip(name, ToMixFormat(interleaved, interleaved.Length / channels, channels, sampleRate), channels, sampleRate, -1, -1);
    }

    /// <summary>Decodes a WAV, OGG or MP3 file. Throws <see cref="FileNotFoundException"/>,
    /// <see cref="NotSupportedException"/> for other formats (FLAC included) and
    /// <see cref="InvalidDataException"/> when the file cannot be decoded.</summary>
    public static AudioClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"Audio file not found: {path}", path);
        return Decode(File.ReadAllBytes(path), System.IO.Path.GetExtension(path), System.IO.Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Decodes audio held in memory; <paramref name="fileType"/> is the file ending
    /// (".mp3", ".ogg" or ".wav").</summary>
    public static AudioClip Decode(byte[] data, string fileType, string name = null) => Decode(data, fileType, name, null);

    /// <summary>Decodes on a worker thread (raylib's readers keep no shared state); the main
    /// thread polls the returned work once per frame and takes the clip when it is done.</summary>
    public static AudioDecoding DecodeInBackground(byte[] data, string fileType, string name = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return AudioDecoding.Start("decode " + (name ?? "audio") + (fileType ?? ""), () => Decode(data, fileType, name, null));
    }

    static unsafe AudioClip Decode(byte[] data, string fileType, string name, string path)
    {
        ArgumentNullException.ThrowIfNull(data);
        var ext = (fileType ?? "").ToLowerInvariant();
        if (ext.Length > 0 && ext[0] != '.') ext = "." + ext;
        var what = path ?? name ?? "audio data";
        if (ext == ".flac")
            throw new NotSupportedException($"FLAC audio is not supported ({what}); use MP3, OGG or WAV");
        if (ext != ".mp3" && ext != ".ogg" && ext != ".wav")
            throw new NotSupportedException($"Unsupported audio type '{fileType}' ({what}); use MP3, OGG or WAV");
        if (data.Length == 0) throw new InvalidDataException($"Empty audio file ({what})");

        Wave wave;
        fixed (byte* p = data)
        {
            var type = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
            fixed (byte* t = type) wave = Raylib.LoadWaveFromMemory((sbyte*)t, p, data.Length);
        }
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                throw new InvalidDataException($"Cannot decode {ext.TrimStart('.').ToUpperInvariant()} audio ({what})");
            int frames = (int)wave.SampleCount, channels = (int)wave.Channels, rate = (int)wave.SampleRate;
            float* s = Raylib.LoadWaveSamples(wave);
            float[] raw;
            try { raw = new ReadOnlySpan<float>(s, frames * channels).ToArray(); }
            finally { Raylib.UnloadWaveSamples(s); }
            int delay = -1, padding = -1;
            if (ext == ".mp3") Mp3Header.ReadLameDelay(data, out delay, out padding);
            var clip = new AudioClip(name, ToMixFormat(raw, frames, channels, rate), channels, rate, delay, padding) { Path = path };
            return clip;
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>Converts to stereo at the mix rate: mono is copied to both sides, extra
    /// channels are dropped, other rates are resampled linearly.</summary>
    static float[] ToMixFormat(float[] src, int frames, int channels, int rate)
    {
        int outRate = AudioSystem.MixRate;
        if (rate == outRate)
        {
            if (channels == 2) return frames * 2 == src.Length ? src : src.AsSpan(0, frames * 2).ToArray();
            var o = new float[frames * 2];
            for (int i = 0; i < frames; i++)
            {
                float l = src[i * channels], r = channels == 1 ? l : src[i * channels + 1];
                o[2 * i] = l; o[2 * i + 1] = r;
            }
            return o;
        }
        long outFrames = (long)Math.Round(frames * (double)outRate / rate);
        if (outFrames * 2 > Array.MaxLength) throw new InvalidDataException("Audio too long");
        var dst = new float[outFrames * 2];
        double step = rate / (double)outRate;
        for (long i = 0; i < outFrames; i++)
        {
            double pos = i * step;
            int a = (int)pos;
            float f = (float)(pos - a);
            int b = Math.Min(a + 1, frames - 1);
            if (a >= frames) a = b = frames - 1;
            float la = src[a * channels], lb = src[b * channels];
            float ra = channels == 1 ? la : src[a * channels + 1], rb = channels == 1 ? lb : src[b * channels + 1];
            dst[2 * i] = la + (lb - la) * f;
            dst[2 * i + 1] = ra + (rb - ra) * f;
        }
        return dst;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}

/// <summary>Reads the encoder delay and padding of a LAME "Info"/"Xing" header in the first
/// MPEG audio frame.</summary>
static class Mp3Header
{
    public static void ReadLameDelay(byte[] d, out int delay, out int padding)
    {
        delay = padding = -1;
        int pos = 0;
        // Skip an ID3v2 tag: "ID3", version, flags, 28-bit synch-safe size (+10 footer).
        if (d.Length >= 10 && d[0] == 'I' && d[1] == 'D' && d[2] == '3')
        {
            int size = (d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F);
            pos = 10 + size + ((d[5] & 0x10) != 0 ? 10 : 0);
        }
        int limit = Math.Min(d.Length - 4, pos + 4096);
        while (pos < limit && !(d[pos] == 0xFF && (d[pos + 1] & 0xE0) == 0xE0)) pos++;
        if (pos >= limit) return;
        // The Xing/Info tag sits after the side information, within the first frame.
        int end = Math.Min(d.Length - 8, pos + 64);
        int tag = -1;
        for (int i = pos + 4; i < end; i++)
        {
            if ((d[i] == 'X' && d[i + 1] == 'i' && d[i + 2] == 'n' && d[i + 3] == 'g') ||
                (d[i] == 'I' && d[i + 1] == 'n' && d[i + 2] == 'f' && d[i + 3] == 'o')) { tag = i; break; }
        }
        if (tag < 0) return;
        int flags = d[tag + 7];
        int lame = tag + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        // LAME extension: 9-byte encoder string, …, delay/padding as two 12-bit values at +21.
        if (lame + 24 > d.Length || d[lame] != 'L' || d[lame + 1] != 'A' || d[lame + 2] != 'M' || d[lame + 3] != 'E') return;
        delay = d[lame + 21] << 4 | d[lame + 22] >> 4;
        padding = (d[lame + 22] & 0x0F) << 8 | d[lame + 23];
    }
}
