using System.Collections;
using System.Reflection;
using Engine;
using Zarvo.Startup;

namespace Zarvo.Managers;

/// <summary>
/// The framework's application object: a scene node that lives in the first scene. When it is
/// created it shows the preloader (in asynchronous mode) and starts the initialisation routine,
/// which calls every static manager's <c>Initialize</c> in list order, one per step, raising
/// <c>ApplicationLoadedStep</c> after each; then it subscribes itself and raises
/// <c>ApplicationLoaded</c> and <c>ApplicationStarted</c>. From then on it turns the engine's
/// frame tick, focus changes and pause/resume into framework events.
/// </summary>
public class ApplicationManager : Entities.Node
{
    /// <summary>Resource path of the preloader screen's template.</summary>
    public const string PreloaderPath = PrefabsManager.Root + PreloaderTemplate;

    /// <summary>The preloader's template path under "Prefabs/".</summary>
    public const string PreloaderTemplate = "UI/Screens/screen.preloader";

    /// <summary>End-of-frame waits between two managers in asynchronous mode.</summary>
    public const int FramesBetweenManagers = 3;

    /// <summary>The managers to initialise, in order; the constructor fills it with the framework list.</summary>
    protected List<Type> initializeElements;

    /// <summary>The application's version text ("1.0.0"): the game assembly's version, set in
    /// its project file.</summary>
    public static readonly string Version = ReadVersion();

