namespace Zarvo.Audio;

/// <summary>What to play: a clip with its default volume, pitch and delay.</summary>
public class Reference
{
    /// <summary>Resource path or file of the clip; the decoded clip joins with the audio layer.</summary>
    public string clip;
    public float volume = 1f;
    public float pitch = 1f;
    public float delay;
    public bool spatial;
    public float bpm;
    public string name;
    public string path;
    public string midi;

    public virtual float GetTargetVolume() => volume;
    public virtual float GetTargetPitch() => pitch;
}
