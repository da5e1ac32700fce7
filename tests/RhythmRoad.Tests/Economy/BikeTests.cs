/*
 * Checks the bike store's cells, from the first free bike through purchase, selection and removal
 * to the random picks of frame, colour and rarity. Each test writes its own small tables with
 * Settings, then calls ItemsManager.Initialize, which builds the cells from those tables and the
 * stored values. The managers are static, so state is reset both before and after a test, and the
 * random source is seeded to make the draws repeatable. Results are read from the live cells, from
 * StorageManager and from the order in which events arrive.
 */
using Engine;
using Xunit;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;
using Zarvo.Managers;
using Rarity = Zarvo.Application.Managers.ItemsManager.CarData.Rarity;
using State = Zarvo.Application.Managers.ItemsManager.BikeCell.State;

namespace RhythmRoad.Tests.Economy;

public class BikeTests : EngineTest
{
    /// <summary>
    /// Holds the cell indexes in the order their selection was announced, so a test can also prove
    /// that a refused selection raised nothing.
    /// </summary>
    readonly List<int> selected = new();

    public BikeTests()
    {
        Zarvo.CoreState.Reset();
        // A fixed seed gives the same decks and draws on each run, which the statistical checks
        // below depend on.
        Zarvo.Math.Seed(7);
        Zarvo.Application.Events.StoreBikeForGameSelected += selected.Add;
    }

