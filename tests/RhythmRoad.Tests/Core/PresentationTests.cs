/*
 * Checks how a screen is shown and hidden: the order of its events, when the passed actions run,
 * content locking, fading, and what happens when one change interrupts another. The constructor
 * turns every screen event into a text in log, so tests compare whole sequences and also notice an
 * event too many. Make builds a screen with chosen animation times, and Host.RunFor moves it
 * through them.
 */
using Engine;
using Engine.UI;
using Zarvo.Entities;

namespace RhythmRoad.Tests.Core;

/// <summary>
/// Adds nothing, but its type name is what the Showed and Hidden events carry.
/// </summary>
public class TestScreen : Zarvo.Application.Screens.Screen { }

public class PresentationTests : CoreTest
{
    /// <summary>
    /// Filled in the order events are raised; tests clear it to look at a later phase alone.
    /// </summary>
    readonly List<string> log = new();

    public PresentationTests()
    {
        Zarvo.Events.ScreenStartShowing += s => log.Add("StartShowing");
        Zarvo.Events.ScreenFinishShowing += s => log.Add("FinishShowing");
        Zarvo.Events.ScreenStartHidding += s => log.Add("StartHidding");
        Zarvo.Events.ScreenFinishHidding += s => log.Add("FinishHidding");
        Zarvo.Events.ScreenShowed += name => log.Add("Showed " + name);
        Zarvo.Events.ScreenHidden += name => log.Add("Hidden " + name);
    }

    /// <summary>
    /// A time of 0 makes that change finish within the call itself, so such tests need no host
    /// time.
    /// </summary>
    static TestScreen Make(float show = 0f, float hide = 0f)
    {
        var go = new GameObject("screen");
        var s = go.AddComponent<TestScreen>();
        s.disableOnStart = true;
        s.showingAnimationTime = show;
        s.hidingAnimationTime = hide;
        return s;
    }

    [Fact]
    public void Show_and_hide_with_times_raise_the_events_in_order_and_run_actions_at_the_end()
    {
        var s = Make(0.3f, 0.2f);
        Host.Step();                          // starts hidden (disableOnStart)
        Assert.False(s.GameObject.ActiveSelf);
        int shown = 0, hidden = 0;
        s.Show(() => shown++);
        Assert.True(s.IsShown);
        // 0.2 s is short of the 0.3 s showing time; the next 0.15 s pass it.
        Host.RunFor(0.2);
        Assert.Equal(0, shown);
        Host.RunFor(0.15);
        Assert.Equal(1, shown);
        s.Hide(() => hidden++);
        // Hiding locks the content at once, not when the animation ends.
        Assert.True(s.IsContentLocked());
        Host.RunFor(0.25);
        Assert.Equal(1, hidden);
        Assert.False(s.GameObject.ActiveSelf);
        Assert.Equal(["StartShowing", "FinishShowing", "Showed TestScreen", "StartHidding", "FinishHidding", "Hidden TestScreen"], log);
    }

    [Fact]
    public void Show_on_a_shown_one_runs_the_action_at_once_and_hide_on_a_hidden_one_drops_it()
    {
        var s = Make();
        s.Show();
        log.Clear();
        int runs = 0;
        // The caller still gets its action, immediately, but no event is raised again.
        s.Show(() => runs++);
        Assert.Equal(1, runs);
        Assert.Empty(log);

        s.Hide();
        log.Clear();
        // Here the action is dropped instead, so code that must run regardless cannot rely on it.
        s.Hide(() => runs++);
        s.InstantHide();
        Assert.Equal(1, runs);
        Assert.Empty(log);
    }

    [Fact]
    public void A_hide_during_showing_cuts_it_and_showing_never_finishes()
    {
        var s = Make(0.3f, 0f);
        int shown = 0;
        s.Show(() => shown++);
        Host.RunFor(0.1);
        // Cuts showing at 0.1 s of 0.3 s. The hide takes no time, so all its events follow at
        // once, and the later 0.5 s show that the showing wait is really gone.
        s.Hide();
        Host.RunFor(0.5);
        Assert.Equal(0, shown);
        Assert.Equal(["StartShowing", "StartHidding", "FinishHidding", "Hidden TestScreen"], log);
    }

