/*
 * Checks the store's layout, timing and sale rules, first as pure functions and then in a headless
 * game. A booted test creates a StoreFixture, which stores a balance and bikes and boots to the
 * menu; it then opens the store, sends taps, swipes or direct calls, and advances simulated time
 * with RunFor. Results are read from static managers, storage, recorded events and the live scene,
 * so the fixture must exist before these are touched. The RunFor lengths are matched to the
 * animation times, so changing a duration in the store means revisiting the waits here.
 */
using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Rarity = Zarvo.Application.Managers.ItemsManager.CarData.Rarity;
using Cell = Zarvo.Application.Managers.ItemsManager.BikeCell;

namespace RhythmRoad.Tests.Economy;

/// <summary>The store in the booted game, headless: how it opens, pages, shows, sells and
/// closes, driven by taps and drags on its elements.</summary>
public class StoreTests
{
    // ---- pure rules ----

    [Theory]
    // view W, page w, page k (1-based) → page x, content width once k is the last page
    [InlineData(1080f, 991f, 1, 540f, 1080f)]
    [InlineData(1080f, 991f, 2, 1585.5f, 2125.5f)]
    [InlineData(1080f, 991f, 3, 2631f, 3171f)]
    [InlineData(1080f, 1000f, 2, 1590f, 2130f)]
    [InlineData(1920f, 1000f, 2, 2430f, 3390f)]
    [InlineData(1000f, 1000f, 3, 2520f, 3020f)]   // no margin: the pages 10 units apart
    public void Pages_lie_side_by_side_at_the_layout_numbers(float W, float w, int k, float x, float contentWidth)
    {
        // The rows fit x = W/2 + (k - 1) × (w + (W - w)/2 + 10): a page width, one side margin and
        // 10 units between neighbours. For 1080, 991 and page 2 that is 540 + (991 + 44.5 + 10) =
        // 1585.5.
        Assert.Equal(x, PagesScroll.PageX(W, w, k), 3);
        // The content ends half a view beyond the last page's centre, which lets that page be
        // scrolled to the middle: 1585.5 + 540 = 2125.5.
        Assert.Equal(contentWidth, PagesScroll.ContentWidth(W, w, PagesScroll.PageX(W, w, k)), 3);
    }

    /// <summary>
    /// C# lets an integer outside the named members be cast to an enum, so the last two rows reach
    /// the fallback width of 200 from above and from below.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Basic, 270f)]
    [InlineData(Rarity.Rare, 270f)]
    [InlineData(Rarity.Unique, 270f)]
    [InlineData(Rarity.Epic, 270f)]
    [InlineData(Rarity.Legendary, 320f)]
    [InlineData((Rarity)5, 200f)]
    [InlineData((Rarity)(-1), 200f)]
    public void The_rarity_panel_is_270_wide_320_for_legendary_and_200_for_anything_else(Rarity rarity, float width)
        => Assert.Equal(width, RarityPanel.Width(rarity));

    [Fact]
    public void Slots_come_ever_more_slowly_and_the_last_one_precedes_the_end_phase_at_4_05_s()
    {
        // The checked ends fit 0.3 + n² × 0.006 seconds, with n = 2 for the first slot, n = 24 for
        // the last (3.756 s) and n = 25 for the end phase (4.05 s).
        var times = Enumerable.Range(0, StoreBike.SlotCount).Select(StoreBike.SlotTime).ToArray();
        Assert.Equal(0.324f, times[0], 4);                       // 0.3 + 2² × 0.006
        Assert.Equal(0.3f + 24 * 24 * 0.006f, times[^1], 4);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        // Neighbouring times give the gaps, and neighbouring gaps are compared in turn. The
        // comparison is strict, so two equal gaps in a row would fail.
        Assert.True(gaps.Zip(gaps.Skip(1), (a, b) => b > a).All(x => x), "the gaps do not grow");
        // The end phase starts where one more slot would have come, 0.294 s after the last one, so
        // the last black bike also gets its time on show.
        Assert.Equal(0.3f + 25 * 25 * 0.006f, StoreBike.SlotsEnd, 4);
        Assert.True(StoreBike.SlotsEnd > times[^1]);
    }

    // ---- the booted store ----

