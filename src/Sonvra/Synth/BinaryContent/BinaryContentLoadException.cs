namespace Sonvra.Synth.BinaryContent;

/// <summary>A note content file could not be read; <see cref="Exception.InnerException"/>
/// holds the cause.</summary>
public sealed class BinaryContentLoadException : Exception
{
    public const string LoadFailedMessage = "Midi Failed to Load!";

    public BinaryContentLoadException(Exception cause) : base(LoadFailedMessage, cause) { }

    /// <summary>The message followed by its cause's message, for logs and error callbacks.
    /// Causes raised inside a track already name the track and the offset.</summary>
    public string Describe() => InnerException == null ? Message : Message + " " + InnerException.Message;
}
