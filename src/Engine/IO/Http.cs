namespace Engine;

/// <summary>HTTP GET with progress polled on the main thread (placeholder until it lands).</summary>
public static partial class Http
{
    internal static void Poll() { }
    internal static void Reset() { }
}
