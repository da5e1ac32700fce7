using Sonvra.Data;

namespace RhythmRoad.ContentTool.Music;

/// <summary>The five chart difficulties, numbered as the game's difficulties.</summary>
public enum ChartLevel { SuperEasy, Easy, Normal, Advanced, SuperHard }

public readonly record struct ChartHit(long Tick, int Key, ChartLevel Level);

/// <summary>
/// Places chart notes on what the arrangement makes audible: strong beats, drum hits and
/// melody accents. Easier levels keep fewer positions and a wider minimum gap; the key of a
/// note follows the melody's contour within the level's key range (higher melody, higher key).
/// </summary>
public static class Charter
{
    /// <summary>The keys each level is written with: the game's key range of that difficulty.</summary>
    public static readonly (int Low, int High)[] KeyRanges = Enumerable.Range(0, (int)Difficulty.NUM_TYPE)
        .Select(i => ((int)ContentNoteGenerator.lowestNotes[i], (int)ContentNoteGenerator.highestNotes[i])).ToArray();
    public const double MinimumGapSeconds = 0.05;

    static readonly double[] MinGap = { 1.0, 0.34, 0.17, 0.14, 0.075 };

    public static List<ChartHit> Build(Arranger a, double secondsPerTick)
    {
        var st = a.Style;
        long unit = Arranger.UnitTicks;
        var melody = a.MelodyNotes.OrderBy(m => m.Tick).ToList();
        int melLow = melody.Min(m => m.Pitch), melHigh = melody.Max(m => m.Pitch);
        var bassPitches = a.Onsets.Values.Where(o => o.BassPitch >= 0).Select(o => o.BassPitch).ToList();
        int bassLow = bassPitches.Min(), bassHigh = bassPitches.Max();

        double Contour(long tick)
        {
            var o = a.Onsets[tick];
            if (o.Melody) return Frac(o.MelodyPitch, melLow, melHigh);
            var sounding = melody.LastOrDefault(m => m.Tick <= tick && m.Tick + m.Ticks > tick);
            if (sounding.Ticks > 0) return Frac(sounding.Pitch, melLow, melHigh);
            if (o.BassPitch >= 0) return Frac(o.BassPitch, bassLow, bassHigh);
            return o.Snare ? 0.75 : 0.25;
        }

        var hits = new List<ChartHit>();
        for (int level = 0; level < 5; level++)
        {
            var (low, high) = KeyRanges[level];
            int lanes = high - low + 1;
            long lastTick = long.MinValue / 2;
            var recent = new List<int>();
            int previousMelody = -1;
            foreach (var (tick, o) in a.Onsets)
            {
                bool repeated = o.Melody && o.MelodyPitch == previousMelody;
                if (o.Melody) previousMelody = o.MelodyPitch;
                long inBar = tick % a.BarTicks / unit;
                if (tick % unit != 0) continue;
                bool strong = st.StrongUnits.Contains((int)inBar);
                bool beat = inBar % st.BeatUnits == 0;
                bool eighth = inBar % 2 == 0;
                bool accent = o.Melody && (o.MelodyUnits >= st.BeatUnits || beat);
                // In 6/8 the last eighth of each beat leads into the next one: a natural accent.
                bool lilt = st.Meter == Meter.SixEight && inBar % st.BeatUnits == 4 && o.Melody;
                bool audible = o.Percussive || o.Melody || o.Chord || o.Bass;
                bool advanced = (beat && audible) || accent || (eighth && (o.Percussive || (o.Melody && !repeated)));
                bool keep = (ChartLevel)level switch
                {
                    ChartLevel.SuperEasy => inBar == 0 && audible,
                    ChartLevel.Easy => (strong && audible) || (beat && accent && o.MelodyUnits >= st.BeatUnits),
                    ChartLevel.Normal => (beat && audible) || accent || lilt,
                    ChartLevel.Advanced => advanced,
                    _ => advanced || o.Percussive || o.Melody || (eighth && o.Chord),
                };
                if (!keep) continue;
                if ((tick - lastTick) * secondsPerTick < MinGap[level]) continue;
                int lane = (int)Math.Round(Contour(tick) * (lanes - 1));
                // Three equal keys in a row read as a stall: step towards the middle instead.
                if (recent.Count >= 2 && recent[^1] == lane && recent[^2] == lane)
                    lane = lane >= lanes / 2 ? lane - 1 : lane + 1;
                recent.Add(lane);
                hits.Add(new ChartHit(tick, low + lane, (ChartLevel)level));
                lastTick = tick;
            }
        }
        return hits;
    }

    static double Frac(int p, int low, int high) => high <= low ? 0.5 : Math.Clamp((p - low) / (double)(high - low), 0, 1);
}
