using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Engine;

/// <summary>Buttons of a gamepad, named by the common layout: A at the bottom of the right face,
/// B at its right, X at its left, Y at its top; Back and Start in the middle.</summary>
public enum GamepadButton
{
    None,
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStick,
    RightStick,
}

/// <summary>Analogue axes of a gamepad. Sticks read −1…1 with x positive to the right and y
/// positive upwards (the engine's screen orientation); triggers read 0 released to 1 pulled.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The raylib button and axis behind each engine value (indexed by the enum value).</summary>
internal static class GamepadMap
{
    /// <summary>Gamepads raylib tracks; the first one connected is the one read.</summary>
    public const int Slots = 4;

    public static readonly RlButton[] Buttons =
    {
        RlButton.Unknown,
        RlButton.RightFaceDown,
        RlButton.RightFaceRight,
        RlButton.RightFaceLeft,
        RlButton.RightFaceUp,
        RlButton.LeftTrigger1,
        RlButton.RightTrigger1,
        RlButton.MiddleLeft,
        RlButton.MiddleRight,
        RlButton.LeftFaceUp,
        RlButton.LeftFaceDown,
        RlButton.LeftFaceLeft,
        RlButton.LeftFaceRight,
        RlButton.LeftThumb,
        RlButton.RightThumb,
    };

    public static readonly RlAxis[] Axes =
    {
        RlAxis.LeftX, RlAxis.LeftY, RlAxis.RightX, RlAxis.RightY, RlAxis.LeftTrigger, RlAxis.RightTrigger,
    };

    public static int ButtonCount => Buttons.Length;
    public static int AxisCount => Axes.Length;

    /// <summary>raylib reports stick y positive downwards; the engine's y grows upwards.</summary>
    public static float FromRaylib(int axis, float value)
    {
        if (float.IsNaN(value)) return 0f;
        if (axis is (int)GamepadAxis.LeftY or (int)GamepadAxis.RightY) value = -value;
        if (axis is (int)GamepadAxis.LeftTrigger or (int)GamepadAxis.RightTrigger) value = (value + 1f) * 0.5f;   // raylib: −1 released … 1 pulled
        return Math.Clamp(value, axis >= (int)GamepadAxis.LeftTrigger ? 0f : -1f, 1f);
    }

    /// <summary>The first connected gamepad's slot, or −1.</summary>
    public static int FirstConnected()
    {
        for (int i = 0; i < Slots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
