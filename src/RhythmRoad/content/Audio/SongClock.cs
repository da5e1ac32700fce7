namespace Zarvo.Audio;

/// <summary>
/// The song clock: a smooth, accurate position of a playing stream whose reported position
/// moves in buffer-sized steps (10 ms on the stepped silent output, about 23 ms on a device).
/// </summary>
/// <remarks>
/// Every frame the estimate advances by the real frame time times the playback rate, then is
/// pulled toward where the reported position says the stream must be, with a drift half-life
/// of <see cref="DriftHalfLife"/>; an error above <see cref="SnapThreshold"/> snaps to it.
/// While playing the clock never runs backwards: where the correction would go back it holds
/// still until the stream catches up (a stalled device makes the song wait, not jump).
///
/// The target undoes the steps' lag. A reported position moves when a step of output is
/// consumed and then stands still, so the stream is at or ahead of it: by the time since the
/// step plus up to the part of the frame in which the step happened, and never by more than
/// one step. The target is the middle of that window. Right after <see cref="Set"/> the
/// position is known exactly (the window is closed) until the stream first moves.
///
/// Pausing, seeking and starting go through <see cref="Set"/>: the clock then shows exactly
/// the position given, and a stopped clock stays exactly where it was set. Allocates nothing.
/// </remarks>
public sealed class SongClock
{
    /// <summary>Seconds in which half of an error is corrected.</summary>
    public const double DriftHalfLife = 0.08;
    /// <summary>An error above this many seconds is corrected at once.</summary>
    public const double SnapThreshold = 0.033;
    /// <summary>Reported positions closer than this count as the same (seek round-off).</summary>
    const double Same = 1e-7;

    double time;
    bool running;
    double lastRaw;
    double sinceMove;      // real seconds since the frame at which the reported position last moved
    double moveWindow;     // real seconds of that frame in which the move happened (0: known exactly)

    /// <summary>The song position in seconds.</summary>
    public double Time => time;

    /// <summary>True while the clock advances (the stream plays).</summary>
    public bool Running => running;

    /// <summary>Puts the clock exactly at <paramref name="position"/>, where the stream now
    /// reports itself, running or stopped.</summary>
    public void Set(double position, bool run)
    {
        if (double.IsNaN(position)) position = 0;
        time = position;
        running = run;
        lastRaw = position;
        sinceMove = 0;
        moveWindow = 0;
    }

    /// <summary>Advances by one frame of <paramref name="dt"/> real seconds.</summary>
    /// <param name="raw">The position the stream reports now.</param>
    /// <param name="playing">The stream plays (a stopped clock holds its value).</param>
    /// <param name="rate">Playback speed (the pitch).</param>
    /// <param name="granularity">Real seconds of output per step of the reported position, 0 when continuous.</param>
    public void Update(double dt, double raw, bool playing, double rate, double granularity)
    {
        if (!(dt > 0)) dt = 0;
        if (!(rate > 0)) rate = 0;
        if (double.IsNaN(raw)) raw = lastRaw;
        if (!playing)
        {
            // Held: a stream that stopped on its own (its end) or was paused outside the node
            // keeps the clock where the song was.
            running = false;
            lastRaw = raw;
            return;
        }
        if (!running)
        {
            // Started outside Set (the player was told to play directly): begin where it reports.
            Set(raw, true);
            return;
        }
        if (raw < lastRaw - Same)
        {
            // A jump back that did not go through Set (a loop, a seek from outside): follow it.
            Set(raw, true);
            return;
        }

        double step = granularity > 0 ? granularity : 0;
        if (raw > lastRaw + Same)
        {
            lastRaw = raw;
            sinceMove = 0;
            moveWindow = step > 0 ? System.Math.Min(dt, step) : 0;
        }
        else sinceMove += dt;

        double lo = sinceMove, hi = sinceMove + moveWindow;
        if (step > 0)
        {
            hi = System.Math.Min(hi, step);
            lo = System.Math.Min(lo, hi);
        }
        double target = raw + rate * 0.5 * (lo + hi);
        double predicted = time + dt * rate;
        double error = target - predicted;
        double next = System.Math.Abs(error) > SnapThreshold
            ? target
            : predicted + error * (1 - System.Math.Pow(2, -dt / DriftHalfLife));
        if (next > time) time = next;
    }
}
