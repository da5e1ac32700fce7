/*
 * Tests of screens and widgets on the permanent scene: the refused button's shake, the backdrop,
 * the toast and the coin counter. A test builds the scene with StatesScreensTests.BuildScene,
 * finds its object, then drives it through StatesManager, CounterManager or a direct call.
 * Simulated time is advanced with Host.RunFor, so the checks fall at chosen points inside an
 * animation and after its end. The managers are static, which is why the scene is built first and
 * the app is held in a using declaration.
 */
using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using AppEvents = Zarvo.Application.Events;
using S = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Core;

/// <summary>The screens that frame a run, on the permanent scene: the backdrop, the coin
/// counter and the game's extended button.</summary>
public class FlowScreensTests
{
    [Fact]
    public void A_second_refusal_shakes_the_button_again_from_its_remembered_place()
    {
        using var app = StatesScreensTests.BuildScene();
        var button = new GameObject("button").AddComponent<ExtendedButton>();
        button.Transform.LocalPosition = new Vector3(40f, 10f, 0f);
        // Called after the button is placed, because the position held at this moment is the one a
        // shake returns to.
        button.ResetDefaultPosition();
        int denied = 0;
        AppEvents.DeniedPurchase += () => denied++;
        button.Shake();
        app.Host.RunFor(0.15);                                  // −15 done, half-way through +30
        Assert.NotEqual(40f, button.Transform.LocalPosition.X);
        // The second shake begins while the first is in motion and has to put the button back at
        // once. If it started from the displaced position, the offsets would add up and the button
        // would end away from x = 40.
        button.Shake();
        Assert.Equal(new Vector3(40f, 10f, 0f), button.Transform.LocalPosition);
        app.Host.RunFor(0.1);
        Assert.Equal(25f, button.Transform.LocalPosition.X, 3);   // the first step of the new shake
        app.Host.RunFor(0.35);
        Assert.Equal(new Vector3(40f, 10f, 0f), button.Transform.LocalPosition);
        // The shake itself raises DeniedPurchase, also when it interrupts one that is still
        // running.
        Assert.Equal(2, denied);
    }

    [Fact]
    public void The_song_list_asked_for_while_the_backdrop_fades_out_keeps_the_backdrop()
    {
        using var app = StatesScreensTests.BuildScene();
        var backdrop = StatesScreensTests.Only<Background>();
        StatesManager.ChangeState(S.Song);
        app.Host.RunFor(0.5);
        StatesManager.ChangeState(S.Menu);                  // the backdrop fades out over 0.5 s …
        app.Host.RunFor(0.2);
        StatesManager.ChangeState(S.Song);                  // … SONGS pressed meanwhile
        // Runs well past the 0.5 s at which the first fade-out would have ended. A leftover hide
        // from the change to Menu would switch the backdrop off within this time.
        app.Host.RunFor(1.0);
        Assert.True(backdrop.IsShown);
        Assert.True(backdrop.GameObject.ActiveSelf);
        Assert.Equal(backdrop.backgroundDefaultFade, backdrop.background.GetFade(), 3);
    }

    [Fact]
    public void A_toast_shows_its_text_for_a_moment_and_a_new_one_starts_its_time_again()
    {
        using var app = StatesScreensTests.BuildScene();
        var toast = StatesScreensTests.Only<ToastMessage>();
        Zarvo.Platform.Toast.ShowToastMessage("No Video Reward Available");
        app.Step();
        Assert.True(toast.IsShown);
        Assert.Equal("No Video Reward Available", toast.message.GetValue());
        // Stops 0.5 s before the first toast's fade-in and display time are over; the 1.0 s after
        // the second message then reaches 0.5 s beyond that point. Only a restarted timer keeps
        // the toast up.
        app.Host.RunFor(ToastMessage.FadeSeconds + ToastMessage.ShownSeconds - 0.5);
        Zarvo.Platform.Toast.ShowToastMessage("No Intenet Access");
        app.Host.RunFor(1.0);                                   // the first toast's time has passed
        Assert.True(toast.IsShown);
        Assert.Equal("No Intenet Access", toast.message.GetValue());
        app.Host.RunFor(ToastMessage.ShownSeconds + 2 * ToastMessage.FadeSeconds);
        Assert.False(toast.IsShown);
    }

    [Theory]
    [InlineData(S.Menu, false)]
    [InlineData(S.Song, false)]
    [InlineData(S.Finish, true)]
    public void A_balance_change_counts_up_and_pulses_on_the_result_and_is_written_at_once_elsewhere(S state, bool animated)
    {
        using var app = StatesScreensTests.BuildScene();
        var currency = StatesScreensTests.Only<Currency>();
        CounterManager.Reset();
        StatesManager.currentState = S.Lose;
        StatesManager.ChangeState(S.Menu);                      // the counter shows "1K"
        // Assigned directly instead of through ChangeState, so the balance change meets the state
        // under test without a transition to it.
        StatesManager.currentState = state;
        app.Step();
        Assert.Equal("1K", currency.coinsText.GetValue());
        CounterManager.AddCoins(500);
        if (!animated) Assert.Equal("1.5K", currency.coinsText.GetValue());   // at once
        app.Host.RunFor(0.15);
        if (animated)
        {
            // "1.5K" is left out of the list on purpose: at 0.15 s the count must not have arrived
            // yet. Any step on the way is accepted, so the exact frame does not matter.
            Assert.Contains(currency.coinsText.GetValue(), new[] { "1K", "1.1K", "1.2K", "1.3K", "1.4K" });   // counting up
            Assert.Equal(1.2f, currency.coinsContainer.GetScaleX(), 3);      // held at the pulse's top
        }
        else Assert.Equal(1f, currency.coinsContainer.GetScaleX());
        app.Host.RunFor(0.3);
        Assert.Equal("1.5K", currency.coinsText.GetValue());
        Assert.Equal(1f, currency.coinsContainer.GetScaleX(), 3);
    }

    [Theory]
    [InlineData(S.None, false)]    // the first state after start: there at once
    [InlineData(S.Lose, true)]     // later: fades in over 0.2 s
    public void The_backdrop_appears_at_once_at_start_and_fades_in_later(S previous, bool fades)
    {
        using var app = StatesScreensTests.BuildScene();
        var backdrop = StatesScreensTests.Only<Background>();
        // The backdrop's behaviour depends on the state being left, so that state is put in place
        // before the change to Song.
        StatesManager.currentState = previous;
        StatesManager.ChangeState(S.Song);
        app.Host.RunFor(0.1);
        // After 0.1 s of 0.2 s the eased share is 1 − 0.5³ = 0.875, which the range holds with
        // room for frame rounding. The other case is compared without tolerance, since no fade may
        // have begun.
        if (fades) Assert.InRange(backdrop.background.GetFade(), 0.5f * backdrop.backgroundDefaultFade, 0.95f * backdrop.backgroundDefaultFade);   // out-cubic: 0.875 half-way
        else Assert.Equal(backdrop.backgroundDefaultFade, backdrop.background.GetFade());
        app.Host.RunFor(0.15);
        Assert.Equal(backdrop.backgroundDefaultFade, backdrop.background.GetFade(), 3);
        StatesManager.ChangeState(S.Menu);                       // hides over 0.5 s
        app.Host.RunFor(0.55);
        Assert.False(backdrop.IsShown);
    }
}
