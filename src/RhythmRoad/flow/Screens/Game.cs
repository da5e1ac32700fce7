using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Screens;

/// <summary>
/// The in-run layer with the floating "+N" coin label. A knocked bot adds the
/// <c>rewardFlip</c> coins to the label and to the run's coins and shows the label at once;
/// road coins gather into one growing total that shows 0.75 s after the last coin (at once
/// while the label is still up). The label trails the bike on screen, above the rider. In the
/// top corner the run's coin total (<c>CounterManager.levelCoins</c>) is kept up to date.
/// </summary>
public class Game : Screen
{
    public const string ShowCoinsTweenName = "showCoins";
    public const string CollectCoinTimerName = "collectCoinTimer";
    public const float CollectCoinDelay = 0.75f;

    /// <summary>How far above the bike's foot (a share of the screen's height) the coin label
    /// heads for: clear of the rider.</summary>
    public const float LabelAboveBike = 0.2f;

    /// <summary>The coin label.</summary>
    public Zarvo.Entities.Text collectedText;
    /// <summary>The run's coin total.</summary>
    public Zarvo.Entities.Text coinsTotalText;
    public RectTransform collectedTextRect;
    public Engine.Camera currentCamera;
    public int collectedCoins;

    // Made once: the label is shown again for every coin.
    Action showCollectedCoins, hideCollectedCoins;
    /// <summary>The label texts "+N" made so far, by N: a total is built once per process.</summary>
    static readonly List<string> coinTexts = new();
    /// <summary>The run totals "N" made so far, by N.</summary>
    static readonly List<string> totalTexts = new();
    /// <summary>Totals whose texts are made with the screen, before any run: a run's label
    /// rarely goes beyond them.</summary>
    public const int CoinTextsMadeAhead = 256;

    protected override void Awake()
    {
        base.Awake();
        CoinText(CoinTextsMadeAhead - 1);
        for (int i = 0; i < CoinTextsMadeAhead; i++) CoinText(i);
        TotalText(TotalTextsMadeAhead - 1);
        for (int i = 0; i < TotalTextsMadeAhead; i++) TotalText(i);
    }

    /// <summary>Run totals whose texts are made with the screen.</summary>
    public const int TotalTextsMadeAhead = 512;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.GameState += OnGameState;
        on.FinishState += Hide;
        on.PauseState += Hide;
        on.PlayerPassed += OnPlayerPassed;
        on.PlayerCoinCollected += OnPlayerCoinCollected;
    }

    void OnGameState()
    {
        Show();
        collectedText?.Destroy();
        ShowTotal();
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        currentCamera ??= Zarvo.Managers.CameraManager.camera?.GetCamera();
        collectedCoins = 0;
        collectedText?.SetFade(0f);
    }

    void OnPlayerPassed(int scoreInRow)
    {
        int reward = SettingsManager.application?.rewardFlip ?? 0;
        collectedCoins += reward;
        CounterManager.AddLevelCoins(reward);
        ShowCollectedCoins();
        ShowTotal();
    }

    void OnPlayerCoinCollected()
    {
        collectedCoins++;
        ShowTotal();
        if (collectedText == null) return;
        bool showing = collectedText.GetTween(ShowCoinsTweenName) != null;
        collectedText.StopTweens(false, false);
        StopTween(CollectCoinTimerName, false);
        Sequence(Delay(showing ? 0f : CollectCoinDelay), Finish(showCollectedCoins ??= ShowCollectedCoins), Name(CollectCoinTimerName));
    }

    void ShowTotal() => coinsTotalText?.SetValue(TotalText(CounterManager.levelCoins));

    /// <summary><paramref name="coins"/> in invariant digits, built once per process.</summary>
    public static string TotalText(int coins)
    {
        if (coins < 0) return coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (totalTexts.Count <= coins) totalTexts.Add(null);
        return totalTexts[coins] ??= coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"+" and <paramref name="coins"/> in invariant digits.</summary>
    public static string CoinText(int coins)
    {
        if (coins < 0) return "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (coinTexts.Count <= coins) coinTexts.Add(null);
        return coinTexts[coins] ??= "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Pops the label in with the current total and hides it 1.2 s later.</summary>
    public void ShowCollectedCoins()
    {
        var label = collectedText;
        if (label == null) return;
        if (!label.GameObject.ActiveSelf) PlaceLabel();
        label.Create(true);
        label.StopTweens(true, false);
        label.SetValue(CoinText(collectedCoins));
        label.Spawn(
            label.Sequence(label.Put(label.Transform.MoveTo(new Vector3(75f, 0f, 0f), 0.1f, local: true)).Eased(Ease.InSine)),
            label.Sequence(
                label.Fade(0.1f, 1f).Eased(Ease.OutSine),
                label.Delay(1f),
                label.Fade(0.1f, 0f).Eased(Ease.InSine),
                label.Finish(hideCollectedCoins ??= HideCollectedCoins),
                label.Name(ShowCoinsTweenName)));
    }

    /// <summary>The end of the label's show: back home, transparent and off, the total cleared.</summary>
    void HideCollectedCoins()
    {
        var label = collectedText;
        if (label == null) return;
        label.Transform.LocalPosition = Vector3.Zero;
        label.SetFade(0f);
        label.Destroy();
        collectedCoins = 0;
    }

    /// <summary>Where the label heads for: above the bike on screen, as anchors of the screen.</summary>
    bool LabelTarget(out Vector2 target)
    {
        target = default;
        var player = PlayerManager.player?.Transform;
        if (player == null || currentCamera == null) return false;
        var screen = currentCamera.WorldToScreenPoint(player.Position);
        float w = currentCamera.PixelWidth, h = currentCamera.PixelHeight;
        if (w <= 0 || h <= 0 || screen.Z <= 0f) return false;
        // The bike's point as a fraction of the screen's canvas (which may be a letterboxed
        // column of a wider window); the label's anchors are fractions of that canvas.
        var canvas = collectedTextRect.RootCanvas;
        var fraction = canvas != null
            ? canvas.ScreenToCanvas(new Vector2(screen.X, h - screen.Y)) / canvas.CanvasSize
            : new Vector2(screen.X / w, 1f - screen.Y / h);
        target = fraction + new Vector2(0f, LabelAboveBike);
        // Kept on the screen, clear of its edges.
        target = Vector2.Clamp(target, new Vector2(0.2f, 0.1f), new Vector2(0.75f, 0.85f));
        return true;
    }

    /// <summary>A label that starts showing starts above the bike (the view may have turned
    /// since the last one), then trails it.</summary>
    void PlaceLabel()
    {
        if (collectedTextRect == null || !LabelTarget(out var target)) return;
        collectedTextRect.AnchorMin = target;
        collectedTextRect.AnchorMax = target;
    }

    protected override void Update()
    {
        base.Update();
        if (collectedText == null || collectedTextRect == null || !collectedText.GameObject.ActiveSelf) return;
        if (!LabelTarget(out var target)) return;
        float f = 0.15f * Time.DeltaTime;
        var min = Vector2.Lerp(collectedTextRect.AnchorMin, target, f);
        collectedTextRect.AnchorMin = min;
        collectedTextRect.AnchorMax = Vector2.Lerp(min, target, f);
    }
}
