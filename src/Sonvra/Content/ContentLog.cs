namespace Sonvra.Content;

/// <summary>
/// Log output of the content library. The game points <see cref="Sink"/> at its own log
/// (which the development setting can silence); by default lines go to standard error.
/// </summary>
public static class ContentLog
{
    static readonly Action<string> defaultSink = line => Console.Error.WriteLine(line);
    static Action<string> sink = defaultSink;

    /// <summary>Receives each log line; null silences the library.</summary>
    public static Action<string> Sink
    {
        get => Volatile.Read(ref sink);
        set => Volatile.Write(ref sink, value);
    }

    public static void Log(string message) => Sink?.Invoke(message);
    public static void Warning(string message) => Sink?.Invoke("Warning: " + message);
    public static void Error(string message) => Sink?.Invoke("Error: " + message);

    internal static void Reset() => Sink = defaultSink;
}
