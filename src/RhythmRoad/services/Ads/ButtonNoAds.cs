namespace Zarvo.Application.Entities;

/// <summary>
/// The no-ads offer. Whenever it is enabled it asks the purchase store for the offer's price
/// and shows it in <see cref="cost"/> (hidden while no price is known); <see cref="IsAvailable"/>
/// says whether the offer can be bought now: ads are still on and a price could be shown.
/// </summary>
public class ButtonNoAds : AdButton
{
    /// <summary>The price text.</summary>
    public Zarvo.Entities.Text cost;
    /// <summary>True when a price could be shown.</summary>
    public bool noADsAvailable;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateState();
    }

    public void UpdateState()
    {
        noADsAvailable = false;
        string price = Managers.PurchasesManager.IsInitialized()
            ? Managers.PurchasesManager.GetPriceString(Managers.ShopProductNames.noads)
            : "";
        if (!string.IsNullOrEmpty(price))
        {
            cost?.SetValue(price);
            cost?.Activate();
            noADsAvailable = true;
        }
        else cost?.Deactivate();
    }

    public bool IsAvailable()
    {
        if (Zarvo.Platform.Ad.GetState() == Zarvo.Platform.Ad.State.Disabled) return false;
        UpdateState();
        return noADsAvailable;
    }
}
