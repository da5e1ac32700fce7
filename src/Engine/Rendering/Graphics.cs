namespace Engine;

/// <summary>Draws the scene and the UI (placeholder until the renderer lands).</summary>
public static partial class Graphics
{
    internal static void RenderFrame() { }
    internal static void Reset() { }
}
