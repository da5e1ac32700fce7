using NWaves.Transforms;

namespace Sonvra.Analysis;

/// <summary>One detected onset: its time in seconds, its strength (how far the spectral flux
/// rose above its surroundings) and the spectral centroid of its frame (0 low … 1 high).</summary>
public readonly record struct Onset(double Time, double Strength, double Centroid);

/// <summary>What the onset detector found in a song.</summary>
public sealed class OnsetAnalysis
{
    /// <summary>Frames per second of <see cref="Envelope"/>.</summary>
    public double FramesPerSecond { get; init; }
    /// <summary>The onset strength envelope (spectral flux), one value per frame; frame m is
    /// centred on m / <see cref="FramesPerSecond"/> seconds.</summary>
    public float[] Envelope { get; init; }
    /// <summary>The onsets in time order, at least <see cref="OnsetDetector.CombineSeconds"/> apart.</summary>
    public List<Onset> Onsets { get; init; }
    public double Seconds { get; init; }
}

/// <summary>
/// Finds the onsets of a song: the start of every drum hit and note that stands out of the
/// mix. Magnitude spectra of Hann-windowed 2048-sample frames every 5 ms (NWaves' real FFT)
/// are summed into bands a quarter tone wide from 30 Hz to 17 kHz and compressed with a
/// logarithm; the onset strength of a frame is the sum of the band increases over the frame
/// 10 ms before, each band compared with the loudest of itself and its two neighbours there
/// (so a vibrato or a slide does not count as a new note). A frame is an onset when its
/// strength is the largest within ±30 ms and clears the mean of the 100 ms before and 70 ms
/// after it by a margin that follows the song's own level. Each onset is then placed on the
/// attack in the waveform, to the millisecond (<see cref="AttackFinder"/>).
/// </summary>
public static class OnsetDetector
{
    public const int FrameSize = 2048;
    public const double FramesPerSecondTarget = 200;
    /// <summary>Two onsets closer than this are one.</summary>
    public const double CombineSeconds = 0.030;
    const float Compression = 10f;
    const double LowHz = 30, HighHz = 17000, BandsPerOctave = 24;
    const double DiffSeconds = 0.015, MaxSeconds = 0.030, PreAverageSeconds = 0.100, PostAverageSeconds = 0.070;
    /// <summary>The margin above the local mean, as a share of the song's typical strong
    /// strength (the 95th percentile of the envelope).</summary>
    const double MarginShare = 0.02;
    const double Margin = 2.0;
    const double ReferenceRms = 0.1;

    public static OnsetAnalysis Analyse(float[] mono, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(mono);
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "at least 8 kHz");
        int hop = (int)Math.Round(sampleRate / FramesPerSecondTarget);
        double fps = sampleRate / (double)hop;
        int frames = mono.Length / hop + 1;
        var bands = Filterbank.Create(FrameSize, sampleRate, LowHz, HighHz, BandsPerOctave);
        int nb = bands.Count;
        int diff = Math.Max(1, (int)Math.Round(DiffSeconds * fps));

        var fft = new RealFft(FrameSize);
        var window = Hann(FrameSize);
        var frame = new float[FrameSize];
        var re = new float[FrameSize];
        var im = new float[FrameSize];
        var magnitude = new float[FrameSize / 2 + 1];
        // The song's level is brought to a fixed loudness first, so the compressed band levels and
        // the margins below mean the same for a quiet recording and a loud one.
        float gain = (float)(ReferenceRms / Math.Max(1e-6, Rms(mono)));
        // The last diff + 1 frames of band levels, as a ring.
        var history = new float[diff + 1][];
        for (int i = 0; i < history.Length; i++) history[i] = new float[nb];
        var envelope = new float[frames];
        var centroid = new float[frames];

        for (int m = 0; m < frames; m++)
        {
            int start = m * hop - FrameSize / 2;
            for (int i = 0; i < FrameSize; i++)
            {
                int s = start + i;
                frame[i] = s >= 0 && s < mono.Length ? mono[s] * window[i] : 0f;
            }
            fft.Direct(frame, re, im);
            for (int k = 0; k < magnitude.Length; k++) magnitude[k] = gain * MathF.Sqrt(re[k] * re[k] + im[k] * im[k]);

            var level = history[m % history.Length];
            double weighted = 0, total = 0;
            for (int b = 0; b < nb; b++)
            {
                float sum = 0;
                var band = bands[b];
                for (int k = 0; k < band.Weights.Length; k++) sum += band.Weights[k] * magnitude[band.First + k];
                float l = MathF.Log10(1f + Compression * sum);
                level[b] = l;
                weighted += l * b;
                total += l;
            }
            centroid[m] = total > 0 ? (float)(weighted / total / Math.Max(1, nb - 1)) : 0f;
            if (m < diff) continue;
            var before = history[(m - diff) % history.Length];
            float flux = 0;
            for (int b = 0; b < nb; b++)
            {
                float reference = before[b];
                if (b > 0 && before[b - 1] > reference) reference = before[b - 1];
                if (b + 1 < nb && before[b + 1] > reference) reference = before[b + 1];
                float rise = level[b] - reference;
                if (rise > 0) flux += rise;
            }
            envelope[m] = flux;
        }

