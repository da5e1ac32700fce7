using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Zarvo;

namespace RhythmRoad.Tests;

/// <summary>
/// The one way to boot a fresh application in the headless host for a test:
/// <code>
/// using var app = new GameApp();              // fresh engine and core, private data folder
/// app.Events.Record("ApplicationLoaded", "MenuState");   // before Boot to see start-up
/// app.Boot();                                  // creates the application object
/// app.RunUntilStarted();                       // frames until ApplicationStarted
/// app.RunUntil(() => …);                       // frames until the condition holds, or fails
/// </code>
/// The constructor calls <c>Engine.Runtime.Reset()</c> and <c>Zarvo.CoreState.Reset()</c>, points
/// <c>App.DataPath</c> and <c>App.CachePath</c> at a new temporary folder (or at
/// <see cref="GameAppOptions.DataPath"/> to launch again on the same store), captures the log,
/// puts the option's answers in place (<see cref="Zarvo.Overrides"/>) and registers the game's
/// templates. Dispose drops all of it again and deletes the folder it made. Nothing carries
/// over between two apps, so tests do not depend on their order.
/// <para>An error or exception line in the log fails the test at Dispose unless the test
/// expected it (<see cref="ExpectError"/> or <see cref="GameAppOptions.ExpectedErrors"/>).
/// A <see cref="RunUntil"/> that runs out of frames fails with the state of the game and the
/// last events and log lines (<see cref="Recent"/>).</para>
/// </summary>
public sealed class GameApp : IDisposable
{
    public readonly HeadlessHost Host = new(1.0 / 60.0);
    public readonly EventRecorder Events = new();
    public readonly List<(LogLevel Level, string Text)> Log = new();
    public readonly string DataPath;
    /// <summary>Every program the game would have started on the desktop (browser, notifications),
    /// with its arguments, in order: tests start none for real.</summary>
    public readonly List<(string Program, string[] Arguments)> Programs = new();
    /// <summary>The last events of both registries and the last log lines, oldest first.</summary>
    public readonly RecentActivity Recent = RecentActivity.Shared;
    public Zarvo.Application.Managers.ApplicationManager Application { get; private set; }

    readonly bool ownsData;
    readonly string previousData, previousCache;
    readonly List<string> expectedErrors = new();
    string testFailure;
    bool disposed;

    public GameApp(GameAppOptions options = null)
    {
        options ??= new GameAppOptions();
        Runtime.Reset();
        CoreState.Reset();
        previousData = App.DataPath;
        previousCache = App.CachePath;
        ownsData = options.DataPath == null;
        DataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "rr-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        App.DataPath = DataPath;
        App.CachePath = Path.Combine(DataPath, "cache");
        Recent.Clear();
        Recent.Subscribe();
        LogSink.Writer = (level, text) =>
        {
            Log.Add((level, text));
            Recent.AddLog(level, text);
        };
        Overrides.FrameworkList = options.Framework;
        Overrides.GameList = options.Game;
        Overrides.SongCatalogReady = options.SongCatalogReady;
        Overrides.Tutorial = options.Tutorial;
        Overrides.ProgramStarts = (program, arguments) => Programs.Add((program, arguments));
        Overrides.ProgramInstalled = options.ProgramInstalled ?? (_ => true);
        Overrides.AskPrivacy = options.AskPrivacy;
        if (options.ExpectedErrors != null) expectedErrors.AddRange(options.ExpectedErrors);
        AppDomain.CurrentDomain.FirstChanceException += OnFirstChanceException;
        Zarvo.Prefabs.Registry.RegisterAll();
    }

    /// <summary>Creates the application object, as the engine does with the first scene.</summary>
    public GameApp Boot()
    {
        if (Application != null) throw new InvalidOperationException("Already booted");
        var go = new GameObject("ApplicationManager");
        Application = go.AddComponent<Zarvo.Application.Managers.ApplicationManager>();
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the condition holds; fails the test, with the state of the
    /// game and the last events and log lines, when it does not within <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 10_000, string what = null,
        [CallerArgumentExpression(nameof(condition))] string conditionText = null)
    {
        if (Host.RunUntil(condition, maxFrames)) return;
        throw new Xunit.Sdk.XunitException($"{what ?? "RunUntil"}: ({conditionText}) did not hold within {maxFrames} frames.\n{Describe()}");
    }

