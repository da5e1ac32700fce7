using System.Numerics;
using Engine;
using Engine.UI;

namespace RhythmRoad.Tests.Flow;

/// <summary>Presses on the interface of a booted game as a player's finger would: through the
/// input, the event system and whatever lies on top at that point of the screen.</summary>
internal static class UiTaps
{
    /// <summary>The centre of <paramref name="target"/>'s rectangle, in screen pixels.</summary>
    public static Vector2 CentreOf(Component target) => target.GetComponent<RectTransform>().ScreenRect.Center;

    /// <summary>A press and release at the centre of <paramref name="target"/>, a few frames apart.</summary>
    public static void Tap(this GameApp app, Component target, int heldFrames = 2) => app.Tap(CentreOf(target), heldFrames);

    public static void Tap(this GameApp app, Vector2 point, int heldFrames = 2)
    {
        Input.SimulatePointerDown(point);
        app.Step(heldFrames);
        Input.SimulatePointerUp(point);
        app.Step();
    }

    /// <summary>A press at <paramref name="from"/> dragged in steps to <paramref name="to"/>, then released.</summary>
    public static void Drag(this GameApp app, Vector2 from, Vector2 to, int steps = 10)
    {
        Input.SimulatePointerDown(from);
        app.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SimulatePointerMove(Vector2.Lerp(from, to, i / (float)steps));
            app.Step();
        }
        Input.SimulatePointerUp(to);
        app.Step();
    }

    /// <summary>The object the pointer would hit at the centre of <paramref name="target"/>.</summary>
    public static GameObject HitAt(Component target) => UiSystem.Raycast(CentreOf(target));
}
