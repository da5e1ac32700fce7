using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The coin counter at the top of the menu-like screens. It writes the balance in the short
/// counter format; on the result screens and the daily rewards a change counts up over 0.3 s and pulses the
/// counter, elsewhere it is written at once. A refused purchase shakes it; collected coins fly
/// into its icon. Gems are not shown.
/// </summary>
public class Currency : Screen
{
    public const string CountTweenName = "currency.count";
    public const string IncrementFlagTweenName = "currency.incremented";

    public Zarvo.Entities.Text coinsText;
    public Node coinsIcon;
    public Node coinsContainer;
    public Vector3 defaultCoinsContainerPosition;
    public Vector3 defaultGemsContainerPosition;

    /// <summary>Seconds between two <c>CoinCounterIncremented</c> while the counter counts up.</summary>
    public const float IncrementEventInterval = 0.02f;

    /// <summary>Game-clock time (the clock tweens run on) of the last <c>CoinCounterIncremented</c>.</summary>
    double lastIncrementAt = double.NegativeInfinity;
    // Made once: the counter counts up again and again.
    Action<float> countUp;
    Action countUpDone;

    protected override void Awake()
    {
        base.Awake();
        if (coinsContainer != null) defaultCoinsContainerPosition = coinsContainer.Transform.LocalPosition;
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += Show;
        on.FinishState += Show;
        on.CompleteState += Show;
        on.MissionsState += Show;
        on.GiftCurrencyShowRequest += Show;
        on.GameState += OnGameState;
        on.SettingsState += Hide;
        on.GiftState += Hide;
        on.GiftCurrencyHideRequest += Hide;
        on.CoinsChanged += OnCoinsChanged;
        on.DeniedCoinsPurchase += OnDeniedCoinsPurchase;
        on.CoinsParticleNodeRequest += OnCoinsParticleNodeRequest;
    }

    void OnGameState() => FadeHide(null);

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        if (coinsContainer != null)
        {
            coinsContainer.StopTweens(true, false);
            coinsContainer.Transform.LocalPosition = defaultCoinsContainerPosition;
            coinsContainer.SetScale(1f);
        }
        WriteCoins(CounterManager.coins);
    }

    void WriteCoins(int coins) => coinsText?.SetValue(FormatManager.CounterText(coins));

    void OnCoinsChanged(int value)
    {
        int coins = CounterManager.coins;
        var state = StatesManager.currentState;
        if (state is not (StatesManager.State.Finish or StatesManager.State.Complete or StatesManager.State.Gift or StatesManager.State.DailyReward))
        {
            StopTween(CountTweenName, false);
            WriteCoins(coins);
            return;
        }
        StopTween(CountTweenName, false);
        // The texts of the count-up are made now, not frame by frame while it runs.
        FormatManager.MakeCounterTexts(coins - value, coins);
        Sequence(
            Value(0.3f, coins - value, coins, countUp ??= CountUp),
            Finish(countUpDone ??= CountUpDone),
            Name(CountTweenName));
        if (coinsContainer == null) return;
        coinsContainer.StopTweens(true, false);
        coinsContainer.Sequence(
            coinsContainer.Scale(0.05f, 1.2f).Eased(Ease.OutQuad),
            coinsContainer.Delay(0.2f),
            coinsContainer.Scale(0.05f, 1f).Eased(Ease.InQuad));
    }

    /// <summary>One step of the count-up: the amount, and <c>CoinCounterIncremented</c> at most
    /// every <see cref="IncrementEventInterval"/> of the game clock.</summary>
    void CountUp(float value)
    {
        WriteCoins((int)value);
        double now = Time.TimeAsDouble;
        if (now - lastIncrementAt < IncrementEventInterval) return;
        lastIncrementAt = now;
        Events.OnCoinCounterIncremented();
    }

    void CountUpDone() => WriteCoins(CounterManager.coins);

    void OnDeniedCoinsPurchase() => ShakeRefused(coinsContainer, defaultCoinsContainerPosition);

    /// <summary>Shakes a coin counter from its remembered place <paramref name="home"/> (at scale
    /// 1): −7, +14, −10, +3 along x, 0.1 s each, ease in cubic; it ends where it started.</summary>
    public static void ShakeRefused(Node container, Vector3 home)
    {
        if (container == null) return;
        container.StopTweens(true, false);
        container.Transform.LocalPosition = home;
        container.SetScale(1f);
        container.Sequence(
            container.MoveBy(0.1f, -7f, 0f, local: true).Eased(Ease.InCubic),
            container.MoveBy(0.1f, 14f, 0f, local: true).Eased(Ease.InCubic),
            container.MoveBy(0.1f, -10f, 0f, local: true).Eased(Ease.InCubic),
            container.MoveBy(0.1f, 3f, 0f, local: true).Eased(Ease.InCubic));
    }

    void OnCoinsParticleNodeRequest(Node startNode)
    {
        if (startNode == null || coinsIcon == null) return;
        var coin = Zarvo.Managers.PoolsManager.CreateElement<CoinToCounter>();
        coin.SetParent(Transform, false);
        coin.StartMove(PositionInScreen(startNode.Transform), coinsIcon);
    }

    /// <summary>A node's position within its own screen: its local position plus those of its
    /// ancestors up to the one whose parent is a screen.</summary>
    public static Vector3 PositionInScreen(Transform node)
    {
        var sum = Vector3.Zero;
        for (var t = node; t != null; t = t.Parent)
        {
            sum += t.LocalPosition;
            var parent = t.Parent;
            if (parent == null || parent.GameObject.GetComponent<Zarvo.Screens.Screen>() != null) break;
        }
        return sum;
    }
}
