/*
 * Defines the songs as data and turns them into arrangements on demand. Each factory in Songs
 * builds a Style of instrument numbers and one-bar patterns, writes chords and melody in the text
 * form that Notation parses, and returns a SongDef. All runs the factories once, when the type is
 * initialised, yet nothing is composed until SongDef.Arrange creates an Arranger and hands it to
 * Compose, which adds the parts in playing order and the ending last. Chords and melody stay
 * together only because a part's melody lengths add up to the length of its chord bars.
 */
namespace RhythmRoad.ContentTool.Music;

/// <summary>A song of the pack: catalogue data, provenance and its arrangement.</summary>
public sealed class SongDef
{
    /// <summary>
    /// Plain fields without checks: a factory that omits one leaves it null, and the gap shows only
    /// when the field is read. Id is the key under which progress is stored, as the note in All
    /// says, so it must be unique and stay fixed once a song exists. It need not match the
    /// factory's name: Susanna() sets oh_susanna.
    /// </summary>
    public string Id, Title, Style, Origin, Rights;
    /// <summary>
    /// In 6/8 the felt beat is a dotted quarter, one and a half quarters, so this is 1.5 times the
    /// figure in TempoText: 110 there is 165 here. Nothing compares the two, so change them
    /// together.
    /// </summary>
    public double Bpm;               // quarter notes per minute (the MIDI tempo)
    public string TempoText;         // tempo as a musician reads it
    /// <summary>
    /// Style is the type here, while the string field Style above is the genre label. The compiler
    /// tells them apart by context, and so must the reader: in the factories "Style = ..." sets the
    /// label and "Sound = st" sets this field.
    /// </summary>
    public Style Sound;
    /// <summary>
    /// Stays 0 when a factory leaves it out. It goes to the arranger as a number of its own, so
    /// chords, melodies and the ending pitch of a song are all written in one key, the untransposed
    /// one.
    /// </summary>
    public int Transpose;
    /// <summary>
    /// Runs only inside Arrange. Each factory's delegate calls Part once per section, in playing
    /// order, and Ending as the last call, so reordering these lines reorders the song.
    /// </summary>
    public Action<Arranger> Compose;

    /// <summary>
    /// One minute is 60,000,000 microseconds, divided by the quarters in it: 128 BPM gives exactly
    /// 468750, while 84 BPM gives 714285.71, rounded to 714286. Bpm must be above zero, since the
    /// division is in doubles and yields infinity at zero instead of throwing. A MIDI tempo event
    /// holds 24 bits, which the result fits for any tempo from about 3.6 BPM up.
    /// </summary>
    public int MicrosecondsPerQuarter => (int)Math.Round(60_000_000.0 / Bpm);

    /// <summary>
    /// Each call builds a new Arranger, so results of two calls are separate objects, although both
    /// are given the same Sound instance. Sound and Compose have to be set beforehand.
    /// </summary>
    public Arranger Arrange()
    {
        var a = new Arranger(Id, Sound, Transpose);
        // Note and chord text is handed over only now, so a typing error in a song surfaces at the
        // earliest here and not when All is built. For instance, Notation.Pitch throws a
        // FormatException for a letter outside A to G.
        Compose(a);
        return a;
    }
}

/// <summary>The shipped songs. Melodies are traditional or classical themes in the public
/// domain, or written for this game; every arrangement is made here.</summary>
public static class Songs
{
    /// <summary>
    /// Aliases of the Arranger's drum constants, used as index keys in the Groove, Light and Fill
    /// rows of every style. Their values are taken over at compile time, so a renumbering in
    /// Arranger carries through without edits to the rows.
    /// </summary>
    const int K = Arranger.Kick, S = Arranger.Snare, SS = Arranger.SideStick, H = Arranger.ClosedHat,
        OH = Arranger.OpenHat, LT = Arranger.LowTom, MT = Arranger.MidTom, HT = Arranger.HighTom,
        TB = Arranger.Tambourine, CL = Arranger.Clap, RD = Arranger.Ride;

    /// <summary>
    /// One instance shared by the parts of many songs. Setting a property on it anywhere would
    /// change all of those parts, so a part that needs a different option gets its own PartOpts
    /// instead.
    /// </summary>
    static readonly PartOpts Full = new();
    /// <summary>
    /// Shared in the same way, for breaks without a tune. Such parts pass null as melody text, and
    /// throughout the songs a null melody goes together with Melody = false; keep the two in step.
    /// </summary>
    static readonly PartOpts NoMelody = new() { Melody = false };

    /// <summary>
    /// Built once, and every reader gets the same SongDef objects. The read-only list guards the
    /// order but not the songs, whose fields can still be written. The factories touch Full and
    /// NoMelody only inside their Compose delegates, which run later, so building the list does not
    /// depend on those two fields.
    /// </summary>
    public static readonly IReadOnlyList<SongDef> All = new[]
    {
        // The list order is the catalog order, whose place decides how a song opens (the first three
        // free, every third one after them for coins, the rest for a video). Stored progress is kept
        // by song id, but the first three places open a song without storing anything: a song once
        // among them stays there, and new songs are added after the existing ones.
        Greensleeves(), Washerwoman(), OdeToJoy(), CopperGroove(), MountainKing(), NeonMile(), AllaTurca(), Susanna(),
        Saints(), Entertainer(), FurElise(), CamptownRaces(), CanCan(),
    };

