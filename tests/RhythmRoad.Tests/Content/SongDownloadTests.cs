using System.Text;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using static RhythmRoad.Tests.Content.SongScreenDriver;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Content;

/// <summary>
/// A song's first touch on the song list when the list and the audio come from a content
/// server on the loopback: the percentage while it downloads, the input lock around it, and
/// the lock's safety release when the server never answers.
/// </summary>
public class SongDownloadTests
{
    static readonly string[] Pack = { "greensleeves", "washerwoman", "ode_to_joy", "copper_groove", "mountain_king", "neon_mile", "alla_turca", "oh_susanna" };

    /// <summary>A loopback server with the pack's song list (links to itself) and files; the
    /// audio of <paramref name="slow"/> is served by <paramref name="serveSlow"/>.</summary>
    static DownloadLoopback Server(string slow, Action<DownloadLoopback, string, byte[]> serveSlow)
    {
        var server = new DownloadLoopback();
        server.Serve("/Songs/SongList.json", Encoding.UTF8.GetBytes(PackList(Pack.Length, server.Address + "/")));
        foreach (var id in Pack)
        {
            var audio = PackFile(id + ".mp3");
            if (id == slow) serveSlow(server, "/Songs/" + id + ".mp3", audio);
            else server.Serve("/Songs/" + id + ".mp3", audio);
            server.Serve("/Songs/" + id + ".bin", PackFile(id + ".bin"));
        }
        return server;
    }

    /// <summary>Boots a returning player and switches the catalog to the server's list, as a
    /// game whose song list lives on the server has it.</summary>
    static Zarvo.Application.Screens.Song BootWithServerList(GameApp app, DownloadLoopback server)
    {
        BootOnList(app);
        SettingsManager.application.songListPath = server.Url("/Songs/SongList.json");
        SongsManager.UpdateSongListFromRemote();
        WaitFor(app, () => SongCatalog.ItemAt(0)?.data.filePath.StartsWith(server.Address, StringComparison.Ordinal) == true,
            "the server's song list did not arrive");
        var screen = WaitForList(app);
        WaitForCurrentSong(app);
        return screen;
    }

