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
/// one line naming the option, what it takes and what it got. An option given twice counts
/// with its last value (<see cref="ParsedOptions.All{T}"/> has every one).
/// </remarks>
public sealed class OptionTable
{
    /// <summary>Exit code of a refused command line unless the table says another
    /// (<see cref="ExitCode"/>).</summary>
    public const int UsageExitCode = 2;

    /// <summary>What an unknown option or a surplus argument is told, after its line.</summary>
    public const string HelpHint = "(--help lists the options)";

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Reads the text of a value given to the option named first; throws
    /// <see cref="CommandLineException"/> with the whole line to show for text it refuses
    /// (<see cref="Refusal"/> words the usual one).</summary>
    public delegate T ValueReader<out T>(string option, string text);

    /// <summary>One option or positional argument.</summary>
    public sealed class Option
    {
        /// <summary>"--seconds" for an option, "frames" for a positional argument.</summary>
        public string Name { get; init; }
        /// <summary>Placeholder of the value in the help ("S", "URL"); null for a flag.</summary>
        public string Meta { get; init; }
        /// <summary>What the option does, as declared.</summary>
        public string Description { get; init; }
        /// <summary>What the value must be, as the help and the error messages say it ("a number above 0").</summary>
        public string Takes { get; init; }
        /// <summary>The value when the option is not given.</summary>
        public object Fallback { get; init; }
        /// <summary>The default as the help shows it; null shows none.</summary>
        public string FallbackText { get; init; }
        /// <summary>The value may be left out ("--art-gallery" alone): the option then has this value.</summary>
        public object BareValue { get; init; }
        /// <summary>Reads the text of a value; throws <see cref="CommandLineException"/> for text it refuses.</summary>
        internal ValueReader<object> Read { get; init; }

        public bool IsFlag => Meta == null;
        public bool IsPositional => !Name.StartsWith("--", StringComparison.Ordinal);
        public bool ValueOptional => BareValue != null;

        /// <summary>How the help and the synopsis write it: "--seconds S", "--art-gallery [A|B]", "FRAMES".</summary>
        public string Head => IsPositional ? Meta : IsFlag ? Name : ValueOptional ? $"{Name} [{Meta}]" : Name + " " + Meta;

        /// <summary>The help line: the description, then what the value takes and its default.</summary>
        public string Help
        {
            get
            {
                var detail = new List<string>();
                if (Takes != null && Meta?.Contains('|') != true) detail.Add(Takes);
                if (FallbackText != null) detail.Add("default " + FallbackText);
                return detail.Count == 0 ? Description : Description + " (" + string.Join("; ", detail) + ")";
            }
        }
    }

    readonly List<Option> options = new();

    /// <summary>The command as messages name it ("runframes", "RhythmRoad.Server").</summary>
    public string Command { get; }
    /// <summary>What the command does, in one line.</summary>
    public string Summary { get; }
    /// <summary>Further lines the help prints after the options (may be empty).</summary>
    public string Notes { get; init; } = "";
    /// <summary>Exit code of a refused command line.</summary>
    public int ExitCode { get; init; } = UsageExitCode;
    /// <summary>The help's usage line in place of the synopsis (a command started by a script).</summary>
    public string Usage { get; init; }
    /// <summary>The help gives every option one line, however long, instead of wrapping it.</summary>
    public bool OneLinePerOption { get; init; }
    /// <summary>Every word must be an option: a word without dashes is refused as an unknown
    /// option (an option written without them), not as a surplus argument.</summary>
    public bool OptionsOnly { get; init; }

    public OptionTable(string command, string summary)
    {
        Command = command;
        Summary = summary;
    }

    public IReadOnlyList<Option> Options => options;

    // ---- declaring ----

    public OptionTable Flag(string name, string help)
        => Add(new Option { Name = name, Description = help, Fallback = false, Read = (_, _) => true });

