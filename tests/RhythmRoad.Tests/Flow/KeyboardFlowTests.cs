using Engine;
using Engine.UI;
using RhythmRoad.Tests.Core;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using S = Zarvo.Application.Managers.StatesManager.State;
using SettingsScreen = Zarvo.Application.Screens.Settings;

namespace RhythmRoad.Tests.Flow;

/// <summary>The whole game from the keyboard and the gamepad: the touch surface's keys start and
/// resume a run, the cancel keys pause it and go on, and the menus are used by their focus.</summary>
public class KeyboardFlowTests
{
    static T Only<T>() => StatesScreensTests.Only<T>();

    /// <summary>A returning player (no tutorial) in the menu, with the song ready to ride.</summary>
    static GameApp BootToMenu(bool tutorial = false)
    {
        var app = new GameApp(new GameAppOptions { Tutorial = () => tutorial });
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState is S.Menu or S.Song, 2_000);
        if (StatesManager.currentState == S.Song) StatesManager.ChangeState(S.Menu);
        app.RunUntil(() => LevelsManager.noteDataLoaded && SongReadiness.CanStartRun && MusicManager.music != null, 3_000);
        app.Host.RunFor(1.0);
        return app;
    }

    /// <summary>A key or gamepad button, pressed for a few frames and let go.</summary>
    static void Press(GameApp app, string input)
    {
        if (Enum.TryParse<Key>(input, out var key))
        {
            Input.SimulateKeyDown(key);
            app.Step(3);
            Input.SimulateKeyUp(key);
        }
        else
        {
            var button = Enum.Parse<GamepadButton>(input.Replace("Pad", "", StringComparison.Ordinal));
            Input.SimulateGamepadButtonDown(button);
            app.Step(3);
            Input.SimulateGamepadButtonUp(button);
        }
        app.Step();
    }

    [Theory]
    [InlineData("Space", "Escape", "Escape", "Enter")]
    [InlineData("Enter", "Escape", "Escape", "Space")]
    [InlineData("PadA", "PadStart", "PadB", "PadA")]
    public void The_keys_start_pause_continue_and_resume_a_run(string start, string pause, string goOn, string resume)
    {
        using var app = BootToMenu();
        app.Events.Record("GameState", "PauseState", "PrepareState", "Resume");
        Press(app, start);
        Assert.Equal(S.Game, StatesManager.currentState);
        Assert.False(Navigation.DirectionalKeys);   // the arrows steer now
        app.Host.RunFor(1.0);                       // the pause button is in

        Press(app, pause);
        Assert.Equal(S.Pause, StatesManager.currentState);
        app.Host.RunFor(0.3);
        Assert.True(Only<Pause>().IsShown);
        Assert.True(Navigation.DirectionalKeys);    // the pause screen's buttons take the focus

        Press(app, goOn);                           // the pause screen's cancel is continue
        app.Host.RunFor(0.3);
        Assert.Equal(S.Prepare, StatesManager.currentState);

        Press(app, resume);                         // a press on the surface resumes
        Assert.Equal(S.Game, StatesManager.currentState);
        Assert.Equal(new[] { "GameState", "PauseState", "PrepareState", "GameState", "Resume" }, app.Events.Names);
    }

    [Fact]
    public void In_the_tutorial_there_is_no_pause_button_and_escape_does_not_pause()
    {
        using var app = BootToMenu(tutorial: true);
        Press(app, "Space");
        Assert.Equal(S.Game, StatesManager.currentState);
        app.Host.RunFor(1.0);
        Press(app, "Escape");
        Assert.Equal(S.Game, StatesManager.currentState);
    }

    [Fact]
    public void The_menus_are_used_by_their_focus_and_escape_goes_back()
    {
        using var app = BootToMenu();
        Assert.False(Navigation.FocusVisible);
        Press(app, "Down");
        Assert.True(Navigation.FocusVisible);
        Assert.Same(Only<SettingsButton>().settingsButton.GameObject, Navigation.Selected);

        Press(app, "Enter");
        app.Host.RunFor(1.0);
        Assert.Equal(S.Settings, StatesManager.currentState);
        var settings = Only<SettingsScreen>();
        // The focus went to the settings by itself, to its first switch (not to the back button).
        Assert.Same(settings.GetComponentInChildren<ButtonToggleMusic>().GameObject, Navigation.Selected);

        // Down to the steering bar; the arrows along it change the sensitivity.
        Press(app, "Down"); Press(app, "Down"); Press(app, "Down");
        var bar = settings.GetComponentInChildren<SensitivityScrollbar>();
        Assert.Same(bar.GameObject, Navigation.Selected);
        Press(app, "Right");
        Assert.Equal(0.6f, bar.scrollbar.Value, 3);

        // Down to the calibration's button; Enter opens it with the focus on its pad.
        Press(app, "Down");
        Assert.Same(settings.calibrateButton.GameObject, Navigation.Selected);
        Press(app, "Enter");
        app.Host.RunFor(1.0);
        var calibration = Only<Calibration>();
        Assert.True(calibration.IsShown);
        Assert.Same(calibration.pad.GameObject, Navigation.Selected);
        Press(app, "Enter");                         // Enter on the pad is a tap
        Assert.Single(calibration.Errors.ToArray());

        Press(app, "Escape");                        // the calibration's back button
        app.Host.RunFor(0.5);
        Assert.False(calibration.IsShown);
        Press(app, "PadB");                          // the settings' back button
        app.Host.RunFor(0.5);
        Assert.Equal(S.Menu, StatesManager.currentState);
        Assert.Equal(1.1f, Zarvo.Application.Managers.PlayerManager.sensitivity, 3);   // the bar's step was stored on leaving
        Assert.True(Navigation.FocusVisible);
        Assert.Same(Only<SettingsButton>().settingsButton.GameObject, Navigation.Selected);
    }

    [Theory]
    [InlineData("BackButton", true)]
    [InlineData("CloseButton", true)]
    [InlineData("SkipButton", true)]          // an offer turned down
    [InlineData("BackButton(Clone)", true)]
    [InlineData("back", true)]
    [InlineData("Close", true)]
    [InlineData("Backdrop", false)]
    [InlineData("ContinueButton", false)]
    [InlineData("Button", false)]
    [InlineData(null, false)]
    public void Back_close_and_skip_buttons_are_the_cancel_keys_by_their_names(string name, bool cancels)
        => Assert.Equal(cancels, Zarvo.Entities.Button.IsNamedBack(name));

    [Fact]
    public void Escape_turns_down_the_revive_offer()
    {
        using var app = new GameApp(new GameAppOptions { Tutorial = () => false });
        Zarvo.Managers.StorageManager.SetInt("values.gamesCount", 5);   // a crash offers the revive
        Zarvo.Managers.StorageManager.Save();
        Zarvo.Math.Seed(3);
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState is S.Menu or S.Song, 2_000);
        if (StatesManager.currentState == S.Song) StatesManager.ChangeState(S.Menu);
        Zarvo.Application.Autopilot.Autopilot.avoidObstacles = false;
        Zarvo.Application.Autopilot.Autopilot.revive = false;
        Zarvo.Application.Autopilot.Autopilot.Attach();
        app.RunUntil(() => StatesManager.currentState == S.Revive, 60 * 200, "no crash offered the revive");
        Zarvo.Application.Autopilot.Autopilot.Detach();
        app.Host.RunFor(1.0);
        Press(app, "Escape");                     // the skip button is not there yet: the offer stands
        Assert.Equal(S.Revive, StatesManager.currentState);
        app.Host.RunFor(Revive.DefaultSkipDelay + Revive.SkipFadeSeconds);
        Press(app, "Escape");
        app.Host.RunFor(1.0);
        Assert.Equal(S.Finish, StatesManager.currentState);
    }
}
