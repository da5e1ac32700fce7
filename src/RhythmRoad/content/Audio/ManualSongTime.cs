namespace Zarvo.Audio;

/// <summary>A song time set by hand (fixtures and tools put it in place of the music node
/// through <see cref="Overrides.SongTime"/>).</summary>
public sealed class ManualSongTime : ISongTime
{
    public bool Running { get; set; }

    public double Time { get; set; }

    /// <summary>Sets both at once.</summary>
    public void Set(double time, bool running = true)
    {
        Time = time;
        Running = running;
    }
}
