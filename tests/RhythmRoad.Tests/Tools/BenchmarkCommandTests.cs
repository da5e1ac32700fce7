/*
 * Runs the benchmarks' command lines in this process and checks exit codes and console text, then
 * tests the option parser directly. Run calls the benchmark assembly's entry point by reflection
 * with both console writers replaced, and the first class builds its tests on it. The second class
 * parses with a small table of its own and needs no console. The redirection is process-wide, so
 * these tests must not run beside others that write to the console.
 */
using System.Reflection;
using RhythmRoad.CommandLine;

namespace RhythmRoad.Tests.Tools;

/// <summary>The benchmarks' command lines, run through the program's own entry point: every line
/// a command cannot run ends in one line on the error output and a non-zero exit, before any
/// benchmark starts.</summary>
public sealed class BenchmarkCommandTests
{
    /// <summary>
    /// EngineBench serves just to find its assembly; the entry point is whatever that program
    /// starts with.
    /// </summary>
    static readonly MethodInfo Main = typeof(RhythmRoad.Benchmarks.EngineBench).Assembly.EntryPoint;

    /// <summary>
    /// Splits at single spaces and knows no quoting, so an argument containing a space cannot be
    /// passed this way.
    /// </summary>
    internal static (int Exit, string Output, string Error) Run(string line)
    {
        // Splitting an empty string gives one empty argument, not none, and the program would see
        // that as input.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        var (output, error) = (new StringWriter(), new StringWriter());
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // The inner brackets wrap the string array as the entry point's single parameter;
            // passed bare, its elements would be taken for separate parameters. An exception that
            // escapes the program arrives wrapped and fails the test.
            int exit = (int)Main.Invoke(null, [args]);
            return (exit, output.ToString(), error.ToString());
        }
        finally
        {
            // Restored even when the call throws, since later tests would otherwise write into
            // these buffers.
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }

