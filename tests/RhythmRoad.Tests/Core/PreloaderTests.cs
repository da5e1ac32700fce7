using Engine;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;

namespace RhythmRoad.Tests.Core;

public class PreloaderTests
{
    static (GameApp app, Preloader screen) Start()
    {
        var app = new GameApp(new GameAppOptions { Framework = [], Game = [] });
        app.Boot();
        return (app, (Preloader)app.Application.preloader);
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(100f / 43f, "2%")]
    [InlineData(99.9f, "99%")]
    [InlineData(100f, "100%")]
    public void Progress_shows_the_truncated_percentage_and_fills_the_bar(float step, string text)
    {
        var (app, screen) = Start();
        using var _ = app;
        Zarvo.Events.OnApplicationLoadedStep(step);
        Assert.Equal(text, screen.text.GetValue());
        Assert.Equal(step / 100f, screen.foreground.GetProgress(), 5);
    }

    [Theory]
    [InlineData(StatesManager.State.Song)]
    [InlineData(StatesManager.State.Menu)]
    public void The_first_state_fades_the_preloader_out_and_unlocks_input_once_it_is_hidden(StatesManager.State first)
    {
        var (app, screen) = Start();
        using var _ = app;
        app.Events.Record("UnlockControlRequest", "ScreenStartHidding", "ScreenFinishHidding");
        Assert.True(screen.IsShown);
        Assert.Same(app.Application.Transform, screen.GetParent());
        var decoration = screen.decoration.Single();
        app.Step();   // the start-up frames have passed: the decoration is up
        Assert.True(decoration.isCreated);
        StatesManager.ChangeState(first);
        Assert.False(decoration.isCreated);
        Assert.False(decoration.GameObject.ActiveSelf);
        app.Host.RunFor(screen.fadeTime);
        Assert.InRange(screen.canvasGroup.Alpha, 0f, 0.01f);
        Assert.True(screen.IsShown);
        Assert.Empty(app.Events.Entries);
        app.Host.RunFor(screen.fadeTime + 0.05);
        Assert.False(screen.IsShown);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(new[] { "ScreenStartHidding", "ScreenFinishHidding", "UnlockControlRequest" }, app.Events.Names);

        // A later state finds it hidden: nothing more.
        StatesManager.ChangeState(first == StatesManager.State.Song ? StatesManager.State.Menu : StatesManager.State.Song);
        app.Host.RunFor(2 * screen.fadeTime + 0.1);
        Assert.Single(app.Events.Of("UnlockControlRequest"));
    }

    /// <summary>The whole start with the permanent scene: the preloader made by the
    /// application object shows the progress above everything; the copy the scene makes of its
    /// template (with every other screen) stays hidden and ignores progress and states; the
    /// input lock set at start lasts until the preloader has hidden.</summary>
    [Fact]
    public void Boot_to_the_first_state_keeps_the_scene_copies_hidden_and_unlocks_after_the_fade()
    {
        using var app = new GameApp(new GameAppOptions
        {
            Framework = [typeof(PrefabsManager), typeof(ScenesManager), typeof(CameraManager), typeof(CanvasManager)],
            Game = [typeof(SceneManager), typeof(StatesManager)],
            SongCatalogReady = () => true,
            Tutorial = () => false,
        });
        app.Events.Record("LockControlRequest", "UnlockControlRequest", "SongState");
        app.Boot().RunUntilStarted();
        var shown = (Preloader)app.Application.preloader;
        app.Step();

        var preloaders = PrefabsManager.instances.OfType<Preloader>().ToList();
        Assert.Equal(2, preloaders.Count);
        Assert.Same(shown, preloaders[0]);
        var copy = preloaders[1];
        Assert.Null(copy.GetParent());
        Assert.False(copy.IsShown);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal("100%", shown.text.GetValue());
        Zarvo.Events.OnApplicationLoadedStep(50f);
        Assert.Equal("50%", shown.text.GetValue());
        Assert.Equal("0%", copy.text.GetValue());
        Assert.Equal(0f, copy.foreground.GetProgress());

        // Screens of the main canvas, in creation order; the touch surface goes beneath them.
        var canvas = CanvasManager.canvas.Transform;
        var lockControl = PrefabsManager.instances.OfType<LockControl>().Single();
        var splash = PrefabsManager.instances.OfType<ResetSplash>().Single();
        var names = canvas.Children.Select(c => c.GameObject.Name).ToList();
        Assert.Equal("Control", names[0]);
        Assert.True(names.IndexOf("ResetSplash") < names.IndexOf("LockControl"), string.Join(",", names));
        Assert.Equal("LockControl", names[^1]);
        Assert.False(splash.IsShown);
        Assert.True(lockControl.IsShown);
        Assert.Equal(new[] { "LockControlRequest", "SongState" }, app.Events.Names);

        // The preloader draws over the main canvas while it fades.
        var centre = Engine.UI.UiSystem.ScreenSize / 2;
        Assert.Same(shown.background.GameObject, Engine.UI.UiSystem.Raycast(centre));
        app.Host.RunFor(2 * shown.fadeTime + 0.05);
        Assert.False(shown.IsShown);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.False(lockControl.IsShown);
        Assert.Equal(new[] { "LockControlRequest", "SongState", "UnlockControlRequest" }, app.Events.Names);
        // Once the lock lifts, the screen of the first state beneath it takes the pointer: the song list.
        var hit = Engine.UI.UiSystem.Raycast(centre);
        Assert.NotNull(hit.GetComponentInParent<Zarvo.Application.Screens.Song>());
        Assert.DoesNotContain(hit.Transform, lockControl.GetComponentsInChildren<Engine.Transform>(true));
    }
}
