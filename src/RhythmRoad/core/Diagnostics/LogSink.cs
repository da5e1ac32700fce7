namespace Zarvo;

public enum LogLevel { Info, Error, Exception }

/// <summary>
/// The one plain log of the game: every line the framework logger lets through ends here.
/// By default information goes to standard output and errors to standard error; tests and
/// tools replace <see cref="Writer"/> to capture the lines.
/// </summary>
public static class LogSink
{
    static readonly Action<LogLevel, string> console = WriteToConsole;

    public static Action<LogLevel, string> Writer { get; set; } = console;

    /// <summary>Lines below this level are dropped before they reach the writer (a tool that
    /// only keeps errors sets it, so the per-note information lines cost it no text).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        (Writer ?? console)(level, text);
    }

    /// <summary>A line given as characters: written to the console as they are; a replaced
    /// writer gets them as a text.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level < MinimumLevel) return;
        var writer = Writer;
        if (writer != null && !ReferenceEquals(writer, console)) writer(level, new string(text));
        else WriteToConsole(level, text);
    }

    /// <summary>Puts the console writer back and lets every level through again.</summary>
    public static void Restore()
    {
        Writer = console;
        MinimumLevel = LogLevel.Info;
    }

    static void WriteToConsole(LogLevel level, string text) => WriteToConsole(level, text.AsSpan());

    static void WriteToConsole(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
    }
}
