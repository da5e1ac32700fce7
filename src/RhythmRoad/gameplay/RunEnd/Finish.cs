using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;
using Zarvo.Platform;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Screens;

/// <summary>
/// What both result screens share (<see cref="Lose"/> after every run, <see cref="Complete"/>
/// over it after a first-time player's run): the run's coins, the stars the run earned (the
/// song keeps its best), the song's title, the video reward buttons, and the way on: home (the
/// song list), replay (the menu, which resets the run) or a suggested song.
/// </summary>
/// <remarks>
/// The run's coins reach the balance once, whichever screen collects them and however often:
/// <see cref="paidLevelCoins"/> counts what this run has already added, so a second collection
/// (the completion screen over the result screen) or a doubling after the collection adds only
/// what is still owed. Leaving the screen before a collection's short wait is over pays at once,
/// so no button press can lose the coins.
/// </remarks>
public abstract class Finish : Screen
{
    /// <summary>The reward a video button offers.</summary>
    public enum VideoButtonType
    {
        None = 0,
        Coins = 1,
        Gems = 2,
        Missions = 3,
        Bike = 4,
    }

    public const float CollectTweenSeconds = 0.3f;
    public const float CollectPayDelay = 0.15f;
    public const int GemsForVideo = 20;
    public const float DoubledCountSeconds = 0.5f;
    public const string NoVideoMessage = "No Video Reward Available";
    public const string VideoButtonsPulseTag = "finish.videoButtons.pulse";
    public const string CollectTag = "finish.collect";
    public const string WaitTag = "finish.wait";
    /// <summary>Where the gems of a video fly from, in the coin counter's units.</summary>
    public static readonly Vector2 GemsParticleStart = new(50f, -250f);

    /// <summary>Progress (the player's z over the level length) that earns one, two and three stars.</summary>
    public static readonly float[] StarProgress = [0.3f, 0.64f, 0.99f];

    public Node animatedParent;
    /// <summary>Shows the run's coins.</summary>
    public Zarvo.Entities.Text coinsAmountText;
    /// <summary>Where the collected coins fly from.</summary>
    public Node coinImage;
    public Node videoButtonsRoot;
    public AdButton videoButtonCoins, videoButtonGems, videoButtonMissions, videoButtonBike;
    public ExtendedButton replay, home, collect;
    /// <summary>The current song's title.</summary>
    public Zarvo.Entities.Text songText;
    /// <summary>The place of the suggested-song panel.</summary>
    public Node songPanel;
    public Star[] stars = new Star[3];

    /// <summary>The video button shown; kept from one result screen to the next.</summary>
    public static VideoButtonType currentVideoButtonType;
    /// <summary>Coins of this run already added to the balance (0 again at every reset).</summary>
    public static int paidLevelCoins;
    /// <summary>A result screen has started collecting this run's coins.</summary>
    public static bool collectStarted;

    bool payPending;
    Action payRunCoins, noOp;
    Action<float> ignoreValue, showAmount;

    protected override void Wire()
    {
        payRunCoins = PayPendingCoins;
        noOp = () => { };
        ignoreValue = _ => { };
        showAmount = v => ShowAmount((int)v);
        videoButtonCoins?.pointerClick.Add(OnCoinsForWatchingVideoClicked);
        videoButtonGems?.pointerClick.Add(OnGemsForWatchingVideoClicked);
        videoButtonMissions?.pointerClick.Add(OnNewMissionsForWatchingVideoClicked);
        videoButtonBike?.pointerClick.Add(OnBikeForWatchingVideoClicked);
        home?.pointerClick.Add(OnHomeButtonClicked);
        replay?.pointerClick.Add(OnReplayButtonClicked);
        collect?.pointerClick.Add(OnCollectButtonClicked);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.Reset += OnReset;
    }

    static void OnReset()
    {
        paidLevelCoins = 0;
        collectStarted = false;
    }

    // ---- showing ----

    /// <summary>The run's coins and the song's title, the screen's own showing, the suggested
    /// songs off, and the stars of the run (stored when better than the song's best).</summary>
    public override void OnStartShowing()
    {
        base.OnStartShowing();
        payPending = false;
        ShowAmount(CounterManager.levelCoins);
        RefreshSongText();
        ShowScreen();
        SwitchOff(songPanel);
        int earned = StarsFor(LevelsManager.GetPlayerProgress());
        Star.Show(stars, earned);
        StoreStars(earned);
    }

    /// <summary>The screen's own part of showing.</summary>
    public virtual void ShowScreen() { }

    /// <summary>Once the result is up over the opaque backdrop, the road behind is not drawn
    /// until the screen starts to leave.</summary>
    readonly WorldCover world = new();

    public override void OnFinishShowing()
    {
        base.OnFinishShowing();
        if (BackdropCovers()) world.Hide();
    }

    /// <summary>The backdrop is up at its full opacity (an authored see-through backdrop keeps the
    /// road drawn).</summary>
    static bool BackdropCovers()
    {
        var backdrop = PrefabsManager.instances.OfType<Background>().FirstOrDefault();
        return backdrop != null && backdrop.IsShown && backdrop.backgroundDefaultFade >= 0.999f
            && backdrop.background != null && backdrop.background.GetFade() >= 0.999f;
    }

