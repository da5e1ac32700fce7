using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Desktop;

/// <summary>
/// The store case of the window benchmark (<c>--bench SECONDS --bench-store</c>): from the
/// menu it presses the store button, as a player would, and once the store has settled it
/// warms up (swipes through the pages and back and buys one bike: the first play of each
/// animation, the first drawing of each page's texts), then measures every frame for SECONDS
/// of real time: first the idle store with its showroom bike, then two purchases a page
/// (tapping the next locked cell, with coins put in the balance first) and a swipe to the
/// next page, each purchase with its slot-machine unlock animation. It prints the frame times and the bytes allocated per frame: per phase
/// (idle, unlock animation, paging) over the steady frames, and apart from them the frames of
/// a tap (press and release) and of a page turn, those that buy a bike or show the new one
/// (they make the bike's data and picture), and any in which the showroom bike showed a bike
/// frame for the first time (its meshes were uploaded).
/// </summary>
public static partial class WindowBench
{
    enum StorePhase : byte { Idle, Unlock, Paging }

    struct StoreSample
    {
        public FrameCost Cost;
        public StorePhase Phase;
        public bool Transition, WarmUp;
    }

    const double StoreSettleSeconds = 1.0;
    const double BuyPauseSeconds = 0.6;
    /// <summary>The warm-up stays this long on each page, so its title animations start.</summary>
    const double WarmUpPageSeconds = 1.6;

    static StoreSample[] storeSamples;
    static int storeCount, bought, pressFrames, dragStep = -1, dragDirection = -1, pageDirection = -1, boughtOnPage;
    static long storeLastTick, storeLastBytes;
    static readonly Stopwatch storeClock = new();
    static double storeOpenedAt = -1, unlockEndedAt, pagingUntil, lastWarmUpAction, warmUpSeconds;
    static bool warmedUp;
    static bool storeMeasuring, storeDone, menuPressed, unlocking, transitionNow;
    static Vector2 press, dragFrom;
    static Store benchedStore;
    static StoreBike benchedBike;
    static int framesSeen;

    /// <summary>Opens the store from the menu and measures it for <paramref name="storeSeconds"/>
    /// seconds, then prints the figures and asks the window to close.</summary>
    public static void StartStore(double storeSeconds)
    {
        seconds = storeSeconds;
        storeSamples = new StoreSample[System.Math.Max(256, (int)(storeSeconds * 1500) + 64)];
        Input.SimulatedOnly = true;
        Zarvo.Application.Events.StoreState += () => storeOpenedAt = Time.TimeAsDouble;
        Zarvo.Application.Events.BikeUnlockAnimationStart += () => { unlocking = true; transitionNow = true; };
        Zarvo.Application.Events.BikeUnlockAnimationSkinShowed += () => transitionNow = true;
        Zarvo.Application.Events.BikeUnlockAnimationEnd += () =>
        {
            unlocking = false;
            unlockEndedAt = Time.TimeAsDouble;
        };
        FrameLoop.AddFrameHook(OnStoreFrame);
    }

