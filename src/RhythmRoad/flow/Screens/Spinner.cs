using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Application.Entities;

/// <summary>Turns its object about z at a steady rate on the real clock (a busy indicator
/// keeps turning while the game is paused).</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = -300f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        e.Z = (e.Z + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = e;
    }
}
