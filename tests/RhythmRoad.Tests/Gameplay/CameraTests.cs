/*
 * Drives the camera rig, the scene light and the world bend through application events, steps the
 * host's frames, and compares the resulting transforms and shader global with worked numbers. The
 * constructor builds a player, a camera holder and a rig by hand and leaves the state at Game, so
 * each camera test only has to raise its event and let time pass. Player, state and time scale are
 * static, so they are set up before and reset after each test. The light and curvature tests also
 * initialize the manager they check, because the constructor starts neither.
 */
using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Generation;
using Zarvo.Application.Managers;
using AppEvents = Zarvo.Application.Events;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>The camera rig, the light turn and the curved-world bend, driven by their events.</summary>
public sealed class CameraTests : EngineTest
{
    readonly Transform player;
    readonly MainCamera rig;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each one starts from a player and a rig
    /// at their initial places.
    /// </summary>
    public CameraTests()
    {
        Zarvo.CoreState.Reset();
        Zarvo.Prefabs.Registry.RegisterAll();
        Zarvo.Managers.TweensManager.Initialize();
        player = new GameObject("player").Transform;
        Zarvo.Overrides.Player = player;
        var holder = new GameObject("camera");
        var cam = holder.AddComponent<Engine.Camera>();
        rig = new GameObject("rig").AddComponent<MainCamera>();
        rig.Subscribe();
        // The rig drives a camera it is handed: the holder's transform and the camera component
        // are passed in, and later checks read them back as rig.component and rig.camera.
        rig.AttachCamera(holder.Transform, cam);
        StatesManager.currentState = State.Game;
    }

    public override void Dispose()
    {
        // The time scale is static and the follow test lowers it to as little as 0.25, which would
        // slow later tests if it were left.
        Time.TimeScale = 1f;
        Zarvo.CoreState.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData(State.Game, 1f, 1f)]
    [InlineData(State.Game, 0.5f, 0.5f)]
    [InlineData(State.Menu, 0.25f, 0.25f)]
    [InlineData(State.Pause, 1f, 0f)]
    [InlineData(State.Prepare, 1f, 0f)]
    [InlineData(State.Settings, 1f, 0f)]
    public void Rig_follows_each_axis_by_its_fraction_times_the_time_scale(State state, float timeScale, float expectedShare)
    {
        // In the Pause, Prepare and Settings cases the time scale stays 1 and the expected share
        // is still 0, so it is the state that holds the rig, not stopped time.
        StatesManager.currentState = state;
        player.Position = new Vector3(2f, 1f, 10f);
        Time.TimeScale = timeScale;
        // Just one frame is stepped, because the expected values are the share of the distance
        // covered in a single frame from rest.
        Host.Step();

        var p = rig.Transform.Position;
        // With a share of 1 the rig moves 2 × 0.75 × 0.5 = 0.75 in x, 0.035 in y and the full 8 in
        // z. At half time scale each is halved, to 0.375, 0.0175 and 4.
        Assert.Equal(2f * 0.75f * 0.5f * expectedShare, p.X, 4);
        Assert.Equal(1f * 0.7f * 0.05f * expectedShare, p.Y, 4);
        Assert.Equal((10f - 2f) * 1f * expectedShare, p.Z, 4);
    }

    [Theory]
    [InlineData(Zarvo.Vibration.State.Enabled)]
    [InlineData(Zarvo.Vibration.State.Disabled)]
    public void A_crash_buzz_shakes_the_rig_for_its_length_and_not_with_vibration_off(Zarvo.Vibration.State vibration)
    {
        VibrationManager.Initialize();
        Zarvo.Vibration.ChangeState(vibration);
        Host.Step(30);                                 // any switch-on buzz is over
        StatesManager.currentState = State.Settings;   // the rig does not follow: only the shake moves it
        // Taken only after the thirty frames above, so a leftover offset from switching vibration
        // on cannot become part of the rest position.
        var rest = rig.Transform.Position;
        AppEvents.OnPlayerCrashed();
        float peak = 0f;
        double length = Zarvo.Vibration.Length(Zarvo.Vibration.Style.Medium);
        // Runs 0.05 s, three frames, beyond the buzz, so the final check sees the rig after the
        // shake has ended.
        for (double t = 0; t < length + 0.05; t += 1.0 / 60.0)
        {
            Host.Step();
            var offset = rig.Transform.Position - rest;
            // With following off, the rig's whole displacement must equal the current shake offset
            // in each frame, so shakes do not add up from frame to frame.
            AssertClose(Zarvo.Vibration.ShakeOffset, offset);
            peak = MathF.Max(peak, offset.Length());
        }
        // The lower bound of a quarter of the strength proves a visible shake without requiring a
        // frame to land on its peak; the upper one allows 1% over the full strength.
        if (vibration == Zarvo.Vibration.State.Enabled)
            Assert.InRange(peak, 0.25f * Zarvo.Vibration.Strength(Zarvo.Vibration.Style.Medium), Zarvo.Vibration.Strength(Zarvo.Vibration.Style.Medium) * 1.01f);
        else Assert.Equal(0f, peak);
        Assert.Equal(rest, rig.Transform.Position);    // the shake leaves nothing behind
    }

