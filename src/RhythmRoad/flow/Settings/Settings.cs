using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The settings screen, shown on <c>SettingsState</c> (from the menu's corner button or the
/// song list's back button) and hidden on <c>MenuState</c>: the music, sound and vibration
/// switches, the steering-sensitivity bar, the audio offset with its calibration, the no-ads
/// offer and purchase restore, the
/// leaderboard and privacy buttons and the version label. Close hides the screen and goes back
/// to the state that was left to open it.
/// </summary>
/// <remarks>
/// Every showing pops the panel in, shows the vibration switch where the device can vibrate,
/// rebuilds the ad buttons (the no-ads offer and restore are there while ads are on) and
/// starts the hidden gesture again: tapping the version label a random 10 to 20 times asks the
/// remote switch "debug_" + the version without its dots, and when it is on the debug popup
/// opens (<c>DebugPopup</c>). No purchase store and no game services are connected in this
/// build: a refused purchase shakes its button, and the leaderboard and privacy buttons say
/// so in a toast.
/// </remarks>
public class Settings : Screen
{
    public const string LeaderboardsUnavailable = "Leaderboards are not available in this build";
    public const string PrivacyUnavailable = "The privacy policy cannot be opened in this build";

    public Node foreground, vibrationToggle;
    public ButtonNoAds noAds;
    public AdButton restoreButton;
    public Zarvo.Entities.Text version;
    public int versionClickCounter;
    /// <summary>Taps of the version label that open the debug popup (when allowed).</summary>
    public int randomNumber;
    public Button closeButton, leaderboardsButton, privacyButton, versionButton, calibrateButton;
    /// <summary>The audio offset in use, beside the button to its calibration.</summary>
    public Zarvo.Entities.Text offsetText;

    bool wired;

    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        closeButton?.pointerClick.Add(OnClose);
        leaderboardsButton?.pointerClick.Add(OnLeaderboards);
        privacyButton?.pointerClick.Add(OnPrivacy);
        noAds?.pointerClick.Add(OnNoAds);
        restoreButton?.pointerClick.Add(OnRestore);
        versionButton?.pointerClick.Add(OnVersionClicked);
        calibrateButton?.pointerClick.Add(OnCalibrate);
    }

    /// <summary>Subscribes the nodes under the screen with it (the switches and the bar listen
    /// for the application's focus).</summary>
    public override void Subscribe()
    {
        base.Subscribe();
        foreach (var node in NodesBelow()) node.Subscribe();
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        foreach (var node in NodesBelow()) node.Unsubscribe();
    }

    readonly List<Node> below = new();

    List<Node> NodesBelow()
    {
        below.Clear();
        GameObject.GetComponentsInChildren(below, includeInactive: true);
        below.Remove(this);
        return below;
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.SettingsState += Show;
        on.MenuState += Hide;
        on.GameState += InstantHide;
        on.AudioOffsetChanged += ShowOffset;
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        PopIn(foreground, 0.1f, 0f, Ease.OutQuad);
        if (vibrationToggle != null)
        {
            if (Zarvo.Vibration.Available()) vibrationToggle.Activate();
            else vibrationToggle.Deactivate();
        }
        UpdateAdState();
        versionClickCounter = 0;
        randomNumber = Math.Random(10, 20);
        version?.SetValue("VERSION   v" + Zarvo.Managers.ApplicationManager.Version);
        ShowOffset(Zarvo.Audio.AudioOffset.Milliseconds);
    }

    void ShowOffset(int milliseconds) => offsetText?.SetValue(Calibration.Milliseconds(milliseconds));

    /// <summary>Opens the audio calibration over the settings.</summary>
    public static void OnCalibrate() => Events.OnAudioCalibrationRequest();

    /// <summary>The no-ads offer and purchase restore are there while ads are on; once ads are
    /// off (bought), both go.</summary>
    public void UpdateAdState()
    {
        bool adsOn = Zarvo.Platform.Ad.GetState() != Zarvo.Platform.Ad.State.Disabled;
        noAds?.Activate();
        restoreButton?.Activate();
        if (adsOn) return;
        noAds?.Deactivate();
        restoreButton?.Deactivate();
    }

    /// <summary>Ads are switched off for good (a purchase or a restore succeeded).</summary>
    public void RemoveAds()
    {
        Zarvo.Platform.Ad.ChangeState(Zarvo.Platform.Ad.State.Disabled);
        UpdateAdState();
    }

    public void OnClose() => Hide(StatesManager.ChangeStateToPrevious);

    public void OnNoAds() => PurchasesManager.Purchase(ShopProductNames.noads, result =>
    {
        if (result == PurchasesManager.Result.Succeed) RemoveAds();
        else if (result == PurchasesManager.Result.Failed) noAds?.Shake();
    });

    public void OnRestore() => PurchasesManager.Restore((result, product) =>
    {
        if (result == PurchasesManager.Result.Succeed) RemoveAds();
        else if (result == PurchasesManager.Result.Failed) restoreButton?.Shake();
    });

    public static void OnLeaderboards() => Zarvo.Platform.Toast.ShowToastMessage(LeaderboardsUnavailable);

    public static void OnPrivacy() => Zarvo.Platform.Toast.ShowToastMessage(PrivacyUnavailable);

    /// <summary>The remote switch that lets the version label open the debug popup.</summary>
    public static string DebugSwitchKey => "debug_" + Zarvo.Managers.ApplicationManager.Version.Replace(".", "", StringComparison.Ordinal);

    /// <summary>The hidden gesture: the <see cref="randomNumber"/>-th tap starts the count again
    /// and opens the debug popup when the remote switch allows it.</summary>
    public void OnVersionClicked()
    {
        if (++versionClickCounter < randomNumber) return;
        versionClickCounter = 0;
        if (Zarvo.Platform.Firebase.Parameters.GetBool(DebugSwitchKey, false)) Events.OnDebugPopup();
    }
}
