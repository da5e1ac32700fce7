/*
 * Renders chord, melody and pattern strings into MIDI events on a grid of sixteenths, and records
 * what sounds at each tick. The Arranger constructor queues the channel setup at tick 0; each Part
 * call then appends a section at Position, and Ending adds the final held chord. Both move
 * Position forward, so the order of calls is the order of the song. Notes of all voices pass
 * through Note into one shared list, which Events returns sorted. Onsets and MelodyNotes are
 * filled alongside, and Charter reads them to place chart hits.
 */
namespace RhythmRoad.ContentTool.Music;

/// <summary>
/// ThreeFour and SixEight both have 12 sixteenths to a bar; they differ in beat length, 4 against
/// 6.
/// </summary>
public enum Meter { FourFour, ThreeFour, SixEight }

/// <summary>Instrumentation and patterns of one style. Patterns are strings with one
/// character per sixteenth note of a bar. Drums: 'X' accent, 'x' normal, 'o' ghost.
/// Bass: 'R' root, '3' third, '5' fifth, '7' seventh, '8' octave, '-' hold, '.' rest.
/// Comp: 'C' whole chord, 'a' next chord tone of an arpeggio, '-' hold, '.' rest.</summary>
public sealed class Style
{
    public Meter Meter = Meter.FourFour;
    /// <summary>
    /// A program of -1 means the style lacks that voice: its channel gets no setup, pad and
    /// arpeggio are skipped, and the alternate lead falls back to the melody channel.
    /// </summary>
    public int MelodyProgram, AltLeadProgram = -1, CompProgram, BassProgram, PadProgram = -1, ArpProgram = -1;
    public int MelodyVolume = 104, AltLeadVolume = 100, CompVolume = 78, BassVolume = 100, PadVolume = 64, ArpVolume = 66, DrumVolume = 110;
    public int MelodyReverb = 48, Reverb = 36;
    public string Bass = "R-------5-------";
    public string Comp = "C---C---C---C---";
    public string Arp = "aaaaaaaaaaaaaaaa";
    /// <summary>
    /// Each centre defines a window of twelve semitones, from centre - 6 to centre + 5, into which
    /// Voice folds chord tones. BassLow is the lowest possible bass root, so roots fall in 28 to 39
    /// by default.
    /// </summary>
    public int CompCenter = 62, PadCenter = 57, ArpCenter = 69, BassLow = 28;
    public double MelodyLegato = 0.92;
    /// <summary>
    /// Maps a drum key to its pattern string for one bar.
    /// </summary>
    public Dictionary<int, string> Groove = new(), Light = new(), Fill = new();

    public int BarUnits => Meter == Meter.FourFour ? 16 : 12;
    public int BeatUnits => Meter == Meter.SixEight ? 6 : 4;
    /// <summary>Sixteenth positions in a bar that carry the strong beats.</summary>
    public int[] StrongUnits => Meter switch
    {
        Meter.FourFour => new[] { 0, 8 },
        Meter.ThreeFour => new[] { 0, 8 },
        _ => new[] { 0, 6 },
    };
}

/// <summary>
/// Switches and levels for one section. Pad and Arp also need a program in the style, and Crash has
/// an effect only while Drums is above 0. Octave and Velocity apply to the melody alone.
/// </summary>
public sealed record PartOpts
{
    public int Drums { get; init; } = 2;          // 0 none, 1 light, 2 groove
    public bool Melody { get; init; } = true;
    public bool AltLead { get; init; }
    public bool Comp { get; init; } = true;
    public bool Bass { get; init; } = true;
    public bool Pad { get; init; }
    public bool Arp { get; init; }
    public int Octave { get; init; }
    public bool Fill { get; init; } = true;
    public bool Crash { get; init; } = true;
    public int Velocity { get; init; } = 100;
}

/// <summary>One MIDI message of an arrangement at an absolute tick.</summary>
public readonly record struct Ev(long Tick, int Rank, int Seq, int Channel, int Status, int D1, int D2);

/// <summary>What sounds at one tick, used to place chart notes on audible events.</summary>
public sealed class Onset
{
    public bool Kick, Snare, Crash, Chord, Bass;
    /// <summary>
    /// A pitch of -1 means no note starts here. MelodyUnits is the written length in sixteenths,
    /// which Charter compares with the beat length to find accents.
    /// </summary>
    public int MelodyPitch = -1, MelodyUnits, BassPitch = -1;
    public bool Melody => MelodyPitch >= 0;
    public bool Percussive => Kick || Snare || Crash;
}

