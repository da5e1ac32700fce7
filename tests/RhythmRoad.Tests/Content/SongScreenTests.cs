using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using static RhythmRoad.Tests.Content.SongScreenDriver;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Content;

/// <summary>
/// The song list in the booted game, played through presses, drags and the wheel: what every
/// song shows, choosing, buying with coins, opening with a video, the settings button and the
/// way in from the menu.
/// </summary>
public class SongScreenTests
{
    /// <summary>Each song's row as the player reads it: title, lock, action (with the price on
    /// the coin button), state line and lit stars.</summary>
    static string Row(ItemSongButton b)
        => $"{Title(b)} | {(LockShown(b) ? "locked" : "open")} | {Action(b)}{(Action(b) == "coin" ? " " + b.coinText.GetValue() : "")} | '{StateLine(b)}' | {LitStars(b)}";

    [Fact]
    public void A_list_of_13_songs_shows_every_song_with_its_title_lock_price_and_best_stars()
    {
        using var app = new GameApp();
        StorageManager.SetInt("ItemStar_SongList0washerwoman", 2);
        StorageManager.SetInt("ItemStar_SongList0ode_to_joy", 3);
        StorageManager.SetInt("ItemStar_SongList0copper_groove", 1);
        BootOnList(app);
        SongsManager.BuildItemList(PackList(13));   // a new list while the screen is up is shown at once
        var screen = WaitForList(app);

        var video = $"'{MusicManager.AdText}'";
        Assert.Equal(new[]
        {
            "Song 0: greensleeves | open | play | '' | 0",
            "Song 1: washerwoman | open | play | '' | 2",
            "Song 2: ode_to_joy | open | play | '' | 3",
            "Song 3: copper_groove | locked | coin 3K | '' | 1",
            $"Song 4: mountain_king | locked | video | {video} | 0",
            $"Song 5: neon_mile | locked | video | {video} | 0",
            "Song 6: alla_turca | locked | coin 3K | '' | 0",
            $"Song 7: oh_susanna | locked | video | {video} | 0",
            $"Song 8: greensleeves | locked | video | {video} | 0",
            "Song 9: washerwoman | locked | coin 3K | '' | 0",
            $"Song 10: ode_to_joy | locked | video | {video} | 0",
            $"Song 11: copper_groove | locked | video | {video} | 0",
            "Song 12: mountain_king | locked | coin 5K | '' | 0",
        }, screen.buttons.Select(Row));
        Assert.Equal(Enumerable.Range(0, 13), screen.buttons.Select(b => b.index));
        // Only the current song wears the rim; the list starts at the top.
        Assert.Equal(new[] { 0 }, screen.buttons.Where(b => b.selection.GameObject.ActiveSelf).Select(b => b.index));
        Assert.Equal(1f, screen.scroll.VerticalNormalizedPosition, 3);
        Assert.Equal("Song 0: greensleeves", screen.text.GetValue());
    }

    [Fact]
    public void A_returning_player_opens_on_the_song_list_and_the_menu_song_button_opens_it_again()
    {
        using var app = new GameApp();
        app.Events.Record("SongState", "MenuState", "SongUpdateReqest");
        var screen = BootOnList(app);
        Assert.Equal(new[] { "SongState", "SongUpdateReqest" }, app.Events.Names);
        Assert.Equal(SongCatalog.Structure().items.Count, screen.buttons.Count);
        WaitForCurrentSong(app);
        // The list and its backdrop cover the screen: the world behind is not drawn meanwhile.
        var camera = CameraManager.camera.GetCamera();
        Assert.Equal(0, camera.CullingMask);

        // The current song's play button: the song is chosen and the list fades out to the menu.
        Press(app, screen.ButtonOf(0).playButton);
        Assert.NotEqual(0, camera.CullingMask);                 // the world shows as the list leaves
        app.RunUntil(() => StatesManager.currentState == AppState.Menu && !screen.IsShown, 120);
        int menuMask = camera.CullingMask;
        var menu = PrefabsManager.instances.OfType<Menu>().Single();
        app.RunUntil(() => menu.IsShown && !menu.IsContentLocked(), 120);

        var songs = menu.GetComponentsInChildren<MainMenuButtonSong>().Single();
        Press(app, songs);
        Assert.Equal(AppState.Song, StatesManager.currentState);
        Assert.False(menu.IsShown);
        WaitForList(app, 120);
        Assert.Equal(new[] { "SongState", "SongUpdateReqest", "MenuState", "SongState", "SongUpdateReqest" }, app.Events.Names);
        Assert.Equal(0, camera.CullingMask);
        Press(app, screen.backButton);                          // left another way: the world comes back as it was
        Assert.Equal(AppState.Settings, StatesManager.currentState);
        Assert.Equal(menuMask, camera.CullingMask);
    }