    /// <summary>
    /// A 3/4 bar is three quarters of four sixteenths, so each pattern has 12 characters and each
    /// melody bar adds up to 12. Verse and chorus are 16 bars each, matched by 16 chord symbols.
    /// </summary>
    static SongDef Greensleeves()
    {
        // Groove, Light and Fill are assigned braces without "new", so the entries are written
        // through the indexer into collections that a fresh Style must already hold. Each factory
        // creates its own Style, so tuning a pattern here leaves the other songs alone.
        var st = new Style
        {
            Meter = Meter.ThreeFour, MelodyProgram = 0, AltLeadProgram = 73, CompProgram = 24, BassProgram = 32, PadProgram = 48,
            Bass = "R-------5---", Comp = "a-a-a-a-a-a-", CompCenter = 57, PadCenter = 60, MelodyVolume = 110, AltLeadVolume = 104,
            Groove = { [K] = "x.......x...", [SS] = "....x.......", [H] = "x.x.x.x.x.x." },
            Light = { [K] = "x...........", [H] = "x...x...x..." },
            Fill = { [K] = "x...........", [MT] = "....x.x.....", [LT] = "........x.x." },
        };
        // The bar lines are only for the eye, but one of them does work: after the first literal
        // ends in "A4:4 |", the bar keeps that token apart from the "C5:8" that follows. The check
        // for an edit is the sum: 16 bars of 12 make 192 sixteenths, and one length off by 1 would
        // shift every later note against the chords.
        const string verse = "C5:8 D5:4 | E5:6 F5:2 E5:4 | D5:8 B4:4 | G4:6 A4:2 B4:4 | C5:8 A4:4 | A4:6 G#4:2 A4:4 | B4:8 G#4:4 | E4:8 A4:4 |" +
                             "C5:8 D5:4 | E5:6 F5:2 E5:4 | D5:8 B4:4 | G4:6 A4:2 B4:4 | C5:6 B4:2 A4:4 | G#4:6 F#4:2 G#4:4 | A4:12 | A4:8 r:4";
        const string verseChords = "Am | C | G | Em | F | E | E | Am | Am | C | G | Em | F | E | Am | Am";
        // The last bar, "r:8 A4:4", rests for two beats and then gives the pick-up note that leads
        // into the verse. It belongs to this part's 12 sixteenths, so the verse itself can start
        // on its first beat.
        const string chorus = "G5:12 | G5:6 F#5:2 E5:4 | D5:8 B4:4 | G4:6 A4:2 B4:4 | C5:8 A4:4 | A4:6 G#4:2 A4:4 | B4:8 G#4:4 | E4:12 |" +
                              "G5:12 | G5:6 F#5:2 E5:4 | D5:8 B4:4 | G4:6 A4:2 B4:4 | C5:6 B4:2 A4:4 | G#4:6 F#4:2 G#4:4 | A4:12 | r:8 A4:4";
        const string chorusChords = "C | Em | G | Em | F | E | E | Am | C | Em | G | Em | F | E | Am | Am";
        return new SongDef
        {
            Id = "greensleeves", Title = "Greensleeves", Style = "ballad, 3/4", Bpm = 84, TempoText = "84 BPM (quarter), 3/4",
            Origin = "Traditional English folk song (16th century)", Rights = "public domain (traditional, composed before 1600)",
            Sound = st,
            Compose = a =>
            {
                // Four chord bars need 48 sixteenths, so the intro spells out its silence: three
                // bars of rest, then 8 of rest and the 4 of the pick-up.
                a.Part("Am | C | G | E", "r:12 | r:12 | r:12 | r:8 A4:4", new PartOpts { Drums = 1, Fill = false, Crash = false, Pad = true });
                a.Part(verseChords, verse, new PartOpts { Drums = 1, Crash = false });
                a.Part(chorusChords, chorus, new PartOpts { Pad = true });
                a.Part(verseChords, verse, new PartOpts { AltLead = true, Pad = true });
                a.Part(chorusChords, chorus, new PartOpts { Pad = true, Velocity = 108 });
                // The first argument is a chord symbol and the second a note number. Pitch counts
                // twelve per octave with C-1 as 0, so A4 is (4 + 1) * 12 + 9 = 69.
                a.Ending("Am", Notation.Pitch("A4"));
            },
        };
    }

    /// <summary>
    /// A 6/8 bar is six eighths, again 12 sixteenths, but grouped as two halves of 6. That is why
    /// the bass pattern has its marks at positions 0 and 6, where the 3/4 song places them at 0 and
    /// 8.
    /// </summary>
    static SongDef Washerwoman()
    {
        var st = new Style
        {
            Meter = Meter.SixEight, MelodyProgram = 110, AltLeadProgram = 78, CompProgram = 21, BassProgram = 32,
            Bass = "R-----5-----", Comp = "..C-C-..C-C-", CompCenter = 60, MelodyLegato = 0.8, MelodyVolume = 108,
            Groove = { [K] = "X.....x.....", [LT] = "..o.x...o.x.", [TB] = "..x.x...x.x.", [H] = "x.x.x.x.x.x." },
            Light = { [K] = "x.....x.....", [TB] = "..x.x...x.x." },
            Fill = { [K] = "x.....x.....", [LT] = "x.x.x.......", [MT] = "......x.x.X." },
        };
        // Eight bars of 12. The closing bar uses 2 + 2 + 2 + 4 + 2, where the final rest fills the
        // bar; dropping it would start the next part's tune 2 sixteenths early if the melodies
        // were joined.
        const string a1 = "B4:2 G4:2 G4:2 D4:2 G4:2 G4:2 | B4:2 G4:2 B4:2 D5:2 C5:2 B4:2 | C5:2 A4:2 A4:2 E4:2 A4:2 A4:2 | C5:2 A4:2 C5:2 E5:2 D5:2 C5:2 |" +
                          "B4:2 G4:2 G4:2 D4:2 G4:2 G4:2 | B4:2 G4:2 B4:2 D5:2 C5:2 B4:2 | C5:2 B4:2 C5:2 A4:2 D5:2 C5:2 | B4:2 G4:2 G4:2 G4:4 r:2";
        // Two symbols in a bar split it evenly, so in "C D" each chord lasts 6 sixteenths: C5 B4
        // C5 sound over C and A4 D5 C5 over D.
        const string aChords = "G | G | Am | D | G | G | C D | G";
        const string b1 = "D5:2 G5:2 G5:2 D5:2 G5:2 G5:2 | D5:2 G5:2 G5:2 B5:2 A5:2 G5:2 | F#5:2 A5:2 A5:2 D5:2 A5:2 A5:2 | F#5:2 A5:2 A5:2 C6:2 B5:2 A5:2 |" +
                          "G5:2 F#5:2 G5:2 E5:2 D5:2 C5:2 | B4:2 G4:2 B4:2 D5:2 C5:2 B4:2 | C5:2 B4:2 C5:2 A4:2 D5:2 C5:2 | B4:2 G4:2 G4:2 G4:4 r:2";
        const string bChords = "G | G | D | D | Em C | G | C D | G";
        return new SongDef
        {
            Id = "washerwoman", Title = "The Irish Washerwoman", Style = "folk jig, 6/8", Bpm = 165, TempoText = "110 BPM (dotted quarter), 6/8",
            Origin = "Traditional Irish/English jig (18th century), first part; second part freely arranged", Rights = "public domain (traditional, printed before 1800)",
            Sound = st,
            Compose = a =>
            {
                a.Part("G | G | D | D", null, new PartOpts { Melody = false, Drums = 1, Crash = false });
                a.Part(aChords, a1, Full);
                a.Part(aChords, a1, new PartOpts { AltLead = true });
                a.Part(bChords, b1, Full);
                a.Part(bChords, b1, Full);
                a.Part("G | C | D | D", null, new PartOpts { Melody = false, Comp = false });
                a.Part(aChords, a1, Full);
                a.Part(aChords, a1, Full);
                a.Part(bChords, b1, new PartOpts { AltLead = true });
                a.Part(bChords, b1, new PartOpts { AltLead = true });
                a.Part("G | C | D | D", null, new PartOpts { Melody = false, Drums = 1 });
                a.Part(aChords, a1, Full);
                a.Part(aChords, a1, new PartOpts { Velocity = 108 });
                a.Part(bChords, b1, Full);
                a.Part(bChords, b1, new PartOpts { Velocity = 108 });
                a.Ending("G", Notation.Pitch("G4"));
            },
        };
    }