    // At the start of every frame, after input: what it reads of the drawing and of the
    // allocations belongs to the frame before.
    static void OnStoreFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (storeMeasuring)
        {
            ref var s = ref storeSamples[storeCount % storeSamples.Length];
            s.Cost = FrameCost.Measure(storeLastTick, now, bytes - storeLastBytes);
            s.Phase = unlocking ? StorePhase.Unlock : Time.TimeAsDouble < pagingUntil ? StorePhase.Paging : StorePhase.Idle;
            s.Transition = transitionNow;
            s.WarmUp = FirstSightOfFrame();
            storeCount++;
        }
        else if (benchedBike != null) FirstSightOfFrame();   // the warm-up's sights count too
        transitionNow = false;
        DriveStore();
        storeLastTick = Stopwatch.GetTimestamp();
        storeLastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    static void DriveStore()
    {
        if (storeDone) return;
        if (pressFrames > 0 && --pressFrames == 0)
        {
            Input.SimulatePointerUp(press);
            transitionNow = true;   // the tap's frames are a player's action, not steady ones
            return;                 // what the tap does shows from the next frame
        }
        if (dragStep >= 0) { Drag(); return; }
        var state = StatesManager.currentState;
        if (!menuPressed)
        {
            var menu = PrefabsManager.instances.OfType<Menu>().FirstOrDefault();
            var lockControl = PrefabsManager.instances.OfType<LockControl>().FirstOrDefault();
            if (state != AppState.Menu || menu == null || !menu.IsShown || lockControl == null || lockControl.IsShown) return;
            var button = menu.GetComponentInChildren<MainMenuButtonStore>(true);
            Press(button.GetComponent<RectTransform>().ScreenRect.Center);
            menuPressed = true;
            return;
        }
        if (storeOpenedAt < 0 || Time.TimeAsDouble - storeOpenedAt < StoreSettleSeconds) return;
        if (benchedStore == null)
        {
            benchedStore = PrefabsManager.instances.OfType<Store>().First();
            benchedBike = PrefabsManager.instances.OfType<StoreScene>().First().storeBike;
        }
        if (Busy()) return;
        var pages = benchedStore.pagesScroll;
        if (!storeMeasuring)
        {
            // Warm-up: a bike bought on every page (each rarity's title animations played and
            // every page's texts drawn once), then back to the first page; then the measurement.
            if (Time.TimeAsDouble - lastWarmUpAction < WarmUpPageSeconds) return;
            lastWarmUpAction = Time.TimeAsDouble;
            if (boughtOnPage == 0 && BuyOnPage()) { boughtOnPage = 1; return; }
            boughtOnPage = 0;
            if (pages.currentPage < pages.pages.Count - 1 && !warmedUp) { Swipe(-1); return; }
            warmedUp = true;
            boughtOnPage = 1;
            if (pages.currentPage > 0) { Swipe(1); return; }
            warmUpSeconds = Time.TimeAsDouble - storeOpenedAt;
            bought = 0;
            boughtOnPage = 0;
            storeMeasuring = true;
            storeClock.Restart();
            return;
        }
        if (storeClock.Elapsed.TotalSeconds >= seconds)
        {
            storeMeasuring = false;
            storeDone = true;
            StoreReport();
            App.Quit();
            return;
        }
        // The idle store first, then two purchases a page and a swipe, the pages to and fro.
        if (storeClock.Elapsed.TotalSeconds < System.Math.Min(4.0, seconds * 0.25)) return;
        if (boughtOnPage < 2 && BuyOnPage()) { boughtOnPage++; return; }
        boughtOnPage = 0;
        if (pages.currentPage == pages.pages.Count - 1) pageDirection = 1;
        else if (pages.currentPage == 0) pageDirection = -1;
        Swipe(pageDirection);
    }

    /// <summary>A tap, a swipe, an unlock or their settling is still under way.</summary>
    static bool Busy() => unlocking || pressFrames > 0 || dragStep >= 0
        || Time.TimeAsDouble - unlockEndedAt < BuyPauseSeconds || Time.TimeAsDouble < pagingUntil;

    /// <summary>Taps the first locked cell of the page shown, with the price put in the balance
    /// first; false when the page has none.</summary>
    static bool BuyOnPage()
    {
        var pages = benchedStore.pagesScroll;
        var cells = ItemsManager.GetBikeCells();
        foreach (var element in pages.pages[pages.currentPage].storeElements)
        {
            if (element.bikeCellIndex < 0 || cells[element.bikeCellIndex].state != ItemsManager.BikeCell.State.Locked) continue;
            int price = ItemsManager.GetUnlockCellPrice(element.bikeCellIndex);
            if (CounterManager.coins < price) CounterManager.AddCoins(price - CounterManager.coins);
            Press(element.GetComponent<RectTransform>().ScreenRect.Center);
            bought++;
            return true;
        }
        return false;
    }

