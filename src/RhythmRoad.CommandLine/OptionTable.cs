using System.Globalization;
using System.Text;

namespace RhythmRoad.CommandLine;

/// <summary>
/// The options of one command, each described once: its name, the value it takes, its default
/// and its help line. The same table reads the arguments and prints <c>--help</c>, so the help
/// cannot drift from what the command accepts.
/// </summary>
/// <remarks>
/// Options are written "--name VALUE" or "--name=VALUE"; a flag takes no value. Names without
/// the leading dashes are positional arguments, filled in the order they were declared.
/// A value that is missing (the line ends, or the next word is another option), out of range
/// or not of the option's kind, an unknown option and a surplus argument are all refused with
/// one line naming the option, what it takes and what it got.
/// </remarks>
public sealed class OptionTable
{
    /// <summary>Exit code of a command line that was refused.</summary>
    public const int UsageExitCode = 2;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One option or positional argument.</summary>
    public sealed class Option
    {
        /// <summary>"--seconds" for an option, "frames" for a positional argument.</summary>
        public string Name { get; init; }
        /// <summary>Placeholder of the value in the help ("S", "URL"); null for a flag.</summary>
        public string Meta { get; init; }
        public string Help { get; init; }
        /// <summary>What the value must be, as the help and the error messages say it ("a number above 0").</summary>
        public string Takes { get; init; }
        /// <summary>The value when the option is not given.</summary>
        public object Fallback { get; init; }
        /// <summary>The default as the help shows it; null shows none.</summary>
        public string FallbackText { get; init; }
        /// <summary>Reads the text of a value; false when it is not what <see cref="Takes"/> says.</summary>
        internal Func<string, (bool Ok, object Value)> Read { get; init; }

        public bool IsFlag => Meta == null;
        public bool IsPositional => !Name.StartsWith("--", StringComparison.Ordinal);
    }

    readonly List<Option> options = new();

    /// <summary>The command as messages name it ("runframes", "RhythmRoad.Server").</summary>
    public string Command { get; }
    /// <summary>What the command does, in one line.</summary>
    public string Summary { get; }
    /// <summary>Further lines the help prints after the options (may be empty).</summary>
    public string Notes { get; init; } = "";

    public OptionTable(string command, string summary)
    {
        Command = command;
        Summary = summary;
    }

    public IReadOnlyList<Option> Options => options;

    // ---- declaring ----

    public OptionTable Flag(string name, string help)
        => Add(new Option { Name = name, Help = help, Fallback = false, Read = _ => (true, true) });

