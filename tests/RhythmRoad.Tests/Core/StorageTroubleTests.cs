/*
 * Boots the whole game on data folders and save files that fail in different ways, then checks
 * StorageHealth, the warning and notice screens, and that play goes on. Most tests prepare the
 * trouble first and then call ToFirstState, which returns once the screen can be pressed; the full
 * disk test fills the disk only after that. Error messages the game should log are declared on the
 * GameApp before it boots. Tests marked MountFact use Mounts to get a read-only folder or a small
 * disk.
 */
using Engine;
using RhythmRoad.Tests.Platform;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Core;

/// <summary>The whole game on a save file it cannot use as it is: it starts, plays, and tells
/// the player on screen what that means for their progress.</summary>
public class StorageTroubleTests
{
    static T Single<T>() => StatesScreensTests.Only<T>();

    /// <summary>What the other keepers of the data folder (the device id, the analytics queue)
    /// say when they cannot write there either.</summary>
    static GameApp ExpectingUnwritableData(GameApp app)
        => app.ExpectError("Progress will not be saved").ExpectError("Device id cannot be kept").ExpectError("Analytics: the queue");

    /// <summary>Boots to the first state and runs until the preloader has gone and lifted the
    /// input lock, so the screen can be pressed.</summary>
    internal static void ToFirstState(GameApp app)
    {
        app.Boot().RunUntilStarted();
        // The state is asked first, so the lock screen is looked up only after a first state
        // exists; the lookup throws while there is no such screen.
        app.RunUntil(() => StatesManager.currentState != AppState.None && !Single<LockControl>().IsShown, 900);
        app.Step(5);
    }