    [Fact]
    public void The_menus_store_button_opens_the_store_and_the_back_button_returns_to_the_menu()
    {
        using var f = new StoreFixture();
        var storeButton = StoreFixture.Only<Menu>().GetComponentInChildren<MainMenuButtonStore>(true);
        f.Tap(storeButton);
        Assert.Equal(AppState.Store, StatesManager.currentState);
        // The state changes within the tap, but the panels are checked after half a second, once
        // the change of screens has had time to run.
        f.App.Host.RunFor(0.5);
        Assert.True(f.Store.IsShown);
        Assert.False(StoreFixture.Only<Menu>().IsShown);
        Assert.True(f.Scene.GameObject.ActiveSelf);
        // The game camera looks from the showroom's camera point at its layers only.
        var camera = CameraManager.camera.GetCamera();
        Assert.Equal(f.Scene.cameraPoint.Position, camera.Transform.Position);
        Assert.Equal(Layers.Mask(Layers.UI, MainCamera.StoreLayer, MainCamera.StoreCarLayer), camera.CullingMask);

        // Recording starts here, with the store already open, so the list needs no clearing.
        // "Reset" is recorded so that the exact comparison below fails if leaving the store raises
        // it.
        f.App.Events.Record("StoreBackButtonClicked", "MenuState", "Reset");
        f.Tap(f.Store.backButton);
        Assert.Equal(new[] { "StoreBackButtonClicked", "MenuState" }, f.App.Events.Names);   // back from the store: no reset
        f.App.Host.RunFor(0.5);
        Assert.False(f.Store.IsShown);
        Assert.True(StoreFixture.Only<Menu>().IsShown);
        Assert.False(f.Scene.GameObject.ActiveSelf);
        // The mask is tested against both store layers at once; zero means that neither is still
        // drawn by the game camera.
        Assert.Equal(0, camera.CullingMask & Layers.Mask(MainCamera.StoreLayer, MainCamera.StoreCarLayer));
    }

    [Fact]
    public void Opening_shows_the_page_of_the_bike_in_use_its_title_at_scale_1_and_no_purchase_animation()
    {
        // Cell 9 is filled with frame 3 in colour 2 and made the selection before the boot. With
        // eight cells to a page it is the second cell of the second page (9 / 8 = 1, 9 % 8 = 1).
        using var f = new StoreFixture(selected: 9, record: new[] { "StoreState", "StoreUpdateReqest", "StoreShowed", "StoreDownTitleChanged",
            "StoreTopTitleChanged", "BikeUnlockAnimationStart", "LockControlRequest", "StoreCellViewSelected" }, bikes: (9, 3, 2, (int)Rarity.Rare));
        // Drops whatever the boot raised, so that the exact list further down covers the opening
        // alone.
        f.App.Events.Clear();
        StatesManager.ChangeState(AppState.Store);
        // At once: the page of cell 9 (the second), the title of its bike at full size.
        Assert.Equal(1, f.Pages.currentPage);
        // The scroll position runs from 0 at the first page to 1 at the last, so the middle one of
        // three pages sits at 0.5.
        Assert.Equal(0.5f, f.Pages.Position, 3);
        Assert.True(f.Store.bikeTitlePanel.GameObject.ActiveSelf);
        // Read before a frame has run and again after 0.6 s: a title that grew in, as it does
        // after a tap on another bike, would be below 1 here.
        Assert.Equal(1f, f.Store.bikeTitlePanel.GetScaleX());
        f.App.Host.RunFor(0.6);
        Assert.Equal(1f, f.Store.bikeTitlePanel.GetScaleX());
        Assert.Equal(9, f.Store.currentCellIndex);
        Assert.Equal("DIRT", f.Store.bikeNameText.GetValue());
        Assert.Equal("RARE", f.Store.rarityPanel.rarityText.GetValue());
        Assert.Equal(RarityPanel.Width(Rarity.Rare), f.Store.rarityPanel.background.GetComponent<Engine.UI.RectTransform>().SizeDelta.X);
        Assert.Equal("RARE", f.Pages.rarityPanel.rarityText.GetValue());
        Assert.Equal(new[] { false, true, false }, f.Pages.pagePoints.Select(p => p.checkmark.GameObject.ActiveSelf));
        Assert.True(f.Element(9).selection.GameObject.ActiveSelf);
        Assert.False(f.Element(0).selection.GameObject.ActiveSelf);
        // The showroom bike is cell 9's, in its paint, at its place; nothing was sold.
        Assert.False(f.Bike.IsUnlocking || f.Bike.IsLocked);
        Assert.Equal((3, 2), (f.Bike.ShownBike.frameIndex, f.Bike.ShownBike.frameColorIndex));
        Assert.True(StoreFixture.Near(f.Bike.bikeDefaultScale, f.Bike.Transform.LocalScale), "not at its size");
        var names = f.App.Events.Names;
        // An exact match in order: the recorder also listens for the unlock, lock and
        // cell-selection events, so one of those raised during the opening would show up as an
        // extra entry.
        Assert.Equal(new[] { "StoreState", "StoreUpdateReqest", "StoreTopTitleChanged", "StoreDownTitleChanged", "StoreShowed" }, names);
        Assert.DoesNotContain("BikeUnlockAnimationStart", names);
        Assert.DoesNotContain("StoreCellViewSelected", names);
        // Three pages of eight, laid out by the page numbers.
        Assert.Equal(3, f.Pages.pages.Count);
        float W = f.Pages.screenWidth, w = StoreElementsPageLayout.Size.X;
        Assert.Equal(1080f, W);
        // PageX counts pages from 1 and the list from 0, hence k - 1.
        for (int k = 1; k <= 3; k++)
            Assert.Equal(PagesScroll.PageX(W, w, k), f.Pages.pages[k - 1].GetComponent<Engine.UI.RectTransform>().AnchoredPosition.X, 3);
        Assert.Equal(PagesScroll.ContentWidth(W, w, PagesScroll.PageX(W, w, 3)), f.Pages.content.SizeDelta.X, 3);
    }

