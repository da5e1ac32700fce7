namespace Zarvo.Application.Managers;

/// <summary>The products the game sells.</summary>
public enum ShopProductNames
{
    noads = 0,
}

/// <summary>
/// The game's layer over an in-app purchase store. No purchase store is connected in this
/// build: the store never initialises, so no price is known and every purchase or restore is
/// answered <see cref="Result.Failed"/> at once, as a request to a store that is not there.
/// The player keeps what they had and the screens take their refusal path.
/// </summary>
public static class PurchasesManager
{
    public enum Result
    {
        None = 0,
        Succeed = 1,
        Canceled = 2,
        Failed = 3,
    }

    /// <summary>True once the purchase store has initialised (never in this build).</summary>
    public static bool IsInitialized() => false;

    /// <summary>The localised price text of a product; empty while the store is not initialised.</summary>
    public static string GetPriceString(ShopProductNames product) => GetPriceString(product.ToString());

    public static string GetPriceString(string productName) => "";

    /// <summary>Buys <paramref name="product"/>; <paramref name="callback"/> receives the outcome.</summary>
    public static void Purchase(ShopProductNames product, Action<Result> callback) => callback?.Invoke(Result.Failed);

    /// <summary>Restores earlier purchases; <paramref name="callback"/> receives each outcome with
    /// the product's name (empty on failure).</summary>
    public static void Restore(Action<Result, string> callback) => callback?.Invoke(Result.Failed, "");
}