    [Fact]
    public void DisableAnalyticsEvents_keeps_the_start_and_finish_events_only()
    {
        var s = Make();
        // Removes only the two events that carry a name, Showed and Hidden.
        s.disableAnalyticsEvents = true;
        s.Show();
        s.Hide();
        Assert.Equal(["StartShowing", "FinishShowing", "StartHidding", "FinishHidding"], log);
    }

    [Fact]
    public void Showing_while_tweens_are_paused_finishes_only_after_they_resume()
    {
        var s = Make(0.3f);
        Tweens.PauseAll();
        s.Show();
        Tweens.PauseAll();   // the game pause pauses what is running, the new wait included
        Host.RunFor(1.0);
        Assert.DoesNotContain("FinishShowing", log);
        Tweens.PlayAll();
        // None of the 0.3 s wait passed during the pause, so it needs its full time from here.
        Host.RunFor(0.35);
        Assert.Contains("FinishShowing", log);
    }

    [Fact]
    public void Content_lock_follows_the_steps_and_locked_content_ignores_presses()
    {
        var s = Make(0.3f);
        s.shouldLockContentOnStartShowing = true;
        // Being a child of the screen is what places the button under its content lock.
        var buttonObject = new GameObject("button", s.Transform);
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.pointerClick.Add(() => clicks++);

        s.Show();
        Assert.True(s.IsContentLocked());
        // Calls the handler directly, without a raycast, so only the content lock can hold back
        // the click.
        button.OnPointerClick(null);
        Assert.Equal(0, clicks);
        Host.RunFor(0.35);
        Assert.False(s.IsContentLocked());
        button.OnPointerClick(null);
        Assert.Equal(1, clicks);
        Assert.Contains(button, s.CollectInteractableButtons());
    }

    [Fact]
    public void FadeShow_fades_the_group_and_materials_from_zero()
    {
        var s = Make(0.2f);
        s.group = s.GameObject.AddComponent<CanvasGroup>();
        var material = new Material();
        s.fadeMaterials = [material];
        s.FadeShow(null);
        // Checked before any time passes: FadeShow sets the group and materials to zero itself, so
        // nothing appears opaque for a frame.
        Assert.Equal(0f, s.group.Alpha);
        Assert.Equal(0f, material.Color.W);
        Host.RunFor(0.25);
        Assert.Equal(1f, s.group.Alpha);
        Assert.Equal(1f, material.Color.W);
    }

    [Fact]
    public void A_show_during_hiding_wins_and_the_screen_ends_shown_and_opaque()
    {
        var s = Make(0.2f, 0.5f);
        s.group = s.GameObject.AddComponent<CanvasGroup>();
        int hidden = 0, shown = 0;
        s.FadeShow(null);
        // Outlasts the 0.2 s showing, so the log cleared next holds only what the interrupted hide
        // and the new show raise.
        Host.RunFor(0.3);
        log.Clear();
        s.FadeHide(() => hidden++);
        Host.RunFor(0.2);                                   // half-way through the fade-out
        Assert.True(s.IsHiding);
        s.FadeShow(() => shown++);
        Assert.False(s.IsHiding);
        // Longer than the 0.3 s left of the hide, so a wait that had survived would have hidden
        // the screen by now.
        Host.RunFor(1.0);
        Assert.True(s.IsShown);
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal(1f, s.group.Alpha);
        Assert.Equal((0, 1), (hidden, shown));              // the dropped hide's action never runs
        // No FinishHidding or Hidden appears: a cut hide leaves only its start event.
        Assert.Equal(["StartHidding", "StartShowing", "FinishShowing", "Showed TestScreen"], log);

        // A second hide while hiding goes on with the newer action only.
        log.Clear();
        int first = 0, second = 0;
        s.Hide(() => first++);
        // Replaces the first action without starting the hide again, which is why the log below
        // has a single StartHidding.
        s.Hide(() => second++);
        Host.RunFor(0.6);
        Assert.False(s.IsShown);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(["StartHidding", "FinishHidding", "Hidden TestScreen"], log);
    }
}
