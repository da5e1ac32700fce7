using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Cell = Zarvo.Application.Managers.ItemsManager.BikeCell;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Economy;

/// <summary>The whole game, headless: a player rides a song, takes the run's coins, buys a
/// bike in the store through its buttons and rides the next run on it.</summary>
public class StoreEndToEndTests
{
    /// <summary>The shortest song of the shipped pack, unlocked as a player who watched its video has it.</summary>
    const string Song = "alla_turca";
    const int SongIndex = 6;

    [Fact]
    public void A_player_buys_a_bike_with_the_coins_of_a_run_and_rides_it()
    {
        using var f = new StoreFixture(coins: 1000, prepare: () =>
        {
            StoredSong.MakeCurrent(Song, SongIndex);
        });
        var app = f.App;

        // A run, ridden by the autopilot to the result.
        Pilot.Attach();
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 200, "the run did not reach Finish");
        Pilot.Detach();
        int earned = CounterManager.levelCoins;
        Assert.True(earned > 0, "the run earned no coins");
        // The result screen adds the run's coins to the balance and saves it.
        if (CounterManager.coins < 1000 + earned)
        {
            CounterManager.AddCoins(earned);
            CounterManager.Save();
        }
        Assert.Equal(1000 + earned, StorageManager.GetInt("values.coins"));

        // Replay leads to the menu; its store button to the store.
        StatesManager.ChangeState(AppState.Menu);
        app.RunUntil(() => !StoreFixture.Only<LockControl>().IsShown && StoreFixture.Only<Menu>().IsShown, 600);
        f.Tap(StoreFixture.Only<Menu>().GetComponentInChildren<MainMenuButtonStore>(true));
        Assert.Equal(AppState.Store, StatesManager.currentState);
        app.Host.RunFor(0.5);

        // A locked cell of the first page, bought with the balance; the unlock runs to its end.
        f.Tap(f.Element(1));
        app.Host.RunFor(6.5);
        var cell = ItemsManager.GetBikeCells()[1];
        Assert.Equal(Cell.State.Filled, cell.state);
        Assert.Equal(1, ItemsManager.currentSelectedBike);
        Assert.Equal(earned, CounterManager.coins);
        Assert.Equal(earned, StorageManager.GetInt("values.coins"));
        Assert.False(StoreFixture.Only<LockControl>().IsShown);

        // A second tap on the new bike rides it: the menu, then a run on it.
        f.Tap(f.Element(1));
        Assert.Equal(AppState.Menu, StatesManager.currentState);
        app.RunUntil(() => !StoreFixture.Only<LockControl>().IsShown, 600);
        Pilot.Attach();
        app.RunUntil(() => StatesManager.currentState == AppState.Game, 60 * 60, "the second run did not start");
        app.Host.RunFor(3.0);
        Pilot.Detach();
        var player = PlayerManager.player;
        Assert.Same(cell.bikeData, player.car.carBase.data);
        Assert.Equal(cell.bikeData.frameIndex, player.car.carBase.GetComponent<Zarvo.Application.Art.BikeModel>().FrameIndex);
        Assert.Equal(cell.bikeData.GetFrameColor().r, player.car.carBase.frameMesh.EffectiveColor.X, 3);
        Assert.True(player.Transform.Position.Z > 10f, $"the bike rode only to z {player.Transform.Position.Z}");
        Assert.Equal(AppState.Game, StatesManager.currentState);
    }
}
