namespace Engine;

/// <summary>
/// A sound generator the mixer pulls from besides the clip sources (<see cref="AudioSystem.AddInput"/>),
/// for sound that something else renders: another player library, a synthesizer. The mixer
/// calls it on the main thread, during the frame loop's audio step, with the output's own steps.
/// </summary>
public interface IAudioInput
{
    /// <summary>Adds <paramref name="frames"/> frames of interleaved stereo sound at
    /// <see cref="AudioSystem.MixRate"/> to <paramref name="buffer"/>, scaled by
    /// <paramref name="master"/>. A null buffer asks the input to move on by that many frames
    /// without sound (a silent output, whose clock still runs).</summary>
    void Mix(float[] buffer, int frames, float master);
}
