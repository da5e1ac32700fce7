using Zarvo.Platform.Store;

namespace Zarvo.Application.Screens;

/// <summary>
/// The desktop store's purchase dialog, shown on <c>StorePurchaseDialogRequest</c> over the
/// loading overlay: the product's name, description and price, Confirm and Cancel. The answer
/// goes back to the store (<see cref="LocalStore.AnswerDialog"/>) once the dialog has hidden. It
/// says that it is a test store, and, while the store's test switch declines payments, that
/// this one will be declined.
/// </summary>
public class StoreDialog : ChoiceDialog
{
    public const string TestStoreNote = "Test store: no money is charged.";
    public const string DeclineNote = "Test switch on: the store will decline this payment.";

    public Zarvo.Entities.Text title, description, price, note;

    /// <summary>Confirm and Cancel.</summary>
    public Zarvo.Entities.Button confirmButton => yesButton;
    public Zarvo.Entities.Button cancelButton => noButton;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StorePurchaseDialogRequest += OnRequest;
    }

    void OnRequest(string product, string productTitle, string productPrice)
    {
        title?.SetValue(productTitle);
        description?.SetValue(LocalStore.GetProduct(product)?.description ?? "");
        price?.SetValue(productPrice);
        note?.SetValue(LocalStore.FailPurchases ? DeclineNote : TestStoreNote);
        Ask();
    }

    protected override void Answered(bool yes) => Hide(() => LocalStore.AnswerDialog(yes));
}
