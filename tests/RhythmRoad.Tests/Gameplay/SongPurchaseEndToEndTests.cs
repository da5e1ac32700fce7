using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using static RhythmRoad.Tests.Content.SongScreenDriver;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// The song list and the suggested songs in the whole game, headless: a returning player one
/// coin short of a song rides an open song, the result screen banks the run's coins, the
/// player buys the song on the song list with them and rides it; and a song suggested on the
/// result screen is chosen there and ridden. The autopilot steers; the screens are played
/// through presses.
/// </summary>
public class SongPurchaseEndToEndTests
{
    const int Washerwoman = 1;
    const int AllaTurca = 6;   // 3000 coins, the shortest song of the pack

    static Lose Result => PrefabsManager.instances.OfType<Lose>().Single();

    /// <summary>Rides the current song from the menu to the result screen, which has then
    /// banked the run's coins; returns them.</summary>
    static int RideToResult(GameApp app, string what)
    {
        if (!Pilot.Attached) Pilot.Attach();
        WaitFor(app, () => StatesManager.currentState == AppState.Game, what + ": the run did not start");
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 250, what + ": the run did not reach Finish");
        int earned = CounterManager.levelCoins;
        app.RunUntil(() => Result.IsShown && Finish.OwedLevelCoins == 0 && !Result.IsContentLocked(), 600, what + ": the result screen did not bank the coins");
        return earned;
    }

    [Fact]
    public void A_player_buys_a_song_with_the_coins_of_a_run_and_rides_it_to_the_finish()
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(20240611);
        StorageManager.SetInt("SongList0CurrentIndex", Washerwoman);
        app.Events.Record("SongState", "MenuState", "GameState", "FinishState", "DeniedCoinsPurchase", "MusicPlayAt");
        var list = BootOnList(app, coins: 2999);
        var song = Reveal(app, AllaTurca);
        Assert.Equal(("coin", "3K"), (Action(song), song.coinText.GetValue()));

        // One coin short: refused.
        Press(app, song.coinButton);
        Assert.Single(app.Events.Of("DeniedCoinsPurchase"));
        Assert.Equal(MusicManager.NotEnoughCoin, StateLine(song));

        // An open song: chosen on the list, ridden from the menu to the result screen.
        list.scroll.NormalizedPosition = new System.Numerics.Vector2(0, 1);
        app.Step(2);
        Press(app, list.ButtonOf(Washerwoman).playButton);
        WaitFor(app, () => StatesManager.currentState == AppState.Menu, "the open song was not chosen");
        int earned = RideToResult(app, "the first run");
        Assert.True(earned > 0, "the run collected no coins");
        Assert.Equal(2999 + earned, CounterManager.coins);

        // The result screen's songs button leads to the list.
        Press(app, Result.home);
        list = WaitForList(app, 600);
        song = Reveal(app, AllaTurca);

        // Now enough: bought, its audio loads, it is chosen and the list leaves for the menu.
        Press(app, song.coinButton);
        Assert.Equal(2999 + earned - 3000, CounterManager.coins);
        Assert.Equal(SongsManager.Item.State.UnLocked, SongCatalog.ItemAt(AllaTurca).itemState);
        Assert.Equal(2999 + earned - 3000, StorageManager.GetInt("values.coins", -1));
        WaitFor(app, () => StatesManager.currentState == AppState.Menu, "the bought song was not chosen");
        Assert.Equal(AllaTurca, SongCatalog.CurrentIndex());
        Assert.Equal(AllaTurca, MusicManager.musicIndex);
        Assert.Equal("Alla Turca Run", MusicManager.musics[AllaTurca].clip.Name);

        // The bought song is ridden to the finish, every one of its notes passed.
        int passed = 0;
        Zarvo.Application.Events.PlayerNotePassed += _ => { if (StatesManager.currentState == AppState.Game) passed++; };
        int second = RideToResult(app, "the bought song's run");
        Assert.Equal("alla_turca", SongsManager.GetCurrentMusic().data.id);
        Assert.True(LevelsManager.noteDatas.Count > 100);
        Assert.Equal(LevelsManager.noteDatas.Count, passed);
        Assert.Equal(2, Pilot.taps);
        Assert.Equal(2999 + earned - 3000 + second, CounterManager.coins);
        Assert.Equal(new[] { "SongState", "MenuState", "GameState", "FinishState", "SongState", "MenuState", "GameState", "FinishState" },
            app.Events.Names.Where(n => n.EndsWith("State", StringComparison.Ordinal)));
        Assert.Equal(2, app.Events.Of("MusicPlayAt").Count());
    }

    [Fact]
    public void A_song_suggested_on_the_result_screen_is_chosen_there_and_ridden()
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(7);
        StorageManager.SetInt("SongList0CurrentIndex", Washerwoman);
        var list = BootOnList(app);
        Press(app, list.ButtonOf(Washerwoman).playButton);
        WaitFor(app, () => StatesManager.currentState == AppState.Menu, "the song was not chosen");
        RideToResult(app, "the first run");

        // The suggestions come up under the result: an open song and one still to open, never the current one.
        var panel = (SongPanel)Result.songPanel;
        app.RunUntil(() => panel.isCreated && panel.buttons.GetFade() >= 0.999f && panel.buttons.GetTween(SongPanel.ShowTweenName) == null
            && panel.listSong.GetTween(SongPanel.ShowTweenName) == null, 300, "the suggestions did not come up");
        var items = SongCatalog.Structure().items;
        Assert.Equal(SongsManager.Item.State.UnLocked, items[panel.picks[0]].itemState);
        Assert.Equal(SongsManager.Item.State.Locked, items[panel.picks[1]].itemState);
        Assert.DoesNotContain(Washerwoman, panel.picks);
        Assert.All(panel.songs, b => Assert.Equal(items[b.index].data.title, Title(b)));

        // The open suggestion: its audio, then the result screen chooses it and opens the menu; it is ridden.
        int suggested = panel.picks[0];
        Press(app, panel.songs[0].playButton);
        WaitFor(app, () => StatesManager.currentState == AppState.Menu, "the suggested song was not chosen");
        Assert.Equal(suggested, SongCatalog.CurrentIndex());
        Assert.Equal(suggested, MusicManager.musicIndex);
        Assert.False(Result.IsShown);
        RideToResult(app, "the suggested song's run");
        Assert.Equal(items[suggested].data.id, SongsManager.GetCurrentMusic().data.id);
        Assert.Equal(2, Pilot.taps);
    }
}
