namespace Engine;

/// <summary>Audio output (placeholder until the audio layer lands).</summary>
public static partial class AudioSystem
{
    /// <summary>Opens the output: the sound device when <paramref name="useDevice"/> and one is
    /// ready, else a silent output whose clock follows the frame loop's unscaled time.</summary>
    public static void Open(bool useDevice) { }

    /// <summary>Stops every source and closes the output.</summary>
    public static void Close() { }

    internal static void Update(double unscaledDelta) { }
    internal static void Reset() { }
}
