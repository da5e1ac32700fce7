namespace Sonvra.Analysis;

/// <summary>
/// One tempo for the whole song: beat k lies at <see cref="Offset"/> + k × <see cref="Period"/>
/// seconds, and every <see cref="BeatsPerBar"/>-th beat from <see cref="DownbeatPhase"/> on
/// starts a bar.
/// </summary>
public readonly record struct BeatGrid(double Period, double Offset, int BeatsPerBar, int DownbeatPhase)
{
    public double Bpm => 60.0 / Period;

    public double BeatTime(long k) => Offset + k * Period;

    /// <summary>How strong the metrical place of <paramref name="time"/> is: 4 on a bar's
    /// first beat, 3 on the middle beat of a bar of four, 2 on any other beat, 1 on an
    /// off-beat eighth, 0 elsewhere; a time counts as on a place within
    /// <paramref name="tolerance"/> seconds.</summary>
    public int Weight(double time, double tolerance)
    {
        double beats = (time - Offset) / Period;
        long nearest = (long)Math.Round(beats);
        if (Math.Abs(beats - nearest) * Period <= tolerance)
        {
            long inBar = ((nearest - DownbeatPhase) % BeatsPerBar + BeatsPerBar) % BeatsPerBar;
            if (inBar == 0) return 4;
            if (BeatsPerBar == 4 && inBar == 2) return 3;
            return 2;
        }
        double eighths = beats * 2;
        long nearestEighth = (long)Math.Round(eighths);
        return Math.Abs(eighths - nearestEighth) * Period / 2 <= tolerance ? 1 : 0;
    }

    /// <summary>
    /// Estimates the grid from an onset analysis: the tempo from the autocorrelation of the
    /// strength envelope (lags of 60 to 200 BPM, the beat level favoured by also counting two
    /// and four beats, and a mild preference for tempos near 120 BPM), refined by a
    /// least-squares fit of the onsets that fall on the beats; the phase where the envelope is
    /// strongest on the beats; the bar (three or four beats) and its first beat where the beats
    /// are strongest.
    /// </summary>
    public static BeatGrid Estimate(OnsetAnalysis analysis)
    {
        ArgumentNullException.ThrowIfNull(analysis);
        var e = analysis.Envelope;
        double fps = analysis.FramesPerSecond;
        int minLag = (int)Math.Floor(fps * 60 / 200), maxLag = (int)Math.Ceiling(fps * 60 / 60);
        if (e.Length < maxLag * 4 || analysis.Onsets.Count < 8) return new BeatGrid(0.5, 0, 4, 0);

        double mean = 0;
        foreach (var v in e) mean += v;
        mean /= e.Length;
        var c = new double[e.Length];
        for (int i = 0; i < e.Length; i++) c[i] = e[i] - mean;
        int top = Math.Min(e.Length - 1, maxLag * 4 + 2);
        var acf = new double[top + 1];
        for (int lag = minLag / 2; lag <= top; lag++)
        {
            double s = 0;
            for (int i = lag; i < c.Length; i++) s += c[i] * c[i - lag];
            acf[lag] = s / (c.Length - lag);
        }
        double Acf(double lag)
        {
            int a = (int)Math.Floor(lag);
            if (a < 0 || a + 1 > top) return 0;
            double f = lag - a;
            return acf[a] * (1 - f) + acf[a + 1] * f;
        }
        double bestScore = double.MinValue, bestLag = minLag;
        for (double lag = minLag; lag <= maxLag; lag += 0.25)
        {
            double bpm = 60 * fps / lag;
            double prior = Math.Exp(-0.5 * Math.Pow(Math.Log2(bpm / 120) / 1.0, 2));
            double score = (Acf(lag) + 0.5 * Acf(2 * lag) + 0.25 * Acf(4 * lag)) * (0.5 + 0.5 * prior);
            if (score > bestScore) { bestScore = score; bestLag = lag; }
        }
        double period = bestLag / fps;
        double offset = Phase(e, fps, period);

        // Refine tempo and phase on the onsets that fall on beats.
        var onsets = analysis.Onsets;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            double tol = Math.Min(0.05, period / 6);
            double sk = 0, st = 0, skk = 0, skt = 0;
            int n = 0;
            foreach (var o in onsets)
            {
                double beats = (o.Time - offset) / period;
                long k = (long)Math.Round(beats);
                if (Math.Abs(beats - k) * period > tol) continue;
                sk += k; st += o.Time; skk += (double)k * k; skt += k * o.Time; n++;
            }
            double det = n * skk - sk * sk;
            if (n < 8 || det <= 0) break;
            double p = (n * skt - sk * st) / det;
            double a = (st - p * sk) / n;
            if (!(p > period * 0.9 && p < period * 1.1)) break;
            period = p;
            offset = a;
        }
        offset -= Math.Floor(offset / period) * period;

        // The bar: three or four beats, starting where the beats are strongest.
        int bestBar = 4, bestPhase = 0;
        double bestBarScore = double.MinValue;
        foreach (int bar in new[] { 4, 3 })
        {
            var sums = new double[bar];
            int beatsInSong = (int)(analysis.Seconds / period) + 1;
            for (int k = 0; k < beatsInSong; k++) sums[k % bar] += Sample(e, (offset + k * period) * fps);
            for (int phase = 0; phase < bar; phase++)
            {
                double others = 0;
                for (int j = 0; j < bar; j++) if (j != phase) others += sums[j];
                double score = sums[phase] / (others / (bar - 1) + 1e-9);
                // A bar of three must stand out clearly before it is believed over four.
                if (bar == 3) score *= 0.9;
                if (score > bestBarScore) { bestBarScore = score; bestBar = bar; bestPhase = phase; }
            }
        }
        return new BeatGrid(period, offset, bestBar, bestPhase);
    }

    static double Phase(float[] e, double fps, double period)
    {
        double best = double.MinValue, bestPhase = 0;
        int steps = Math.Max(8, (int)(period * fps * 2));
        for (int s = 0; s < steps; s++)
        {
            double phase = period * s / steps;
            double sum = 0;
            for (double t = phase; t * fps < e.Length - 1; t += period) sum += Sample(e, t * fps);
            if (sum > best) { best = sum; bestPhase = phase; }
        }
        return bestPhase;
    }

    static double Sample(float[] e, double index)
    {
        int a = (int)Math.Floor(index);
        if (a < 0 || a + 1 >= e.Length) return 0;
        double f = index - a;
        // The envelope peaks a frame or two around an onset: take the largest nearby.
        double v = e[a] * (1 - f) + e[a + 1] * f;
        if (a > 0) v = Math.Max(v, e[a - 1]);
        if (a + 2 < e.Length) v = Math.Max(v, e[a + 2]);
        return v;
    }
}
