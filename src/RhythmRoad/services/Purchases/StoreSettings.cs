namespace Zarvo.Settings;

/// <summary>
/// The desktop's purchase store ("settings.store"): the products it sells, where its receipts
/// are kept and the test switch that makes it decline every payment.
/// </summary>
public sealed class StoreSettings : Asset
{
    public const string AssetName = "settings.store";

    /// <summary>One product as the store offers it.</summary>
    public sealed class Product
    {
        /// <summary>The game's name of the product (a <c>ShopProductNames</c> value).</summary>
        public string productName = "";
        /// <summary>The store's id of the product.</summary>
        public string storeId = "";
        /// <summary>The name the store dialog shows.</summary>
        public string title = "";
        public string description = "";
        /// <summary>The price as the player reads it ("$2.99").</summary>
        public string price = "";
        /// <summary>The price in the currency's smallest unit (cents), for analytics.</summary>
        public int priceValue;
    }

    public List<Product> products = new();
    /// <summary>The receipts file in the data folder.</summary>
    public string receiptFile = "purchases.json";
    /// <summary>Test switch: the store declines every payment (the debug popup flips it while
    /// the game runs).</summary>
    public bool failPurchases;

    /// <summary>The asset of the registry, or an empty store when it is absent.</summary>
    public static StoreSettings Current
    {
        get
        {
            if (Platform.Settings.settingsByFilename == null) Platform.Settings.LoadSetting();
            return Platform.Settings.settingsByFilename.GetValueOrDefault(AssetName) as StoreSettings ?? new StoreSettings();
        }
    }
}
