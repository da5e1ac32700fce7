using System.Globalization;

namespace Zarvo.Application.Import;

/// <summary>
/// The song.ini of a guitar-game song folder: "key = value" lines under a "[song]" section
/// (keys and the section name in any case, lines without "=" and other sections ignored).
/// The importer reads the title (<c>name</c>), the <c>artist</c> and <c>delay</c>: milliseconds
/// by which the chart starts later than written, so a note written at t sounds at
/// t + delay / 1000 in the audio.
/// </summary>
public sealed class SongIni
{
    public string Name { get; init; }
    public string Artist { get; init; }
    /// <summary>Milliseconds the chart is shifted later (negative: earlier).</summary>
    public double DelayMs { get; init; }

    public static SongIni Parse(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        bool inSong = false, sawSection = false;
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Trim().TrimStart('\uFEFF');
            if (line.Length == 0 || line[0] == ';' || line[0] == '#') continue;
            if (line[0] == '[')
            {
                sawSection = true;
                inSong = line.TrimEnd().Equals("[song]", StringComparison.OrdinalIgnoreCase);
                continue;
            }
            // Keys before any section count too: some files have no header.
            if (sawSection && !inSong) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq].Trim();
            if (!values.ContainsKey(key)) values[key] = line[(eq + 1)..].Trim();
        }
        double delay = 0;
        if (values.TryGetValue("delay", out var d) && !double.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out delay))
            throw new ImportException($"song.ini: the delay \"{d}\" is not a number of milliseconds");
        if (!double.IsFinite(delay) || System.Math.Abs(delay) > 600_000)
            throw new ImportException($"song.ini: the delay {d} ms is out of range");
        return new SongIni
        {
            Name = Clean(values.GetValueOrDefault("name")),
            Artist = Clean(values.GetValueOrDefault("artist")),
            DelayMs = delay,
        };
    }

    /// <summary>Text as shown to the player: control characters dropped, at most 80 characters.</summary>
    internal static string Clean(string s)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        var chars = s.Where(c => !char.IsControl(c)).ToArray();
        var t = new string(chars).Trim();
        if (t.Length > 80) t = t[..80].TrimEnd();
        return t.Length == 0 ? null : t;
    }
}

/// <summary>Input the importer refuses, with the message the player sees.</summary>
public sealed class ImportException : Exception
{
    public ImportException(string message) : base(message) { }
    public ImportException(string message, Exception inner) : base(message, inner) { }
}
