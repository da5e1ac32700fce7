using System.Globalization;
using System.Numerics;
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Platform;

namespace Zarvo.Application.Entities;

/// <summary>
/// One song of the catalog as a pooled button: its title, best stars, what it takes to open it
/// (the price on the coin button, "Watch video to Play" beside the video button) or the play
/// button, and a thin bar that shows its audio loading and stays full once the audio is here.
/// A touch on a song whose audio is not loaded yet downloads it first ("Downloading ... N%",
/// with the screen's input locked: at the latest the lock goes after 7 seconds), then asks the
/// screen to select it; a locked song shakes. The coin button buys the song when the balance
/// is enough ("Not Enough Coin" and a shaking coin counter when it is not), the video button
/// opens it for a rewarded video.
/// </summary>
public class ItemSongButton : Button, IPoolable
{
    public const string ShakeTweenName = "shake";
    public const string LockControlTweenName = "lockcontrol";
    public const string PulseTweenName = "song.pulse";
    /// <summary>Seconds after which the input lock taken for a download goes at the latest.</summary>
    public const float LockControlSafetySeconds = 7f;
    public const string DownloadingText = "Downloading ... ";
    public const string NoVideoToast = "No Video Reward Available";

    /// <summary>The audio bar: 0 to 1 while loading, 1 once the audio is here.</summary>
    public Node forground;
    public Node background;
    /// <summary>The gold rim of the current song.</summary>
    public Node selection;
    /// <summary>The lock badge of a song that is not open yet.</summary>
    public Node lockBadge;
    public Button videoButton, playButton;
    public ExtendedButton coinButton;
    public Zarvo.Entities.Text titleText, descText, maskText, coinText;
    /// <summary>The label over the button, shown when the song's mask is not empty.</summary>
    public Node mask;
    /// <summary>Catalog index of the song shown.</summary>
    public int index;
    /// <summary>Authored: <see cref="SongsManager.ItemType.Song"/> on song buttons.</summary>
    public SongsManager.ItemType itemType = SongsManager.ItemType.Song;
    public SongsManager.UnlockType unlockType;
    /// <summary>Where the button rests in its list.</summary>
    public Vector3 defaultPosition;
    public Star[] stars = new Star[3];
    /// <summary>An audio download for this button is running.</summary>
    public bool downloading;

    // Counts what the button shows: a download's answers for a song the button no longer
    // shows change nothing on it.
    int shownVersion;
    bool positionTaken;

    public override int GetPoolStartElementsCount() => 10;

    protected override void Awake()
    {
        base.Awake();
        if (!positionTaken) RememberPosition();
        BindInnerButtons();
    }

    protected override void Start()
    {
        BindInnerButtons();   // a cell built in place gets its buttons after it woke
        base.Start();
    }

    bool bound;

    void BindInnerButtons()
    {
        if (bound || playButton == null) return;
        bound = true;
        playButton.pointerClick.Add(OnPlayClicked);
        coinButton?.pointerClick.Add(OnCoinUnlockClicked);
        videoButton?.pointerClick.Add(OnVideoUnlockClicked);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.CharacterSongChanged += OnCharacterSongChanged;
    }

    /// <summary>Makes the current local position the one the button rests at.</summary>
    public void RememberPosition()
    {
        defaultPosition = Transform.LocalPosition;
        positionTaken = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Transform.LocalPosition = defaultPosition;
        SetScale(1f);
        EnableInteractions();
        forground?.SetProgress(0f);
    }

    /// <summary>A button taken off the screen while its download holds the input lock lets go
    /// of the lock at once: its safety release stops with it.</summary>
    protected override void OnDisable()
    {
        bool holdsLock = downloading && GetTween(LockControlTweenName) != null;
        base.OnDisable();
        if (holdsLock) Events.OnUnlockControlRequest();
    }

    // ---- what it shows ----

    /// <summary>Shows the song at catalog index <paramref name="songIndex"/>.</summary>
    public void SetInfo(int songIndex, SongsManager.Item item)
    {
        index = songIndex;
        shownVersion++;
        downloading = false;   // a download for what the button showed before is no longer its own
        UpdateButton();
    }