    /// <summary>
    /// Meter is not set, so the Style default applies; the bars are written as 4/4, with 16
    /// sixteenths in each melody bar and 16 characters in each pattern. The tune is written in C,
    /// and Transpose = 2 is passed along separately.
    /// </summary>
    static SongDef OdeToJoy()
    {
        var st = new Style
        {
            MelodyProgram = 1, AltLeadProgram = 81, CompProgram = 0, BassProgram = 33, PadProgram = 89,
            Bass = "R-.R--R-R-.R--5-", Comp = "C---..C-C---..C-", CompCenter = 57, PadCenter = 60, MelodyVolume = 112, AltLeadVolume = 92,
            Groove = { [K] = "x.......x.x.....", [S] = "....x.......x...", [H] = "x.x.x.x.x.x.x.x." },
            Light = { [K] = "x.......x.......", [H] = "x...x...x...x..." },
            Fill = { [K] = "x.......x.......", [S] = "....x.....x.XxXX", [H] = "x.x.x.x........." },
        };
        // Each phrase is four bars and ends in "|", which separates it from the phrase appended
        // after it. Keep that bar when editing, or the last token of one phrase runs into the
        // first of the next.
        const string p1 = "E4:4 E4:4 F4:4 G4:4 | G4:4 F4:4 E4:4 D4:4 | C4:4 C4:4 D4:4 E4:4 | E4:6 D4:2 D4:8 |";
        const string p2 = "E4:4 E4:4 F4:4 G4:4 | G4:4 F4:4 E4:4 D4:4 | C4:4 C4:4 D4:4 E4:4 | D4:6 C4:2 C4:8 |";
        const string p3 = "D4:4 D4:4 E4:4 C4:4 | D4:4 E4:2 F4:2 E4:4 C4:4 | D4:4 E4:2 F4:2 E4:4 D4:4 | C4:4 D4:4 G3:8 |";
        // Four phrases of four bars make 16 bars, the number of entries in chords. The second
        // phrase returns at the end, and so do its chords: bars 8 and 16 are both "G C", with D4:6
        // C4:2 filling the G half and C4:8 the C half.
        const string theme = p1 + p2 + p3 + p2;
        const string chords = "C | G | C | G | C | G | C | G C | G | G C | G | C G | C | G | C | G C";
        return new SongDef
        {
            Id = "ode_to_joy", Title = "Ode to Joy", Style = "pop", Bpm = 120, TempoText = "120 BPM, 4/4",
            Origin = "Ludwig van Beethoven, Symphony No. 9, finale theme (1824)", Rights = "public domain (composer died 1827)",
            Sound = st, Transpose = 2,
            Compose = a =>
            {
                a.Part("C | G | Am | G", null, new PartOpts { Melody = false, Drums = 1, Pad = true, Crash = false });
                a.Part(chords, theme, new PartOpts { Drums = 1 });
                a.Part(chords, theme, new PartOpts { Pad = true });
                a.Part("Am | F | C | G | Am | F | G | G", null, new PartOpts { Melody = false, Drums = 1, Pad = true });
                a.Part(chords, theme, new PartOpts { AltLead = true, Pad = true });
                a.Part(chords, theme, new PartOpts { Octave = 1, Pad = true, Velocity = 106 });
                a.Ending("C", Notation.Pitch("C5"));
            },
        };
    }

    /// <summary>
    /// Written an octave high and passed on with Transpose = -12, twelve steps being one octave in
    /// Notation.Pitch: E5 is 76 and E4 is 64. The ending pitch is given at the written height too.
    /// </summary>
    static SongDef CopperGroove()
    {
        var st = new Style
        {
            MelodyProgram = 61, AltLeadProgram = 17, CompProgram = 7, BassProgram = 36,
            Bass = "R-.8..R.5.R.7.8.", Comp = "..C.C..C..C.C..C", CompCenter = 62, MelodyLegato = 0.85,
            Groove = { [K] = "x..x..x...x..x..", [S] = "....x..o.o..x..o", [H] = "xoxoxoxoxoxoxoxo" },
            Light = { [K] = "x..x..x...x..x..", [H] = "x.o.x.o.x.o.x.o." },
            Fill = { [K] = "x..x..x.........", [S] = "....x..o.oxoXoXX", [H] = "x.x.x.x........." },
        };
        // The syncopation lies in the lengths, so the rests must be counted as well: 2 + 1 + 1 + 2
        // + 2 + 2 + 2 + 2 + 2 = 16 for the first bar. The two lines give eight bars to match
        // aChords.
        const string a1 = "E5:2 r:1 E5:1 G5:2 A5:2 r:2 B5:2 A5:2 G5:2 | E5:4 r:2 D5:2 E5:6 r:2 | C#5:2 r:1 C#5:1 E5:2 F#5:2 r:2 G5:2 F#5:2 E5:2 | E5:2 D5:2 B4:4 r:8 |" +
                          "E5:2 r:1 E5:1 G5:2 A5:2 r:2 B5:2 D6:2 B5:2 | A5:4 G5:2 E5:2 G5:4 r:4 | C#5:2 r:1 E5:1 G5:2 A5:2 r:2 G5:2 F#5:2 E5:2 | D5:2 E5:6 r:8";
        const string aChords = "Em7 | Em7 | A7 | A7 | Em7 | Em7 | A7 | A7";
        const string b1 = "G5:4 E5:4 B5:6 A5:2 | F#5:4 D5:4 A5:6 G5:2 | E5:4 C5:4 G5:4 A5:4 | B5:4 A5:2 F#5:2 D#5:8 |" +
                          "G5:4 E5:4 B5:6 A5:2 | F#5:4 D5:4 A5:6 G5:2 | E5:4 C5:4 G5:4 A5:4 | B5:4 A5:2 F#5:2 D#5:8";
        // The fourth and eighth bars rest on B7, the dominant of E minor, and the melody holds its
        // third there: root 11 plus 4 is 15, pitch class 3, the D#. Both uses of this section are
        // followed by one that begins on Em7.
        const string bChords = "Cmaj7 | Bm7 | Am7 | B7 | Cmaj7 | Bm7 | Am7 | B7";
        return new SongDef
        {
            Id = "copper_groove", Title = "Copper Groove", Style = "funk", Bpm = 105, TempoText = "105 BPM, 4/4",
            Origin = "Original composition for RhythmRoad", Rights = "original", Sound = st, Transpose = -12,
            Compose = a =>
            {
                a.Part("Em7 | Em7 | A7 | A7", null, new PartOpts { Melody = false, Comp = false });
                a.Part(aChords, a1, Full);
                a.Part(aChords, a1, new PartOpts { AltLead = true });
                a.Part(bChords, b1, Full);
                a.Part(aChords, a1, Full);
                a.Part("Em7 | Em7 | Em7 | A7", null, new PartOpts { Melody = false, Comp = false });
                a.Part(bChords, b1, new PartOpts { AltLead = true });
                a.Part(aChords, a1, new PartOpts { Velocity = 108 });
                a.Ending("Em7", Notation.Pitch("E5"));
            },
        };
    }

