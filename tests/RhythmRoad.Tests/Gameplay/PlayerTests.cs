/*
 * Drives the bike through a run frame by frame and checks its speed, the notes it reports, its
 * finish, its crashes and its revival. A test calls ResetRun to build a level and StartGame to
 * enter play, then advances time with Step, or places the bike and calls one update by hand.
 * Character.State says what the bike is doing, while StatesManager.currentState holds the phase of
 * the whole game; most tests follow how a change in the first leads to one in the second. Timings
 * are counted at 60 frames a second.
 */
using System.Numerics;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

public sealed class PlayerTests : IDisposable
{
    readonly RunFixture f = new(accel: 1f, regular: 0.25f);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The time to full speed is the acceleration time of 1 s times the missing share of the speed:
    /// from 0.5 it takes 0.5 s, or 30 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 60)]      // from standstill: the whole acceleration time
    [InlineData(0.5f, 30)]    // from half the regular speed: half of it
    public void Acceleration_takes_the_missing_fraction_of_the_acceleration_time(float startFraction, int frames)
    {
        f.ResetRun(5f, 6f);
        f.StartGame();
        var p = f.Player;
        // Ends the acceleration already under way, which would otherwise overwrite the speed set
        // by hand; StartMove then begins from that speed.
        p.StopMoveTweens();
        p.currentRegularSpeed = startFraction * p.speedRegularMax;
        p.StartMove();
        // Checked two frames before the expected end and one frame after it, so a frame of
        // rounding does not matter.
        f.Step(frames - 2);
        Assert.True(p.currentRegularSpeed < p.speedRegularMax);
        f.Step(3);
        Assert.Equal(p.speedRegularMax, p.currentRegularSpeed, 5);
    }

    [Fact]
    public void Passing_the_level_end_finishes_coasts_and_stops_into_the_result()
    {
        var states = new List<AppState>();
        Zarvo.Application.Events.StateChanged += () => states.Add(StatesManager.currentState);
        int finished = 0;
        Zarvo.Application.Events.PlayerFinished += () => finished++;
        f.ResetRun(0.5f);
        f.StartGame();
        var p = f.Player;
        p.SetPositionZ(LevelsManager.GetLevelLength() + 1f);
        // The front and rear points hold positions of their own, so they are moved along with the
        // bike.
        p.frontPoint.SetPositionZ(p.GetPositionZ());
        p.rearPoint.SetPositionZ(p.GetPositionZ());
        f.Step();
        Assert.Equal(Character.State.Finish, p.state);
        // The game state is Lose while the bike coasts, even on a finished level; Finish follows
        // when it stops.
        Assert.Equal(AppState.Lose, StatesManager.currentState);
        Assert.Equal(1, finished);
        // Together with the step above this makes 46 frames, just short of 48; five more pass it.
        f.Step(45);                                   // 0.8 × 1 s = 48 frames
        Assert.Equal(Character.State.Finish, p.state);
        f.Step(5);
        Assert.Equal(Character.State.Stop, p.state);
        // The handler is attached before the reset, so the list also shows that the reset reports
        // no state change of its own.
        Assert.Equal(new[] { AppState.Game, AppState.Lose, AppState.Finish }, states);
    }

    [Fact]
    public void Past_the_level_end_the_bike_coasts_slower_and_slower_and_stands_once_stopped()
    {
        f.ResetRun(0.5f);
        f.StartGame();
        var p = f.Player;
        // Acceleration from standstill takes 60 frames, so 70 are enough.
        f.Step(70);                                   // at full regular speed
        p.SetPositionZ(LevelsManager.GetLevelLength() + 1f);
        p.frontPoint.SetPositionZ(p.GetPositionZ());
        p.rearPoint.SetPositionZ(p.GetPositionZ());
        f.Step();
        Assert.Equal(AppState.Lose, StatesManager.currentState);
        var steps = new List<float>();
        float z = p.GetPositionZ();
        while (StatesManager.currentState == AppState.Lose)
        {
            f.Step();
            steps.Add(p.GetPositionZ() - z);
            z = p.GetPositionZ();
        }
        // Speeds are units per frame, so the distance covered in one step compares directly with
        // speedRegularMax.
        Assert.True(steps[0] > 0.9f * p.speedRegularMax, $"first coast step {steps[0]}");
        // The last step is left out, since the game state changes during that frame; for the same
        // reason the next check reads the last but one.
        for (int i = 1; i < steps.Count - 1; i++) Assert.True(steps[i] <= steps[i - 1] + 1e-5f, $"step {i} grew");
        Assert.True(steps[^2] < 0.2f * steps[0]);
        f.Step(30);                                   // in Finish the bike stands
        Assert.Equal(z, p.GetPositionZ());
    }

