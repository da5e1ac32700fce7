using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Screens;

/// <summary>
/// The song list (the <c>Song</c> state): every song of the catalog as a pooled
/// <see cref="ItemSongButton"/> in a vertical scroll (drag or wheel), the current song's title,
/// the coin balance and the settings button. The list rises into place when the screen shows
/// and sinks when it hides. A song chosen on it becomes the catalog's current song, its music
/// takes over (silently) and the screen fades out to the menu; a locked song is refused.
/// </summary>
public class Song : Screen
{
    /// <summary>How far below its place the list starts and ends its show and hide.</summary>
    public const float HiddenDrop = 500f;
    public const string PagesTweenName = "song.pages";

    /// <summary>The list (the scroll view with the buttons); it rises in and sinks out.</summary>
    public Node pagesScroll;
    public ScrollRect scroll;
    /// <summary>The buttons shown, in catalog order.</summary>
    public List<ItemSongButton> buttons = new();
    /// <summary>Catalog index of the current song when the screen opened, and at the last refresh.</summary>
    public int currentCellIndex, lastUpdateCellIndex;
    public float pagesYDefaultPosition, pagesYHidedPosition;
    /// <summary>The current song's title.</summary>
    public Zarvo.Entities.Text text;
    public Zarvo.Entities.Text coinsText;
    public Node coinsContainer;
    public Vector3 defaultCoinsContainerPosition;
    /// <summary>The settings button (top left).</summary>
    public Zarvo.Entities.Button backButton;
    /// <summary>The "now playing" plate with the current song's title.</summary>
    public SongElement songElement;
    /// <summary>Shown instead of the list when the catalog has no song.</summary>
    public Node emptyText;
    /// <summary>The last row of the list: opens the panel that adds the player's own song.</summary>
    public Zarvo.Entities.Button addSongButton;

    /// <summary>Height of a row and the gap between rows, canvas units.</summary>
    public float rowHeight = 190f, rowGap = 26f, listPadding = 24f;

    bool leaving;

    protected override void Awake()
    {
        base.Awake();
        if (pagesScroll != null)
        {
            pagesYDefaultPosition = pagesScroll.Transform.LocalPosition.Y;
            pagesYHidedPosition = pagesYDefaultPosition - HiddenDrop;
        }
        if (coinsContainer != null) defaultCoinsContainerPosition = coinsContainer.Transform.LocalPosition;
        backButton?.pointerClick.Add(OnBackClicked);
        addSongButton?.pointerClick.Add(OnAddSongClicked);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.SongState += OnSongState;
        on.MenuState += OnMenuState;
        on.SongUpdateReqest += OnSongUpdateRequest;
        on.StoreSongSelectButtonClicked += OnStoreSongSelectButtonClicked;
        on.CoinsChanged += OnCoinsChanged;
        on.DeniedCoinsPurchase += OnDeniedCoinsPurchase;
        on.SongListLoaded += OnSongListLoaded;
        on.SongRevealRequest += OnSongRevealRequest;
        on.SongPlayRequest += OnSongPlayRequest;
    }

    // ---- showing ----

    void OnSongState()
    {
        Show();
        currentCellIndex = CurrentIndex();
        Activate();
        SubscribeChildren(true);
        if (MusicManager.musics.Count == 0) MusicManager.LoadMusicList();
        Events.OnSongUpdateReqest();
    }

    void OnMenuState()
    {
        InstantHide();
        SubscribeChildren(false);
    }

    /// <summary>A catalog rebuilt while the list is on screen (a song list that arrived from
    /// the server) is shown at once.</summary>
    void OnSongListLoaded()
    {
        if (isCreated && !leaving) Events.OnSongUpdateReqest();
    }

