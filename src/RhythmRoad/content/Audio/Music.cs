using Zarvo.Audio;
using Zarvo.Managers;
using MusicNode = Zarvo.Audio.Entities.Music;
using SoundNode = Zarvo.Audio.Entities.Sound;
using SoundSpatialNode = Zarvo.Audio.Entities.SoundSpatial;

namespace Zarvo;

/// <summary>
/// The user's music switch and the music player. The state is kept under "states.music"; on
/// first use it is read with the default <see cref="State.Enabled"/> when the platform
/// setting <c>musicEnabledDefault</c> is on (or absent), else <see cref="State.Disabled"/>.
/// The paused state is never saved.
/// </summary>
public static class Music
{
    public enum State { Enabled = 0, Disabled = 1, Paused = 2 }

    public const string storageKey = "states.music";

    static readonly StoredSwitch<State> stored = new(storageKey,
        () => Platform.Settings.settings?.musicEnabledDefault ?? true ? State.Enabled : State.Disabled);

    public static State state
    {
        get => stored.Value;
        set => stored.Value = value;
    }

    /// <summary>A music node from its pool playing <paramref name="reference"/>; at volume 0
    /// unless music is <see cref="State.Enabled"/>.</summary>
    public static MusicNode Play(Reference reference, float pitch, float volume, bool loop)
        => Play(reference, 0f, pitch, volume, loop);

    public static MusicNode Play(Reference reference, float position, float pitch, float volume, bool loop)
    {
        var node = PoolsManager.CreateElement<MusicNode>();
        node.Play(reference, position, pitch, state == State.Enabled ? volume : 0f, loop);
        return node;
    }

    public static MusicNode Play(Reference reference, float pitch)
        => Play(reference, 0f, pitch, reference?.GetTargetVolume() ?? 1f, false);

    public static MusicNode Play(Reference reference, bool loop)
        => Play(reference, 0f, reference?.GetTargetPitch() ?? 1f, reference?.GetTargetVolume() ?? 1f, loop);

    public static void Enable()
    {
        state = State.Enabled;
        SaveState();
        Events.OnMusicEnabled();
    }

    public static void Disable()
    {
        state = State.Disabled;
        SaveState();
        Events.OnMusicDisabled();
    }

    /// <summary>Paused (around an ad or an application pause); not saved.</summary>
    public static void Pause()
    {
        state = State.Paused;
        Events.OnMusicPaused();
    }

    public static void Resume()
    {
        state = State.Enabled;
        SaveState();
        Events.OnMusicResumed();
    }

    public static void Stop() => Events.OnMusicStopped();

    public static State ChangeState(State value)
    {
        var was = state;
        if (value == was) return was;
        switch (value)
        {
            case State.Paused: Pause(); break;
            case State.Disabled: Disable(); Stop(); break;
            case State.Enabled:
                if (was == State.Disabled) Enable();
                else if (was == State.Paused) Resume();
                break;
        }
        return state;
    }

    public static State ToggleState()
    {
        switch (state)
        {
            case State.Paused: Resume(); break;
            case State.Disabled: Enable(); break;
            case State.Enabled: Disable(); Stop(); break;
        }
        return state;
    }

    /// <summary>Sets the state without events or saving.</summary>
    public static void SetState(State value) => state = value;

    /// <summary>Writes the state under "states.music" and saves the store at once.</summary>
    public static void SaveState() => stored.Save();

    public static bool Available() => true;

    internal static void Reset() => stored.Forget();
}
