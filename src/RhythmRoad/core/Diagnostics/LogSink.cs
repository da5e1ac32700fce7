namespace Zarvo;

public enum LogLevel { Info, Error, Exception }

/// <summary>
/// The one plain log of the game: every line the framework logger lets through ends here.
/// By default the console gets errors only, on standard error: a player's console stays quiet,
/// and the development switch (--verbose) lowers <see cref="ConsoleLevel"/> to let the
/// information lines through to standard output. Tests and tools replace <see cref="Writer"/>
/// to capture the lines; a replaced writer gets every level from <see cref="MinimumLevel"/> up.
/// </summary>
public static class LogSink
{
    static readonly Action<LogLevel, string> console = WriteToConsole;

    public static Action<LogLevel, string> Writer { get; set; } = console;

    /// <summary>Lines below this level are dropped before they reach any writer (a tool that
    /// only keeps errors sets it, so the per-note information lines cost it no text).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Lines below this level are not written to the console (the default writer).</summary>
    public static LogLevel ConsoleLevel { get; set; } = DefaultConsoleLevel;

    public const LogLevel DefaultConsoleLevel = LogLevel.Error;

    /// <summary>True when a line of <paramref name="level"/> would be written anywhere: the
    /// logger formats nothing for a line that is not.</summary>
    public static bool Accepts(LogLevel level)
    {
        if (level < MinimumLevel) return false;
        var writer = Writer;
        return (writer != null && !ReferenceEquals(writer, console)) || level >= ConsoleLevel;
    }

    public static void Write(LogLevel level, string text)
    {
        if (!Accepts(level)) return;
        (Writer ?? console)(level, text);
    }

    /// <summary>A line given as characters: written to the console as they are; a replaced
    /// writer gets them as a text.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (!Accepts(level)) return;
        var writer = Writer;
        if (writer != null && !ReferenceEquals(writer, console)) writer(level, new string(text));
        else WriteToConsole(level, text);
    }

    /// <summary>Puts the console writer back, lets every level through to a writer again and
    /// the console back to its default level.</summary>
    public static void Restore()
    {
        Writer = console;
        MinimumLevel = LogLevel.Info;
        ConsoleLevel = DefaultConsoleLevel;
    }

    static void WriteToConsole(LogLevel level, string text) => WriteToConsole(level, text.AsSpan());

    static void WriteToConsole(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
    }
}
