namespace RhythmRoad.Desktop;

/// <summary>
/// One option of the game's command line: its name, the value it takes (null for a switch;
/// <see cref="ValueOptional"/> when it may be left out), its line of help, and what it sets.
/// <see cref="Apply"/> throws <see cref="CommandLineException"/> for a value it refuses.
/// </summary>
public sealed record CommandLineOption(string Name, string Value, string Help, Action<LaunchOptions, string> Apply)
{
    /// <summary>The value may be left out (the next word is then another option, or none); Apply gets null.</summary>
    public bool ValueOptional { get; init; }
}

/// <summary>A command line the game refuses, with the one line that says why.</summary>
public sealed class CommandLineException(string message) : Exception(message);
