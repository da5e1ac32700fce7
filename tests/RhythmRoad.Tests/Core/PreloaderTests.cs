using Zarvo.Application.Managers;
using Zarvo.Application.Screens;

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
        Assert.Equal(text, screen.text.Value);
        Assert.Equal(step / 100f, screen.foreground.FillAmount, 5);
    }

    [Theory]
    [InlineData(StatesManager.State.Song)]
    [InlineData(StatesManager.State.Menu)]
    public void The_first_state_fades_the_preloader_out_and_unlocks_input_once_it_is_hidden(StatesManager.State first)
    {
        var (app, screen) = Start();
        using var _ = app;
        app.Events.Record("UnlockControlRequest");
        var decoration = screen.decoration;
        StatesManager.ChangeState(first);
        app.Host.RunFor(screen.fadeTime);
        Assert.True(decoration.IsDestroyed);
        Assert.InRange(screen.canvasGroup.Alpha, 0f, 0.01f);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Empty(app.Events.Entries);
        app.Host.RunFor(screen.fadeTime + 0.05);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(new[] { "UnlockControlRequest" }, app.Events.Names);
    }
}
