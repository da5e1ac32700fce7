/*
 * Tests of the logging front end and of the game's random and angle helpers. Logging depends on
 * development settings on disk, which the first log call loads, so a test writes them before it
 * logs. Lines then go either to the list the base class collects or, after LogSink.Restore, to the
 * console. The random tests seed the generator first, which makes their draws repeatable.
 */
using Zarvo;
using ZMath = Zarvo.Math;

namespace RhythmRoad.Tests.Core;

public class LoggerAndMathTests : CoreTest
{
    [Fact]
    public void Logs_reach_the_sink_when_development_settings_allow_them()
    {
        WriteDevelopment();
        Debug.Log("Static manager init X");
        Debug.Log(1.5f);
        Debug.LogError("bad");
        Debug.LogException(new InvalidOperationException("boom"), "ctx");
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Info, LogLevel.Error, LogLevel.Exception }, Logged.Select(l => l.Level));
        Assert.Equal("1.5", Logged[1].Text);
        Assert.StartsWith("ctx: System.InvalidOperationException: boom", Logged[3].Text);
    }

    [Fact]
    public void Logging_is_off_when_switched_off_or_without_development_settings()
    {
        WriteDevelopment(disableLogs: true);
        Debug.Log("hidden");
        // Forgets the settings loaded by the first log. Without it, deleting the folder would go
        // unnoticed and the second line would be hidden by the old switch, not by the missing
        // settings.
        Zarvo.CoreState.Reset();
        Directory.Delete(Path.Combine(ResourcesRoot, "Settings"), true);
        Debug.Log("hidden too");
        Assert.Empty(Logged);
    }

    /// <summary>A value that counts how often it is formatted.</summary>
    sealed class Counted : ISpanFormattable
    {
        /// <summary>
        /// Raised only in TryFormat. A log path that went through ToString would leave it at 0 and
        /// fail the case with logging on.
        /// </summary>
        public int formatted;
        public string ToString(string format, IFormatProvider provider) => "counted";
        public bool TryFormat(Span<char> destination, out int written, ReadOnlySpan<char> format, IFormatProvider provider)
        {
            // Counted before the space check, so an attempt that fails on a short buffer counts as
            // well.
            formatted++;
            written = 0;
            if (!"counted".AsSpan().TryCopyTo(destination)) return false;
            written = 7;
            return true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Interpolated_lines_are_invariant_and_formatted_only_while_logging_is_on(bool disabled)
    {
        WriteDevelopment(disableLogs: disabled);
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German uses a decimal comma, so a line formatted with the current culture would read
        // -0,0125 and differ from the invariant text.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var value = new Counted();
            double deviation = -0.0125;
            float speed = 0.375f;
            Debug.Log($" Do Lech: {deviation}  {speed} {value} {new string('x', 300)}");
            Assert.Equal(disabled ? 0 : 1, value.formatted);
            // The early return still passes through the finally block, which gives the thread its
            // culture back.
            if (disabled) { Assert.Empty(Logged); return; }
            var expected = string.Create(System.Globalization.CultureInfo.InvariantCulture, $" Do Lech: {deviation}  {speed} counted {new string('x', 300)}");
            Assert.Equal(new[] { (LogLevel.Info, expected) }, Logged);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData(LogLevel.Error, "", "bad\n")]                       // the default: a quiet console
    [InlineData(LogLevel.Info, "note 7\nwhy\n", "bad\n")]           // --verbose
    public void The_console_gets_errors_unless_its_level_lets_information_through(LogLevel consoleLevel, string stdout, string stderr)
    {
        WriteDevelopment();
        // Takes the place of the collecting sink, so from here on the output has to be read from
        // the redirected console.
        LogSink.Restore();                         // the console writer, as in the game
        Assert.Equal(LogLevel.Error, LogSink.ConsoleLevel);
        LogSink.ConsoleLevel = consoleLevel;
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        // The fixed line ending keeps the expected strings the same on every platform.
        var (o, e) = (new StringWriter { NewLine = "\n" }, new StringWriter { NewLine = "\n" });
        Console.SetOut(o);
        Console.SetError(e);
        var value = new Counted();
        try
        {
            Debug.Log($"note {7}");
            Debug.Log("why");
            Debug.LogError("bad");
            Debug.Log($"{value}");
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        Assert.Equal(stdout + (consoleLevel == LogLevel.Info ? "counted\n" : ""), o.ToString());
        Assert.Equal(stderr, e.ToString());
        Assert.Equal(consoleLevel == LogLevel.Info ? 1 : 0, value.formatted);   // nothing formatted for a line that goes nowhere
    }

    [Fact]
    public void The_first_log_loads_the_registry_and_the_platform_settings_reload_it()
    {
        WriteDevelopment();
        WriteServiceSettings();
        Debug.Log("a");
        var first = Zarvo.Platform.Settings.settingsByFilename;
        Debug.Log("b");
        // The second log must reuse the registry loaded by the first; Initialize below replaces it
        // with a new object.
        Assert.Same(first, Zarvo.Platform.Settings.settingsByFilename);
        Zarvo.Platform.Settings.Initialize();
        Assert.NotSame(first, Zarvo.Platform.Settings.settingsByFilename);
    }

    /// <summary>
    /// Without a step both ends can be drawn: 3 to 5 gives 3, 4 and 5. With a step the upper end is
    /// left out: 0 to 10 by 5 gives 0 and 5. A step of 0 in the data selects the overload without
    /// one.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0, new[] { 3, 4, 5 })]
    [InlineData(0, 10, 5, new[] { 0, 5 })]
    [InlineData(-10, 10, 10, new[] { -10, 0 })]
    public void Integer_draws_cover_exactly_their_range(int min, int max, int step, int[] values)
    {
        ZMath.Seed(1234);
        var seen = new SortedSet<int>();
        // 2000 draws over at most three values make a missing value practically impossible, and
        // the sorted set drops repeats and puts the values in the order of the expected array.
        for (int i = 0; i < 2000; i++) seen.Add(step == 0 ? ZMath.Random(min, max) : ZMath.Random(min, max, step));
        Assert.Equal(values, seen);
    }

    [Fact]
    public void Float_draws_stay_inside_both_ends_and_seeding_replays_them()
    {
        ZMath.Seed(7);
        var a = Enumerable.Range(0, 1000).Select(_ => ZMath.Random(2f, 3f)).ToArray();
        ZMath.Seed(7);
        var b = Enumerable.Range(0, 1000).Select(_ => ZMath.Random(2f, 3f)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 2f, 3f));
        var steps = Enumerable.Range(0, 200).Select(_ => ZMath.Random(0f, 1f, 0.25f)).ToArray();
        Assert.All(steps, v => Assert.InRange(v, 0f, 1f));
    }

    /// <summary>
    /// 181 becomes 181 − 360 = −179, while exactly 180 stays. The C# remainder keeps the sign, so
    /// −270 passes through unchanged: nothing is folded up from below −180.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(720f, 0f)]
    [InlineData(-270f, -270f)]
    public void WrapAngle_takes_the_modulo_then_folds_above_180(float angle, float wrapped)
        => Assert.Equal(wrapped, ZMath.WrapAngle(angle));

    /// <summary>
    /// Only negative input is changed: −450 comes out as 270, two turns higher, but 400 is not
    /// brought below 360.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-450f, 270f)]
    [InlineData(30f, 30f)]
    [InlineData(400f, 400f)]
    public void UnwrapAngle_turns_negative_angles_positive(float angle, float unwrapped)
        => Assert.Equal(unwrapped, ZMath.UnwrapAngle(angle));

    [Fact]
    public void Percent_draws_follow_their_thresholds()
    {
        ZMath.Seed(99);
        Assert.All(Enumerable.Range(0, 500), _ => Assert.True(ZMath.Probably(100)));
        Assert.All(Enumerable.Range(0, 500), _ => Assert.False(ZMath.Probably(0)));
        // A miss is reported as −1, not 0, and a hit as 1, so a caller has to test the sign.
        Assert.All(Enumerable.Range(0, 500), _ => Assert.Equal(-1, ZMath.Chance(0.0)));
        Assert.All(Enumerable.Range(0, 500), _ => Assert.Equal(1, ZMath.Chance(100.0)));
    }
}
