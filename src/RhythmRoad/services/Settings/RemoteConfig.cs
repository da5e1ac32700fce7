using Engine;

namespace Zarvo.Platform;

/// <summary>
/// The remote-configuration client: the values of the document the content server serves at
/// "/Config/remote.json", fetched at start and on request, and the set activated last, which
/// the data folder keeps for the next launch ("remote_config.json").
/// <para>Activation. The fetch runs on a worker; when it has completed, a second worker reads
/// the document into a new <see cref="RemoteValues"/> set and writes it to the data folder.
/// The main thread then puts the new set in force at the start of a frame (a frame hook, run
/// before any behaviour updates), by replacing the one reference that every read goes through. A read therefore sees either the old set or
/// the new one as a whole, never a half-applied mixture, and every read within one frame sees
/// the same set.</para>
/// <para>Until this launch's fetch is activated, reads see the set the last launch activated
/// (or none on a first launch, so every caller's default). A fetch that fails (no server, no
/// internet, an error status, a time-out) or a document that cannot be read changes nothing:
/// the values in force stay, and a log line says why. A value read once at start (the song
/// list location) therefore takes a changed document on the next launch at the latest.</para>
/// </summary>
public static class RemoteConfig
{
    /// <summary>Where the server serves the document.</summary>
    public const string DocumentPath = "/Config/remote.json";
    /// <summary>The data folder's copy of the last activated set.</summary>
    public const string KeptFileName = "remote_config.json";
    public const double FetchTimeoutSeconds = 10;

    static volatile RemoteValues active = RemoteValues.Empty;
    static HttpRequest fetch;
    static string fetchUrl;
    static BackgroundJob<Activation> activation;
    static readonly List<Action> followUps = new();
    static readonly List<Action> running = new();

    /// <summary>The set in force.</summary>
    public static RemoteValues Active => active;

    /// <summary>True once a fetch of this launch has been activated.</summary>
    public static bool ActivatedThisLaunch { get; private set; }

    /// <summary>True while a fetch or its activation is under way.</summary>
    public static bool Busy => fetch != null || activation != null;

    /// <summary>What the worker hands back: the set read, and why it could not be kept (or null).</summary>
    sealed record Activation(RemoteValues Values, string KeepError);

    /// <summary>Start: puts the set kept by the last launch in force, then fetches.</summary>
    public static void Start()
    {
        LoadKept();
        Fetch(null);
    }

    static string KeptPath => Path.Combine(App.DataPath, KeptFileName);

    /// <summary>Reads the kept set. A file that cannot be read is moved aside (".corrupt") and
    /// the defaults apply.</summary>
    static void LoadKept()
    {
        var path = KeptPath;
        if (!File.Exists(path)) return;
        try
        {
            active = RemoteValues.Parse(File.ReadAllText(path));
            Debug.Log("Remote configuration: " + active.Count + " value(s) kept from the last launch");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogError("Remote configuration kept in " + path + " is unreadable (" + e.Message + "); the defaults apply until a fetch succeeds");
            try { File.Move(path, path + ".corrupt", true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Fetches the document again (the server is always asked: nothing is served
    /// from a cache) and activates it; <paramref name="then"/> runs on the main thread when the
    /// fetch has ended, activated or not. A fetch under way takes the follow-up with it.</summary>
    public static void Fetch(Action then)
    {
        if (then != null) followUps.Add(then);
        if (Busy) return;
        var server = Settings.GetServerUrl();
        if (server.Length == 0)
        {
            Ended("no content server is set (serverUrl)");
            return;
        }
        if (!IsHttpUrl(server))
        {
            Debug.LogError("Remote configuration: the content server address '" + server + "' is not an absolute http:// or https:// URL");
            Ended("no usable content server");
            return;
        }
        if (!Internet.Status())
        {
            Ended("no internet");
            return;
        }
        fetchUrl = server + DocumentPath;
        fetch = Http.Get(fetchUrl, FetchTimeoutSeconds);
        fetch.Completed += OnFetched;
    }

    public static bool IsHttpUrl(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    static void OnFetched(HttpRequest request)
    {
        if (request != fetch) return;
        fetch = null;
        if (request.Error != null)
        {
            Ended("the fetch of " + request.Url + " failed (" + request.Error + ")");
            return;
        }
        var text = request.Text;
        var path = KeptPath;
        activation = BackgroundWork.Run("activate remote configuration", () => Activate(text, path));
    }

    /// <summary>Worker: reads the document and keeps it in the data folder (written beside it
    /// and moved over the old copy, so a crash leaves the old copy or the new one).</summary>
    static Activation Activate(string text, string path)
    {
        var values = RemoteValues.Parse(text);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".new";
            File.WriteAllText(temporary, values.ToDocument());
            File.Move(temporary, path, true);
            return new Activation(values, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Activation(values, e.Message);
        }
    }

    /// <summary>Frame step (main thread): puts an activated set in force.</summary>
    internal static void Update()
    {
        var job = activation;
        if (job == null || !job.IsDone) return;
        activation = null;
        if (job.Error != null)
        {
            Debug.LogError("Remote configuration from " + fetchUrl + " is unreadable: " + job.Error.Message + "; the values in force stay");
            RunFollowUps();
            return;
        }
        active = job.Result.Values;
        ActivatedThisLaunch = true;
        Debug.Log("Remote configuration: " + active.Count + " value(s) activated from " + fetchUrl);
        if (job.Result.KeepError != null)
            Debug.LogError("Remote configuration could not be kept for the next launch: " + job.Result.KeepError);
        RunFollowUps();
    }

    static void Ended(string why)
    {
        Debug.Log("Remote configuration: " + why + "; " +
                  (active.Count > 0 ? "the values of the last activation stay" : "the defaults apply"));
        RunFollowUps();
    }

    static void RunFollowUps()
    {
        if (followUps.Count == 0) return;
        running.AddRange(followUps);
        followUps.Clear();
        try
        {
            foreach (var action in running) action();
        }
        finally { running.Clear(); }
    }

    internal static void Reset()
    {
        active = RemoteValues.Empty;
        fetch = null;
        fetchUrl = null;
        activation = null;
        followUps.Clear();
        running.Clear();
        ActivatedThisLaunch = false;
    }
}
