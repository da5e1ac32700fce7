/*
 * Checks how GameApp reports trouble to the test that uses it. Error lines gathered during a test
 * are compared with the expected ones at Dispose, which throws for the rest. RunUntil throws when
 * its frames run out, and its message joins the condition, the game state and a bounded list of
 * recent events and log lines.
 */
using Xunit.Sdk;
using Zarvo.Application.Managers;
using AppEvents = Zarvo.Application.Events;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Core;

/// <summary>What the application fixture itself promises a failing test: error lines it did not
/// expect fail it, and a wait that runs out says where the game stood and what happened last.</summary>
public sealed class GameAppTests
{
    [Fact]
    public void Error_lines_the_test_did_not_expect_fail_it_at_dispose_after_the_reset()
    {
        var app = new GameApp();
        Zarvo.Debug.Log("information lines never fail a test");
        Zarvo.Debug.LogError("expected: provoked on purpose");
        Zarvo.Debug.LogError("the cache file did not decrypt");
        Zarvo.Debug.LogException(new InvalidOperationException("a handler failed"));
        // Declared after the line was logged, and still honoured, because the lines are judged at
        // Dispose. Of the four lines above, one is information and one is expected, which leaves
        // two.
        app.ExpectError("expected:");
        Zarvo.Overrides.SongCatalogReady = () => true;

        var failure = Assert.Throws<XunitException>(app.Dispose);
        Assert.StartsWith("2 error line(s) the test did not expect", failure.Message);
        Assert.Contains("Error: the cache file did not decrypt", failure.Message);
        Assert.Contains("Exception: System.InvalidOperationException: a handler failed", failure.Message);
        // Only the part before the "Last " section is searched, as the recent lines listed there
        // may include the expected error.
        Assert.DoesNotContain("provoked on purpose", failure.Message.Split("Last ")[0]);
        Assert.Null(Zarvo.Overrides.SongCatalogReady);            // the reset ran before the failure

        // The check is the disposal at the end of the method: an exception there would fail the
        // test.
        using var quiet = new GameApp(new GameAppOptions { ExpectedErrors = ["the cache file"] });
        Zarvo.Debug.LogError("the cache file did not decrypt");
    }

    [Fact]
    public void A_wait_that_runs_out_names_the_condition_the_state_and_the_last_events_and_lines()
    {
        using var app = new GameApp(new GameAppOptions { Framework = [], Game = [] });
        app.Boot().RunUntilStarted();
        // The two events alternate because repeats in a row are merged into one counted entry.
        // Sending one event 200 times would not push the start-up entries out.
        for (int i = 0; i < 100; i++)
        {
            AppEvents.OnPlayerStartMove();
            AppEvents.OnPlayerStopMove();
        }
        AppEvents.OnPlayerCrashed();
        AppEvents.OnPlayerCrashed();
        Zarvo.Debug.Log("the last line");

        // The message quotes the lambda's source text, so a change to this condition needs the
        // same change in the expected string below.
        var failure = Assert.Throws<XunitException>(() => app.RunUntil(() => StatesManager.currentState == State.Finish, 5));
        var message = failure.Message;
        Assert.Contains("(() => StatesManager.currentState == State.Finish) did not hold within 5 frames", message);
        Assert.Contains("state: None (from None)", message);
        Assert.Contains("player: none", message);
        Assert.Contains($"Last {RecentActivity.Capacity} events and log lines", message);   // bounded
        Assert.Contains("PlayerCrashed ×2\n", message);                                      // repeats in a row counted
        Assert.EndsWith("Info: the last line", message);
        Assert.DoesNotContain("ApplicationLoadedStep", message);                             // pushed out of the ring
    }
}