    [Fact]
    public void Notes_are_reported_in_order_one_a_frame_and_equal_z_counts()
    {
        f.ResetRun(1f, 1.2f, 5f);
        var passed = new List<int>();
        Zarvo.Application.Events.PlayerNotePassed += n => passed.Add(n.index);
        f.StartGame();
        var p = f.Player;
        // Stops the bike, so that only the position set by hand decides which notes are reached.
        p.StopMoveTweens();
        p.ResetSpeed();
        p.SetPositionZ(LevelsManager.noteDatas[1].positionZ);   // both first notes reached at once; the second exactly
        p.UpdateNodePassed();
        Assert.Equal(new[] { 0 }, passed);
        // The second note was reached at the same time but waits for the next call; a third call
        // reports nothing, as the note at 5 s is still ahead.
        p.UpdateNodePassed();
        Assert.Equal(new[] { 0, 1 }, passed);
        p.UpdateNodePassed();
        Assert.Equal(new[] { 0, 1 }, passed);
    }

    [Fact]
    public void Crossing_time_is_interpolated_between_frames()
    {
        f.ResetRun(1f, 3f);
        f.StartGame();
        var p = f.Player;
        var note = LevelsManager.noteDatas[1];
        // Makes the second note the next one to be passed, skipping the first.
        p.indexNode = 1;
        f.Clock.Set(2.9);
        p.SetPositionZ(note.positionZ - 1f);
        // Nothing is crossed yet; this call leaves the earlier time and position between which the
        // crossing is interpolated.
        p.UpdateNodePassed();
        f.Clock.Time = 2.94;
        p.SetPositionZ(note.positionZ + 3f);
        p.UpdateNodePassed();
        // The highest index, Kept - 1, leads to the newest entry of the log.
        int slot = NotePassLog.Slot(NotePassLog.Kept - 1);
        Assert.Equal(1, NotePassLog.noteIndex[slot]);
        // The bike goes from 1 unit before the note to 3 past it, so it crosses a quarter of the
        // way through the 0.04 s: 2.9 + 0.01 = 2.91. Detection is logged at the later frame, 2.94.
        // Both are negative because the note is due at 3 s.
        Assert.Equal(2.91 - 3.0, NotePassLog.crossingDeviation[slot], 4);
        Assert.Equal(2.94 - 3.0, NotePassLog.detectionDeviation[slot], 4);
    }

    /// <summary>
    /// The games count decides the outcome: 2 still finishes, 3 is the first value here that offers
    /// a revive.
    /// </summary>
    [Theory]
    [InlineData(0, AppState.Finish)]
    [InlineData(2, AppState.Finish)]
    [InlineData(3, AppState.Revive)]
    public void Crash_waits_half_a_second_then_finishes_or_offers_a_revive(int gamesCount, AppState expected)
    {
        f.ResetRun(5f, 6f);
        CounterManager.values.gamesCount = gamesCount;
        f.StartGame();
        var bot = BotsManager.CreateBot(new ContentNode { noteData = LevelsManager.noteDatas[0] }, 2, 3f, 0.1f);
        // Touching a bot with this flag set crashes the player; without it the bot is the one
        // knocked down.
        bot.obstace = true;
        f.Player.OnCollisionWithCharacter(bot);
        Assert.Equal(Character.State.Crash, f.Player.state);
        Assert.Equal(AppState.Lose, StatesManager.currentState);
        // Half a second is 30 frames, so the state must hold at 25 and have changed by 35.
        f.Step(25);
        Assert.Equal(AppState.Lose, StatesManager.currentState);
        f.Step(10);
        Assert.Equal(expected, StatesManager.currentState);
    }

    [Fact]
    public void Reset_before_the_crash_timer_cancels_it()
    {
        f.ResetRun(5f, 6f);
        f.StartGame();
        f.Player.SetState(Character.State.Crash);
        f.ResetRun();
        // Runs past the 30 frames of the crash timer; had it survived the reset, the state would
        // have left Menu.
        f.Step(40);
        Assert.Equal(AppState.Menu, StatesManager.currentState);
    }

