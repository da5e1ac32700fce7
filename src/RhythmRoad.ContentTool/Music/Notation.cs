using System.Globalization;

namespace RhythmRoad.ContentTool.Music;

/// <summary>Text notation used by the song definitions. Melodies are tokens "PITCH:LEN"
/// (for example "F#4:2", "r:4" for a rest) with lengths in sixteenth notes; bar lines "|"
/// are for the reader and ignored. Chords are symbols per bar separated by "|", several
/// symbols in a bar share it equally ("Am | C G | E7").</summary>
public static class Notation
{
    public readonly record struct Tone(int Pitch, int Units); // Pitch -1 = rest

    public static int Pitch(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad pitch '{name}'"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + pc;
    }

    public static List<Tone> Melody(string text)
    {
        var list = new List<Tone>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        foreach (var tok in text.Split(new[] { ' ', '|', '\n', '\r', '\t' }, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            int units = int.Parse(parts[1], CultureInfo.InvariantCulture);
            list.Add(new Tone(parts[0] == "r" ? -1 : Pitch(parts[0]), units));
        }
        return list;
    }

    /// <summary>Chord symbols of each bar.</summary>
    public static List<string[]> ChordBars(string text) =>
        text.Split('|').Select(b => b.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(b => b.Length > 0).ToList();

    public readonly record struct Chord(int Root, int[] Intervals)
    {
        public int Third => Intervals.Length > 1 ? Intervals[1] : 7;
        public int Fifth => Intervals.Contains(7) ? 7 : Intervals.Contains(6) ? 6 : 7;
        public int Seventh => Intervals.Length > 3 ? Intervals[3] : 10;
    }

    /// <summary>Root pitch class and intervals of a chord symbol such as "F#m7", "Bb", "E7", "A5".</summary>
    public static Chord ParseChord(string symbol)
    {
        int pc = Pitch(symbol[0] + "0") - 12;
        int i = 1;
        if (i < symbol.Length && (symbol[i] == '#' || symbol[i] == 'b')) { pc += symbol[i] == '#' ? 1 : -1; i++; }
        var q = symbol[i..];
        int[] iv = q switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            "dim" => new[] { 0, 3, 6 },
            "5" => new[] { 0, 7, 12 },
            _ => throw new FormatException($"bad chord '{symbol}'"),
        };
        return new Chord(((pc % 12) + 12) % 12, iv);
    }
}
