using System.Globalization;

namespace Engine;

/// <summary>
/// The persistent key-value store of int, float and text values. Changes stay in memory
/// until <see cref="Save"/>. (In-memory placeholder; the SQLite file backing lands with
/// the IO layer: it must survive restarts and a kill during a save.)
/// </summary>
public static partial class Prefs
{
    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => values[key] = value;
    public static void SetFloat(string key, float value) => values[key] = value;
    public static void SetString(string key, string value) => values[key] = value ?? "";
    public static void DeleteKey(string key) => values.Remove(key);
    public static void DeleteAll() => values.Clear();

    /// <summary>Writes the changes to disk.</summary>
    public static void Save() { }

    internal static void Reset() => values.Clear();
}