    [Theory]
    [InlineData(3000, true)]    // exactly the price: bought, 0 left
    [InlineData(2999, false)]   // one short: refused
    public void A_3000_coin_song_is_bought_with_exactly_enough_coins_and_refused_one_short(int coins, bool bought)
    {
        using var app = new GameApp();
        app.Events.Record("DeniedCoinsPurchase", "DeniedPurchase", "StoreSongSelectButtonClicked", "CoinsChanged", "MusicChanged");
        var screen = BootOnList(app, coins);
        WaitForCurrentSong(app);
        var song = screen.ButtonOf(3);
        var item = song.Item;
        Assert.Equal((SongsManager.UnlockType.Currency, 3000), (item.unlockType, item.price));
        var counterHome = screen.coinsContainer.Transform.LocalPosition;
        var cellHome = song.Transform.LocalPosition;

        Press(app, song.coinButton);
        if (bought)
        {
            Assert.Equal(0, CounterManager.coins);
            Assert.Equal(SongsManager.Item.State.UnLocked, item.itemState);
            Assert.Equal(1, Zarvo.Managers.StorageManager.GetInt("ItemState_SongList0copper_groove"));
            Assert.Equal(0, Zarvo.Managers.StorageManager.GetInt("values.coins", -1));
            Assert.Empty(app.Events.Of("DeniedCoinsPurchase"));
            // Its audio first, then it is chosen and the list leaves for the menu.
            WaitFor(app, () => StatesManager.currentState == AppState.Menu, "the bought song was not chosen");
            Assert.Equal(3, SongCatalog.CurrentIndex());
            Assert.Equal(3, MusicManager.musicIndex);
            Assert.Contains(app.Events.Of("MusicChanged"), e => (int)e.Args[0] == 3);
            Assert.Equal("open", LockShown(song) ? "locked" : "open");
            return;
        }
        Assert.Equal(2999, CounterManager.coins);
        Assert.Equal(SongsManager.Item.State.Locked, item.itemState);
        Assert.Single(app.Events.Of("DeniedCoinsPurchase"));
        Assert.Equal(MusicManager.NotEnoughCoin, StateLine(song));
        Assert.DoesNotContain(app.Events.Of("CoinsChanged"), e => (int)e.Args[0] != 0);   // the balance was not touched
        app.Host.RunFor(0.15);                                            // both shake
        Assert.NotEqual(counterHome.X, screen.coinsContainer.Transform.LocalPosition.X);
        Assert.NotEqual(cellHome.X, song.Transform.LocalPosition.X);
        app.Host.RunFor(0.4);
        Assert.Equal(counterHome, screen.coinsContainer.Transform.LocalPosition);
        Assert.Equal(cellHome, song.Transform.LocalPosition);
        Assert.Equal(AppState.Song, StatesManager.currentState);
        Assert.Equal(SongsManager.Item.State.Locked, SongCatalog.ItemAt(3).itemState);
        Assert.Equal("coin", Action(song));
    }

