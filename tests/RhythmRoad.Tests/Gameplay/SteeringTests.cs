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
        if (reversed) AppEvents.OnCameraReverseRequest();
        AppEvents.OnPointerMove(new Vector2(dx, 50f));
        f.Step(400);
        Assert.Equal(expectedX, p.GetPositionX(), 2);
    }

    [Fact]
    public void Sensitivity_scales_the_drag_and_is_stored_with_a_floor()
    {
        var p = Ride();
        PlayerManager.SetSensitivity(0.1f);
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
        AppEvents.OnPointerMove(new Vector2(100f, 0f));
        Assert.Equal(0f, p.targetX);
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
        StatesManager.currentState = before;
        global::PauseManager.previousState = AppState.Game;
        var surface = new Engine.GameObject("Control").AddComponent<Control>();
        var seen = new List<AppState>();
        AppEvents.PointerDown += () => seen.Add(StatesManager.currentState);
        surface.OnPointerDown();
        Assert.Equal(after, StatesManager.currentState);
        Assert.Equal(new[] { after }, seen);
        Assert.Equal(after == AppState.Game ? Character.State.Normal : Character.State.Start, f.Player.state);
    }
}
