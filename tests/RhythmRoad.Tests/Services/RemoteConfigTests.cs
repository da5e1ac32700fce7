/*
 * Exercises remote configuration from the kept document to the typed reads that Parameters offers.
 * A test first arranges static state, writing the kept file with Keep and naming a server through
 * serverUrlOverride, and then starts either RemoteConfig alone, to read kept values, or
 * Firebase.Initialize, which also begins a fetch. A fetched set takes effect at a frame start, so
 * tests that need the outcome run the headless host until a condition holds. RemoteConfig.Reset
 * followed by another Start plays the part of the next launch. Setting the server or the kept file
 * after the start would leave that start without them.
 */
using Engine;
using RhythmRoad.Tests.Content;
using RhythmRoad.Tests.Core;
using Zarvo;
using Zarvo.Platform;
using Parameters = Zarvo.Platform.Firebase.Parameters;
using PlatformSettings = Zarvo.Platform.Settings;

namespace RhythmRoad.Tests.Services;

/// <summary>Remote configuration: the typed reads and their defaults, the fetch and its
/// activation at a frame start, the values kept for the next launch, and every way a fetch can
/// fail leaving the values in force.</summary>
public class RemoteConfigTests : CoreTest
{
    public RemoteConfigTests() => WriteDevelopment();

    /// <summary>
    /// Computed at each use, so it follows the data folder in force at that moment.
    /// </summary>
    string KeptFile => Path.Combine(App.DataPath, RemoteConfig.KeptFileName);

    /// <summary>
    /// Plays the part of an earlier launch. The text is written as given, so a test can also store
    /// something that is not JSON, and it has to be there before RemoteConfig starts.
    /// </summary>
    void Keep(string document)
    {
        // WriteAllText does not create folders and would throw if the data folder did not exist
        // yet; creating one that exists does nothing.
        Directory.CreateDirectory(App.DataPath);
        File.WriteAllText(KeptFile, document);
    }

    /// <summary>Starts the remote configuration (as the Firebase wrapper does) and runs frames
    /// until its fetch has ended.</summary>
    void StartAndSettle()
    {
        Firebase.Initialize();
        // The limit turns a fetch that hangs into a failure with a message instead of an endless
        // loop.
        Assert.True(Host.RunUntil(() => !RemoteConfig.Busy, 1200), "the fetch did not end");
        // One further frame lets work left for the next frame start run before the caller asserts.
        Host.Step();
    }

    /// <summary>
    /// Values travel as strings so that one method can serve four kinds. Quoted and bare numbers
    /// read alike, so "3" and 3 both give 3, while 3.5 is no int and gives the default 7. In the
    /// narrowing row, 4294967299 is 2^32 + 3, whose low 32 bits are 3.
    /// </summary>
    [Theory]
    // kind, the document's value (JSON), the caller's default, what the read gives
    [InlineData("int", "\"3\"", "7", "3")]
    [InlineData("int", "3", "7", "3")]
    [InlineData("int", "\" -12 \"", "7", "-12")]
    [InlineData("int", "\"abc\"", "7", "7")]
    [InlineData("int", "\"\"", "7", "7")]
    [InlineData("int", "3.5", "7", "7")]
    [InlineData("int", "4294967299", "7", "3")]                  // a 64-bit value narrowed to 32 bits
    [InlineData("int", "null", "7", "7")]
    [InlineData("int", "true", "7", "7")]
    [InlineData("bool", "true", "false", "True")]
    [InlineData("bool", "\"TRUE\"", "false", "True")]
    [InlineData("bool", "\"1\"", "false", "True")]
    [InlineData("bool", "\"0\"", "true", "False")]
    [InlineData("bool", "\"yes\"", "true", "True")]              // not a boolean: the default
    [InlineData("bool", "\"\"", "true", "True")]
    [InlineData("float", "0.75", "1", "0.75")]
    [InlineData("float", "\"0.5\"", "1", "0.5")]
    [InlineData("float", "\"0,5\"", "1", "1")]                   // the invariant form only
    [InlineData("float", "\"NaN\"", "1", "1")]
    [InlineData("float", "1e40", "1", "1")]                      // beyond a float
    [InlineData("double", "1e40", "1", "1E+40")]
    [InlineData("double", "\"Infinity\"", "1", "1")]
    [InlineData("string", "\"Json/Other\"", "Json/KQV_Config", "Json/Other")]
    [InlineData("string", "\"\"", "Json/KQV_Config", "Json/KQV_Config")]   // empty counts as absent
    [InlineData("string", "{\"a\": [1]}", "d", "{\"a\": [1]}")]
    [InlineData("string", "12", "d", "12")]
    public void A_read_gives_the_value_or_the_default_when_it_is_missing_or_unreadable(string kind, string json, string fallback, string expected)
    {
        // The row's text is pasted in unquoted, so the row itself decides the JSON type: "3" with
        // its quotes makes a string, 3 makes a number.
        Keep("{ \"k\": " + json + " }");
        RemoteConfig.Start();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Results are compared as text in the invariant culture, so the machine's decimal
        // separator cannot change them. A bool prints as True or False with a capital, which is
        // why the expected column differs from the JSON spelling.
        string got = kind switch
        {
            "int" => Parameters.GetInt("k", int.Parse(fallback, inv)).ToString(inv),
            "bool" => Parameters.GetBool("k", bool.Parse(fallback)).ToString(),
            "float" => Parameters.GetFloat("k", float.Parse(fallback, inv)).ToString(inv),
            "double" => Parameters.GetDouble("k", double.Parse(fallback, inv)).ToString(inv),
            _ => Parameters.GetString("k", fallback),
        };
        Assert.Equal(expected, got);
        // A key the document lacks gives the default whatever its kind.
        Assert.Equal(7, Parameters.GetInt("missing", 7));
        Assert.Equal("d", Parameters.GetString("missing", "d"));
    }

