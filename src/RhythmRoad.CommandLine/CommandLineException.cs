namespace RhythmRoad.CommandLine;

/// <summary>A command line the tool cannot run: the message is the one line shown to the user.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}