    [Fact]
    public void Hitting_an_ordinary_bot_knocks_it_and_a_crashed_one_only_reports_the_contact()
    {
        f.ResetRun(5f, 6f);
        f.StartGame();
        var passed = 0; var hits = 0; var contacts = 0;
        Zarvo.Application.Events.PlayerPassed += _ => passed++;
        Zarvo.Application.Events.PlayerHitObstacle += () => hits++;
        Zarvo.Application.Events.BotCollidedWithPlayer += _ => contacts++;
        var bot = BotsManager.CreateBot(new ContentNode { noteData = LevelsManager.noteDatas[0] }, 2, 3f, 0.1f);
        bot.obstace = false;
        f.Player.OnCollisionWithCharacter(bot);
        f.Player.OnCollisionWithCharacter(bot);
        Assert.Equal(Character.State.Crash, bot.state);
        Assert.NotEqual(Character.State.Crash, f.Player.state);
        // The first contact counts as a pass and a hit; the second finds the bot crashed and
        // raises only the contact event.
        Assert.Equal((1, 1, 2), (passed, hits, contacts));
    }

    [Fact]
    public void Revive_moves_the_bike_back_one_acceleration_ride_to_the_road_middle_and_waits_for_a_touch()
    {
        f.ResetRun(5f, 6f);
        CounterManager.values.gamesCount = 5;
        f.StartGame();
        f.Step(30);
        var p = f.Player;
        p.SetPositionX(1.5f);
        p.currentBoostSpeed = 0.05f;
        // Read before the crash, because the falling bike slides on and sinks; the way back is
        // counted from here.
        var crash = p.GetPosition();
        p.SetState(Character.State.Crash);
        f.Step(35);
        Assert.Equal(AppState.Revive, StatesManager.currentState);
        float speed = p.GetSpeed();   // read when the revive is granted
        Zarvo.Application.Events.OnGameReviveSucceed();
        f.Step(65);
        Assert.Equal(AppState.Tutorial, StatesManager.currentState);
        // The bike goes back by what it covers in 1 s at the speed read above (15 units at 0.25),
        // which leaves room to accelerate again before the spot of the crash.
        Assert.Equal(new Vector3(0f, crash.Y, crash.Z - 1f * speed * 60f), p.GetPosition());
        Assert.Equal(Character.State.Start, p.state);
        f.StartGame();
        Assert.Equal(Character.State.Normal, p.state);
        // The boost returns at once, but the regular speed starts from 0 and has to build up
        // again.
        Assert.Equal(p.lastBoost, p.currentBoostSpeed);
        Assert.Equal(0f, p.currentRegularSpeed);
    }

    [Fact]
    public void A_crash_brings_the_bike_down_with_a_burst_and_a_shake_and_a_revive_stands_it_up()
    {
        f.ResetRun(5f, 6f);
        CounterManager.values.gamesCount = 5;
        f.StartGame();
        f.Step(30);
        var p = f.Player;
        var before = p.GetPosition();
        var bursts = Zarvo.Managers.PoolsManager.GetPool<ParticleHit>();
        // Counted beforehand, so the check is on the one burst the crash adds.
        int burstsBefore = bursts.activeElements.Count;
        p.SetState(Character.State.Crash);
        // The shake and the burst come with the state change itself, before any frame is stepped.
        Assert.True(Zarvo.Vibration.IsShaking);
        Assert.Equal(burstsBefore + 1, bursts.activeElements.Count);
        f.Step(30);
        float roll = Zarvo.Math.WrapAngle(p.Transform.EulerAngles.Z);
        // The bike may fall to either side, so only the size of the roll is checked.
        Assert.InRange(MathF.Abs(roll), 70f, 85f);                  // on its side
        Assert.True(p.GetPositionZ() > before.Z + 0.3f, "it slides on a little");
        Assert.True(p.GetPositionY() < before.Y);

        Zarvo.Application.Events.OnGameReviveSucceed();
        f.Step(65);
        Assert.Equal(Character.State.Start, p.state);
        Assert.Equal(0f, Zarvo.Math.WrapAngle(p.Transform.EulerAngles.Z), 3);   // upright again
        Assert.Equal(0f, p.GetPositionX(), 3);
    }
}