    /// <summary>
    /// In this song "B5" has two meanings. As chord text it is root B with quality "5", which
    /// ParseChord turns into the intervals 0, 7 and 12; as melody text it would be the note B in
    /// octave 5. Check which argument a string goes to before changing it.
    /// </summary>
    static SongDef MountainKing()
    {
        var st = new Style
        {
            MelodyProgram = 30, AltLeadProgram = 29, CompProgram = 29, BassProgram = 34,
            Bass = "R-R-R-R-R-R-R-R-", Comp = "C-.C-.C-C-.C-.C-", CompCenter = 52, MelodyVolume = 100, CompVolume = 70, MelodyLegato = 0.85,
            Groove = { [K] = "x.....x.x.......", [S] = "....X.......X...", [H] = "x.x.x.x.x.x.x.x." },
            Light = { [K] = "x.......x.......", [H] = "x.x.x.x.x.x.x.x." },
            Fill = { [K] = "x.......x.......", [S] = "....X...x.x.xxXX", [H] = "x.x.x.x........." },
        };
        const string theme = "B3:2 C#4:2 D4:2 E4:2 F#4:2 D4:2 F#4:4 | F4:2 C#4:2 F4:4 E4:2 C4:2 E4:4 | B3:2 C#4:2 D4:2 E4:2 F#4:2 D4:2 F#4:2 B4:2 | A4:2 F#4:2 D4:2 F#4:2 A4:8";
        // "C#5 C5" gives each power chord 8 sixteenths, under F4 C#4 F4 and then E4 C4 E4. A power
        // chord has no third, so the melody notes F and E supply it.
        const string themeChords = "B5 | C#5 C5 | B5 | D5";
        // The theme moved up a fifth: every note is 7 higher, for example B3 = 59 becomes F#4 =
        // 66. upChords moves by the same step, so a change to the theme has to be made in all four
        // strings.
        const string up = "F#4:2 G#4:2 A4:2 B4:2 C#5:2 A4:2 C#5:4 | C5:2 G#4:2 C5:4 B4:2 G4:2 B4:4 | F#4:2 G#4:2 A4:2 B4:2 C#5:2 A4:2 C#5:2 F#5:2 | E5:2 C#5:2 A4:2 C#5:2 E5:8";
        const string upChords = "F#5 | G#5 G5 | F#5 | A5";
        const string bridge = "B4:4 D5:4 B4:4 G4:4 | A4:4 C#5:4 E5:8 | F#5:4 E5:2 D5:2 C#5:4 A#4:4 | B4:16 | B4:4 D5:4 G5:4 F#5:4 | E5:4 C#5:4 A4:8 | A#4:4 C#5:4 F#5:4 E5:4 | C#5:8 A#4:8";
        // Joins a four-bar text to itself with a bar line between. It serves chords and melody
        // alike, because both formats accept "|" as a separator, and using it on both arguments of
        // a part keeps the two at eight bars.
        string Twice(string s) => s + " | " + s;
        return new SongDef
        {
            Id = "mountain_king", Title = "In the Hall of the Mountain King", Style = "rock", Bpm = 140, TempoText = "140 BPM, 4/4",
            Origin = "Edvard Grieg, Peer Gynt Op. 23 (1875); bridge section original", Rights = "public domain (composer died 1907)",
            Sound = st,
            Compose = a =>
            {
                a.Part("B5 | B5 | B5 | B5", null, new PartOpts { Melody = false, Drums = 1, Comp = false, Crash = false });
                a.Part(Twice(themeChords), Twice(theme), new PartOpts { Drums = 1, Comp = false });
                a.Part(Twice(upChords), Twice(up), new PartOpts { Drums = 1 });
                a.Part(Twice(themeChords), Twice(theme), Full);
                a.Part(Twice(upChords), Twice(up), Full);
                // The F# chords here are power chords without a third, and the bridge melody adds
                // it with A#4: root 6 plus 4 is pitch class 10. The eight chord bars match the
                // eight melody bars, with B4:16 filling the fourth.
                a.Part("G5 | A5 | F#5 | B5 | G5 | A5 | F#5 | F#5", bridge, new PartOpts { AltLead = true });
                a.Part(Twice(themeChords), Twice(theme), new PartOpts { Octave = 1 });
                a.Part(Twice(upChords), Twice(up), new PartOpts { Octave = 1, Velocity = 108 });
                a.Ending("B5", Notation.Pitch("B4"));
            },
        };
    }

    /// <summary>
    /// Every part passes Comp = false and turns on Pad, Arp or both, so those two options vary the
    /// sections. Tune and patterns are in bars of 16, with Transpose = -12 as the written height is
    /// an octave up.
    /// </summary>
    static SongDef NeonMile()
    {
        var st = new Style
        {
            MelodyProgram = 81, AltLeadProgram = 80, CompProgram = 90, BassProgram = 38, PadProgram = 89, ArpProgram = 80,
            Bass = "R-8-R-8-R-8-R-8-", Comp = "C---------------", Arp = "aaaaaaaaaaaaaaaa", ArpVolume = 52, MelodyVolume = 96, AltLeadVolume = 90,
            PadCenter = 60, ArpCenter = 72,
            Groove = { [K] = "x...x...x...x...", [CL] = "....X.......X...", [OH] = "..x...x...x...x." },
            Light = { [K] = "x...x...x...x...", [H] = "..x...x...x...x." },
            Fill = { [K] = "x...x...x...x...", [CL] = "....X.......X...", [S] = "........x.x.xxXX" },
        };
        // Both themes are eight bars long and end with a note of 12 and a rest of 4. The rest
        // completes the bar, so that the lengths reach 8 * 16 = 128.
        const string aTheme = "E5:6 D5:2 C5:4 D5:4 | C5:6 A4:2 A4:8 | G4:4 C5:4 E5:4 G5:4 | G5:6 F5:2 E5:4 D5:4 | E5:6 D5:2 C5:4 D5:4 | C5:6 A4:2 A4:4 C5:4 | G4:4 C5:4 E5:4 D5:4 | D5:12 r:4";
        const string aChords = "Am | F | C | G | Am | F | C | G";
        const string bTheme = "A5:4 A5:2 G5:2 F5:4 E5:4 | D5:4 D5:2 E5:2 G5:8 | G5:4 G5:2 F5:2 E5:4 B4:4 | C5:6 B4:2 A4:8 | A5:4 A5:2 G5:2 F5:4 E5:4 | D5:4 E5:2 F5:2 G5:4 B5:4 | C6:6 B5:2 A5:4 E5:4 | A5:12 r:4";
        const string bChords = "F | G | Em | Am | F | G | Am | Am";
        return new SongDef
        {
            Id = "neon_mile", Title = "Neon Mile", Style = "synthwave", Bpm = 128, TempoText = "128 BPM, 4/4",
            Origin = "Original composition for RhythmRoad", Rights = "original", Sound = st, Transpose = -12,
            Compose = a =>
            {
                // With null for the melody, the chord text alone sets how long the part is: here
                // the eight bars of aChords.
                a.Part(aChords, null, new PartOpts { Melody = false, Drums = 1, Comp = false, Pad = true, Arp = true, Crash = false });
                a.Part(aChords, aTheme, new PartOpts { Comp = false, Pad = true });
                a.Part(bChords, bTheme, new PartOpts { Comp = false, Pad = true, Arp = true });
                a.Part("Am | F | C | G", null, new PartOpts { Melody = false, Drums = 1, Comp = false, Arp = true });
                a.Part(aChords, aTheme, new PartOpts { AltLead = true, Comp = false, Arp = true });
                a.Part(bChords, bTheme, new PartOpts { Comp = false, Pad = true, Arp = true });
                a.Part(bChords, bTheme, new PartOpts { Octave = 1, Comp = false, Pad = true, Arp = true, Velocity = 104 });
                a.Part("Am | F | C | G", null, new PartOpts { Melody = false, Drums = 1, Comp = false, Arp = true, Pad = true });
                a.Ending("Am", Notation.Pitch("A5"));
            },
        };
    }

