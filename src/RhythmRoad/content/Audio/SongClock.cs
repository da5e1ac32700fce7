namespace Zarvo.Audio;

/// <summary>
/// The song clock: a smooth, accurate position of a playing stream whose reported position
/// moves in buffer-sized steps (10 ms on the stepped silent output, about 23 ms on a device).
/// </summary>
/// <remarks>
/// Every frame the clock advances by the real frame time times the playback rate (dead
/// reckoning), and only moves otherwise when that would leave the range where the stream can
/// be. A reported position moves when a step of output is consumed and then stands still, so
/// the stream is at or ahead of it: by the time since the step plus up to the part of the
/// frame in which the step happened, and never by more than one step. Each frame gives such a
/// range; carried forward by the frame time (widened by <see cref="DriftTolerance"/> for
/// clocks that do not run at quite the same rate) and intersected with the next, the ranges
/// close in on the stream's real position, because the frames meet the steps at ever other
/// phases. The clock is kept inside the range and drawn slowly (<see cref="CentreHalfLife"/>)
/// to its middle, so it follows the stream within a fraction of a step without the per-frame
/// corrections of a filter pulled towards each frame's own guess; those would change the
/// clock's rate against the frame time by which everything in the run moves.
/// When the ranges disagree (a stall, a jump in the device) they start again from the latest;
/// an error above <see cref="SnapThreshold"/> snaps to its middle. While playing the clock
/// never runs backwards: where the range says it is ahead it holds still until the stream
/// catches up (a stalled device makes the song wait, not jump).
///
/// Pausing, seeking and starting go through <see cref="Set"/>: the clock then shows exactly
/// the position given, and a stopped clock stays exactly where it was set. Allocates nothing.
/// </remarks>
public sealed class SongClock
{
    /// <summary>An error above this many seconds is corrected at once.</summary>
    public const double SnapThreshold = 0.033;
    /// <summary>How much faster or slower than the frame clock the stream may run: the range
    /// carried from earlier frames widens by this share of the time since.</summary>
    public const double DriftTolerance = 0.0002;
    /// <summary>Seconds in which half of the distance to the middle of the range is made up
    /// (slow: the range itself keeps the clock close, this only centres it).</summary>
    public const double CentreHalfLife = 0.25;
    /// <summary>Reported positions closer than this count as the same (seek round-off).</summary>
    const double Same = 1e-7;

    double time;
    bool running;
    double lastRaw;
    double sinceMove;      // real seconds since the frame at which the reported position last moved
    double moveWindow;     // real seconds of that frame in which the move happened (0: known exactly)
    double low, high;      // where the stream can be, from every frame so far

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
        low = high = position;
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

        // This frame's range: never more than a step ahead of the report.
        double hiSpan = sinceMove + moveWindow, loSpan = sinceMove;
        if (step > 0)
        {
            hiSpan = System.Math.Min(hiSpan, step);
            loSpan = System.Math.Min(loSpan, hiSpan);
        }
        double lo = raw + rate * loSpan, hi = raw + rate * hiSpan;

        // Carry the earlier range forward and intersect; start again when they disagree.
        low = System.Math.Max(low + dt * rate * (1 - DriftTolerance), lo);
        high = System.Math.Min(high + dt * rate * (1 + DriftTolerance), hi);
        if (low > high)
        {
            low = lo;
            high = hi;
        }

        double next = time + dt * rate;
        double middle = 0.5 * (low + high);
        double error = middle - next;
        if (System.Math.Abs(error) > SnapThreshold) next = middle;
        else
        {
            next += error * (1 - System.Math.Pow(2, -dt / CentreHalfLife));
            if (next < low) next = low;
            else if (next > high) next = high;
        }
        if (next > time) time = next;
    }
}