/// <summary>Builds an arrangement bar by bar: melody, comp, bass, pad, arpeggio and GM drums
/// (channel 10) at one tempo, with 960 ticks per quarter note.</summary>
public sealed class Arranger
{
    public const int Ppq = 960;
    public const int UnitTicks = Ppq / 4;
    public const int ChMelody = 0, ChComp = 1, ChBass = 2, ChPad = 3, ChArp = 4, ChAlt = 5, ChDrums = 9;
    public const int Kick = 36, Snare = 38, SideStick = 37, Clap = 39, ClosedHat = 42, PedalHat = 44, OpenHat = 46,
        Crash = 49, Ride = 51, LowTom = 45, MidTom = 47, HighTom = 50, Tambourine = 54, Shaker = 70, Cowbell = 56;

    readonly List<Ev> events = new();
    public readonly SortedDictionary<long, Onset> Onsets = new();
    /// <summary>
    /// Pitches are stored as played, after transposition. Part stores the full written length here,
    /// not the shortened sounding one, so Charter sees no gaps between joined notes.
    /// </summary>
    public readonly List<(long Tick, long Ticks, int Pitch)> MelodyNotes = new();
    public readonly Style Style;
    public readonly string SongId;
    public readonly int Transpose;
    /// <summary>
    /// Start tick of the next section, always on a bar line.
    /// </summary>
    public long Position { get; private set; }
    public long BarTicks => Style.BarUnits * UnitTicks;
    /// <summary>
    /// End of the latest note so far, which can fall short of Position because notes are cut
    /// slightly before the bar line.
    /// </summary>
    public long EndTick { get; private set; }

    /// <summary>
    /// Rank puts setup messages (0) before note-offs (1) and note-ons (2) at the same tick, so a
    /// channel is configured before its first note.
    /// </summary>
    public IReadOnlyList<Ev> Events => events.OrderBy(e => e.Tick).ThenBy(e => e.Rank).ThenBy(e => e.Seq).ToList();

    public Arranger(string songId, Style style, int transpose = 0)
    {
        SongId = songId; Style = style; Transpose = transpose;
        Setup(ChMelody, style.MelodyProgram, style.MelodyVolume, 64, style.MelodyReverb);
        Setup(ChComp, style.CompProgram, style.CompVolume, 44, style.Reverb);
        Setup(ChBass, style.BassProgram, style.BassVolume, 64, 12);
        if (style.PadProgram >= 0) Setup(ChPad, style.PadProgram, style.PadVolume, 84, style.Reverb + 20);
        if (style.ArpProgram >= 0) Setup(ChArp, style.ArpProgram, style.ArpVolume, 90, style.Reverb);
        if (style.AltLeadProgram >= 0) Setup(ChAlt, style.AltLeadProgram, style.AltLeadVolume, 64, style.MelodyReverb);
        Cc(0, ChDrums, 7, style.DrumVolume); Cc(0, ChDrums, 91, 24);
    }

    void Setup(int ch, int program, int volume, int pan, int reverb)
    {
        // The -1 in D2 marks a message with a single data byte.
        events.Add(new Ev(0, 0, events.Count, ch, 0xC0, program, -1));
        Cc(0, ch, 7, volume); Cc(0, ch, 10, pan); Cc(0, ch, 91, reverb); Cc(0, ch, 93, 0);
    }

    void Cc(long tick, int ch, int cc, int value) => events.Add(new Ev(tick, 0, events.Count, ch, 0xB0, cc, value));

    void Note(long tick, long len, int ch, int key, int vel)
    {
        key = Math.Clamp(key, 0, 127);
        // The minimum is 1 because a note-on with velocity 0 would act as a note-off.
        vel = Math.Clamp(vel, 1, 127);
        events.Add(new Ev(tick, 2, events.Count, ch, 0x90, key, vel));
        // Keeps the note-off at least one tick after the note-on; at the same tick it would sort
        // first and leave the note hanging.
        events.Add(new Ev(tick + Math.Max(1, len), 1, events.Count, ch, 0x80, key, 0));
        EndTick = Math.Max(EndTick, tick + len);
    }

    /// <summary>
    /// Returns the existing entry or adds one, so voices that start together merge into a single
    /// Onset.
    /// </summary>
    Onset At(long tick) => Onsets.TryGetValue(tick, out var o) ? o : Onsets[tick] = new Onset();

    static int Vel(char c) => c switch { 'X' => 118, 'x' => 96, 'o' => 46, _ => 0 };

    /// <summary>Voicing of a chord near a centre pitch, lowest tone first.</summary>
    static int[] Voice(Notation.Chord ch, int center)
    {
        // Intervals of an octave or more are left out of the voicing.
        var tones = ch.Intervals.Where(i => i < 12).Select(i =>
        {
            int pc = (ch.Root + i) % 12;
            // Finds the one pitch of this class inside the window; the second modulo is needed
            // because % can be negative in C#. With centre 62 the window starts at 56, so C, E and
            // G land on 60, 64 and 67.
            int p = center - 6 + ((pc - (center - 6)) % 12 + 12) % 12;
            return p;
        }).Distinct().OrderBy(p => p).ToArray();
        return tones;
    }

