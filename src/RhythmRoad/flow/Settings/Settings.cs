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
/// opens (<c>DebugPopup</c>). A purchase or restore that fails shakes its button; the
/// leaderboard opens the game services' view, or says in a toast that it needs the internet;
/// privacy opens the privacy policy in the browser, or shows its address in a toast when the
/// browser cannot be opened.
/// </remarks>
public class Settings : Screen
{
    public const string LeaderboardsUnavailable = "The leaderboard needs an internet connection";
    public const string PrivacyNotOpened = "No browser could be opened. Privacy policy: ";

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

    protected override void Wire()
    {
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
        SetOffered(noAds, adsOn);
        SetOffered(restoreButton, adsOn);
    }

    /// <summary>Shows or hides a button with the shadow drawn under it (its sibling named after it).</summary>
    static void SetOffered(Node button, bool shown)
    {
        if (button == null) return;
        if (shown) button.Activate();
        else button.Deactivate();
        var shadow = button.Transform.Parent?.Find(button.GameObject.Name + "Shadow");
        shadow?.GameObject.SetActive(shown);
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

    public static void OnLeaderboards() => Zarvo.Platform.Services.ShowLeaderboards(result =>
    {
        if (result != Zarvo.Platform.Services.Result.Succeed) Zarvo.Platform.Toast.ShowToastMessage(LeaderboardsUnavailable);
    });

    public static void OnPrivacy()
    {
        if (Zarvo.Platform.Media.OpenPrivacyPolicy()) return;
        Zarvo.Platform.Toast.ShowToastMessage(PrivacyNotOpened + Zarvo.Settings.DeviceSettings.Current.privacyPolicyUrl);
    }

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
