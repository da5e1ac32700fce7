/*
 * Feeds simulated pointer, touch, key, file drop and gamepad events to the engine and checks what
 * Input reports afterwards. The tests share one order: simulate, call Host.Step to run a frame,
 * then assert. Edges such as a button going down, typed text and dropped files belong to one
 * frame, while held buttons, held keys and axis values carry over. That is why many tests take a
 * further step without new events, to show that the edge has gone and the held state has stayed.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace RhythmRoad.Tests.Platform;

public class InputTests : EngineTest
{
    [Fact]
    public void Pointer_edges_and_touch_follow_simulated_presses()
    {
        Host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.MousePresent);

        Input.SimulatePointerDown(new Vector2(100, 200));
        Host.Step();
        // The first frame of a press reports the edge, the held state and a touch that began, all
        // from one simulated pointer.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        Input.SimulatePointerMove(new Vector2(130, 240));
        Host.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        // The delta is the move since the previous frame: (130, 240) minus (100, 200) gives (30,
        // 40).
        Assert.Equal(new Vector2(30, 40), Input.MouseDelta);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // A frame without a move turns the held touch from Moved to Stationary.
        Host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        Input.SimulatePointerUp();
        Host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // The ended touch is still listed in the frame of its release and leaves the list one
        // frame later.
        Host.Step();
        Assert.Equal(0, Input.TouchCount);

        // A press and release inside one frame still shows both edges.
        Input.SimulatePointerDown(new Vector2(10, 10));
        Input.SimulatePointerUp();
        Host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        // The tap leaves nothing held, yet its touch is counted for this frame, so a quick tap is
        // not lost.
        Assert.Equal(1, Input.TouchCount);
    }

    [Fact]
    public void Dropped_files_are_seen_in_the_next_frame_only()
    {
        Host.Step();
        Assert.Empty(Input.DroppedFiles);
        Input.SimulateFileDrop("/music/song folder", "/music/a.ogg");
        Assert.Empty(Input.DroppedFiles);              // not before the frame
        Host.Step();
        Assert.Equal(new[] { "/music/song folder", "/music/a.ogg" }, Input.DroppedFiles);
        Host.Step();
        Assert.Empty(Input.DroppedFiles);

        // No step may come between this drop and the reset, or the drop would already have been
        // delivered.
        Input.SimulateFileDrop("/x");
        global::Engine.Runtime.Reset();               // a reset forgets a drop not yet seen
        Host.Step();
        Assert.Empty(Input.DroppedFiles);
    }

    [Fact]
    public void Keys_and_typed_text()
    {
        Input.SimulateKeyDown(Key.Space);
        Input.SimulateText("é×");
        Host.Step();
        Assert.True(Input.IsKeyPressed(Key.Space));
        Assert.True(Input.IsKeyDown(Key.Space));
        Assert.Equal("é×", Input.TypedText);
        // With no new event the pressed edge and the text are gone, but the key stays down until
        // its release.
        Host.Step();
        Assert.False(Input.IsKeyPressed(Key.Space));
        Assert.True(Input.IsKeyDown(Key.Space));
        Assert.Equal("", Input.TypedText);
        Input.SimulateKeyUp(Key.Space);
        Host.Step();
        Assert.True(Input.IsKeyReleased(Key.Space));
        Assert.False(Input.IsKeyDown(Key.Space));
        Assert.False(Input.IsKeyDown(Key.Escape));
    }

    [Fact]
    public void Canvas_position_scales_with_the_screen()
    {
        // The pointer is halfway along each side of a 540 by 960 screen. The expected canvas
        // position is double that, (540, 960), because the canvas is 1080 by 1920 units.
        UiSystem.VirtualScreenSize = new Vector2(540, 960);
        Input.SimulatePointerMove(new Vector2(270, 480));
        Host.Step();
        Assert.Equal(new Vector2(540, 960), Input.MouseCanvasPosition);
    }

    sealed class ClickReader : Behaviour
    {
        public int ClicksSeenInUpdate;
        public int Clicks;
        protected internal override void Awake() { }
        /// <summary>
        /// Copies the count during Update, so a click delivered later in the same frame would leave
        /// the copy at 0.
        /// </summary>
        protected internal override void Update() => ClicksSeenInUpdate = Clicks;
    }

    [Fact]
    public void Pointer_events_are_delivered_before_behaviours_update()
    {
        var canvas = UiSystem.CreateCanvas();
        var rt = UiSystem.CreateObject("B", canvas.Transform);
        rt.SizeDelta = new Vector2(200, 200);
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<UiButton>();
        var reader = new GameObject("Reader").AddComponent<ClickReader>();
        button.OnClick.AddListener(() => reader.Clicks++);

        // The button has no position set and so sits in the middle of the canvas, where this press
        // lands.
        Input.SimulatePointerDown(new Vector2(540, 960));
        Host.Step();
        // The click comes with the release, so only this second frame can raise the count that
        // Update copies.
        Input.SimulatePointerUp();
        Host.Step();
        Assert.Equal(1, reader.ClicksSeenInUpdate);
    }

    [Fact]
    public void Gamepad_buttons_and_axes_follow_simulated_events_and_a_disconnect_releases_them()
    {
        Host.Step();
        Assert.False(Input.GamepadConnected);
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftX));

        Input.SimulateGamepadButtonDown(GamepadButton.A);
        Input.SimulateGamepadAxis(GamepadAxis.LeftX, -0.7f);
        Input.SimulateGamepadAxis(GamepadAxis.LeftY, 3f);          // clamped
        Input.SimulateGamepadAxis(GamepadAxis.RightTrigger, -1f);  // triggers read 0…1
        Host.Step();
        // No connect event was sent: button and axis events alone mark the gamepad as connected.
        Assert.True(Input.GamepadConnected);
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.A) && Input.GetGamepadButton(GamepadButton.A));
        Assert.False(Input.GetGamepadButton(GamepadButton.B));
        Assert.Equal(-0.7f, Input.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.Equal(1f, Input.GetGamepadAxis(GamepadAxis.LeftY));
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.RightTrigger));
        Host.Step();
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.A));
        Assert.True(Input.GetGamepadButton(GamepadButton.A));
        Assert.Equal(-0.7f, Input.GetGamepadAxis(GamepadAxis.LeftX));   // an axis holds until changed

        // A is still held and LeftX still at -0.7 here. The disconnect must produce the button's
        // up edge and return the axis to 0, or a game would see them held with no gamepad.
        Input.SimulateGamepadConnected(false);
        Host.Step();
        Assert.False(Input.GamepadConnected);
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.A));
        Assert.False(Input.GetGamepadButton(GamepadButton.A));
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.False(Input.GetGamepadButton(GamepadButton.None));
    }
}
