using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

public sealed class BotsTests : IDisposable
{
    readonly RunFixture f = new(accel: 1f, regular: 0.25f);

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(20f, 100f, 0.001, false, false)]   // exactly one fifth: never before the reversal
    [InlineData(21f, 100f, 10.5, false, true)]     // just past it: 10.5 % chance
    [InlineData(21f, 100f, 10.6, false, false)]
    [InlineData(100f, 100f, 50.0, false, true)]    // at the end: 50 %
    [InlineData(100f, 100f, 50.1, false, false)]
    [InlineData(1f, 100f, 99.0, true, true)]       // after the reversal: always
    public void Obstacle_chance_grows_with_the_position_and_is_certain_after_the_reversal(float z, float length, double draw, bool reversed, bool expected)
        => Assert.Equal(expected, BotsManager.IsObstacle(z, length, draw, reversed));

    /// <summary>Bots and the player come from their pools as clones of their templates, whose
    /// children wake after the root: each must still find its bike model and collider, and an
    /// obstacle bot must show its warning marks.</summary>
    [Fact]
    public void Pooled_characters_find_their_bike_model_and_obstacles_show_their_marks()
    {
        f.ResetRun(3f, 4f, 10f);
        Assert.NotNull(f.Player.car?.carBase);
        var node = new ContentNode { noteData = LevelsManager.noteDatas[1] };
        f.Player.isCameraReverse = true;                                        // every new bot is an obstacle
        var obstacle = BotsManager.CreateBot(node, 1, 20f, 0.2f);
        f.Player.isCameraReverse = false;
        Assert.True(obstacle.obstace);
        Assert.Same(obstacle, obstacle.car?.character);
        Assert.NotNull(obstacle.car.carBase.collider);
        Assert.True(obstacle.car.carBase.exclamationMark.ActiveSelf);
        Assert.True(obstacle.car.carBase.lightBarNode.ActiveSelf);
    }

    /// <summary>A slow bot rides for many seconds at the same step per frame; summed into a
    /// 32-bit z every frame, that step rounds the same way each time (here 0.02 units short
    /// after 14 s at z 941, 5 ms late at its note).</summary>
    [Fact]
    public void Anchors_sum_their_steps_without_rounding_drift()
    {
        var point = Zarvo.Managers.PoolsManager.CreateElement<Zarvo.Application.Entities.Point>();
        point.SetPositionZ(941f);
        for (int i = 0; i < 840; i++) point.Advance(0.07f);
        Assert.Equal(941.0 + 840 * (double)0.07f, point.GetPositionZ(), 0.001);
        point.SetPositionZ(10f);                 // a z set from outside is taken as it is
        point.Advance(0.5f);
        Assert.Equal(10.5f, point.GetPositionZ());
    }

    [Fact]
    public void A_timed_bot_reaches_its_note_when_the_song_plays_it()
    {
        f.ResetRun(3f, 4f, 10f);
        var node = new ContentNode { noteData = LevelsManager.noteDatas[1] };   // before the reversal
        f.Clock.Set(1.5);
        f.StartGame();
        var bot = BotsManager.CreateBot(node, 3, BotsManager.TimedZ(node, 0.2f), 0.2f);
        Assert.Equal(Character.State.Normal, bot.state);
        Assert.Equal(0.75f, bot.GetPositionX());
        int frames = (int)System.Math.Round((node.noteData.timeAppear - f.Clock.Time) * 60);
        f.Step(frames);
        Assert.InRange(bot.frontPoint.GetPositionZ() - node.noteData.positionZ, -0.05f, 0.05f);
    }

    [Fact]
    public void Opening_bots_are_placed_as_if_driving_since_the_road_clock_started()
    {
        f.ResetRun(2f, 4f, 6f);
        var note = LevelsManager.noteDatas[1];
        float r = f.Settings.playerRegularSpeed;
        float speed = MathF.Max(0.5f * r - 0.05f * note.noteOrder / note.totalNote, r / 3f);
        for (int i = 0; i < 40; i++) BotsManager.SpawnCar(new ContentNode { noteData = note });
        var bots = PoolsManager.GetPool<Bot>().activeElements.Cast<Bot>().ToList();
        Assert.NotEmpty(bots);
        Assert.All(bots, b => Assert.Equal(note.positionZ - speed * 60f * note.realTime, b.GetPositionZ(), 2));
        Assert.All(bots, b => Assert.Equal(Character.State.Start, b.state));   // not in Game yet
    }

    [Fact]
    public void At_most_three_bots_per_note_and_edge_bots_near_the_player_are_rare()
    {
        f.ResetRun(2f, 4f, 6f);
        var node = new ContentNode { noteData = LevelsManager.noteDatas[0] };
        for (int i = 0; i < 5; i++) BotsManager.CreateBot(node, 2, 10f, 0.1f);
        Assert.Equal(3, PoolsManager.GetPool<Bot>().activeElements.Count);

        f.ResetRun();
        int made = 0;
        for (int i = 0; i < 400; i++)
        {
            var n = new ContentNode { noteData = LevelsManager.noteDatas[0] };
            // song at the note: the timed z is the note itself, within 50 of the player at 0
            f.Clock.Set(n.noteData.timeAppear);
            n.noteData.positionZ = 30f;
            BotsManager.SpawnCarRia(n, 0.2f);
            made += n.carCount;
        }
        Assert.InRange(made, 20, 65);   // 10 % of 400
    }

    [Fact]
    public void Pushed_bots_swerve_to_the_right_half_of_the_road()
    {
        f.ResetRun(2f, 4f);
        f.StartGame();
        var node = new ContentNode { noteData = LevelsManager.noteDatas[0] };
        var a = BotsManager.CreateBot(node, 1, 10f, 0.1f);
        var b = BotsManager.CreateBot(node, 0, 10f, 0.1f);
        for (int i = 0; i < 20; i++)
        {
            a.Push(a.GetPositionX() - b.GetPositionX(), 0f, b);
            b.Push(b.GetPositionX() - a.GetPositionX(), 0f, a);
            Assert.InRange(a.targetPositionX, 0.5f, 2f);
            Assert.InRange(b.targetPositionX, 0.5f, 2f);
        }
        Assert.Equal(0.075f, a.positionLerpX);
        f.Step(31);
        Assert.Equal(0.05f, a.positionLerpX, 3);
        Assert.InRange(a.targetPositionX, 0.5f, 2f);
    }

    [Fact]
    public void Bots_far_behind_the_camera_are_removed_and_revive_clears_crashed_and_passed_bots()
    {
        f.ResetRun(2f, 4f);
        f.StartGame();
        var node = new ContentNode { noteData = LevelsManager.noteDatas[0] };
        var behind = BotsManager.CreateBot(node, 1, -20f, 0f);
        var ahead = BotsManager.CreateBot(node, 3, 30f, 0f);
        f.Step(2);
        Assert.False(behind.isCreated);
        Assert.Equal(1, BotsManager.deletedBotCount);
        ahead.SetState(Character.State.Crash);
        var fresh = BotsManager.CreateBot(new ContentNode { noteData = LevelsManager.noteDatas[0] }, 2, 40f, 0f);
        Zarvo.Application.Events.OnGameReviveSucceed();
        Assert.False(ahead.isCreated);
        Assert.True(fresh.isCreated);
        f.ResetRun();
        Assert.Empty(PoolsManager.GetPool<Bot>().activeElements);
        Assert.Equal((0, 0), (BotsManager.spawnedBotCount, BotsManager.deletedBotCount));
        Assert.Equal(AppState.Menu, StatesManager.currentState);
    }

    [Fact]
    public void Removal_measures_from_the_camera_rig_which_trails_the_player()
    {
        f.ResetRun(2f, 4f);
        f.StartGame();
        var holder = new Engine.GameObject("camera");
        Zarvo.Managers.CameraManager.camera = holder.AddComponent<Zarvo.Entities.Camera>();
        var rig = new Engine.GameObject("rig").AddComponent<MainCamera>();
        rig.AttachCamera(holder.Transform, holder.AddComponent<Engine.Camera>());
        rig.isFollowPlayer = false;
        rig.Transform.Position = new System.Numerics.Vector3(0f, 0f, -15f);   // lagging behind the player at 0
        var bot = BotsManager.CreateBot(new ContentNode { noteData = LevelsManager.noteDatas[0] }, 1, -20f, 0f);
        f.Step(2);
        Assert.True(bot.isCreated);                  // 5 behind the rig: still in view
        rig.Transform.Position = new System.Numerics.Vector3(0f, 0f, -9f);
        f.Step(2);
        Assert.False(bot.isCreated);                 // more than 10 behind the rig
        Assert.Equal(1, BotsManager.deletedBotCount);
    }
}
