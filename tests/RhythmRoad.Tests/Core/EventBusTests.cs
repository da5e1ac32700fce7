/*
 * Checks the two static event registries and the HandlerList beneath them. Handlers are kept in
 * arrays that are replaced on each change, so a raise walks the array it began with while
 * subscriptions go on. The tests cover order and duplicates, changes made during a raise, reuse of
 * replaced arrays, exceptions, combined raises and use from several threads. Most let handlers
 * write to the calls list and compare it with the expected sequence. The last test uses reflection
 * to match events with their raise methods.
 */
using System.Reflection;
using AppEvents = Zarvo.Application.Events;
using FrameworkEvents = Zarvo.Events;

namespace RhythmRoad.Tests.Core;

public class EventBusTests : CoreTest
{
    readonly List<string> calls = new();

    /// <summary>
    /// Named methods matter here: each mention of a.OnLevelFinished may create a new delegate, yet
    /// all of them are equal because target and method are the same. Two listeners share the method
    /// but differ in target.
    /// </summary>
    sealed class Listener
    {
        readonly List<string> calls;
        readonly string tag;
        public Listener(List<string> calls, string tag) { this.calls = calls; this.tag = tag; }
        public void OnLevelFinished() => calls.Add(tag);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_twice_when_subscribed_twice()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        AppEvents.LevelFinished += a.OnLevelFinished;
        AppEvents.LevelFinished += b.OnLevelFinished;
        AppEvents.LevelFinished += a.OnLevelFinished;

        AppEvents.OnLevelFinished();
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        // Unsubscribing with a new delegate of the same target and method removes the last registration.
        calls.Clear();
        AppEvents.LevelFinished -= new Action(a.OnLevelFinished);
        AppEvents.OnLevelFinished();
        Assert.Equal(new[] { "a", "b" }, calls);

        calls.Clear();
        // The list is a, b at this point. The first removal takes the remaining a, the second
        // finds nothing and must leave b alone.
        AppEvents.LevelFinished -= a.OnLevelFinished;
        AppEvents.LevelFinished -= a.OnLevelFinished; // not registered any more: no error
        AppEvents.OnLevelFinished();
        Assert.Equal(new[] { "b" }, calls);
    }

    /// <summary>
    /// If removal compared methods only, taking out the handler of other would drop that of a.
    /// </summary>
    [Fact]
    public void Handlers_of_another_target_with_the_same_method_stay_registered()
    {
        var a = new Listener(calls, "a");
        var other = new Listener(calls, "other");
        AppEvents.LevelFinished += a.OnLevelFinished;
        AppEvents.LevelFinished -= other.OnLevelFinished;
        AppEvents.OnLevelFinished();
        Assert.Equal(new[] { "a" }, calls);
    }