    [Fact]
    public void A_tap_shows_and_rides_a_bike_and_a_second_tap_on_it_returns_to_the_menu()
    {
        // Cell 1 gets frame 2 in colour 4 while the selection stays on cell 0, so the first tap
        // has a different bike to switch to.
        using var f = new StoreFixture(record: new[] { "StoreElementClicked", "StoreCellViewSelected", "StoreBikeForGameSelected" }, bikes: (1, 2, 4, 0));
        f.Open();
        f.App.Events.Clear();
        f.Tap(f.Element(1));
        Assert.Equal(new[] { "StoreElementClicked", "StoreCellViewSelected", "StoreBikeForGameSelected" }, f.App.Events.Names);
        Assert.Equal(AppState.Store, StatesManager.currentState);
        // lastUpdateCellIndex holds the cell that was on show before the tap, here 0.
        Assert.Equal((1, 0), (f.Store.currentCellIndex, f.Store.lastUpdateCellIndex));
        Assert.Equal(1, ItemsManager.currentSelectedBike);
        // The choice is in storage as soon as the tap returns, without waiting for the store to
        // close.
        Assert.Equal(1, StorageManager.GetInt("CurrentSelectedBike"));
        Assert.Equal("SCOOTER", f.Store.bikeNameText.GetValue());
        // Tap runs one frame after the release, so the title is caught near the start of its
        // growth; 0.99 as the upper bound rejects a title that has jumped straight to full size.
        Assert.InRange(f.Store.bikeTitlePanel.GetScaleX(), 0.7f, 0.99f);          // growing from 0.7
        Assert.True(f.Element(1).selection.GameObject.ActiveSelf && !f.Element(0).selection.GameObject.ActiveSelf);
        Assert.Equal((2, 4), (f.Bike.ShownBike.frameIndex, f.Bike.ShownBike.frameColorIndex));
        f.App.Host.RunFor(0.5);
        Assert.Equal(1f, f.Store.bikeTitlePanel.GetScaleX(), 3);

        f.Tap(f.Element(1));                                                        // the bike on show and in use
        Assert.Equal(AppState.Menu, StatesManager.currentState);
        Assert.Equal(1, ItemsManager.currentSelectedBike);
        // The player's vehicle carries the frame and colour of cell 1, so the choice made in the
        // store reaches the run and not just the showroom.
        Assert.Equal((2, 4), (PlayerManager.player.car.carBase.data.frameIndex, PlayerManager.player.car.carBase.data.frameColorIndex));
    }

    [Fact]
    public void A_tap_on_the_bike_on_show_when_the_store_opens_rides_it_at_once()
    {
        // No bikes are passed in, yet cell 0 can be ridden: it is filled from the start, and it is
        // both selected and on show when the store opens. That makes the first tap count as the
        // second one.
        using var f = new StoreFixture();
        f.Open();
        f.Tap(f.Element(0));
        Assert.Equal(AppState.Menu, StatesManager.currentState);
    }

    [Theory]
    // where a drag ends, relative to the page's scroll position → the page after it
    [InlineData(0, 0.0009f, 0)]
    [InlineData(0, -0.0009f, 0)]
    [InlineData(0, 0.0011f, 1)]
    [InlineData(0, -0.3f, 0)]      // never before the first page
    [InlineData(1, -0.0011f, 0)]
    [InlineData(1, 0.0009f, 1)]
    [InlineData(2, 0.2f, 2)]       // never past the last
    public void A_drag_turns_the_page_only_when_it_ends_more_than_0_001_past_it(int page, float offset, int after)
    {
        using var f = new StoreFixture();
        f.Open();
        // EndDrag is called directly with a scroll position, because differences as small as
        // 0.0002 are too fine to aim for with pointer pixels. From page 0, whose target is 0,
        // ending at 0.0009 stays and 0.0011 goes on to page 1.
        f.Pages.SetPage(page, false);
        f.Pages.EndDrag(f.Pages.Target + offset);
        Assert.Equal(after, f.Pages.currentPage);
    }