    /// <summary>The catalog item shown, or null when the catalog has none at the index.</summary>
    public SongsManager.Item Item => SongCatalog.ItemAt(index);

    static Audio.Reference ReferenceOf(int songIndex) => SongCatalog.ReferenceOf(songIndex);

    static bool IsCurrent(int songIndex) => SongCatalog.Structure() is { } s && s.currentIndex == songIndex;

    bool Locked => Item is { itemState: SongsManager.Item.State.Locked };

    /// <summary>Everything the button shows, from the catalog and the song's audio reference.</summary>
    public virtual void UpdateButton()
    {
        var item = Item;
        if (item == null) return;
        unlockType = item.unlockType;
        descText?.SetValue("");
        if (item.itemState == SongsManager.Item.State.Locked)
        {
            if (item.unlockType == SongsManager.UnlockType.Currency) coinText?.SetValue(FormatManager.FormatNumberForButtons(item.price));
            else if (item.unlockType == SongsManager.UnlockType.Video) descText?.SetValue(MusicManager.AdText);
        }
        if (!downloading) SetInnerButtonsInteractive();
        UpdatePlayButton();
        if (IsCurrent(index)) Select();
        else Unselect();
        if (!string.IsNullOrEmpty(item.data?.mask))
        {
            mask?.Activate();
            maskText?.SetValue(item.data.mask);
        }
        else mask?.Deactivate();
        titleText?.SetValue(item.data?.title ?? "");
        if (ReferenceOf(index) is { } reference) forground?.SetProgress(reference.clip != null ? 1f : 0f);
        Star.Show(stars, item.starCount);
    }

    /// <summary>One of the play, coin and video buttons, by what the song takes: play for an
    /// open song, coins or a video for a locked one.</summary>
    public void UpdatePlayButton()
    {
        var item = Item;
        bool open = item is { itemState: SongsManager.Item.State.UnLocked };
        bool locked = item is { itemState: SongsManager.Item.State.Locked };
        Show(playButton, open);
        Show(coinButton, locked && item.unlockType == SongsManager.UnlockType.Currency);
        Show(videoButton, locked && item.unlockType == SongsManager.UnlockType.Video);
        Show(lockBadge, locked);
    }

    static void Show(Node node, bool on)
    {
        if (node == null) return;
        if (on) node.Activate();
        else node.Deactivate();
    }

    /// <summary>The look of the current song: its rim is lit.</summary>
    public virtual void Select()
    {
        UpdatePlayButton();
        selection?.Activate();
    }

    public virtual void Unselect()
    {
        UpdatePlayButton();
        selection?.Deactivate();
    }

    public virtual void SetBackgroundColor(Color color) => background?.SetColor(color);

    void OnCharacterSongChanged(int songIndex)
    {
        if (itemType != SongsManager.ItemType.Song) return;
        if (songIndex != index)
        {
            Unselect();
            return;
        }
        Select();
        StopTweens(true, false);
        Sequence(Scale(0.08f, 1.05f), Scale(0.08f, 1f), Name(PulseTweenName));
    }

