using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine;

namespace Zarvo.Platform;

/// <summary>
/// The desktop's answer to "can the network be reached": a connection attempt to a host and
/// port, made on a worker and never waited for. <see cref="Check"/> answers at once with the
/// last result and starts a new attempt when that result is older than the cache time; the
/// new result is used from the first frame after it came in. Until the first attempt has
/// answered, the network counts as reachable (a check only ever delays a request by its
/// cache time, it never blocks one on the first frame). An answer's age counts from the start
/// of its attempt.
/// </summary>
/// <remarks>
/// What is checked: the configured host and port ("settings.device", <c>reachability</c>);
/// without one, the content server (the service settings' <c>serverUrl</c>, or the server the
/// song list is read from); with neither, whether the machine has a network connection that
/// is up (other than the loopback), as the operating system reports it.
/// </remarks>
public sealed class Reachability
{
    /// <summary>Host and port of the attempt; a null host: the machine's network connections.</summary>
    public string Host { get; }
    public int Port { get; }
    public double CacheSeconds { get; }
    public double TimeoutSeconds { get; }

    /// <summary>Attempts started so far.</summary>
    public int ChecksStarted { get; private set; }

    /// <summary>The last answer, or null before the first attempt answered.</summary>
    public bool? LastAnswer { get; private set; }

    /// <summary>The attempt itself when it is not a connection (tests hold it back).</summary>
    readonly Func<bool> attempt;

    BackgroundJob<bool> running;
    double answeredAt = double.NegativeInfinity, startedAt;

    /// <summary>Seconds after its time-out at which an attempt that never reported (its work
    /// was dropped) is given up and a new one may start.</summary>
    const double LostAfter = 10;

    public Reachability(string host, int port, double cacheSeconds, double timeoutSeconds)
    {
        Host = string.IsNullOrWhiteSpace(host) ? null : host.Trim();
        Port = port is > 0 and <= 65535 ? port : 443;
        CacheSeconds = double.IsFinite(cacheSeconds) && cacheSeconds >= 0 ? cacheSeconds : 5;
        TimeoutSeconds = double.IsFinite(timeoutSeconds) && timeoutSeconds > 0 ? timeoutSeconds : 1.5;
    }

    /// <summary>A check whose attempt is <paramref name="attempt"/>, run as a connection attempt is.</summary>
    internal Reachability(Func<bool> attempt, double cacheSeconds, double timeoutSeconds)
        : this("attempt", 0, cacheSeconds, timeoutSeconds) => this.attempt = attempt;

    /// <summary>The check the settings describe (<see cref="Settings.DeviceSettings"/>), with the
    /// song list's server as the host when none is configured.</summary>
    public static Reachability FromSettings(string songListLocation)
    {
        var r = Zarvo.Settings.DeviceSettings.Current.reachability;
        string host = r.host;
        int port = r.port;
        if (string.IsNullOrWhiteSpace(host) && Uri.TryCreate(songListLocation, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            host = uri.Host;
            port = uri.Port;
        }
        return new Reachability(host, port, r.cacheSeconds, r.timeoutSeconds);
    }

    /// <summary>The check for the game's own content server: the service settings' server
    /// address when one is set, else the song list's (<c>songListPath</c> of "settings.application").</summary>
    public static Reachability ForThisGame()
    {
        try
        {
            Platform.Settings.LoadSetting();
            string server = Platform.Settings.GetServerUrl();
            if (string.IsNullOrEmpty(server))
                server = (Platform.Settings.Find("settings.application") as Application.Settings.ApplicationSettings)?.songListPath;
            return FromSettings(server);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidDataException or System.Text.Json.JsonException or IOException)
        {
            // A settings file that does not read stops the start-up, which says so on the
            // preloader; until then the check asks the machine's own connections.
            Debug.Log("The connectivity check could not read the settings: " + e.Message);
            return new Reachability(null, 0, double.NaN, double.NaN);
        }
    }

    /// <summary>What is checked, for log lines.</summary>
    public string Target => Host == null ? "the machine's network connections"
        : Host + ":" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The last answer (reachable before the first one); starts a new attempt when the
    /// last answer is older than the cache time and none is running.</summary>
    public bool Check()
    {
        Take();
        if (running == null && Time.UnscaledTime - answeredAt >= CacheSeconds) Start();
        return LastAnswer ?? true;
    }

    /// <summary>Starts an attempt now unless one is running.</summary>
    public void Start()
    {
        Take();
        if (running != null) return;
        ChecksStarted++;
        startedAt = Time.UnscaledTime;
        string host = Host;
        int port = Port;
        var timeout = TimeSpan.FromSeconds(TimeoutSeconds);
        var work = attempt ?? (() => host == null ? AnyNetworkUp() : Connects(host, port, timeout));
        running = BackgroundWork.RunNetwork("reach " + Target, work);
    }

    void Take()
    {
        if (running == null) return;
        if (!running.IsDone)
        {
            double waited = Time.UnscaledTime - startedAt;
            if (waited >= 0 && waited <= TimeoutSeconds + LostAfter) return;
            running = null;   // dropped by a reset of the background work, or the clock started again
            return;
        }
        bool answer = running.Error == null && running.Result;
        if (LastAnswer != answer)
            Debug.Log("Network " + (answer ? "reachable" : "not reachable") + " (" + Target + ")");
        LastAnswer = answer;
        answeredAt = startedAt;      // the answer tells how the network was when it was asked
        running = null;
    }

    static bool Connects(string host, int port, TimeSpan timeout)
    {
        using var client = new TcpClient();
        try
        {
            // The worker waits for the attempt (name lookup included) for at most the time-out;
            // disposing the client then drops an attempt still under way.
            var attempt = client.BeginConnect(host, port, null, null);
            if (!attempt.AsyncWaitHandle.WaitOne(timeout)) return false;
            client.EndConnect(attempt);
            return client.Connected;
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    static bool AnyNetworkUp()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            foreach (var address in nic.GetIPProperties().UnicastAddresses)
                if (!System.Net.IPAddress.IsLoopback(address.Address) && !address.Address.IsIPv6LinkLocal) return true;
        }
        return false;
    }
}
