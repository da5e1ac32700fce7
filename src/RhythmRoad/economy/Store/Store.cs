using System.Globalization;
using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;
using Cell = Zarvo.Application.Managers.ItemsManager.BikeCell;

namespace Zarvo.Application.Screens;

/// <summary>
/// The store, shown in the state <c>Store</c> over the showroom scene: three pages of eight
/// bike cells at the bottom, the name and rarity of the bike on show at the top, and the back
/// button. It opens on the page of the bike in use. Tapping a filled cell shows that bike and
/// rides it; tapping the bike on show again (the one in use) goes back to the menu. Tapping a
/// locked cell buys it for its page's price; while the showroom bike runs its unlock
/// animation the controls are locked, and when the new bike appears its cell and title are
/// refreshed. A refused purchase floats "NOT ENOUGH GEMS".
/// </summary>
public class Store : Screen
{
    public const string NotEnoughText = "NOT ENOUGH GEMS";
    public const string TitleTweenName = "store.title";
    public const string PagesTweenName = "store.pages";
    public const float PagesHiddenDrop = 500f;
    public const float PagesOvershoot = 20f;

    public PagesScroll pagesScroll;
    /// <summary>The rarity of the bike on show, in its title.</summary>
    public RarityPanel rarityPanel;
    public Zarvo.Entities.Text bikeNameText;
    public Node bikeTitlePanel;
    /// <summary>Where refusal texts start.</summary>
    public Transform notEnouhgTextSpawnPosition;
    public ButtonCorner backButton;
    /// <summary>The group of the pages (with their title, line and dots) that rises in.</summary>
    public Node pagesNode;
    public StoreTitleSpinesController titleSpines;
    /// <summary>The portrait frame that holds the content.</summary>
    public PortraitFrame frame;
    /// <summary>The cell on show.</summary>
    public int currentCellIndex;
    /// <summary>The cell on show before the last change.</summary>
    public int lastUpdateCellIndex;
    public float pagesYDefaultPosition;
    public float pagesYHidedPosition;

    enum TitleMotion { None, Grow, Pop }

