using RhythmRoad.CommandLine;

namespace RhythmRoad.Benchmarks;

/// <summary>What the benchmark commands share: the usage over all their option tables, and the
/// table of the benchmark that takes no options and has none of its own.</summary>
static class BenchCommands
{
    public const string Program = "RhythmRoad.Benchmarks";

    public static readonly OptionTable Midi = new("midi", "note content reading and extraction, against NAudio.Midi");

    /// <summary>Runs <paramref name="run"/> when <paramref name="args"/> hold nothing but --help.</summary>
    public static int WithoutOptions(OptionTable table, string[] args, Action run)
    {
        if (!table.TryParse(args, Console.Out, Console.Error, out _, out int exit)) return exit;
        run();
        return 0;
    }

    /// <summary>The list of commands. An unknown command is refused with one line on the error
    /// output (exit code 2); no command, or --help, only prints the list.</summary>
    public static int Usage(string command, params OptionTable[] tables)
        => OptionTable.ListCommands(Program, command, Console.Out, Console.Error, tables);
}
