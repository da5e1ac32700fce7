/*
 * Drives the game services through their static entry points in an app booted to the menu, and
 * judges them by recorded event names, the stored profile key and the leaderboard view.
 * Events.Record comes before the action it observes, because the exact name lists afterwards prove
 * order as well as absence. Sign-in state, connection count and stored profile are static, so the
 * steps inside a test build on one another. Only the profile name cases need no app, as they call
 * a function on a plain string.
 */
using RhythmRoad.Tests.Flow;
using Zarvo;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using Zarvo.Platform;
using static RhythmRoad.Tests.Services.ServicesApp;
using GameServices = Zarvo.Platform.Services;

namespace RhythmRoad.Tests.Services;

/// <summary>The game services on the desktop: the local profile's sign-in, the connection
/// rules and the leaderboard view of the stored results.</summary>
public class GameServicesTests
{
    [Fact]
    public void Offline_the_leaderboard_fails_at_once_and_shows_nothing()
    {
        // The override goes in after the boot and before the request. The failed result is
        // asserted before a single frame runs, which pins the callback as synchronous.
        using var app = BootToMenu();
        Overrides.InternetReachable = () => false;
        app.Events.Record("ServicesConnected", "LoadingShowed", "LeaderboardsShowRequest");
        var results = new List<GameServices.Result>();
        GameServices.ShowLeaderboards(results.Add);
        Assert.Equal(new[] { GameServices.Result.Failed }, results);
        Assert.Empty(app.Events.Names);
        // Half a second of frames gives a late opening time to show; checked straight away, a view
        // that opens a frame later would slip through.
        app.Host.RunFor(0.5);
        Assert.False(Only<Leaderboards>().IsShown);
    }

    [Fact]
    public void The_first_sign_in_makes_the_local_profile_behind_the_overlay_and_the_leaderboard_lists_the_stored_stars()
    {
        using var app = BootToMenu();
        // Empty catalog items are filtered out to match the rows of the view. Indexes 2 and 5
        // below need at least six songs to remain.
        var songs = SongsManager.GetStructure(SongsManager.ItemType.Song).items.Where(i => i.itemState != SongsManager.Item.State.Empty).ToList();
        songs[2].starCount = 3;
        songs[5].starCount = 1;
        CounterManager.values.gamesCount = 7;
        var settings = OpenSettings(app);
        app.Events.Record("ServicesConnected", "LoadingShowed", "LoadingHidden", "LeaderboardsShowRequest");
        app.Tap(settings.leaderboardsButton);
        Assert.False(GameServices.State());                              // signing in behind the overlay
        app.Host.RunFor(1.0);
        Assert.Equal(new[] { "ServicesConnected", "LoadingShowed", "LoadingHidden", "LeaderboardsShowRequest" }, app.Events.Names);
        Assert.True(GameServices.State());
        Assert.Equal(GameServices.ProfileName(Environment.UserName), GameServices.GetPlayerName());
        Assert.Equal(GameServices.GetPlayerName(), StorageManager.GetString(GameServices.ProfileKey));

        var view = Only<Leaderboards>();
        Assert.True(view.IsShown);
        Assert.Equal(GameServices.GetPlayerName(), view.player.GetValue());
        // Stars are summed over the songs, 3 + 1 = 4, against three possible per song; the runs
        // figure comes from gamesCount.
        Assert.Equal(("4 / " + (3 * songs.Count), "7"), (view.stars.GetValue(), view.runs.GetValue()));
        Assert.Equal(songs.Count, view.shown.Count);
        // Best first; equals keep the catalog's order.
        var expected = new[] { (songs[2].data.title, 3), (songs[5].data.title, 1) }
            .Concat(songs.Where((_, i) => i != 2 && i != 5).Select(s => (s.data.title, 0)));
        Assert.Equal(expected, view.shown);
        // Counts active rows only, so spare inactive ones in the list do no harm.
        Assert.Equal(songs.Count, view.rows.Count(r => r.root.ActiveSelf));
        Assert.Equal("1", view.rows[0].rank.Value);
        app.Tap(view.closeButton);
        app.Host.RunFor(0.5);
        Assert.False(view.IsShown);

        // Signed in, the next request opens the view at once, without the overlay.
        app.Events.Entries.Clear();
        GameServices.ShowLeaderboards(null);
        Assert.Equal(new[] { "ServicesConnected", "LeaderboardsShowRequest" }, app.Events.Names);
    }

    [Fact]
    public void A_silent_sign_in_finds_an_earlier_profile_once_a_run_and_signing_out_forgets_it()
    {
        using var app = BootToMenu();
        var answers = new List<bool>();
        GameServices.Connect(true, answers.Add);                          // nobody signed in before
        GameServices.Connect(true, answers.Add);                          // auto after a connection of this run: refused
        Assert.Equal(new[] { false, false }, answers);
        Assert.Equal(1, GameServices.connections);

        StorageManager.SetString(GameServices.ProfileKey, "Ada");
        // Zeroing the count imitates a new run; otherwise this silent call would be refused like
        // the second one above, whatever profile is stored.
        GameServices.connections = 0;
        GameServices.Connect(true, answers.Add);
        Assert.True(answers[^1]);
        Assert.Equal("Ada", GameServices.GetPlayerName());
        app.Events.Record("ServicesDisconnected");
        GameServices.Disconnect();
        Assert.Equal(new[] { "ServicesDisconnected" }, app.Events.Names);
        Assert.False(GameServices.State());
        Assert.False(StorageManager.HasKey(GameServices.ProfileKey));
    }

    /// <summary>
    /// In the third case ; / $ ( and ) drop out while spaces and hyphens stay, giving "arm -rf x",
    /// and the first letter is then raised. The long name is cut to 24 characters. When nothing
    /// usable is left, the name falls back to "Player".
    /// </summary>
    [Theory]
    [InlineData("ada", "Ada")]
    [InlineData("jean-luc.picard_2", "Jean-luc.picard_2")]
    [InlineData("a;rm -rf /$(x)", "Arm -rf x")]
    [InlineData("", "Player")]
    [InlineData(";;;", "Player")]
    [InlineData("averyveryverylongusername_ofsomeone", "Averyveryverylongusernam")]
    public void The_profile_name_is_the_desktop_user_cleaned(string user, string expected)
        => Assert.Equal(expected, GameServices.ProfileName(user));
}