    [Fact]
    public void A_first_touch_counts_the_download_from_0_to_100_percent_through_a_stall_and_chooses_the_song_when_it_is_in()
    {
        using var server = Server("washerwoman", (s, path, body) => s.ServeSlowly(path, body, pieces: 12, pauseMs: 60, stallMs: 500));
        using var app = new GameApp();
        var screen = BootWithServerList(app, server);
        var song = screen.ButtonOf(1);
        bool clipWhenChosen = false;
        Zarvo.Application.Events.StoreSongSelectButtonClicked += i => clipWhenChosen = i == 1 && MusicManager.musics[1].clip != null;
        app.Events.Record("LockControlRequest", "UnlockControlRequest", "StoreSongSelectButtonClicked", "DownloadSongDataRequest");

        Press(app, song.playButton);
        Assert.True(InputLock.IsShown);
        Assert.True(song.downloading);
        var shown = new List<(string Text, float Bar)>();
        bool finished = StepPaced(app, () => StatesManager.currentState == AppState.Menu, 30,
            () => shown.Add((StateLine(song), song.forground.GetProgress())));
        Assert.True(finished, "the song was not chosen\n" + app.Describe());

        // The state line counted up from 0 % to 100 % in whole percent, the bar with it, and
        // the line was cleared once the audio was in.
        var texts = shown.Select(s => s.Text).Where((t, i) => i == 0 || t != shown[i - 1].Text).ToList();
        var percents = texts.Where(t => t.StartsWith(ItemSongButton.DownloadingText, StringComparison.Ordinal))
            .Select(t => int.Parse(t[ItemSongButton.DownloadingText.Length..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(0, percents[0]);
        Assert.Equal(100, percents[^1]);
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.True(percents.Count(p => p is > 0 and < 100) >= 5, "percentages seen: " + string.Join(", ", percents));
        Assert.All(texts, t => Assert.Matches(@"^(Downloading \.\.\. \d{1,3}%)?$", t));
        Assert.Equal("", texts[^1]);
        Assert.All(shown.Where(s => s.Text.StartsWith(ItemSongButton.DownloadingText, StringComparison.Ordinal) && s.Text != ItemSongButton.DownloadingText + "100%"),
            s => Assert.InRange(s.Bar, 0f, 0.999f));
        // The stall half-way: the percentage held for many frames.
        int longestHold = shown.GroupBy(s => s.Text).Where(g => g.Key.Length > ItemSongButton.DownloadingText.Length + 2 && !g.Key.EndsWith(" 0%", StringComparison.Ordinal)).Max(g => g.Count());
        Assert.True(longestHold >= 20, $"held {longestHold} frames");

        // Chosen only with its audio in; the lock was taken once and let go once; the notes were fetched ahead.
        Assert.True(clipWhenChosen);
        Assert.Equal(new[] { "LockControlRequest", "DownloadSongDataRequest", "StoreSongSelectButtonClicked", "UnlockControlRequest" }, app.Events.Names);
        Assert.False(InputLock.IsShown);
        Assert.Equal(1, SongCatalog.CurrentIndex());
        Assert.Equal(1, MusicManager.musicIndex);
        Assert.Equal(1f, song.forground.GetProgress());
        Assert.True(File.Exists(Zarvo.DownloadMusic.CachePath(server.Url("/Songs/washerwoman.mp3"), MusicManager.cacheVersion)));
        Assert.Equal(1, server.Hits("/Songs/washerwoman.mp3"));
    }

    [Fact]
    public void The_lock_taken_for_a_download_that_never_answers_goes_after_7_seconds_and_the_list_still_works()
    {
        using var server = Server("washerwoman", (s, path, _) => s.Stall(path));
        using var app = new GameApp();
        var screen = BootWithServerList(app, server);
        var song = screen.ButtonOf(1);
        app.Events.Record("LockControlRequest", "UnlockControlRequest", "MusicChanged");

        Press(app, song);
        double touched = Engine.Time.TimeAsDouble;       // the frame of the release (the lock is taken in it)
        Assert.True(InputLock.IsShown);
        WaitFor(app, () => server.Hits("/Songs/washerwoman.mp3") == 1, "the audio was not asked for", 5);
        app.Host.RunFor(touched + ItemSongButton.LockControlSafetySeconds - 0.1 - Engine.Time.TimeAsDouble);
        Assert.True(InputLock.IsShown);
        Assert.Equal(new[] { "LockControlRequest" }, app.Events.Names);
        app.Host.RunFor(0.2);
        Assert.False(InputLock.IsShown);
        Assert.Equal(new[] { "LockControlRequest", "UnlockControlRequest" }, app.Events.Names);
        Assert.True(song.downloading);
        Assert.Equal(ItemSongButton.DownloadingText + "0%", StateLine(song));

        // The player is not stuck: another song is chosen, and the stalled one never takes the music.
        Press(app, screen.ButtonOf(0).playButton);
        WaitFor(app, () => StatesManager.currentState == AppState.Menu, "the current song was not chosen");
        Assert.Equal(0, SongCatalog.CurrentIndex());
        Assert.DoesNotContain(app.Events.Of("MusicChanged"), e => (int)e.Args[0] == 1);
    }

    [Fact]
    public void A_list_rebuilt_while_a_download_stalls_lets_the_lock_go_and_its_buttons_start_afresh()
    {
        using var server = Server("washerwoman", (s, path, _) => s.Stall(path));
        using var app = new GameApp();
        var screen = BootWithServerList(app, server);
        Press(app, screen.ButtonOf(1));
        Assert.True(InputLock.IsShown);
        WaitFor(app, () => server.Hits("/Songs/washerwoman.mp3") == 1, "the audio was not asked for", 5);

        var before = screen.ButtonOf(1);
        SongsManager.UpdateSongListFromRemote();          // the list comes again (from memory): the screen is rebuilt
        WaitFor(app, () => screen.buttons.Count == 8 && screen.buttons.All(b => !b.downloading), "the list was not rebuilt", 5);
        Assert.False(before.isCreated && before.downloading);
        app.Step();
        Assert.False(InputLock.IsShown);
        Assert.All(screen.buttons, b => Assert.DoesNotContain(ItemSongButton.DownloadingText, StateLine(b)));
        Assert.Equal("play", Action(screen.ButtonOf(1)));

        // A touch on it again asks for the audio again and takes the lock again.
        Press(app, screen.ButtonOf(1));
        Assert.True(InputLock.IsShown);
        Assert.True(screen.ButtonOf(1).downloading);
    }
}
