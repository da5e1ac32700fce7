using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Cell = Zarvo.Application.Managers.ItemsManager.BikeCell;

namespace Zarvo.Application.Entities;

/// <summary>
/// One cell of the store: a filled cell shows its bike's picture with a dot in the rarity's
/// colour, a locked cell a lock with its price, an empty cell nothing. It is highlighted while
/// its cell is the one on show. A tap views (and rides) a filled cell; on a locked cell it
/// starts the coin purchase, and a refused purchase shakes the cell.
/// </summary>
public class StoreElement : Button, IPoolable
{
    public const string ShakeTweenName = "storeElement.shake";

    /// <summary>The highlight of the cell on show.</summary>
    public Node selection;
    /// <summary>The lock and price of a locked cell.</summary>
    public Node unlockButton;
    public Zarvo.Entities.Text unlockPriceText;
    /// <summary>The bike of a filled cell: its picture and rarity dot.</summary>
    public Node bikeNode;
    public Image bikeImg;
    /// <summary>Shown in place of the picture when no picture could be drawn (no window).</summary>
    public Node bikeIcon;
    public Image bikeIconPaint;
    public Node bikeRarityDotNode;
    /// <summary>The cell shown; −1 until the element is filled.</summary>
    public int bikeCellIndex = -1;
    public Vector3 defaultPosition;

    Action refused, backToPlace;

    protected override void Awake()
    {
        base.Awake();
        defaultPosition = Transform.LocalPosition;
        refused = Refuse;
        backToPlace = BackToPlace;
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StoreCellViewSelected += OnStoreCellViewSelected;
        on.StoreCellInfoUpdateRequest += OnStoreCellInfoUpdateRequest;
    }

    void OnStoreCellViewSelected(int cell) => SetSelected(cell == bikeCellIndex);

    void OnStoreCellInfoUpdateRequest(int cell)
    {
        if (cell == bikeCellIndex) SetInfo(ItemsManager.GetBikeCells()[cell]);
    }

    /// <summary>Shows or hides the highlight.</summary>
    public void SetSelected(bool on)
    {
        if (on) selection?.Activate();
        else selection?.Deactivate();
    }

    /// <summary>Fills the element with <paramref name="cell"/>: its bike (picture and rarity
    /// dot), its lock and price, or nothing for an empty cell.</summary>
    public void SetInfo(Cell cell)
    {
        bikeCellIndex = cell.index;
        unlockButton?.Deactivate();
        bikeNode?.Deactivate();
        switch (cell.state)
        {
            case Cell.State.Filled when cell.bikeData != null:
                ShowBike(cell.bikeData);
                break;
            case Cell.State.Locked:
                unlockPriceText?.SetValue(FormatManager.FormatNumberForButtons(ItemsManager.GetUnlockCellPrice(cell.index)));
                unlockButton?.Activate();
                break;
        }
    }

    void ShowBike(ItemsManager.CarData bike)
    {
        bikeNode?.Activate();
        var sprite = CarImagesManager.GetSprite(bike);
        if (bikeImg != null)
        {
            bikeImg.Sprite = sprite;
            bikeImg.Enabled = sprite != null;
        }
        // Without a picture (no window to draw it in) the cell shows a plain bike in the bike's paint.
        if (sprite == null) bikeIcon?.Activate();
        else bikeIcon?.Deactivate();
        if (bikeIconPaint != null) bikeIconPaint.Color = bike.GetFrameColor().ToVector4();
        bikeRarityDotNode?.SetColor(ItemsManager.GetRarityColor(bike.GetRarity()));
    }

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        if (bikeCellIndex < 0) return;
        Events.OnStoreElementClicked();
        var cell = ItemsManager.GetBikeCells()[bikeCellIndex];
        if (cell.state != Cell.State.Locked)
        {
            Events.OnStoreCellViewSelected(bikeCellIndex);
            return;
        }
        Events.OnBuyBikeButtonClicked();
        if (cell.lockedType == Cell.LockedType.Regular) ItemsManager.BuyCell(bikeCellIndex, refused);
    }

    /// <summary>The purchase was refused: <c>DeniedPurchase</c>, then the shake (the purchase
    /// raises <c>DeniedCoinsPurchase</c> after it).</summary>
    void Refuse()
    {
        Events.OnDeniedPurchase();
        Shake();
    }

    /// <summary>Shakes the cell from its place: −15, +20, −10, +3 along x, 0.1 s each (ease in
    /// cubic); those steps end 2 units short, so the cell is put back at its place at the end.
    /// A shake during another starts again from the place.</summary>
    public void Shake()
    {
        StopTween(ShakeTweenName, false);
        Transform.LocalPosition = defaultPosition;
        Sequence(
            ShakeStep(-15f),
            ShakeStep(20f),
            ShakeStep(-10f),
            ShakeStep(3f),
            Finish(backToPlace),
            Name(ShakeTweenName));
    }

    void BackToPlace() => Transform.LocalPosition = defaultPosition;

    Tween ShakeStep(float dx) => MoveBy(0.1f, dx, 0f, 0f, local: true).Eased(Ease.InCubic);

    protected override void OnDisable()
    {
        base.OnDisable();
        Transform.LocalPosition = defaultPosition;
    }
}
