/*
 * Drives the music manager and the global music state through the game's events and simulated
 * frames, then reads back track time, volume, state and stored values. The MusicFixture
 * constructor has already initialised the managers. Playback tests follow a fixed order: Songs
 * fills the static catalog, OnMusicChanged picks a song and creates the node behind
 * MusicManager.music, and OnMusicPlayAt starts it at a position. The remaining tests cover pausing
 * for ads, saving of the state, links to songs and loading from the shipped resources.
 */
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using Zarvo.Platform;
using AppEvents = Zarvo.Application.Events;
using MusicState = Zarvo.Music.State;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Content;

public class MusicManagerTests : MusicFixture
{
    /// <summary>
    /// Disabled music only changes the final volume: the clock has to run the same in both rows,
    /// because the game takes its time from it.
    /// </summary>
    [Theory]
    [InlineData(MusicState.Enabled, 1f)]
    [InlineData(MusicState.Disabled, 0f)]
    public void The_first_note_starts_the_song_exactly_at_its_time_and_fades_it_in(MusicState state, float finalVolume)
    {
        Zarvo.Music.SetState(state);
        Songs(2);
        MusicManager.OnMusicChanged(1);
        var node = MusicManager.music;
        Assert.Equal(1, MusicManager.musicIndex);
        Assert.Equal(0f, node.Volume());
        // Thirty frames are about half a second, as a default step lasts a sixtieth of a second.
        Host.Step(30);
        Assert.InRange(MusicManager.GetTrackTime(), 0.45f, 0.55f);   // runs silently in the menus

        AppEvents.OnMusicPlayAt(12.375f);
        // Exact equality is possible because 12.375 has an exact float value, so widening it to
        // double changes nothing.
        Assert.Equal(12.375, MusicManager.GetTrackTimeAsDouble());
        double previous = 12.375;
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            double t = MusicManager.GetTrackTimeAsDouble();
            Assert.True(t > previous);
            previous = t;
        }
        // Ninety frames add 1.5 s, with at most 1 ms of drift allowed over the whole run.
        Assert.InRange(previous, 12.375 + 1.5 - 0.001, 12.375 + 1.5 + 0.001);
        Assert.Equal(finalVolume, node.Volume(), 3);
        Assert.Same(node, MusicManager.GetPlayMusic());
    }

    /// <summary>
    /// Follows lastTime, the position kept on the node, through pause, resume, crash and reset.
    /// </summary>
    [Fact]
    public void A_pause_keeps_the_position_and_the_game_after_prepare_goes_on_from_it()
    {
        Songs(1);
        MusicManager.OnMusicChanged(0);
        AppEvents.OnMusicPlayAt(5f);
        Host.Step(60);
        AppEvents.OnPause();
        var saved = MusicManager.music.lastTime;
        Assert.InRange(saved, 5.95f, 6.05f);
        // Two seconds of frames pass while paused; the time must not move at all.
        Host.Step(120);
        Assert.Equal(saved, MusicManager.GetTrackTime());           // frozen exactly

        Enter(State.Pause, State.Game);                            // not from Prepare: untouched
        AppEvents.OnGame();
        Host.Step(10);
        Assert.Equal(saved, MusicManager.GetTrackTime());

        // Enter only sets the static states and raises nothing; OnGame then reads them, so it has
        // to be called after Enter.
        Enter(State.Prepare, State.Game);
        AppEvents.OnGame();
        Assert.Equal(saved, MusicManager.GetTrackTime());
        Host.Step(60);
        Assert.InRange(MusicManager.GetTrackTime(), saved + 0.95f, saved + 1.05f);

        // A crash stores the position as a pause does, while the reset after it puts both the
        // stored and the current time back to zero.
        AppEvents.OnPlayerCrashed();
        Assert.Equal(MusicManager.music.lastTime, MusicManager.GetTrackTime());
        AppEvents.OnReset();
        Assert.Equal(0f, MusicManager.music.lastTime);
        Assert.Equal(0f, MusicManager.GetTrackTime());
    }

    [Fact]
    public void On_a_stepped_output_the_node_clock_is_smooth_and_stays_with_the_stream()
    {
        // Ten-millisecond output steps, opened before the song is chosen so that its source plays
        // on this output.
        AudioSystem.Open(false, 0.01);
        Songs(1);
        MusicManager.OnMusicChanged(0);
        AppEvents.OnMusicPlayAt(2f);
        var source = MusicManager.music.GameObject.GetComponent<AudioSource>();
        // A fixed seed gives the same frame lengths on each run.
        var random = new Random(9);
        double previous = MusicManager.GetTrackTimeAsDouble();
        for (int i = 0; i < 300; i++)
        {
            // Frames of 16.7 ms, up to 2 ms shorter or longer, with a 50 ms frame as every 41st.
            Host.StepTime(i % 41 == 40 ? 0.05 : 1 / 60.0 + (random.NextDouble() - 0.5) * 0.004);
            double t = MusicManager.GetTrackTimeAsDouble();
            Assert.True(t > previous);
            // The source's time moves in whole steps, so the smooth clock may lead it by up to one
            // step of 10 ms but lag by only 2 ms. The first frames are left out while the clock
            // settles.
            if (i > 30) Assert.InRange(t - source.Time, -0.002, 0.0101);   // with the stream: never a step ahead
            previous = t;
        }
    }

    /// <summary>
    /// Banner and square ads leave the music playing; the other four types pause it until they are
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(Ad.Type.Incentivized, true)]
    [InlineData(Ad.Type.Interstitial, true)]
    [InlineData(Ad.Type.Video, true)]
    [InlineData(Ad.Type.Promotion, true)]
    [InlineData(Ad.Type.Banner, false)]
    [InlineData(Ad.Type.Square, false)]
    public void Full_screen_ads_pause_the_music_state_and_their_end_restores_it(Ad.Type type, bool pauses)
    {
        Zarvo.Music.SetState(MusicState.Enabled);
        Zarvo.Events.OnAdShowed(type);
        Assert.Equal(pauses ? MusicState.Paused : MusicState.Enabled, Zarvo.Music.state);
        Zarvo.Events.OnAdHidden(type);
        Assert.Equal(MusicState.Enabled, Zarvo.Music.state);
    }

    /// <summary>
    /// The flag tells an ad (true) from a mere loss of focus (false).
    /// </summary>
    [Fact]
    public void Application_pauses_pause_music_only_for_an_ad_and_the_paused_state_is_not_saved()
    {
        Zarvo.Music.SetState(MusicState.Enabled);
        Zarvo.Events.OnApplicationPaused(false);                   // focus loss
        Assert.Equal(MusicState.Enabled, Zarvo.Music.state);
        Zarvo.Events.OnApplicationPaused(true);
        Assert.Equal(MusicState.Paused, Zarvo.Music.state);
        // Neither SetState nor the pause has written the key; the value appears only after the
        // resume below.
        Assert.False(StorageManager.HasKey(Zarvo.Music.storageKey));
        Zarvo.Events.OnApplicationResumed();
        Assert.Equal(MusicState.Enabled, Zarvo.Music.state);
        // 0 is the stored form of Enabled, and the default of -1 tells it apart from a missing
        // key.
        Assert.Equal(0, StorageManager.GetInt(Zarvo.Music.storageKey, -1));
    }

    [Theory]
    [InlineData(true, null, MusicState.Enabled)]
    [InlineData(false, null, MusicState.Disabled)]
    [InlineData(false, 0, MusicState.Enabled)]                     // a stored state wins
    public void The_music_state_of_a_fresh_install_follows_the_platform_setting(bool enabledDefault, int? stored, MusicState expected)
    {
        // Setting and stored value are put in place before the state is read. In the last row the
        // default alone would give Disabled, but the stored 0 gives Enabled.
        Zarvo.Platform.Settings.settings = new Zarvo.Settings.Settings { musicEnabledDefault = enabledDefault };
        if (stored is int s) StorageManager.SetInt(Zarvo.Music.storageKey, s);
        Assert.Equal(expected, Zarvo.Music.state);
    }

    [Fact]
    public void Toggling_and_changing_the_music_state_raise_their_events_and_save()
    {
        var raised = new List<string>();
        Zarvo.Events.MusicEnabled += () => raised.Add("Enabled");
        Zarvo.Events.MusicDisabled += () => raised.Add("Disabled");
        Zarvo.Events.MusicStopped += () => raised.Add("Stopped");
        Zarvo.Events.MusicResumed += () => raised.Add("Resumed");
        // The handlers are already attached here, yet the list must begin with Disabled, so this
        // call may not add an event.
        Zarvo.Music.SetState(MusicState.Enabled);
        Assert.Equal(MusicState.Disabled, Zarvo.Music.ToggleState());
        Assert.Equal(MusicState.Enabled, Zarvo.Music.ToggleState());
        Assert.Equal(MusicState.Enabled, Zarvo.Music.ChangeState(MusicState.Enabled));
        Zarvo.Music.ChangeState(MusicState.Paused);
        Assert.Equal(MusicState.Enabled, Zarvo.Music.ChangeState(MusicState.Enabled));
        // Compares the whole list, so an extra, missing or reordered event from any of the calls
        // fails.
        Assert.Equal(["Disabled", "Stopped", "Enabled", "Resumed"], raised);
        Assert.Equal(0, StorageManager.GetInt(Zarvo.Music.storageKey, -1));
    }

    /// <summary>
    /// Accepted links come back unchanged. Rooted paths, drive letters, file addresses, empty links
    /// and parent steps with either kind of slash give null.
    /// </summary>
    [Theory]
    [InlineData("Songs/greensleeves.mp3", "Songs/greensleeves.mp3")]
    [InlineData("https://songs.example/Songs/a.mp3", "https://songs.example/Songs/a.mp3")]
    [InlineData("/etc/passwd", null)]
    [InlineData("../secret.mp3", null)]
    [InlineData("Songs/../../x.mp3", null)]
    [InlineData("Songs\\..\\x.mp3", null)]
    [InlineData("file:///tmp/x.mp3", null)]
    [InlineData("C:/x.mp3", null)]
    [InlineData("", null)]
    public void Song_links_are_resource_paths_or_web_addresses(string link, string expected)
        => Assert.Equal(expected, MusicManager.SongLocation(link));

    [Fact]
    public void The_catalog_build_loads_the_current_songs_audio_from_the_built_in_pack()
    {
        // Has to be set before Load, which builds the catalog from these resources.
        App.ResourcesPath = ShippedResources();
        SettingsManager.application = new Zarvo.Application.Settings.ApplicationSettings();
        SongsManager.Load();
        Assert.Equal(SongsManager.GetStructure(SongsManager.ItemType.Song).items.Count, MusicManager.musics.Count);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Loading finishes over several frames, so the loop steps the host and sleeps briefly to
        // give it real time. After ten seconds it gives up, and the null check below fails instead
        // of the test hanging.
        while (MusicManager.music == null && watch.Elapsed.TotalSeconds < 10)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.NotNull(MusicManager.music);
        var reference = MusicManager.musics[0];
        Assert.Equal("Greensleeves", reference.clip.Name);
        Assert.True(File.Exists(reference.path));
        Assert.Equal(0f, MusicManager.music.Volume());
        Host.Step(60);
        Assert.InRange(MusicManager.GetTrackTime(), 0.9f, 1.1f);
    }

    /// <summary>
    /// Walks up from the test binaries to the nearest ancestor that holds the resources, so it
    /// works from any build output depth inside the repository; past the root d is null and it
    /// throws.
    /// </summary>
    internal static string ShippedResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "RhythmRoad", "Resources")))
                return Path.Combine(d.FullName, "src", "RhythmRoad", "Resources");
        throw new DirectoryNotFoundException("src/RhythmRoad/Resources");
    }
}
