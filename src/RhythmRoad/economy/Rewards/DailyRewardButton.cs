using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Entities;

/// <summary>
/// One day of the daily-rewards calendar. Its <see cref="index"/> is its step; from the
/// calendar's step it shows itself as a past day (claimed, with a check), today's claimed day
/// ("Today!", checked), today's day to claim ("Today!", the pulsing highlight, the only one
/// that takes a click) or a day to come (the seventh in the last-day colours). It shows the day
/// number counted over the circles ("Day 9" is step 1 of the second circle) and the amount:
/// the step's authored amount in the first circle, then index × 500 + circle × 3500 − 500.
/// It listens to the calendar while it is enabled.
/// </summary>
public class DailyRewardButton : Button
{
    public enum State { None = 0, Complete = 1, Last = 2, Current = 3, Next = 4 }

    public const string HighlightTweenName = "daily.highlight";
    public const int LastDayIndex = 6;

    /// <summary>The step this day stands for, 0-based.</summary>
    public int index;
    public State state;
    public Zarvo.Entities.Text day, reward;
    public Node check, coin, background, foreground, highlight;
    public Color pastBackgroundColor, pastForegroundColor;
    public Color nextBackgroundColor, nextForegroundColor;
    public Color lastDayBackgroundColor, lastDayForegroundColor;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.RewardStateAvailable += OnRewardAvailable;
        on.RewardStateWaiting += OnRewardWaiting;
    }

    void OnRewardAvailable() => UpdateState(true);
    void OnRewardWaiting() => UpdateState(false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
        highlight?.SetFade(0f);
        UpdateState(RewardsManager.GetState() == RewardsManager.State.Available);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
        ChangeState(State.None);
        highlight?.StopTweens(true, false);
        highlight?.Deactivate();
    }

    /// <summary>The amount a step is worth in a circle: authored in the first circle, then
    /// index × 500 + circle × 3500 − 500.</summary>
    public static int Amount(int index, int circle)
        => circle == 0 ? RewardsManager.GetStepValues(index) : index * 500 + circle * 3500 - 500;

    /// <summary>The day number shown, counted over the circles (1 for the first step).</summary>
    public static int DayNumber(int index, int circle) => index + 7 * circle + 1;

    public void UpdateState(bool isAvailable)
    {
        int current = RewardsManager.GetCurrentIndex();
        var before = state;
        if (index == current) ChangeState(isAvailable ? State.Current : State.Last);
        else if (index < current) ChangeState(State.Complete);
        else ChangeState(State.Next);
        // A new circle (or the start over after a missed day) changes the day numbers and
        // amounts of days whose state stays as it was.
        if (state == before && state != State.None && shownCircle != RewardsManager.GetCurrentCircle()) OnStateUpdated();
    }

    int shownCircle = -1;

    public void ChangeState(State value)
    {
        if (value == state) return;
        state = value;
        if (value == State.None) return;
        OnStateUpdated();
        switch (value)
        {
            case State.Complete: OnComplete(); break;
            case State.Last: OnLast(); break;
            case State.Current: OnCurrent(); break;
            case State.Next: OnNext(); break;
        }
    }

    public virtual void OnComplete() => interactable = false;
    public virtual void OnLast() => interactable = false;
    public virtual void OnNext() => interactable = false;

    public virtual void OnCurrent()
    {
        interactable = true;
        if (highlight == null) return;
        highlight.Activate();
        highlight.StopTweens(true, false);
        highlight.SetFade(0f);
        highlight.Sequence(
            highlight.Fade(0.5f, 1f),
            highlight.Fade(0.5f, 0f),
            highlight.Loops(),
            highlight.Name(HighlightTweenName));
    }

    /// <summary>The texts, colours and check of the state.</summary>
    public virtual void OnStateUpdated()
    {
        if (RewardsManager.StepCount <= index) return;
        int circle = RewardsManager.GetCurrentCircle();
        shownCircle = circle;
        day?.SetValue("Day " + DayNumber(index, circle).ToString(System.Globalization.CultureInfo.InvariantCulture));
        reward?.SetValue("+" + FormatManager.FormatNumberForCounter(Amount(index, circle)));
        switch (state)
        {
            case State.Complete:
                Colors(pastBackgroundColor, pastForegroundColor);
                ShowCheck(true);
                break;
            case State.Last:
                Colors(pastBackgroundColor, pastForegroundColor);
                ShowCheck(true);
                day?.SetValue("Today!");
                break;
            case State.Current:
                Colors(nextBackgroundColor, nextForegroundColor);
                ShowCheck(false);
                day?.SetValue("Today!");
                break;
            case State.Next:
                ShowCheck(false);
                if (index == LastDayIndex) Colors(lastDayBackgroundColor, lastDayForegroundColor);
                else Colors(nextBackgroundColor, nextForegroundColor);
                break;
        }
    }

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        if (state == State.Current) ChangeState(State.Last);
    }

    /// <summary>The claimed look, animated: the highlight goes, the check grows in (0.2 s, ease
    /// out bounce), the past colours and "Today!".</summary>
    public void TurnOffButton()
    {
        highlight?.StopTweens(true, false);
        highlight?.Deactivate();
        if (check != null)
        {
            check.Activate();
            check.StopTweens(true, false);
            check.SetScale(0f);
            check.Sequence(check.Scale(0.2f, 1f).Eased(Ease.OutBounce));
        }
        Colors(pastBackgroundColor, pastForegroundColor);
        day?.SetValue("Today!");
    }

    void ShowCheck(bool shown)
    {
        if (check == null) return;
        check.StopTweens(true, false);
        check.SetScale(1f);
        if (shown) check.Activate();
        else check.Deactivate();
    }

    void Colors(Color back, Color front)
    {
        background?.SetColor(back);
        foreground?.SetColor(front);
    }
}
