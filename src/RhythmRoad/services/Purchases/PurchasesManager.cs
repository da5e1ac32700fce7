using Zarvo.Platform;
using Zarvo.Platform.Store;

namespace Zarvo.Application.Managers;

/// <summary>The products the game sells.</summary>
public enum ShopProductNames
{
    noads = 0,
}

/// <summary>
/// The game's layer over the purchase store (<see cref="LocalStore"/> on the desktop): it
/// starts the store, buys a product by its name, restores earlier purchases, gives prices,
/// shows the loading overlay while the store works and reports the outcome through a callback
/// and the events <c>BuyProductRequest</c> and <c>BuyProductSucceed</c>.
/// </summary>
/// <remarks>
/// A purchase or restore without internet, or before the store has initialised successfully,
/// fails at once without asking the store and without the overlay. Otherwise the overlay is
/// shown, and once it is up the store asks the player; when it answers the overlay is hidden,
/// and only when it has gone does the callback get <see cref="Result.Succeed"/> or
/// <see cref="Result.Failed"/> (a cancel in the store dialog is the store's failure, so
/// <see cref="Result.Canceled"/> is never produced). Nothing is retried.
/// </remarks>
public static class PurchasesManager
{
    public enum Result
    {
        None = 0,
        Succeed = 1,
        Canceled = 2,
        Failed = 3,
    }

    /// <summary>The store's status from initialisation; <see cref="IAPOperationStatus.Success"/>
    /// (0) until it reports.</summary>
    public static IAPOperationStatus status;

    /// <summary>Starts the store; its answer sets <see cref="status"/> and its message is logged.</summary>
    public static void Initialize() => LocalStore.Initialize((result, message) =>
    {
        status = result;
        Debug.Log(message);
    });

    /// <summary>True once the store says it is initialised.</summary>
    public static bool IsInitialized() => LocalStore.IsInitialized;

    /// <summary>The localised price text of a product; empty while the store is not initialised
    /// or does not sell it.</summary>
    public static string GetPriceString(ShopProductNames product) => GetPriceString(product.ToString());

    public static string GetPriceString(string productName)
        => IsInitialized() ? LocalStore.GetProduct(productName)?.price ?? "" : "";

    static bool CanAsk() => Internet.Status() && status == IAPOperationStatus.Success;

    /// <summary>Buys <paramref name="product"/>; <paramref name="callback"/> receives the outcome.</summary>
    public static void Purchase(ShopProductNames product, Action<Result> callback) => Purchase(product.ToString(), callback);

    public static void Purchase(string productName, Action<Result> callback)
    {
        if (!CanAsk())
        {
            callback?.Invoke(Result.Failed);
            return;
        }
        Events.OnBuyProductRequest();
        Events.OnLoadingShowed(() => LocalStore.Buy(productName, (succeeded, _, bought) =>
            Events.OnLoadingHidden(() =>
            {
                if (!succeeded)
                {
                    callback?.Invoke(Result.Failed);
                    return;
                }
                callback?.Invoke(Result.Succeed);
                Events.OnBuyProductSucceed(bought.productName, bought.storeId, bought.priceValue);
            })));
    }

    /// <summary>Restores earlier purchases; <paramref name="callback"/> receives each outcome with
    /// the product's name (empty on failure).</summary>
    public static void Restore(Action<Result, string> callback)
    {
        if (!CanAsk())
        {
            callback?.Invoke(Result.Failed, "");
            return;
        }
        Events.OnLoadingShowed(() => LocalStore.Restore((succeeded, _, restored) =>
            Events.OnLoadingHidden(() => callback?.Invoke(succeeded ? Result.Succeed : Result.Failed, restored?.productName ?? ""))));
    }

    internal static void Reset()
    {
        status = IAPOperationStatus.Success;
        LocalStore.Reset();
    }
}
