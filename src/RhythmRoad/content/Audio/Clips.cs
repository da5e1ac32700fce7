using Engine;

namespace Zarvo.Audio;

/// <summary>
/// Audio clips by resource name. A name resolves to a clip registered under it, else to an
/// audio file of that name among the resources (".mp3", ".ogg", ".wav"), else to one of the
/// game's built-in sound effects, which are synthesized in code the first time any is asked
/// for (<see cref="EffectSynth"/>): the game ships no effect files. Unknown names give null.
/// </summary>
public static class Clips
{
    /// <summary>Resource names of the built-in effects.</summary>
    public const string ButtonDown = "Sounds/button.down";
    public const string ButtonReject = "Sounds/button.reject";
    public const string SettingsShow = "Sounds/settings.show";
    public const string StateRevive = "Sounds/state.revive";
    public const string PlayerHit0 = "Sounds/player.hit.0";
    public const string PlayerHit1 = "Sounds/player.hit.1";
    public const string GiftOpen = "Sounds/gift.open";
    public const string StateComplete = "Sounds/state.complete";
    public const string StateLose = "Sounds/state.lose";
    /// <summary>One looping bar of the audio calibration's metronome.</summary>
    public const string Metronome = "Sounds/metronome";

    static readonly Dictionary<string, AudioClip> registered = new(StringComparer.Ordinal);
    static bool builtInsMade;

    /// <summary>Registers (or replaces) the clip under <paramref name="name"/>.</summary>
    public static void Register(string name, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        registered[name] = clip;
    }

    /// <summary>The clip of <paramref name="name"/>, or null (logged) when nothing has that name.</summary>
    public static AudioClip Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (registered.TryGetValue(name, out var clip)) return clip;
        try
        {
            clip = Resources.LoadAudioClip(name);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or NotSupportedException or IOException)
        {
            Debug.LogError("Audio resource '" + name + "' cannot be loaded: " + e.Message);
        }
        if (clip == null)
        {
            RegisterBuiltIns();
            if (registered.TryGetValue(name, out clip)) return clip;
            Debug.LogError("No audio clip named '" + name + "'");
            return null;
        }
        registered[name] = clip;
        return clip;
    }

    /// <summary>Synthesizes and registers the built-in effects once (names not registered yet only).</summary>
    public static void RegisterBuiltIns()
    {
        if (builtInsMade) return;
        builtInsMade = true;
        Add(ButtonDown, EffectSynth.Click);
        Add(ButtonReject, EffectSynth.Reject);
        Add(SettingsShow, EffectSynth.Whoosh);
        Add(StateRevive, EffectSynth.RiseChime);
        Add(PlayerHit0, EffectSynth.Thud);
        Add(PlayerHit1, EffectSynth.Knock);
        Add(GiftOpen, EffectSynth.CoinChime);
        Add(StateComplete, EffectSynth.Fanfare);
        Add(StateLose, EffectSynth.FallTones);
        Add(Metronome, () => EffectSynth.MetronomeBar(OffsetCalibration.BeatsPerBar, OffsetCalibration.BeatSeconds));
    }

    static void Add(string name, Func<float[]> make)
    {
        if (registered.ContainsKey(name)) return;
        registered[name] = AudioClip.Create(name, make(), 1, EffectSynth.Rate);
    }

    internal static void Reset()
    {
        registered.Clear();
        builtInsMade = false;
    }
}