    void SubscribeChildren(bool on)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (on) buttons[i].Subscribe();
            else buttons[i].Unsubscribe();
        }
        if (songElement == null) return;
        if (on) songElement.Subscribe();
        else songElement.Unsubscribe();
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        leaving = false;
        WriteCoins();
        AnimateShow();
    }

    public override void OnFinishShowing()
    {
        base.OnFinishShowing();
        world.Hide();
    }

    public override void OnStartHiding()
    {
        world.Show();
        base.OnStartHiding();
        AnimateHide();
    }

    // ---- the world behind ----

    /// <summary>Once the list is up, it and the opaque backdrop cover the whole screen: the 3D
    /// world behind them is not drawn until the list starts to leave.</summary>
    readonly WorldCover world = new();

    /// <summary>The list rises from 500 below its place, overshoots by 20 and settles.</summary>
    public virtual void AnimateShow()
    {
        if (pagesScroll == null) return;
        pagesScroll.StopTween(PagesTweenName, false);
        SetPagesY(pagesYHidedPosition);
        pagesScroll.Sequence(
            MoveY(pagesYDefaultPosition + 20f, 0.2f).Eased(Ease.OutSine),
            MoveY(pagesYDefaultPosition, 0.1f).Eased(Ease.InSine),
            pagesScroll.Name(PagesTweenName));
    }

    /// <summary>The list lifts by 20, then sinks 500 below its place.</summary>
    public virtual void AnimateHide()
    {
        if (pagesScroll == null) return;
        pagesScroll.StopTween(PagesTweenName, false);
        pagesScroll.Sequence(
            MoveY(pagesYDefaultPosition + 20f, 0.1f).Eased(Ease.OutSine),
            MoveY(pagesYHidedPosition, 0.2f).Eased(Ease.InSine),
            pagesScroll.Name(PagesTweenName));
    }

    Tween MoveY(float y, float time)
    {
        var p = pagesScroll.Transform.LocalPosition;
        return pagesScroll.Put(pagesScroll.Transform.MoveTo(new Vector3(p.X, y, p.Z), time, local: true));
    }

    void SetPagesY(float y)
    {
        var p = pagesScroll.Transform.LocalPosition;
        pagesScroll.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    // ---- the list ----

    /// <summary>Rebuilds the list: every button goes back to its pool, then one button per
    /// catalog song, in order, from the top.</summary>
    void OnSongUpdateRequest()
    {
        lastUpdateCellIndex = currentCellIndex;
        for (int i = 0; i < buttons.Count; i++) buttons[i].Destroy();   // back to the pool, detached
        buttons.Clear();
        var structure = Structure();
        var content = scroll?.Content;
        int count = 0;
        if (structure != null && content != null)
        {
            for (int i = 0; i < structure.items.Count; i++)
            {
                var item = structure.items[i];
                if (item.itemState == SongsManager.Item.State.Empty) continue;
                var button = PoolsManager.CreateElement<ItemSongButton>();
                Place(button, content, count);
                button.SetInfo(i, item);
                buttons.Add(button);
                count++;
            }
            PlaceAddSong(count);
            content.SizeDelta = new Vector2(content.SizeDelta.X, ListHeight(addSongButton != null ? count + 1 : count));
        }
        if (emptyText != null)
        {
            if (count == 0) emptyText.Activate();
            else emptyText.Deactivate();
        }
        if (scroll != null)
        {
            scroll.StopMovement();
            scroll.NormalizedPosition = new Vector2(0f, 1f);
        }
        ShowTitle();
    }

    float ListHeight(int rows) => rows == 0 ? 0f : 2f * listPadding + rows * rowHeight + (rows - 1) * rowGap;

    void Place(ItemSongButton button, RectTransform content, int row)
    {
        button.SetParent(content.Transform, false);
        var rt = button.GameObject.GetComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(0f, -(listPadding + rowHeight * 0.5f + row * (rowHeight + rowGap)));
        button.Transform.LocalScale = Vector3.One;
        button.RememberPosition();
    }

    /// <summary>The add-song row goes after the last song.</summary>
    void PlaceAddSong(int row)
    {
        if (addSongButton == null) return;
        var rt = addSongButton.GameObject.GetComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(0f, -(listPadding + rowHeight * 0.5f + row * (rowHeight + rowGap)));
        addSongButton.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The button of the song at catalog index <paramref name="index"/>, or null.</summary>
    public ItemSongButton ButtonOf(int index)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].index == index) return buttons[i];
        return null;
    }

    /// <summary>Plays the current song: the same as a touch on its button (its audio first
    /// when it is missing).</summary>
    public void PlayCurrent() => ButtonOf(CurrentIndex())?.OnPlayClicked();

    /// <summary>Scrolls the list until the song at <paramref name="index"/> is in view, and pulses it.</summary>
    public ItemSongButton Reveal(int index)
    {
        var button = ButtonOf(index);
        if (button == null || scroll == null) return button;
        scroll.StopMovement();
        scroll.Reveal(button.GameObject.GetComponent<RectTransform>());
        button.StopTweens(true, false);
        button.Sequence(button.Scale(0.1f, 1.06f), button.Scale(0.12f, 1f), button.Scale(0.1f, 1.06f), button.Scale(0.12f, 1f),
            button.Name(ItemSongButton.PulseTweenName));
        return button;
    }

    void OnSongRevealRequest(int index)
    {
        if (isCreated && !leaving) Reveal(index);
    }

    /// <summary>A song chosen from outside the list (the song just added): as a touch on its row.</summary>
    void OnSongPlayRequest(int index)
    {
        if (isCreated && !leaving) Reveal(index)?.OnPlayClicked();
    }

    void OnAddSongClicked()
    {
        if (!leaving) Events.OnAddSongRequest();
    }

    // ---- choosing ----

    /// <summary>A song chosen by its button: taken only while the screen is shown.</summary>
    public virtual void OnStoreSongSelectButtonClicked(int index)
    {
        if (!isCreated) return;
        SelectItem(index, SongsManager.ItemType.Song);
    }

    /// <summary>Makes the song the current one and leaves for the menu; a song that is not
    /// open is refused (<c>DeniedPurchase</c>). Once chosen, the screen is on its way out and
    /// further choices are not taken.</summary>
    public virtual void SelectItem(int index, SongsManager.ItemType type)
    {
        if (leaving) return;
        var structure = Structure();
        if (structure == null || index < 0 || index >= structure.items.Count) return;
        var item = structure.items[index];
        if (item.itemState != SongsManager.Item.State.UnLocked)
        {
            Events.OnDeniedPurchase();
            return;
        }
        leaving = true;
        structure.SelectItem(index);
        // The choice is committed at once, so it is the song of the next launch too.
        StorageManager.Save();
        Events.OnCharacterSongChanged(index);
        Events.OnStoreUpdated();
        ShowTitle();
        Events.OnMusicChanged(index);
        FadeHide(() => StatesManager.ChangeState(AppState.Menu));
    }

    // ---- header ----

    void OnBackClicked()
    {
        if (leaving) return;
        Hide();
        StatesManager.ChangeState(AppState.Settings);
    }

    void ShowTitle() => SongCatalog.ShowTitle(text, SongCatalog.CurrentTitle());

    void OnCoinsChanged(int value) => WriteCoins();

    void WriteCoins() => coinsText?.SetValue(FormatManager.FormatNumberForCounter(CounterManager.coins));

    /// <summary>Shakes the coin counter from its place, as the coin counter screen does.</summary>
    void OnDeniedCoinsPurchase() => Currency.ShakeRefused(coinsContainer, defaultCoinsContainerPosition);

    static SongsManager.Data.ItemStructure Structure() => SongCatalog.Structure();

    static int CurrentIndex() => SongCatalog.CurrentIndex();
}
