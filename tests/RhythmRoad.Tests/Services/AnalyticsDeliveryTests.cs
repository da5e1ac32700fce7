/*
 * Follows analytics events from Send through AnalyticsClient.Queue to the store of a local
 * ServicesServer. A test names the server in serverUrlOverride before Firebase.Initialize, sends
 * numbered events, and steps the game until Waiting says the queue is done. Comparing the queued
 * ids with the stored ones, in order, shows that no event was lost, doubled or moved. Receipts
 * tells how often the server got an event, which may be more than the one time it is stored.
 */
using RhythmRoad.Tests.Core;
using Zarvo;
using Zarvo.Platform;
using static RhythmRoad.Tests.Services.AnalyticsProbe;
using PlatformSettings = Zarvo.Platform.Settings;
using Send = Zarvo.Application.Managers.AnalyticsManager.Events;

namespace RhythmRoad.Tests.Services;

/// <summary>The way from the queue to the content server's store: offline, with the server
/// failing or gone, every event arrives once it can, and none is stored twice.</summary>
public class AnalyticsDeliveryTests : CoreTest
{
    public AnalyticsDeliveryTests() => WriteDevelopment();

    void Step() => Host.Step();

    static string[] Ids(IEnumerable<AnalyticsQueue.Entry> entries) => entries.Select(e => e.Id).ToArray();

    /// <summary>
    /// Each event carries its index from 0, so its place can be read back from the store: the
    /// fourth one has the parameters {"i":"3"}.
    /// </summary>
    void SendEvents(int count, string name = "e")
    {
        for (int i = 0; i < count; i++)
            Send.Send(name, new List<KeyValuePair<string, string>> { new("i", i.ToString(System.Globalization.CultureInfo.InvariantCulture)) });
    }

    [Fact]
    public void Offline_the_events_wait_in_the_queue_and_go_once_the_internet_is_back()
    {
        using var server = new ServicesServer();
        PlatformSettings.serverUrlOverride = server.Address;
        bool reachable = false;
        // The lambda reads the local variable each time it is asked, so setting reachable to true
        // later is enough to bring the internet back.
        Overrides.InternetReachable = () => reachable;
        Firebase.Initialize();
        SendEvents(5);
        var queued = Queued(Step);
        WaitUntil(() => Logged.Any(l => l.Text.StartsWith("Analytics: no internet; 5 event(s) wait", StringComparison.Ordinal)), Step,
            "the queue did not find itself offline");
        var offline = System.Diagnostics.Stopwatch.StartNew();
        // Measured in real time and not in frames; the short sleep keeps the loop from spinning
        // while the queue repeats its check.
        while (offline.Elapsed.TotalSeconds < 2.5) { Step(); Thread.Sleep(5); }   // two more checks, still offline
        Assert.Equal(0, server.Store.Count());
        Assert.Equal(5, AnalyticsClient.Queue.Waiting);

        reachable = true;
        WaitUntil(() => AnalyticsClient.Queue.Waiting == 0, Step, "the events were not sent once online");
        var stored = server.Events();
        Assert.Equal(Ids(queued), stored.Select(e => e.Id));      // all of them, in order, once
        Assert.All(stored, e => Assert.Equal(1, e.Receipts));
        Assert.All(stored, e => Assert.Equal(DeviceId.Get(), e.Device));
        Assert.Equal(queued[3].UserProperties, stored[3].UserProperties);
        Assert.Equal("{\"i\":\"3\"}", stored[3].Parameters);
        // Sent events stay in the queue's file with their state changed, so they can still be
        // listed after Waiting has reached 0.
        Assert.All(Queued(Step), e => Assert.Equal(AnalyticsQueue.Sent, e.State));
    }