    [Fact]
    public void Run_start_swings_to_the_run_view_and_lets_the_bike_pull_away_but_not_after_a_pause()
    {
        // The event is raised directly instead of through ChangeState, so the previous state that
        // tells a new run from a resume has to be set by hand.
        StatesManager.previousState = State.Menu;
        AppEvents.OnGame();
        // The z factor drops to 0 as soon as the event is raised, before a frame runs: the rig
        // stops following along the road and the bike gains distance until the factor grows again.
        Assert.Equal(0f, rig.positionInterpolationFactorZ);
        Host.RunFor(2.1);
        Assert.Equal(MainCamera.FactorZRunStart, rig.positionInterpolationFactorZ, 4);
        AssertClose(rig.cameraGamePos, rig.component.LocalPosition);
        Assert.True(rig.isAllowCameraRotaion);

        // A resume from Prepare does not start the swing again.
        rig.positionInterpolationFactorZ = 0.9f;
        // A restarted swing would drop the factor to 0 as the first OnGame did, so an untouched
        // 0.9 one frame later proves that the resume left it alone.
        StatesManager.previousState = State.Prepare;
        AppEvents.OnGame();
        Host.Step();
        Assert.Equal(0.9f, rig.positionInterpolationFactorZ);
    }

    [Fact]
    public void Reversal_turns_the_camera_once_to_stand_7_ahead_looking_back()
    {
        AppEvents.OnCameraReverseRequest();
        Host.RunFor(1.0);
        AppEvents.OnCameraReverseRequest();   // ignored: the swing is not restarted
        // The first request is now 2.05 s old and the second only 1.05 s. A swing restarted by the
        // second would still be under way in the checks below.
        Host.RunFor(1.05);

        Assert.True(rig.isCameraReverse);
        AssertClose(new Vector3(0, 4, 7), rig.component.LocalPosition);
        Assert.Equal(180f, rig.CameraEuler.Y, 3);
        Assert.True(rig.isAllowCameraRotaion);
        // Looking back along the road: the camera's forward points to −z.
        Assert.True(rig.component.Forward.Z < -0.8f);

        AppEvents.OnReset();
        // No frame is stepped after the reset, so the camera must return at once and not by
        // another swing.
        Assert.False(rig.isCameraReverse);
        Assert.Equal(rig.cameraStartPos, rig.component.LocalPosition);
    }