    Notation.Chord ChordOf(string sym)
    {
        var c = Notation.ParseChord(sym);
        // Folds the root back into 0 to 11, also for a negative Transpose: root 0 with -2 becomes
        // 10.
        return c with { Root = ((c.Root + Transpose) % 12 + 12) % 12 };
    }

    /// <summary>Appends a section: one bar per chord group, with the melody laid over it.</summary>
    public void Part(string chords, string melody, PartOpts o)
    {
        var bars = Notation.ChordBars(chords);
        var tones = o.Melody ? Notation.Melody(melody) : new List<Notation.Tone>();
        // Rests count too, since the melody must fill the section exactly. The check runs before
        // any event is added.
        int total = tones.Sum(t => t.Units);
        if (o.Melody && total != bars.Count * Style.BarUnits)
            throw new InvalidOperationException($"{SongId}: melody has {total} sixteenths for {bars.Count} bars of {Style.BarUnits}");
        for (int b = 0; b < bars.Count; b++)
        {
            long barStart = Position + b * BarTicks;
            var symbols = bars[b];
            int span = Style.BarUnits / symbols.Length;
            // The Min covers bars that do not divide evenly: three chords in 16 units give a span
            // of 5, and unit 15 would otherwise index a fourth chord.
            Notation.Chord ChordAtUnit(int u) => ChordOf(symbols[Math.Min(symbols.Length - 1, u / span)]);

            if (o.Drums > 0)
            {
                // The fill replaces the last bar, but only in sections of at least four bars.
                var pattern = o.Fill && b == bars.Count - 1 && bars.Count >= 4 ? Style.Fill : o.Drums == 1 ? Style.Light : Style.Groove;
                foreach (var (key, pat) in pattern)
                    for (int u = 0; u < Style.BarUnits && u < pat.Length; u++)
                    {
                        int v = Vel(pat[u]);
                        if (v == 0) continue;
                        if (o.Drums == 1) v = v * 4 / 5;
                        long t = barStart + u * UnitTicks;
                        Note(t, 120, ChDrums, key, v);
                        // Only clear hits become onsets. Ghost notes (46) stay out, and with light
                        // drums a normal hit drops from 96 to 76 and stays out too, while an
                        // accent at 94 still counts.
                        if (v >= 80)
                        {
                            if (key == Kick) At(t).Kick = true;
                            else if (key is Snare or Clap or SideStick or LowTom or MidTom or HighTom) At(t).Snare = true;
                        }
                    }
                if (b == 0 && o.Crash)
                {
                    Note(barStart, 120, ChDrums, Crash, 104);
                    Note(barStart, 120, ChDrums, Kick, 110);
                    At(barStart).Crash = true; At(barStart).Kick = true;
                }
            }
            if (o.Bass) Pattern(Style.Bass, barStart, ChBass, ChordAtUnit, bass: true);
            if (o.Comp) Pattern(Style.Comp, barStart, ChComp, ChordAtUnit, bass: false);
            if (o.Arp && Style.ArpProgram >= 0) Arpeggio(barStart, ChordAtUnit);
            if (o.Pad && Style.PadProgram >= 0)
                for (int s = 0; s < symbols.Length; s++)
                    foreach (var p in Voice(ChordOf(symbols[s]), Style.PadCenter))
                        Note(barStart + s * span * UnitTicks, span * UnitTicks - 10, ChPad, p, 70);
        }
        // The melody runs across bar lines on its own clock, starting from the same Position as
        // the bars above.
        long tick = Position;
        foreach (var tone in tones)
        {
            long len = tone.Units * UnitTicks;
            if (tone.Pitch >= 0)
            {
                int pitch = tone.Pitch + Transpose + 12 * o.Octave;
                // Offset within the bar in sixteenths: 4800 ticks into a 4/4 section is unit 4 of
                // the second bar, a beat, which adds 6 to the velocity.
                long unitInBar = (tick - Position) % BarTicks / UnitTicks;
                int vel = o.Velocity + (unitInBar == 0 ? 12 : unitInBar % Style.BeatUnits == 0 ? 6 : 0);
                // The sounding part is a fraction of the written length, at least 60 ticks; a
                // sixteenth of 240 ticks at 0.92 sounds for 220.
                long sounding = Math.Max(60, (long)(len * Style.MelodyLegato));
                Note(tick, sounding, o.AltLead && Style.AltLeadProgram >= 0 ? ChAlt : ChMelody, pitch, vel);
                MelodyNotes.Add((tick, len, pitch));
                var on = At(tick);
                on.MelodyPitch = pitch; on.MelodyUnits = tone.Units;
            }
            tick += len;
        }
        // Moved only now, because both loops above measure from the start of the section.
        Position += bars.Count * BarTicks;
    }