    /// <summary>
    /// With "500" the failed try leaves no trace, so one receipt comes from the retry. With "close"
    /// the first try is stored as well, giving two receipts for one stored event, matched by its
    /// id.
    /// </summary>
    [Theory]
    [InlineData("500", 1)]      // refused outright: nothing stored, sent again later
    [InlineData("close", 2)]    // stored, but the answer never came: sent again, kept once
    public void With_the_server_failing_the_events_stay_queued_and_arrive_once_when_it_recovers(string fault, int receipts)
    {
        using var server = new ServicesServer();
        server.Server.AnalyticsFault = fault;
        PlatformSettings.serverUrlOverride = server.Address;
        Firebase.Initialize();
        SendEvents(3);
        var queued = Queued(Step);
        WaitUntil(() => AnalyticsClient.Queue.FailedSends >= 1, Step, "no send was tried");
        // All 3 wait in both cases: without an answer the client cannot know that the server has
        // stored them.
        Assert.Equal(3, AnalyticsClient.Queue.Waiting);
        Assert.Equal(fault == "close" ? 3 : 0, server.Store.Count());

        // Lifted before the retry, which comes 2 s after the failure; another failed try under
        // "close" would raise the receipts to 3.
        server.Server.AnalyticsFault = null;
        WaitUntil(() => AnalyticsClient.Queue.Waiting == 0, Step, "the events were not sent after the server recovered");
        var stored = server.Events();
        Assert.Equal(Ids(queued), stored.Select(e => e.Id));
        Assert.All(stored, e => Assert.Equal(receipts, e.Receipts));
        Assert.Contains(Logged, l => l.Text.Contains("failed (") && l.Text.Contains("trying again in 2 s"));
    }

    [Fact]
    public void Many_events_go_in_batches_in_their_order_and_a_batch_the_server_refuses_is_kept_aside()
    {
        using var server = new ServicesServer();
        PlatformSettings.serverUrlOverride = server.Address;
        Firebase.Initialize();
        SendEvents(250);
        // Written is checked too, because Waiting alone could read 0 before the events have
        // reached the queue.
        WaitUntil(() => AnalyticsClient.Queue.Written == 250 && AnalyticsClient.Queue.Waiting == 0, Step, "250 events were not sent");
        Assert.True(AnalyticsClient.Queue.Batches >= 3, $"{AnalyticsClient.Queue.Batches} batches");
        var stored = server.Events();
        Assert.Equal(Enumerable.Range(0, 250).Select(i => "{\"i\":\"" + i + "\"}"), stored.Select(e => e.Parameters));

        // An event the server cannot take (its name is too long) is refused with its batch and
        // kept in the file as refused; the queue goes on with the next events.
        Send.Send(new string('x', 150), null);
        // The queue is empty when the long name is sent, so it travels as a batch of one. The
        // refusal counts as one failed send and takes the event out of Waiting, which keeps it
        // from blocking those behind it.
        WaitUntil(() => AnalyticsClient.Queue.Waiting == 0 && AnalyticsClient.Queue.FailedSends == 1, Step, "the refused batch was not set aside");
        SendEvents(1, "after");
        // 250 + 1 = 251: the refused event is not in the store.
        WaitUntil(() => server.Store.Count() == 251, Step, "the next event was not sent");
        Assert.Equal(AnalyticsQueue.Refused, Queued(Step).Single(e => e.Name.StartsWith("xxx", StringComparison.Ordinal)).State);
        ExpectedErrors("the server refused a batch of 1 event(s)");
    }

    [Fact]
    public void Events_queued_without_a_server_are_sent_by_a_later_launch_that_has_one()
    {
        Firebase.Initialize();                                    // no server named
        SendEvents(4);
        var queued = Queued(Step);
        Host.RunFor(2);
        Assert.Equal(4, AnalyticsClient.Queue.Waiting);

        using var server = new ServicesServer();
        // Reset, then the address, then Initialize: the new launch must know its server when it
        // starts. The queue outlives the reset, so the events arrive under the ids they were first
        // given.
        AnalyticsClient.Reset();                                  // the game ends ...
        PlatformSettings.serverUrlOverride = server.Address;      // ... and starts again with a server
        Firebase.Initialize();
        WaitUntil(() => server.Store.Count() == 4, Step, "the last launch's events were not sent");
        Assert.Equal(Ids(queued), server.Events().Select(e => e.Id));
    }

    /// <summary>
    /// Fails on any line above Info level that lacks the fragment, then takes those lines out of
    /// Logged, so that a later look at the log does not find the expected ones.
    /// </summary>
    void ExpectedErrors(string fragment)
    {
        var unexpected = Logged.Where(l => l.Level != LogLevel.Info && !l.Text.Contains(fragment)).ToList();
        Assert.Empty(unexpected);
        Logged.RemoveAll(l => l.Level != LogLevel.Info);
    }
}