    [Fact]
    public void A_drag_that_comes_back_snaps_back_and_a_swipe_turns_the_page_with_its_rarity()
    {
        using var f = new StoreFixture(record: new[] { "StorePageScrolled", "StoreDownTitleChanged" });
        f.Open();
        var start = StoreFixture.Middle(f.Pages.scrollRect.Viewport);
        f.App.Events.Clear();
        // Out by 60 pixels (a drag) and back to the press point: the view glides back to page 1.
        f.Drag(start, start - new Vector2(30, 0), start - new Vector2(60, 0), start - new Vector2(30, 0), start);
        // The last point equals the press point, so the release is within 0.001 of the page's
        // target however far the drag went in between. No title or page event may be raised for
        // it.
        Assert.Equal(0, f.Pages.currentPage);
        Assert.Empty(f.App.Events.Names);
        f.App.Host.RunFor(0.5);
        Assert.Equal(0f, f.Pages.Position, 3);

        // Negative pixels move the finger left, in eight steps of 50, which brings in the page on
        // the right.
        f.Swipe(-400f);                                                  // to the left: the next page
        Assert.Equal(1, f.Pages.currentPage);
        Assert.Equal(new[] { "StoreDownTitleChanged", "StorePageScrolled" }, f.App.Events.Names);
        // The first recorded entry is StoreDownTitleChanged, and its first argument is the rarity
        // of the page turned to.
        Assert.Equal(Rarity.Rare, (Rarity)f.App.Events.Entries[0].Args[0]);
        Assert.Equal("RARE", f.Pages.rarityPanel.rarityText.GetValue());
        Assert.Equal(new[] { false, true, false }, f.Pages.pagePoints.Select(p => p.checkmark.GameObject.ActiveSelf));
        f.App.Host.RunFor(0.8);
        Assert.Equal(0.5f, f.Pages.Position, 2);
        Assert.True(Vector4.Distance(ItemsManager.GetRarityColor(Rarity.Rare).ToVector4(), f.Pages.rarityLine.GetColor().ToVector4()) < 1e-4f, "the line is not in the page's colour");
        Assert.Equal(RarityPanel.Width(Rarity.Rare), f.Pages.rarityPanel.background.GetComponent<Engine.UI.RectTransform>().SizeDelta.X, 2);
        // The cells of the second page are under the pointer now: priced as rare.
        Assert.Equal(FormatManager.FormatNumberForButtons(ItemsManager.GetRarityPrice(Rarity.Rare)), f.Element(8).unlockPriceText.GetValue());
        f.Swipe(400f);
        Assert.Equal(0, f.Pages.currentPage);
    }

    /// <summary>
    /// The refusal events are listed next to those of a sale so that exact comparisons also prove
    /// which of them did not occur. The order in this array has no effect, since entries are logged
    /// as they are raised.
    /// </summary>
    static readonly string[] SaleEvents =
    {
        "StoreElementClicked", "BuyBikeButtonClicked", "StoreCellViewSelected", "CoinsChanged", "StoreBikeBought",
        "StoreBikeForGameSelected", "BikeUnlockAnimationStart", "LockControlRequest", "BikeUnlockAnimationBlackSkinChanged",
        "BikeUnlockAnimationSkinShowed", "StoreCellInfoUpdateRequest", "BikeUnlockAnimationEnd", "UnlockControlRequest",
        "DeniedPurchase", "DeniedCoinsPurchase",
    };

    [Fact]
    public void A_purchase_raises_its_events_in_order_and_commits_the_balance()
    {
        // The balance equals the price, the lowest one that must be accepted; the refusal test
        // below uses 999, one coin less.
        using var f = new StoreFixture(coins: 1000, record: SaleEvents);
        f.Open();
        f.App.Events.Clear();
        f.Tap(f.Element(3));                                             // a basic cell: 1000 coins, the whole balance
        // Copied to a list at once, because the recorder goes on collecting during the animation;
        // the copy's length later separates the tap's events from those that follow.
        var first = f.App.Events.Names.ToList();
        Assert.Equal(new[] { "StoreElementClicked", "BuyBikeButtonClicked", "StoreCellViewSelected", "CoinsChanged", "StoreBikeBought",
            "StoreBikeForGameSelected", "BikeUnlockAnimationStart", "LockControlRequest" }, first);
        // Entry 2 is StoreCellViewSelected with the cell's index, and entry 3 is CoinsChanged with
        // the signed change, not the new balance.
        Assert.Equal(new object[] { 3 }, f.App.Events.Entries[2].Args);
        Assert.Equal(new object[] { -1000 }, f.App.Events.Entries[3].Args);
        Assert.Equal(0, CounterManager.coins);
        // The default of -1 tells a stored zero from a missing key, which would otherwise both
        // read as 0.
        Assert.Equal(0, StorageManager.GetInt("values.coins", -1));        // committed with the purchase
        Assert.Equal(Cell.State.Filled, ItemsManager.GetBikeCells()[3].state);
        // Slots until 4.05 s and an end phase of 2 s make 6.05 s, so 6.5 s covers the whole
        // unlock.
        f.App.Host.RunFor(6.5);
        var names = f.App.Events.Names.Skip(first.Count).ToList();
        Assert.Equal(Enumerable.Repeat("BikeUnlockAnimationBlackSkinChanged", StoreBike.SlotCount)
            .Concat(new[] { "BikeUnlockAnimationSkinShowed", "StoreCellInfoUpdateRequest", "BikeUnlockAnimationEnd", "UnlockControlRequest" }), names);
    }

