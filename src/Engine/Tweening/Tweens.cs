namespace Engine;

/// <summary>The tweening library's runner (placeholder until the library lands).</summary>
public static partial class Tweens
{
    internal static void Update(float scaledDelta, float unscaledDelta) { }
    internal static void Reset() { }
}
