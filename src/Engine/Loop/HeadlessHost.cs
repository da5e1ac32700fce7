namespace Engine;

/// <summary>
/// Runs the frame loop with no window and no audio device: every frame advances the clocks
/// by a chosen step, so tests and simulations are deterministic and faster than real time.
/// </summary>
public sealed class HeadlessHost
{
    public double FrameTime { get; set; }

    public HeadlessHost(double frameTime = 1.0 / 60.0)
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        App.Headless = true;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) FrameLoop.RunFrame(FrameTime, false);
    }

    /// <summary>Runs one frame of a given length (for jitter and long frames).</summary>
    public void StepTime(double seconds) => FrameLoop.RunFrame(seconds, false);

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
