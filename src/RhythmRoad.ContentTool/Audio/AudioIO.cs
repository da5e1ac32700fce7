/*
 * Turns timed synthesizer events into stereo float audio, adjusts and measures its level, writes
 * it as MP3, and reads audio files back into the same form. Pcm is what passes between the steps:
 * Render creates it, Normalize rescales it in place, and Encode only reads it, so any normalising
 * has to come before encoding. Encoding pipes 16-bit samples into an external lame process.
 * Decoding goes through raylib under a lock.
 */
using System.Diagnostics;
using MeltySynth;
using Raylib_cs;
using RhythmRoad.ContentTool.Music;

namespace RhythmRoad.ContentTool.Audio;

/// <summary>Stereo float audio at 44.1 kHz.</summary>
public sealed class Pcm
{
    public const int SampleRate = 44100;
    /// <summary>
    /// Both arrays must have the same length, since Frames looks at Left alone.
    /// </summary>
    public float[] Left, Right;
    public int Frames => Left.Length;
    public double Seconds => Frames / (double)SampleRate;

    public float[] Mono()
    {
        var m = new float[Frames];
        for (int i = 0; i < m.Length; i++) m[i] = 0.5f * (Left[i] + Right[i]);
        return m;
    }

    /// <summary>
    /// Clipped counts frames, so one with both channels at the limit counts once. The tiny added
    /// terms make silence read -240 dB instead of minus infinity.
    /// </summary>
    public (double PeakDb, double RmsDb, int Clipped) Levels()
    {
        double peak = 0, sum = 0;
        int clipped = 0;
        for (int i = 0; i < Frames; i++)
        {
            double l = Math.Abs(Left[i]), r = Math.Abs(Right[i]);
            peak = Math.Max(peak, Math.Max(l, r));
            sum += l * l + r * r;
            if (l >= 0.9999 || r >= 0.9999) clipped++;
        }
        return (20 * Math.Log10(peak + 1e-12), 10 * Math.Log10(sum / (2.0 * Frames) + 1e-24), clipped);
    }
}

/// <summary>Renders an arrangement with MeltySynth. Events are applied at sample positions on
/// the synthesizer's block grid (16 samples, 0.36 ms), so every note starts where its tick
/// says within a fraction of a millisecond.</summary>
public static class SynthRenderer
{
    const int Block = 16;

    /// <summary>
    /// Events must be in tick order and not empty: an event placed before the current position is
    /// applied late, at that position, and Max throws on an empty list.
    /// </summary>
    public static Pcm Render(SoundFont font, IReadOnlyList<Ev> events, int microsecondsPerQuarter, double tailSeconds)
    {
        var settings = new SynthesizerSettings(Pcm.SampleRate) { BlockSize = Block, MaximumPolyphony = 96, EnableReverbAndChorus = true };
        var synth = new Synthesizer(font, settings);
        double secondsPerTick = microsecondsPerQuarter / 1e6 / Arranger.Ppq;
        // Rounds to the nearest block: sample 100 is 6.25 blocks, so it becomes 6 * 16 = 96.
        long SampleOf(long tick) => (long)Math.Round(tick * secondsPerTick * Pcm.SampleRate / Block) * Block;
        long end = SampleOf(events.Max(e => e.Tick)) + (long)(tailSeconds * Pcm.SampleRate);
        // Rounds the length up to a whole block: 100 becomes 112.
        end = (end + Block - 1) / Block * Block;
        var pcm = new Pcm { Left = new float[end], Right = new float[end] };
        long pos = 0;
        foreach (var e in events)
        {
            long s = SampleOf(e.Tick);
            // Audio up to the event is rendered before the event is applied. Events on the same
            // position render nothing between them and take effect in list order.
            if (s > pos)
            {
                synth.Render(pcm.Left.AsSpan((int)pos, (int)(s - pos)), pcm.Right.AsSpan((int)pos, (int)(s - pos)));
                pos = s;
            }
            switch (e.Status)
            {
                case 0x90: synth.NoteOn(e.Channel, e.D1, e.D2); break;
                case 0x80: synth.NoteOff(e.Channel, e.D1); break;
                default: synth.ProcessMidiMessage(e.Channel, e.Status, e.D1, Math.Max(0, e.D2)); break;
            }
        }
        // Renders the tail, in which notes still sounding can ring out.
        synth.Render(pcm.Left.AsSpan((int)pos), pcm.Right.AsSpan((int)pos));
        return pcm;
    }

