using Engine;
using Zarvo.Managers;
using Zarvo.Application.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// The whole game, headless: the application boots with its real start-up lists, catalog,
/// song pack and screens; the autopilot presses the touch surface in <c>Menu</c> and rides the
/// shortest song of the pack to <c>Finish</c> through the steering input; the run's
/// bookkeeping is then checked against what the run did.
/// </summary>
public class EndToEndTests
{
    /// <summary>The shortest song of the shipped pack (its last note at 100.5 s), the
    /// seventh of the list: a video song, unlocked in the store as a player who watched the
    /// video has it.</summary>
    const string Song = "alla_turca";
    const int SongIndex = 6;

    [Theory]
    [InlineData(true)]    // a first-time player: the game opens on the menu, the run is not counted
    [InlineData(false)]   // a returning player with 5 games: the game opens on the song screen
    public void The_autopilot_rides_a_song_from_the_menu_to_the_finish_and_the_run_is_booked(bool firstTime)
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(20240611);
        StorageManager.SetInt(SongsManager.SongListName + "0CurrentIndex", SongIndex);
        StorageManager.SetInt("ItemState_" + SongsManager.SongListName + "0" + Song, (int)SongsManager.Item.State.UnLocked);
        if (!firstTime)
        {
            StorageManager.SetBool("FirstPlayer", true);
            StorageManager.SetInt("values.gamesCount", 5);
            StorageManager.SetInt("values.score.best", 42);
        }
        StorageManager.Save();
        app.Events.Record("SongState", "MenuState", "GameState", "LoseState", "FinishState", "ReviveState",
            "Reset", "LevelStarted", "LevelFailed", "LevelFinished", "PlayerCrashed", "MusicPlayAt");

        var passes = new List<(int Index, AppState State, double Deviation, float Progress)>();
        int pickups = 0, knocks = 0;
        app.Boot().RunUntilStarted();
        Zarvo.Application.Events.PlayerNotePassed += note => passes.Add((note.index, StatesManager.currentState,
            Zarvo.Audio.SongTime.Current.Time - note.timeAppear, LevelsManager.GetPlayerProgress()));
        Zarvo.Application.Events.PlayerCoinCollected += () => pickups++;
        Zarvo.Application.Events.PlayerPassed += _ => knocks++;

        if (!firstTime)
        {
            // The song screen, which would choose the song and hide, leads to the menu.
            app.RunUntil(() => StatesManager.currentState == AppState.Song, 300);
            StatesManager.ChangeState(AppState.Menu);
        }
        Pilot.Attach();
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 200, "the run did not reach Finish");

        // States: the menu, one run, the coast past the last note, the result.
        var states = app.Events.Names.Where(n => n.EndsWith("State", StringComparison.Ordinal)).ToList();
        var expected = firstTime
            ? new[] { "MenuState", "GameState", "LoseState", "FinishState" }
            : new[] { "SongState", "MenuState", "GameState", "LoseState", "FinishState" };
        Assert.Equal(expected, states);
        Assert.Equal(1, Pilot.taps);
        Assert.Empty(app.Events.Of("PlayerCrashed"));
        Assert.Single(app.Events.Of("LevelStarted"));
        Assert.Equal(new[] { "LevelFailed", "LevelFinished" }, app.Events.Names.Where(n => n.StartsWith("Level", StringComparison.Ordinal) && n != "LevelStarted"));

        // Notes: every note of the song passed once, in order, during the run; the song
        // started at the first; each reached on the beat (detected within the frame after).
        var notes = LevelsManager.noteDatas;
        Assert.Equal(Song, SongsManager.GetCurrentMusic().data.id);
        Assert.True(notes.Count > 100, $"{notes.Count} notes");
        var inRun = passes.Where(p => p.State == AppState.Game).ToList();
        Assert.Equal(Enumerable.Range(0, notes.Count), inRun.Select(p => p.Index));
        var start = Assert.Single(app.Events.Of("MusicPlayAt"));
        Assert.Equal(notes[0].timeAppear, (float)start.Args[0]);
        Assert.All(inRun, p => Assert.InRange(p.Deviation, 0.0, 1 / 60.0 + 0.002));
        Assert.InRange(inRun[^1].Progress, 1f, 1.01f);   // the last note is the level's end
        Assert.True(LevelsManager.GetPlayerProgress() > 1f, "the bike coasts past the finish");

        // Score: nothing awards score; the best keeps its stored value.
        Assert.Equal(0, CounterManager.values.score.current);
        Assert.Equal(firstTime ? 0 : 42, CounterManager.values.score.best);
        Assert.False(CounterManager.values.score.update);

        // Coins: one per road coin, rewardFlip per knocked bot, held as the run's coins until a
        // result screen collects them; the balance is saved untouched.
        Assert.True(pickups > 0 && knocks > 0, $"{pickups} coins, {knocks} bots knocked");
        Assert.Equal(pickups + SettingsManager.application.rewardFlip * knocks, CounterManager.levelCoins);
        Assert.Equal(CounterManager.DefaultCoins, CounterManager.coins);
        Assert.Equal(CounterManager.DefaultCoins, StorageManager.GetInt("values.coins", -1));

        // Games: a returning player's finished game counts (and is saved), a first-time player's does not.
        int games = firstTime ? 0 : 6;
        Assert.Equal(games, CounterManager.gamesCount);
        Assert.Equal(games, StorageManager.GetInt("values.gamesCount", -1));
    }
}