    public override void Dispose()
    {
        Zarvo.CoreState.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Builds the tables the managers read. The position of a threshold decides its rarity and its
    /// price: thresholds 0, 0.5 and 0.8 give Basic at 1000, Rare at 2000 and Unique at 3000. A
    /// rarity without a threshold has no row at all.
    /// </summary>
    static void Settings(int cars, int colors, params float[] thresholds)
    {
        SettingsManager.items = new ItemsSettings
        {
            cars = Enumerable.Range(0, cars).Select(i => new ItemsSettings.CarSettings { name = "car" + i }).ToArray(),
            frameColors = Enumerable.Range(0, colors).Select(i => new Zarvo.Color(i / 10f, 0, 0)).ToArray(),
        };
        SettingsManager.application = new ApplicationSettings
        {
            bikesRaritySettings = thresholds.Select((t, i) => new ApplicationSettings.BikeRaritySettings
                { rarity = (Rarity)i, name = ((Rarity)i).ToString(), price = 1000 * (i + 1), neededRandom = t }).ToArray(),
        };
    }

    [Fact]
    public void Fresh_install_owns_the_first_bike_selected_and_locks_the_rest()
    {
        Settings(4, 3, 0f, 0.5f, 0.8f);
        // A stored Locked for cell 0 must not win: Initialize still fills the cell and writes the
        // new state back.
        StorageManager.SetInt("BikeCellState0", (int)State.Locked);
        ItemsManager.Initialize();
        var cells = ItemsManager.GetBikeCells();
        Assert.Equal(24, cells.Count);
        Assert.Equal(State.Filled, cells[0].state);
        Assert.Equal((0, 0, Rarity.Basic), (cells[0].bikeData.frameIndex, cells[0].bikeData.frameColorIndex, cells[0].bikeData.rarity));
        Assert.All(cells.Skip(1), c => Assert.Equal(State.Locked, c.state));
        Assert.Equal(1, StorageManager.GetInt("BikeCellState0"));
        // The same object, not an equal copy, so a change to the cell's bike is seen by whoever
        // asks for the current one.
        Assert.Same(cells[0].bikeData, ItemsManager.GetCurrentPlayerCarData());
        // A page has 8 cells and one rarity: 0 to 7 are Basic, 8 to 15 Rare and 16 to 23 Unique,
        // which accounts for the 24 cells.
        Assert.Equal((Rarity.Basic, Rarity.Rare, Rarity.Unique), (ItemsManager.GetCellRarity(7), ItemsManager.GetCellRarity(8), ItemsManager.GetCellRarity(23)));
        Assert.Equal(2000, ItemsManager.GetUnlockCellPrice(8));
        // Legendary has no row in these settings, so the getters answer with fallbacks instead of
        // throwing. A needed random of 1 is also one that no draw can pass.
        Assert.Equal((0, "BASIC", 1f), (ItemsManager.GetRarityPrice(Rarity.Legendary), ItemsManager.GetRarityString(Rarity.Legendary), ItemsManager.GetRarityNeededRandom(Rarity.Legendary)));
    }

    [Fact]
    public void Purchases_deal_every_frame_once_then_a_new_deck_in_unowned_colours()
    {
        Settings(4, 3, 0f);
        ItemsManager.Initialize();
        // Four frames make a deck of four, so these four purchases use it up whatever order it was
        // shuffled in.
        for (int cell = 1; cell <= 4; cell++) ItemsManager.AddNewBikeToCell(cell);
        var frames = Enumerable.Range(1, 4).Select(i => ItemsManager.GetBikeCells()[i].bikeData.frameIndex).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3 }, frames.OrderBy(f => f));
        // The fifth purchase finds the deck empty and needs a new one. Six of the 12 frame and
        // colour pairs are then owned, counting the first bike, so a free colour still exists.
        ItemsManager.AddNewBikeToCell(5);
        // Frame and colour pairs never repeat while a colour is free, and the stored cell matches.
        var owned = ItemsManager.GetBikeCells().Where(c => c.bikeData != null).Select(c => (c.bikeData.frameIndex, c.bikeData.frameColorIndex)).ToList();
        Assert.Equal(owned.Count, owned.Distinct().Count());
        var stored = ItemsManager.GetBikeCellData(5);
        Assert.Equal((State.Filled, ItemsManager.GetBikeCells()[5].bikeData.frameIndex), (stored.state, stored.bikeData.frameIndex));
        // The data index of a bought bike is the index of the cell that holds it.
        Assert.Equal(5, stored.bikeData.dataIndex);
    }

    [Fact]
    public void A_frame_owned_in_every_colour_is_skipped_once_and_a_second_one_falls_back_to_colour_0()
    {
        Settings(2, 2, 0f);
        ItemsManager.Initialize();
        // Own both frames in both colours (cells 0..3).
        var cells = ItemsManager.GetBikeCells();
        // i % 2 is the frame and i / 2 the colour, so the cells get (0,0), (1,0), (0,1) and (1,1),
        // which is all that two frames in two colours allow.
        for (int i = 0; i < 4; i++) { cells[i].SetBike(new ItemsManager.CarData(i % 2, i / 2, i, Rarity.Basic)); cells[i].Save(); }
        // The deck is set by hand to fix the path: frame 0 is fully owned and skipped, then frame
        // 1 is fully owned too and is taken in colour 0. The search therefore ends even when
        // nothing is free.
        ItemsManager.bikeRandomizer.frameIndexes = new Queue<int>(new[] { 0, 1 });
        ItemsManager.AddNewBikeToCell(10);
        var bike = cells[10].bikeData;
        // Rare comes from cell 10 lying on the second page, although only a Basic row is
        // configured.
        Assert.Equal((1, 0, Rarity.Rare), (bike.frameIndex, bike.frameColorIndex, bike.rarity));
        Assert.Equal(2, ItemsManager.bikeRandomizer.frameIndexes.Count);   // emptied deck dealt again

        // One fully owned frame followed by a free one: the free one is taken in a free colour.
        Settings(3, 2, 0f);
        // The third frame is new and unowned. Frame 0 is skipped, and frame 2 is taken before the
        // deck reaches frame 1.
        ItemsManager.bikeRandomizer.frameIndexes = new Queue<int>(new[] { 0, 2, 1 });
        ItemsManager.AddNewBikeToCell(11);
        Assert.Equal(2, cells[11].bikeData.frameIndex);
    }

    [Theory]
    [InlineData(8, 2000, true)]      // a Rare cell with exactly its price: bought, 0 left
    [InlineData(8, 1999, false)]     // one coin short: nothing changes
    [InlineData(16, 3000, true)]     // a Unique cell
    public void Buying_a_locked_cell_pays_its_page_price_fills_and_selects_it_in_order(int cellIndex, int coins, bool bought)
    {
        Settings(4, 3, 0f, 0.5f, 0.8f);
        CounterManager.Reset();
        // Adding the difference brings the balance to exactly the wanted amount, whatever the
        // reset left. It is done before the recorders are attached, so it leaves no entry in the
        // list.
        CounterManager.AddCoins(coins - CounterManager.coins);
        // Handlers run in the order they were added. Recording ahead of the managers logs an event
        // before anything their own handlers raise in answer to it.
        var events = new List<string>();
        Zarvo.Application.Events.StoreCellViewSelected += c => events.Add("viewSelected " + c);
        Zarvo.Application.Events.CoinsChanged += v => events.Add("coins " + v);
        Zarvo.Application.Events.StoreBikeBought += c => events.Add("bought " + c);
        Zarvo.Application.Events.StoreBikeForGameSelected += c => events.Add("selected " + c);
        Zarvo.Application.Events.DeniedCoinsPurchase += () => events.Add("denied");
        ItemsManager.Initialize();   // its handlers run after the recorders

        Assert.Equal(bought, ItemsManager.BuyCell(cellIndex));
        var cell = ItemsManager.GetBikeCells()[cellIndex];
        if (bought)
        {
            int price = ItemsManager.GetUnlockCellPrice(cellIndex);
            // CoinsChanged carries the change, not the new balance: buying cell 8 gives "coins
            // -2000".
            Assert.Equal(new[] { "viewSelected " + cellIndex, "coins " + -price, "bought " + cellIndex, "selected " + cellIndex }, events);
            Assert.Equal((State.Filled, ItemsManager.GetCellRarity(cellIndex)), (cell.state, cell.bikeData.rarity));
            Assert.Equal(cellIndex, ItemsManager.currentSelectedBike);
            Assert.Equal(coins - price, CounterManager.coins);
            Assert.Equal(coins - price, StorageManager.GetInt("values.coins"));   // committed
            Assert.False(ItemsManager.BuyCell(cellIndex));                        // a filled cell is not for sale
        }
        else
        {
            Assert.Equal(new[] { "denied" }, events);
            Assert.Equal((State.Locked, 0, coins), (cell.state, ItemsManager.currentSelectedBike, CounterManager.coins));
        }
    }

    [Fact]
    public void Selection_takes_only_filled_cells_and_removal_selects_the_first_filled()
    {
        Settings(3, 3, 0f);
        ItemsManager.Initialize();
        ItemsManager.AddNewBikeToCell(3);
        // Cell 4 is unlocked but holds no bike and cell 5 is still locked. Both are refused with a
        // plain false and no event.
        ItemsManager.UnlockCell(4);
        Assert.False(ItemsManager.TrySetCurrentBike(4));
        Assert.False(ItemsManager.TrySetCurrentBike(5));
        Assert.Empty(selected);
        Assert.True(ItemsManager.TrySetCurrentBike(3));
        Assert.Equal(3, StorageManager.GetInt("CurrentSelectedBike"));
        // Removing the selected bike moves the selection to cell 0, the first one still filled,
        // and announces it like a selection by hand.
        ItemsManager.RemoveBikeFromCell(3);
        Assert.Equal(new[] { 3, 0 }, selected);
        Assert.Equal(State.Empty, ItemsManager.GetBikeCellData(3).state);
        // With 24 cells, 24 is the first index out of range; it throws, unlike a cell that exists
        // but has no bike.
        Assert.Throws<ArgumentOutOfRangeException>(() => ItemsManager.TrySetCurrentBike(24));
    }

    [Fact]
    public void Random_rarity_walks_the_table_from_the_end_with_strict_thresholds()
    {
        // A threshold of 1 is never passed by a draw in [0, 1]; each gap is an entry's chance.
        Settings(2, 2, 0f, 0.5f, 1f);
        ItemsManager.Initialize();
        var draws = Enumerable.Range(0, 4000).Select(_ => ItemsManager.bikeRandomizer.GetRandomRarity()).ToList();
        Assert.DoesNotContain(Rarity.Unique, draws);
        // A draw above 0.5 gives Rare, so about 2000 of 4000 are expected. The range allows 1840
        // to 2160, about five standard deviations to either side.
        Assert.InRange(draws.Count(r => r == Rarity.Rare) / 4000.0, 0.46, 0.54);
        Assert.Equal(Rarity.Basic, Zarvo.Application.Managers.ItemsManager.GetPageRarity(0));
        // A page number far past the configured rows gives Legendary instead of failing.
        Assert.Equal(Rarity.Legendary, ItemsManager.GetPageRarity(9));
    }

    [Fact]
    public void Random_bikes_for_bots_avoid_the_ridden_colour()
    {
        Settings(3, 3, 0f);
        ItemsManager.Initialize();
        var cell = ItemsManager.GetBikeCells()[0];
        // Cell 0 is the current bike, so changing its colour here changes the colour that bots
        // must avoid.
        cell.bikeData.frameColorIndex = 1;
        // With 200 draws over the two colours left, both are practically certain to turn up.
        var colours = Enumerable.Range(0, 200).Select(_ => ItemsManager.GetBotCarData(0)).Select(b => b.frameColorIndex).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 2 }, colours);
        // A random bike belongs to no cell, which -1 marks.
        Assert.Equal(-1, ItemsManager.GetRandomBikeData(false).dataIndex);
    }
}
