namespace Engine;

/// <summary>Process-level facts and notifications of the host: focus and pause, quitting,
/// and the folders the application reads and writes.</summary>
public static class App
{
    /// <summary>True when no window and no audio device are used.</summary>
    public static bool Headless { get; internal set; } = true;

    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public static event Action<bool> FocusChanged;
    /// <summary>Raised with true when the window is minimised (the system pauses the
    /// application) and false when it is restored.</summary>
    public static event Action<bool> PauseChanged;

    public static bool HasFocus { get; private set; } = true;
    public static bool IsPaused { get; private set; }
    public static bool QuitRequested { get; private set; }

    /// <summary>Frames per second the window host aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Folder of the shipped resources (Settings, Json, Fonts, Songs, …).</summary>
    public static string ResourcesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Folder of the player's data (the store). Overridable for tests and simulations.</summary>
    public static string DataPath { get; set; } = DefaultFolder("XDG_DATA_HOME", ".local/share");

    /// <summary>Folder of downloaded files.</summary>
    public static string CachePath { get; set; } = DefaultFolder("XDG_CACHE_HOME", ".cache");

    static string DefaultFolder(string env, string fallback)
    {
        var baseDir = Environment.GetEnvironmentVariable(env);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(baseDir, "RhythmRoad");
    }

    public static void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        FocusChanged?.Invoke(focus);
    }

    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        FocusChanged = null;
        PauseChanged = null;
        HasFocus = true;
        IsPaused = false;
        QuitRequested = false;
        Headless = true;
        TargetFrameRate = 60;
    }
}
