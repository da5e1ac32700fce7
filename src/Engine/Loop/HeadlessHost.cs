using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs the frame loop with no window and no audio device: every frame advances the clocks
/// by a chosen step, so tests and simulations are deterministic and faster than real time.
/// </summary>
/// <remarks>
/// Frames run as fast as the machine allows, so work that other threads do in real time is
/// brought into step with them (<see cref="BackgroundWork"/>): before every frame the host
/// waits until the file reads and decoding started so far have finished, so each is seen done
/// in the frame after the one that started it, on a busy machine as on an idle one. A host
/// that waits longer than <see cref="BackgroundWorkLimit"/> for them throws
/// <see cref="BackgroundWorkTimeoutException"/>. Network transfers cannot be brought into step
/// (a stalling server is meant to stall): while one is open the host does not let its frames
/// run ahead of real time, so the stall and time-out rules the game counts in frame time
/// still measure real seconds; a frame goes on early when the transfer has news.
/// </remarks>
public sealed class HeadlessHost
{
    public double FrameTime { get; set; }

    /// <summary>Waits before each frame for the background work that ends by itself (on by
    /// default; off, background work finishes in real time as under the window host).</summary>
    public bool WaitForBackgroundWork { get; set; } = true;

    /// <summary>Longest real time one frame waits for background work.</summary>
    public TimeSpan BackgroundWorkLimit { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Keeps frames from running ahead of real time while a network transfer is open
    /// (on by default).</summary>
    public bool PaceNetworkTransfers { get; set; } = true;

    readonly Stopwatch wall = Stopwatch.StartNew();
    double lastFrameStart = double.NegativeInfinity;

    public HeadlessHost(double frameTime = 1.0 / 60.0)
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        App.Headless = true;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(FrameTime);
    }

    /// <summary>Runs one frame of a given length (for jitter and long frames).</summary>
    public void StepTime(double seconds) => Frame(seconds);

    void Frame(double seconds)
    {
        if (WaitForBackgroundWork) BackgroundWork.WaitForWork(BackgroundWorkLimit);
        if (PaceNetworkTransfers && BackgroundWork.NetworkOpen)
            BackgroundWork.WaitForNetwork(lastFrameStart + seconds - wall.Elapsed.TotalSeconds);
        lastFrameStart = wall.Elapsed.TotalSeconds;
        FrameLoop.RunFrame(seconds, false);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Time.UnscaledTime + seconds - FrameTime * 0.5;
        while (Time.UnscaledTime < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
