namespace Engine;

/// <summary>Resources by path from the shipped folder (placeholder until it lands).</summary>
public static partial class Resources
{
    internal static void Reset() { }
}
