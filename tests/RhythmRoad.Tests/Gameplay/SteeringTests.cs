/*
 * Checks how drags, keys and the gamepad stick become the bike's sideways target. Pointer events
 * are raised directly for the drag tests, while the key tests add a Control surface that turns
 * held input into the same press, move and release events. Most tests start from Ride, which
 * brings the bike to full steering with a finger down; the others set the state themselves to see
 * what a press does outside a run. Player.pointerDown and ControlManager.action are shared static
 * flags that must rise and fall with the press.
 */
using System.Numerics;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using AppEvents = Zarvo.Application.Events;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

public sealed class SteeringTests : IDisposable
{
    readonly RunFixture f = new(accel: 0.5f);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Returns with the pointer still down. A test that wants to see a new press must raise
    /// OnPointerUp first.
    /// </summary>
    Player Ride()
    {
        f.ResetRun(20f, 21f);
        f.StartGame();
        AppEvents.OnPointerDown();
        f.Step(40);   // past the acceleration: full steering
        return f.Player;
    }

    [Theory]
    [InlineData(100f, false, 1f)]       // 100 px × 0.01 → 1 unit right
    [InlineData(100f, true, -1f)]       // mirrored after the camera reversal
    [InlineData(100000f, false, 2f)]    // clamped to the range
    [InlineData(-100000f, true, 2f)]    // a long drag left after the reversal goes right
    public void Drag_moves_the_bike_within_the_range_and_mirrors_after_the_reversal(float dx, bool reversed, float expectedX)
    {
        var p = Ride();
        // The reversal comes before the drag because it mirrors movement that follows it: 100 px
        // then gives -1 instead of 1.
        if (reversed) AppEvents.OnCameraReverseRequest();
        AppEvents.OnPointerMove(new Vector2(dx, 50f));
        // The bike follows its target over time, so it gets 400 frames to arrive before its
        // position is compared.
        f.Step(400);
        Assert.Equal(expectedX, p.GetPositionX(), 2);
    }

    [Fact]
    public void Sensitivity_scales_the_drag_and_is_stored_with_a_floor()
    {
        var p = Ride();
        PlayerManager.SetSensitivity(0.1f);
        // 0.1 is below the floor and is raised to 0.25, and the raised value is what gets stored.
        // The drag below then moves the target 100 × 0.01 × 0.25 = 0.25.
        Assert.Equal(0.25f, PlayerManager.sensitivity);
        Assert.Equal(0.25f, Zarvo.Managers.StorageManager.GetFloat("Sensitivity"));
        AppEvents.OnPointerMove(new Vector2(100f, 0f));
        Assert.Equal(0.25f, p.targetX, 4);
    }

    [Fact]
    public void A_drag_before_the_run_starts_does_not_move_the_target_and_a_press_never_jumps()
    {
        f.ResetRun(20f, 21f);
        var p = f.Player;
        // The run has been reset but not started, so this move must be ignored.
        AppEvents.OnPointerMove(new Vector2(100f, 0f));
        Assert.Equal(0f, p.targetX);
        // Moves the bike away from its target of 0. The press must take the bike's own position as
        // the new target, or the bike would swerve back to 0 when touched.
        p.SetPositionX(0.7f);
        AppEvents.OnPointerDown();
        Assert.Equal(0.7f, p.targetX);
        Assert.True(Player.pointerDown && ControlManager.action);
        AppEvents.OnPointerUp();
        Assert.False(Player.pointerDown || ControlManager.action);
    }

    [Theory]
    [InlineData(AppState.Menu, AppState.Game)]       // the first touch starts the run
    [InlineData(AppState.Tutorial, AppState.Game)]   // and resumes it after a revive
    [InlineData(AppState.Prepare, AppState.Game)]    // back to the state left for the pause
    [InlineData(AppState.Song, AppState.Song)]
    [InlineData(AppState.Lose, AppState.Lose)]
    public void A_press_on_the_surface_changes_the_state_before_it_reports_the_press(AppState before, AppState after)
    {
        f.ResetRun(20f, 21f);
        // Assigned directly, so the case begins in this state without going through ChangeState.
        // The previous state set next is what a press in Prepare returns to.
        StatesManager.currentState = before;
        global::PauseManager.previousState = AppState.Game;
        var surface = new Engine.GameObject("Control").AddComponent<Control>();
        var seen = new List<AppState>();
        // Records the state as listeners see it during the event. Had the press been reported
        // before the state change, the Menu case would record Menu instead of Game.
        AppEvents.PointerDown += () => seen.Add(StatesManager.currentState);
        surface.OnPointerDown();
        Assert.Equal(after, StatesManager.currentState);
        Assert.Equal(new[] { after }, seen);
        Assert.Equal(after == AppState.Game ? Character.State.Normal : Character.State.Start, f.Player.state);
    }