    [Fact]
    public void A_watched_video_opens_the_song_once_and_it_stays_open_after_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "rr-songs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using (var app = new GameApp(new GameAppOptions { DataPath = data }))
            {
                app.Events.Record("SongVideoUnlock", "DeniedPurchase");
                Zarvo.Overrides.AdResults = type => type == Zarvo.Platform.Ad.Type.Incentivized
                    ? [Zarvo.Platform.Ad.Result.Succeed, Zarvo.Platform.Ad.Result.Hidden] : null;
                var screen = BootOnList(app);
                WaitForCurrentSong(app);
                var song = screen.ButtonOf(4);
                Assert.Equal(SongsManager.UnlockType.Video, song.Item.unlockType);

                Press(app, song.videoButton);
                var unlocked = Assert.Single(app.Events.Of("SongVideoUnlock"));
                Assert.Equal("mountain_king", ((SongsManager.Item)unlocked.Args[0]).data.id);
                Assert.Equal(SongsManager.Item.State.UnLocked, song.Item.itemState);
                WaitFor(app, () => StatesManager.currentState == AppState.Menu, "the opened song was not chosen");
                Assert.Equal(4, SongCatalog.CurrentIndex());
                Assert.Single(app.Events.Of("SongVideoUnlock"));
            }
            using (var again = new GameApp(new GameAppOptions { DataPath = data }))
            {
                again.Boot().RunUntilStarted();
                var screen = WaitForList(again);
                Assert.Equal(4, SongCatalog.CurrentIndex());
                var song = screen.ButtonOf(4);
                Assert.Equal(SongsManager.Item.State.UnLocked, song.Item.itemState);
                Assert.Equal(("open", "play"), (LockShown(song) ? "locked" : "open", Action(song)));
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Theory]
    [InlineData(true)]    // online: the toast says no video is available
    [InlineData(false)]   // offline: the no-internet event instead
    public void A_video_that_does_not_play_leaves_the_song_locked_with_a_shake_and_says_why(bool online)
    {
        using var app = new GameApp();
        app.Events.Record("SongVideoUnlock", "ToastShown", "NoInternet", "DeniedPurchase");
        Zarvo.Overrides.InternetReachable = () => online;
        // The answer of a request whose video did not play (offline the controller answers so itself).
        if (online) Zarvo.Overrides.AdResults = _ => [Zarvo.Platform.Ad.Result.Failed, Zarvo.Platform.Ad.Result.Hidden];
        var screen = BootOnList(app);
        WaitForCurrentSong(app);
        var song = screen.ButtonOf(5);
        var home = song.Transform.LocalPosition;

        Press(app, song.videoButton);                    // no video: the request fails
        app.Host.RunFor(0.15);
        Assert.NotEqual(home.X, song.Transform.LocalPosition.X);
        WaitFor(app, () => !song.downloading, "the song's audio did not arrive");   // the touch also brought it
        app.Host.RunFor(0.5);
        Assert.Equal(home, song.Transform.LocalPosition);
        Assert.Empty(app.Events.Of("SongVideoUnlock"));
        Assert.Equal(SongsManager.Item.State.Locked, song.Item.itemState);
        Assert.NotEmpty(app.Events.Of("DeniedPurchase"));
        if (online)
        {
            Assert.Equal(ItemSongButton.NoVideoToast, (string)Assert.Single(app.Events.Of("ToastShown")).Args[0]);
            Assert.Empty(app.Events.Of("NoInternet"));
        }
        else
        {
            Assert.Single(app.Events.Of("NoInternet"));                // which says so itself
            Assert.DoesNotContain(app.Events.Of("ToastShown"), e => (string)e.Args[0] == ItemSongButton.NoVideoToast);
        }
        Assert.Equal(AppState.Song, StatesManager.currentState);
        Assert.Equal((MusicManager.AdText, "video"), (StateLine(song), Action(song)));
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_and_a_drag_chooses_nothing()
    {
        using var app = new GameApp();
        app.Events.Record("StoreSongSelectButtonClicked", "LockControlRequest");
        var screen = BootOnList(app);
        SongsManager.BuildItemList(PackList(13));
        WaitForList(app);
        app.Events.Clear();
        var content = screen.scroll.Content;
        var view = screen.scroll.GameObject.GetComponent<Engine.UI.RectTransform>().ScreenRect;

        Input.SimulatePointerMove(view.Center);
        Input.SimulateScroll(new Vector2(0, -3));        // three steps towards the end of the list
        app.Step(40);
        float afterWheel = content.AnchoredPosition.Y;
        Assert.InRange(afterWheel, 3 * screen.scroll.ScrollSensitivity - 1, 3 * screen.scroll.ScrollSensitivity + 1);

        // A drag that starts on a song moves the list with the pointer and chooses nothing.
        var start = Centre(screen.ButtonOf(4));
        Drag(app, start, new Vector2(0, 400));
        Assert.InRange(content.AnchoredPosition.Y, afterWheel + 380, afterWheel + 800);   // 400 and a little glide
        app.Step(120);
        Assert.Empty(app.Events.Entries);

        // Far past the end, the list springs back to its last song.
        Drag(app, Centre(screen.scroll), new Vector2(0, 4000), 20);
        app.Step(180);
        Assert.Equal(0f, screen.scroll.VerticalNormalizedPosition, 2);
        var last = screen.ButtonOf(12).GameObject.GetComponent<Engine.UI.RectTransform>().ScreenRect;
        Assert.InRange(last.Y, view.Y, view.Y + 60);
        Assert.Empty(app.Events.Entries);
    }

    [Fact]
    public void A_locked_song_is_refused_and_the_settings_button_leads_to_the_settings_and_back()
    {
        using var app = new GameApp();
        app.Events.Record("DeniedPurchase", "CharacterSongChanged", "SettingsState", "SongState");
        var screen = BootOnList(app);
        WaitForCurrentSong(app);
        var locked = screen.ButtonOf(3);
        Press(app, locked);                               // the cell itself: its audio, then refused
        WaitFor(app, () => !locked.downloading && app.Events.Of("DeniedPurchase").Any(), "the locked song was not refused");
        Assert.Equal(0, SongCatalog.CurrentIndex());
        Assert.Empty(app.Events.Of("CharacterSongChanged"));
        Assert.Equal(AppState.Song, StatesManager.currentState);
        Assert.Equal(0, MusicManager.musicIndex);         // the music stays the chosen song's

        Press(app, screen.backButton);
        Assert.Equal(AppState.Settings, StatesManager.currentState);
        Assert.Single(app.Events.Of("SettingsState"));
        var settings = PrefabsManager.instances.OfType<Zarvo.Application.Screens.Settings>().Single();
        app.RunUntil(() => !screen.IsShown && settings.IsShown && !settings.IsContentLocked(), 120);

        // The settings' close button leads back to the song list.
        Press(app, settings.closeButton);
        WaitForList(app, 120);
        Assert.Equal(2, app.Events.Of("SongState").Count());
        Assert.False(settings.IsShown);
    }
}
