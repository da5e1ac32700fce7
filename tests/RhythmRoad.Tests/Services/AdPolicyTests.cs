/*
 * Runs the whole game and moves it from state to state, to see which changes lead to ad calls.
 * Boot prepares the stored values, starts the game, puts a scripted network in place and waits for
 * the first state; FinishARun then goes through Menu to Finish. The outcome is read from the calls
 * the network recorded, often as running totals, so some tests clear them after Boot. The last
 * test looks at the loading overlay and when it runs the callbacks given to it.
 */
using RhythmRoad.Tests.Flow;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using Zarvo.Platform;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using T = Zarvo.Platform.Ad.Type;

namespace RhythmRoad.Tests.Services;

/// <summary>Which states of the whole game ask for ads, with a scripted network in place of the
/// shipped one and remote values that let every interstitial through.</summary>
public class AdPolicyTests
{
    /// <summary>
    /// The order matters: stored values and remote values are written before the game starts, and
    /// the network is swapped in once it has started, in place of the shipped one. With firstTime
    /// the "FirstPlayer" key is left unset, not set to false.
    /// </summary>
    static ScriptedNetwork Boot(GameApp app, bool firstTime, int gamesCount = 0)
    {
        if (!firstTime) StorageManager.SetBool("FirstPlayer", true);
        StorageManager.SetInt("values.gamesCount", gamesCount);
        StorageManager.Save();
        // No wait for the first interstitial and every run due: only the policy holds them back.
        Zarvo.Overrides.RemoteValues = new Dictionary<string, string>
        {
            [Ad.BeforeFirstKey] = "0",
            [Ad.FrequencyKey] = "1",
        };
        app.Boot().RunUntilStarted();
        var network = new ScriptedNetwork();
        Ad.UseProvider(network);
        network.Loaded.Add(T.Interstitial);
        // Waits until the game has entered a state of its own, so that a test's ChangeState does
        // not run into the start.
        app.RunUntil(() => StatesManager.currentState != AppState.None, 300);
        return network;
    }

    /// <summary>
    /// Goes to Menu first, so that Finish is entered anew even when the last call left the game
    /// there. The frames after each change give the game time to react.
    /// </summary>
    static void FinishARun(GameApp app)
    {
        StatesManager.ChangeState(AppState.Menu);
        app.Step(5);
        StatesManager.ChangeState(AppState.Finish);
        app.Step(5);
    }

    [Fact]
    public void The_first_two_finished_runs_of_an_installation_end_without_an_ad_and_the_third_may_show_one()
    {
        using var app = new GameApp();
        var network = Boot(app, firstTime: false);
        var shows = new List<int>();
        for (int run = 1; run <= 4; run++)
        {
            FinishARun(app);
            Assert.Equal(run, CounterManager.gamesCount);
            shows.Add(network.Count("ShowInterstitial"));
            // Puts an interstitial back for the next run. The totals 0, 0, 1, 2 then mean one show
            // each for the third and the fourth run.
            network.Loaded.Add(T.Interstitial);
        }
        Assert.Equal([0, 0, 1, 2], shows);
    }

    /// <summary>
    /// Five games already counted put this installation past its first two runs, so the missing ads
    /// are due to the tutorial and not to the count.
    /// </summary>
    [Fact]
    public void A_tutorial_run_is_neither_counted_nor_asks_for_ads()
    {
        using var app = new GameApp(new GameAppOptions { Tutorial = () => true });
        var network = Boot(app, firstTime: true, gamesCount: 5);
        network.Calls.Clear();
        FinishARun(app);
        StatesManager.ChangeState(AppState.Game);
        app.Step(2);
        Assert.Equal(5, CounterManager.gamesCount);
        Assert.Equal(0, network.Count("ShowInterstitial"));
        Assert.Equal(0, network.Count("ShowBanner"));
    }

    /// <summary>
    /// The counts are running totals: 1 after the menu, 1 + 2 = 3 after the settings, 4 after the
    /// overlay is shown. Hiding the overlay adds nothing.
    /// </summary>
    [Fact]
    public void A_square_ad_goes_at_the_next_state_change_the_settings_or_the_loading_overlay()
    {
        using var app = new GameApp();
        var network = Boot(app, firstTime: false);
        network.Calls.Clear();
        StatesManager.ChangeState(AppState.Menu);
        Assert.Equal(1, network.Count("HideSquare"));
        StatesManager.ChangeState(AppState.Settings);
        Assert.Equal(3, network.Count("HideSquare"));            // the change and the settings
        Zarvo.Events.OnLoadingShowed(null);
        Assert.Equal(4, network.Count("HideSquare"));
        Zarvo.Events.OnLoadingHidden(null);
        Assert.Equal(4, network.Count("HideSquare"));
    }

    [Fact]
    public void Entering_a_run_takes_a_waiting_promotion_away()
    {
        using var app = new GameApp();
        var network = Boot(app, firstTime: false);
        network.Calls.Clear();
        StatesManager.ChangeState(AppState.Game);
        Assert.Equal(1, network.Count("HidePromotion"));
    }

    [Fact]
    public void The_ads_off_state_is_kept_for_the_next_launch_and_the_end_of_a_run_then_shows_nothing()
    {
        // The random name keeps runs of this test apart; both launches share the folder, which is
        // how the state gets from one to the other.
        string data = Path.Combine(Path.GetTempPath(), "rr-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The block ends the first game before the second one opens the same folder.
            using (var first = new GameApp(new GameAppOptions { DataPath = data }))
            {
                Boot(first, firstTime: false, gamesCount: 5);
                Assert.Equal(Ad.State.Enabled, Ad.GetState());
                Ad.ChangeState(Ad.State.Disabled);
            }
            using var second = new GameApp(new GameAppOptions { DataPath = data });
            // Boot writes the player flag and the games count again but not the ad state, so
            // Disabled can only come from the first launch's data.
            var network = Boot(second, firstTime: false, gamesCount: 5);
            Assert.Equal(Ad.State.Disabled, Ad.GetState());
            FinishARun(second);
            Assert.Equal(0, network.Count("ShowInterstitial"));
            Assert.Equal(0, network.Count("FetchInterstitial"));
        }
        finally
        {
            // The second game is disposed on leaving the try block, before this runs. A folder
            // that cannot be deleted must not turn a passed test into a failed one.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_loading_overlay_runs_a_hide_request_at_once_when_it_is_not_up_and_after_its_fade_when_it_is()
    {
        using var app = new GameApp();
        Boot(app, firstTime: false);
        var loading = PrefabsManager.instances.OfType<Zarvo.Application.Screens.Loading>().Single();
        Assert.False(loading.IsShown);
        bool hidden = false;
        Zarvo.Events.OnLoadingHidden(() => hidden = true);
        // No frame has been stepped, so the callback ran inside the OnLoadingHidden call itself.
        Assert.True(hidden);                                     // nobody waits for an overlay that is not there

        bool shown = false;
        Zarvo.Events.OnLoadingShowed(() => shown = true);
        app.RunUntil(() => shown, 120);
        Assert.True(loading.IsShown);
        // Set back to false, as the first part left it true; the check right after the request
        // would otherwise prove nothing.
        hidden = false;
        Zarvo.Events.OnLoadingHidden(() => hidden = true);
        Assert.False(hidden);
        app.RunUntil(() => hidden, 120);
        Assert.False(loading.IsShown);
    }
}
