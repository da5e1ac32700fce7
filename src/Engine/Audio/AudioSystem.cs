namespace Engine;

/// <summary>Audio output (placeholder until the audio layer lands).</summary>
public static partial class AudioSystem
{
    internal static void Update(double unscaledDelta) { }
    internal static void Reset() { }
}