    [Fact]
    public void A_development_value_wins_over_the_fetched_one()
    {
        Keep("""{ "k": "1" }""");
        RemoteConfig.Start();
        // Set after the start on purpose: the development values are consulted at the read itself.
        // The read gives 2 while they are set and 1 again once they are null, so the value
        // underneath was not overwritten.
        Overrides.RemoteValues = new Dictionary<string, string> { ["k"] = "2" };
        Assert.Equal(2, Parameters.GetInt("k", 0));
        Overrides.RemoteValues = null;
        Assert.Equal(1, Parameters.GetInt("k", 0));
    }

    /// <summary>Reads two keys that the documents always change together, in every frame's
    /// update and again in its late update.</summary>
    sealed class Reader : Behaviour
    {
        /// <summary>
        /// One row per frame with both passes side by side. A half-applied set would show as A
        /// differing from B, and a change in the middle of a frame as A differing from LateA.
        /// </summary>
        public readonly List<(int Frame, int A, int B, int LateA, int LateB)> Seen = new();
        int a, b;

        protected internal override void Update()
        {
            a = Parameters.GetInt("a", 0);
            b = Parameters.GetInt("b", 0);
        }

        /// <summary>
        /// Late updates come after the updates of the same frame, so a and b still hold what this
        /// frame's Update read.
        /// </summary>
        protected internal override void LateUpdate() => Seen.Add((Time.FrameCount, a, b, Parameters.GetInt("a", 0), Parameters.GetInt("b", 0)));
    }

