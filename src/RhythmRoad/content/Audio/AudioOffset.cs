using Zarvo.Managers;

namespace Zarvo.Audio;

/// <summary>
/// The player's audio offset: how many milliseconds after the game plays a sound the player
/// hears it (the output's latency and the player's own reaction to it, as the calibration
/// measures them). Positive when the sound comes late. Stored under "AudioOffset" (whole
/// milliseconds), read once the store is there (<see cref="Load"/>, at the music manager's
/// start-up), and applied where gameplay reads the song time (<see cref="SongTime"/>), so the
/// bike, the bots and the note crossings all follow the music as it is heard.
/// </summary>
public static class AudioOffset
{
    public const string StorageKey = "AudioOffset";
    public const int MinMilliseconds = -500;
    public const int MaxMilliseconds = 500;

    static int milliseconds;

    /// <summary>The offset in use, in milliseconds.</summary>
    public static int Milliseconds => milliseconds;

    /// <summary>The offset in use, in seconds.</summary>
    public static double Seconds => milliseconds / 1000.0;

    /// <summary><paramref name="value"/> brought into −500…500.</summary>
    public static int Clamp(int value) => System.Math.Clamp(value, MinMilliseconds, MaxMilliseconds);

    /// <summary>Reads the stored offset (0 when none); a stored value outside the range (an edited
    /// store) is brought into it.</summary>
    public static void Load() => milliseconds = Clamp(StorageManager.GetInt(StorageKey, 0));

    /// <summary>Uses <paramref name="value"/> (brought into the range), stores it at once and
    /// raises <c>AudioOffsetChanged</c> with it.</summary>
    public static void Set(int value)
    {
        milliseconds = Clamp(value);
        StorageManager.SetInt(StorageKey, milliseconds);
        StorageManager.Save();
        Application.Events.OnAudioOffsetChanged(milliseconds);
    }

    internal static void Reset() => milliseconds = 0;
}
