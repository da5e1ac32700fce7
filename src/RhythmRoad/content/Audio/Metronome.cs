using Engine;
using Zarvo.NativeAudio;

namespace Zarvo.Audio;

/// <summary>
/// The audio calibration's metronome: a bar of clicks (<see cref="Clips.Metronome"/>, one a
/// second) looping on an engine audio source of its own, and a song clock over it that runs as
/// the song's clock does. The clicks lie on whole seconds of <see cref="Time"/>, so a tap's
/// error is its time against the nearest whole second.
/// </summary>
/// <remarks>
/// The position comes the way the song's does: the engine source's playback position (moving
/// in the output's buffer steps) smoothed by a <see cref="SongClock"/> with the frame clock.
/// The bar loops inside the source; the clock is given the position counted on across the
/// loops, so it runs on without a jump. Without a sound device the engine's silent output moves
/// the source with the frame time, so the clock runs and the calibration works unheard.
/// Allocates nothing per frame.
/// </remarks>
public sealed class Metronome
{
    readonly SongClock clock = new();
    AudioSource source;
    DefaultAudioPlayer player;
    double barSeconds;
    int loops;
    double lastRaw;
    int clockFrame = -1;
    double clockStamp;

    /// <summary>The clock over the source (diagnostics and tests).</summary>
    public SongClock Clock => clock;

    /// <summary>True while the clicks play (also muted).</summary>
    public bool Playing => source != null && source.IsPlaying;

    /// <summary>Seconds since the first click, counted on across the loops of the bar.</summary>
    public double Time
    {
        get
        {
            Sync();
            return clock.Time;
        }
    }

    /// <summary>Starts the clicks from the first one, on a source below <paramref name="host"/>,
    /// at <paramref name="volume"/>. False (and nothing plays) when the clip cannot be made.</summary>
    public bool Start(GameObject host, float volume)
    {
        var clip = Clips.Find(Clips.Metronome);
        if (clip == null || clip.LengthSamples == 0) return false;
        if (source == null || source.GameObject.IsDestroyed)
        {
            var go = new GameObject("Metronome", host.Transform);
            source = go.AddComponent<AudioSource>();
            player = new DefaultAudioPlayer(source);
        }
        source.Clip = clip;
        source.Loop = true;
        source.Pitch = 1f;
        source.Volume = volume;
        source.Time = 0;
        source.Play();
        barSeconds = clip.Length;
        loops = 0;
        lastRaw = 0;
        clock.Set(0, source.IsPlaying);
        clockFrame = Engine.Time.FrameCount;
        clockStamp = Engine.Time.UnscaledTime;
        return source.IsPlaying;
    }

    /// <summary>Silences the clicks without stopping them (the sound switch is off).</summary>
    public void SetVolume(float volume)
    {
        if (source != null) source.Volume = volume;
    }

    public void Stop()
    {
        if (source == null) return;
        source.Stop();
        clock.Set(clock.Time, false);
    }

    /// <summary>Brings the clock up to this frame, once a frame.</summary>
    public void Sync()
    {
        int frame = Engine.Time.FrameCount;
        if (frame == clockFrame) return;
        double now = Engine.Time.UnscaledTime;
        double dt = now - clockStamp;
        clockFrame = frame;
        clockStamp = now;
        if (source == null) return;
        double raw = player.GetPositionExact();
        if (raw < lastRaw - barSeconds * 0.5) loops++;
        lastRaw = raw;
        bool playing = source.IsPlaying && !AudioSystem.Paused;
        clock.Update(dt, loops * barSeconds + raw, playing, source.Pitch, player.GetPositionGranularity());
    }
}
