/*
 * Checks how StorageManager keeps flags and counters as integers in Prefs, and how Times turns the
 * local clock and stored timestamps into units, countdowns and elapsed checks. Tests that need a
 * known time replace Overrides.LocalNow before they call Times. The last test covers TimesManager,
 * which sets the engine's time scale when the application pauses and resumes.
 */
using Engine;
using Zarvo;
using Zarvo.Managers;
using FrameworkEvents = Zarvo.Events;

namespace RhythmRoad.Tests.Core;

public class StorageAndTimesTests : CoreTest
{
    [Fact]
    public void Bools_are_ints_one_and_zero_and_absent_keys_give_the_default()
    {
        Assert.True(StorageManager.GetBool("k", true));
        Assert.False(StorageManager.GetBool("k", false));
        StorageManager.SetBool("k", false);
        Assert.False(StorageManager.GetBool("k", true));
        // Reads the raw integer beneath the flag. The default of -1 tells a stored 0 from a
        // missing key.
        Assert.Equal(0, Prefs.GetInt("k", -1));
        StorageManager.SetBool("k", true);
        Assert.Equal(1, Prefs.GetInt("k", -1));
        StorageManager.SetInt("k", 2);
        // The key exists, so the default of true is not used, and 2 does not count as true.
        Assert.False(StorageManager.GetBool("k", true));
    }

    [Fact]
    public void Increase_and_decrease_start_from_zero_on_absent_keys()
    {
        StorageManager.IncreaseInt("up", 5);
        StorageManager.DecreaseInt("down", 5);
        StorageManager.IncreaseInt("up", 2);
        Assert.Equal(7, Prefs.GetInt("up"));
        Assert.Equal(-5, Prefs.GetInt("down"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Initialize_wipes_the_store_only_when_the_development_switch_says_so(bool clear, bool kept)
    {
        WriteDevelopment(clearStorage: clear);
        // Written before Initialize, because that is where the development switch takes effect.
        StorageManager.SetInt("values.coins", 1000);
        StorageManager.Initialize();
        Assert.Equal(kept, Prefs.HasKey("values.coins"));
    }

    static readonly DateTime now = new(2024, 3, 10, 12, 0, 0);

    [Fact]
    public void Now_counts_local_wall_clock_units_since_1970()
    {
        // One day and 1.5 seconds after the start of 1970: 86400 + 1 whole seconds, with the half
        // second visible only in milliseconds. The larger units drop their remainders.
        Overrides.LocalNow = () => new DateTime(1970, 1, 2, 0, 0, 1, 500, DateTimeKind.Local);
        Assert.Equal(86401, Times.NowSeconds());
        Assert.Equal(86401500L, Times.NowMilliseconds());
        Assert.Equal(1440, Times.NowMinutes());
        Assert.Equal(24, Times.NowHours());
        Assert.Equal(1, Times.NowDays());
    }

    /// <summary>
    /// Parts are cut toward zero and keep the sign: -3661 seconds give -1 hour, -1 minute and -1
    /// second, and -30 leaves hours and minutes at 0.
    /// </summary>
    [Theory]
    [InlineData(2 * 3600 + 5 * 60 + 9, 2, 5, 9)]
    [InlineData(-30, 0, 0, -30)]
    [InlineData(-(3600 + 61), -1, -1, -1)]
    [InlineData(59, 0, 0, 59)]
    [InlineData(0, 0, 0, 0)]
    public void Time_left_splits_into_hours_minutes_and_seconds(int offset, int hours, int minutes, int seconds)
    {
        Overrides.LocalNow = () => now;
        int target = Times.NowSeconds() + offset;
        Assert.Equal((hours, minutes, seconds), (Times.HoursLeft(target), Times.MinutesLeft(target), Times.SecondsLeft(target)));
    }

    /// <summary>
    /// The value decides, not the length of its text: -3 is below ten and gets a zero in front of
    /// its sign.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    [InlineData(-3, "0-3")]
    public void Decorate_pads_values_up_to_nine(int value, string text)
        => Assert.Equal(text, Times.Decorate(value));

    [Fact]
    public void Elapsed_checks_read_stored_timestamps()
    {
        Overrides.LocalNow = () => now;
        // Exactly 3600 seconds ago. The limit itself counts as elapsed, so 1 hour and 60 minutes
        // pass while 3601 seconds do not.
        StorageManager.SetInt("present.time", Times.NowSeconds() - 3600);
        Assert.True(Times.IsHoursElapsedSince("present.time", 1));
        Assert.False(Times.IsHoursElapsedSince("present.time", 2));
        Assert.True(Times.IsMinutesElapsedSince("present.time", 60));
        Assert.False(Times.IsSecondsElapsedSince("present.time", 3601));
        Assert.True(Times.IsDaysElapsedSince("absent", 365)); // absent reads as 1970
    }

    [Fact]
    public void Two_pauses_and_one_resume_leave_the_time_scale_at_one()
    {
        TimesManager.Initialize();
        FrameworkEvents.OnApplicationPaused(false);
        Assert.Equal(0f, Engine.Time.TimeScale);
        // The scale is already 0 at this second pause. Remembering it as the value to restore
        // would leave the game frozen after the resume.
        FrameworkEvents.OnApplicationPaused(false);
        FrameworkEvents.OnApplicationResumed();
        Assert.Equal(1f, Engine.Time.TimeScale);
    }
}