    static string ReadVersion()
    {
        var v = typeof(ApplicationManager).Assembly.GetName().Version;
        return v == null ? "0.0.0" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}.{System.Math.Max(0, v.Build)}");
    }

    /// <summary>True once <c>ApplicationLoaded</c> has reached this object.</summary>
    public static bool isApplicationLoaded;

    /// <summary>True once <c>ApplicationStarted</c> has reached this object.</summary>
    public static bool isApplicationStarted;

    /// <summary>What stopped the initialisation routine (a manager without Initialize, or the
    /// error its Initialize raised); null while it runs or after it finished.</summary>
    public static Exception initializationError;

    /// <summary>The sentence that says why start-up stopped (shown on the preloader, raised
    /// with <c>ApplicationFailed</c>); null unless it stopped.</summary>
    public static string initializationMessage;

    /// <summary>The preloader screen created at start (asynchronous mode), or null.</summary>
    public Presentations.Presentation preloader;

    bool engineHooked;

    public ApplicationManager()
    {
        initializeElements = new List<Type>(StartupLists.FrameworkInUse);
    }

    // ---- creation ----

    protected override void Awake()
    {
        base.Awake();
        OnCreation();
        StartCoroutine(Initialize());
    }

    /// <summary>The creation step: in asynchronous mode creates the preloader (through the
    /// template manager, which subscribes it) under this object and shows it. The engine's
    /// focus and pause notifications are mapped from here on.</summary>
    protected virtual void OnCreation()
    {
        HookEngine();
        if (IsUsingAsyncInitialization())
        {
            preloader = PrefabsManager.Instantiate<Presentations.Presentation>(PreloaderTemplate);
            preloader.SetParent(this, false);
            preloader.Show();
            Time.TimeScale = RunningTimeScale;
        }
    }

    /// <summary>The initialisation routine, spread over frames in asynchronous mode. A manager
    /// without Initialize, or an error raised by one, ends it: no later manager runs, the
    /// object does not subscribe and neither loaded nor started is raised, so the application
    /// stays on the preloader. The error is logged and kept in <see cref="initializationError"/>
    /// rather than thrown out of the frame loop.</summary>
    public IEnumerator Initialize()
    {
        Time.TimeScale = RunningTimeScale;
        Events.OnApplicationLoadedStep(0f);

        initializeElements = new List<Type>(StartupLists.FrameworkInUse);
        try { initializeElements.AddRange(GetInitializers()); }
        catch (Exception e) { Fail(e); Failed(null); yield break; }
        int total = initializeElements.Count;
        float counter = 1f;
        bool async = IsUsingAsyncInitialization();

        foreach (var type in initializeElements)
        {
            Debug.Log("Static manager init " + type.FullName);
            if (!RunInitialize(type)) { Failed(type); yield break; }
            Events.OnApplicationLoadedStep(counter / total * 100f);
            counter += 1f;
            if (async)
                for (int i = 0; i < FramesBetweenManagers; i++)
                    yield return WaitForEndOfFrame.Instance;
        }

        Subscribe();
        Events.OnApplicationLoaded();
        Events.OnApplicationStarted();
        Time.TimeScale = RunningTimeScale;
    }

    static bool RunInitialize(Type type)
    {
        try
        {
            var method = type.GetMethod("Initialize", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
                ?? throw new NullReferenceException("Static manager " + type.FullName + " does not has Initialize method");
            // A delegate rather than MethodInfo.Invoke: the manager's own exception arrives unwrapped.
            method.CreateDelegate<Action>()();
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    static void Fail(Exception e) => initializationError = e;

    /// <summary>Start-up stopped at <paramref name="manager"/> (null: before the first): logs
    /// why in one line (a damaged settings file needs no stack trace; any other fault gets one)
    /// and raises <c>ApplicationFailed</c>, on which the preloader tells the player.</summary>
    static void Failed(Type manager)
    {
        var e = initializationError;
        if (e is Platform.SettingsFileException settings)
            initializationMessage = settings.Message;
        else
            initializationMessage = (manager == null ? "Start-up" : "Start-up of " + manager.FullName) + " failed: " + e?.Message;
        Debug.LogError("The game cannot start. " + initializationMessage);
        if (e is not Platform.SettingsFileException) Debug.LogException(e);
        Events.OnApplicationFailed(initializationMessage);
    }

    /// <summary>The time scale start-up sets: 1, or 0 while the window has no focus or the
    /// system has paused the application, so the game does not run on behind the player's back
    /// (the resume sets 1 when they come back).</summary>
    static float RunningTimeScale => App.HasFocus && !App.IsPaused ? 1f : 0f;

    /// <summary>The game's managers, appended after the framework list. The framework class
    /// has none of its own: a game must override this.</summary>
    protected virtual List<Type> GetInitializers()
        => throw new InvalidOperationException("GetInitializers meethod should be overridden");

    /// <summary>True: one manager per step with frame ends between them and a preloader.</summary>
    protected virtual bool IsUsingAsyncInitialization() => false;

    // ---- events ----

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.ApplicationLoaded += OnApplicationLoaded;
        on.ApplicationStarted += OnApplicationStarted;
        on.ApplicationFinished += OnApplicationFinished;
    }

    protected virtual void OnApplicationLoaded() => isApplicationLoaded = true;
    protected virtual void OnApplicationStarted() => isApplicationStarted = true;
    protected virtual void OnApplicationFinished() { }

    /// <summary>Gaining focus resumes, losing it pauses (without sound).</summary>
    protected virtual void OnApplicationFocus(bool focus)
    {
        Debug.Log(focus ? "Application focus gained" : "Application focus lost");
        if (focus) Events.OnApplicationResumed();
        else Events.OnApplicationPaused(false);
    }

    /// <summary>The operating system pausing the application pauses (without sound); its
    /// resuming resumes.</summary>
    protected virtual void OnApplicationPause(bool state)
    {
        if (state) Events.OnApplicationPaused(false);
        else Events.OnApplicationResumed();
    }

    /// <summary>The per-frame step.</summary>
    protected override void Update()
    {
        base.Update();
        Events.OnApplicationUpdated();
    }

    void HookEngine()
    {
        if (engineHooked) return;
        engineHooked = true;
        App.FocusChanged += OnApplicationFocus;
        App.PauseChanged += OnApplicationPause;
    }

    /// <summary>Drops the flags kept for the life of the process (test fixtures).</summary>
    internal static void ResetStatics()
    {
        isApplicationLoaded = false;
        isApplicationStarted = false;
        initializationError = null;
        initializationMessage = null;
    }
}