    /// <summary>
    /// The style sets no Comp pattern, and every part passes Comp = false. A part that turned it on
    /// would depend on the default pattern of Style, so add one here first.
    /// </summary>
    static SongDef AllaTurca()
    {
        var st = new Style
        {
            MelodyProgram = 80, AltLeadProgram = 62, CompProgram = 88, BassProgram = 39, PadProgram = 89, ArpProgram = 81,
            Bass = "R-------..R-5---", Arp = "a.a.a.a.a.a.a.a.", ArpVolume = 50, MelodyVolume = 92, AltLeadVolume = 96, PadCenter = 57,
            Groove = { [K] = "x.........x.....", [S] = "....X..o....X..o", [H] = "x.x.x.x.x.x.x.x." },
            Light = { [K] = "x.........x.....", [H] = "x.x.x.x.x.x.x.x." },
            Fill = { [K] = "x.........x.....", [S] = "....X..o..x.XxXX" },
        };
        const string minor = "B4:2 A4:2 G#4:2 A4:2 C5:8 | D5:2 C5:2 B4:2 C5:2 E5:8 | F5:2 E5:2 D#5:2 E5:2 B5:2 A5:2 G#5:2 A5:2 | B5:2 A5:2 G#5:2 A5:2 C6:8 |" +
                             "A5:4 B5:4 C6:4 B5:2 A5:2 | G#5:4 A5:4 B5:4 A5:2 G#5:2 | F5:4 E5:4 D5:4 C5:2 B4:2 | B4:4 G#4:4 A4:8";
        // The last bar holds two chords: B4 and G#4 take the 8 sixteenths of E, whose notes are E,
        // G# and B, and A4:8 takes those of Am.
        const string minorChords = "Am | Am | E | Am | Am | E | Dm | E Am";
        const string major = "C#5:4 D5:4 E5:4 E5:4 | F#5:2 E5:2 D5:2 C#5:2 B4:8 | A4:4 B4:4 C#5:4 C#5:4 | D5:2 C#5:2 B4:2 A4:2 G#4:8 |" +
                             "C#5:4 D5:4 E5:4 E5:4 | F#5:2 E5:2 D5:2 C#5:2 B4:4 E5:4 | A5:4 E5:4 C#5:4 B4:4 | A4:12 r:4";
        // The refrain changes from A minor to A major. ParseChord reads a bare letter as a major
        // triad, so "A" has intervals 0, 4, 7 against 0, 3, 7 for "Am"; the C# in the melody is
        // that major third.
        const string majorChords = "A | D E | A | E | A | D E | A E | A";
        return new SongDef
        {
            Id = "alla_turca", Title = "Alla Turca Run", Style = "drum and bass", Bpm = 172, TempoText = "172 BPM, 4/4",
            Origin = "W. A. Mozart, Rondo alla Turca from Piano Sonata K. 331 (1783), opening theme; answering phrases and refrain original",
            Rights = "public domain (composer died 1791)", Sound = st,
            Compose = a =>
            {
                a.Part(minorChords, null, new PartOpts { Melody = false, Drums = 1, Comp = false, Pad = true, Crash = false });
                a.Part(minorChords, minor, new PartOpts { Comp = false, Pad = true });
                a.Part(minorChords, minor, new PartOpts { AltLead = true, Comp = false, Arp = true });
                a.Part(majorChords, major, new PartOpts { Comp = false, Pad = true });
                a.Part("Am | Am | F | E | Am | Am | F | E", null, new PartOpts { Melody = false, Comp = false, Arp = true });
                a.Part(minorChords, minor, new PartOpts { Comp = false, Arp = true });
                a.Part(majorChords, major, new PartOpts { AltLead = true, Comp = false, Pad = true });
                a.Part(majorChords, major, new PartOpts { Comp = false, Arp = true });
                a.Part(minorChords, minor, new PartOpts { Comp = false, Pad = true, Arp = true, Velocity = 106 });
                a.Ending("Am", Notation.Pitch("A4"));
            },
        };
    }

    /// <summary>
    /// Written in C with Transpose = 5. The dotted rhythm is a pair of 3 and 1, which together fill
    /// one quarter, so a bar such as 2 + 2 + 3 + 1 + 2 + 2 + 3 + 1 still comes to 16.
    /// </summary>
    static SongDef Susanna()
    {
        var st = new Style
        {
            MelodyProgram = 56, AltLeadProgram = 72, CompProgram = 61, BassProgram = 58,
            Bass = "R---.---5---.---", Comp = "..C-..C-..C-..C-", CompCenter = 60, MelodyVolume = 106, CompVolume = 66, MelodyLegato = 0.85,
            Groove = { [K] = "x.......x.......", [S] = "x.ooX.oox.ooX.oo" },
            Light = { [K] = "x.......x.......", [S] = "x.o.x.o.x.o.x.o." },
            Fill = { [K] = "x.......x.......", [S] = "x.xxX.xxx.xxXxXX" },
        };
        const string half = "E4:2 G4:2 G4:3 A4:1 G4:2 E4:2 C4:3 D4:1 | E4:2 E4:2 D4:2 C4:2 D4:4 C4:2 D4:2 | E4:2 G4:2 G4:3 A4:1 G4:2 E4:2 C4:3 D4:1 | E4:2 E4:2 D4:2 D4:2 C4:8";
        // half is four bars without a bar line at its end, so the joining " | " is needed: it
        // keeps "C4:8" apart from the "E4:2" that follows. The result is eight bars, as in
        // verseChords.
        const string verse = half + " | " + half;
        const string verseChords = "C | C G | C | G C | C | C G | C | G C";
        const string chorus = "F4:8 A4:4 A4:4 | G4:4 G4:2 E4:2 C4:4 D4:4 | D4:12 C4:2 D4:2 | E4:2 G4:2 G4:3 A4:1 G4:2 E4:2 C4:3 D4:1 | E4:2 E4:2 D4:2 D4:2 C4:8 |" +
                              "G4:2 G4:2 G4:2 A4:2 B4:4 G4:4 | C5:4 E4:4 G4:4 C5:4 | C5:8 r:8";
        const string chorusChords = "F | C G | G | C | G C | G | C | C";
        // Eight bars of its own, played over the chords written out in the Part call below. The
        // closing "C5:12 r:4" fills the last bar before the verse returns.
        const string trio = "G4:4 E4:4 C4:4 E4:4 | F4:4 A4:4 C5:8 | B4:4 G4:4 D4:4 G4:4 | C5:8 G4:8 | A4:4 F4:4 C4:4 F4:4 | G4:4 E4:4 C4:8 | D4:4 F4:4 B4:4 D5:4 | C5:12 r:4";
        return new SongDef
        {
            Id = "oh_susanna", Title = "Oh! Susanna", Style = "march", Bpm = 100, TempoText = "100 BPM, 4/4",
            Origin = "Stephen Foster (1848); trio section original", Rights = "public domain (published 1848, composer died 1864)",
            Sound = st, Transpose = 5,
            Compose = a =>
            {
                a.Part("C | G | C | G", null, new PartOpts { Melody = false, Drums = 1, Crash = false });
                a.Part(verseChords, verse, new PartOpts { Drums = 1 });
                a.Part(chorusChords, chorus, Full);
                a.Part(verseChords, verse, Full);
                a.Part(chorusChords, chorus, Full);
                a.Part("C | F | G | C | F | C | G | C", trio, new PartOpts { AltLead = true, Drums = 1 });
                a.Part(verseChords, verse, Full);
                a.Part(chorusChords, chorus, new PartOpts { Velocity = 108 });
                a.Ending("C", Notation.Pitch("C5"));
            },
        };
    }

