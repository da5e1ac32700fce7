using Engine;

namespace Zarvo.Audio;

/// <summary>
/// The built-in sound effects, made from short sine and noise envelopes (mono, 44.1 kHz,
/// peaks normalised to 0.8). Deterministic: the noise comes from a fixed-seed generator.
/// </summary>
public static class EffectSynth
{
    public const int Rate = 44100;
    const float Peak = 0.8f;

    /// <summary>A button press: a bright 35 ms tick with a tiny noise transient.</summary>
    public static float[] Click()
    {
        var s = Buffer(0.035);
        var noise = new Noise(11);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            s[i] = (float)(System.Math.Sin(2 * System.Math.PI * 1850 * t) * System.Math.Exp(-t * 140) + noise.Next() * System.Math.Exp(-t * 900) * 0.5);
        }
        return Normalise(s);
    }

    /// <summary>One bar of the calibration metronome: <paramref name="beats"/> clicks
    /// <paramref name="beatSeconds"/> apart, each starting exactly on its beat's sample (the
    /// first one higher, the bar's accent), the bar as long as its beats so that it loops
    /// seamlessly. A click is a woodblock-like tick: a 0.3 ms attack, a sine with a quieter
    /// fifth above, decaying within about 40 ms, over a short noise transient.</summary>
    public static float[] MetronomeBar(int beats, double beatSeconds)
    {
        int beat = (int)System.Math.Round(beatSeconds * Rate);
        var s = new float[beat * System.Math.Max(1, beats)];
        var noise = new Noise(41);
        int click = System.Math.Min(beat, (int)(0.06 * Rate));
        for (int b = 0; b < beats; b++)
        {
            double f = b == 0 ? 1760 : 1320;
            double gain = b == 0 ? 1.0 : 0.8;
            int start = b * beat;
            for (int i = 0; i < click; i++)
            {
                double t = i / (double)Rate;
                double env = Attack(t, 0.0003) * System.Math.Exp(-t * 110);
                double tone = System.Math.Sin(2 * System.Math.PI * f * t) + 0.3 * System.Math.Sin(2 * System.Math.PI * 1.5 * f * t);
                s[start + i] = (float)(gain * (env * tone + noise.Next() * System.Math.Exp(-t * 1500) * 0.4));
            }
        }
        return Normalise(s);
    }

    /// <summary>A refused press: two short low buzzes.</summary>
    public static float[] Reject()
    {
        var s = Buffer(0.2);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double local = t < 0.1 ? t : t - 0.1;
            double env = Attack(local, 0.004) * System.Math.Exp(-local * 28);
            double f = 190;
            s[i] = (float)(env * (System.Math.Sin(2 * System.Math.PI * f * t) + 0.35 * System.Math.Sin(2 * System.Math.PI * 3 * f * t)));
        }
        return Normalise(s);
    }

    /// <summary>A panel sliding in: noise through a low-pass whose cut-off rises and falls.</summary>
    public static float[] Whoosh()
    {
        const double length = 0.3;
        var s = Buffer(length);
        var noise = new Noise(23);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate, x = t / length;
            double shape = System.Math.Sin(System.Math.PI * x);
            double cutoff = 300 + 3200 * shape;
            double a = 1 - System.Math.Exp(-2 * System.Math.PI * cutoff / Rate);
            low += a * (noise.Next() - low);
            s[i] = (float)(low * shape * shape);
        }
        return Normalise(s);
    }

    /// <summary>Back in the game: a rising major arpeggio of bell tones.</summary>
    public static float[] RiseChime() => Tones(0.5, 0.07, 9, 1046.5, 1318.5, 1568.0, 2093.0);

    /// <summary>A coin: two quick bell tones a fourth apart.</summary>
    public static float[] CoinChime() => Tones(0.35, 0.06, 11, 1975.5, 2637.0);

    /// <summary>A won run: a slower arpeggio up to the octave.</summary>
    public static float[] Fanfare() => Tones(0.8, 0.11, 5, 523.25, 659.25, 783.99, 1046.5);

    /// <summary>A lost run: three falling minor tones.</summary>
    public static float[] FallTones() => Tones(0.7, 0.16, 6, 659.25, 587.33, 493.88);

    /// <summary>A hit: a falling low sine with a short noise burst.</summary>
    public static float[] Thud() => Drop(0.24, 130, 48, 31, 0.6);

    /// <summary>A knock: a shorter, higher thump with a sharper attack.</summary>
    public static float[] Knock() => Drop(0.16, 210, 80, 37, 0.9);

    static float[] Drop(double length, double f0, double f1, int seed, double noiseLevel)
    {
        var s = Buffer(length);
        var noise = new Noise(seed);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double f = f1 + (f0 - f1) * System.Math.Exp(-t * 25);
            phase += 2 * System.Math.PI * f / Rate;
            double body = System.Math.Sin(phase) * Attack(t, 0.002) * System.Math.Exp(-t * 14);
            s[i] = (float)(body + noise.Next() * noiseLevel * System.Math.Exp(-t * 120));
        }
        return Normalise(s);
    }

    /// <summary>Bell tones (a sine with a quieter octave partial) starting every
    /// <paramref name="spacing"/> seconds and each decaying at <paramref name="decay"/> per second.</summary>
    static float[] Tones(double length, double spacing, double decay, params double[] freqs)
    {
        var s = Buffer(length);
        for (int k = 0; k < freqs.Length; k++)
        {
            int start = (int)(k * spacing * Rate);
            for (int i = start; i < s.Length; i++)
            {
                double t = (i - start) / (double)Rate;
                double env = Attack(t, 0.003) * System.Math.Exp(-t * decay);
                s[i] += (float)(env * (System.Math.Sin(2 * System.Math.PI * freqs[k] * t) + 0.25 * System.Math.Sin(4 * System.Math.PI * freqs[k] * t)));
            }
        }
        // A short fade at the end so no tone is cut with a click.
        int fade = System.Math.Min(s.Length, Rate / 50);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        return Normalise(s);
    }

    static double Attack(double t, double time) => t >= time ? 1 : t / time;

    static float[] Buffer(double seconds) => new float[(int)System.Math.Round(seconds * Rate)];

    static float[] Normalise(float[] s)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max > 0)
            for (int i = 0; i < s.Length; i++) s[i] *= Peak / max;
        return s;
    }

    /// <summary>White noise in −1…1 from a xorshift generator.</summary>
    struct Noise(int seed)
    {
        uint state = (uint)seed * 2654435761u | 1u;

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
