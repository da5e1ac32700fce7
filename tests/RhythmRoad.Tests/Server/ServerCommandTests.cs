/*
 * Runs ServerCommand.RunAsync inside the test process, with writers in place of the console, and
 * checks exit code, output and error text. Run fills in the placeholders of a case and returns all
 * three. Exit 2 marks a line that is wrong in itself, 1 a line that fails on what it finds (no
 * such folder, a port in use), and 0 help or a requested stop. The last test lets the server run,
 * learns its address from the first line it prints, and stops it through the token.
 */
using System.Net;
using System.Net.Sockets;
using RhythmRoad.Server;

namespace RhythmRoad.Tests.Server;

/// <summary>The content server's command line: every line it cannot run ends in one line on the
/// error output and a non-zero exit, before anything listens.</summary>
public sealed class ServerCommandTests
{
    /// <summary>Runs the command line (a valid one would serve until stopped: the tests stop it
    /// after a moment). "{missing}" becomes a folder that does not exist, "{busy}" a port taken
    /// by another listener.</summary>
    static async Task<(int Exit, string Output, string Error)> Run(params string[] args)
    {
        // Port 0 lets the system pick a free one. The listener lives until Run returns, so the
        // port stays taken for as long as the command tries it.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int port = ((IPEndPoint)busy.LocalEndpoint).Port;
        var missing = Path.Combine(Path.GetTempPath(), "rr-no-such-pack-" + Guid.NewGuid().ToString("N"));
        // Done here because attribute arguments must be constants, while port and folder are known
        // only at run time.
        args = args.Select(a => a.Replace("{busy}", port.ToString()).Replace("{missing}", missing)).ToArray();
        var output = new StringWriter();
        var error = new StringWriter();
        // If a bad line were accepted, the command would serve on; the token ends it, and the test
        // then fails on its assertions instead of hanging.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        int exit = await ServerCommand.RunAsync(args, output, error, stop.Token);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// "--urls --log" shows that an option is not taken as the value of the one before it, and the
    /// pair joined by a semicolon that one bad address refuses the whole list. 99999 is above the
    /// highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("--urls", 2, "--urls needs a value")]
    [InlineData("--urls --log", 2, "--urls needs a value")]
    [InlineData("--urls abc", 2, "--urls takes http://HOST:PORT addresses")]
    [InlineData("--urls http://127.0.0.1:99999", 2, "not 'http://127.0.0.1:99999'")]
    [InlineData("--urls http://127.0.0.1", 2, "--urls takes")]
    [InlineData("--urls http://127.0.0.1:5080/songs", 2, "--urls takes")]
    [InlineData("--urls http://songs.example.com:5080", 2, "--urls takes")]
    [InlineData("--urls https://127.0.0.1:5080", 2, "--urls takes")]
    [InlineData("--urls http://127.0.0.1:0;ftp://127.0.0.1:21", 2, "--urls takes")]
    [InlineData("--bogus", 2, "unknown option '--bogus'")]
    [InlineData("-x", 2, "unknown option '-x'")]
    [InlineData("songs", 2, "unexpected argument 'songs'")]
    [InlineData("--log=yes", 2, "--log takes no value")]
    [InlineData("--pack", 2, "--pack needs a value")]
    [InlineData("--public-url ftp://songs.example.com", 2, "--public-url takes an absolute http:// or https:// URL")]
    [InlineData("--public-url https://songs.example.com/?a=1", 2, "--public-url takes")]
    [InlineData("--pack {missing}", 1, "song pack folder not found: {missing}")]
    [InlineData("--urls http://127.0.0.1:{busy}", 1, "cannot listen on http://127.0.0.1:{busy}: ")]
    public async Task A_command_line_it_cannot_run_gives_one_line_and_a_non_zero_exit(string line, int exit, string message)
    {
        var (code, output, error) = await Run(line.Split(' '));
        Assert.Equal(exit, code);
        var lines = error.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("RhythmRoad.Server: ", lines[0]);
        // Placeholders in the expected text stand for whatever the run made of them.
        var pattern = System.Text.RegularExpressions.Regex.Escape(message).Replace(@"\{missing}", ".*rr-no-such-pack-[0-9a-f]+").Replace(@"\{busy}", "[0-9]+");
        // Regex.Escape puts a backslash before { but not before }, which is why the placeholders
        // are replaced in the form \{busy}. The match may lie anywhere in the line, so a case can
        // give just part of the message.
        Assert.Matches(pattern, lines[0]);
        Assert.DoesNotContain("Exception", error);
        Assert.Equal("", output);
    }

    [Fact]
    public async Task A_port_in_use_names_the_cause()
    {
        var (_, _, error) = await Run("--urls", "http://127.0.0.1:{busy}");
        // The table above checks this message only up to its colon; here the reason after it
        // counts.
        Assert.Contains("address already in use", error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Help_lists_every_option_and_exits_zero()
    {
        var (code, output, error) = await Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // Walks the command's own option list, so a new option is covered without a change here.
        // The \b keeps a longer word such as "--logs" from passing for "--log".
        foreach (var option in ServerCommand.Options.Options)
            Assert.Matches(@"(?m)^  " + System.Text.RegularExpressions.Regex.Escape(option.Name) + @"\b", output);
        Assert.Contains("fault=stall", output);
    }

    [Fact]
    public async Task A_valid_command_line_serves_the_pack_until_stopped()
    {
        var root = Path.Combine(Path.GetTempPath(), "rr-pack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "SongList.json"), "{\"data\":[{\"song_link\":\"{base}/Songs/a.mp3\"}]}");
        try
        {
            var output = new FirstLine();
            using var stop = new CancellationTokenSource();
            // Not awaited yet: the task ends only after the token is cancelled below. Port 0 means
            // the real port must be read from the printed line.
            var run = ServerCommand.RunAsync(["--urls", "http://127.0.0.1:0", "--pack", root, "--public-url", "https://songs.example.com/"], output, TextWriter.Null, stop.Token);
            var started = await output.Line.WaitAsync(TimeSpan.FromSeconds(10));
            var address = System.Text.RegularExpressions.Regex.Match(started, @"at (http://127\.0\.0\.1:[0-9]+)/Songs/").Groups[1].Value;
            // A line that does not match leaves the group empty, so this catches a changed start
            // message before the request is made.
            Assert.NotEmpty(address);
            using var http = new HttpClient();
            Assert.Contains("\"https://songs.example.com/Songs/a.mp3\"", await http.GetStringAsync(address + "/Songs/SongList.json"));
            stop.Cancel();
            Assert.Equal(0, await run);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>Hands over the first line written to it.</summary>
    sealed class FirstLine : TextWriter
    {
        /// <summary>
        /// Without this option the waiting test could continue inside the server's own WriteLine
        /// call and hold it up.
        /// </summary>
        readonly TaskCompletionSource<string> line = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task<string> Line => line.Task;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// Try, because later lines find the task already completed; SetResult would throw on the
        /// second one.
        /// </summary>
        public override void WriteLine(string value) => line.TrySetResult(value);
    }
}
