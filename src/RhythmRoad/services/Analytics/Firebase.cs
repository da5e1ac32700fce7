using System.Globalization;

namespace Zarvo.Platform;

/// <summary>Firebase analytics and remote configuration client.</summary>
public static class Firebase
{
    /// <summary>Start-up hook; the Firebase start-up and the remote-configuration fetch will fill it.</summary>
    public static void Initialize() { }

    /// <summary>
    /// Typed reads of remote-configuration values. No remote-configuration service is connected
    /// in this build, so every read answers its default, unless a value was put in place for
    /// development (<see cref="Overrides.RemoteValues"/>: a test, or the desktop's
    /// <c>--remote KEY=VALUE</c>). A value that does not convert to the type asked for also
    /// gives the default. Values are read in the invariant culture.
    /// </summary>
    public static class Parameters
    {
        static string Raw(string key)
        {
            if (key == null || Overrides.RemoteValues == null) return null;
            return Overrides.RemoteValues.TryGetValue(key, out var text) ? text : null;
        }

        public static bool GetBool(string key, bool value)
        {
            var raw = Raw(key);
            if (raw == null) return value;
            if (bool.TryParse(raw.Trim(), out var b)) return b;
            return raw.Trim() switch { "1" => true, "0" => false, _ => value };
        }

        public static int GetInt(string key, int value)
            => long.TryParse(Raw(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? unchecked((int)n) : value;

        public static double GetDouble(string key, double value)
            => double.TryParse(Raw(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : value;

        public static float GetFloat(string key, float value) => (float)GetDouble(key, value);

        public static string GetString(string key, string value) => Raw(key) ?? value;
    }
}
