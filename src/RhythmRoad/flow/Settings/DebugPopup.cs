using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Screens;

/// <summary>
/// The developer's popup, opened by the settings screen's hidden gesture (<c>DebugPopup</c>):
/// the ad network's and the attribution service's ids, a list of the loaded songs whose
/// choice plays that song's audio (<c>MusicChanged</c>), the built-in music list, and the
/// switches: show logs, clean the store, show the frame rate (a "Pfs" counter at the top of
/// the screen), a test notification (shown 5 s later), the purchase store's test switch that
/// declines every payment, the native audio player's demonstration (a packed song played
/// through the native library; pressed again, it stops), and auto play (the autopilot rides
/// the runs; pressed again, it stops). It pops in (scale and opacity from 0 to 1 over 0.3 s, ease out cubic).
/// </summary>
/// <remarks>An id that the ad network or the attribution service has not given (yet) reads
/// "not connected".</remarks>
public class DebugPopup : Zarvo.Popups.Popup
{
    public const string FrameRateObjectName = "Pfs";
    public const string TestNotificationText = "Test notifition";
    public const float TestNotificationDelay = 5f;
    public const string NotConnected = "not connected";

    /// <summary>The two id texts.</summary>
    public sealed class Texts
    {
        public Zarvo.Entities.Text ironsource, appsflyer;
    }

    /// <summary>The panel that pops in.</summary>
    public Node parent;
    /// <summary>The id texts (made from <see cref="ironsourceText"/> and <see cref="appsflyerText"/>
    /// when the popup wakes, as a copied popup must not share its template's record).</summary>
    public Texts texts;
    public Zarvo.Entities.Text ironsourceText, appsflyerText;
    public Dropdown dropdownMusic, dropdownMusicStart;
    public const string AutoPlayText = "AUTO PLAY", StopAutoPlayText = "STOP AUTO PLAY";
    Engine.UI.Text autoPlayLabel;
    public Button closeButton, autoPlayButton, notificationButton, logsButton, cleanCacheButton, fpsButton, storeFailsButton, nativeAudioButton;
    public Zarvo.Entities.Text logsState, fpsState, storeFailsState, nativeAudioState;
    /// <summary>The native player's demonstration while it plays.</summary>
    public GameObject nativeAudioDemo;

    /// <summary>Log lines are shown (shared by every debug popup, for the process).</summary>
    public static bool showLogs;
    static bool showLogsRead;

    public bool showFps;
    /// <summary>The frame-rate counter object while it is shown.</summary>
    public GameObject fps;

    protected override void Awake()
    {
        base.Awake();
        texts = new Texts { ironsource = ironsourceText, appsflyer = appsflyerText };
    }

    protected override void Wire()
    {
        closeButton?.pointerClick.Add(OnClose);
        autoPlayButton?.pointerClick.Add(OnAutoPlay);
        notificationButton?.pointerClick.Add(OnTestNotification);
        logsButton?.pointerClick.Add(OnShowLogs);
        cleanCacheButton?.pointerClick.Add(OnCleanCache);
        fpsButton?.pointerClick.Add(OnShowFps);
        storeFailsButton?.pointerClick.Add(OnStoreFails);
        nativeAudioButton?.pointerClick.Add(OnNativeAudio);
        dropdownMusic?.OnValueChanged.AddListener(Events.OnMusicChanged);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.DebugPopup += OnDebugPopup;
    }

    void OnDebugPopup()
    {
        Show();
        if (parent == null) return;
        parent.StopTweens(true, false);
        parent.SetScale(0f);
        parent.SetFade(0f);
        parent.Spawn(
            parent.Sequence(parent.Scale(0.3f, 1f).Eased(Ease.OutCubic)),
            parent.Sequence(parent.Fade(0.3f, 1f).Eased(Ease.OutCubic)));
    }