    /// <summary>A screen that has finished hiding releases the control lock.</summary>
    public override void OnFinishHiding()
    {
        base.OnFinishHiding();
        Events.OnUnlockControlRequest();
    }

    /// <summary>Leaving pays what a collection still owes.</summary>
    public override void OnStartHiding()
    {
        if (payPending) PayPendingCoins();
        world.Show();
        base.OnStartHiding();
    }

    /// <summary>Stars for a run that reached <paramref name="progress"/> of its level:
    /// 3 from 0.99, 2 from 0.64, 1 from 0.3, else 0.</summary>
    public static int StarsFor(float progress)
    {
        int count = 0;
        for (int i = 0; i < StarProgress.Length; i++)
            if (progress >= StarProgress[i]) count = i + 1;
        return count;
    }

    /// <summary>Keeps the current song's best: a better count is stored with the song and the
    /// store is saved; a lower one changes nothing.</summary>
    public static void StoreStars(int count)
    {
        var song = CurrentSong();
        if (song == null || song.starCount >= count) return;
        song.starCount = count;
        song.Save();
        StorageManager.Save();
    }

    static SongsManager.Item CurrentSong()
    {
        foreach (var s in SongsManager.data.itemStructures)
            if (s.itemType == SongsManager.ItemType.Song) return s.currentItem;
        return null;
    }

    /// <summary>The title in capitals on one line: a long one is set smaller until it fits.</summary>
    void RefreshSongText()
    {
        if (songText == null) return;
        var title = CurrentSong()?.data.title;
        var text = string.IsNullOrEmpty(title) ? "" : title.ToUpperInvariant();
        var label = songText.GameObject.GetComponent<Engine.UI.Text>();
        var rect = songText.GameObject.GetComponent<RectTransform>();
        if (label != null && rect != null)
        {
            if (titleFontSize <= 0f) titleFontSize = label.FontSize;
            label.FontSize = titleFontSize;
            float width = label.Measure(text), room = rect.Width;
            if (width > room && room > 0f) label.FontSize = titleFontSize * room / width;
        }
        songText.SetValue(text);
    }

    float titleFontSize;

    void ShowAmount(int coins) => coinsAmountText?.SetValue(Game.CoinText(coins));

    // ---- collecting ----

    /// <summary>Counts the shown amount down (a 0.3 s tween that writes nothing) and 0.15 s
    /// after it adds the run's coins to the balance and saves; with coins owed, one flies to
    /// the counter at once.</summary>
    public virtual void AnimateCollect()
    {
        bool owed = OwedLevelCoins > 0;
        collectStarted = true;
        payPending = true;
        StopTween(CollectTag, false);
        Sequence(
            Value(CollectTweenSeconds, CounterManager.levelCoins, 0f, ignoreValue),
            Delay(CollectPayDelay),
            Finish(payRunCoins),
            Name(CollectTag));
        if (owed) Events.OnCoinsParticleNodeRequest(coinImage);
    }

    void PayPendingCoins()
    {
        payPending = false;
        PayRunCoins();
    }

    /// <summary>Coins of the run that are not yet in the balance.</summary>
    public static int OwedLevelCoins => System.Math.Max(0, CounterManager.levelCoins - paidLevelCoins);

    /// <summary>Adds the owed coins of the run to the balance and saves the counters.</summary>
    public static void PayRunCoins()
    {
        int owed = OwedLevelCoins;
        if (owed <= 0) return;
        paidLevelCoins += owed;
        CounterManager.AddCoins(owed);
        CounterManager.Save();
    }

    /// <summary>Collects the run's coins (bound to <see cref="collect"/>).</summary>
    public virtual void OnCollectButtonClicked() { }

    // ---- video rewards ----

    /// <summary>The video buttons pulse (unless they already do); all four go off, and with
    /// <paramref name="active"/> the coins button comes on as the current one.</summary>
    public void RefreshVideoRewardButtonState(bool active)
    {
        if (videoButtonsRoot != null && videoButtonsRoot.GetTween(VideoButtonsPulseTag) == null)
        {
            videoButtonsRoot.SetScale(1.07f);
            videoButtonsRoot.Sequence(
                videoButtonsRoot.Scale(0.25f, 1.15f),
                videoButtonsRoot.Loops(LoopType.Yoyo),
                videoButtonsRoot.Name(VideoButtonsPulseTag));
        }
        SwitchOff(videoButtonCoins);
        SwitchOff(videoButtonGems);
        SwitchOff(videoButtonMissions);
        SwitchOff(videoButtonBike);
        if (!active) return;
        currentVideoButtonType = VideoButtonType.Coins;
        videoButtonCoins?.Create(true);
    }

    /// <summary>The button of <paramref name="type"/>; None has none (an error is logged).</summary>
    public AdButton GetVideoButton(VideoButtonType type)
    {
        switch (type)
        {
            case VideoButtonType.Coins: return videoButtonCoins;
            case VideoButtonType.Gems: return videoButtonGems;
            case VideoButtonType.Missions: return videoButtonMissions;
            case VideoButtonType.Bike: return videoButtonBike;
            default:
                Debug.LogError("Wrong video reward button type");
                return null;
        }
    }

