using Engine;
using Zarvo.Entities;
using Zarvo.NativeAudio;

namespace Zarvo.Audio.Entities;

/// <summary>
/// The music node. Its position is the song clock that gameplay reads: the player's coarse
/// position smoothed with the frame clock (<see cref="SongClock"/>), brought up to date once
/// per frame when first read and again in the node's update. Pausing freezes it exactly;
/// seeking and starting put it exactly where they were told.
/// </summary>
public class Music : Node, IPoolable
{
    public const int PoolStartCount = 5;

    readonly SongClock clock = new();
    int clockFrame = -1;
    double clockStamp;

    public override int GetPoolStartElementsCount() => PoolStartCount;

    /// <summary>The smoothed song clock (read-only view for diagnostics and tests).</summary>
    public SongClock Clock => clock;

    public override double GetTrackTimeAsDouble()
    {
        Sync();
        return clock.Time;
    }

    protected override void Update()
    {
        base.Update();
        Sync();
    }

    /// <summary>Brings the clock up to this frame: once per frame, allocating nothing.</summary>
    void Sync()
    {
        int frame = Time.FrameCount;
        if (frame == clockFrame) return;
        double now = Time.UnscaledTime;
        double dt = now - clockStamp;
        clockFrame = frame;
        clockStamp = now;
        if (source == null) return;
        bool playing = source.IsPlaying() && !AudioSystem.Paused;
        clock.Update(dt, source.GetPositionExact(), playing, source.GetPitch(), source.GetPositionGranularity());
    }

    void Stamp()
    {
        clockFrame = Time.FrameCount;
        clockStamp = Time.UnscaledTime;
    }

    protected override void OnPlayerSet(double position)
    {
        clock.Set(position, false);
        Stamp();
    }

    protected override void OnPlayerStarted()
    {
        // Starting goes on from the clock's exact value (a seek set it, or a pause froze it).
        bool playing = source.IsPlaying();
        if (!clock.Running) clock.Set(clock.Time, playing);
        Stamp();
    }

    protected override void OnPlayerStopped()
    {
        clock.Set(clock.Time, false);
        Stamp();
    }
}