    static string OrNotConnected(string id) => string.IsNullOrEmpty(id) ? NotConnected : id;

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        texts?.ironsource?.SetValue(OrNotConnected(Zarvo.Platform.Settings.GetIronsourceID()));
        texts?.appsflyer?.SetValue(OrNotConnected(Zarvo.Application.Managers.AppsFlyerManager.GetAppsFlyerId()));
        FillSongs();
        FillBuiltInMusic();
        // The switch starts from what the logger does now, so its first press changes something.
        if (!showLogsRead)
        {
            showLogsRead = true;
            showLogs = !(Platform.Settings.development?.disableApplicationLogs ?? false);
        }
        ShowStates();
    }

    /// <summary>The catalog's songs in catalog order (the music list's order), each named by its
    /// audio when that is loaded.</summary>
    void FillSongs()
    {
        if (dropdownMusic == null) return;
        dropdownMusic.ClearOptions();
        var names = new List<string>(MusicManager.musics.Count);
        for (int i = 0; i < MusicManager.musics.Count; i++)
        {
            var reference = MusicManager.musics[i];
            names.Add(reference?.clip != null ? reference.name ?? "Song " + (i + 1) : "Song " + (i + 1) + " (not loaded)");
        }
        dropdownMusic.AddOptions(names);
        dropdownMusic.SetValueWithoutNotify(MusicManager.musicIndex);
    }

    void FillBuiltInMusic()
    {
        if (dropdownMusicStart == null) return;
        dropdownMusicStart.ClearOptions();
        var musics = SettingsManager.music?.musics ?? [];
        var names = new List<string>(musics.Length);
        foreach (var m in musics) names.Add(m?.name ?? "");
        if (names.Count == 0) names.Add("none (songs come from the catalog)");
        dropdownMusicStart.AddOptions(names);
    }

    void ShowStates()
    {
        logsState?.SetValue(showLogs ? "ON" : "OFF");
        fpsState?.SetValue(showFps ? "ON" : "OFF");
        storeFailsState?.SetValue(Platform.Store.LocalStore.FailPurchases ? "ON" : "OFF");
        nativeAudioState?.SetValue(nativeAudioDemo != null ? "ON" : "OFF");
        autoPlayLabel ??= autoPlayButton?.GetComponentInChildren<Engine.UI.Text>();   // found while shown
        if (autoPlayLabel != null) autoPlayLabel.Value = Autopilot.Autopilot.Attached ? StopAutoPlayText : AutoPlayText;
    }

    public void OnClose() => Hide();

    /// <summary>Auto play switches the autopilot on or off. On: it takes the runs over; the
    /// game goes back to where the settings were opened from and from there to a run (through
    /// the menu, so the road is laid again). It shares the input with the player
    /// (it plays the runs, the player the screens between them). Off: the player rides again.</summary>
    public void OnAutoPlay()
    {
        Hide();
        if (Autopilot.Autopilot.Attached)
        {
            Autopilot.Autopilot.Detach();
            ShowStates();
            return;
        }
        Autopilot.Autopilot.Attach(sharesInput: true);
        ShowStates();
        if (StatesManager.currentState != StatesManager.State.Settings) return;
        if (StatesManager.previousState == StatesManager.State.Menu)
        {
            StatesManager.ChangeState(StatesManager.State.Game);
            return;
        }
        StatesManager.ChangeStateToPrevious();
        StatesManager.ChangeState(StatesManager.State.Menu);   // the autopilot starts the run there
    }

    public static void OnTestNotification() => Platform.Notifications.Create("", TestNotificationText, TestNotificationDelay);

    /// <summary>Flips the purchase store's test switch (declining every payment).</summary>
    public void OnStoreFails()
    {
        Platform.Store.LocalStore.FailPurchases = !Platform.Store.LocalStore.FailPurchases;
        ShowStates();
    }

    /// <summary>Starts the native player's demonstration, or stops it when it plays.</summary>
    public void OnNativeAudio()
    {
        if (nativeAudioDemo != null)
        {
            GameObject.Destroy(nativeAudioDemo);
            nativeAudioDemo = null;
        }
        else
        {
            nativeAudioDemo = new GameObject("NativeAudioPlayerDemo");
            if (nativeAudioDemo.AddComponent<NativeAudio.NativeAudioPlayerDemo>().problem != null)
            {
                GameObject.Destroy(nativeAudioDemo);
                nativeAudioDemo = null;
            }
        }
        ShowStates();
    }

    public void OnShowLogs()
    {
        SetShowLogs(!showLogs);
        ShowStates();
    }

    /// <summary>Log lines on (<paramref name="value"/>) or off: the development switch
    /// <c>disableApplicationLogs</c> follows.</summary>
    public static void SetShowLogs(bool value)
    {
        showLogsRead = true;
        showLogs = value;
        if (Platform.Settings.development != null) Platform.Settings.development.disableApplicationLogs = !value;
        if (value) Debug.Log("");
    }

    /// <summary>Clears the whole store (progress, settings, purchases).</summary>
    public static void OnCleanCache()
    {
        StorageManager.Clear();
        Platform.Toast.ShowToastMessage("Store cleared");
    }

    public void OnShowFps()
    {
        showFps = !showFps;
        if (showFps) CreateFrameRateCounter();
        else if (fps != null)
        {
            GameObject.Destroy(fps);
            fps = null;
        }
        ShowStates();
    }

    void CreateFrameRateCounter()
    {
        if (fps != null) return;
        var canvas = GetComponentInParent<Engine.UI.Canvas>();
        var root = canvas != null ? canvas.Transform : Transform.Parent;
        var rt = UiSystem.CreateObject(FrameRateObjectName, root);
        rt.SetAnchors(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0.5f, 1f));
        rt.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        rt.SizeDelta = new System.Numerics.Vector2(260, 60);
        rt.AnchoredPosition = new System.Numerics.Vector2(0, -8);
        var back = rt.GameObject.AddComponent<Image>();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 20;
        back.Color = new System.Numerics.Vector4(0f, 0f, 0f, 0.55f);
        back.RaycastTarget = false;
        var label = UiSystem.CreateObject("Text", rt.Transform);
        label.StretchToParent();
        var text = label.GameObject.AddComponent<Engine.UI.Text>();
        text.FontSize = 40;
        text.Bold = true;
        text.Value = FrameRateCounter.TextOf(0);
        label.GameObject.AddComponent<FrameRateCounter>();
        fps = rt.GameObject;
    }

    internal static void Reset()
    {
        showLogs = false;
        showLogsRead = false;
    }
}