    /// <summary>
    /// Both versions of the chorus run over the same 16 chord bars, so each must come to 256
    /// sixteenths. A bar added to one of them would need its chord, and then also a bar in the
    /// other.
    /// </summary>
    static SongDef Saints()
    {
        var st = new Style
        {
            MelodyProgram = 61, AltLeadProgram = 56, CompProgram = 1, BassProgram = 34,
            Bass = "R---3---5---3---", Comp = "..C-..C-..C-..C-", CompCenter = 60, CompVolume = 70, MelodyVolume = 112, AltLeadVolume = 100,
            MelodyLegato = 0.88,
            Groove = { [K] = "x.......x.......", [S] = "....X.......X...", [H] = "..x...x...x...x." },
            Light = { [K] = "x.......x.......", [SS] = "....x.......x...", [H] = "..x...x...x...x." },
            Fill = { [K] = "x.......x.......", [S] = "....X...x.x.X.XX", [H] = "..x...x........." },
        };
        const string theme = "r:4 C4:4 E4:4 F4:4 | G4:16 | r:4 C4:4 E4:4 F4:4 | G4:16 | r:4 C4:4 E4:4 F4:4 | G4:8 E4:8 | C4:8 E4:8 | D4:16 |" +
                             "r:4 E4:4 E4:4 D4:4 | C4:12 C4:4 | E4:8 G4:8 | G4:4 F4:12 | r:4 E4:4 F4:4 G4:4 | E4:8 C4:8 | D4:16 | C4:16";
        // The same chorus played hot: repeated notes, pushes and pick-ups.
        const string hot = "r:4 C4:2 C4:2 E4:2 E4:2 F4:4 | G4:6 A4:2 G4:2 E4:2 G4:4 | r:4 C4:2 C4:2 E4:2 E4:2 F4:4 | G4:6 A4:2 G4:2 E4:2 C5:4 |" +
                           "r:4 C4:2 C4:2 E4:2 E4:2 F4:4 | G4:4 r:2 E4:2 G4:4 E4:4 | C4:4 r:2 E4:2 G4:2 E4:2 C4:4 | D4:12 r:4 |" +
                           "r:4 E4:2 E4:2 E4:2 D4:2 D4:4 | C4:6 D4:2 C4:4 C4:4 | E4:4 E4:2 G4:2 G4:4 G4:4 | G4:2 A4:2 G4:2 F4:10 |" +
                           "r:4 E4:2 E4:2 F4:2 F4:2 G4:4 | E4:4 r:2 C4:2 E4:4 C4:4 | D4:8 E4:2 D4:2 B3:4 | C4:12 r:4";
        // C7 in bar 11 adds the seventh, 10 steps above the root, and leads into the F of bar 12.
        // The break between the choruses ends on G7, which leads back to the opening C in the same
        // manner.
        const string chords = "C | C | C | C | C | C | C | G7 | C | C | C7 | F | C | C | G7 | C";
        return new SongDef
        {
            Id = "saints", Title = "When the Saints Go Marching In", Style = "ska", Bpm = 118, TempoText = "118 BPM, 4/4",
            Origin = "Traditional African-American spiritual (early 20th century); hot chorus and break original",
            Rights = "public domain (traditional, no known composer)", Sound = st, Transpose = -2,
            Compose = a =>
            {
                a.Part("C | C | G7 | C", null, new PartOpts { Melody = false, Drums = 1, Crash = false });
                a.Part(chords, theme, new PartOpts { Drums = 1 });
                a.Part("C | C7 | F | F | C | G7 | C | G7", null, NoMelody);
                a.Part(chords, hot, new PartOpts { AltLead = true });
                a.Part(chords, theme, new PartOpts { Octave = 1, Velocity = 108 });
                a.Ending("C", Notation.Pitch("C5"));
            },
        };
    }