    readonly Dictionary<string, string> shownNames = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        if (pagesNode != null)
        {
            pagesYDefaultPosition = pagesNode.Transform.LocalPosition.Y;
            pagesYHidedPosition = pagesYDefaultPosition - PagesHiddenDrop;
        }
    }

    protected override void Wire()
    {
        backButton?.pointerClick.Add(OnBackPressed);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StoreState += OnStoreState;
        on.MenuState += Hide;
        on.StoreUpdateReqest += OnStoreUpdateReqest;
        on.StoreCellViewSelected += OnStoreCellViewSelected;
        on.BikeUnlockAnimationStart += OnBikeUnlockAnimationStart;
        on.BikeUnlockAnimationEnd += OnBikeUnlockAnimationEnd;
        on.BikeUnlockAnimationSkinShowed += OnBikeUnlockAnimationSkinShowed;
        on.DeniedCoinsPurchase += OnDeniedCoinsPurchase;
    }

    public override void Subscribe()
    {
        base.Subscribe();
        titleSpines?.Subscribe();
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        titleSpines?.Unsubscribe();
    }

    static List<Cell> Cells => ItemsManager.GetBikeCells();

    void OnStoreState()
    {
        Show();
        currentCellIndex = ItemsManager.currentSelectedBike;
        Events.OnStoreUpdateReqest();
        pagesScroll?.SetPage(currentCellIndex / ItemsManager.cellsCountOnPage, false);
    }

    void OnStoreUpdateReqest()
    {
        lastUpdateCellIndex = currentCellIndex;
        UpdatePanels(TitleMotion.None);
        pagesScroll?.Build(currentCellIndex);
    }

    void OnStoreCellViewSelected(int cell)
    {
        if (!IsShown) return;
        if (cell == currentCellIndex && cell == ItemsManager.currentSelectedBike)
        {
            StatesManager.ChangeState(StatesManager.State.Menu);   // the second tap rides the bike
            return;
        }
        lastUpdateCellIndex = currentCellIndex;
        currentCellIndex = cell;
        pagesScroll?.SetPage(cell / ItemsManager.cellsCountOnPage, false);
        UpdatePanels(currentCellIndex != lastUpdateCellIndex ? TitleMotion.Grow : TitleMotion.None);
    }

    void OnBikeUnlockAnimationStart() => Events.OnLockControlRequest();
    void OnBikeUnlockAnimationEnd() => Events.OnUnlockControlRequest();

    /// <summary>The bought bike is on show: its cell shows it and the title pops.</summary>
    void OnBikeUnlockAnimationSkinShowed()
    {
        if (!IsShown) return;
        Events.OnStoreCellInfoUpdateRequest(currentCellIndex);
        lastUpdateCellIndex = currentCellIndex;
        UpdatePanels(TitleMotion.Pop);
    }

    void OnDeniedCoinsPurchase()
    {
        if (!IsShown || notEnouhgTextSpawnPosition == null) return;
        var effect = PoolsManager.CreateElement<NotEnoughTextEffect>();
        effect.StartMove(notEnouhgTextSpawnPosition, notEnouhgTextSpawnPosition.LocalPosition, NotEnoughText);
    }

    void OnBackPressed()
    {
        Events.OnStoreBackButtonClicked();
        StatesManager.ChangeState(StatesManager.State.Menu);
    }

    /// <summary>The title of the cell on show: hidden for a cell without a bike; the bike's name
    /// and rarity (raising <c>StoreTopTitleChanged</c>) for a filled one, growing from 0.7 in
    /// 0.15 s when the cell changed, or popping after a purchase.</summary>
    void UpdatePanels(TitleMotion motion)
    {
        if (bikeTitlePanel == null) return;
        var cells = Cells;
        var cell = currentCellIndex >= 0 && currentCellIndex < cells.Count ? cells[currentCellIndex] : null;
        var bike = cell?.state == Cell.State.Filled ? cell.bikeData : null;
        if (bike == null)
        {
            bikeTitlePanel.Deactivate();
            return;
        }
        bikeTitlePanel.Activate();
        bikeNameText?.SetValue(ShownName(bike.GetName()));
        var rarity = bike.GetRarity();
        rarityPanel?.SetRarity(rarity, false);
        Events.OnStoreTopTitleChanged(rarity);
        bikeTitlePanel.StopTween(TitleTweenName, false);
        switch (motion)
        {
            case TitleMotion.Grow:
                bikeTitlePanel.SetScale(0.7f);
                bikeTitlePanel.Sequence(bikeTitlePanel.Scale(0.15f, 1f).Eased(Ease.OutSine), bikeTitlePanel.Name(TitleTweenName));
                break;
            case TitleMotion.Pop:
                bikeTitlePanel.SetScale(0.3f);
                bikeTitlePanel.Sequence(
                    bikeTitlePanel.Scale(0.15f, 1.2f).Eased(Ease.InSine),
                    bikeTitlePanel.Scale(0.15f, 1f).Eased(Ease.OutSine),
                    bikeTitlePanel.Name(TitleTweenName));
                break;
            default:
                bikeTitlePanel.SetScale(1f);
                break;
        }
    }

    /// <summary>A bike's name as the title shows it (capitals), made once per name.</summary>
    string ShownName(string name)
    {
        name ??= "";
        if (!shownNames.TryGetValue(name, out var shown)) shownNames[name] = shown = name.ToUpper(CultureInfo.CurrentCulture);
        return shown;
    }

    // ---- showing and hiding ----

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        frame?.Fit();
        backButton?.SlideIn();
        if (pagesNode != null)
        {
            pagesNode.StopTween(PagesTweenName, false);
            SetPagesY(pagesYHidedPosition);
            pagesNode.Sequence(
                MovePagesY(pagesYDefaultPosition + PagesOvershoot, 0.2f).Eased(Ease.OutSine),
                MovePagesY(pagesYDefaultPosition, 0.1f).Eased(Ease.InSine),
                pagesNode.Name(PagesTweenName));
        }
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        backButton?.SlideOut();
        if (pagesNode != null)
        {
            pagesNode.StopTween(PagesTweenName, false);
            pagesNode.Sequence(
                MovePagesY(pagesNode.Transform.LocalPosition.Y + PagesOvershoot, 0.1f).Eased(Ease.OutSine),
                MovePagesY(pagesYHidedPosition, 0.2f).Eased(Ease.InSine),
                pagesNode.Name(PagesTweenName));
        }
    }

    public override void OnFinishHiding()
    {
        base.OnFinishHiding();
        pagesScroll?.Clear();
    }

    void SetPagesY(float y)
    {
        var p = pagesNode.Transform.LocalPosition;
        pagesNode.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    Tween MovePagesY(float y, float time)
    {
        var p = pagesNode.Transform.LocalPosition;
        return pagesNode.Put(pagesNode.Transform.MoveTo(new Vector3(p.X, y, p.Z), time, local: true));
    }
}