    /// <summary>Runs frames until <c>ApplicationStarted</c> has been delivered; fails the test
    /// with the start-up error otherwise.</summary>
    public GameApp RunUntilStarted(int maxFrames = 1_000)
    {
        if (!Host.RunUntil(() => Zarvo.Managers.ApplicationManager.isApplicationStarted, maxFrames))
            throw new Xunit.Sdk.XunitException("The application did not start: " +
                (Zarvo.Managers.ApplicationManager.initializationError?.ToString() ?? "no error, still initialising") + "\n" + Describe());
        return this;
    }

    /// <summary>Lines of the log at information level, in order.</summary>
    public IEnumerable<string> InfoLines => Log.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    /// <summary>Lets error and exception lines that contain <paramref name="fragment"/> pass
    /// (a test that provokes an error on purpose).</summary>
    public GameApp ExpectError(string fragment)
    {
        expectedErrors.Add(fragment);
        return this;
    }

    /// <summary>Error and exception lines that no expected fragment covers.</summary>
    public IEnumerable<string> UnexpectedErrors
        => Log.Where(l => l.Level != LogLevel.Info && !expectedErrors.Any(e => l.Text.Contains(e, StringComparison.Ordinal)))
              .Select(l => $"{l.Level}: {l.Text}");

    /// <summary>The state of the game now and its last events and log lines.</summary>
    public string Describe() => GameStateText.Describe() + "\n" + Recent.Describe();

    void OnFirstChanceException(object sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (testFailure == null && e.Exception is Xunit.Sdk.XunitException failure) testFailure = failure.Message;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        AppDomain.CurrentDomain.FirstChanceException -= OnFirstChanceException;
        var unexpected = UnexpectedErrors.ToList();
        string recent = unexpected.Count > 0 ? Recent.Describe() : null;
        Runtime.Reset();
        CoreState.Reset();
        LogSink.Restore();
        Recent.Clear();
        App.DataPath = previousData;
        App.CachePath = previousCache;
        if (ownsData)
            try { Directory.Delete(DataPath, true); } catch (IOException) { }
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException(
                $"{unexpected.Count} error line(s) the test did not expect (GameApp.ExpectError lets a provoked one pass):\n  " +
                string.Join("\n  ", unexpected.Take(20)) +
                (testFailure != null ? "\nThe test had also failed: " + testFailure : "") +
                "\n" + recent);
    }
}

public sealed class GameAppOptions
{
    /// <summary>Data folder to reuse (a second launch on the same store); null makes a fresh one.</summary>
    public string DataPath;
    /// <summary>Start-up lists in place of the production lists (null keeps that list).</summary>
    public Type[] Framework, Game;
    /// <summary>Answers whether the song catalog holds data, in place of the catalog.</summary>
    public Func<bool> SongCatalogReady;
    /// <summary>The tutorial flag, in place of the levels manager's.</summary>
    public Func<bool> Tutorial;
    /// <summary>Fragments of error lines the test provokes on purpose (see <see cref="GameApp.ExpectError"/>).</summary>
    public string[] ExpectedErrors;
    /// <summary>The privacy question is asked on the first screen (off by default, so that it does
    /// not cover the menu of every other test).</summary>
    public bool AskPrivacy;
    /// <summary>Which desktop programs count as installed; null: all of them.</summary>
    public Func<string, bool> ProgramInstalled;
}

/// <summary>Subscribes to events of the two registries by name and logs each delivery in
/// order, with its arguments and the frame it arrived in.</summary>
public sealed class EventRecorder
{
    public readonly record struct Entry(string Name, object[] Args, int Frame)
    {
        public override string ToString() => Args.Length == 0 ? Name : $"{Name}({string.Join(", ", Args)})";
    }

    public readonly List<Entry> Entries = new();

    /// <summary>Starts recording the named events (framework or game registry).</summary>
    public EventRecorder Record(params string[] names)
    {
        foreach (var name in names)
        {
            var ev = typeof(Zarvo.Application.Events).GetEvent(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                ?? throw new ArgumentException($"No event named {name}");
            var invoke = ev.EventHandlerType!.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
            var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
            var body = Expression.Call(Expression.Constant(this), typeof(EventRecorder).GetMethod(nameof(Add), BindingFlags.NonPublic | BindingFlags.Instance)!,
                Expression.Constant(name), args);
            var handler = Expression.Lambda(ev.EventHandlerType, body, parameters).Compile();
            ev.AddEventHandler(null, handler);
        }
        return this;
    }

    void Add(string name, object[] args) => Entries.Add(new Entry(name, args, Time.FrameCount));

    /// <summary>Names of the entries, in order.</summary>
    public List<string> Names => Entries.Select(e => e.Name).ToList();

    public IEnumerable<Entry> Of(string name) => Entries.Where(e => e.Name == name);

    public void Clear() => Entries.Clear();
}