    /// <summary>
    /// In the first raise self leaves, late joins and removed is taken out, but the handlers called
    /// are still the three from the start. The changes show in the second raise.
    /// </summary>
    [Fact]
    public void A_raise_calls_exactly_the_handlers_registered_when_it_began()
    {
        Action late = () => calls.Add("late");
        Action removed = () => calls.Add("removed");
        // The lambda refers to the variable itself in order to unsubscribe, so the variable has to
        // exist before the lambda is assigned.
        Action self = null;
        self = () => { calls.Add("self"); AppEvents.ScoreChanged -= self; };
        AppEvents.ScoreChanged += self;
        AppEvents.ScoreChanged += () => { calls.Add("first"); AppEvents.ScoreChanged += late; AppEvents.ScoreChanged -= removed; };
        AppEvents.ScoreChanged += removed;

        AppEvents.OnScoreChanged();
        Assert.Equal(new[] { "self", "first", "removed" }, calls);

        calls.Clear();
        AppEvents.OnScoreChanged();
        // The first handler adds late once more during this raise, but that second registration
        // would only be called by a later one.
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void Arrays_replaced_during_a_raise_are_not_reused_before_it_ends()
    {
        // The first handler takes "b" out and puts "y" in: the second list has the length of
        // the one being raised from, which must not be refilled while the raise reads it.
        bool changed = false;
        Action b = () => calls.Add("b");
        Action y = () => calls.Add("y");
        AppEvents.ScoreChanged += () =>
        {
            calls.Add("a");
            // The swap happens once only, so the second raise shows its result unchanged.
            if (changed) return;
            changed = true;
            AppEvents.ScoreChanged -= b;
            AppEvents.ScoreChanged += y;
        };
        AppEvents.ScoreChanged += b;
        AppEvents.ScoreChanged += () => calls.Add("c");

        AppEvents.OnScoreChanged();
        Assert.Equal(new[] { "a", "b", "c" }, calls);

        calls.Clear();
        AppEvents.OnScoreChanged();
        // The list went from a, b, c to a, c and then to a, c, y. Had the last step refilled the
        // array being read, the first raise would have met c and y in place of b and c.
        Assert.Equal(new[] { "a", "c", "y" }, calls);
    }

    /// <summary>
    /// A type of its own gives this test a handler type that no other test uses, so arrays set
    /// aside elsewhere cannot turn up here.
    /// </summary>
    sealed class ReuseProbe { }

    [Fact]
    public void A_replaced_array_serves_a_later_subscription_once_no_raise_reads_it()
    {
        Zarvo.HandlerList.Raise(Array.Empty<Action>());   // this thread raises: it reuses arrays
        Action<ReuseProbe> a = _ => { }, b = _ => { };
        Action<ReuseProbe>[] slot = [];
        Zarvo.HandlerList.Add(ref slot, a);
        // Keeps the one-element array holding a, to recognise it when it comes back.
        var one = slot;
        Zarvo.HandlerList.Add(ref slot, b);
        // Adding b replaced that array by one of two elements and set it free. Removing b needs
        // length 1 again, so the freed array is refilled with a and returns to the slot.
        Zarvo.HandlerList.Remove(ref slot, b);
        Assert.Same(one, slot);
        Assert.Equal(new[] { a }, slot);

        // Replaced inside a raise: kept back until the raise has ended.
        Action<ReuseProbe>[] raised = [(Action<ReuseProbe>)(_ =>
        {
            // The raise runs over a different array than the slot, yet the array replaced here is
            // still held back while the raise lasts. The removal must therefore use another one.
            Zarvo.HandlerList.Add(ref slot, b);
            Zarvo.HandlerList.Remove(ref slot, b);
            Assert.NotSame(one, slot);
        })];
        Zarvo.HandlerList.Raise(raised, new ReuseProbe());
        var afterRaise = slot;
        Zarvo.HandlerList.Add(ref slot, b);
        Zarvo.HandlerList.Remove(ref slot, b);
        // With the raise over, the array held back is available again and is the one taken, not
        // the one this last addition has just replaced.
        Assert.Same(one, slot);
        Assert.NotSame(afterRaise, slot);
    }

    /// <summary>
    /// The exception is neither swallowed nor postponed: handlers before the failing one have run,
    /// those after it are skipped, and the caller of the raise receives it.
    /// </summary>
    [Fact]
    public void A_failing_handler_ends_the_raise_and_reaches_the_raiser()
    {
        AppEvents.CoinsChanged += v => calls.Add("before " + v);
        AppEvents.CoinsChanged += _ => throw new InvalidOperationException("boom");
        AppEvents.CoinsChanged += v => calls.Add("after " + v);

        Assert.Throws<InvalidOperationException>(() => AppEvents.OnCoinsChanged(7));
        Assert.Equal(new[] { "before 7" }, calls);
    }

    /// <summary>
    /// One call raises two events, each with its own list. All Pause handlers run before the first
    /// PauseState handler, although the subscriptions were made alternately.
    /// </summary>
    [Fact]
    public void Combined_raises_deliver_both_events_in_order()
    {
        AppEvents.PauseState += () => calls.Add("PauseState 1");
        AppEvents.Pause += () => calls.Add("Pause 1");
        AppEvents.PauseState += () => calls.Add("PauseState 2");
        AppEvents.Pause += () => calls.Add("Pause 2");
        AppEvents.OnPause();
        Assert.Equal(new[] { "Pause 1", "Pause 2", "PauseState 1", "PauseState 2" }, calls);

        // The second list is read after the first event's handlers returned.
        calls.Clear();
        // A handler of Reset can still add one to LateReset and have it called by the same
        // OnReset. Within a single event's list such an addition would wait for the next raise.
        AppEvents.Reset += () => { calls.Add("Reset"); AppEvents.LateReset += () => calls.Add("LateReset added"); };
        AppEvents.OnReset();
        Assert.Equal(new[] { "Reset", "LateReset added" }, calls);
    }

    /// <summary>
    /// The raise method's name need not follow the event's: OnMenu raises MenuState, and
    /// OnBackgrondChanged, spelled this way, raises BackgroundChanged with its argument.
    /// </summary>
    [Fact]
    public void State_raises_deliver_the_state_event()
    {
        AppEvents.MenuState += () => calls.Add("MenuState");
        AppEvents.TutorialState += () => calls.Add("TutorialState");
        AppEvents.PrepareState += () => calls.Add("PrepareState");
        AppEvents.BackgroundChanged += i => calls.Add("BackgroundChanged " + i);
        AppEvents.OnMenu();
        AppEvents.OnTutorial();
        AppEvents.OnPrepareState();
        AppEvents.OnBackgrondChanged(3);
        Assert.Equal(new[] { "MenuState", "TutorialState", "PrepareState", "BackgroundChanged 3" }, calls);
    }

    [Fact]
    public void Framework_events_are_reachable_through_the_game_registry()
    {
        // The invariant culture keeps the number's text the same on every machine.
        FrameworkEvents.ApplicationLoadedStep += s => calls.Add("step " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AppEvents.OnApplicationLoadedStep(50f);
        Assert.Equal(new[] { "step 50" }, calls);
    }

    [Fact]
    public void Subscribing_from_many_threads_loses_no_handler()
    {
        int count = 0;
        // The lambdas capture only count, so all 800 delegates are equal. Each subscription must
        // still be kept as its own entry, and each removal must take out just one.
        var handlers = Enumerable.Range(0, 800).Select(_ => (Action)(() => Interlocked.Increment(ref count))).ToArray();
        Parallel.ForEach(handlers, h => AppEvents.StoreUpdated += h);
        AppEvents.OnStoreUpdated();
        // A lost update between two threads replacing the list at once would leave fewer than 800
        // calls.
        Assert.Equal(800, count);

        Parallel.ForEach(handlers, h => AppEvents.StoreUpdated -= h);
        count = 0;
        AppEvents.OnStoreUpdated();
        Assert.Equal(0, count);
    }

    /// <summary>
    /// A plain increment is enough, because the handlers are called and the counts read on the
    /// raising thread only.
    /// </summary>
    sealed class Counted
    {
        public int calls;
        public void OnPerfect() => calls++;
    }

    [Fact]
    public void Subscriptions_from_two_threads_while_one_raises_deliver_each_handler_once()
    {
        // The raising thread subscribes and unsubscribes its own handlers between raises while
        // a second thread does the same with others: every raise must call each handler that
        // is registered once exactly once, and at the end nothing may be left registered.
        var mine = Enumerable.Range(0, 4).Select(_ => new Counted()).ToArray();
        var theirs = Enumerable.Range(0, 4).Select(_ => new Counted()).ToArray();
        var mineHandlers = mine.Select(c => (Action)c.OnPerfect).ToArray();
        var theirHandlers = theirs.Select(c => (Action)c.OnPerfect).ToArray();
        var everyone = mine.Concat(theirs).ToArray();
        // Holds the highest number of calls any handler got from a single raise. Above 1 means
        // that a handler was called twice.
        int worst = 0;
        using var stop = new CancellationTokenSource();
        using var running = new ManualResetEventSlim();
        var other = new Thread(() =>
        {
            running.Set();
            while (!stop.IsCancellationRequested)
            {
                foreach (var h in theirHandlers) AppEvents.Perfect += h;
                foreach (var h in theirHandlers) AppEvents.Perfect -= h;
            }
        });
        other.Start();
        // Waits until the other thread runs, so that the rounds really overlap with its changes.
        running.Wait();
        try
        {
            for (int round = 0; round < 200_000; round++)
            {
                foreach (var h in mineHandlers) AppEvents.Perfect += h;
                AppEvents.OnPerfect();
                foreach (var h in mineHandlers) AppEvents.Perfect -= h;
                // Counts go back to zero after each raise, so a duplicate in one round is not
                // hidden among the others. A handler of the other thread may rightly have 0 or 1.
                foreach (var c in everyone) { worst = System.Math.Max(worst, c.calls); c.calls = 0; }
            }
        }
        finally
        {
            // Stops and joins even if a raise has thrown, since the thread would otherwise loop on
            // and use the token source after its disposal. It checks the token only between full
            // passes, so its own handlers are unsubscribed when it ends.
            stop.Cancel();
            other.Join();
        }
        // With all handlers unsubscribed on both sides, one more raise must reach nobody. The
        // result is the pair of worst 1 and a sum of 0.
        AppEvents.OnPerfect();
        Assert.Equal((1, 0), (worst, everyone.Sum(c => c.calls)));
    }

    /// <summary>
    /// These two events have no raise method to look for, as they are delivered by OnPause and
    /// OnReset.
    /// </summary>
    static readonly string[] noRaise = { "PauseState", "LateReset" };
    /// <summary>
    /// Lists the raise methods that do not follow the rule of On plus the event's name.
    /// </summary>
    static readonly Dictionary<string, string> raiseNames = new()
    {
        ["MenuState"] = "OnMenu", ["GameState"] = "OnGame", ["FinishState"] = "OnFinish", ["LoseState"] = "OnLose",
        ["ReviveState"] = "OnRevive", ["CompleteState"] = "OnComplete", ["SongState"] = "OnSong", ["SkinState"] = "OnSkin",
        ["StoreState"] = "OnStore", ["GiftState"] = "OnGift", ["UnlockState"] = "OnUnlock", ["SettingsState"] = "OnSettings",
        ["RateUsState"] = "OnRateUs", ["MissionsState"] = "OnMissions", ["DailyRewardState"] = "OnDailyReward",
        ["TutorialState"] = "OnTutorial", ["BackgroundChanged"] = "OnBackgrondChanged",
    };

    /// <summary>
    /// The numbers are lower bounds for the events that each registry declares itself.
    /// </summary>
    [Theory]
    [InlineData(typeof(FrameworkEvents), 79)]
    [InlineData(typeof(AppEvents), 194)]
    public void Every_event_has_its_raise_operation_with_the_event_arguments(Type registry, int events)
    {
        var declared = registry.GetEvents(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        // The registries may grow beyond the events the application started with, never below them.
        Assert.True(declared.Length >= events, $"{registry.Name} declares {declared.Length} events, fewer than {events}");
        foreach (var e in declared)
        {
            if (noRaise.Contains(e.Name)) continue;
            // LevelFinished is not in the table and gives OnLevelFinished, whereas MenuState is
            // looked up and gives OnMenu.
            var name = raiseNames.GetValueOrDefault(e.Name, "On" + e.Name);
            // A delegate type's Invoke method carries the event's arguments: an event of type
            // Action<int> yields one int, and the raise method is then sought with that parameter
            // list.
            var invoke = e.EventHandlerType!.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
            var raise = registry.GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters);
            Assert.True(raise != null, $"{registry.Name}.{name} raising {e.Name} is missing");
        }
    }
}
