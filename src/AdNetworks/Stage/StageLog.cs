namespace AdStage;

/// <summary>How serious a line of the stage's log is.</summary>
public enum StageLogLevel { Info, Warning, Error }

/// <summary>The stage's log lines go to the application's logger when it installs one
/// (<see cref="Writer"/>), else nowhere. Errors are faults of the application's code that the
/// networks caught (a callback or a creative that threw).</summary>
public static class StageLog
{
    public static Action<StageLogLevel, string> Writer;

    internal static void Info(string text) => Writer?.Invoke(StageLogLevel.Info, text);
    internal static void Warn(string text) => Writer?.Invoke(StageLogLevel.Warning, text);
    internal static void Error(string text) => Writer?.Invoke(StageLogLevel.Error, text);

    internal static void Reset() => Writer = null;
}
