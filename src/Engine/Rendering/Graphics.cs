namespace Engine;

/// <summary>Draws the scene and the UI (placeholder until the renderer lands).</summary>
public static partial class Graphics
{
    static readonly List<Action> overlays = new(2);

    /// <summary>Adds a 2D pass drawn after every camera's 3D pass, inside the frame's drawing
    /// (the UI canvas registers itself here).</summary>
    public static void AddOverlay(Action draw) { if (!overlays.Contains(draw)) overlays.Add(draw); }
    public static void RemoveOverlay(Action draw) => overlays.Remove(draw);

    internal static void DrawOverlays()
    {
        for (int i = 0; i < overlays.Count; i++) overlays[i]();
    }

    internal static void RenderFrame() { DrawOverlays(); }
    internal static void Reset() { overlays.Clear(); }
}