    [Fact]
    public void A_purchase_without_the_coins_shakes_the_cell_floats_the_refusal_and_changes_nothing()
    {
        using var f = new StoreFixture(coins: 999, record: SaleEvents);
        f.Open();
        f.App.Events.Clear();
        var element = f.Element(2);
        // Taken before the tap, so that the cell can be seen to leave its place and return to
        // exactly the same one.
        var place = element.Transform.LocalPosition;
        f.Tap(element);
        // The refusal comes right after the buy request and before a cell selection, which is why
        // the view and the bike in use both stay on cell 0.
        Assert.Equal(new[] { "StoreElementClicked", "BuyBikeButtonClicked", "DeniedPurchase", "DeniedCoinsPurchase" }, f.App.Events.Names);
        Assert.Equal(999, CounterManager.coins);
        Assert.Equal(Cell.State.Locked, ItemsManager.GetBikeCells()[2].state);
        Assert.Equal((0, 0), (ItemsManager.currentSelectedBike, f.Store.currentCellIndex));
        var text = Assert.Single(PoolsManager.GetPoolActiveElements<NotEnoughTextEffect>());
        Assert.Equal(Store.NotEnoughText, text.notEnoughText.GetValue());
        Assert.Same(f.Store.notEnouhgTextSpawnPosition.Parent, text.Transform.Parent);
        f.App.Host.RunFor(0.15);
        Assert.NotEqual(place.X, element.Transform.LocalPosition.X);       // shaking
        // By 0.65 s after the tap the shake has ended and the floating text has gone back to its
        // pool.
        f.App.Host.RunFor(0.5);
        Assert.Equal(place, element.Transform.LocalPosition);
        Assert.Empty(PoolsManager.GetPoolActiveElements<NotEnoughTextEffect>());
        Assert.False(f.Bike.IsUnlocking);
    }