    [Fact]
    public void A_fetched_set_is_read_off_the_main_thread_and_put_in_force_whole_at_a_frame_start()
    {
        // Both keys go from 1 in the kept file to 2 on the server, so a mixed pair such as (1, 2)
        // can only come from a set applied in pieces.
        using var server = new ServicesServer("""{ "a": 2, "b": 2, "song_list_path": "Json/Other" }""");
        Keep("""{ "a": 1, "b": 1 }""");
        PlatformSettings.serverUrlOverride = server.Address;
        int main = Environment.CurrentManagedThreadId, activationThread = 0;
        // The hook sees background work by name, so the name is matched to record the thread of
        // the activation and no other work.
        BackgroundWork.BeforeWork = name => { if (name == "activate remote configuration") activationThread = Environment.CurrentManagedThreadId; };
        // Added before the fetch begins, so that the reader also records frames in which the old
        // values are in force.
        var reader = new GameObject("reader").AddComponent<Reader>();

        Firebase.Initialize();
        Assert.Equal(1, Parameters.GetInt("a", 0));              // the last launch's values until this fetch is activated
        Assert.False(RemoteConfig.ActivatedThisLaunch);
        Assert.True(Host.RunUntil(() => RemoteConfig.ActivatedThisLaunch, 1200), "the fetch was not activated");
        // The activation may have ended the run at once; two more frames give the reader rows with
        // the new values.
        Host.Step(2);

        // Zero means the hook never saw the activation. Without this check the next one would pass
        // for the wrong reason, since 0 also differs from the main thread's id.
        Assert.NotEqual(0, activationThread);
        Assert.NotEqual(main, activationThread);
        Assert.All(reader.Seen, s => Assert.True(s.A == s.B && s.A == s.LateA && s.B == s.LateB, $"frame {s.Frame} saw {s}"));
        // Distinct keeps the order of first appearance, so the result also shows that 1 was seen
        // before 2.
        var values = reader.Seen.Select(s => s.A).Distinct().ToArray();
        Assert.Equal(new[] { 1, 2 }, values);                    // one change, between two frames
        Assert.Equal("Json/Other", Parameters.GetString("song_list_path", "Json/KQV_Config"));
        Assert.Contains(Logged, l => l.Text.Contains("3 value(s) activated from " + server.Address + "/Config/remote.json"));
        // Kept for the next launch.
        Assert.Contains("\"song_list_path\": \"Json/Other\"", File.ReadAllText(KeptFile));
        // The next launch: memory is cleared and no server is named, so the 2 read below has to
        // come from the kept file.
        RemoteConfig.Reset();
        PlatformSettings.serverUrlOverride = null;
        RemoteConfig.Start();
        Assert.Equal(2, Parameters.GetInt("b", 0));
    }

    [Fact]
    public void Update_runs_its_action_once_the_fetch_has_ended_and_a_fetch_under_way_takes_it_along()
    {
        using var server = new ServicesServer("""{ "a": 5 }""");
        PlatformSettings.serverUrlOverride = server.Address;
        var ran = new List<int>();
        Firebase.Initialize();
        Parameters.Update(() => ran.Add(Parameters.GetInt("a", 0)));   // joins the start's fetch
        // The action must not run inside the call to Update, even though kept or default values
        // could already be read.
        Assert.Empty(ran);
        Assert.True(Host.RunUntil(() => ran.Count > 0, 1200));
        Assert.Equal(new[] { 5 }, ran);
        // No fetch is under way now, so the second Update has to begin one of its own to see the
        // 6.
        server.WriteRemote("""{ "a": 6 }""");
        Parameters.Update(() => ran.Add(Parameters.GetInt("a", 0)));
        Assert.True(Host.RunUntil(() => ran.Count > 1, 1200));
        // Exactly two entries: the first action was not run again by the second fetch.
        Assert.Equal(new[] { 5, 6 }, ran);
    }

    /// <summary>
    /// Each member is an arrangement made by the switch in the test below. A new one needs a case
    /// there as well as a data row; without the case it would behave like NoServer.
    /// </summary>
    public enum Failure { NoServer, NotAUrl, Offline, NotServed, ServerError, NotJson, NotAnObject, NothingListening }

