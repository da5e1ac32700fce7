using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using static RhythmRoad.Tests.Content.SongScreenDriver;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// The song list in the whole game, headless: a returning player one coin short of a song
/// rides an open song, banks the run's coins, buys the song on the song list with them and
/// rides it to the finish; the autopilot steers, the song list is played through presses.
/// </summary>
public class SongPurchaseEndToEndTests
{
    const int AllaTurca = 6;   // 3000 coins, the shortest song of the pack

    [Fact]
    public void A_player_buys_a_song_with_the_coins_of_a_run_and_rides_it_to_the_finish()
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(20240611);
        StorageManager.SetInt("SongList0CurrentIndex", 1);          // The Irish Washerwoman, open
        app.Events.Record("SongState", "MenuState", "GameState", "FinishState", "DeniedCoinsPurchase", "MusicPlayAt");
        var list = BootOnList(app, coins: 2999);
        var song = Reveal(app, AllaTurca);
        Assert.Equal(("coin", "3K"), (Action(song), song.coinText.GetValue()));

        // One coin short: refused.
        Press(app, song.coinButton);
        Assert.Single(app.Events.Of("DeniedCoinsPurchase"));
        Assert.Equal(MusicManager.NotEnoughCoin, StateLine(song));

        // An open song: chosen on the list, ridden from the menu.
        list.scroll.NormalizedPosition = new System.Numerics.Vector2(0, 1);
        app.Step(2);
        Press(app, list.ButtonOf(1).playButton);
        WaitFor(app, () => StatesManager.currentState == AppState.Menu, "the open song was not chosen");
        Pilot.Attach();
        WaitFor(app, () => StatesManager.currentState == AppState.Game, "the first run did not start");
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 250, "the first run did not reach Finish");
        int earned = CounterManager.levelCoins;
        Assert.True(earned > 0, "the run collected no coins");

        // The result screen banks the run's coins and its home button leads to the song list.
        Bank();
        Assert.Equal(2999 + earned, CounterManager.coins);
        StatesManager.ChangeState(AppState.Song);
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
        WaitFor(app, () => StatesManager.currentState == AppState.Game, "the second run did not start");
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 250, "the bought song's run did not reach Finish");
        Assert.Equal("alla_turca", SongsManager.GetCurrentMusic().data.id);
        Assert.True(LevelsManager.noteDatas.Count > 100);
        Assert.Equal(LevelsManager.noteDatas.Count, passed);
        Assert.Equal(2, Pilot.taps);
        Assert.Equal(new[] { "SongState", "MenuState", "GameState", "FinishState", "SongState", "MenuState", "GameState", "FinishState" },
            app.Events.Names.Where(n => n.EndsWith("State", StringComparison.Ordinal)));
        Assert.Equal(2, app.Events.Of("MusicPlayAt").Count());
    }

    /// <summary>What the result screen does with the run's coins: adds them to the balance and saves.</summary>
    static void Bank()
    {
        CounterManager.AddCoins(CounterManager.levelCoins);
        CounterManager.Save();
    }
}