        var onsets = PickPeaks(envelope, centroid, fps);
        var attacks = new AttackFinder(mono, sampleRate);
        for (int i = 0; i < onsets.Count; i++)
        {
            var o = onsets[i];
            // The flux peaks while the attack is inside the frame: the attack lies at or a
            // little before the frame's centre.
            var offset = attacks.OffsetAt(o.Time, 0.030, 0.012);
            if (offset is double d) onsets[i] = o with { Time = Math.Max(0, o.Time + d) };
        }
        onsets.Sort((a, b) => a.Time.CompareTo(b.Time));
        // Refinement can bring two onsets together: keep the stronger.
        var kept = new List<Onset>(onsets.Count);
        foreach (var o in onsets)
        {
            if (kept.Count > 0 && o.Time - kept[^1].Time < CombineSeconds)
            {
                if (o.Strength > kept[^1].Strength) kept[^1] = o;
                continue;
            }
            kept.Add(o);
        }
        return new OnsetAnalysis { FramesPerSecond = fps, Envelope = envelope, Onsets = kept, Seconds = mono.Length / (double)sampleRate };
    }

    static List<Onset> PickPeaks(float[] f, float[] centroid, double fps)
    {
        int preMax = (int)Math.Round(MaxSeconds * fps), postMax = preMax;
        int preAvg = (int)Math.Round(PreAverageSeconds * fps), postAvg = (int)Math.Round(PostAverageSeconds * fps);
        int combine = (int)Math.Round(CombineSeconds * fps);
        double margin = Margin + MarginShare * Percentile(f, 0.95);
        var prefix = new double[f.Length + 1];
        for (int i = 0; i < f.Length; i++) prefix[i + 1] = prefix[i] + f[i];
        var onsets = new List<Onset>();
        int last = int.MinValue / 2;
        for (int m = 1; m < f.Length; m++)
        {
            float v = f[m];
            if (v <= 0) continue;
            bool isMax = true;
            for (int j = Math.Max(0, m - preMax); j <= Math.Min(f.Length - 1, m + postMax) && isMax; j++)
                if (f[j] > v || (f[j] == v && j < m)) isMax = false;
            if (!isMax) continue;
            int a = Math.Max(0, m - preAvg), b = Math.Min(f.Length, m + postAvg + 1);
            double mean = (prefix[b] - prefix[a]) / (b - a);
            if (v < mean + margin) continue;
            if (m - last < combine) continue;
            last = m;
            onsets.Add(new Onset(m / fps, v - mean, centroid[m]));
        }
        return onsets;
    }

    /// <summary>Root mean square of the samples above -60 dBFS (silence left out).</summary>
    static double Rms(float[] x)
    {
        double sum = 0;
        long n = 0;
        foreach (var v in x)
        {
            if (Math.Abs(v) < 0.001f) continue;
            sum += (double)v * v;
            n++;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    internal static double Percentile(float[] values, double p)
    {
        var copy = values.Where(v => v > 0).ToArray();
        if (copy.Length == 0) return 0;
        Array.Sort(copy);
        return copy[Math.Min(copy.Length - 1, (int)(p * copy.Length))];
    }

    static float[] Hann(int n)
    {
        var w = new float[n];
        for (int i = 0; i < n; i++) w[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        return w;
    }
}

/// <summary>Triangular bands with logarithmically spaced centres over the bins of a real FFT;
/// centres that fall on the same bin are merged, so low bands are at least one bin apart.</summary>
public sealed class Filterbank
{
    public readonly record struct Band(int First, float[] Weights);

    public static List<Band> Create(int fftSize, int sampleRate, double lowHz, double highHz, double bandsPerOctave)
    {
        double binHz = sampleRate / (double)fftSize;
        int maxBin = fftSize / 2;
        var centres = new List<int>();
        for (double f = lowHz; f <= Math.Min(highHz, sampleRate / 2.0); f *= Math.Pow(2, 1 / bandsPerOctave))
        {
            int bin = (int)Math.Round(f / binHz);
            if (bin < 1 || bin > maxBin) continue;
            if (centres.Count == 0 || centres[^1] != bin) centres.Add(bin);
        }
        var bands = new List<Band>();
        for (int i = 1; i + 1 < centres.Count; i++)
        {
            int lo = centres[i - 1], mid = centres[i], hi = centres[i + 1];
            var w = new float[hi - lo + 1];
            for (int k = lo; k <= hi; k++)
                w[k - lo] = k <= mid ? (mid == lo ? 1f : (k - lo) / (float)(mid - lo)) : (hi - k) / (float)(hi - mid);
            bands.Add(new Band(lo, w));
        }
        return bands;
    }
}
