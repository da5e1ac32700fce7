using Engine;

namespace Zarvo.Managers;

/// <summary>
/// Typed access to the persistent key-value store. A bool is stored as the int 1 (true) or
/// 0 (false). Writes stay in memory until <see cref="Save"/>. Everything but
/// <see cref="Initialize"/> works before the start-up list reaches this manager.
/// </summary>
public static class StorageManager
{
    /// <summary>Wipes the store when the development switch <c>clearStorage</c> is on, and
    /// starts telling the player about trouble with the save file (<see cref="StorageHealth"/>).</summary>
    public static void Initialize()
    {
        StorageHealth.Start();
        if (Platform.Settings.development == null) Platform.Settings.LoadSetting();
        if (Platform.Settings.development?.clearStorage == true)
        {
            Prefs.DeleteAll();
            Prefs.Save();
        }
    }

    public static int GetInt(string key, int value = 0) => Prefs.GetInt(key, value);
    public static float GetFloat(string key, float value = 0f) => Prefs.GetFloat(key, value);
    public static string GetString(string key, string value = "") => Prefs.GetString(key, value);

    /// <summary>True when the int under <paramref name="key"/> is 1; an absent key gives <paramref name="value"/>.</summary>
    public static bool GetBool(string key, bool value = false) => Prefs.HasKey(key) ? Prefs.GetInt(key, 0) == 1 : value;

    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public static void SetString(string key, string value) => Prefs.SetString(key, value);
    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    /// <summary>Stores the current int (0 when absent) plus <paramref name="value"/>.</summary>
    public static void IncreaseInt(string key, int value) => Prefs.SetInt(key, unchecked(Prefs.GetInt(key, 0) + value));

    /// <summary>Stores the current int (0 when absent) minus <paramref name="value"/>.</summary>
    public static void DecreaseInt(string key, int value) => Prefs.SetInt(key, unchecked(Prefs.GetInt(key, 0) - value));

    public static bool HasKey(string key) => Prefs.HasKey(key);
    public static void DeleteKey(string key) => Prefs.DeleteKey(key);

    /// <summary>Writes the store to disk; a failure is reported (progress is then not saved)
    /// and never thrown.</summary>
    public static void Save() => Prefs.Save();

    /// <summary>Deletes every key, then saves.</summary>
    public static void Clear()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }
}
