using System.Numerics;
using Engine;

namespace RhythmRoad.Tests;

/// <summary>Presses on screen as a player does: a pointer down at the middle of an element,
/// held for a few frames, and released there, through the engine's input.</summary>
public static class ScreenTaps
{
    /// <summary>The middle of <paramref name="element"/>'s rectangle on screen (pixels, y up).</summary>
    public static Vector2 Middle(Component element)
    {
        var rt = element.GameObject.GetComponent<Engine.UI.RectTransform>()
            ?? throw new ArgumentException($"'{element.GameObject.Name}' has no rectangle on screen");
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Taps the middle of <paramref name="element"/> and runs the frames of the tap.</summary>
    public static void Tap(HeadlessHost host, Component element)
    {
        var at = Middle(element);
        Input.SimulatePointerDown(at);
        host.Step(3);
        Input.SimulatePointerUp(at);
        host.Step(2);
    }
}
