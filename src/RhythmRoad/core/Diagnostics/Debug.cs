using System.Globalization;

namespace Zarvo;

/// <summary>
/// The framework logger. Lines go to <see cref="LogSink"/> unless logging is off: nothing is
/// written when no development settings exist or when their <c>disableApplicationLogs</c> is on,
/// and a line of a level that the sink would not write anywhere (an information line while
/// the console shows errors only) is neither formatted nor written.
/// The first call loads the settings registry when the development settings are still absent,
/// so logging works before the start-up list reaches the platform settings. When that load
/// fails (a settings file that does not read), the development settings cannot say whether to
/// log: error and exception lines are written then, so the report of the failure itself is not
/// swallowed. Logging never fails.
/// </summary>
public static class Debug
{
    static bool registryTried;

    public static void Log(string text)
    {
        if (Enabled(LogLevel.Info)) LogSink.Write(LogLevel.Info, text ?? "");
    }

    /// <summary>An interpolated line, formatted (invariant) only when logging is on and
    /// without allocating (see <see cref="LogLine"/>).</summary>
    public static void Log(ref LogLine line)
    {
        if (line.IsEnabled) LogSink.Write(LogLevel.Info, line.Text);
    }

    public static void Log(object value)
    {
        if (Enabled(LogLevel.Info)) LogSink.Write(LogLevel.Info, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
    }

    public static void LogError(string text)
    {
        if (Enabled(LogLevel.Error)) LogSink.Write(LogLevel.Error, text ?? "");
    }

    public static void LogException(Exception exception, object context = null)
    {
        if (!Enabled(LogLevel.Exception)) return;
        var text = exception?.ToString() ?? "";
        if (context != null) text = Convert.ToString(context, CultureInfo.InvariantCulture) + ": " + text;
        LogSink.Write(LogLevel.Exception, text);
    }

    /// <summary>Logging is on and a line of <paramref name="level"/> would be written.</summary>
    internal static bool Enabled(LogLevel level)
    {
        if (!LogSink.Accepts(level)) return false;
        if (Enabled()) return true;
        return level >= LogLevel.Error && registryFailed && Platform.Settings.development == null;
    }

    internal static bool Enabled()
    {
        if (Platform.Settings.development == null && !registryTried)
        {
            registryTried = true;
            // A broken settings folder must not turn a log line into a fault; the platform
            // settings' own start-up load reports it (and its errors get through, see above).
            try { Platform.Settings.LoadSetting(); }
            catch (Exception) { registryFailed = true; }
        }
        var development = Platform.Settings.development;
        return development != null && !development.disableApplicationLogs;
    }

    static bool registryFailed;

    internal static void Reset()
    {
        registryTried = false;
        registryFailed = false;
    }
}
