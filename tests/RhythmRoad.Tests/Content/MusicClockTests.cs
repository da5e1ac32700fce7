using Zarvo.Audio;

namespace RhythmRoad.Tests.Content;

/// <summary>
/// The song clock against a fake stream that reports its position the way a mixer does:
/// output is consumed in whole steps on a clock of its own phase, and each consumed step moves
/// the reported position by the part of the step the stream played (a whole step, or less for
/// the step in which it started). What the listener hears is the start position plus the time
/// played — the truth the clock is measured against.
/// </summary>
public class MusicClockTests
{
    sealed class SteppedStream(double step, double phase, double rate = 1.0)
    {
        double pending = phase;   // output time since the last consumed step
        double lag;               // part of the current step gone by before the stream started
        public double Raw;
        bool playing;

        public bool Playing
        {
            get => playing;
            set { if (value && !playing) lag = pending; playing = value; }
        }

        /// <summary>A frame of <paramref name="dt"/> on the frame clock; the output's own clock
        /// runs at <c>rate</c> times that.</summary>
        public void Advance(double dt)
        {
            pending += dt * rate;
            long n = (long)((pending + 1e-12) / step);
            pending -= n * step;
            if (playing && n > 0)
            {
                Raw += n * step - lag;
                lag = 0;
            }
        }

        public double Truth => Raw + (playing ? pending - lag : 0);
    }

    /// <summary>Frames of 16.7 ms with ± <paramref name="jitter"/> (uniform), and one frame of
    /// 50 ms every <paramref name="longEvery"/> frames (0: none).</summary>
    static double Frame(Random random, int i, double jitter, int longEvery)
        => longEvery > 0 && i % longEvery == longEvery - 1 ? 0.050 : 1 / 60.0 + (random.NextDouble() * 2 - 1) * jitter;

    public static TheoryData<double, double, int, double, int> Streams => new()
    {
        // step (s), frame jitter (s), a 50 ms frame every n frames, output clock rate, seed
        { 0.010, 0.0, 0, 1.0, 1 },
        { 0.010, 0.002, 0, 1.0, 2 },
        { 0.010, 0.004, 37, 1.0, 3 },
        { 1024 / 44100.0, 0.0, 0, 1.0, 4 },
        { 1024 / 44100.0, 0.002, 0, 1.0, 5 },
        { 1024 / 44100.0, 0.004, 37, 1.0, 6 },
        { 0.0, 0.003, 29, 1.0, 7 },          // a continuous stream
        // A sound card whose crystal runs 100 ppm fast or slow against the frame clock.
        { 1024 / 44100.0, 0.002, 0, 1.0001, 8 },
        { 1024 / 44100.0, 0.002, 0, 0.9999, 9 },
    };

    /// <summary>The clock moves on by each frame's length to within half a millisecond (it
    /// times the bike, which moves by the frame time) and stays within 1.5 ms of what is heard.</summary>
    [Theory]
    [MemberData(nameof(Streams))]
    public void The_clock_runs_every_frame_never_backwards_and_close_to_what_is_heard(double step, double jitter, int longEvery, double rate, int seed)
    {
        var random = new Random(seed);
        var stream = new SteppedStream(step > 0 ? step : 1e-9, random.NextDouble() * (step > 0 ? step : 0), rate);
        stream.Raw = 12.5;
        stream.Playing = true;
        var clock = new SongClock();
        clock.Set(12.5, true);

        var errors = new List<double>();
        double previous = clock.Time;
        double elapsed = 0, maxJumpSettled = 0;
        for (int i = 0; i < 3600; i++)
        {
            double dt = Frame(random, i, jitter, longEvery);
            elapsed += dt;
            stream.Advance(dt);
            clock.Update(dt, stream.Raw, true, 1.0, step);
            double jump = System.Math.Abs(clock.Time - previous - dt);
            if (elapsed > 0.5) maxJumpSettled = System.Math.Max(maxJumpSettled, jump);
            Assert.True(clock.Time > previous, $"frame {i}: the clock did not advance ({previous} → {clock.Time})");
            previous = clock.Time;
            if (elapsed > 0.5) errors.Add(System.Math.Abs(clock.Time - stream.Truth));
        }
        errors.Sort();
        double median = errors[errors.Count / 2], max = errors[^1];
        Assert.True(median < 0.001, $"median error {median * 1000:0.000} ms");
        Assert.True(max < 0.0015, $"max error {max * 1000:0.000} ms");
        // Smooth: once settled no frame moves the clock more than 0.5 ms off the frame's length.
        Assert.True(maxJumpSettled < 0.0005, $"largest correction in one frame {maxJumpSettled * 1000:0.000} ms");
    }

    [Fact]
    public void Pause_freezes_the_clock_exactly_and_a_seek_lands_exactly()
    {
        var stream = new SteppedStream(0.01, 0.003) { Playing = true };
        var clock = new SongClock();
        clock.Set(0, true);
        for (int i = 0; i < 30; i++)
        {
            stream.Advance(1 / 60.0);
            clock.Update(1 / 60.0, stream.Raw, true, 1, 0.01);
        }
        double frozen = clock.Time;
        clock.Set(frozen, false);             // what a pause does
        stream.Playing = false;
        for (int i = 0; i < 30; i++)
        {
            stream.Advance(1 / 60.0);
            clock.Update(1 / 60.0, stream.Raw, false, 1, 0.01);
            Assert.Equal(frozen, clock.Time);
        }

        stream.Raw = 42.125;                  // seek and play
        stream.Playing = true;
        clock.Set(42.125, true);
        Assert.Equal(42.125, clock.Time);
        stream.Advance(1 / 60.0);
        clock.Update(1 / 60.0, stream.Raw, true, 1, 0.01);
        Assert.InRange(clock.Time, 42.125, 42.125 + 0.02);
    }

    [Fact]
    public void A_stalled_stream_holds_the_clock_until_it_moves_again()
    {
        var clock = new SongClock();
        clock.Set(3.0, true);
        double raw = 3.0;
        for (int i = 0; i < 120; i++) clock.Update(1 / 60.0, raw, true, 1, 0.01);   // two seconds without a step
        double held = clock.Time;
        Assert.InRange(held, 3.0, 3.0 + 0.01 + 1e-9);                                   // at most one step ahead
        for (int i = 0; i < 60; i++)
        {
            raw += 1 / 60.0;
            double before = clock.Time;
            clock.Update(1 / 60.0, raw, true, 1, 0.01);
            Assert.True(clock.Time >= before);
        }
        Assert.InRange(clock.Time, raw - 0.002, raw + 0.01);
    }

    [Fact]
    public void The_clock_follows_the_pitch()
    {
        var clock = new SongClock();
        clock.Set(0, true);
        double raw = 0;
        for (int i = 0; i < 120; i++)
        {
            raw += 1.5 / 60.0;
            clock.Update(1 / 60.0, raw, true, 1.5, 0);
        }
        Assert.Equal(3.0, clock.Time, 3);
    }
}
