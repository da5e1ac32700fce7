using RhythmRoad.Tests.Core;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;
using Zarvo.Managers;
using Kind = Zarvo.Application.Managers.UpgradeManager.UpgradeItemType;

namespace RhythmRoad.Tests.Economy;

/// <summary>The coin and flip upgrades: their boosts, prices and the shared free first upgrade.</summary>
public class UpgradeTests : CoreTest
{
    static UpgradeManager.UpgradeItem Item(Kind type, int boost, int boostMultiplier, int price = 500, int maxStep = 10)
        => new() { type = type, key = "upgrade." + type, description = type + " upgrade", price = price, boost = boost, boostMultiplier = boostMultiplier, maxStep = maxStep };

    static void Use(params UpgradeManager.UpgradeItem[] items)
    {
        SettingsManager.application = new ApplicationSettings { upgradeItems = items };
        UpgradeManager.Initialize();
    }

    // boost, boostMultiplier, stored step, maxStep → coin boost, coin factor, flip boost, flip factor, flip time multiplier
    [Theory]
    [InlineData(100, 10, 3, 10, 120, 1.2f, 300, 1.2f, 2f)]       // the upgrades' own example
    [InlineData(100, 10, 1, 10, 100, 1.0f, 100, 1.0f, 1f)]       // step 1: the authored boost
    [InlineData(100, 5, 3, 10, 110, 1.1f, 200, 1.1f, 1.5f)]      // flip factor 1.1: half-way to double time
    [InlineData(100, 10, 8, 3, 170, 1.7f, 800, 1.2f, 2f)]        // the flip factor stops at maxStep, the flip boost does not
    [InlineData(100, 2, 2, 10, 102, 1.02f, 120, 1.02f, 1.1f)]    // the shipped flip values at step 2
    public void Boosts_grow_with_the_step(int boost, int multiplier, int step, int maxStep,
        int coinBoost, float coinFactor, int flipBoost, float flipFactor, float timeMultiplier)
    {
        StorageManager.SetInt("upgrade.Coin", step);
        StorageManager.SetInt("upgrade.Flip", step);
        Use(Item(Kind.Coin, boost, multiplier, maxStep: maxStep), Item(Kind.Flip, boost, multiplier, maxStep: maxStep));
        Assert.Equal(coinBoost, UpgradeManager.GetCoinBoost());
        Assert.Equal(coinFactor, UpgradeManager.GetCurrentBoostCoin(), 4);
        Assert.Equal(flipBoost, UpgradeManager.GetFlipBoost());
        Assert.Equal(flipFactor, UpgradeManager.GetCurrentBoostFlip(), 4);
        Assert.Equal(timeMultiplier, UpgradeManager.GetFlipBoostTimeMultiplier(), 4);
    }

    [Fact]
    public void The_first_upgrade_of_either_kind_is_free_and_the_free_one_is_shared()
    {
        Use(Item(Kind.Coin, 100, 10, price: 500), Item(Kind.Flip, 100, 2, price: 750));
        Assert.Equal((0, 0), (UpgradeManager.GetCoinPrice(), UpgradeManager.GetFlipPrice()));
        Assert.Equal(1, UpgradeManager.GetItem(Kind.Coin).step);     // nothing stored: step 1

        float raised = 0;
        Zarvo.Application.Events.CoinUpgradeRequest += b => raised = b;
        UpgradeManager.OnCoinUpgraded();
        Assert.Equal(110f, raised);                                   // b(2)
        Assert.Equal(2, StorageManager.GetInt("upgrade.Coin"));
        Assert.True(StorageManager.GetBool(UpgradeManager.FreeUpgradeKey));
        // Now neither next step is free: price × (step − 1).
        Assert.Equal(500, UpgradeManager.GetCoinPrice());
        Assert.Equal(0, UpgradeManager.GetFlipPrice());              // flip still at step 1: 750 × 0
        UpgradeManager.OnFlipUpgraded();
        Assert.Equal(750, UpgradeManager.GetFlipPrice());

        // A second launch reads the steps and the used free upgrade back.
        UpgradeManager.Reset();
        Use(Item(Kind.Coin, 100, 10, price: 500), Item(Kind.Flip, 100, 2, price: 750));
        Assert.Equal((2, 2), (UpgradeManager.GetItem(Kind.Coin).step, UpgradeManager.GetItem(Kind.Flip).step));
        Assert.True(UpgradeManager.GetItem(Kind.Flip).isFreeUpgradeUsed);
        Assert.Equal("Coin upgrade", UpgradeManager.GetDescription(Kind.Coin));
    }

    [Fact]
    public void Two_items_of_one_kind_fail_the_start()
    {
        SettingsManager.application = new ApplicationSettings { upgradeItems = [Item(Kind.Coin, 100, 10), Item(Kind.Coin, 100, 5)] };
        Assert.Throws<ArgumentException>(UpgradeManager.Initialize);
    }

    [Fact]
    public void The_shipped_upgrades_start_at_a_factor_of_one()
    {
        global::Engine.App.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources");
        Zarvo.Platform.Settings.LoadSetting();
        SettingsManager.Initialize();
        UpgradeManager.Initialize();
        Assert.Equal(1f, UpgradeManager.GetCurrentBoostCoin());
        Assert.Equal(1f, UpgradeManager.GetCurrentBoostFlip());
        Assert.Equal(1f, UpgradeManager.GetFlipBoostTimeMultiplier());
        Assert.Equal(0, UpgradeManager.GetCoinPrice());
    }
}
