using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>
/// Counters kept in the store under "tr." followed by the counter's name. The game only reads
/// them (its user properties report them), so they stay 0 unless something stores them.
/// </summary>
public static class TrackCounter
{
    public enum CountType
    {
        pro_bad_imp = 0,
        pro_bad_click = 1,
        pro_fad_imp = 2,
        pro_fad_click = 3,
        pro_fad_finish = 4,
        pro_rad_imp = 5,
        pro_rad_click = 6,
        pro_rad_finish = 7,
        pro_song_start = 8,
        pro_song_end = 9,
        session = 10,
        iapltv = 11,
        song_buy = 12,
        lvl = 13,
        skill = 14,
        game = 15,
    }

    public const string KeyPrefix = "tr.";

    // The store keys made once, so reading a counter builds no text.
    static readonly string[] keys = MakeKeys();

    static string[] MakeKeys()
    {
        var names = Enum.GetNames<CountType>();
        var made = new string[names.Length];
        for (int i = 0; i < names.Length; i++) made[i] = KeyPrefix + names[i];
        return made;
    }

    public static string Key(CountType type) => keys[(int)type];

    public static int GetCounter(CountType type) => StorageManager.GetInt(Key(type), 0);

    /// <summary>Adds 1, stores it and returns the new value.</summary>
    public static int OnCounter(CountType type)
    {
        int value = GetCounter(type) + 1;
        StorageManager.SetInt(Key(type), value);
        return value;
    }

    public static void UpdateCounter(CountType type, int value) => StorageManager.SetInt(Key(type), value);
}