    [Fact]
    public void Buying_a_cell_on_page_2_runs_the_slots_then_shows_selects_and_pops_the_new_bike()
    {
        using var f = new StoreFixture(coins: 3000);
        f.Open();
        f.Swipe(-400f);
        // The glide to the second page must be over before the tap, which is aimed at where cell
        // 12 is drawn at that moment.
        f.App.Host.RunFor(0.6);
        var lockControl = StoreFixture.Only<LockControl>();
        var slots = new List<double>();
        // A value of -1 means that the event has not been raised; game time replaces it when the
        // handler runs.
        double start = -1, skinShown = -1, end = -1;
        Zarvo.Application.Events.BikeUnlockAnimationStart += () => start = Time.TimeAsDouble;
        Zarvo.Application.Events.BikeUnlockAnimationBlackSkinChanged += () => slots.Add(Time.TimeAsDouble);
        Zarvo.Application.Events.BikeUnlockAnimationSkinShowed += () => skinShown = Time.TimeAsDouble;
        Zarvo.Application.Events.BikeUnlockAnimationEnd += () => end = Time.TimeAsDouble;

        f.Tap(f.Element(12));
        Assert.True(start > 0);
        Assert.True(lockControl.IsShown);
        Assert.True(f.Bike.IsUnlocking && f.Bike.IsLocked);
        Assert.Equal(12, f.Store.currentCellIndex);
        Assert.False(f.Store.bikeTitlePanel.GameObject.ActiveSelf);        // the locked cell on show has no title
        // Half-way: black bikes coming one after another, the model at its unlock place, controls locked.
        f.App.Host.RunFor(2.0);
        // With n² × 0.006 + 0.3 ≤ 2.0, n reaches 16, about fifteen slots when counted from n = 2.
        // The range leaves room for a few either way.
        Assert.InRange(slots.Count, 10, 20);
        Assert.True(f.Bike.IsLocked && lockControl.IsShown);
        Assert.True(f.Bike.renderers.All(r => r.Material == f.Bike.lockedMaterial));
        Assert.True(StoreFixture.Near(f.Bike.unlockAnimPositionTransform.LocalPosition, f.Bike.Transform.LocalPosition), "not at the unlock place");
        f.Tap(f.Store.backButton);                                          // the lock takes the touch
        Assert.Equal(AppState.Store, StatesManager.currentState);

        // Together with the first wait and the frames of the tap this is about 4.27 s: past the
        // slots, but well before the end at 6.05 s.
        f.App.Host.RunFor(2.2);                                            // past 4.05 s: the bike in its paint
        Assert.Equal(StoreBike.SlotCount, slots.Count);
        // An event can only be raised on a frame, so it may come up to a frame away from its
        // computed time; one and a half frames at 60 a second also absorb rounding.
        for (int k = 0; k < slots.Count; k++)
            Assert.InRange(slots[k] - start - StoreBike.SlotTime(k), -1.5 / 60, 1.5 / 60);   // within the frame
        Assert.InRange(skinShown - start - StoreBike.SlotsEnd, -1.5 / 60, 1.5 / 60);
        var bought = ItemsManager.GetBikeCells()[12];
        Assert.Equal(Cell.State.Filled, bought.state);
        Assert.Equal(Rarity.Rare, bought.bikeData.rarity);
        Assert.False(f.Bike.IsLocked);
        // The showroom displays the cell's own data object, not an equal copy; the player's
        // vehicle is held to the same rule further down.
        Assert.Same(bought.bikeData, f.Bike.ShownBike);
        Assert.True(f.Element(12).bikeNode.GameObject.ActiveSelf);
        Assert.False(f.Element(12).unlockButton.GameObject.ActiveSelf);
        Assert.Equal(bought.bikeData.GetName().ToUpperInvariant(), f.Store.bikeNameText.GetValue());
        Assert.True(f.Store.bikeTitlePanel.GameObject.ActiveSelf);
        // The controls stay locked although the bike already has its paint: IsLocked ends with the
        // silhouette, while the control lock lasts until the end phase is over.
        Assert.True(lockControl.IsShown);

        f.App.Host.RunFor(2.2);
        Assert.InRange(end - skinShown, 2.0 - 1.5 / 60, 2.0 + 1.5 / 60);     // the end phase lasts 2 s
        Assert.False(lockControl.IsShown);
        Assert.False(f.Bike.IsUnlocking);
        Assert.True(StoreFixture.Near(f.Bike.bikeDefaultPosition, f.Bike.Transform.LocalPosition), "not back at its place");
        Assert.True(StoreFixture.Near(f.Bike.bikeDefaultScale, f.Bike.Transform.LocalScale), "not back at its size");
        // Angles are compared the short way round, since 359.9 and 0 are the same pose: (359.9 +
        // 540) % 360 - 180 = -0.1, within the half degree allowed.
        Assert.True(StoreFixture.SameAngle(f.Bike.bikeDefaultRotation.Y, f.Bike.Transform.LocalEulerAngles.Y), "not turned back");
        Assert.Equal((12, 12), (f.Store.currentCellIndex, ItemsManager.currentSelectedBike));
        Assert.Equal(1, f.Pages.currentPage);
        // A rare cell took 2500 of the 3000 coins.
        Assert.Equal(500, CounterManager.coins);
        Assert.Same(bought.bikeData, PlayerManager.player.car.carBase.data);   // the run's bike
        f.Tap(f.Element(12));                                               // controls back: a second tap rides it
        Assert.Equal(AppState.Menu, StatesManager.currentState);
    }

    [Fact]
    public void The_new_bikes_title_pops_from_0_3_over_1_2_to_1_when_it_appears()
    {
        using var f = new StoreFixture(coins: 1000);
        f.Open();
        // Used as a flag rather than a time: -1 until the bike appears, then -2.
        float atShow = -1;
        Zarvo.Application.Events.BikeUnlockAnimationSkinShowed += () => atShow = -2;
        f.Tap(f.Element(5));
        // Stops on the frame in which the bike appears, because the title has to be read at the
        // very start of its pop. The limit of 400 steps is about 6.7 s at 60 a second, beyond the
        // 4.05 s needed.
        f.App.RunUntil(() => atShow == -2, 400);
        Assert.InRange(f.Store.bikeTitlePanel.GetScaleX(), 0.3f, 0.45f);       // from 0.3
        f.App.Host.RunFor(0.15);
        Assert.InRange(f.Store.bikeTitlePanel.GetScaleX(), 1.12f, 1.2f);
        f.App.Host.RunFor(0.2);
        Assert.Equal(1f, f.Store.bikeTitlePanel.GetScaleX(), 3);
    }