    /// <summary>
    /// Plays one bar of a bass or comp pattern and marks its onsets. A hold with no note before it
    /// in the bar is silent, and holds do not cross the bar line.
    /// </summary>
    void Pattern(string pat, long barStart, int ch, Func<int, Notation.Chord> chordAt, bool bass)
    {
        int arpIndex = 0;
        for (int u = 0; u < Style.BarUnits && u < pat.Length; u++)
        {
            char c = pat[u];
            if (c is '-' or '.') continue;
            // Counts the holds after the note: the R of "R-------5-------" spans 8 units and
            // sounds for 8 * 240 - 30 = 1890 ticks.
            int lenUnits = 1;
            while (u + lenUnits < pat.Length && u + lenUnits < Style.BarUnits && pat[u + lenUnits] == '-') lenUnits++;
            long t = barStart + u * UnitTicks;
            long len = lenUnits * UnitTicks - 30;
            // The chord is taken where the note starts and kept through its holds, even if the
            // harmony changes meanwhile.
            var chord = chordAt(u);
            int accent = u == 0 ? 10 : u % Style.BeatUnits == 0 ? 4 : 0;
            if (bass)
            {
                // Lowest pitch of the root's class at or above BassLow: with 28, an E stays at 28
                // and a C becomes 36.
                int root = Style.BassLow + ((chord.Root - Style.BassLow) % 12 + 12) % 12;
                int p = c switch { '3' => root + chord.Third, '5' => root + chord.Fifth, '7' => root + chord.Seventh, '8' => root + 12, _ => root };
                Note(t, len, ch, p, 92 + accent);
                At(t).Bass = true; At(t).BassPitch = p;
            }
            else if (c == 'C')
            {
                foreach (var p in Voice(chord, Style.CompCenter)) Note(t, len, ch, p, 78 + accent);
                At(t).Chord = true;
            }
            else if (c == 'a')
            {
                var v = Voice(chord, Style.CompCenter);
                // Adds the lowest tone an octave up, so 60, 64, 67 cycles as 60, 64, 67, 72. The
                // index restarts in each bar but runs on through a chord change inside it.
                var seq = v.Concat(new[] { v[0] + 12 }).ToArray();
                Note(t, len, ch, seq[arpIndex++ % seq.Length], 80 + accent);
                At(t).Chord = true;
            }
        }
    }

    /// <summary>
    /// Plays one bar of the background arpeggio, each step one sixteenth long. It records no
    /// onsets, so these notes alone never attract a chart hit.
    /// </summary>
    void Arpeggio(long barStart, Func<int, Notation.Chord> chordAt)
    {
        var pat = Style.Arp;
        int step = 0;
        for (int u = 0; u < Style.BarUnits && u < pat.Length; u++)
        {
            if (pat[u] != 'a') continue;
            var v = Voice(chordAt(u), Style.ArpCenter);
            // The cycle climbs the chord, touches the lowest tone an octave up and returns to the
            // top tone: 64, 67, 72 becomes 64, 67, 72, 76, 72.
            var seq = v.Concat(new[] { v[0] + 12, v[^1] + 12 - 12 }).ToArray();
            Note(barStart + u * UnitTicks, UnitTicks - 20, ChArp, seq[step++ % seq.Length], u % 4 == 0 ? 84 : 66);
        }
    }

    /// <summary>The last bars: one tutti hit on the tonic, held, with a crash.</summary>
    public void Ending(string chord, int melodyPitch, int bars = 2, bool drums = true)
    {
        var c = ChordOf(chord);
        long t = Position;
        // Stops 40 ticks before the bar line; two 4/4 bars give 7640 ticks.
        long len = bars * BarTicks - 40;
        if (drums)
        {
            Note(t, 120, ChDrums, Crash, 118); Note(t, 120, ChDrums, Kick, 120);
            At(t).Crash = true; At(t).Kick = true;
        }
        int root = Style.BassLow + ((c.Root - Style.BassLow) % 12 + 12) % 12;
        Note(t, len, ChBass, root, 104); At(t).Bass = true; At(t).BassPitch = root;
        foreach (var p in Voice(c, Style.CompCenter)) Note(t, len, ChComp, p, 92);
        At(t).Chord = true;
        if (Style.PadProgram >= 0) foreach (var p in Voice(c, Style.PadCenter)) Note(t, len, ChPad, p, 76);
        // A negative melodyPitch leaves the ending without a melody note.
        if (melodyPitch >= 0)
        {
            int p = melodyPitch + Transpose;
            Note(t, len, ChMelody, p, 110);
            MelodyNotes.Add((t, len, p));
            At(t).MelodyPitch = p; At(t).MelodyUnits = bars * Style.BarUnits;
        }
        // Advances by whole bars, so Position marks the bar line after the held chord.
        Position += bars * BarTicks;
    }
}
