/*
 * Covers the options that concern the online services: which --server and --events values are
 * refused, how an accepted address is stored, and how the queued analytics events are printed. The
 * print test logs events through the real client into a temporary data folder, shuts the client
 * down and then reads the queue file back.
 */
using Engine;
using RhythmRoad.Desktop;
using Zarvo.Platform;

namespace RhythmRoad.Tests.Desktop;

/// <summary>The desktop command line's service options: the content server for this launch and
/// the print of the analytics queue.</summary>
public class ServicesCommandLineTests
{
    /// <summary>
    /// The addresses fail for different reasons: no scheme, a scheme other than http or https, and
    /// a query part.
    /// </summary>
    [Theory]
    [InlineData("--server 127.0.0.1:5080", "--server takes an absolute http:// or https:// address without query, not '127.0.0.1:5080'")]
    [InlineData("--server ftp://songs.example", "--server takes an absolute http:// or https:// address without query, not 'ftp://songs.example'")]
    [InlineData("--server http://127.0.0.1:5080/?fault=500", "--server takes an absolute http:// or https:// address without query, not 'http://127.0.0.1:5080/?fault=500'")]
    [InlineData("--events 0", "--events takes a whole number from 1 to 100000, not '0'")]
    [InlineData("--server", "--server needs a value: --server URL")]
    public void A_service_option_it_cannot_use_ends_with_one_line(string line, string message)
    {
        var error = new StringWriter();
        Assert.Equal(GameCommandLine.UsageError, GameCommandLine.Read(line.Split(' '), TextWriter.Null, error, out _));
        Assert.Equal("RhythmRoad: " + message + Environment.NewLine, error.ToString());
    }

    [Fact]
    public void The_server_option_is_read_without_its_trailing_slash()
    {
        Assert.Null(GameCommandLine.Read(["--server", "http://127.0.0.1:5080/"], TextWriter.Null, TextWriter.Null, out var launch));
        // With the slash gone, a path that starts with one can be appended without doubling it.
        Assert.Equal("http://127.0.0.1:5080", launch.Server);
    }

    [Fact]
    public void Events_prints_the_latest_events_of_the_queue_with_their_state()
    {
        var data = Path.Combine(Path.GetTempPath(), "rr-events-" + Guid.NewGuid().ToString("N"));
        var previous = App.DataPath;
        try
        {
            // Clears static state left by earlier tests before the data path moves, so the events
            // land in this test's queue.
            Runtime.Reset();
            Zarvo.CoreState.Reset();
            App.DataPath = data;
            for (int i = 0; i < 3; i++) AnalyticsClient.LogEvent("e" + i, [new AnalyticsValue("i", i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
            // The client has to finish with the queue before it is read; true is required here so
            // that a failed shutdown shows up at this point.
            Assert.True(AnalyticsClient.Shutdown());

            var output = new StringWriter();
            // Asking for 2 of the 3 events leaves out e0 and prints e1, then e2. The "3 waiting"
            // in the heading counts the whole queue, not just the printed lines.
            Assert.Equal(0, AnalyticsEvents.Print(data, 2, output, TextWriter.Null));
            var lines = output.ToString().TrimEnd().Split(Environment.NewLine);
            Assert.Equal($"2 of 3 event(s) in {Path.Combine(data, AnalyticsQueue.FileName)}, 3 waiting to be sent, latest last:", lines[0]);
            // The time varies, so only its shape is matched; the spaces before the brace may be
            // any number, as the name column is padded.
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z  waiting  firebase   e1 +\{""i"":""1""\}$", lines[1]);
            Assert.Matches(@"  e2 +\{""i"":""2""\}$", lines[2]);

            var error = new StringWriter();
            // A folder without a queue file is reported as a usage error instead of being printed
            // as an empty queue.
            Assert.Equal(GameCommandLine.UsageError, AnalyticsEvents.Print(Path.Combine(data, "nothing"), 5, TextWriter.Null, error));
            Assert.StartsWith("RhythmRoad: no analytics queue at ", error.ToString());
        }
        finally
        {
            // The reset comes before the folder is deleted, and the earlier data path is put back
            // even when a check has failed.
            Zarvo.CoreState.Reset();
            App.DataPath = previous;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