    [Fact]
    public void The_store_left_during_an_unlock_gives_the_controls_back()
    {
        using var f = new StoreFixture(coins: 1000);
        f.Open();
        f.Tap(f.Element(1));
        Assert.True(StoreFixture.Only<LockControl>().IsShown);
        // The checks follow without a frame in between, so leaving must stop the unlock and
        // release the lock during the state change itself.
        StatesManager.ChangeState(AppState.Menu);                           // the developer's reset key
        Assert.False(StoreFixture.Only<LockControl>().IsShown);
        Assert.False(f.Bike.IsUnlocking);
    }

    [Fact]
    public void The_pages_rise_in_past_their_place_and_the_titles_animations_start_top_first_then_bottom()
    {
        using var f = new StoreFixture();
        var pages = f.Store.pagesNode;
        StatesManager.ChangeState(AppState.Store);
        // Read before a frame has run: the pages start PagesHiddenDrop below their resting height,
        // and the next two waits catch them above it and then on it.
        Assert.Equal(f.Store.pagesYDefaultPosition - Store.PagesHiddenDrop, pages.Transform.LocalPosition.Y, 2);
        f.App.Host.RunFor(0.2);
        Assert.InRange(pages.Transform.LocalPosition.Y, f.Store.pagesYDefaultPosition + 10f, f.Store.pagesYDefaultPosition + Store.PagesOvershoot + 0.01f);
        f.App.Host.RunFor(0.15);
        Assert.Equal(f.Store.pagesYDefaultPosition, pages.Transform.LocalPosition.Y, 2);

        // The top title's animation (the bike on show) at once, the page's and the line's 1.3 s later.
        var spines = f.Store.titleSpines;
        Assert.NotNull(StoreTitleSpinesController.Playing(spines.topSpines, Rarity.Basic));
        Assert.Null(StoreTitleSpinesController.Playing(spines.downSpines, Rarity.Basic));
        // Brings the total to 1.35 s after opening, just past the 1.3 s delay of the lower
        // animations.
        f.App.Host.RunFor(1.0);
        Assert.NotNull(StoreTitleSpinesController.Playing(spines.downSpines, Rarity.Basic));
        Assert.Equal(StoreTitleSpinesController.IdleAnimation, spines.lineSpine.skeleton.CurrentAnimation(0));

        // A page turn: the page's animation and the line stop at once and come back with the new rarity.
        f.Swipe(-400f);
        Assert.InRange(f.Pages.rarityPanel.rarityText.GetScaleX(), 0f, 0.2f);            // the new name grows in from nothing
        Assert.Null(StoreTitleSpinesController.Playing(spines.downSpines, Rarity.Basic));
        Assert.Null(spines.lineSpine.skeleton.CurrentAnimation(0));
        Assert.NotNull(StoreTitleSpinesController.Playing(spines.topSpines, Rarity.Basic));
        f.App.Host.RunFor(1.4);
        Assert.NotNull(StoreTitleSpinesController.Playing(spines.downSpines, Rarity.Rare));
        Assert.Equal(1f, f.Pages.rarityPanel.rarityText.GetScaleX(), 2);
        // The upper title follows the bike on show and the lower one follows the page, so after a
        // swipe without a tap the two rarities differ.
        Assert.Equal((Rarity.Basic, Rarity.Rare), (spines.topRatity, spines.downRatity));

        // Going back: the pages drop away (up 20 first), and the showroom is switched off.
        float y = pages.Transform.LocalPosition.Y;
        // The height is saved first because the leaving animation is measured from it: at 0.1 s
        // the pages are still above it, and by 0.4 s the store is hidden.
        StatesManager.ChangeState(AppState.Menu);
        f.App.Host.RunFor(0.1);
        Assert.InRange(pages.Transform.LocalPosition.Y, y + 5f, y + Store.PagesOvershoot + 0.01f);
        f.App.Host.RunFor(0.3);
        Assert.False(f.Store.IsShown);
        Assert.Empty(PoolsManager.GetPoolActiveElements<StoreElementsPage>());            // the pages back in their pool
    }

