using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>Phase of the single touch in the current frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>The single touch (the mouse's primary button) as seen in one frame.</summary>
public readonly struct Touch
{
    public readonly int FingerId;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public readonly Vector2 Position;
    public readonly Vector2 DeltaPosition;
    public readonly TouchPhase Phase;

    public Touch(int fingerId, Vector2 position, Vector2 delta, TouchPhase phase)
    {
        FingerId = fingerId; Position = position; DeltaPosition = delta; Phase = phase;
    }
}

/// <summary>
/// Keyboard, gamepad, the single touch and files dropped on the window. The mouse is the touch: its
/// primary button held is one finger on the screen. The gamepad is the first one connected (see
/// <see cref="GamepadConnected"/>). Positions are screen pixels with the origin at the bottom-left
/// corner and y up (the same orientation as canvas space); the conversion from raylib's
/// y-down window coordinates happens here.
///
/// With a window the state is read from raylib once per frame in <see cref="BeginFrame"/>;
/// headless, the Simulate… calls queue changes that take effect at the next BeginFrame. At
/// the end of BeginFrame the UI event system dispatches pointer events, so behaviours see
/// this frame's clicks and drags already delivered when their Update runs.
/// </summary>
public static partial class Input
{
    const int ButtonCount = 3;

    // ---- state of the current frame ----
    static Vector2 position, delta, previousPosition;
    static bool hasPosition;
    static readonly bool[] held = new bool[ButtonCount];
    static readonly bool[] pressed = new bool[ButtonCount];
    static readonly bool[] released = new bool[ButtonCount];
    static Vector2 pressPosition;       // where the primary button went down this frame
    static Vector2 scrollDelta;
    static readonly bool[] keyHeld = new bool[KeyMap.Count];
    static readonly bool[] keyPressed = new bool[KeyMap.Count];
    static readonly bool[] keyReleased = new bool[KeyMap.Count];
    static readonly StringBuilder typed = new(16);
    static string typedText = "";
    static bool padConnected;
    static readonly bool[] padHeld = new bool[GamepadMap.ButtonCount];
    static readonly bool[] padPressed = new bool[GamepadMap.ButtonCount];
    static readonly bool[] padReleased = new bool[GamepadMap.ButtonCount];
    static readonly float[] padAxes = new float[GamepadMap.AxisCount];

    // ---- simulation queue (headless) ----
    enum SimKind { Down, Move, Up, KeyDown, KeyUp, Text, Scroll, PadDown, PadUp, PadAxis, PadConnected }
    readonly struct SimEvent
    {
        public readonly SimKind Kind; public readonly Vector2 Value; public readonly int Code; public readonly string Text;
        public SimEvent(SimKind kind, Vector2 value, int code, string text) { Kind = kind; Value = value; Code = code; Text = text; }
    }
    static readonly List<SimEvent> queue = new(16);
    static readonly bool[] simHeld = new bool[ButtonCount];
    static readonly bool[] simKeyHeld = new bool[KeyMap.Count];
    static readonly bool[] simPadHeld = new bool[GamepadMap.ButtonCount];
    static readonly float[] simPadAxes = new float[GamepadMap.AxisCount];
    static bool simPadConnected;

    /// <summary>Pointer position in screen pixels (origin bottom-left, y up).</summary>
    public static Vector2 MousePosition => position;
    /// <summary>Movement of the pointer since the previous frame, screen pixels.</summary>
    public static Vector2 MouseDelta => delta;
    /// <summary>Pointer position in units of the reference canvas (see <see cref="UI.UiSystem.ScaleFactor"/>).</summary>
    public static Vector2 MouseCanvasPosition => position / UI.UiSystem.ScaleFactor;
    /// <summary>False until the pointer has been seen (headless: until the first simulated pointer event).</summary>
    public static bool MousePresent => hasPosition;
    /// <summary>Wheel movement this frame (y positive: away from the user).</summary>
    public static Vector2 ScrollDelta => scrollDelta;
    /// <summary>Where the primary button went down when it did so this frame.</summary>
    internal static Vector2 PressPosition => pressPosition;

    /// <summary>Mouse button 0 (primary, the touch), 1 (secondary) or 2 (middle) is held.</summary>
    public static bool GetMouseButton(int button) => Valid(button) && held[button];
    /// <summary>The button went down this frame (also when it went up again in the same frame).</summary>
    public static bool GetMouseButtonDown(int button) => Valid(button) && pressed[button];
    /// <summary>The button went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => Valid(button) && released[button];

    /// <summary>1 while the primary button is held or changed this frame, else 0.</summary>
    public static int TouchCount => held[0] || pressed[0] || released[0] ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No touch with this index");
        TouchPhase phase = pressed[0] ? TouchPhase.Began
            : released[0] ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, position, delta, phase);
    }

    public static bool IsKeyDown(Key key) => KeyIndex(key) is int i && i >= 0 && keyHeld[i];
    public static bool IsKeyPressed(Key key) => KeyIndex(key) is int i && i >= 0 && keyPressed[i];
    public static bool IsKeyReleased(Key key) => KeyIndex(key) is int i && i >= 0 && keyReleased[i];

    /// <summary>Characters typed this frame (empty when none).</summary>
    public static string TypedText => typedText;

    /// <summary>True while a gamepad is connected (headless: after a simulated gamepad event).</summary>
    public static bool GamepadConnected => padConnected;
    /// <summary>The gamepad's button is held.</summary>
    public static bool GetGamepadButton(GamepadButton button) => PadIndex(button) is int i && i > 0 && padHeld[i];
    /// <summary>The button went down this frame (also when it went up again in the same frame).</summary>
    public static bool GetGamepadButtonDown(GamepadButton button) => PadIndex(button) is int i && i > 0 && padPressed[i];
    /// <summary>The button went up this frame.</summary>
    public static bool GetGamepadButtonUp(GamepadButton button) => PadIndex(button) is int i && i > 0 && padReleased[i];
    /// <summary>The axis now: sticks −1…1 (x right, y up), triggers 0…1; 0 without a gamepad.
    /// Raw values: a stick at rest may read a little off 0, so readers apply their own dead zone.</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)GamepadMap.AxisCount ? padAxes[(int)axis] : 0f;

    static int PadIndex(GamepadButton button) => (uint)button < (uint)GamepadMap.ButtonCount ? (int)button : -1;

    static bool Valid(int button) => (uint)button < ButtonCount;
    static int KeyIndex(Key key) => (uint)key < (uint)KeyMap.Count ? (int)key : -1;

    // ---- simulation API ----

    /// <summary>Presses a mouse button at <paramref name="screenPos"/> (pixels, y up) at the next frame.</summary>
    public static void SimulatePointerDown(Vector2 screenPos, int button = 0)
        => queue.Add(new SimEvent(SimKind.Down, screenPos, button, null));
    public static void SimulatePointerMove(Vector2 screenPos)
        => queue.Add(new SimEvent(SimKind.Move, screenPos, 0, null));
    /// <summary>Releases the button, at the current position unless one is given.</summary>
    public static void SimulatePointerUp(Vector2? screenPos = null, int button = 0)
    {
        if (screenPos.HasValue) SimulatePointerMove(screenPos.Value);
        queue.Add(new SimEvent(SimKind.Up, default, button, null));
    }
    public static void SimulateKeyDown(Key key) => queue.Add(new SimEvent(SimKind.KeyDown, default, (int)key, null));
    public static void SimulateKeyUp(Key key) => queue.Add(new SimEvent(SimKind.KeyUp, default, (int)key, null));
    public static void SimulateText(string text) => queue.Add(new SimEvent(SimKind.Text, default, 0, text));
    public static void SimulateScroll(Vector2 wheelDelta) => queue.Add(new SimEvent(SimKind.Scroll, wheelDelta, 0, null));
    /// <summary>Presses a gamepad button at the next frame (the simulated gamepad counts as connected from then on).</summary>
    public static void SimulateGamepadButtonDown(GamepadButton button) => queue.Add(new SimEvent(SimKind.PadDown, default, (int)button, null));
    public static void SimulateGamepadButtonUp(GamepadButton button) => queue.Add(new SimEvent(SimKind.PadUp, default, (int)button, null));
    /// <summary>Sets a gamepad axis (sticks −1…1, x right and y up; triggers 0…1) from the next frame on.</summary>
    public static void SimulateGamepadAxis(GamepadAxis axis, float value) => queue.Add(new SimEvent(SimKind.PadAxis, new Vector2(value, 0), (int)axis, null));
    /// <summary>Connects or disconnects the simulated gamepad at the next frame (a disconnected
    /// gamepad holds nothing and its axes read 0).</summary>
    public static void SimulateGamepadConnected(bool connected) => queue.Add(new SimEvent(SimKind.PadConnected, default, connected ? 1 : 0, null));

    /// <summary>Reads only the Simulate… calls, also with a window: a program that plays by
    /// itself (an autopilot) drives the input, and the real mouse and keys are ignored.</summary>
    public static bool SimulatedOnly { get; set; }

    // ---- frame ----

    internal static void BeginFrame()
    {
        previousPosition = position;
        for (int i = 0; i < ButtonCount; i++) { pressed[i] = false; released[i] = false; }
        for (int i = 0; i < KeyMap.Count; i++) { keyPressed[i] = false; keyReleased[i] = false; }
        for (int i = 0; i < GamepadMap.ButtonCount; i++) { padPressed[i] = false; padReleased[i] = false; }
        scrollDelta = Vector2.Zero;
        typed.Clear();

        bool window = !App.Headless && Raylib.IsWindowReady();
        if (window && !SimulatedOnly) ReadWindow();
        else ApplySimulation();
        ReadDrops(window);

        delta = hasPosition ? position - previousPosition : Vector2.Zero;
        typedText = typed.Length == 0 ? "" : typed.ToString();

        UI.EventSystem.Process();
        UI.Navigation.Process();
    }

    static void ReadWindow()
    {
        var m = Raylib.GetMousePosition();
        float h = Raylib.GetScreenHeight();
        var p = new Vector2(m.X, h - m.Y);
        if (!hasPosition) previousPosition = p;
        position = p;
        hasPosition = true;
        for (int b = 0; b < ButtonCount; b++)
        {
            var mb = (MouseButton)b;
            bool down = Raylib.IsMouseButtonDown(mb);
            // A press and release inside one frame shows only in the pressed/released flags;
            // a press seen only as a level change shows only as an edge of IsMouseButtonDown.
            bool p1 = Raylib.IsMouseButtonPressed(mb) || (down && !held[b]);
            bool r1 = Raylib.IsMouseButtonReleased(mb) || (!down && held[b]);
            if (p1 && !down) r1 = true;
            pressed[b] = p1; released[b] = r1 && (held[b] || p1);
            held[b] = down;
        }
        if (pressed[0]) pressPosition = position;
        var wheel = Raylib.GetMouseWheelMoveV();
        scrollDelta = new Vector2(wheel.X, wheel.Y);
        for (int i = 0; i < KeyMap.Count; i++)
        {
            var rk = KeyMap.Raylib[i];
            if (rk == KeyboardKey.Null) continue;
            bool down = Raylib.IsKeyDown(rk);
            bool p1 = Raylib.IsKeyPressed(rk) || (down && !keyHeld[i]);
            bool r1 = Raylib.IsKeyReleased(rk) || (!down && keyHeld[i]);
            keyPressed[i] = p1; keyReleased[i] = r1 && (keyHeld[i] || p1);
            keyHeld[i] = down;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        ReadGamepad();
    }

    static void ReadGamepad()
    {
        int pad = GamepadMap.FirstConnected();
        padConnected = pad >= 0;
        for (int i = 1; i < GamepadMap.ButtonCount; i++)
        {
            bool down = padConnected && Raylib.IsGamepadButtonDown(pad, GamepadMap.Buttons[i]);
            bool p1 = (padConnected && Raylib.IsGamepadButtonPressed(pad, GamepadMap.Buttons[i])) || (down && !padHeld[i]);
            bool r1 = (padConnected && Raylib.IsGamepadButtonReleased(pad, GamepadMap.Buttons[i])) || (!down && padHeld[i]);
            padPressed[i] = p1; padReleased[i] = r1 && (padHeld[i] || p1);
            padHeld[i] = down;
        }
        for (int a = 0; a < GamepadMap.AxisCount; a++)
            padAxes[a] = padConnected ? GamepadMap.FromRaylib(a, Raylib.GetGamepadAxisMovement(pad, GamepadMap.Axes[a])) : 0f;
    }

    static void ApplySimulation()
    {
        bool pressSeen = false;
        for (int q = 0; q < queue.Count; q++)
        {
            var e = queue[q];
            switch (e.Kind)
            {
                case SimKind.Down:
                    if (!hasPosition) previousPosition = e.Value;
                    position = e.Value; hasPosition = true;
                    if (Valid(e.Code) && !simHeld[e.Code])
                    {
                        simHeld[e.Code] = true; pressed[e.Code] = true;
                        if (e.Code == 0 && !pressSeen) { pressPosition = e.Value; pressSeen = true; }
                    }
                    break;
                case SimKind.Move:
                    if (!hasPosition) previousPosition = e.Value;
                    position = e.Value; hasPosition = true;
                    break;
                case SimKind.Up:
                    if (Valid(e.Code) && simHeld[e.Code]) { simHeld[e.Code] = false; released[e.Code] = true; }
                    break;
                case SimKind.KeyDown:
                    if (KeyIndex((Key)e.Code) is int kd && kd >= 0 && !simKeyHeld[kd]) { simKeyHeld[kd] = true; keyPressed[kd] = true; }
                    break;
                case SimKind.KeyUp:
                    if (KeyIndex((Key)e.Code) is int ku && ku >= 0 && simKeyHeld[ku]) { simKeyHeld[ku] = false; keyReleased[ku] = true; }
                    break;
                case SimKind.Text:
                    typed.Append(e.Text);
                    break;
                case SimKind.Scroll:
                    scrollDelta += e.Value;
                    break;
                case SimKind.PadDown:
                    simPadConnected = true;
                    if (PadIndex((GamepadButton)e.Code) is int pd && pd > 0 && !simPadHeld[pd]) { simPadHeld[pd] = true; padPressed[pd] = true; }
                    break;
                case SimKind.PadUp:
                    if (PadIndex((GamepadButton)e.Code) is int pu && pu > 0 && simPadHeld[pu]) { simPadHeld[pu] = false; padReleased[pu] = true; }
                    break;
                case SimKind.PadAxis:
                    simPadConnected = true;
                    if ((uint)e.Code < (uint)GamepadMap.AxisCount)
                        simPadAxes[e.Code] = Math.Clamp(float.IsNaN(e.Value.X) ? 0f : e.Value.X, e.Code >= (int)GamepadAxis.LeftTrigger ? 0f : -1f, 1f);
                    break;
                case SimKind.PadConnected:
                    simPadConnected = e.Code != 0;
                    if (!simPadConnected)
                    {
                        for (int i = 0; i < simPadHeld.Length; i++)
                            if (simPadHeld[i]) { simPadHeld[i] = false; padReleased[i] = true; }
                        Array.Clear(simPadAxes);
                    }
                    break;
            }
        }
        queue.Clear();
        for (int b = 0; b < ButtonCount; b++) held[b] = simHeld[b];
        for (int i = 0; i < KeyMap.Count; i++) keyHeld[i] = simKeyHeld[i];
        padConnected = simPadConnected;
        for (int i = 0; i < GamepadMap.ButtonCount; i++) padHeld[i] = simPadHeld[i];
        for (int a = 0; a < GamepadMap.AxisCount; a++) padAxes[a] = simPadAxes[a];
    }

    internal static void EndFrame() { }

    internal static void Reset()
    {
        position = delta = previousPosition = pressPosition = scrollDelta = Vector2.Zero;
        hasPosition = false;
        SimulatedOnly = false;
        Array.Clear(held); Array.Clear(pressed); Array.Clear(released);
        Array.Clear(keyHeld); Array.Clear(keyPressed); Array.Clear(keyReleased);
        Array.Clear(simHeld); Array.Clear(simKeyHeld);
        padConnected = simPadConnected = false;
        Array.Clear(padHeld); Array.Clear(padPressed); Array.Clear(padReleased); Array.Clear(padAxes);
        Array.Clear(simPadHeld); Array.Clear(simPadAxes);
        queue.Clear();
        typed.Clear();
        typedText = "";
        ResetDrops();
        UI.UiSystem.Reset();
    }
}