    [Fact]
    public void Finish_moves_close_to_the_bike_and_stops_the_pitch_follow()
    {
        // The finish is entered from the reversed view on purpose, since the yaw of 180° is what
        // makes the direction of the turn matter.
        AppEvents.OnCameraReverseRequest();
        Host.RunFor(2.1);
        AppEvents.OnPlayerFinished();
        Host.RunFor(1.05);
        Assert.False(rig.isAllowCameraRotaion);
        AssertClose(rig.cameraFinishPos, rig.component.LocalPosition);
        // (40, −20, 0), reached the short way round from the reversed yaw of 180°.
        AssertClose(Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(rig.cameraFinishRot)), rig.component.Forward);
        // The target yaw of −20° is the same direction as 340°. From 180° it is 160° upwards to
        // 340° but 200° downwards to −20°, so the shorter turn ends at 340°.
        Assert.Equal(340f, rig.CameraEuler.Y, 3);
    }

    [Theory]
    [InlineData(-2f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void The_finish_view_keeps_the_whole_bike_in_a_portrait_picture(float x)
    {
        player.Position = new Vector3(x, 0.24f, 40f);
        // Gives the rig thirty frames to close in on the player's new place before the finish view
        // starts.
        Host.Step(30);
        AppEvents.OnPlayerFinished();
        Host.RunFor(1.05);
        var cam = rig.camera;
        // The fractions checked below depend on the picture's shape, so the size is pinned first.
        Assert.Equal((540, 960), (cam.PixelWidth, cam.PixelHeight));
        // The bike's ends and the rider's head.
        foreach (var point in new[] { new Vector3(0, 0, -0.9f), new Vector3(0, 0, 0.9f), new Vector3(0, 1.3f, -0.2f), new Vector3(-0.3f, 0.5f, 0), new Vector3(0.3f, 0.5f, 0) })
        {
            var screen = cam.WorldToScreenPoint(player.Position + point);
            // A point behind the camera can still project to coordinates inside the picture, so
            // depth is checked before x and y.
            Assert.True(screen.Z > 0f);
            // Leaves a margin of a tenth on each side: x from 54 to 486 of 540 pixels, y from 96
            // to 864 of 960.
            Assert.InRange(screen.X / cam.PixelWidth, 0.1f, 0.9f);
            Assert.InRange(screen.Y / cam.PixelHeight, 0.1f, 0.9f);
        }
    }

    [Fact]
    public void Light_turns_from_the_run_rotation_to_the_reversed_one_over_two_seconds()
    {
        SceneManager.directionalLight = Zarvo.Managers.PrefabsManager.Instantiate(
            Templates.Load(Zarvo.Application.Prefabs.RoadPrefabs.LightPath).GetComponent<Zarvo.Application.Entities.Light>());
        LightManager.Initialize();
        var t = SceneManager.directionalLight.Transform;
        // The reset puts the light at the run rotation, the known starting point for the turn.
        AppEvents.OnReset();
        AssertClose(Forward(50, -30), t.Forward);

        AppEvents.OnCameraReverseRequest();
        Host.RunFor(1.0);
        // The yaw goes from −30° to 150°, a turn of 180°, so half of it gives −30 + 90 = 60. This
        // also fixes the direction: turning the other way would pass through −120°.
        AssertClose(Forward(50, 60), t.Forward);   // linear: half-way at 1 s
        Host.RunFor(1.05);
        AssertClose(Forward(50, 150), t.Forward);

        AppEvents.OnMenu();
        // The menu restores the run rotation at once; no frame is stepped in between.
        AssertClose(Forward(50, -30), t.Forward);
    }

    [Fact]
    public void Curvature_reaches_the_world_bend_global_on_start_and_on_settings_change_and_goes_to_zero_at_the_end()
    {
        SettingsManager.application = new Zarvo.Application.Settings.ApplicationSettings { curvature = new Vector2(0.5f, 2.2f) };
        CurvatureManager.Initialize();
        Zarvo.Events.OnApplicationStarted();
        // The setting reaches the bend divided by 1000: 0.5 becomes 0.0005 and 2.2 becomes 0.0022.
        AssertClose(new Vector4(0.0005f, 0.0022f, 0, 0), EffectsManager.GetWorldBend());
        AssertClose(new Vector4(0.0005f, 0.0022f, 0, 0), Graphics.GetGlobalVector("_WorldBend"));

        SettingsManager.application.curvature = new Vector2(0, 3f);
        AppEvents.OnSettingsChanged();
        // The changed setting is read from the shader global after a frame has run, unlike the
        // start value, which is there right after the event.
        Host.Step();
        AssertClose(new Vector4(0, 0.003f, 0, 0), Graphics.GetGlobalVector("_WorldBend"));

        Zarvo.Events.OnApplicationFinished();
        Host.Step();   // the controller keeps writing the switched-off bend
        Assert.Equal(Vector4.Zero, Graphics.GetGlobalVector("_WorldBend"));
    }

    /// <summary>
    /// Comparing directions avoids mismatches between Euler angles that mean the same rotation,
    /// such as −30° and 330°. Roll about the forward axis does not show in the result.
    /// </summary>
    static Vector3 Forward(float pitch, float yaw) => Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(new Vector3(pitch, yaw, 0)));

    /// <summary>
    /// Bend values are thousandths, so the tolerance is far finer than for positions: within 1e-3
    /// an x of 0.0005 would pass for 0.
    /// </summary>
    static void AssertClose(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-7f, $"expected {expected}, got {actual}");

    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