    // ---- keyboard and gamepad ----

    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(true, true, 0f, 0f)]          // both sides cancel
    [InlineData(false, false, 0.15f, 0f)]     // a stick inside its dead zone is centred
    [InlineData(false, false, 0.6f, 0.5f)]    // beyond it, in proportion from the zone's edge
    [InlineData(false, false, -1f, -1f)]
    [InlineData(false, true, 0.6f, 1f)]       // a key and the stick do not add up past a full push
    [InlineData(true, false, 0.6f, -0.5f)]
    [InlineData(false, false, float.NaN, 0f)]
    public void The_steering_keys_and_the_stick_give_one_direction(bool left, bool right, float stick, float expected)
        => Assert.Equal(expected, KeySteering.Axis(left, right, stick), 5);

    /// <summary>
    /// Expected changes follow from 15 frames at 60 a second, which is 0.25 s: 480 × 0.25 × 0.01 =
    /// 1.2, and 1.8 at sensitivity 1.5. A stick at 0.6 with a dead zone of 0.2 gives (0.6 - 0.2) /
    /// 0.8 = 0.5, hence 0.6.
    /// </summary>
    public static TheoryData<string, Engine.Key[], float, bool, float, float> Keys => new()
    {
        // name, keys held, stick x, reversed, sensitivity, the target's change after 15 frames
        { "right arrow: 480 px/s × 0.25 s × 0.01 units per pixel", [Engine.Key.Right], 0f, false, 1f, 1.2f },
        { "D", [Engine.Key.D], 0f, false, 1f, 1.2f },
        { "left arrow", [Engine.Key.Left], 0f, false, 1f, -1.2f },
        { "A", [Engine.Key.A], 0f, false, 1f, -1.2f },
        { "right after the camera reversal goes left", [Engine.Key.Right], 0f, true, 1f, -1.2f },
        { "left after the reversal goes right", [Engine.Key.A], 0f, true, 1f, 1.2f },
        { "the sensitivity scales a key as a drag", [Engine.Key.Right], 0f, false, 1.5f, 1.8f },
        { "the stick half pushed (0.6 is half beyond the dead zone)", [], 0.6f, false, 1f, 0.6f },
        { "the stick after the reversal", [], -1f, true, 1f, 1.2f },
        { "both arrows: nothing", [Engine.Key.Left, Engine.Key.Right], 0f, false, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Steering_keys_and_the_stick_drag_on_the_surface_like_a_finger(string name, Engine.Key[] keys, float stick, bool reversed, float sensitivity, float expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        var p = Ride();
        // Without this the flags would still be up from Ride, and the check for a press by key
        // would pass with no key read.
        AppEvents.OnPointerUp();                   // the finger that started the run is lifted
        var surface = new Engine.GameObject("Control").AddComponent<Control>();
        if (reversed) AppEvents.OnCameraReverseRequest();
        PlayerManager.SetSensitivity(sensitivity);
        // Position and target are set apart on purpose, so the final check can tell which of them
        // the press started from.
        p.SetPositionX(-0.5f);
        p.targetX = 0.1f;                          // a press starts from where the bike is, not from an old target
        var moves = new List<float>();
        float atPress = float.NaN;
        AppEvents.PointerMove += d => moves.Add(d.X);
        // The position is taken inside the event because the bike can move during the same step,
        // and a reading after the step could differ from where the press began.
        AppEvents.PointerDown += () => atPress = p.GetPositionX();
        foreach (var k in keys) Engine.Input.SimulateKeyDown(k);
        if (stick != 0f) Engine.Input.SimulateGamepadAxis(Engine.GamepadAxis.LeftX, stick);
        // The first frame carries both the press and the first move. With the 14 frames below that
        // makes the 15 moves counted later.
        f.Step();
        bool steering = expected != 0f;
        Assert.Equal(steering, Player.pointerDown && ControlManager.action);
        f.Step(14);
        // The target moved by the drag from where the bike was at the press.
        Assert.Equal(expected, steering ? p.targetX - atPress : p.targetX - 0.1f, 3);
        Assert.True(!steering || MathF.Abs(p.GetPositionX() - atPress) > 0.1f, "the bike follows the target");
        Assert.Equal(steering ? 15 : 0, moves.Count);
        foreach (var k in keys) Engine.Input.SimulateKeyUp(k);
        // The stick is centred as well as the keys released, since either one alone would keep the
        // finger down.
        Engine.Input.SimulateGamepadAxis(Engine.GamepadAxis.LeftX, 0f);
        f.Step();
        Assert.False(Player.pointerDown || ControlManager.action);   // letting go lifts the finger
        _ = surface;
    }

    [Theory]
    [InlineData(AppState.Menu)]
    [InlineData(AppState.Pause)]
    [InlineData(AppState.Prepare)]
    [InlineData(AppState.Tutorial)]
    public void The_steering_keys_do_nothing_where_the_run_does_not_steer(AppState state)
    {
        var p = Ride();
        AppEvents.OnPointerUp();
        // The surface is present, so it is the state that keeps the key from steering, not the
        // lack of something to read it.
        new Engine.GameObject("Control").AddComponent<Control>();
        // Set after Ride, so the bike is already able to steer and only the state differs from the
        // cases where keys work.
        StatesManager.currentState = state;
        // Read after the release and the state change, so the comparison covers just the ten
        // frames with the key held.
        float target = p.targetX;
        Engine.Input.SimulateKeyDown(Engine.Key.Right);
        f.Step(10);
        Assert.Equal(target, p.targetX);
        Assert.False(ControlManager.action);
        Assert.False(KeySteering.Steers(state));
    }
}
