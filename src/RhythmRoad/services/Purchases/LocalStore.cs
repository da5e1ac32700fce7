using Engine;
using Product = Zarvo.Settings.StoreSettings.Product;

namespace Zarvo.Platform.Store;

/// <summary>The store's answer to its initialisation.</summary>
public enum IAPOperationStatus
{
    Success = 0,
    Fail = 1,
}

/// <summary>
/// The desktop's purchase store: the library the game's purchase layer talks to, in place of
/// a phone's billing service. It sells the products of "settings.store", asks the player in a
/// dialog of its own (product, description, price, Confirm or Cancel: the screen
/// <c>StoreDialog</c>, shown on <c>StorePurchaseDialogRequest</c>) and keeps a receipt of
/// every purchase in the data folder (<see cref="StoreReceipts"/>), from which restore answers.
/// No money changes hands: it is a test store.
/// </summary>
/// <remarks>
/// A purchase fails when the product is unknown, when another purchase is waiting for the
/// player, when the player cancels (reported as a failure, as a billing service does), when the
/// test switch <see cref="FailPurchases"/> is on ("settings.store" <c>failPurchases</c>, or
/// the debug popup), or when the receipt cannot be written (then nothing was bought). Every
/// answer comes on the main thread, in a later frame than the request.
/// </remarks>
public static class LocalStore
{
    /// <summary>The answer to a purchase or a restore: success, a message for the log, the product.</summary>
    public delegate void Answer(bool succeeded, string message, Product product);

    static readonly List<Product> products = new();
    static StoreReceipts receipts;
    static bool initialized;
    static bool failPurchases;
    static Product pending;
    static Answer pendingAnswer;

    public static bool IsInitialized => initialized;

    /// <summary>Test switch: every payment is declined.</summary>
    public static bool FailPurchases
    {
        get => failPurchases;
        set
        {
            failPurchases = value;
            Debug.Log("Store test switch: purchases " + (value ? "are declined" : "go through"));
        }
    }

    /// <summary>The product waiting for the player's answer in the dialog, or null.</summary>
    public static Product Pending => pending;

    /// <summary>The receipts, once initialised.</summary>
    public static StoreReceipts Receipts => receipts;

    /// <summary>Reads the catalogue and the receipts and answers with the status and a message.</summary>
    public static void Initialize(Action<IAPOperationStatus, string> done)
    {
        var settings = Zarvo.Settings.StoreSettings.Current;
        products.Clear();
        foreach (var p in settings.products)
            if (p != null && !string.IsNullOrEmpty(p.productName)) products.Add(p);
        failPurchases = settings.failPurchases;
        string file = string.IsNullOrWhiteSpace(settings.receiptFile) || !Files.IsSafeFileName(settings.receiptFile)
            ? "purchases.json" : settings.receiptFile;
        receipts = StoreReceipts.Load(System.IO.Path.Combine(App.DataPath, file), out var problem);
        if (problem != null) Debug.LogError(problem);
        initialized = products.Count > 0;
        done?.Invoke(initialized ? IAPOperationStatus.Success : IAPOperationStatus.Fail,
            initialized
                ? $"Store ready: {products.Count} product(s), {receipts.All.Count} receipt(s) in {receipts.Path}"
                : "Store not ready: \"settings.store\" offers no products");
    }

    /// <summary>The product named <paramref name="productName"/>, or null.</summary>
    public static Product GetProduct(string productName)
    {
        foreach (var p in products)
            if (p.productName == productName) return p;
        return null;
    }

    /// <summary>True when a receipt of <paramref name="productName"/> is kept.</summary>
    public static bool Owns(string productName) => receipts?.Find(productName) != null;

    /// <summary>Asks the player to buy <paramref name="productName"/> in the store dialog;
    /// <paramref name="answer"/> gets the outcome.</summary>
    public static void Buy(string productName, Answer answer)
    {
        var product = initialized ? GetProduct(productName) : null;
        if (product == null)
        {
            Later(answer, false, "The store does not sell '" + productName + "'", null);
            return;
        }
        if (pending != null)
        {
            Later(answer, false, "Another purchase is waiting for the player", product);
            return;
        }
        pending = product;
        pendingAnswer = answer;
        Events.OnStorePurchaseDialogRequest(product.productName, product.title, product.price);
    }

    /// <summary>The dialog's answer: <paramref name="confirmed"/> when the player confirmed.</summary>
    public static void AnswerDialog(bool confirmed)
    {
        var product = pending;
        var answer = pendingAnswer;
        if (product == null) return;
        pending = null;
        pendingAnswer = null;
        if (!confirmed) { Later(answer, false, "Purchase of " + product.productName + " cancelled by the player", product); return; }
        if (failPurchases) { Later(answer, false, "The store declined the payment for " + product.productName + " (test switch)", product); return; }
        var receipt = new StoreReceipts.Receipt
        {
            productName = product.productName,
            storeId = product.storeId,
            orderId = "LOCAL." + Guid.NewGuid().ToString("N")[..16].ToUpperInvariant(),
            purchaseTime = Times.NowSeconds(),
            price = product.price,
        };
        try { receipts.Add(receipt); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Later(answer, false, "The purchase of " + product.productName + " could not be recorded (" + e.Message + "); nothing was bought", product);
            return;
        }
        Later(answer, true, "Bought " + product.productName + ", order " + receipt.orderId, product);
    }

    /// <summary>Answers once for every product with a receipt, or once with a failure when
    /// there is none.</summary>
    public static void Restore(Answer answer)
    {
        if (!initialized || receipts.All.Count == 0)
        {
            Later(answer, false, "No purchases to restore", null);
            return;
        }
        foreach (var r in receipts.All)
        {
            var product = GetProduct(r.productName) ?? new Product { productName = r.productName, storeId = r.storeId, price = r.price };
            Later(answer, true, "Restored " + r.productName + " (order " + r.orderId + ")", product);
        }
    }

    /// <summary>Answers on the next frame, as a store answering from its own service does.</summary>
    static void Later(Answer answer, bool succeeded, string message, Product product)
    {
        Debug.Log(message);
        if (answer == null) return;
        Routines.Start(AnswerNextFrame(answer, succeeded, message, product));
    }

    static System.Collections.IEnumerator AnswerNextFrame(Answer answer, bool succeeded, string message, Product product)
    {
        yield return null;
        answer(succeeded, message, product);
    }

    internal static void Reset()
    {
        products.Clear();
        receipts = null;
        initialized = false;
        failPurchases = false;
        pending = null;
        pendingAnswer = null;
    }
}