    /// <summary>Any text accepted by <paramref name="check"/> (any non-empty text without one).</summary>
    public OptionTable Text(string name, string meta, string help, string takes = "a text", string fallback = null, Func<string, bool> check = null)
        => Add(new Option
        {
            Name = name, Meta = meta, Help = help, Takes = takes, Fallback = fallback, FallbackText = fallback,
            Read = s => (s.Length > 0 && (check == null || check(s)), s),
        });

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, written in decimal digits.</summary>
    public OptionTable Integer(string name, string meta, long min, long max, long fallback, string help)
        => Add(new Option
        {
            Name = name, Meta = meta, Help = help, Fallback = fallback, FallbackText = fallback.ToString(Inv),
            Takes = string.Format(Inv, "a whole number from {0} to {1}", min, max),
            Read = s => long.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out var v) && v >= min && v <= max ? (true, v) : (false, null),
        });

    /// <summary>A finite number from <paramref name="min"/> (excluded with <paramref name="aboveMin"/>)
    /// up to <paramref name="max"/> (no bound when infinite).</summary>
    public OptionTable Number(string name, string meta, double min, double max, double fallback, string help, bool aboveMin = false)
        => Add(new Option
        {
            Name = name, Meta = meta, Help = help, Fallback = fallback, FallbackText = fallback.ToString("0.###", Inv),
            Takes = double.IsPositiveInfinity(max)
                ? string.Format(Inv, aboveMin ? "a number above {0}" : "a number of {0} or more", min)
                : string.Format(Inv, aboveMin ? "a number above {0} up to {1}" : "a number from {0} to {1}", min, max),
            Read = s => double.TryParse(s, NumberStyles.Float, Inv, out var v) && double.IsFinite(v)
                        && (aboveMin ? v > min : v >= min) && v <= max ? (true, v) : (false, null),
        });

    /// <summary>One of <paramref name="choices"/>.</summary>
    public OptionTable Choice(string name, string[] choices, string fallback, string help)
        => Add(new Option
        {
            Name = name, Meta = string.Join("|", choices), Help = help, Fallback = fallback, FallbackText = fallback,
            Takes = choices.Length == 1 ? choices[0] : string.Join(", ", choices[..^1]) + " or " + choices[^1],
            Read = s => Array.IndexOf(choices, s) >= 0 ? (true, s) : (false, null),
        });

    /// <summary>Comma-separated entries (spaces around them dropped), at least one; the value is
    /// the list of entries.</summary>
    public OptionTable List(string name, string meta, string help, string takes)
        => Add(new Option
        {
            Name = name, Meta = meta, Help = help, Takes = takes,
            Read = s =>
            {
                var parts = s.Split(',', StringSplitOptions.TrimEntries);
                return parts.Length > 0 && Array.TrueForAll(parts, p => p.Length > 0) ? (true, parts.ToList()) : (false, null);
            },
        });

    OptionTable Add(Option option)
    {
        if (Find(option.Name) != null) throw new ArgumentException("option declared twice: " + option.Name);
        options.Add(option);
        return this;
    }

    Option Find(string name) => options.Find(o => o.Name == name);

    // ---- reading ----

    /// <summary>Reads <paramref name="args"/>; throws <see cref="CommandLineException"/> with the
    /// line to show when the command line cannot run.</summary>
    public ParsedOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, object>();
        bool help = false;
        int nextPositional = 0;
        var positionals = options.Where(o => o.IsPositional).ToList();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            if (arg is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (IsOptionLike(arg))
            {
                int eq = arg.IndexOf('=');
                string name = eq > 0 ? arg[..eq] : arg;
                var option = Find(name);
                if (option == null || option.IsPositional) throw new CommandLineException($"unknown option '{name}'");
                if (option.IsFlag)
                {
                    if (eq > 0) throw new CommandLineException($"{name} takes no value");
                    values[name] = true;
                    continue;
                }
                string text;
                if (eq > 0) text = arg[(eq + 1)..];
                else if (i + 1 < args.Count && !IsOptionLike(args[i + 1] ?? "")) text = args[++i] ?? "";
                else throw new CommandLineException($"{name} needs a value: {option.Meta}, {option.Takes}");
                values[name] = ReadValue(option, text);
                continue;
            }
            if (nextPositional >= positionals.Count) throw new CommandLineException($"unexpected argument '{arg}'");
            var p = positionals[nextPositional++];
            values[p.Name] = ReadValue(p, arg);
        }
        return new ParsedOptions(this, values, help);
    }

    /// <summary>"--name…" and "-x…" are options; "-5" and "-0.5" are values.</summary>
    static bool IsOptionLike(string arg)
        => arg.Length > 1 && arg[0] == '-' && !(char.IsAsciiDigit(arg[1]) || (arg[1] == '.' && arg.Length > 2 && char.IsAsciiDigit(arg[2])));

    static object ReadValue(Option option, string text)
    {
        var (ok, value) = option.Read(text);
        if (!ok) throw new CommandLineException($"{(option.IsPositional ? option.Meta : option.Name)} takes {option.Takes}, not '{Printable(text)}'");
        return value;
    }

    /// <summary>The text as a message can show it on one line.</summary>
    static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s.Length > 80 ? s[..80] + "…" : s) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }

    /// <summary>Reads <paramref name="args"/>. On <c>--help</c> prints the help to
    /// <paramref name="output"/> (exit code 0); on a refused command line prints one line to
    /// <paramref name="error"/> (exit code <see cref="UsageExitCode"/>); either way returns false.</summary>
    public bool TryParse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out ParsedOptions parsed, out int exitCode)
    {
        try { parsed = Parse(args); }
        catch (CommandLineException e)
        {
            parsed = null;
            exitCode = Refuse(error, e.Message);
            return false;
        }
        exitCode = 0;
        if (!parsed.HelpAsked) return true;
        WriteHelp(output);
        return false;
    }

    /// <summary>Refuses a command line for a reason found after reading it (two options that do
    /// not go together, a song that is not in the pack): the same one line as a refused option.
    /// Returns <see cref="UsageExitCode"/>.</summary>
    public int Refuse(TextWriter error, string message)
    {
        error.WriteLine($"{Command}: {message} (--help lists the options)");
        return UsageExitCode;
    }

    // ---- help ----

    /// <summary>"runframes [--seconds S] [--where] [frames]".</summary>
    public string Synopsis()
    {
        var sb = new StringBuilder(Command);
        foreach (var o in options)
            sb.Append(" [").Append(o.IsPositional ? o.Meta : o.IsFlag ? o.Name : o.Name + " " + o.Meta).Append(']');
        return sb.ToString();
    }

    const int HelpWidth = 100;

    /// <summary>Words of <paramref name="text"/> in lines of at most <paramref name="width"/> characters.</summary>
    static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        yield return line.ToString();
    }

    public void WriteHelp(TextWriter w)
    {
        w.WriteLine("usage: " + Synopsis());
        w.WriteLine(Summary);
        if (options.Count > 0) w.WriteLine();
        var heads = options.Select(o => o.IsPositional ? o.Meta : o.IsFlag ? o.Name : o.Name + " " + o.Meta).ToList();
        int width = Math.Min(28, (heads.Count == 0 ? 0 : heads.Max(h => h.Length)) + 2);
        for (int i = 0; i < options.Count; i++)
        {
            var o = options[i];
            var text = o.Help;
            var detail = new List<string>();
            if (o.Takes != null && o.Meta?.Contains('|') != true) detail.Add(o.Takes);
            if (o.FallbackText != null) detail.Add("default " + o.FallbackText);
            if (detail.Count > 0) text += " (" + string.Join("; ", detail) + ")";
            // A long head goes on a line of its own, with its help below it.
            if (heads[i].Length + 2 > width) w.WriteLine("  " + heads[i]);
            var indent = new string(' ', width + 2);
            var first = "  " + (heads[i].Length + 2 > width ? "" : heads[i]).PadRight(width);
            foreach (var line in Wrap(text, HelpWidth - indent.Length))
            {
                w.WriteLine((first ?? indent) + line);
                first = null;
            }
        }
        w.WriteLine("  " + "--help".PadRight(width) + "this text");
        if (Notes.Length > 0)
        {
            w.WriteLine();
            w.WriteLine(Notes.TrimEnd());
        }
    }
}

/// <summary>The values of a command line read by its <see cref="OptionTable"/>; options not
/// given have their defaults.</summary>
public sealed class ParsedOptions
{
    readonly OptionTable table;
    readonly Dictionary<string, object> values;

    internal ParsedOptions(OptionTable table, Dictionary<string, object> values, bool help)
    {
        this.table = table;
        this.values = values;
        HelpAsked = help;
    }

    public bool HelpAsked { get; }

    /// <summary>True when the command line gave the option.</summary>
    public bool Given(string name) => values.ContainsKey(Declared(name).Name);

    public T Get<T>(string name)
    {
        var option = Declared(name);
        return (T)(values.TryGetValue(name, out var v) ? v : option.Fallback);
    }

    public bool Flag(string name) => Get<bool>(name);

    OptionTable.Option Declared(string name)
        => table.Options.FirstOrDefault(o => o.Name == name) ?? throw new ArgumentException($"{table.Command} declares no option {name}");
}
