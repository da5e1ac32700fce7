using Zarvo.Application.Managers;
using Zarvo.Managers;

namespace Zarvo.Application.Entities;

/// <summary>The menu's daily-rewards button: opens the calendar; its badge pulses while today's
/// reward waits to be claimed; it listens to the calendar while it is enabled (the menu shown).</summary>
public class MainMenuButtonDailyReward : MainMenuButton
{
    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.RewardStateChanged += OnRewardStateChanged;
    }

    protected override void OnEnable()
    {
        Subscribe();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    public override bool IsAlertNeeded() => RewardsManager.GetState() == RewardsManager.State.Available;

    void OnRewardStateChanged()
    {
        if (IsAlertNeeded()) { if (alert != null && !alert.isCreated) AnimateAlert(); }
        else alert?.Destroy();
    }

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        LeaveMenu(StatesManager.State.DailyReward);
    }
}
