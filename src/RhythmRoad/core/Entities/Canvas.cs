using Engine;
using Engine.UI;

namespace Zarvo.Entities;

/// <summary>
/// The node of the user-interface root (an engine canvas on the same object). The screens are
/// laid out on a portrait reference canvas; in a window wider than that reference (a landscape
/// window) the canvas is scaled to the window's height, so the whole portrait layout stays in
/// view with the scene filling the sides, and corner elements keep to the window's corners. A
/// portrait window keeps the authored balance of width and height.
/// </summary>
public class Canvas : Node
{
    /// <summary>The balance of width and height in a portrait window.</summary>
    public const float PortraitMatch = 0.5f;

    Engine.UI.Canvas canvas;

    public Engine.UI.Canvas GetCanvas() => canvas ??= GameObject.GetComponent<Engine.UI.Canvas>();

    protected override void Update()
    {
        base.Update();
        FitToWindow();
    }

    /// <summary>Matches the height in a window wider than the reference, the authored balance otherwise.</summary>
    public void FitToWindow()
    {
        var c = GetCanvas();
        if (c == null) return;
        var screen = UiSystem.ScreenSize;
        var reference = c.ReferenceResolution;
        c.MatchWidthOrHeight = screen.X * reference.Y > screen.Y * reference.X ? 1f : PortraitMatch;
    }
}
