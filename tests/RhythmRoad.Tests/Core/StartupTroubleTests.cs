using Engine;
using RhythmRoad.Tests.Content;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using FrameworkApplication = Zarvo.Managers.ApplicationManager;

namespace RhythmRoad.Tests.Core;

/// <summary>Start-up of the whole game when something around it is wrong: a settings file
/// that does not read, a song server that stalls or answers late, the window without focus.</summary>
public class StartupTroubleTests
{
    public static TheoryData<string, string, string> DamagedSettings => new()
    {
        // file, its text, what the message must name (the place in the file)
        { "settings.application.json", "{\n  \"assetType\": \"Zarvo/Application/ApplicationSettings\",\n  controlRangeX: 2\n}", "line 3, column 3" },
        { "settings.application.json", "{\n  \"assetType\": \"Zarvo/Application/ApplicationSettings\",\n  \"controlRangeX\": \"wide\"\n}", "line 3, column 26 ($.controlRangeX)" },
        // The logger's own settings: their failure must not silence the report of it.
        { "settings.development.json", "{ \"assetType\": \"Zarvo/Development\", \"clearStorage\": fals }", "line 1, column 57" },
        { "settings.zarvo.json", "", "not valid JSON" },
    };

    [Theory, MemberData(nameof(DamagedSettings))]
    public void A_settings_file_that_does_not_read_stops_start_up_with_its_name_and_place_on_the_preloader_and_in_the_log(
        string file, string text, string place)
    {
        using var resources = new ResourcesCopy();
        resources.Write("Settings/" + file, text);
        using var app = new GameApp();
        app.ExpectError("The game cannot start. Settings file");
        app.Events.Record("ApplicationFailed", "ApplicationLoaded");
        app.Boot();
        app.RunUntil(() => FrameworkApplication.initializationMessage != null, 600);
        app.Step(10);

        var message = FrameworkApplication.initializationMessage;
        Assert.Contains(resources.File("Settings/" + file), message);
        Assert.Contains(place, message);
        Assert.Equal(new[] { "ApplicationFailed" }, app.Events.Names);   // never loaded
        var error = Assert.Single(app.Log, l => l.Level != Zarvo.LogLevel.Info);
        Assert.Equal((Zarvo.LogLevel.Error, "The game cannot start. " + message), error);   // one line, no stack trace

        var preloader = Assert.IsType<Preloader>(app.Application.preloader);
        Assert.True(preloader.IsShown);
        Assert.True(preloader.failurePanel.isCreated);
        Assert.False(preloader.progress.GameObject.ActiveSelf);
        Assert.Equal(message.Replace(" cannot be used: ", " cannot be used:\n"), preloader.failureText.GetValue());
        Assert.False(App.QuitRequested);
        ScreenTaps.Tap(app.Host, preloader.quitButton);
        Assert.True(App.QuitRequested);
    }

    [Fact]
    public void A_song_server_that_stalls_does_not_keep_the_game_on_the_preloader_and_its_list_is_taken_when_it_comes()
    {
        using var server = new DownloadLoopback();
        using var resources = new ResourcesCopy();
        // Links relative to the list: the songs come from the same server.
        var remote = "{\"data\":[{\"song_id\":\"alla_turca\",\"song_name\":\"Remote Turca\",\"song_link\":\"alla_turca.mp3\"}," +
                     "{\"song_id\":\"greensleeves\",\"song_name\":\"Remote Greensleeves\",\"song_link\":\"greensleeves.mp3\"}]}";
        foreach (var file in new[] { "alla_turca.mp3", "alla_turca.bin", "greensleeves.mp3", "greensleeves.bin" })
            server.Serve("/Songs/" + file, File.ReadAllBytes(resources.File("Songs/" + file)));
        var release = server.Hold("/Songs/SongList.json", System.Text.Encoding.UTF8.GetBytes(remote));
        resources.SongListAt(server.Url("/Songs/SongList.json"));
        using var app = new GameApp(new GameAppOptions { Tutorial = () => true });
        app.ExpectError("has not arrived in time");
        app.Events.Record("MenuState", "Reset", "SongListLoaded");
        app.Boot().RunUntilStarted();

        // Five checks of a second, then the built-in list and the first state: well before the
        // stalled download would give up (about 22 s).
        var wait = System.Diagnostics.Stopwatch.StartNew();
        app.RunUntil(() => StatesManager.currentState == AppState.Menu, 60 * 8);
        Assert.InRange(wait.Elapsed.TotalSeconds, 3, 12);
        Assert.Equal("greensleeves", SongsManager.GetCurrentMusic().data.id);       // built-in list
        Assert.Contains(app.Log, l => l.Text.StartsWith("Song list from " + server.Url("/Songs/SongList.json") + " has not arrived in time", StringComparison.Ordinal));
        app.RunUntil(() => LevelsManager.noteDataLoaded, 600);

        // The remote list comes while the menu waits for a tap: it replaces the built-in one and,
        // as it changes the current song, the level is reset for the new song.
        app.Events.Clear();
        release.SetResult();
        app.RunUntil(() => SongsManager.GetCurrentMusicTitle() == "Remote Turca", 600);
        Assert.Equal(new[] { "SongListLoaded", "Reset" }, app.Events.Names.Take(2));
        app.RunUntil(() => LevelsManager.noteDataLoaded && SongReadiness.CanStartRun, 600);
        Assert.Equal(2, SongsManager.GetStructure(SongsManager.ItemType.Song).items.Count);
        Assert.Equal(remote, Zarvo.Managers.StorageManager.GetString(SongsManager.SongListDataKey));
    }

    [Fact]
    public void Focus_lost_during_start_up_keeps_the_game_clock_stopped_until_it_comes_back()
    {
        using var app = new GameApp();
        app.Boot();
        app.Step(20);
        App.SetFocus(false);
        app.RunUntilStarted();
        Assert.Equal(0f, Time.TimeScale);
        App.SetFocus(true);
        Assert.Equal(1f, Time.TimeScale);
    }
}
