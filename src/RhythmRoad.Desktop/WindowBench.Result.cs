using System.Diagnostics;
using System.Globalization;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Desktop;

/// <summary>
/// The result-screen case of the window benchmark (<c>--bench SECONDS --bench-result</c>): a
/// returning player rides a run from the menu for two seconds, and the run ends there as past
/// its last note (the bike coasts to a stop) with <see cref="ResultRunCoins"/> coins, so the
/// result screen (<see cref="Lose"/>) shows over the road and collects them as after any run. Once it has settled (its own collection, the suggested
/// songs) the screen collects again every <see cref="CollectionSeconds"/>: the run is owed
/// <see cref="CollectionCoins"/> more coins and the screen's collection runs as it does on
/// showing (the shown amount counts down, a coin flies from the screen into the counter and
/// bursts there, the balance is paid and the counter counts up to it with its pulse). After
/// two such collections as a warm-up it measures every frame for SECONDS of real time and
/// prints the frame times and the bytes allocated per frame, over the steady frames while a
/// collection runs and in the still moment between two, and apart from them the frames that
/// start a collection and those that pay the coins (the balance is saved to the store there,
/// a database transaction).
/// </summary>
public static partial class WindowBench
{
    struct ResultSample
    {
        public FrameCost Cost;
        public bool Collecting, Start, Save;
    }

    /// <summary>The run's coins when it ends, and the coins owed again at each collection.</summary>
    public const int ResultRunCoins = 240;
    public const int CollectionCoins = 120;
    const double ResultRideSeconds = 2.0;
    /// <summary>The result screen's showing, its own collection and the suggested songs' arrival.</summary>
    const double ResultSettleSeconds = 2.5;
    /// <summary>One collection every 2 s: the coin's half-second flight and its burst for a
    /// second, the count-up meanwhile, then a still moment.</summary>
    const double CollectionSeconds = 2.0;
    const double CollectionBusySeconds = 1.6;
    const int WarmUpCollections = 2;

    static ResultSample[] resultSamples;
    static int resultCount, collections, coinsFlown, countUps;
    static long resultLastTick, resultLastBytes;
    static readonly Stopwatch resultClock = new();
    static double resultGameAt = -1, resultFinishAt = -1, lastCollectionAt = double.NegativeInfinity, resultWarmUpSeconds;
    static bool resultMenuSeen, resultEnded, resultMeasuring, resultDone, collectionStarted, balanceSaved;
    static int balanceBefore;
    static Lose benchedLose;

    /// <summary>Rides a run into the result screen and measures its collections for
    /// <paramref name="resultSeconds"/> seconds, then prints the figures and asks the window to close.</summary>
    public static void StartResult(double resultSeconds)
    {
        seconds = resultSeconds;
        resultSamples = new ResultSample[System.Math.Max(256, (int)(resultSeconds * 2000) + 64)];
        Input.SimulatedOnly = true;
        Zarvo.Application.Events.MenuState += OnResultMenu;
        Zarvo.Application.Events.GameState += () => resultGameAt = Time.TimeAsDouble;
        Zarvo.Application.Events.FinishState += () => resultFinishAt = Time.TimeAsDouble;
        Zarvo.Application.Events.CoinToCounterStart += () => { if (resultMeasuring) coinsFlown++; };
        Zarvo.Application.Events.CoinsChanged += _ =>
        {
            balanceSaved = true;   // the payment saves the store in the same frame
            if (resultMeasuring) countUps++;
        };
        FrameLoop.AddFrameHook(OnResultFrame);
    }

    /// <summary>The first menu: a returning player's (no completion screen after the run), and
    /// a second later the run.</summary>
    static void OnResultMenu()
    {
        if (resultMenuSeen) return;
        resultMenuSeen = true;
        LevelsManager.isTutorial = false;
        Zarvo.Pause.Delay(1f, () => StatesManager.ChangeState(AppState.Game));
    }

