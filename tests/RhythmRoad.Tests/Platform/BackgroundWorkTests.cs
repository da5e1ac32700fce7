/*
 * Checks how work on background threads becomes visible to the frame loop. A job started by one
 * frame stays not done until a later Host.Step, even when its worker has already ended. Tests that
 * need control over when work ends set BackgroundWork.BeforeWork to delay or block the worker.
 * With waiting on, a step holds until the work ends or the limit passes; with it off, frames run
 * on and pick the result up later.
 */
using System.Diagnostics;
using Engine;

namespace RhythmRoad.Tests.Platform;

public class BackgroundWorkTests : EngineTest
{
    static byte[] ToneMp3 => File.ReadAllBytes(TestFixtures.Path("tone.mp3"));

    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    [InlineData(400)]   // far longer than a frame: the host waits for it
    public void A_decode_and_a_file_read_started_in_a_frame_are_seen_done_in_the_next_one_however_slow_the_machine(int delayMs)
    {
        BackgroundWork.BeforeWork = _ => Thread.Sleep(delayMs);
        var bytes = ToneMp3;
        Host.Step();
        var decode = AudioClip.DecodeInBackground(bytes, ".mp3", "tone");
        var read = Http.Get(TestFixtures.Path("tone.mp3"));
        // This outlasts the hook's delay by 50 ms to give the work time to end, so that IsDone is
        // held back by the missing step and not by slow work.
        Thread.Sleep(delayMs + 50);
        Assert.False(decode.IsDone || read.IsDone);   // never inside the frame that started them

        Host.Step();
        Assert.True(decode.IsDone && read.IsDone);
        Assert.Null(decode.Error);
        Assert.Equal("tone", decode.Clip.Name);
        Assert.True(decode.Clip.Length > 0.1);
        Assert.Equal(bytes, read.Data);
        Assert.Equal(0, BackgroundWork.Running);
    }

    [Fact]
    public void Without_waiting_held_back_work_is_seen_at_the_first_frame_after_it_ended()
    {
        Host.WaitForBackgroundWork = false;   // as the window host: work takes real time
        using var gate = new ManualResetEventSlim();
        BackgroundWork.BeforeWork = _ => gate.Wait();
        // The finally opens the gate even when an assertion fails, since the worker would
        // otherwise stay blocked in Wait.
        try
        {
            var job = BackgroundWork.Run("count", () => 42);
            Host.Step(10);
            Assert.False(job.IsDone);
            Assert.Equal(1, BackgroundWork.Running);
            gate.Set();
            while (BackgroundWork.Running > 0) Thread.Sleep(1);
            Assert.False(job.IsDone);                 // ended on its worker, not yet seen
            Host.Step();
            Assert.True(job.IsDone);
            Assert.Equal(42, job.Result);
        }
        finally { gate.Set(); }
    }

    [Fact]
    public void Work_that_throws_is_done_with_its_error_and_the_frame_goes_on()
    {
        // 400 zero bytes hold no MP3 audio. The decode reports this as text in Error, while a
        // plain job keeps the thrown exception object.
        var noise = AudioClip.DecodeInBackground(new byte[400], ".mp3", "noise");
        var thrown = BackgroundWork.Run<int>("fail", () => throw new InvalidOperationException("broken on the worker"));
        Host.Step();
        Assert.True(noise.IsDone && thrown.IsDone);
        Assert.StartsWith("Cannot decode MP3 audio", noise.Error);
        Assert.Null(noise.Clip);
        Assert.Equal("broken on the worker", Assert.IsType<InvalidOperationException>(thrown.Error).Message);
    }

    [Fact]
    public void Work_that_outlasts_the_limit_stops_the_headless_host_with_a_message_naming_it()
    {
        using var gate = new ManualResetEventSlim();
        BackgroundWork.BeforeWork = _ => gate.Wait();
        Host.BackgroundWorkLimit = TimeSpan.FromMilliseconds(200);
        try
        {
            var job = BackgroundWork.Run("decode stuck.mp3", () => 1);
            int frame = Time.FrameCount;
            var e = Assert.Throws<BackgroundWorkTimeoutException>(() => Host.Step());
            Assert.Contains("decode stuck.mp3", e.Message);
            Assert.Contains("0.2 s of real time", e.Message);
            Assert.Equal(frame, Time.FrameCount);     // the frame did not run
            // The timeout does not drop the job: once the gate opens, the next step delivers its
            // result.
            gate.Set();
            Host.Step();
            Assert.Equal(1, job.Result);
        }
        finally { gate.Set(); }
    }

    [Fact]
    public void While_a_network_transfer_is_open_frames_do_not_run_ahead_of_real_time()
    {
        using var server = new LoopbackServer();
        // The hang route sends no answer, so this transfer stays open through all 31 steps until
        // Abort.
        var stalled = Http.Get(server.Root + "hang");
        var watch = Stopwatch.StartNew();
        Host.Step(31);
        // 30 frames of 1/60 s after the first: the frame clock never ran ahead of the wall clock.
        Assert.True(watch.Elapsed.TotalSeconds >= 30 / 60.0, $"{watch.Elapsed.TotalSeconds:F3} s for 0.5 s of frames");
        Assert.True(BackgroundWork.NetworkOpen);
        stalled.Abort();
        Host.Step();
        Assert.Equal("Aborted", stalled.Error);
    }
}