    /// <summary>A rewarded video; <paramref name="granted"/> runs when it was watched. A video
    /// that could not be had shakes the current video button and says why.</summary>
    void WatchVideo(Action granted)
    {
        Ad.Show(Ad.Type.Incentivized, result =>
        {
            if (result == Ad.Result.Succeed) granted();
            else if (result == Ad.Result.Failed) RefuseVideo(GetVideoButton(currentVideoButtonType));
        });
    }

    /// <summary>Shakes <paramref name="button"/> and tells the player why there is no video:
    /// the toast "No Video Reward Available" online, the no-internet notice offline.</summary>
    public static void RefuseVideo(AdButton button)
    {
        button?.Shake();
        if (Internet.Status()) Toast.ShowToastMessage(NoVideoMessage);
        else Zarvo.Events.OnNoInternet();
    }

    public virtual void OnCoinsForWatchingVideoClicked() => WatchVideo(DoubleCoins);

    /// <summary>The run's coins double; the shown amount counts from half the new value up to
    /// it. Coins a screen has already collected are topped up in the balance at once.</summary>
    void DoubleCoins()
    {
        CounterManager.AddLevelCoins(CounterManager.levelCoins);
        int doubled = CounterManager.levelCoins;
        if (coinsAmountText != null)
        {
            coinsAmountText.StopTweens(false, false);
            coinsAmountText.Sequence(coinsAmountText.Value(DoubledCountSeconds, doubled / 2, doubled, showAmount).Eased(Ease.Linear));
        }
        else ShowAmount(doubled);
        SwitchOff(videoButtonCoins);
        if (collectStarted && !payPending && OwedLevelCoins > 0)
        {
            PayRunCoins();
            Events.OnCoinsParticleNodeRequest(coinImage);
        }
    }

    public virtual void OnGemsForWatchingVideoClicked() => WatchVideo(GrantGems);

    void GrantGems()
    {
        Events.OnLockControlRequest();
        var button = videoButtonGems;
        if (button == null)
        {
            GemsGranted();
            return;
        }
        button.StopTweens(false, false);
        button.Sequence(button.Scale(0.3f, 0f), button.Finish(GemsGranted));
    }

    void GemsGranted()
    {
        Events.OnUnlockControlRequest();
        CounterManager.AddGems(GemsForVideo);
        CounterManager.Save();
        Events.OnGemsParticleRequest(GemsParticleStart);
        videoButtonGems?.SetScale(1f);
        SwitchOff(videoButtonGems);
    }

    /// <summary>Missions are not part of this game: the button goes away and nothing is granted.</summary>
    public virtual void OnNewMissionsForWatchingVideoClicked() => WatchVideo(() =>
    {
        var button = videoButtonMissions;
        if (button == null) return;
        button.StopTweens(false, false);
        button.Sequence(button.Scale(0.3f, 0f), button.Finish(() =>
        {
            button.SetScale(1f);
            SwitchOff(button);
        }));
    });

    /// <summary>The run's coins go to the balance (what is still owed), the run is reset and
    /// the store opens.</summary>
    public virtual void OnBikeForWatchingVideoClicked() => WatchVideo(() =>
    {
        PayRunCoins();
        CounterManager.Save();
        Events.OnReset();
        StatesManager.ChangeState(AppState.Store);
    });

    // ---- the way on ----

    /// <summary>To the song list.</summary>
    public virtual void OnHomeButtonClicked() => FadeHide(() => StatesManager.ChangeState(AppState.Song));

    /// <summary>Rides the song again: to the menu, which resets the run.</summary>
    public virtual void OnReplayButtonClicked()
    {
        FadeHide(() => StatesManager.ChangeState(AppState.Menu));
        Events.OnFinishRestartButtonClicked();
    }

    public virtual void OnStoreSongSelectButtonClicked(int index) => SelectItem(index, SongsManager.ItemType.Song);

    /// <summary>Takes the song at <paramref name="index"/>: a song that is not unlocked is
    /// refused (<c>DeniedPurchase</c>); an unlocked one becomes the current song (saved), the
    /// music follows it and the menu opens.</summary>
    public virtual void SelectItem(int index, SongsManager.ItemType type)
    {
        SongsManager.Data.ItemStructure structure;
        try { structure = SongsManager.GetStructure(type); }
        catch (InvalidOperationException) { return; }
        if (index < 0 || index >= structure.items.Count || structure.items[index].itemState != SongsManager.Item.State.UnLocked)
        {
            Events.OnDeniedPurchase();
            return;
        }
        structure.SelectItem(index);
        StorageManager.Save();
        Events.OnCharacterSongChanged(index);
        Events.OnStoreUpdated();
        Events.OnMusicChanged(index);
        FadeHide(() => StatesManager.ChangeState(AppState.Menu));
    }

    internal static void ResetState()
    {
        currentVideoButtonType = VideoButtonType.None;
        paidLevelCoins = 0;
        collectStarted = false;
    }
}
