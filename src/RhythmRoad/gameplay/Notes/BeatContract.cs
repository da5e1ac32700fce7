namespace Zarvo.Application;

/// <summary>
/// Where and when every note lies on the road, the boost that takes the bike from a passed
/// note to the next on the beat, and where a bot starts so that it meets its note on the beat.
/// Plain arithmetic over the values given (no scene, no settings, no clock), so the whole
/// contract can be checked from a table; the levels manager lays the notes with it, the notes
/// manager boosts with it and the bots manager places with it.
/// </summary>
/// <remarks>
/// Laying. Content notes are taken in time order; one closer than <see cref="MinimumGap"/> to
/// the previous kept note is dropped (a note earlier than that after the start too). A kept
/// note's road time is the acceleration time + its time + <see cref="RoadLead"/>. The boost
/// level grows by one step at every note up to the maximum, with one extra step for every
/// second of summed note duration strictly between the first quarter and the half of the song
/// (the last content note's time), and never falls. The first note later than the half is the
/// camera reversal; it and every later note are reversed; the last note is the finish. A note's
/// road position assumes the whole road so far was ridden at that note's own base + boost
/// speed, so it is not the integral of the speed: the boost at each pass makes up the difference.
///
/// Boost at a pass. The note-only boost covers the distance between the passed note and the
/// next in exactly their time gap. A pass is seen up to a frame late and the positions do not
/// follow the speed, so the note-only boost leaves an error that every later note carries on.
/// While there is a song time to measure from (the song plays, or this pass starts it at the
/// note's own time: then the song time it started at, which an audio offset moves off the
/// note's time, or the note's time when the song did not start) and the next note is more than a frame ahead of it, the boost is measured
/// instead: from where the bike really is to the next note's position, in the song time left
/// until the next note. The measured boost is used only while the bike has not reached the
/// next note: at or past it (an early bike, a late pass) it would stop the bike or send it
/// backwards, so the note-only boost applies, the bike rides on at the planned speed, and the
/// next note's pass, seen in the next frame, aims it again. With no error both give the same
/// value. A next note with no time gap and no measured boost leaves the boost as it is.
/// </remarks>
public static class BeatContract
{
    /// <summary>Seconds a content note must lie after the previous kept note to be kept.</summary>
    public const double MinimumGap = 0.05;
    /// <summary>Seconds added to the acceleration time and the note's time for its road time.</summary>
    public const float RoadLead = 0.5f;
    /// <summary>Road units per second at speed 1 (speeds are road units per 1/60 s).</summary>
    public const float UnitsPerSecond = 60f;
    /// <summary>Summed note duration, in seconds, that earns an extra boost step between the
    /// quarter and the half of the song.</summary>
    public const float ExtraStepDuration = 1.0f;
    /// <summary>The frame the measured boost needs ahead when the frame time is not known.</summary>
    public const double DefaultFrame = 1.0 / 60.0;

    /// <summary>The tuning the road is laid with: acceleration time (seconds), base speed, boost
    /// step and largest boost (speed units).</summary>
    public readonly record struct Tuning(float AccelerationTime, float BaseSpeed, float BoostStep, float MaxBoost);

    /// <summary>A kept note's road values: the gap to the previous kept note (seconds; from 0
    /// for the first), road time, boost level, road position, whether it is the reversal note
    /// and whether it lies at or after the reversal.</summary>
    public readonly record struct Placement(float Gap, float RealTime, float Boost, float PositionZ, bool Reversal, bool Reversed);

    /// <summary>The boost a pass sets: whether it sets one, its value, and whether it was measured.</summary>
    public readonly record struct Boost(bool Applies, float Value, bool Measured);

    /// <summary>What a pass knows: the passed note's position and time, the next note's
    /// position, time and gap to the passed one, the bike's position, and the song time with
    /// whether the song plays and whether this pass starts it.</summary>
    public readonly record struct Pass(float NoteZ, float NoteTime, float NextZ, float NextTime, float NextGap, float BikeZ,
        bool Starting, bool SongRunning, double SongTime);

    /// <summary>The running values of a chart laid note by note in time order.</summary>
    public struct Layout
    {
        readonly float half, quarter;
        float previous, boost, summed;
        bool reversed;