    /// <summary>Scales both channels so the highest sample peak sits at the given level.</summary>
    public static double Normalize(Pcm pcm, double peakDb)
    {
        float peak = 0;
        for (int i = 0; i < pcm.Frames; i++) peak = Math.Max(peak, Math.Max(Math.Abs(pcm.Left[i]), Math.Abs(pcm.Right[i])));
        // A peak of 0.5 and a target of -1 dB give 0.891 / 0.5 = 1.78, returned as about 5.02 dB.
        // The floor on the peak avoids division by zero for silent audio.
        float gain = (float)(Math.Pow(10, peakDb / 20) / Math.Max(peak, 1e-9f));
        for (int i = 0; i < pcm.Frames; i++) { pcm.Left[i] *= gain; pcm.Right[i] *= gain; }
        return 20 * Math.Log10(gain);
    }
}

/// <summary>MP3 encoding with the lame command-line encoder (constant bit rate, joint stereo).</summary>
public static class Mp3Encoder
{
    public static string Version()
    {
        var (_, output) = Run("--version", null);
        return output.Split('\n')[0].Trim();
    }

    public static void Encode(Pcm pcm, string mp3Path, int kbps)
    {
        var raw = new byte[pcm.Frames * 4];
        for (int i = 0; i < pcm.Frames; i++)
        {
            // Clamping comes before the cast, which would otherwise wrap: 1.2 scales to 39320 and
            // is held at 32767.
            short l = (short)Math.Clamp(Math.Round(pcm.Left[i] * 32767.0), -32768, 32767);
            short r = (short)Math.Clamp(Math.Round(pcm.Right[i] * 32767.0), -32768, 32767);
            // Low byte first, left before right, to match the raw format named in the lame
            // arguments.
            raw[4 * i] = (byte)l; raw[4 * i + 1] = (byte)(l >> 8);
            raw[4 * i + 2] = (byte)r; raw[4 * i + 3] = (byte)(r >> 8);
        }
        // Encoding to a temporary name means a failed run leaves an existing MP3 as it was; only
        // exit code 0 leads to the move.
        var tmp = mp3Path + ".tmp";
        var (code, output) = Run($"-r -s 44.1 --bitwidth 16 --signed --little-endian -m j -b {kbps} --cbr -q 2 --noreplaygain --silent - \"{tmp}\"", raw);
        if (code != 0) throw new InvalidOperationException($"lame failed ({code}): {output}");
        File.Move(tmp, mp3Path, overwrite: true);
    }

    static (int Code, string Output) Run(string args, byte[] stdin)
    {
        var psi = new ProcessStartInfo("lame", args)
        {
            RedirectStandardInput = stdin != null, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start lame (apt-get install lame)");
        // Both outputs are read while the process runs. If one were left unread, its pipe could
        // fill and block lame while this side is still writing input or waiting for exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (stdin != null)
        {
            p.StandardInput.BaseStream.Write(stdin);
            // Closing the stream marks the end of the audio; without it lame would keep waiting
            // for more.
            p.StandardInput.Close();
        }
        p.WaitForExit();
        return (p.ExitCode, outTask.Result + errTask.Result);
    }
}

/// <summary>Decodes audio files with raylib, as the game does; needs no window or device.</summary>
public static class RaylibDecoder
{
    /// <summary>
    /// Guards the quiet flag and lets one decode run at a time.
    /// </summary>
    static readonly object gate = new();
    static bool quiet;

    public static unsafe Pcm Decode(string path)
    {
        lock (gate)
        {
            if (!quiet) { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); quiet = true; }
            var wave = Raylib.LoadWave(path);
            try
            {
                // Thrown inside the try, so the wave is unloaded on failure too.
                if (wave.SampleCount == 0) throw new InvalidDataException($"raylib could not decode {path}");
                if (wave.SampleRate != Pcm.SampleRate) throw new InvalidDataException($"{path}: {wave.SampleRate} Hz");
                float* samples = Raylib.LoadWaveSamples(wave);
                int frames = (int)wave.SampleCount, ch = (int)wave.Channels;
                var pcm = new Pcm { Left = new float[frames], Right = new float[frames] };
                for (int i = 0; i < frames; i++)
                {
                    pcm.Left[i] = samples[i * ch];
                    // Samples are interleaved by channel. Mono repeats its one channel on the
                    // right; channels past the second are ignored.
                    pcm.Right[i] = samples[i * ch + (ch > 1 ? 1 : 0)];
                }
                Raylib.UnloadWaveSamples(samples);
                return pcm;
            }
            finally { Raylib.UnloadWave(wave); }
        }
    }
}