    /// <summary>Starts a swipe across the pages: to the left (<paramref name="direction"/> −1,
    /// the next page) or to the right (+1, the previous one).</summary>
    static void Swipe(int direction)
    {
        dragFrom = benchedStore.pagesScroll.scrollRect.Viewport.ScreenRect.Center;
        dragDirection = direction;
        dragStep = 0;
        Drag();
    }

    /// <summary>True when the showroom bike shows a bike frame for the first time since the
    /// store opened (the frame just drawn uploaded its meshes; the warm-up nearly always shows
    /// them all).</summary>
    static bool FirstSightOfFrame()
    {
        var shown = benchedBike?.ShownBike;
        if (shown == null) return false;
        int bit = 1 << (shown.frameIndex & 31);
        if ((framesSeen & bit) != 0) return false;
        framesSeen |= bit;
        return true;
    }

    static void Press(Vector2 at)
    {
        press = at;
        Input.SimulatePointerDown(at);
        pressFrames = 3;
        transitionNow = true;
    }

    /// <summary>The swipe across the pages, one step a frame.</summary>
    static void Drag()
    {
        const int steps = 8;
        float distance = Graphics.ScreenWidth * 0.45f;
        if (dragStep == 0) Input.SimulatePointerDown(dragFrom);
        else if (dragStep <= steps) Input.SimulatePointerMove(dragFrom + new Vector2(dragDirection * distance * dragStep / steps, 0f));
        else
        {
            Input.SimulatePointerUp();
            transitionNow = true;   // the page turns at the release
            dragStep = -1;
            pagingUntil = Time.TimeAsDouble + 0.6;
            return;
        }
        dragStep++;
        pagingUntil = Time.TimeAsDouble + 0.6;
    }

    static void StoreReport()
    {
        int n = System.Math.Min(storeCount, storeSamples.Length);
        var samples = storeSamples.AsSpan(0, n).ToArray();
        FrameCost[] Where(Func<StoreSample, bool> which) => samples.Where(which).Select(s => s.Cost).ToArray();
        static bool Steady(StoreSample s) => !s.Transition && !s.WarmUp;
        var all = Where(_ => true);
        var steady = Where(Steady);
        var inv = CultureInfo.InvariantCulture;
        FrameCost[] Of(StorePhase p) => Where(s => Steady(s) && s.Phase == p);
        var idle = Of(StorePhase.Idle);
        var unlock = Of(StorePhase.Unlock);
        var paging = Of(StorePhase.Paging);
        var transitions = Where(s => s.Transition);
        var warm = Where(s => s.WarmUp && !s.Transition);
        Console.WriteLine(string.Create(inv,
            $"bench: store at {Graphics.ScreenWidth}x{Graphics.ScreenHeight}, {seconds:0.#} s after a warm-up of {warmUpSeconds:0.#} s (a bike bought on each page): {n} frames (steady: {idle.Length} idle, {unlock.Length} in the unlock animation, {paging.Length} paging), {bought} bikes bought"));
        Console.WriteLine(FrameCost.FrameTimes("store", steady, all, ("idle", idle), ("unlock", unlock), ("paging", paging)));
        Console.WriteLine(FrameCost.DrawingMedians("store", steady));
        string firstSights = warm.Length == 0 ? "" : string.Create(inv,
            $", {warm.Length} frames showing a bike frame for the first time (its meshes uploaded) {warm.Sum(s => s.Bytes)} B");
        Console.WriteLine(string.Create(inv,
            $"bench: store bytes per steady frame {FrameCost.BytesPerFrame(steady, ("idle", idle), ("unlock", unlock), ("paging", paging))}; " +
            $"apart: {transitions.Length} tap, page-turn, purchase and new-bike frames {transitions.Sum(s => s.Bytes)} B{firstSights}"));
    }
}