        /// <summary>Starts a chart whose last content note lies at <paramref name="lastTime"/>.</summary>
        public Layout(float lastTime)
        {
            half = lastTime * 0.5f;
            quarter = lastTime * 0.25f;
        }

        /// <summary>Lays the next content note (time and own duration, in seconds); false when it
        /// lies too close to the previous kept note and is dropped.</summary>
        public bool Place(in Tuning tuning, float time, float duration, out Placement placement)
        {
            if ((double)time - previous < MinimumGap)
            {
                placement = default;
                return false;
            }
            float gap = time - previous;
            float realTime = RealTime(tuning.AccelerationTime, time);
            if (summed > ExtraStepDuration && quarter < time && time < half)
            {
                boost += tuning.BoostStep;
                summed = 0f;
            }
            bool reversal = false;
            if (time > half && !reversed)
            {
                reversal = true;
                reversed = true;
            }
            boost = Clamp(boost + tuning.BoostStep, 0f, tuning.MaxBoost);
            placement = new Placement(gap, realTime, boost, PositionZ(realTime, tuning.BaseSpeed, boost), reversal, reversed);
            previous = time;
            summed += duration;
            return true;
        }
    }

    /// <summary>A note's time on the road clock.</summary>
    public static float RealTime(float accelerationTime, float time) => accelerationTime + time + RoadLead;

    /// <summary>A note's road position: its road time ridden at base + boost speed.</summary>
    public static float PositionZ(float realTime, float baseSpeed, float boost) => realTime * (baseSpeed + boost) * UnitsPerSecond;

    /// <summary>What is spawned at a kept note: the finish at the last, the reversal marker at
    /// the reversal note, a bot request at every other.</summary>
    public static NoteSpawnType SpawnType(bool reversal, bool last)
        => last ? NoteSpawnType.Finish : reversal ? NoteSpawnType.CameraReverse : NoteSpawnType.Car;

    /// <summary>The boost over the base speed that covers the distance between two notes in
    /// exactly their time gap.</summary>
    public static float NoteBoost(float noteZ, float nextZ, float nextGap, float baseSpeed)
        => (nextZ - noteZ) / (nextGap * UnitsPerSecond) - baseSpeed;

    /// <summary>The boost over the base speed that takes a bike at <paramref name="z"/> to the
    /// next note when the song reaches that note's time.</summary>
    public static float MeasuredBoost(float nextZ, float z, double nextTime, double songTime, float baseSpeed)
        => (float)((nextZ - z) / ((nextTime - songTime) * UnitsPerSecond)) - baseSpeed;

    /// <summary>The boost a pass sets (see remarks); <paramref name="measure"/> false keeps the
    /// note-only boost everywhere; <paramref name="frame"/> is the frame time in seconds (0 or
    /// less: <see cref="DefaultFrame"/>).</summary>
    public static Boost AtPass(in Pass pass, float baseSpeed, double frame, bool measure)
    {
        if (measure && (pass.Starting || pass.SongRunning))
        {
            // A pass that starts the song measures from the song time it started at (the note's
            // own time, less the player's audio offset); when the song did not start, from the
            // note's own time.
            double songTime = pass.Starting && !pass.SongRunning ? pass.NoteTime : pass.SongTime;
            if (!(frame > 0)) frame = DefaultFrame;
            if (pass.NextTime - songTime > frame && pass.BikeZ < pass.NextZ)
                return new Boost(true, MeasuredBoost(pass.NextZ, pass.BikeZ, pass.NextTime, songTime, baseSpeed), true);
        }
        if (pass.NextGap > 0f) return new Boost(true, NoteBoost(pass.NoteZ, pass.NextZ, pass.NextGap, baseSpeed), false);
        return default;
    }

    /// <summary>The start position of a bot of <paramref name="speed"/> that reaches its note's
    /// position when the song reaches the note's time (the song time counts as 0 when the song
    /// does not play).</summary>
    public static float TimedStartZ(float noteZ, float noteTime, double songTime, float speed)
        => (float)(noteZ - speed * (double)UnitsPerSecond * (noteTime - songTime));

    /// <summary>The start position of a bot placed before the first pass: as if it had been
    /// riding at <paramref name="speed"/> since the road clock started.</summary>
    public static float OpeningStartZ(float noteZ, float realTime, float speed) => noteZ - speed * UnitsPerSecond * realTime;

    static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
