namespace Zarvo;

/// <summary>
/// The framework's math helpers. All random draws come from one global generator, unseeded
/// in the game; tests, the headless host and simulations call <see cref="Seed"/> so that a run
/// can be replayed. Integer ranges include both ends unless said otherwise; angles are degrees.
/// </summary>
public static class Math
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    static System.Random generator = new();

    /// <summary>Makes every following draw repeatable from <paramref name="seed"/>;
    /// null goes back to an unseeded generator.</summary>
    public static void Seed(int? seed) => generator = seed is int s ? new System.Random(s) : new System.Random();

    // ---- random draws ----

    /// <summary>A uniform float in min…max, both ends included.</summary>
    public static float Random(float min, float max)
    {
        const int steps = 1 << 24;
        return min + (max - min) * (generator.Next(0, steps + 1) / (float)steps);
    }

    /// <summary>A uniform double in min…max, both ends included.</summary>
    public static double Random(double min, double max)
    {
        const long steps = 1L << 53;
        return min + (max - min) * (generator.NextInt64(0, steps + 1) / (double)steps);
    }

    /// <summary>A uniform int in min…max, both ends included (the ends may come in either order).</summary>
    public static int Random(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return (int)generator.NextInt64(min, (long)max + 1);
    }

    /// <summary>A multiple of <paramref name="step"/>: an int of min/step … max/step − 1
    /// (integer divisions) times step; min/step when that range is empty.</summary>
    public static int Random(int min, int max, int step)
    {
        int low = min / step, high = max / step;
        return (high > low ? (int)generator.NextInt64(low, high) : low) * step;
    }

    /// <summary>A real of min/step … max/step (both included) times step.</summary>
    public static float Random(float min, float max, float step) => Random(min / step, max / step) * step;

    /// <summary>A real of min/step … max/step (both included) times step.</summary>
    public static double Random(double min, double max, double step) => Random(min / step, max / step) * step;

    /// <summary>True with <paramref name="value"/> percent: an int drawn from 1…100 is at most value.</summary>
    public static bool Probably(int value) => Random(1, 100) <= value;

    /// <summary>A coin toss: an int drawn from 1…100 is below 51.</summary>
    public static bool Probably() => Random(1, 100) < 51;

    /// <summary>True when a real drawn from 0.001…100 is at most <paramref name="value"/>.</summary>
    public static bool Probably(double value) => Random(0.001, 100.0) <= value;

    /// <summary>1 when a real drawn from 0.001…100 is at most <paramref name="value"/>, else −1.</summary>
    public static int Chance(double value) => Random(0.001, 100.0) <= value ? 1 : -1;

    // ---- clamps and plain functions ----

    public static float Range(float num, float min, float max) => num < min ? min : num > max ? max : num;
    public static double Range(double num, double min, double max) => num < min ? min : num > max ? max : num;
    public static int Range(int num, int min, int max) => num < min ? min : num > max ? max : num;

    public static float Abs(float value) => MathF.Abs(value);
    public static double Abs(double value) => System.Math.Abs(value);
    public static int Abs(int value) => System.Math.Abs(value);
    public static float Max(float a, float b) => MathF.Max(a, b);
    public static double Max(double a, double b) => System.Math.Max(a, b);
    public static int Max(int a, int b) => System.Math.Max(a, b);
    public static float Min(float a, float b) => MathF.Min(a, b);
    public static double Min(double a, double b) => System.Math.Min(a, b);
    public static int Min(int a, int b) => System.Math.Min(a, b);

    /// <summary>The angle modulo 360 (sign of the angle kept), minus 360 when above 180.</summary>
    public static float WrapAngle(float angle)
    {
        angle %= 360f;
        return angle > 180f ? angle - 360f : angle;
    }

    /// <summary>Angles ≥ 0 unchanged; a negative one becomes 360 − (−angle modulo 360).</summary>
    public static float UnwrapAngle(float angle) => angle >= 0f ? angle : 360f - (-angle % 360f);

    public static float Cos(float radians) => MathF.Cos(radians);
    public static float Sin(float radians) => MathF.Sin(radians);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Pow(float value, float power) => MathF.Pow(value, power);

    /// <summary>a + (b − a) × t, without clamping t.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Floor(float value) => MathF.Floor(value);
    public static float Round(float value) => MathF.Round(value);
}
