using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Process-wide state of the user interface: the screen size, the enabled canvases in sort
/// order, drawing (registered as a graphics overlay while any canvas is enabled) and the
/// pointer raycast shared by the event system.
/// </summary>
public static class UiSystem
{
    static readonly List<Canvas> canvases = new(8);
    static bool orderDirty;
    static int serial;
    static readonly Action drawOverlay = DrawAll;

    /// <summary>The reference resolution used when no particular canvas is asked.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    /// <summary>Size of the "screen" when no window is open (tests, simulations).</summary>
    public static Vector2 VirtualScreenSize { get; set; } = DefaultReferenceResolution;

    /// <summary>Size of the screen in pixels: the window's with a window, else <see cref="VirtualScreenSize"/>.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            if (!App.Headless && Raylib.IsWindowReady())
                return new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return VirtualScreenSize;
        }
    }

    /// <summary>Scale factor of a default canvas (reference 1080×1920, match 0.5) on the current screen.</summary>
    public static float ScaleFactor => ComputeScale(ScreenSize, DefaultReferenceResolution, 0.5f);

    /// <summary>Canvases enabled now, in drawing order (lowest sort order first).</summary>
    public static IReadOnlyList<Canvas> Canvases { get { SortIfNeeded(); return canvases; } }

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X);
        float lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>The part of a <paramref name="screen"/> a canvas of <paramref name="reference"/>
    /// covers: all of it, or with <paramref name="letterbox"/> on a screen wider than the
    /// reference shape, the centred column of the reference's aspect (its left edge on a
    /// whole pixel).</summary>
    public static UiRect CanvasArea(Vector2 screen, Vector2 reference, bool letterbox)
    {
        if (!letterbox || screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
            return new UiRect(0, 0, screen.X, screen.Y);
        float width = screen.Y * reference.X / reference.Y;
        if (width >= screen.X) return new UiRect(0, 0, screen.X, screen.Y);
        return new UiRect(MathF.Floor((screen.X - width) * 0.5f), 0, width, screen.Y);
    }

    internal static void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableSerial = ++serial;
        canvases.Add(c);
        orderDirty = true;
        Graphics.AddOverlay(drawOverlay);
    }

    internal static void Unregister(Canvas c)
    {
        canvases.Remove(c);
        if (canvases.Count == 0) Graphics.RemoveOverlay(drawOverlay);
    }

    internal static void CanvasOrderChanged() => orderDirty = true;

    static void SortIfNeeded()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable, no allocation, the list is short.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static int Compare(Canvas a, Canvas b)
        => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.enableSerial.CompareTo(b.enableSerial);

    /// <summary>Draws every root canvas. Called inside the frame's drawing, after the 3D passes.</summary>
    public static void DrawAll()
    {
        SortIfNeeded();
        if (!Raylib.IsWindowReady()) return;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) UiRenderer.DrawCanvas(c);
        }
    }

    /// <summary>The topmost raycast target under a screen point (pixels, y up), or null.
    /// <paramref name="interactable"/> is false when a group above the hit disables interaction.</summary>
    public static GameObject Raycast(Vector2 screenPoint, out bool interactable)
    {
        SortIfNeeded();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            if (!c.ScreenArea.Contains(screenPoint)) continue;     // in the bars beside a letterboxed canvas
            var hit = UiRaycaster.Raycast(c, c.ScreenToCanvas(screenPoint), out interactable);
            if (hit != null) return hit;
        }
        interactable = false;
        return null;
    }

    public static GameObject Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    /// <summary>Creates an object with a RectTransform under <paramref name="parent"/>.</summary>
    public static RectTransform CreateObject(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Creates a root canvas object.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    internal static void Reset()
    {
        canvases.Clear();
        orderDirty = false;
        serial = 0;
        VirtualScreenSize = DefaultReferenceResolution;
        EventSystem.Reset();
        Navigation.Reset();
        UiFonts.Reset();
    }
}