    [Fact]
    public void A_given_bike_joins_the_first_locked_cell_with_the_short_unlock()
    {
        // With no bikes stored, cell 0 is the filled one, so the first locked cell is cell 1.
        using var f = new StoreFixture();
        f.Open();
        double start = -1, shown = -1, end = -1;
        Zarvo.Application.Events.BikeUnlockAnimationStart += () => start = Time.TimeAsDouble;
        Zarvo.Application.Events.BikeUnlockAnimationSkinShowed += () => shown = Time.TimeAsDouble;
        Zarvo.Application.Events.BikeUnlockAnimationEnd += () => end = Time.TimeAsDouble;
        var given = new ItemsManager.CarData(6, 10, -1, Rarity.Legendary);
        Zarvo.Application.Events.OnStoreSetBikeRequest(given);
        // Exact equality of doubles is sound here, as both handlers read the clock in the same
        // frame; the check on end - start below would fail if neither had been called.
        Assert.Equal(start, shown);                                          // no slots: the bike at once
        Assert.Same(given, ItemsManager.GetBikeCells()[1].bikeData);
        // The given object itself is placed in the cell and its rarity is overwritten: it came as
        // Legendary and reads Basic once in cell 1.
        Assert.Equal(Rarity.Basic, given.rarity);                            // the cell's rarity
        Assert.Same(given, f.Bike.ShownBike);
        Assert.Equal((1, 1), (f.Store.currentCellIndex, ItemsManager.currentSelectedBike));
        Assert.Equal("LIGHT CYCLE", f.Store.bikeNameText.GetValue());
        f.App.Host.RunFor(2.2);
        Assert.InRange(end - start, 2.0 - 1.5 / 60, 2.0 + 1.5 / 60);
        Assert.False(StoreFixture.Only<LockControl>().IsShown);
    }

    [Theory]
    [InlineData(1080f, 1920f)]   // the reference shape
    [InlineData(900f, 2200f)]    // a tall phone: the frame grows taller, still 1080 units wide
    [InlineData(1080f, 2340f)]
    public void The_store_keeps_its_1080_unit_frame_filling_the_width_of_any_portrait_screen(float width, float height)
    {
        using var f = new StoreFixture();
        // Set after the boot and before the store opens, so the layout checked below is the one
        // for this screen.
        Engine.UI.UiSystem.VirtualScreenSize = new Vector2(width, height);
        f.Open();
        var frame = f.Store.frame.GetComponent<Engine.UI.RectTransform>();
        var screen = f.Store.GetComponent<Engine.UI.RectTransform>().ScreenRect;
        Assert.Equal(1080f, frame.Rect.Width, 2);
        // The width sets the scale, and the height follows: 900 × 2200 pixels give 2200 × 1080 /
        // 900 = 2640 units. The reference shape gives exactly 1920, hence the small tolerance.
        Assert.True(frame.Rect.Height >= 1920f - 0.01f);
        Assert.Equal(screen.Width, frame.ScreenRect.Width, 1);
        Assert.Equal(screen.Height, frame.ScreenRect.Height, 1);
        Assert.Equal(1080f, f.Pages.screenWidth, 2);
        // The back button at the top left and the pages at the bottom stay on the screen.
        Assert.True(f.Store.backButton.GetComponent<Engine.UI.RectTransform>().ScreenRect.YMax <= screen.YMax + 0.5f);
        Assert.True(f.Pages.scrollRect.Viewport.ScreenRect.Y >= screen.Y);
        f.Tap(f.Element(0));                                           // and takes taps where it is drawn
        Assert.Equal(AppState.Menu, StatesManager.currentState);
    }

    [Fact]
    public void A_viewed_bike_swings_in_and_a_locked_cell_shows_a_black_silhouette()
    {
        // Cell 4 is filled beforehand, so tapping it shows a bike instead of starting a purchase.
        using var f = new StoreFixture(bikes: (4, 5, 1, 0));
        f.Open();
        Assert.True(StoreFixture.Near(f.Bike.bikeDefaultScale, f.Bike.Transform.LocalScale), "the opening swing is not over");
        f.Tap(f.Element(4));
        Assert.InRange(f.Bike.Transform.LocalScale.X, 0.8f * f.Bike.bikeDefaultScale.X, 0.99f * f.Bike.bikeDefaultScale.X);
        // The swing is over within 0.45 s. The material check has to come before the View call
        // below, which paints the renderers black.
        f.App.Host.RunFor(0.45);
        Assert.Equal(f.Bike.bikeDefaultScale.X, f.Bike.Transform.LocalScale.X, 3);
        Assert.True(StoreFixture.SameAngle(f.Bike.bikeDefaultRotation.Y, f.Bike.Transform.LocalEulerAngles.Y), "not turned to its place");
        Assert.True(f.Bike.renderers.All(r => r.Material != f.Bike.lockedMaterial));
        // A locked cell on show (as during a purchase): the silhouette of some bike.
        f.Bike.View(6, false);
        // View is called directly, because a tap on a locked cell would go through the purchase
        // and start the unlock or be refused.
        Assert.True(f.Bike.IsLocked);
        Assert.True(f.Bike.renderers.All(r => r.Material == f.Bike.lockedMaterial));
        Assert.Equal(-1, f.Bike.ShownBike.dataIndex);
    }
}