    /// <summary>
    /// Messages are matched as beginnings, so a row may stop early. The rows sit on the edges:
    /// 2147483648 is one above the largest seed. After --seconds, -5 is taken as a value and
    /// refused for its range, while --where is taken as the next option, so the value counts as
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("runframes --seconds abc", "runframes: --seconds takes a number above 0 up to 86400, not 'abc'")]
    [InlineData("runframes --seconds -5", "runframes: --seconds takes a number above 0 up to 86400, not '-5'")]
    [InlineData("runframes --seconds 0", "runframes: --seconds takes a number above 0")]
    [InlineData("runframes --seconds NaN", "runframes: --seconds takes a number above 0")]
    [InlineData("runframes --seconds", "runframes: --seconds needs a value")]
    [InlineData("runframes --seconds --where", "runframes: --seconds needs a value")]
    [InlineData("runframes --warmup -1", "runframes: --warmup takes a number from 0 to 3600, not '-1'")]
    [InlineData("runframes --bogus", "runframes: unknown option '--bogus'")]
    [InlineData("runframes --seed abc", "runframes: --seed takes a whole number from 0 to 2147483647, not 'abc'")]
    [InlineData("runframes --seed 1e12", "runframes: --seed takes a whole number from 0 to 2147483647, not '1e12'")]
    [InlineData("runframes --seed 2147483648", "runframes: --seed takes a whole number from 0 to 2147483647")]
    [InlineData("runframes --seed 1.5", "runframes: --seed takes a whole number")]
    [InlineData("runframes --logs maybe", "runframes: --logs takes on or off, not 'maybe'")]
    [InlineData("runframes --where=yes", "runframes: --where takes no value")]
    [InlineData("runframes 60", "runframes: unexpected argument '60'")]
    [InlineData("engine abc", "engine: FRAMES takes a whole number from 1 to 10000000, not 'abc'")]
    [InlineData("engine -5", "engine: FRAMES takes a whole number from 1 to 10000000, not '-5'")]
    [InlineData("engine 0", "engine: FRAMES takes a whole number from 1")]
    [InlineData("engine 100 200", "engine: unexpected argument '200'")]
    [InlineData("simulate --songs ,,,", "simulate: --songs takes song ids separated by commas, or all, not ',,,'")]
    [InlineData("simulate --songs greensleeves,,ode_to_joy", "simulate: --songs takes song ids")]
    [InlineData("simulate --songs nosuchsong", "simulate: no song 'nosuchsong' in the pack (greensleeves, ")]
    [InlineData("simulate --jitter-ms 20", "simulate: --jitter-ms must be below --frame-ms")]
    [InlineData("simulate --long-frames 2", "simulate: --long-frames takes a number from 0 to 1, not '2'")]
    [InlineData("simulate --formula guess", "simulate: --formula takes measured, notes or both, not 'guess'")]
    [InlineData("simulate --seed 1e12", "simulate: --seed takes a whole number from 0 to 2147483647, not '1e12'")]
    [InlineData("bus --rounds 3", "bus: unknown option '--rounds'")]
    [InlineData("pool 3", "pool: unexpected argument '3'")]
    [InlineData("midi --bogus", "midi: unknown option '--bogus'")]
    [InlineData("fuzz --mutants -1", "fuzz: --mutants takes a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("fuzz --seed", "fuzz: --seed needs a value")]
    [InlineData("fuzz --save", "fuzz: --save needs a value")]
    [InlineData("fuzz --bogus", "fuzz: unknown option '--bogus'")]
    [InlineData("nosuchbench", "RhythmRoad.Benchmarks: unknown command 'nosuchbench'")]
    public void A_command_line_it_cannot_run_gives_one_line_and_exit_code_2(string line, string message)
    {
        var (exit, output, error) = Run(line);
        Assert.Equal(OptionTable.UsageExitCode, exit);
        // The final line break is trimmed first; otherwise the split would yield an empty second
        // line and Single would fail.
        var lines = error.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith(message, lines[0]);
        // Guards against an exception's text reaching the user in place of a message.
        Assert.DoesNotContain("Exception", error);
        if (!line.StartsWith("nosuch", StringComparison.Ordinal)) Assert.Equal("", output);   // an unknown command also lists the commands
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("bus")]
    [InlineData("midi")]
    [InlineData("pool")]
    [InlineData("simulate")]
    [InlineData("runframes")]
    [InlineData("ads")]
    [InlineData("fuzz")]
    public void Help_of_every_command_lists_each_of_its_options_and_exits_zero(string command)
    {
        var (exit, output, error) = Run(command + " --help");
        Assert.Equal(0, exit);
        Assert.Equal("", error);
        Assert.StartsWith("usage: " + command, output);
        // No arguments at all gives the list of commands and counts as success.
        var (listExit, list, _) = Run("");
        Assert.Equal(0, listExit);
        // Takes the first help line without its "usage: " prefix, leaving the command and its
        // options.
        var synopsis = output.Split('\n')[0]["usage: ".Length..].TrimEnd();
        // Carriage returns are removed so that the comparison holds with either line ending. The
        // closing line break demands the whole synopsis, not a beginning of it.
        Assert.Contains("  " + synopsis + "\n", list.Replace("\r", ""));   // the command list shows the same options
        foreach (var word in synopsis.Split(' ').Where(w => w.StartsWith("[--", StringComparison.Ordinal)))
        {
            // An option without a value is one word, so [--where] loses both brackets. One with a
            // value is split at the space, and its first word has just the opening bracket to
            // lose.
            var name = word.TrimStart('[').TrimEnd(']');
            // The option must begin an indented line of the help. The word boundary keeps a longer
            // word such as --seeds from passing for --seed.
            Assert.Matches(@"(?m)^  " + System.Text.RegularExpressions.Regex.Escape(name) + @"\b", output);
        }
    }
}

/// <summary>Reading command lines that are accepted.</summary>
public sealed class OptionTableTests
{
    /// <summary>
    /// The defaults in the rows below come from here: 0, 5, none, no list, false and 3. The last
    /// entry has no dashes and is filled by position.
    /// </summary>
    static readonly OptionTable Table = new OptionTable("tool", "a tool")
        .Number("--gain", "DB", -60, 12, 0, "gain")
        .Integer("--count", "N", 1, 100, 5, "count")
        .Text("--name", "NAME", "name", fallback: "none")
        .List("--ids", "IDS", "ids", "ids separated by commas")
        .Flag("--fast", "fast")
        .Integer("size", "SIZE", 1, 9, 3, "size");

    /// <summary>
    /// Only the first equals sign separates name from value, so --name=a=b gives a=b. A value may
    /// start with a minus, as in --gain -.5, and list items lose the blanks around them.
    /// </summary>
    [Theory]
    [InlineData("", 0.0, 5L, "none", null, false, 3L)]
    [InlineData("--gain -6.5 --count 7", -6.5, 7L, "none", null, false, 3L)]
    [InlineData("--gain=-6 --count=100 --name=a=b", -6.0, 100L, "a=b", null, false, 3L)]
    [InlineData("--ids a,b --fast 4", 0.0, 5L, "none", "a|b", true, 4L)]
    [InlineData("--ids \" a , b \" --count 2 --count 9", 0.0, 9L, "none", "a|b", false, 3L)]   // the last of a repeated option counts
    [InlineData("--gain -.5", -0.5, 5L, "none", null, false, 3L)]
    public void Values_and_defaults(string line, double gain, long count, string name, string ids, bool fast, long size)
    {
        // Takes a quoted stretch or a run of non-blanks as one argument and strips the quotes, so
        // " a , b " reaches the parser whole. An empty line gives no arguments.
        var args = System.Text.RegularExpressions.Regex.Matches(line, "\"[^\"]*\"|\\S+").Select(m => m.Value.Trim('"')).ToArray();
        var o = Table.Parse(args);
        // The list is joined into a string because a tuple would compare two lists by reference.
        Assert.Equal((gain, count, name, ids, fast, size),
            (o.Get<double>("--gain"), o.Get<long>("--count"), o.Get<string>("--name"), o.Get<List<string>>("--ids") is { } l ? string.Join("|", l) : null, o.Flag("--fast"), o.Get<long>("size")));
        Assert.False(o.HelpAsked);
    }
}