    /// <summary>
    /// The phrases are built so that the pick-up to a section sits in the last two sixteenths of
    /// the section before it. Which variant of a strain is used therefore depends on what comes
    /// next in Compose.
    /// </summary>
    static SongDef Entertainer()
    {
        var st = new Style
        {
            MelodyProgram = 3, AltLeadProgram = 71, CompProgram = 0, BassProgram = 32,
            Bass = "R-..5-..R-..5-..", Comp = "..C-..C-..C-..C-", CompCenter = 58, CompVolume = 72, MelodyVolume = 112, MelodyLegato = 0.8,
            Groove = { [K] = "x.......x.......", [S] = "....x.......x...", [RD] = "x.x.x.x.x.x.x.x." },
            Light = { [K] = "x.......x.......", [RD] = "x...x...x...x..." },
            Fill = { [K] = "x.......x.......", [S] = "....x...x.x.xxXX", [RD] = "x.x.x.x........." },
        };
        // Written in 2/4 bars of eight sixteenths, two to a bar here; the pick-up D-D# ends the phrase before.
        const string p1 = "E4:1 C5:2 E4:1 C5:2 E4:1 C5:3 C5:1 D5:1 D#5:1 E5:1 C5:1 D5:1 | E5:2 B4:1 D5:2 C5:7 r:2 D4:1 D#4:1 |";
        // The first written bar holds 18 sixteenths and the second 14. E5:3 starts on the last
        // sixteenth and is held over the bar line; as the parser ignores bar lines, only the total
        // of 32 counts.
        const string p2 = "E4:1 C5:2 E4:1 C5:2 E4:1 C5:3 A4:1 G4:1 F#4:1 A4:1 C5:1 E5:3 | D5:1 C5:1 A4:1 D5:7 r:2 D4:1 D#4:1 |";
        const string p3 = "E4:1 C5:2 E4:1 C5:2 E4:1 C5:3 C5:1 D5:1 D#5:1 E5:1 C5:1 D5:1 | E5:2 B4:1 D5:2 C5:11 |";
        const string p4 = "C5:1 D5:1 E5:1 C5:1 D5:1 E5:2 C5:1 D5:1 C5:1 E5:1 C5:1 D5:1 E5:2 C5:1 | D5:1 C5:1 E5:1 C5:1 D5:1 E5:2 B4:1 D5:2 ";
        // p4 stops 6 sixteenths short of its second bar, and the tail fills them: 4 + 1 + 1 here,
        // or one note of 6 in aClosed. The space at the end of p4 keeps the tail a token of its
        // own.
        const string aAgain = p1 + p2 + p3 + p4 + "C5:4 D4:1 D#4:1";   // into the strain again
        const string aClosed = p1 + p2 + p3 + p4 + "C5:6";
        const string aChords = "C | G7 C | C D7 | D7 G7 | C | G7 C | C | G7 C";
        const string b = "A4:2 C5:1 F5:2 C5:1 A4:2 G4:1 A4:1 C5:2 A4:2 G4:2 | F4:1 G4:1 A4:2 G4:1 F4:2 D4:1 C4:8 |" +
                         "A4:2 C5:1 F5:2 C5:1 A4:2 Bb4:1 C5:1 D5:2 C5:2 Bb4:2 | A4:1 Bb4:1 C5:2 A4:1 G4:2 F4:1 G4:8 |" +
                         "C5:2 D5:1 C5:2 A4:1 F4:2 C5:2 D5:1 C5:2 A4:1 F4:2 | D5:2 E5:1 D5:2 B4:1 G4:2 D5:2 E5:1 D5:2 B4:1 G4:2 |" +
                         "C5:2 D5:1 C5:2 Bb4:1 G4:2 E4:1 F4:1 G4:2 Bb4:2 A4:1 G4:1 | ";
        // b holds seven complete bars and each tail adds the eighth, 6 + 1 + 1 + 4 + 4 = 16. Its
        // flats parse as letter minus one: Bb4 is 60 + 11 - 1 = 70.
        const string bAgain = b + "F4:6 A4:1 C5:1 F5:4 r:4";                 // the strain is played twice
        const string bOut = b + "F4:6 A4:1 C5:1 F5:4 r:2 D4:1 D#4:1";        // the pick-up into the first strain
        const string bChords = "F | F C7 | F Bb | F C7 | F | G7 | C7 | F G7";
        // Only the last half bar differs from bChords: C7 leads to F and G7 leads to C. Pair this
        // with bAgain, and bChords with bOut, or the harmony points to the wrong strain.
        const string bChordsAgain = "F | F C7 | F Bb | F C7 | F | G7 | C7 | F C7";   // back to F for the repeat
        return new SongDef
        {
            Id = "entertainer", Title = "The Entertainer", Style = "ragtime", Bpm = 80, TempoText = "80 BPM, 4/4",
            Origin = "Scott Joplin, The Entertainer (1902), opening strain; second strain original",
            Rights = "public domain (published 1902, composer died 1917)", Sound = st,
            Compose = a =>
            {
                // Two bars are 32 sixteenths: 30 of rest, then the two pick-up notes that lead
                // into the first strain.
                a.Part("C | G7", "r:30 D4:1 D#4:1", new PartOpts { Drums = 1, Crash = false, Fill = false });
                a.Part(aChords, aAgain, new PartOpts { Drums = 1 });
                a.Part(aChords, aClosed, Full);
                a.Part(bChordsAgain, bAgain, Full);
                a.Part(bChords, bOut, new PartOpts { AltLead = true });
                a.Part(aChords, aClosed, new PartOpts { Velocity = 108 });
                a.Ending("C", Notation.Pitch("C5"));
            },
        };
    }

    /// <summary>
    /// The tune is two four-bar halves over the eight bars of songChords, written in C with
    /// Transpose = 2. The break is a separate four bars and is played twice.
    /// </summary>
    static SongDef CamptownRaces()
    {
        var st = new Style
        {
            MelodyProgram = 105, AltLeadProgram = 22, CompProgram = 25, BassProgram = 32,
            Bass = "R---5---R---5---", Comp = "..C-..C-..C-..C-", CompCenter = 60, CompVolume = 74, MelodyVolume = 114, MelodyLegato = 0.8,
            Groove = { [K] = "x.......x.......", [S] = "....x..o....x..o", [H] = "x.x.x.x.x.x.x.x." },
            Light = { [K] = "x.......x.......", [H] = "x...x...x...x..." },
            Fill = { [K] = "x.......x.......", [S] = "....x...x.x.x.XX", [H] = "x.x.x.x........." },
        };
        // The "|" at the end is needed, as chorus is appended directly in Compose. Without it the
        // joint would read "r:2C4:3", the length would be parsed from "2C4", and int.Parse would
        // throw a FormatException.
        const string verse = "G4:2 G4:2 E4:2 G4:2 A4:2 G4:2 E4:4 | r:2 E4:2 D4:4 r:2 E4:2 D4:4 |" +
                             "G4:2 G4:2 E4:2 G4:2 A4:2 G4:2 E4:4 | D4:4 E4:2 D4:2 C4:6 r:2 |";
        const string chorus = "C4:3 C4:1 E4:2 G4:2 C5:8 | A4:3 A4:1 C5:2 A4:2 G4:8 |" +
                              "G4:2 G4:2 E4:2 E4:2 G4:2 G4:2 E4:4 | D4:2 D4:2 E4:2 D4:2 C4:6 r:2";
        // "C F" in bar 5 changes chord in the middle: C4 C4 E4 G4 fill 3 + 1 + 2 + 2 = 8
        // sixteenths over C, and C5:8 is held over F, where it is the fifth.
        const string songChords = "C | C G7 | C | G7 C | C F | F C | C | G7 C";
        const string brk = "A4:2 C5:2 F5:2 C5:2 A4:2 C5:2 F5:4 | G4:2 C5:2 E5:2 C5:2 G4:2 C5:2 E5:4 |" +
                           "D5:2 B4:2 G4:2 B4:2 D5:2 F5:2 E5:2 D5:2 | C5:4 G4:2 E4:2 C4:8";
        return new SongDef
        {
            Id = "camptown_races", Title = "Camptown Races", Style = "bluegrass", Bpm = 132, TempoText = "132 BPM, 4/4",
            Origin = "Stephen Foster, Camptown Races (1850); break original",
            Rights = "public domain (published 1850, composer died 1864)", Sound = st, Transpose = 2,
            Compose = a =>
            {
                a.Part("C | C | G7 | C", null, new PartOpts { Melody = false, Drums = 1, Crash = false });
                a.Part(songChords, verse + chorus, new PartOpts { Drums = 1 });
                a.Part(songChords, verse + chorus, Full);
                a.Part("F | C | G7 | C", brk, new PartOpts { AltLead = true });
                a.Part("F | C | G7 | C", brk, new PartOpts { AltLead = true });
                a.Part(songChords, verse + chorus, new PartOpts { AltLead = true });
                a.Part(songChords, verse + chorus, new PartOpts { Octave = 1, Velocity = 108 });
                a.Ending("C", Notation.Pitch("C5"));
            },
        };
    }