    // At the start of every frame, after input: what it reads of the drawing and of the
    // allocations belongs to the frame before (with the start of a collection it made).
    static void OnResultFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (resultMeasuring)
        {
            ref var s = ref resultSamples[resultCount % resultSamples.Length];
            s.Cost = FrameCost.Measure(resultLastTick, now, bytes - resultLastBytes);
            s.Start = collectionStarted;
            s.Save = balanceSaved;
            s.Collecting = Time.TimeAsDouble - lastCollectionAt < CollectionBusySeconds;
            resultCount++;
        }
        collectionStarted = balanceSaved = false;
        // A collection started here is the game's own work: it counts in this frame.
        resultLastTick = now;
        resultLastBytes = bytes;
        DriveResult();
    }

    static void DriveResult()
    {
        if (resultDone) return;
        var state = StatesManager.currentState;
        if (!resultEnded)
        {
            // The run ends with the run's coins: the bike coasts to a stop as past the last note.
            if (state != AppState.Game || resultGameAt < 0 || Time.TimeAsDouble - resultGameAt < ResultRideSeconds) return;
            var player = PlayerManager.player;
            if (player == null) return;
            CounterManager.AddLevelCoins(ResultRunCoins - CounterManager.levelCoins);
            player.SetState(Character.State.Finish);
            resultEnded = true;
            return;
        }
        if (state != AppState.Finish || resultFinishAt < 0 || Time.TimeAsDouble - resultFinishAt < ResultSettleSeconds) return;
        benchedLose ??= PrefabsManager.instances.OfType<Lose>().First(l => l.GetType() == typeof(Lose));
        if (resultMeasuring && resultClock.Elapsed.TotalSeconds >= seconds)
        {
            resultMeasuring = false;
            resultDone = true;
            ResultReport();
            App.Quit();
            return;
        }
        if (Time.TimeAsDouble - lastCollectionAt < CollectionSeconds) return;
        if (!resultMeasuring && collections == WarmUpCollections)
        {
            resultWarmUpSeconds = Time.TimeAsDouble - resultFinishAt;
            collections = 0;
            balanceBefore = CounterManager.coins;
            resultMeasuring = true;
            resultClock.Restart();
        }
        // The run is owed more coins, and the screen collects them as on showing.
        CounterManager.AddLevelCoins(CollectionCoins);
        benchedLose.AnimateCollect();
        lastCollectionAt = Time.TimeAsDouble;
        collectionStarted = true;
        collections++;
    }

    static void ResultReport()
    {
        int n = System.Math.Min(resultCount, resultSamples.Length);
        var samples = resultSamples.AsSpan(0, n).ToArray();
        FrameCost[] Where(Func<ResultSample, bool> which) => samples.Where(which).Select(s => s.Cost).ToArray();
        var all = Where(_ => true);
        var steady = Where(s => !s.Start && !s.Save);
        var collecting = Where(s => !s.Start && !s.Save && s.Collecting);
        var still = Where(s => !s.Start && !s.Save && !s.Collecting);
        var starts = Where(s => s.Start && !s.Save);
        var saves = Where(s => s.Save);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"bench: result screen at {Graphics.ScreenWidth}x{Graphics.ScreenHeight}, {seconds:0.#} s after a warm-up of {resultWarmUpSeconds:0.#} s (a run ended with {ResultRunCoins} coins, {WarmUpCollections} collections): " +
            $"{n} frames (steady: {collecting.Length} collecting, {still.Length} still); {collections} collections of {CollectionCoins} coins, {coinsFlown} coins flown to the counter, {countUps} count-ups, balance {balanceBefore} to {CounterManager.coins}"));
        Console.WriteLine(FrameCost.FrameTimes("result", steady, all, ("collecting", collecting), ("still", still)));
        Console.WriteLine(FrameCost.DrawingMedians("result", steady));
        Console.WriteLine(string.Create(inv,
            $"bench: result bytes per steady frame {FrameCost.BytesPerFrame(steady, ("collecting", collecting), ("still", still))}; " +
            $"apart: {starts.Length} frames starting a collection {starts.Sum(s => s.Bytes)} B, {saves.Length} frames paying the coins and saving the store {saves.Sum(s => s.Bytes)} B"));
    }
}
