/*
 * Buys and restores the no-ads product against the local store, both through taps on the settings
 * screen and through direct PurchasesManager calls. A purchase waits as LocalStore.Pending until
 * the dialog is answered, so the tests run frames until it is pending or shown, answer it, then
 * run on until the result arrives. Success leaves a receipt file in the data folder and disables
 * ads. Receipts are separate from the preferences database, which lets a restore succeed after
 * that database is deleted.
 */
using Engine;
using RhythmRoad.Tests.Flow;
using Zarvo;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using Zarvo.Platform;
using Zarvo.Platform.Store;
using static RhythmRoad.Tests.Services.ServicesApp;

namespace RhythmRoad.Tests.Services;

/// <summary>The no-ads purchase through the settings screen and the desktop's test store: its
/// dialog, the answers the purchase layer reports, the receipts kept in the data folder and the
/// restore that reads them.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Confirm and Cancel are decided by the button tapped. DeclinedBySwitch taps confirm but the
    /// store refuses, and Offline is turned down before a dialog opens.
    /// </summary>
    public enum Answer { Confirm, Cancel, DeclinedBySwitch, Offline }

    /// <summary>
    /// Worked out from the running app's data folder at each read, so it is only meaningful while
    /// an app is booted.
    /// </summary>
    string ReceiptFile => Path.Combine(App.DataPath, "purchases.json");

    /// <summary>
    /// Three different causes share the result Failed; the event lists and the dialog checks in the
    /// body tell them apart.
    /// </summary>
    [Theory]
    [InlineData(Answer.Confirm, PurchasesManager.Result.Succeed)]
    [InlineData(Answer.Cancel, PurchasesManager.Result.Failed)]
    [InlineData(Answer.DeclinedBySwitch, PurchasesManager.Result.Failed)]
    [InlineData(Answer.Offline, PurchasesManager.Result.Failed)]
    public void The_no_ads_button_buys_through_the_store_dialog(Answer answer, PurchasesManager.Result expected)
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        Assert.Equal("$2.99", settings.noAds.cost.GetValue());       // the store's price on the offer
        // The conditions change only after the settings screen has opened and shown its price, so
        // they affect the purchase and not the offer.
        if (answer == Answer.Offline) Overrides.InternetReachable = () => false;
        if (answer == Answer.DeclinedBySwitch) LocalStore.FailPurchases = true;
        // Names events of the success and failure paths alike, so an event from the wrong path
        // breaks the exact comparison below.
        app.Events.Record("BuyProductRequest", "LoadingShowed", "StorePurchaseDialogRequest", "LoadingHidden", "BuyProductSucceed",
            "AdDisabled", "ButtonRejectShake");
        var dialog = Only<StoreDialog>();

        app.Tap(settings.noAds);
        if (answer == Answer.Offline)
        {
            app.Host.RunFor(0.6);
            Assert.Equal(new[] { "ButtonRejectShake" }, app.Events.Names);    // refused at once: no overlay, no dialog
            Assert.False(dialog.IsShown);
        }
        else
        {
            app.RunUntil(() => dialog.IsShown, 600);
            Assert.True(Only<Loading>().IsShown);
            Assert.Equal("No Ads", dialog.title.GetValue());
            Assert.Equal("$2.99", dialog.price.GetValue());
            Assert.Equal(answer == Answer.DeclinedBySwitch ? StoreDialog.DeclineNote : StoreDialog.TestStoreNote, dialog.note.GetValue());
            app.Host.RunFor(0.3);
            // The declined case confirms as well, which makes FailPurchases the sole reason for
            // its failure.
            app.Tap(answer == Answer.Cancel ? dialog.cancelButton : dialog.confirmButton);
            app.Host.RunFor(1.5);
            Assert.False(dialog.IsShown);
            Assert.False(Only<Loading>().IsShown);
            var start = new[] { "BuyProductRequest", "LoadingShowed", "StorePurchaseDialogRequest", "LoadingHidden" };
            // Ads are already off when BuyProductSucceed is raised, so its listeners can rely on
            // the new state. A failure ends with the button's shake instead, after the overlay has
            // gone.
            Assert.Equal(expected == PurchasesManager.Result.Succeed
                    ? start.Concat(new[] { "AdDisabled", "BuyProductSucceed" })
                    : start.Concat(new[] { "ButtonRejectShake" }),
                app.Events.Names);
        }

        bool bought = expected == PurchasesManager.Result.Succeed;
        Assert.Equal(bought ? Ad.State.Disabled : Ad.State.Enabled, Ad.GetState());
        // A cancelled, declined or offline attempt must not leave a receipt file behind.
        Assert.Equal(bought, File.Exists(ReceiptFile));
        Assert.Equal(!bought, settings.noAds.GameObject.ActiveInHierarchy);   // bought: the offer and restore go
        if (bought)
        {
            var succeed = app.Events.Of("BuyProductSucceed").Single();
            // The last argument is the price in hundredths: $2.99 becomes 299.
            Assert.Equal(new object[] { "noads", "rhythmroad.noads", 299 }, succeed.Args);
            Assert.True(LocalStore.Owns("noads"));
        }
    }

    [Fact]
    public void Succeed_arrives_only_after_the_overlay_has_gone()
    {
        using var app = BootToMenu();
        var loading = Only<Loading>();
        var results = new List<(PurchasesManager.Result Result, bool OverlayShown)>();
        // The overlay is sampled inside the callback. Reading it after the wait would find it
        // hidden in either order and prove nothing.
        PurchasesManager.Purchase(ShopProductNames.noads, r => results.Add((r, loading.IsShown)));
        app.RunUntil(() => LocalStore.Pending != null, 600);
        Assert.Empty(results);
        // Answers the pending purchase directly, without tapping the dialog.
        LocalStore.AnswerDialog(true);
        app.RunUntil(() => results.Count > 0, 600);
        Assert.Equal((PurchasesManager.Result.Succeed, false), Assert.Single(results));
    }

    [Fact]
    public void Restore_answers_from_the_receipts_and_the_purchase_outlives_a_cleared_store_and_a_new_launch()
    {
        // The folder outlives the first app and carries the receipt into the second launch.
        var data = Path.Combine(Path.GetTempPath(), "rr-restore-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using (var app = BootToMenu(new GameAppOptions { DataPath = data }))
        {
            var restored = new List<(PurchasesManager.Result, string)>();
            // With no receipts the restore still answers, once, with Failed and an empty product
            // name; a caller need not handle silence.
            PurchasesManager.Restore((r, name) => restored.Add((r, name)));
            app.RunUntil(() => restored.Count > 0, 600);
            Assert.Equal((PurchasesManager.Result.Failed, ""), Assert.Single(restored));   // nothing bought yet

            var bought = new List<PurchasesManager.Result>();
            PurchasesManager.Purchase(ShopProductNames.noads, bought.Add);
            app.RunUntil(() => LocalStore.Pending != null, 600);
            LocalStore.AnswerDialog(true);
            app.RunUntil(() => bought.Count > 0, 600);
            Assert.Equal(PurchasesManager.Result.Succeed, bought[0]);
        }

        // The next launch: the store still holds the receipt, although the player's store was wiped.
        foreach (var f in Directory.GetFiles(data, "prefs.db*")) File.Delete(f);
        // Starts on the same folder with the preferences gone, so whatever is still known about
        // the purchase comes from the receipts.
        using (var app = new GameApp(new GameAppOptions { DataPath = data }))
        {
            app.Boot().RunUntilStarted();
            // Ownership is known right after startup, before any restore is asked for.
            Assert.True(LocalStore.Owns("noads"));
            app.RunUntil(() => StatesManager.currentState == StatesManager.State.Menu, 2_000);
            app.Host.RunFor(1.0);
            var settings = OpenSettings(app);
            // Recording begins after the boot, so the AdDisabled asserted below stems from the
            // restore tap. The shake is named too, to show that the button did not reject.
            app.Events.Record("AdDisabled", "ButtonRejectShake");
            app.Tap(settings.restoreButton);
            app.Host.RunFor(1.5);
            Assert.Equal(new[] { "AdDisabled" }, app.Events.Names);
            Assert.Equal(Ad.State.Disabled, Ad.GetState());
            Assert.False(settings.restoreButton.GameObject.ActiveInHierarchy);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_damaged_receipts_file_is_set_aside_and_the_store_still_sells()
    {
        var data = Path.Combine(Path.GetTempPath(), "rr-receipts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The JSON breaks off in the middle of a receipt, and it must be in place before the app
        // starts and reads it.
        File.WriteAllText(Path.Combine(data, "purchases.json"), "{ \"receipts\": [ { \"productName\": ");
        try
        {
            // Announces the error text this start is meant to log, so that the harness accepts it.
            using var app = new GameApp(new GameAppOptions { DataPath = data, ExpectedErrors = new[] { "could not be read" } });
            app.Boot().RunUntilStarted();
            Assert.True(PurchasesManager.IsInitialized());
            Assert.False(LocalStore.Owns("noads"));
            // The unreadable content is kept under a new name instead of being lost, while the
            // store starts with no products owned and still quotes its price.
            Assert.True(File.Exists(Path.Combine(data, "purchases.json.damaged")));
            Assert.Equal("$2.99", PurchasesManager.GetPriceString(ShopProductNames.noads));
        }
        finally { Directory.Delete(data, true); }
    }
}