    [Theory]
    [InlineData(Failure.NoServer, "no content server is set")]
    [InlineData(Failure.NotAUrl, "no usable content server")]
    [InlineData(Failure.Offline, "no internet")]
    [InlineData(Failure.NotServed, "HTTP 404")]
    [InlineData(Failure.ServerError, "HTTP 500")]
    [InlineData(Failure.NotJson, "is unreadable: not JSON")]
    [InlineData(Failure.NotAnObject, "is unreadable: the document is a JSON array")]
    [InlineData(Failure.NothingListening, "Connection refused")]
    public void A_fetch_that_fails_or_a_document_that_cannot_be_read_leaves_the_values_in_force(Failure failure, string line)
    {
        using var loopback = new DownloadLoopback();
        Keep("""{ "a": 1 }""");
        switch (failure)
        {
            case Failure.NoServer: break;
            // A host and port without a scheme, which is not accepted as a server address.
            case Failure.NotAUrl: PlatformSettings.serverUrlOverride = "127.0.0.1:5080"; break;
            // The server does exist here, so the reachability answer alone has to stop the fetch.
            case Failure.Offline: PlatformSettings.serverUrlOverride = loopback.Address; Overrides.InternetReachable = () => false; break;
            // Nothing is registered under the document's path, which the loopback answers with
            // 404.
            case Failure.NotServed: PlatformSettings.serverUrlOverride = loopback.Address; break;
            case Failure.ServerError: PlatformSettings.serverUrlOverride = loopback.Address; loopback.Fail(RemoteConfig.DocumentPath); break;
            case Failure.NotJson: Serve("{ a: 2"); break;
            case Failure.NotAnObject: Serve("""[ { "a": 2 } ]"""); break;
            case Failure.NothingListening:
                // Port 0 asks the system for a free port. It is known only once the listener has
                // started, and after Stop nobody listens on it, so a connection is refused.
                var free = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                free.Start();
                int port = ((System.Net.IPEndPoint)free.LocalEndpoint).Port;
                free.Stop();
                PlatformSettings.serverUrlOverride = "http://127.0.0.1:" + port;
                break;
        }
        StartAndSettle();
        Assert.Equal(1, Parameters.GetInt("a", 0));
        Assert.False(RemoteConfig.ActivatedThisLaunch);
        Assert.Contains(Logged, l => l.Text.StartsWith("Remote configuration", StringComparison.Ordinal) && l.Text.Contains(line));
        Assert.Equal("""{ "a": 1 }""", File.ReadAllText(KeptFile));   // the kept set is not touched
        // An unusable address or document is logged above Info. In the other five cases no message
        // of another level may appear at all, whoever logged it.
        bool error = failure is Failure.NotAUrl or Failure.NotJson or Failure.NotAnObject;
        Assert.Equal(error, Logged.Any(l => l.Level != LogLevel.Info));   // server faults are reported as errors, network trouble is not

        // Names the loopback as the server and registers the text as its document; it has to run
        // before StartAndSettle.
        void Serve(string text)
        {
            PlatformSettings.serverUrlOverride = loopback.Address;
            loopback.Serve(RemoteConfig.DocumentPath, System.Text.Encoding.UTF8.GetBytes(text));
        }
    }

    [Fact]
    public void Without_kept_values_a_first_launch_reads_every_default_and_an_unreadable_kept_file_is_moved_aside()
    {
        RemoteConfig.Start();
        Assert.Equal(3, Parameters.GetInt("btn_revice_skip_delay", 3));
        Assert.Contains(Logged, l => l.Text.Contains("the defaults apply"));

        // Clears the first start, so that the second one reads the file written next.
        RemoteConfig.Reset();
        Keep("not json");
        RemoteConfig.Start();
        Assert.Equal(3, Parameters.GetInt("btn_revice_skip_delay", 3));
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.Contains("is unreadable"));
        // The bad file leaves its usual place but its content survives under the other name, so a
        // later launch does not stumble over it again.
        Assert.False(File.Exists(KeptFile));
        Assert.True(File.Exists(KeptFile + ".corrupt"));
    }

    [Fact]
    public void The_remote_keys_give_their_defaults_and_the_settings_values_of_the_ad_keys()
    {
        // The ad keys fall back to the service settings, here 4 and 45, so those have to be loaded
        // before the keys are read.
        WriteServiceSettings();
        PlatformSettings.Initialize();
        RemoteConfig.Start();
        Assert.Equal((4, 45), (RemoteKeys.GetInterstitialFrequency(), RemoteKeys.GetInterstitialInterval()));
        Assert.Equal(3, RemoteKeys.GetReviveSkipDelay());
        Assert.False(RemoteKeys.GetDebugEnabled("1.2.0"));
        RemoteConfig.Reset();
        Keep("""{ "ad_interstitial_frequency": 9, "ad_interstitial_interval": "abc", "btn_revice_skip_delay": 5, "debug_120": true }""");
        RemoteConfig.Start();
        // The fallback is decided key by key: 9 comes from the document, while "abc" is no int and
        // leaves the interval at the settings' 45.
        Assert.Equal((9, 45), (RemoteKeys.GetInterstitialFrequency(), RemoteKeys.GetInterstitialInterval()));
        Assert.Equal(5, RemoteKeys.GetReviveSkipDelay());
        // The key is the version without its dots, so 1.2.0 asks for debug_120. Version 1.2.1 asks
        // for another key, which the document lacks, and reads false.
        Assert.Equal("debug_120", RemoteKeys.DebugKey("1.2.0"));
        Assert.True(RemoteKeys.GetDebugEnabled("1.2.0"));
        Assert.False(RemoteKeys.GetDebugEnabled("1.2.1"));
    }
}
