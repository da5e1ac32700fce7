using System.Diagnostics;
using System.Globalization;
using Engine;

namespace RhythmRoad.Desktop;

/// <summary>
/// What one frame of a window benchmark cost: its wall-clock time, where the drawing spent it
/// (3D passes, UI, present) and the bytes the main thread allocated in it.
/// </summary>
readonly struct FrameCost
{
    public readonly float FrameMs, SceneMs, OverlayMs, PresentMs;
    public readonly long Bytes;

    FrameCost(float frameMs, long bytes)
    {
        FrameMs = frameMs;
        SceneMs = (float)Graphics.LastFrameSceneMilliseconds;
        OverlayMs = (float)Graphics.LastFrameOverlayMilliseconds;
        PresentMs = (float)Graphics.LastFramePresentMilliseconds;
        Bytes = bytes;
    }

    /// <summary>The frame that ran from <paramref name="lastTick"/> to <paramref name="now"/>
    /// (stopwatch timestamps) and allocated <paramref name="bytes"/>, with the drawing's
    /// figures of the frame last drawn.</summary>
    public static FrameCost Measure(long lastTick, long now, long bytes)
        => new((float)Stopwatch.GetElapsedTime(lastTick, now).TotalMilliseconds, bytes);

    public static double Median(FrameCost[] xs, Func<FrameCost, float> f) => Quantiles.Of(xs, f, 0.5);

    /// <summary>The mean bytes per frame, "-" for no frames.</summary>
    public static string PerFrame(FrameCost[] xs)
        => xs.Length == 0 ? "-" : (xs.Sum(s => s.Bytes) / (double)xs.Length).ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The line of the frame times: the median of the steady frames and of each named
    /// part of them, the 99th percentile of the steady frames and the maximum of all.</summary>
    public static string FrameTimes(string what, FrameCost[] steady, FrameCost[] all, params (string Name, FrameCost[] Frames)[] parts)
        => string.Create(CultureInfo.InvariantCulture,
            $"bench: {what} frame median {Median(steady, s => s.FrameMs):0.00} ms ({string.Join(", ", parts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Name} {Median(p.Frames, s => s.FrameMs):0.00} ms")))}), " +
            $"p99 {Quantiles.Of(steady, s => s.FrameMs, 0.99):0.00} ms, max {Quantiles.Of(all, s => s.FrameMs, 1):0.00} ms");

    /// <summary>The line of where the steady frames' drawing spent its time (medians).</summary>
    public static string DrawingMedians(string what, FrameCost[] steady)
        => string.Create(CultureInfo.InvariantCulture,
            $"bench: {what} medians: 3D passes {Median(steady, s => s.SceneMs):0.00} ms, UI {Median(steady, s => s.OverlayMs):0.00} ms, present {Median(steady, s => s.PresentMs):0.00} ms");

    /// <summary>The steady frames' bytes per frame, with those of each named part of them.</summary>
    public static string BytesPerFrame(FrameCost[] steady, params (string Name, FrameCost[] Frames)[] parts)
        => PerFrame(steady) + " (" + string.Join(", ", parts.Select(p => p.Name + " " + PerFrame(p.Frames))) + ")";
}
