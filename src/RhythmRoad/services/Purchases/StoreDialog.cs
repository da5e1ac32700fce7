using Engine;
using Zarvo.Entities;
using Zarvo.Platform.Store;

namespace Zarvo.Application.Screens;

/// <summary>
/// The desktop store's purchase dialog, shown on <c>StorePurchaseDialogRequest</c> over the
/// loading overlay: the product's name, description and price, Confirm and Cancel. The answer
/// goes back to the store (<see cref="LocalStore.AnswerDialog"/>) and the dialog hides. It
/// says that it is a test store, and, while the store's test switch declines payments, that
/// this one will be declined.
/// </summary>
public class StoreDialog : Screen
{
    public const string TestStoreNote = "Test store: no money is charged.";
    public const string DeclineNote = "Test switch on: the store will decline this payment.";

    public Node panel;
    public Zarvo.Entities.Text title, description, price, note;
    public Button confirmButton, cancelButton;

    bool wired, answered;

    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        confirmButton?.pointerClick.Add(OnConfirm);
        cancelButton?.pointerClick.Add(OnCancel);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StorePurchaseDialogRequest += OnRequest;
    }

    void OnRequest(string product, string productTitle, string productPrice)
    {
        answered = false;
        title?.SetValue(productTitle);
        description?.SetValue(LocalStore.GetProduct(product)?.description ?? "");
        price?.SetValue(productPrice);
        note?.SetValue(LocalStore.FailPurchases ? DeclineNote : TestStoreNote);
        Show();
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        if (panel == null) return;
        panel.StopTweens(true, false);
        panel.SetScale(0.6f);
        panel.Sequence(panel.Scale(0.18f, 1f).Eased(Ease.OutBack));
    }

    public void OnConfirm() => Answer(true);

    public void OnCancel() => Answer(false);

    void Answer(bool confirmed)
    {
        if (answered) return;
        answered = true;
        Hide(() => LocalStore.AnswerDialog(confirmed));
    }
}
