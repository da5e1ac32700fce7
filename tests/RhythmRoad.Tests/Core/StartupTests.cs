/*
 * Runs start-up in a GameApp and checks its progress events, frame timing and failure handling.
 * Managers are initialised one at a time, framework list first and then the game list, with a
 * progress step after each; the loaded and started events follow the last one. Tests that need a
 * special case replace the lists with the small static managers at the end. Those keep their state
 * in static fields, so it outlives a single test.
 */
using Zarvo.Startup;
using FrameworkApplication = Zarvo.Managers.ApplicationManager;

namespace RhythmRoad.Tests.Core;

public class StartupTests
{
    [Fact]
    public void Progress_runs_from_0_to_exactly_100_three_frame_ends_apart_then_loaded_and_started()
    {
        using var app = new GameApp();
        app.Events.Record("ApplicationLoadedStep", "ApplicationLoaded", "ApplicationStarted");
        app.Boot().RunUntilStarted();

        int n = StartupLists.Framework.Length + StartupLists.Game.Length;
        Assert.Equal(45, n);     // 43 of the phone game, the daily-rewards calendar and the purchase store
        var steps = app.Events.Of("ApplicationLoadedStep").ToList();
        // One step more than there are managers, because 0 is reported before the first one runs.
        Assert.Equal(n + 1, steps.Count);
        Assert.Equal(0f, steps[0].Args[0]);
        for (int k = 1; k <= n; k++)
        {
            // Compared exactly, so the expression keeps the same order of float operations:
            // multiplying by 100 before dividing could round differently.
            Assert.Equal((float)k / n * 100f, (float)steps[k].Args[0]);
            // The first manager runs as the object is created (frame 0); each later one three frame ends on.
            Assert.Equal(3 * (k - 1), steps[k].Frame);
        }
        Assert.Equal(100f, (float)steps[n].Args[0]);
        Assert.Equal(100f / 45f, (float)steps[1].Args[0], 4);

        var names = app.Events.Names;
        Assert.Equal(new[] { "ApplicationLoadedStep", "ApplicationLoaded", "ApplicationStarted" }, names.TakeLast(3));
        // Three frame ends after the last manager's 132, which is frame 135; started follows in
        // the same frame.
        Assert.Equal(3 * n, app.Events.Of("ApplicationLoaded").Single().Frame);
        Assert.Equal(3 * n, app.Events.Of("ApplicationStarted").Single().Frame);
        Assert.True(FrameworkApplication.isApplicationLoaded);

        // The log lines are cut down to the type names, which shows the managers ran in list
        // order, framework first.
        var inits = app.InfoLines.Where(l => l.StartsWith("Static manager init ")).Select(l => l["Static manager init ".Length..]);
        Assert.Equal(StartupLists.Framework.Concat(StartupLists.Game).Select(t => t.FullName), inits);
    }

    [Fact]
    public void A_manager_subscribed_to_started_runs_before_the_application_object_has_it()
    {
        using var app = new GameApp(new GameAppOptions { Framework = [], Game = [typeof(WatchesStarted)] });
        app.Boot().RunUntilStarted();
        Assert.False(WatchesStarted.appStartedWhenCalled);
    }

