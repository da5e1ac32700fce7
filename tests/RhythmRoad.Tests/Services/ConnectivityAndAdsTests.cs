/*
 * Checks that switching the internet off stores 1, raises one event and outranks a reachable
 * probe, and that the probe decides again once it is back on.
 */
using RhythmRoad.Tests.Core;
using Zarvo.Managers;
using Zarvo.Platform;
using FrameworkEvents = Zarvo.Events;

namespace RhythmRoad.Tests.Services;

/// <summary>The connectivity switch.</summary>
public class ConnectivityAndAdsTests : CoreTest
{
    [Fact]
    public void The_internet_switch_is_stored_announced_and_makes_the_check_fail()
    {
        int disabled = 0, enabled = 0;
        FrameworkEvents.InternetDisabled += () => disabled++;
        FrameworkEvents.InternetEnabled += () => enabled++;
        Assert.True(Internet.Status());
        Internet.ToggleState();
        Assert.False(Internet.Status());
        Assert.Equal(1, StorageManager.GetInt(Internet.StateKey));
        Zarvo.Overrides.InternetReachable = () => true;         // the switch wins over the probe
        Assert.False(Internet.Status());
        Internet.ToggleState();
        Assert.True(Internet.Status());
        // The failing probe alone makes the status false but announces nothing, so both counters
        // stay at 1.
        Zarvo.Overrides.InternetReachable = () => false;
        Assert.False(Internet.Status());
        Assert.Equal((1, 1), (disabled, enabled));
    }
}