    /// <summary>
    /// Bars are 12 sixteenths made of two cells of 6. Each m string is one cell, and the chord
    /// texts name one chord per cell, so an edit must keep cells at 6 for the harmony to change in
    /// the right place.
    /// </summary>
    static SongDef FurElise()
    {
        var st = new Style
        {
            Meter = Meter.SixEight, MelodyProgram = 4, AltLeadProgram = 11, CompProgram = 0, BassProgram = 33, PadProgram = 48,
            Bass = "R-----R-----", Comp = "aaa...aaa...", CompCenter = 52, CompVolume = 70, PadCenter = 60, MelodyVolume = 112,
            MelodyLegato = 0.9,
            Groove = { [K] = "x........x..", [S] = "......X.....", [H] = "x.x.x.x.x.x." },
            Light = { [K] = "x...........", [H] = "x.x.x.x.x.x." },
            Fill = { [K] = "x...........", [S] = "....x.x.X.XX" },
        };
        // Two 3/8 bars to a bar; the pick-up E-D# ends the bar before the theme.
        const string m1 = "E5:1 D#5:1 E5:1 B4:1 D5:1 C5:1 ", m2 = "A4:2 r:1 C4:1 E4:1 A4:1 | ";
        // The cells end in a space or in "| " because they are concatenated as they stand; that
        // ending separates the last note from the first note of the next cell.
        const string m3 = "B4:2 r:1 E4:1 G#4:1 B4:1 ", m4 = "C5:2 r:1 E4:1 E5:1 D#5:1 | ";
        const string m7 = "B4:2 r:1 E4:1 C5:1 B4:1 ";
        // Seven cells, 42 sixteenths, so one cell is missing from the four bars. The three tails
        // below each supply those 6, which lets one phrase lead back to itself, on to the episode
        // or to a close.
        const string phrase = m1 + m2 + m3 + m4 + m1 + m2 + m7;
        const string again = phrase + "A4:2 r:2 E5:1 D#5:1";      // into the theme again
        const string onward = phrase + "A4:2 r:1 B4:1 C5:1 D5:1";  // into the episode
        const string closed = phrase + "A4:6";
        const string themeChords = "Am Am | E Am | Am Am | E Am";
        // Three bars instead of the usual four, matched by three entries in episodeChords. The
        // last two sixteenths, E5 and D#5, are the theme's pick-up, so a part starting with the
        // theme can follow directly.
        const string episode = "E5:3 G4:1 F5:1 E5:1 D5:3 F4:1 E5:1 D5:1 | C5:3 E4:1 D5:1 C5:1 B4:2 r:1 E4:1 E5:1 r:1 | r:1 E5:1 E6:1 r:2 D#5:1 E5:1 r:2 D#5:1 E5:1 D#5:1";
        const string episodeChords = "C G | Am E | E E";
        return new SongDef
        {
            Id = "fur_elise", Title = "Für Elise", Style = "piano rock, 6/8", Bpm = 84, TempoText = "56 BPM (dotted quarter), 6/8",
            Origin = "Ludwig van Beethoven, Bagatelle in A minor WoO 59 (1810, published 1867), theme and first episode; interlude original",
            Rights = "public domain (composer died 1827)", Sound = st,
            Compose = a =>
            {
                a.Part("Am | E", "r:22 E5:1 D#5:1", new PartOpts { Drums = 1, Crash = false, Fill = false, Pad = true });
                a.Part(themeChords, again, new PartOpts { Drums = 1 });
                a.Part(themeChords, onward, new PartOpts { Drums = 1, Pad = true });
                a.Part(episodeChords, episode, Full);
                a.Part(themeChords, again, Full);
                a.Part(themeChords, closed, new PartOpts { Pad = true });
                // Four bars of 12 are 48 sixteenths: 46 of rest and the two pick-up notes. The
                // part keeps its melody on for their sake, unlike the breaks that pass null.
                a.Part("F | G | E | Am", "r:46 E5:1 D#5:1", new PartOpts { Comp = false, Pad = true });
                a.Part(themeChords, again, new PartOpts { AltLead = true, Pad = true });
                a.Part(themeChords, onward, new PartOpts { AltLead = true, Pad = true });
                a.Part(episodeChords, episode, new PartOpts { Pad = true });
                a.Part(themeChords, closed, new PartOpts { Pad = true, Velocity = 108 });
                a.Ending("Am", Notation.Pitch("A4"));
            },
        };
    }

    /// <summary>
    /// Theme and second strain are eight bars of 16 each, written in C. Octave = 1 in the last part
    /// leaves the text unchanged and is a setting of that part only.
    /// </summary>
    static SongDef CanCan()
    {
        var st = new Style
        {
            MelodyProgram = 27, AltLeadProgram = 56, CompProgram = 28, BassProgram = 34,
            Bass = "R...5...R...5...", Comp = "..C...C...C...C.", CompCenter = 60, CompVolume = 72, MelodyVolume = 116, AltLeadVolume = 100,
            MelodyLegato = 0.85,
            Groove = { [K] = "x...x...x...x...", [S] = "....X.......X...", [H] = "..x...x...x...x." },
            Light = { [K] = "x.......x.......", [H] = "..x...x...x...x." },
            Fill = { [K] = "x...x...x...x...", [S] = "....X...X.X.XXXX" },
        };
        // Three bars that open both halves of the theme. It ends in "|", so a fourth bar can be
        // attached on either side of the repeat.
        const string line = "C4:8 D4:2 F4:2 E4:2 D4:2 | G4:4 G4:4 G4:2 A4:2 E4:2 F4:2 | D4:4 D4:4 D4:2 F4:2 E4:2 D4:2 |";
        // The two halves differ in their fourth bar: the first runs down from C5 to D4 and into
        // the C4 that starts the repeat, the second comes to rest on C4:8. The chords follow, "C
        // G7" in bar 4 and "G7 C" in bar 8.
        const string theme = line + " C4:2 C5:2 B4:2 A4:2 G4:2 F4:2 E4:2 D4:2 | " + line + " C4:2 G4:2 D4:2 E4:2 C4:8";
        const string themeChords = "C | C | G7 | C G7 | C | C | G7 | G7 C";
        const string second = "A4:2 A4:2 A4:2 G4:2 F4:2 A4:2 C5:4 | G4:2 G4:2 G4:2 F4:2 E4:2 G4:2 C5:4 |" +
                              "B4:2 A4:2 G4:2 F4:2 D4:2 E4:2 F4:2 G4:2 | E4:2 G4:2 C5:2 G4:2 E4:4 C4:4 |" +
                              "A4:2 A4:2 A4:2 G4:2 F4:2 A4:2 C5:4 | G4:2 G4:2 G4:2 F4:2 E4:2 G4:2 C5:4 |" +
                              "D4:2 F4:2 A4:2 G4:2 F4:2 E4:2 D4:2 B3:2 | C4:4 G4:4 C5:4 r:4";
        const string secondChords = "F | C | G7 | C | F | C | G7 | C";
        return new SongDef
        {
            Id = "can_can", Title = "Can-Can", Style = "surf rock", Bpm = 160, TempoText = "160 BPM, 4/4",
            Origin = "Jacques Offenbach, Galop infernal from Orpheus in the Underworld (1858), main theme; second strain original",
            Rights = "public domain (composer died 1880)", Sound = st,
            Compose = a =>
            {
                a.Part("C | G7 | C | G7", null, new PartOpts { Melody = false, Drums = 1, Comp = false, Crash = false });
                a.Part(themeChords, theme, new PartOpts { Drums = 1 });
                a.Part(themeChords, theme, Full);
                a.Part(secondChords, second, Full);
                a.Part(themeChords, theme, new PartOpts { AltLead = true });
                a.Part("C | C | G7 | G7", null, NoMelody);
                a.Part(secondChords, second, new PartOpts { AltLead = true });
                a.Part(themeChords, theme, new PartOpts { Octave = 1, Velocity = 108 });
                a.Ending("C", Notation.Pitch("C5"));
            },
        };
    }
}