    /// <summary>
    /// Each row gives the bad manager, the error type and its exact message. A missing Initialize
    /// and one with a parameter fail alike, since only a parameterless method is accepted.
    /// </summary>
    public static TheoryData<Type, Type, string> Failures => new()
    {
        { typeof(NoInitialize), typeof(NullReferenceException), "Static manager RhythmRoad.Tests.Core.NoInitialize does not has Initialize method" },
        { typeof(ThrowingInitialize), typeof(InvalidOperationException), "manager failed" },
        { typeof(InitializeWithArgument), typeof(NullReferenceException), "Static manager RhythmRoad.Tests.Core.InitializeWithArgument does not has Initialize method" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_failing_manager_stops_start_up_on_the_preloader(Type failing, Type errorType, string message)
    {
        // The counter is static and shared by the rows of this theory, so it starts from zero
        // here.
        CountingManager.calls = 0;
        using var app = new GameApp(new GameAppOptions { Framework = [typeof(CountingManager)], Game = [failing, typeof(CountingManager)], ExpectedErrors = [message] });
        app.Events.Record("ApplicationLoadedStep", "ApplicationLoaded", "ApplicationStarted");
        app.Boot();
        app.Step(30);

        var error = FrameworkApplication.initializationError;
        Assert.IsType(errorType, error);
        Assert.Equal(message, error.Message);
        // CountingManager stands before and after the failing one; a single call shows that the
        // list was left at the failure.
        Assert.Equal(1, CountingManager.calls);
        // One of three managers finished, so progress stops at 33.3 percent.
        Assert.Equal(new object[] { 0f, 1f / 3f * 100f }, app.Events.Of("ApplicationLoadedStep").Select(e => e.Args[0]));
        Assert.DoesNotContain("ApplicationLoaded", app.Events.Names);
        Assert.DoesNotContain("ApplicationStarted", app.Events.Names);
        Assert.False(FrameworkApplication.isApplicationStarted);
        Assert.True(app.Application.preloader.GameObject.ActiveSelf);
        Assert.Contains(app.Log, l => l.Level == Zarvo.LogLevel.Exception && l.Text.Contains(message));
    }

    [Fact]
    public void The_framework_object_without_a_game_list_fails_with_its_message()
    {
        using var app = new GameApp().ExpectError("GetInitializers meethod should be overridden");
        // The framework's own application class is added directly, without a subclass to supply
        // the game's list, and the error is kept in initializationError instead of being thrown to
        // the caller.
        new Engine.GameObject("Framework").AddComponent<FrameworkApplication>();
        Assert.Equal("GetInitializers meethod should be overridden", FrameworkApplication.initializationError?.Message);
        Assert.False(FrameworkApplication.isApplicationLoaded);
    }

    [Fact]
    public void First_start_is_sent_on_the_first_launch_only()
    {
        // A fresh folder with a unique name makes the first launch a real one; both launches then
        // share it through DataPath.
        var data = Path.Combine(Path.GetTempPath(), "rr-first-" + Guid.NewGuid().ToString("N"));
        try
        {
            var lists = new GameAppOptions { DataPath = data, Framework = [], Game = [] };
            // The first app is disposed before the second is made, so the second learns of the
            // earlier launch from what was stored in the folder.
            using (var first = new GameApp(lists))
            {
                first.Boot();
                Assert.Single(first.InfoLines, "Event:first_start");
                Assert.True(Zarvo.Managers.StorageManager.GetBool("first_start"));
            }
            using (var second = new GameApp(lists))
            {
                second.Boot();
                Assert.DoesNotContain("Event:first_start", second.InfoLines);
            }
        }
        finally { Directory.Delete(data, true); }
    }
}

public static class CountingManager
{
    /// <summary>
    /// Counts calls over the whole test process until a test sets it back.
    /// </summary>
    public static int calls;
    public static void Initialize() => calls++;
}

public static class NoInitialize { }

public static class ThrowingInitialize
{
    public static void Initialize() => throw new InvalidOperationException("manager failed");
}

public static class InitializeWithArgument
{
    /// <summary>
    /// Has the right name but takes an argument, so the search for a parameterless method passes it
    /// by.
    /// </summary>
    public static void Initialize(int value) { }
}

public static class WatchesStarted
{
    /// <summary>
    /// Starts as true, so a false value proves both that the handler ran and that the application
    /// had not yet marked itself started.
    /// </summary>
    public static bool appStartedWhenCalled = true;
    public static void Initialize() => Zarvo.Events.ApplicationStarted += () => appStartedWhenCalled = FrameworkApplication.isApplicationStarted;
}
