namespace Zarvo.Application.Managers;

/// <summary>Coin and flip upgrades (not in the start-up list: it stays idle).</summary>
public static class UpgradeManager
{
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
        public int price;
        public int boost;
        public int priceMultiplier;
        public int boostMultiplier;
        public int step;
        public int maxStep;
        public bool isFreeUpgradeUsed;
    }

    /// <summary>Start-up hook; the stored upgrade steps will fill it.</summary>
    public static void Initialize() { }
}
