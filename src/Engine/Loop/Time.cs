namespace Engine;

/// <summary>The frame clock. Scaled values follow <see cref="TimeScale"/> (0 freezes them);
/// unscaled values follow the host's clock. Times are kept as double.</summary>
public static class Time
{
    static float timeScale = 1f;

    /// <summary>Multiplier of the scaled clock; 0 freezes it. Negative values are refused.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public static double TimeAsDouble { get; private set; }
    public static float Now => (float)TimeAsDouble;
    /// <summary>Real seconds since start.</summary>
    public static double UnscaledTime { get; private set; }
    /// <summary>Number of frames begun since start (the first frame is 1).</summary>
    public static int FrameCount { get; private set; }

    internal static void Advance(double unscaledDelta)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTime += unscaledDelta;
        double scaled = unscaledDelta * timeScale;
        DeltaTime = (float)scaled;
        TimeAsDouble += scaled;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        TimeAsDouble = UnscaledTime = 0;
        FrameCount = 0;
    }
}
