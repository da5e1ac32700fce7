/*
 * Plays sound effects on pooled nodes, gated by an on/off switch kept in the store. The shorter
 * Play overloads fill in the reference's own volume or pitch and end in the four-argument one,
 * which checks the switch. Enable and Disable set, save and announce the state; ChangeState and
 * ToggleState build on them and also stop sounds when switching off.
 */
using Zarvo.Audio;
using Zarvo.Managers;
using MusicNode = Zarvo.Audio.Entities.Music;
using SoundNode = Zarvo.Audio.Entities.Sound;
using SoundSpatialNode = Zarvo.Audio.Entities.SoundSpatial;

namespace Zarvo;

/// <summary>The user's sound-effects switch ("states.sound", default on) and the effect player.</summary>
public static class Sound
{
    /// <summary>
    /// Saved as these numbers, so renumbering would change the meaning of switches already stored.
    /// </summary>
    public enum State { Enabled = 0, Disabled = 1 }

    public const string storageKey = "states.sound";

    static readonly StoredSwitch<State> stored = new(storageKey, () => State.Enabled);

    public static State state
    {
        get => stored.Value;
        set => stored.Value = value;
    }

    /// <summary>Plays <paramref name="reference"/> on a sound node from its pool (a spatial one
    /// for a spatial reference); nothing while sound is disabled.</summary>
    public static SoundNode Play(Reference reference, float pitch, float volume, bool loop)
    {
        // Callers get null here, so they must check before using the node.
        if (state == State.Disabled || reference == null) return null;
        SoundNode node = reference.spatial
            ? PoolsManager.CreateElement<SoundSpatialNode>()
            : PoolsManager.CreateElement<SoundNode>();
        node.Play(reference, 0f, pitch, volume, loop);
        return node;
    }

    public static SoundNode Play(Reference reference, float pitch)
        => Play(reference, pitch, reference?.GetTargetVolume() ?? 1f, false);

    public static SoundNode Play(Reference reference, bool loop)
        => Play(reference, reference?.GetTargetPitch() ?? 1f, reference?.GetTargetVolume() ?? 1f, loop);

    public static void Enable()
    {
        state = State.Enabled;
        SaveState();
        Events.OnSoundEnabled();
    }

    /// <summary>
    /// Sounds already playing are not stopped here; that takes a separate Stop.
    /// </summary>
    public static void Disable()
    {
        state = State.Disabled;
        SaveState();
        Events.OnSoundDisabled();
    }

    /// <summary>Stops every sound node in use (each goes back to its pool).</summary>
    public static void Stop()
    {
        foreach (var node in PoolsManager.GetPoolsActiveElements<SoundNode>()) node?.Stop();
    }

    public static State ChangeState(State value)
    {
        // Repeating the current state neither saves nor raises an event.
        if (value == state) return state;
        if (value == State.Disabled) { Disable(); Stop(); }
        else if (value == State.Enabled) Enable();
        return state;
    }

    public static State ToggleState()
    {
        if (state == State.Enabled) { Disable(); Stop(); }
        else Enable();
        return state;
    }

    /// <summary>
    /// Changes memory only: no event, and Reset discards the value unless SaveState ran first.
    /// </summary>
    public static void SetState(State value) => state = value;

    public static void SaveState() => stored.Save();

    internal static void Reset() => stored.Forget();
}
