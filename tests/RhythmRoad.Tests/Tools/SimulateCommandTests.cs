namespace RhythmRoad.Tests.Tools;

public sealed class SimulateCommandTests
{
    /// <summary>The simulation plays a fresh install as the autopilot would: anything a first
    /// launch waits for (a question to the player) must not keep its runs in the menu.</summary>
    [Fact]
    public void Simulate_rides_a_short_song_of_the_pack_to_its_last_note()
    {
        var (exit, output, error) = BenchmarkCommandTests.Run("simulate --songs fur_elise");
        Assert.True(exit == 0, "simulate ended with " + exit + ": " + error + output);
        Assert.Matches(@"\[measured\] notes (\d+)/\1 ", output);
        Assert.DoesNotContain("NOT FINISHED", output);
    }
}
