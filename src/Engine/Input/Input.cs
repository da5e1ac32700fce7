namespace Engine;

/// <summary>Keyboard and the single touch (placeholder until the input layer lands).</summary>
public static partial class Input
{
    internal static void BeginFrame() { }
    internal static void EndFrame() { }
    internal static void Reset() { }
}
