using System.Net;
using System.Net.Sockets;
using RhythmRoad.Tests.Core;
using Zarvo.Managers;
using Zarvo.Platform;

namespace RhythmRoad.Tests.Services;

/// <summary>The desktop's connectivity check: a connection attempt off the frame loop, whose
/// answer is kept for the cache time, behind the stored internet switch.</summary>
public class ReachabilityTests : CoreTest
{
    /// <summary>A loopback port that accepts connections, counting them.</summary>
    sealed class Listener : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        int accepted;
        public Listener()
        {
            listener.Start();
            _ = Accept();
        }
        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
        public int Accepted => Volatile.Read(ref accepted);
        async Task Accept()
        {
            try
            {
                while (true)
                {
                    using var client = await listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref accepted);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
        public void Dispose() => listener.Stop();
    }

    /// <summary>A loopback port nothing listens on.</summary>
    static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Frames (each asking the check, as the game does) until the attempt has answered;
    /// asking while it runs starts no second one.</summary>
    void WaitForAnswer(Reachability check)
    {
        int before = check.ChecksStarted;
        Assert.True(Host.RunUntil(() => { check.Check(); return check.LastAnswer != null; }, 20_000), "no answer came");
        Assert.Equal(before, check.ChecksStarted);
    }

    [Fact]
    public void An_answer_is_kept_for_the_cache_time_and_then_asked_again()
    {
        using var server = new Listener();
        var check = new Reachability("127.0.0.1", server.Port, cacheSeconds: 5, timeoutSeconds: 2);
        Assert.True(check.Check());                       // no answer yet: reachable, and an attempt starts
        Assert.Equal(1, check.ChecksStarted);
        Assert.Null(check.LastAnswer);
        Assert.True(check.Check());                       // the running attempt is not doubled
        Assert.Equal(1, check.ChecksStarted);
        WaitForAnswer(check);
        Assert.True(check.LastAnswer);
        Assert.True(SpinWait.SpinUntil(() => server.Accepted == 1, 10_000));

        Host.RunFor(4.0);                                 // within the cache time: the same answer, nothing asked
        Assert.True(check.Check());
        Assert.Equal(1, check.ChecksStarted);
        Host.RunFor(1.1);                                 // past it: a new attempt
        Assert.True(check.Check());
        Assert.Equal(2, check.ChecksStarted);
        Assert.True(SpinWait.SpinUntil(() => server.Accepted == 2, 10_000));
    }

    [Fact]
    public void A_slow_attempt_holds_up_no_frame_and_its_answer_ages_from_when_it_was_asked()
    {
        using var release = new ManualResetEventSlim(false);
        var check = new Reachability(() => release.Wait(30_000) && false, cacheSeconds: 2, timeoutSeconds: 5);
        try
        {
            double asked = Engine.Time.UnscaledTime;
            Assert.True(check.Check());                   // the attempt starts; no answer yet: reachable
            Host.RunFor(1.5);                             // frames go on while it is under way
            Assert.True(check.Check());
            Assert.Null(check.LastAnswer);
            Assert.Equal(1, check.ChecksStarted);

            release.Set();
            WaitForAnswer(check);
            Assert.False(check.Check());                  // the answer is used from the frame after it came in
            double answered = Engine.Time.UnscaledTime;
            Assert.True(answered - asked >= 1.5);

            // Two seconds after the attempt started (not after its answer came in) it is out of date.
            Host.RunFor(asked + 2.05 - answered);
            Assert.False(check.Check());
            Assert.Equal(2, check.ChecksStarted);
        }
        finally { release.Set(); }
    }

    [Fact]
    public void A_port_that_refuses_is_unreachable_once_the_attempt_has_answered()
    {
        var check = new Reachability("127.0.0.1", ClosedPort(), cacheSeconds: 5, timeoutSeconds: 2);
        Assert.True(check.Check());
        WaitForAnswer(check);
        Assert.False(check.Check());
        Assert.False(check.LastAnswer);
    }

    [Fact]
    public void Switched_off_the_check_is_not_asked_and_the_override_wins_over_it()
    {
        using var server = new Listener();
        var check = new Reachability("127.0.0.1", server.Port, 5, 2);
        Internet.ChangeState(Internet.State.Disabled);
        Internet.UseReachabilityCheck(check);             // installing it starts the first attempt
        Assert.Equal(1, check.ChecksStarted);
        Host.RunFor(10);
        Assert.False(Internet.Status());                  // switched off: offline without asking
        Assert.Equal(1, check.ChecksStarted);
        Assert.Equal(1, StorageManager.GetInt(Internet.StateKey));

        Internet.ChangeState(Internet.State.Enabled);
        Assert.True(Internet.Status());
        Assert.Equal(2, check.ChecksStarted);             // the answer was older than the cache time
        Zarvo.Overrides.InternetReachable = () => false;
        Assert.False(Internet.Status());
        Assert.Equal(Internet.Type.None, Internet.GetNetworkType());
        Assert.Equal(2, check.ChecksStarted);
    }

    public static TheoryData<string, int, string, string, int> Targets => new()
    {
        // configured host, port, song list location → checked host, port (null host: the machine's connections)
        { "content.example", 8080, "http://127.0.0.1:5080/Songs/SongList.json", "content.example", 8080 },
        { "content.example", 0, null, "content.example", 443 },
        { "", 0, "http://127.0.0.1:5080/Songs/SongList.json", "127.0.0.1", 5080 },
        { "", 0, "https://songs.example/list.json", "songs.example", 443 },
        { "", 0, "Json/KQV_Config", null, 443 },
        { "  ", 0, "file:///tmp/list.json", null, 443 },
    };

    [Theory, MemberData(nameof(Targets))]
    public void The_target_is_the_configured_host_else_the_song_lists_server(string host, int port, string list, string expectedHost, int expectedPort)
    {
        WriteResource("Settings/settings.device.json",
            $$"""{ "assetType": "Zarvo/DeviceSettings", "reachability": { "host": "{{host}}", "port": {{port}}, "cacheSeconds": 3 } }""");
        Zarvo.Platform.Settings.LoadSetting();
        var check = Reachability.FromSettings(list);
        Assert.Equal((expectedHost, expectedPort), (check.Host, check.Port));
        Assert.Equal(3, check.CacheSeconds);
    }
}