    // ---- touches ----

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        OnPlayClicked();
    }

    /// <summary>A touch on the song: its audio first when it is not loaded yet, then the
    /// screen is asked to select it; a locked song shakes.</summary>
    public void OnPlayClicked()
    {
        if (MusicManager.musics.Count == 0) MusicManager.LoadMusicList();
        var item = Item;
        if (item == null) return;
        int songIndex = index;
        var reference = ReferenceOf(songIndex);
        if (reference != null && reference.clip == null)
        {
            CheckDownload(false, () =>
            {
                UpdatePlayButton();
                Events.OnStoreSongSelectButtonClicked(songIndex);
            });
        }
        else
        {
            Events.OnStoreSongSelectButtonClicked(songIndex);
            UpdateButton();
        }
        if (Locked) Shake();
    }

    /// <summary>Buys the song for its price when the balance is enough, then loads and selects
    /// it; otherwise "Not Enough Coin", the coin counter shakes and the button too.</summary>
    public void OnCoinUnlockClicked()
    {
        var item = Item;
        if (item == null) return;
        if (item.itemState == SongsManager.Item.State.Locked)
        {
            if (TryBuy(item)) AfterUnlock(click: true);
            else Shake();
        }
        if (Locked) Shake();
    }

    bool TryBuy(SongsManager.Item item)
    {
        if (CounterManager.coins < item.price)
        {
            Events.OnDeniedCoinsPurchase();
            descText?.SetValue(MusicManager.NotEnoughCoin);
            return false;
        }
        CounterManager.RemoveCurrency(item.price);
        item.UnLockItem();
        item.Save();
        CounterManager.Save();
        return true;
    }

    /// <summary>An unlocked song: its audio when missing, then the screen selects it.</summary>
    void AfterUnlock(bool click)
    {
        if (MusicManager.musics.Count == 0) MusicManager.LoadMusicList();
        int songIndex = index;
        if (ReferenceOf(songIndex) is { clip: null })
        {
            CheckDownload(false, () =>
            {
                UpdatePlayButton();
                Events.OnStoreSongSelectButtonClicked(songIndex);
                if (click) OnPlayClicked();
            });
            return;
        }
        Events.OnStoreSongSelectButtonClicked(songIndex);
        UpdateButton();
        if (click) OnPlayClicked();
    }

    /// <summary>Asks for a rewarded video; a watched one opens the song for good.</summary>
    public void OnVideoUnlockClicked()
    {
        OnPlayClicked();
        int songIndex = index;
        int version = shownVersion;
        Ad.Show(Ad.Type.Incentivized, result => OnVideoResult(result, songIndex, version));
    }

    void OnVideoResult(Ad.Result result, int songIndex, int version)
    {
        Zarvo.Events.OnLoadingHidden(static () => { });
        Events.OnUnlockControlRequest();
        bool same = version == shownVersion && songIndex == index;
        var item = SongCatalog.ItemAt(songIndex);
        switch (result)
        {
            case Ad.Result.Failed:
                if (same) { Shake(); OnPlayClicked(); }
                if (Internet.Status()) Toast.ShowToastMessage(NoVideoToast);
                else Zarvo.Events.OnNoInternet();
                break;
            case Ad.Result.Succeed:
                if (item == null) break;
                item.UnLockItem();
                item.Save();
                // Committed at once: a watched video is never lost to a closed game.
                Zarvo.Managers.StorageManager.Save();
                Events.OnSongVideoUnlock(item);
                if (same) { UpdateButton(); OnPlayClicked(); }
                break;
            default:
                // The video closed without a reward: refused, unless it was granted already.
                if (same && Locked) { Shake(); OnPlayClicked(); }
                break;
        }
    }

    // ---- the song's audio ----

    /// <summary>Loads the song's audio when its reference has none (a download or the cache
    /// file): the input is locked meanwhile (at the latest until
    /// <see cref="LockControlSafetySeconds"/>), the state line counts the percentage, and
    /// <paramref name="complete"/> runs once the audio is here. With <paramref name="preload"/>
    /// only the cache is looked at.</summary>
    public void CheckDownload(bool preload, Action complete)
    {
        if (downloading) return;
        var item = Item;
        var reference = ReferenceOf(index);
        if (item == null || reference == null) return;
        if (reference.clip != null)
        {
            SetInnerButtonsInteractive();
            forground?.SetProgress(0f);
            return;
        }
        downloading = true;
        playButton?.SetInteractions(false);
        videoButton?.SetInteractions(false);
        Events.OnLockControlRequest();
        StopTween(LockControlTweenName, false);
        Sequence(Delay(LockControlSafetySeconds), Finish(Events.OnUnlockControlRequest), Name(LockControlTweenName));
        Events.OnDownloadSongDataRequest(item.data);

        int songIndex = index;
        int version = shownVersion;
        var location = MusicManager.SongLocation(item.data?.filePath?.Trim());
        if (location == null)
        {
            Debug.LogError("Song audio location refused for '" + item.data?.id + "': " + (item.data?.filePath ?? "(none)"));
            OnDownloaded(null, null, songIndex, version, complete);
            return;
        }
        DownloadMusic.Instance.Download(location, MusicManager.cacheVersion,
            p => OnDownloadProgress(p, songIndex, version),
            (clip, path) => OnDownloaded(clip, path, songIndex, version, complete),
            preload);
    }

    void OnDownloadProgress(float progress, int songIndex, int version)
    {
        if (version != shownVersion || songIndex != index) return;
        int percent = (int)(progress * 100f);
        descText?.SetValue(DownloadingText + percent.ToString(CultureInfo.InvariantCulture) + "%");
        forground?.SetProgress(progress);
        // The line keeps its 100 % while the audio is decoded; the answer then refreshes the button.
    }

    void OnDownloaded(AudioClip clip, string path, int songIndex, int version, Action complete)
    {
        bool same = version == shownVersion && songIndex == index;
        var item = SongCatalog.ItemAt(songIndex);
        if (clip != null && ReferenceOf(songIndex) is { } reference && item != null)
        {
            reference.clip = clip;
            clip.Name = item.data?.title;
            reference.name = item.data?.title;
            reference.path = path;
            // Only the chosen song may take the music over: a download that ends after another
            // song was chosen must not replace that song's music.
            if (IsCurrent(songIndex)) Events.OnMusicChanged(songIndex);
        }
        // The button shows another song by now: the audio is kept, the rest was its own.
        if (!same) return;
        downloading = false;
        if (clip != null && item != null)
        {
            UpdateButton();
            complete?.Invoke();
        }
        else if (item != null)
        {
            if (Internet.Status())
            {
                bool video = item.unlockType == SongsManager.UnlockType.Video && item.itemState == SongsManager.Item.State.Locked;
                descText?.SetValue(video ? MusicManager.AdText : "");
                if (item.unlockType == SongsManager.UnlockType.Currency) coinText?.SetValue(FormatManager.FormatNumberForButtons(item.price));
            }
            else descText?.SetValue(MusicManager.NoInternet);
            forground?.SetProgress(0f);
            SetInnerButtonsInteractive();
        }
        Events.OnUnlockControlRequest();
        StopTween(LockControlTweenName, false);
    }

    /// <summary>The play, coin and video buttons take touches again (a download had turned
    /// them off; on a pooled button they would otherwise stay off for the next song).</summary>
    void SetInnerButtonsInteractive()
    {
        playButton?.SetInteractions(true);
        coinButton?.SetInteractions(true);
        videoButton?.SetInteractions(true);
    }

    // ---- animations ----

    /// <summary>Refuses: moves along x by −10, +20, −15 and +5 (0.1 s each); a shake already
    /// running goes on and is not started again.</summary>
    public void Shake()
    {
        if (GetTween(ShakeTweenName) != null) return;
        DisableInteractions();
        Sequence(
            MoveBy(0.1f, -10f, 0f, local: true).Eased(Ease.InCubic),
            MoveBy(0.1f, 20f, 0f, local: true).Eased(Ease.InCubic),
            MoveBy(0.1f, -15f, 0f, local: true).Eased(Ease.InCubic),
            MoveBy(0.1f, 5f, 0f, local: true).Eased(Ease.InCubic),
            Finish(EnableInteractions),
            Name(ShakeTweenName));
    }

    /// <summary>After <paramref name="delay"/>: lit and grown to 1.2, then back to normal.</summary>
    public void ScaleAnimation(float delay)
    {
        Sequence(Delay(delay), Finish(Select), Scale(0.1f, 1.2f), Finish(Unselect), Scale(0.15f, 1f));
    }

    public void AnimateTripleShake()
    {
        StopTweens(true, false);
        Sequence(Scale(0.08f, 1.2f), Scale(0.08f, 1f), Scale(0.08f, 1.2f), Scale(0.08f, 1f), Scale(0.08f, 1.2f), Scale(0.08f, 1f));
    }
}
