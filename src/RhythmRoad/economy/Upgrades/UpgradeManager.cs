using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>
/// Two levelled upgrades, one for coins and one for flips, defined by <c>upgradeItems</c> of the
/// application settings. Each has a step (stored under its own key, 1 at first), a boost that
/// grows with the step (in hundredths: b(s) = boost + boostMultiplier × (s − 1)) and a price for
/// the next step, price × (step − 1); the very first upgrade of either kind is free, and the
/// free one is shared ("freeUpgrade"), so after it no next step is free.
/// </summary>
/// <remarks>Not in the start-up list, and no screen buys upgrades: the game applies no boost.
/// Initialised, it behaves as described. Two settings items of one type fail the start-up
/// (duplicate key).</remarks>
public static class UpgradeManager
{
    public const string FreeUpgradeKey = "freeUpgrade";

    public enum UpgradeItemType
    {
        Coin = 0,
        Flip = 1,
    }

    /// <summary>One upgrade definition, authored in the application settings.</summary>
    public class UpgradeItem
    {
        public UpgradeItemType type;
        /// <summary>Storage key of the upgrade's step.</summary>
        public string key;
        public string description;
        /// <summary>Price per step.</summary>
        public int price;
        /// <summary>Boost at step 1, in hundredths.</summary>
        public int boost;
        /// <summary>Carried; not used.</summary>
        public int priceMultiplier;
        /// <summary>Boost added per step, in hundredths.</summary>
        public int boostMultiplier;
        /// <summary>The current step, loaded from storage.</summary>
        public int step;
        /// <summary>Cap of the step the flip boost uses.</summary>
        public int maxStep;
        public bool isFreeUpgradeUsed;
    }

    public static Dictionary<UpgradeItemType, UpgradeItem> items = new();

    public static void Initialize()
    {
        items.Clear();
        var list = SettingsManager.application?.upgradeItems ?? [];
        bool freeUsed = StorageManager.GetBool(FreeUpgradeKey, false);
        foreach (var item in list)
        {
            item.step = StorageManager.GetInt(item.key, 1);
            item.isFreeUpgradeUsed = freeUsed;
        }
        foreach (var item in list) items.Add(item.type, item);
    }

    public static UpgradeItem GetItem(UpgradeItemType type) => items[type];

    public static string GetDescription(UpgradeItemType type) => items[type].description;

    /// <summary>b(s) = boost + boostMultiplier × (s − 1).</summary>
    static int Boost(UpgradeItem item, int step) => item.boost + item.boostMultiplier * (step - 1);

    // ---- prices ----

    public static int GetNextPrice(UpgradeItem item) => item.isFreeUpgradeUsed ? item.price * (item.step - 1) : 0;
    public static int GetCoinPrice() => GetNextPrice(items[UpgradeItemType.Coin]);
    public static int GetFlipPrice() => GetNextPrice(items[UpgradeItemType.Flip]);

    // ---- boosts (hundredths) ----

    public static int GetNextBoost(UpgradeItem item) => Boost(item, item.step);
    public static int GetCoinBoost() => GetNextBoost(items[UpgradeItemType.Coin]);

    /// <summary>The flip boost grows ten times as fast: boost + (10 × step − 10) × boostMultiplier.</summary>
    public static int GetFlipBoost()
    {
        var item = items[UpgradeItemType.Flip];
        return item.boost + (10 * item.step - 10) * item.boostMultiplier;
    }

    // ---- boosts as factors ----

    public static float GetCurrentBoost(UpgradeItem item) => Boost(item, item.step) / 100f;
    public static float GetCurrentBoostCoin() => GetCurrentBoost(items[UpgradeItemType.Coin]);

    /// <summary>The flip factor with the step held within 1…maxStep.</summary>
    public static float GetCurrentBoostFlip()
    {
        var item = items[UpgradeItemType.Flip];
        int step = System.Math.Clamp(item.step, 1, System.Math.Max(1, item.maxStep));
        return Boost(item, step) / 100f;
    }

    /// <summary>1 + ((flip factor − 1) × 5, within 0…1): from 1 to 2.</summary>
    public static float GetFlipBoostTimeMultiplier() => 1f + System.Math.Clamp((GetCurrentBoostFlip() - 1f) * 5f, 0f, 1f);

    // ---- upgrading ----

    /// <summary>One step more: the free upgrade is used up, the step is stored and the store committed.</summary>
    public static void ItemUpgrade(UpgradeItemType type)
    {
        var item = items[type];
        foreach (var i in items.Values) i.isFreeUpgradeUsed = true;
        item.step++;
        StorageManager.SetInt(item.key, item.step);
        StorageManager.SetBool(FreeUpgradeKey, true);
        StorageManager.Save();
    }

    public static void OnCoinUpgraded()
    {
        ItemUpgrade(UpgradeItemType.Coin);
        Events.OnCoinUpgradeRequest(GetNextBoost(items[UpgradeItemType.Coin]));
    }

    public static void OnFlipUpgraded()
    {
        ItemUpgrade(UpgradeItemType.Flip);
        Events.OnFlipUpgradeRequest(GetNextBoost(items[UpgradeItemType.Flip]));
    }

    internal static void Reset() => items.Clear();
}
