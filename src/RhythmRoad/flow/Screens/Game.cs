using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Screens;

/// <summary>
/// The in-run layer with the floating "+N" coin label. A knocked bot adds the
/// <c>rewardFlip</c> coins to the label and to the run's coins and shows the label at once;
/// road coins gather into one growing total that shows 0.75 s after the last coin (at once
/// while the label is still up). The label trails the bike on screen.
/// </summary>
public class Game : Screen
{
    public const string ShowCoinsTweenName = "showCoins";
    public const string CollectCoinTimerName = "collectCoinTimer";
    public const float CollectCoinDelay = 0.75f;

    /// <summary>The coin label.</summary>
    public Zarvo.Entities.Text collectedText;
    public RectTransform collectedTextRect;
    public Engine.Camera currentCamera;
    public int collectedCoins;

    // Made once: the label is shown again for every coin.
    Action showCollectedCoins, hideCollectedCoins;
    /// <summary>The label texts "+N" made so far, by N: a total is built once per process.</summary>
    static readonly List<string> coinTexts = new();
    /// <summary>Totals whose texts are made with the screen, before any run: a run's label
    /// rarely goes beyond them.</summary>
    public const int CoinTextsMadeAhead = 256;

    protected override void Awake()
    {
        base.Awake();
        CoinText(CoinTextsMadeAhead - 1);
        for (int i = 0; i < CoinTextsMadeAhead; i++) CoinText(i);
    }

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
    }

    void OnPlayerCoinCollected()
    {
        collectedCoins++;
        if (collectedText == null) return;
        bool showing = collectedText.GetTween(ShowCoinsTweenName) != null;
        collectedText.StopTweens(false, false);
        StopTween(CollectCoinTimerName, false);
        Sequence(Delay(showing ? 0f : CollectCoinDelay), Finish(showCollectedCoins ??= ShowCollectedCoins), Name(CollectCoinTimerName));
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

    protected override void Update()
    {
        base.Update();
        if (collectedText == null || collectedTextRect == null || !collectedText.GameObject.ActiveSelf) return;
        var player = PlayerManager.player?.Transform;
        if (player == null || currentCamera == null) return;
        var screen = currentCamera.WorldToScreenPoint(player.Position);
        float w = currentCamera.PixelWidth, h = currentCamera.PixelHeight;
        if (w <= 0 || h <= 0) return;
        // The bike's point as a fraction of the screen's canvas (which may be a letterboxed
        // column of a wider window); the label's anchors are fractions of that canvas.
        var canvas = collectedTextRect.RootCanvas;
        var fraction = canvas != null
            ? canvas.ScreenToCanvas(new Vector2(screen.X, h - screen.Y)) / canvas.CanvasSize
            : new Vector2(screen.X / w, 1f - screen.Y / h);
        var target = fraction + new Vector2(0f, 0.05f);
        float f = 0.15f * Time.DeltaTime;
        var min = Vector2.Lerp(collectedTextRect.AnchorMin, target, f);
        collectedTextRect.AnchorMin = min;
        collectedTextRect.AnchorMax = Vector2.Lerp(min, target, f);
    }
}
