using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Screens;

/// <summary>
/// The daily-rewards calendar, shown on <c>DailyRewardState</c> (the menu's calendar button)
/// and left with its back button for the menu: seven days, each a <see cref="DailyRewardButton"/>,
/// and under them what the player can do now. While today's step waits to be claimed, today's
/// day pulses and the claim button names the amount; a click on either claims it: the coins
/// are added to the balance and saved, fly from the day into the coin counter, which counts up,
/// and the day shows its check. Otherwise the time to the next day counts down. When the
/// calendar restarts after a missed day, a line says so while today's step is waiting.
/// </summary>
public class DailyRewards : Screen
{
    public const int FlyingCoins = 8;
    /// <summary>Heights of the timer line from the screen's centre: under the claim button while
    /// a day waits, in its place otherwise.</summary>
    public const float TimerUnderClaim = -790f, TimerInsteadOfClaim = -665f;
    public const float FlyingCoinGap = 0.05f;

    public Node foreground;
    public DailyRewardButton[] cells = [];
    /// <summary>The claim button with its shadow.</summary>
    public Node claim;
    public ExtendedButton claimButton;
    public Zarvo.Entities.Text claimText, status, timer, note;
    public Button backButton;

    int shownSeconds = int.MinValue;

    protected override void Wire()
    {
        backButton?.pointerClick.Add(OnBack);
        claimButton?.pointerClick.Add(ClaimToday);
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            cell?.pointerClick.Add(() => Claim(cell));
        }
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.DailyRewardState += Show;
        on.MenuState += Hide;
        on.GameState += InstantHide;
        on.RewardStateChanged += Refresh;
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        PopIn(foreground, 0.15f, 0.9f, Ease.OutBack);
        Refresh();
    }

    public void OnBack() => Hide(() => StatesManager.ChangeState(StatesManager.State.Menu));

    /// <summary>Claims today's step through its day.</summary>
    public void ClaimToday()
    {
        int index = RewardsManager.GetCurrentIndex();
        if (index >= 0 && index < cells.Length) Claim(cells[index]);
    }

    /// <summary>Claims the step of <paramref name="cell"/> when it is today's and waiting: the
    /// coins go to the balance (saved at once) and fly from the day to the counter.</summary>
    public void Claim(DailyRewardButton cell)
    {
        if (cell == null || RewardsManager.GetState() != RewardsManager.State.Available) return;
        if (cell.index != RewardsManager.GetCurrentIndex()) return;
        int amount = DailyRewardButton.Amount(cell.index, RewardsManager.GetCurrentCircle());
        RewardsManager.ReceiveReward();
        CounterManager.AddCoins(amount);
        CounterManager.Save();
        cell.TurnOffButton();
        if (cell.coin != null) FlyCoins(cell.coin);
    }

    void FlyCoins(Node from)
    {
        for (int i = 0; i < FlyingCoins; i++)
        {
            if (i == 0) Events.OnCoinsParticleNodeRequest(from);
            else Zarvo.Pause.Delay(i * FlyingCoinGap, () => { if (IsShown) Events.OnCoinsParticleNodeRequest(from); });
        }
    }

    /// <summary>The lines and the claim button for the calendar's state now.</summary>
    public void Refresh()
    {
        shownSeconds = int.MinValue;
        if (!RewardsManager.IsRunning)
        {
            status?.SetValue("THE DAILY REWARDS ARE NOT AVAILABLE");
            claim?.Deactivate();
            timer?.SetValue("");
            note?.SetValue("");
            return;
        }
        bool available = RewardsManager.GetState() == RewardsManager.State.Available;
        int index = RewardsManager.GetCurrentIndex(), circle = RewardsManager.GetCurrentCircle();
        if (available)
        {
            status?.SetValue("DAY " + Whole(DailyRewardButton.DayNumber(index, circle)) + " REWARD IS READY!");
            claimText?.SetValue("CLAIM +" + FormatManager.FormatNumberForButtons(DailyRewardButton.Amount(index, circle)));
            claim?.Activate();
        }
        else
        {
            status?.SetValue("COME BACK TOMORROW");
            claim?.Deactivate();
        }
        if (timer != null) timer.Transform.LocalPosition = new System.Numerics.Vector3(0f, available ? TimerUnderClaim : TimerInsteadOfClaim, 0f);
        bool resets = RewardsManager.GetRewardsData()?.shouldResetWhenStepMissed == true;
        note?.SetValue(available && resets ? "MISS A DAY AND THE CALENDAR STARTS OVER" : "");
        UpdateTimer();
    }

    protected override void Update()
    {
        base.Update();
        if (IsShown) UpdateTimer();
    }

    /// <summary>The time left of the current step, written when its second changes.</summary>
    void UpdateTimer()
    {
        if (timer == null || !RewardsManager.IsRunning) return;
        int next = RewardsManager.GetNextStepTime();
        int left = System.Math.Max(0, unchecked(next - Times.NowSeconds()));
        if (left == shownSeconds) return;
        shownSeconds = left;
        bool available = RewardsManager.GetState() == RewardsManager.State.Available;
        timer.SetValue((available ? "CLAIM WITHIN " : "NEXT REWARD IN ") + Clock(next));
    }

    /// <summary>The time until <paramref name="time"/> as hours, minutes and seconds ("05:07:09"),
    /// zero once it has passed.</summary>
    public static string Clock(int time)
    {
        int h = System.Math.Max(0, Times.HoursLeft(time));
        int m = System.Math.Max(0, Times.MinutesLeft(time));
        int s = System.Math.Max(0, Times.SecondsLeft(time));
        if (h == 0 && m == 0 && s == 0) return "00:00:00";
        return Times.Decorate(h) + ":" + Times.Decorate(m) + ":" + Times.Decorate(s);
    }

    static string Whole(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