    [Theory]
    [InlineData("file")]            // the data folder is a file
    [InlineData("under a file")]    // the data folder cannot be made
    public void A_data_folder_that_cannot_hold_the_save_plays_on_with_the_warning_on_screen(string place)
    {
        using var app = ExpectingUnwritableData(new GameApp());
        var blocker = Path.Combine(app.DataPath, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // Redirected after the GameApp is constructed and before it boots. The blocker lies in the
        // app's own folder, and a regular file can neither serve as a folder nor contain one.
        App.DataPath = place == "file" ? blocker : Path.Combine(blocker, "RhythmRoad");
        ToFirstState(app);

        Assert.NotNull(StorageHealth.Warning);
        var warning = Single<StorageWarning>();
        Assert.True(warning.IsShown);
        Assert.Equal(StorageHealth.NotSavedText, warning.detail.GetValue());
        Assert.Contains("cannot be created", StorageHealth.Detail);
        // The game goes on: values live in memory, a save changes nothing and throws nothing.
        CounterManager.AddCoins(250);
        CounterManager.Save();
        // At least 250, since the counter may have started above zero.
        Assert.True(CounterManager.coins >= 250);
        // File.Exists is false for a folder, so this also shows that the blocker was not replaced
        // by one.
        Assert.True(File.Exists(blocker));

        StatesManager.ChangeState(AppState.Game);
        Assert.False(warning.IsShown);                     // not over the run
        StatesManager.ChangeState(AppState.Pause);
        Assert.True(warning.IsShown);
    }

    [Fact]
    public void A_damaged_save_is_moved_aside_the_player_is_told_once_and_every_backup_is_kept()
    {
        using var app = new GameApp();
        app.ExpectError("could not be used");
        var db = Path.Combine(app.DataPath, Prefs.FileName);
        // Takes the plain backup name in advance, so the damaged file has to move to the name
        // ending in .2 and the earlier backup must survive unchanged.
        File.WriteAllText(db + Prefs.BackupEnding, "an earlier backup");
        File.WriteAllText(db, new string('#', 6000));
        ToFirstState(app);

        var notice = Single<StorageNotice>();
        Assert.True(notice.IsShown);
        Assert.Contains(db + Prefs.BackupEnding + ".2", notice.message.GetValue());
        Assert.Equal("an earlier backup", File.ReadAllText(db + Prefs.BackupEnding));
        Assert.Equal(new string('#', 6000), File.ReadAllText(db + Prefs.BackupEnding + ".2"));
        Assert.Null(StorageHealth.Warning);                // the new save file works

        ScreenTaps.Tap(app.Host, notice.okButton);
        app.Step(30);
        Assert.False(notice.IsShown);
        StatesManager.ChangeState(AppState.Store);
        Assert.False(notice.IsShown);                      // told once
    }

    [MountFact]
    public void A_read_only_data_folder_keeps_the_saved_progress_readable_and_the_warning_up()
    {
        string data;
        // The first app saves while the folder is still writable and is disposed before the mount,
        // so the second can know the coins only from the file.
        using (var first = new GameApp(new GameAppOptions { DataPath = Directory.CreateTempSubdirectory("rr-ro-").FullName }))
        {
            data = first.DataPath;
            StorageManager.SetInt("values.coins", 4321);
            StorageManager.Save();
        }
        try
        {
            // Both using declarations end with the try block, the app first and then the mount, so
            // the folder is writable again when the finally block deletes it.
            using var ro = Mounts.ReadOnly(data);
            using var app = ExpectingUnwritableData(new GameApp(new GameAppOptions { DataPath = data }));
            App.CachePath = Path.Combine(Path.GetTempPath(), "rr-ro-cache-" + Guid.NewGuid().ToString("N"));
            ToFirstState(app);
            Assert.Equal(4321, CounterManager.coins);
            Assert.True(Single<StorageWarning>().IsShown);
        }
        finally { Directory.Delete(data, true); }
    }

    [MountFact]
    public void A_full_disk_at_the_end_of_run_save_raises_the_warning_and_the_game_plays_on()
    {
        using var app = ExpectingUnwritableData(new GameApp());
        var small = Path.Combine(app.DataPath, "small");
        using var disk = Mounts.Tmpfs(small, 2048);
        App.DataPath = small;
        ToFirstState(app);
        var warning = Single<StorageWarning>();
        // The disk is small but still writable, so the warning shown later comes from the failed
        // save and not from the boot.
        Assert.False(warning.IsShown);

        using (var fill = File.Create(Path.Combine(small, "filler")))
        {
            var block = new byte[4096];
            // The loop has no other end than the IOException raised when the disk has no room
            // left.
            try { while (true) fill.Write(block); }
            catch (IOException) { }
        }
        // 300 values of 200 characters, 60,000 in all, so that the save cannot fit into a sliver
        // left over after the filling.
        for (int i = 0; i < 300; i++) StorageManager.SetString("run.stat." + i, new string('s', 200));
        CounterManager.AddCoins(100);
        CounterManager.Save();                             // as the result screen saves
        app.Step(2);
        Assert.NotNull(StorageHealth.Warning);
        Assert.True(warning.IsShown);
        Assert.Contains("full", StorageHealth.Detail);

        // With room again, the next successful save clears the warning, and the screen follows
        // within two frames.
        File.Delete(Path.Combine(small, "filler"));
        CounterManager.Save();
        app.Step(2);
        Assert.Null(StorageHealth.Warning);
        Assert.False(warning.IsShown);
        // Runs before the using declarations release the disk and then the app at the end of the
        // method.
        Prefs.Reset();
    }

    [Fact]
    public void Stored_bike_values_out_of_range_fall_back_to_valid_ones_and_the_game_starts()
    {
        using var app = new GameApp(new GameAppOptions { ExpectedErrors = ["Stored "] });
        // Each value lies outside its valid range and is written before the boot reads it. The
        // digit added to a key is the bike's index: bike 0 gets a bad frame, colour and rarity,
        // bike 5 a bad state.
        StorageManager.SetInt(ItemsManager.CurrentSelectedBikeKey, 30);
        StorageManager.SetInt(ItemsManager.BikeCellStateKey + "0", 1);
        StorageManager.SetInt(ItemsManager.FrameIndexKey + "0", 99);
        StorageManager.SetInt(ItemsManager.FrameColorIndexKey + "0", 77);
        StorageManager.SetInt(ItemsManager.BikeRarityKey + "0", 12);
        StorageManager.SetInt(ItemsManager.BikeCellStateKey + "5", 9);
        StorageManager.Save();
        ToFirstState(app);
        app.RunUntil(() => LevelsManager.noteDataLoaded, 600);

        // Selection 30 falls back to bike 0, so the current bike read next is the one with the
        // damaged values.
        Assert.Equal(0, ItemsManager.currentSelectedBike);
        var bike = ItemsManager.GetCurrentPlayerCarData();
        Assert.Equal((0, 0, ItemsManager.CarData.Rarity.Basic), (bike.frameIndex, bike.frameColorIndex, bike.rarity));
        Assert.NotNull(bike.GetFrameColor().ToString());
        Assert.Equal(ItemsManager.BikeCell.State.Locked, ItemsManager.GetBikeCellData(5).state);
        Assert.NotNull(PlayerManager.player);
        // Every replaced value has to appear in an error entry with the number that was stored, so
        // no fallback happens silently.
        foreach (var what in new[] { "selected bike cell 30", "frame 99", "colour 77", "rarity 12", "state 9" })
            Assert.Contains(app.Log, l => l.Level == Zarvo.LogLevel.Error && l.Text.Contains(what, StringComparison.Ordinal));
    }
}