    /// <summary>Any text accepted by <paramref name="check"/> (any non-empty text without one).</summary>
    public OptionTable Text(string name, string meta, string help, string takes = "a text", string fallback = null, Func<string, bool> check = null)
        => Add(new Option
        {
            Name = name, Meta = meta, Description = help, Takes = takes, Fallback = fallback, FallbackText = fallback,
            Read = Checked(takes, s => (s.Length > 0 && (check == null || check(s)), s)),
        });

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, written in
    /// decimal digits; without <paramref name="fallback"/> the option has no value when not given.</summary>
    public OptionTable Integer(string name, string meta, long min, long max, long? fallback, string help)
    {
        var takes = string.Format(Inv, "a whole number from {0} to {1}", min, max);
        return Add(new Option
        {
            Name = name, Meta = meta, Description = help, Fallback = fallback, FallbackText = fallback?.ToString(Inv), Takes = takes,
            Read = Checked(takes, s => long.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out var v) && v >= min && v <= max ? (true, v) : (false, null)),
        });
    }

    /// <summary>A finite number from <paramref name="min"/> (excluded with <paramref name="aboveMin"/>)
    /// up to <paramref name="max"/> (no bound when infinite).</summary>
    public OptionTable Number(string name, string meta, double min, double max, double fallback, string help, bool aboveMin = false)
    {
        var takes = double.IsPositiveInfinity(max)
            ? string.Format(Inv, aboveMin ? "a number above {0}" : "a number of {0} or more", min)
            : string.Format(Inv, aboveMin ? "a number above {0} up to {1}" : "a number from {0} to {1}", min, max);
        return Add(new Option
        {
            Name = name, Meta = meta, Description = help, Fallback = fallback, FallbackText = fallback.ToString("0.###", Inv), Takes = takes,
            Read = Checked(takes, s => double.TryParse(s, NumberStyles.Float, Inv, out var v) && double.IsFinite(v)
                                       && (aboveMin ? v > min : v >= min) && v <= max ? (true, v) : (false, null)),
        });
    }

    /// <summary>One of <paramref name="choices"/>, written as declared (or in any case with
    /// <paramref name="ignoreCase"/>; the value is then the declared spelling). With
    /// <paramref name="bare"/> the value may be left out and is then that choice.</summary>
    public OptionTable Choice(string name, IReadOnlyList<string> choices, string fallback, string help, bool ignoreCase = false, string bare = null)
    {
        var takes = OneOf(choices);
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return Add(new Option
        {
            Name = name, Meta = string.Join("|", choices), Description = help, Fallback = fallback, FallbackText = fallback, Takes = takes,
            BareValue = bare,
            Read = Checked(takes, s => choices.FirstOrDefault(c => string.Equals(c, s, comparison)) is { } c ? (true, c) : (false, null)),
        });
    }

    /// <summary>Comma-separated entries (spaces around them dropped), at least one; the value is
    /// the list of entries.</summary>
    public OptionTable List(string name, string meta, string help, string takes)
        => Add(new Option
        {
            Name = name, Meta = meta, Description = help, Takes = takes,
            Read = Checked(takes, s =>
            {
                var parts = s.Split(',', StringSplitOptions.TrimEntries);
                return parts.Length > 0 && Array.TrueForAll(parts, p => p.Length > 0) ? (true, parts.ToList()) : (false, null);
            }),
        });

    /// <summary>A value of the command's own kind, read by <paramref name="read"/>, which words
    /// its own refusals; the help says what it takes. Not given, the option has no value.</summary>
    public OptionTable Value<T>(string name, string meta, string help, ValueReader<T> read)
        => Add(new Option { Name = name, Meta = meta, Description = help, Read = (option, text) => read(option, text) });

    /// <summary>The usual refusal of a value: "--seed takes a whole number from 0 to 9, not 'x'".</summary>
    public static CommandLineException Refusal(string option, string takes, string text)
        => new($"{option} takes {takes}, not '{Printable(text)}'");

    /// <summary>"a", "a or b", "a, b or c".</summary>
    public static string OneOf(IReadOnlyList<string> words)
        => words.Count == 1 ? words[0] : string.Join(", ", words.Take(words.Count - 1)) + " or " + words[^1];

    static ValueReader<object> Checked(string takes, Func<string, (bool Ok, object Value)> read)
        => (option, text) => read(text) is (true, var value) ? value : throw Refusal(option, takes, text);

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
        var values = new Dictionary<string, List<object>>();
        bool help = false;
        int nextPositional = 0;
        var positionals = options.Where(o => o.IsPositional).ToList();
        void Set(Option option, object value)
        {
            if (!values.TryGetValue(option.Name, out var list)) values[option.Name] = list = new List<object>();
            list.Add(value);
        }
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            if (arg is "--help" or "-h")
            {
                help = true;
                continue;
            }
            bool optionLike = IsOptionLike(arg);
            if (optionLike || OptionsOnly)
            {
                int eq = optionLike ? arg.IndexOf('=') : -1;
                string name = eq > 0 ? arg[..eq] : arg;
                var option = Find(name);
                if (option == null || option.IsPositional) throw new CommandLineException($"unknown option '{Printable(name)}' {HelpHint}");
                if (option.IsFlag)
                {
                    if (eq > 0) throw new CommandLineException($"{name} takes no value");
                    Set(option, true);
                    continue;
                }
                string text;
                if (eq > 0) text = arg[(eq + 1)..];
                else if (i + 1 < args.Count && !IsOptionLike(args[i + 1] ?? "")) text = args[++i] ?? "";
                else if (option.ValueOptional)
                {
                    Set(option, option.BareValue);
                    continue;
                }
                else throw new CommandLineException($"{name} needs a value: {name} {option.Meta}");
                Set(option, option.Read(name, text));
                continue;
            }
            if (nextPositional >= positionals.Count) throw new CommandLineException($"unexpected argument '{Printable(arg)}' {HelpHint}");
            var p = positionals[nextPositional++];
            Set(p, p.Read(p.Meta, arg));
        }
        return new ParsedOptions(this, values, help);
    }

    /// <summary>"--name…" and "-x…" are options; "-5" and "-0.5" are values.</summary>
    static bool IsOptionLike(string arg)
        => arg.Length > 1 && arg[0] == '-' && !(char.IsAsciiDigit(arg[1]) || (arg[1] == '.' && arg.Length > 2 && char.IsAsciiDigit(arg[2])));

    /// <summary>The text as a message can show it on one line.</summary>
    static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s.Length > 80 ? s[..80] + "…" : s) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }

    /// <summary>Reads <paramref name="args"/>. On <c>--help</c> prints the help to
    /// <paramref name="output"/> (exit code 0); on a refused command line prints one line to
    /// <paramref name="error"/> (exit code <see cref="ExitCode"/>); either way returns false.</summary>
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

    /// <summary>Refuses a command line, for a reason found while reading it or after (two
    /// options that do not go together, a song that is not in the pack): one line naming the
    /// command. Returns <see cref="ExitCode"/>.</summary>
    public int Refuse(TextWriter error, string message)
    {
        error.WriteLine($"{Command}: {message}");
        return ExitCode;
    }

    // ---- help ----

    /// <summary>"runframes [--seconds S] [--where] [frames]".</summary>
    public string Synopsis()
    {
        var sb = new StringBuilder(Command);
        foreach (var o in options) sb.Append(" [").Append(o.Head).Append(']');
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
        w.WriteLine("usage: " + (Usage ?? Synopsis()));
        w.WriteLine(Summary);
        if (options.Count > 0) w.WriteLine();
        int longest = options.Count == 0 ? 0 : options.Max(o => o.Head.Length);
        int width = OneLinePerOption ? longest + 2 : Math.Min(28, longest + 2);
        var indent = new string(' ', width + 2);
        foreach (var o in options)
        {
            if (OneLinePerOption)
            {
                w.WriteLine("  " + o.Head.PadRight(width) + o.Help);
                continue;
            }
            // A long head goes on a line of its own, with its help below it.
            bool ownLine = o.Head.Length + 2 > width;
            if (ownLine) w.WriteLine("  " + o.Head);
            var first = "  " + (ownLine ? "" : o.Head).PadRight(width);
            foreach (var line in Wrap(o.Help, HelpWidth - indent.Length))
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

    /// <summary>The list of a program's commands, each with its synopsis and summary. An unknown
    /// command is refused with one line on <paramref name="error"/> (exit code
    /// <see cref="UsageExitCode"/>); no command, or --help, only prints the list (exit code 0).</summary>
    public static int ListCommands(string program, string command, TextWriter output, TextWriter error, IEnumerable<OptionTable> tables, string notes = "")
    {
        output.WriteLine($"usage: {program} COMMAND [options]   (COMMAND --help describes its options)");
        foreach (var t in tables)
        {
            output.WriteLine("  " + t.Synopsis());
            output.WriteLine("      " + t.Summary);
        }
        if (notes.Length > 0)
        {
            output.WriteLine();
            output.WriteLine(notes.TrimEnd());
        }
        if (command == null || command is "--help" or "-h") return 0;
        error.WriteLine($"{program}: unknown command '{command}' (without one it lists the commands)");
        return UsageExitCode;
    }
}

/// <summary>The values of a command line read by its <see cref="OptionTable"/>; options not
/// given have their defaults.</summary>
public sealed class ParsedOptions
{
    readonly OptionTable table;
    readonly Dictionary<string, List<object>> values;

    internal ParsedOptions(OptionTable table, Dictionary<string, List<object>> values, bool help)
    {
        this.table = table;
        this.values = values;
        HelpAsked = help;
    }

    public bool HelpAsked { get; }

    /// <summary>True when the command line gave the option.</summary>
    public bool Given(string name) => values.ContainsKey(Declared(name).Name);

    /// <summary>The option's last value on the command line, or its default.</summary>
    public T Get<T>(string name)
    {
        var option = Declared(name);
        return (T)(values.TryGetValue(name, out var given) ? given[^1] : option.Fallback);
    }

    /// <summary>Every value the command line gave the option, in order (none when not given).</summary>
    public IReadOnlyList<T> All<T>(string name)
        => values.TryGetValue(Declared(name).Name, out var given) ? given.Cast<T>().ToList() : Array.Empty<T>();

    public bool Flag(string name) => Get<bool>(name);

    OptionTable.Option Declared(string name)
        => table.Options.FirstOrDefault(o => o.Name == name) ?? throw new ArgumentException($"{table.Command} declares no option {name}");
}
