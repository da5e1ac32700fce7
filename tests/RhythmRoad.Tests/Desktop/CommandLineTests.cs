/*
 * Drives the command-line reader inside the test process, with string writers in place of the
 * console. Read answers with an exit code when the launch must end there, 1 for a refused line and
 * 0 for help, and with null when the game may go on with the launch it hands out. Parse gives that
 * launch directly and serves the cases that look at one option only. The tests feed in refused
 * lines, one long accepted line, the optional gallery mode and the help text. Reading may create
 * folders, but it must leave the game's static settings alone.
 */
using Engine;
using RhythmRoad.Desktop;

namespace RhythmRoad.Tests.Desktop;

/// <summary>The desktop game's command line, read in this process: what it refuses (one line,
/// exit code 1, nothing opened), what it accepts, and its help.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The help test compares this with a whole line of output, so the order, the spelling and the
    /// ", " between ids all count. A song added to the pack, or moved within it, has to be changed
    /// here too.
    /// </summary>
    static readonly string Songs = "greensleeves, washerwoman, ode_to_joy, copper_groove, mountain_king, neon_mile, alla_turca, oh_susanna, "
        + "saints, entertainer, fur_elise, camptown_races, can_can";

    /// <summary>
    /// The numeric cases sit just outside the accepted range or are not whole numbers: 2147483648
    /// is one more than the largest int, and --frames refuses 0 where --fps takes it. The later
    /// cases use options that are known but do not go together, and the message names the conflict.
    /// The path cases need a system where /dev/null exists and is not a folder.
    /// </summary>
    [Theory]
    [InlineData("--enter Foo", "--enter takes Game or Pause, not 'Foo'")]
    [InlineData("--art-gallery bogus", "--art-gallery takes bikes, roads, effects or run, not 'bogus'")]
    [InlineData("--shots /dev/null", "--shots: '/dev/null' is a file, not a folder")]
    [InlineData("--screenshot /dev/null/x.png", "--screenshot: cannot save '/dev/null/x.png': '/dev/null' is a file, not a folder")]
    [InlineData("--screenshot shot.jpg", "--screenshot saves a PNG picture: give a path ending in .png, not 'shot.jpg'")]
    [InlineData("--cache /dev/null", "--cache: '/dev/null' is a file, not a folder")]
    [InlineData("--data /dev/null", "--data: '/dev/null' is a file, not a folder")]
    [InlineData("--seed 1e12", "--seed takes a whole number from 0 to 2147483647, not '1e12'")]
    [InlineData("--seed -1", "--seed takes a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("--seed 2147483648", "--seed takes a whole number from 0 to 2147483647, not '2147483648'")]
    [InlineData("--frames 0", "--frames takes a whole number from 1 to 2147483647, not '0'")]
    [InlineData("--fps abc", "--fps takes a whole number from 0 to 1000, not 'abc'")]
    [InlineData("--bench -5", "--bench takes a whole number from 1 to 86400, not '-5'")]
    [InlineData("--frames", "--frames needs a value: --frames N")]
    [InlineData("--fps 60 --shots", "--shots needs a value: --shots DIR")]
    [InlineData("--bogus", "unknown option '--bogus' (--help lists the options)")]
    [InlineData("frames 10", "unknown option 'frames' (--help lists the options)")]
    [InlineData("--road-preview 7", "--road-preview takes a road type 1 to 4 or mixed, then any of ,reverse ,ride ,noground ,nobots; not '7'")]
    [InlineData("--road-preview 1,2", "--road-preview takes a road type 1 to 4 or mixed, then any of ,reverse ,ride ,noground ,nobots; not '1,2'")]
    [InlineData("--art-gallery --bench 3", "--bench measures a run of the game or of --road-preview, not --art-gallery or --first-scene")]
    [InlineData("--first-scene --art-gallery roads", "--art-gallery and --first-scene each show a scene of their own: choose one")]
    [InlineData("--road-preview mixed --song greensleeves --autopilot", "--song, --autopilot belong to the game, not to --road-preview")]
    [InlineData("--screenshot-frame 5", "--screenshot-frame says which frame --screenshot saves: give --screenshot PATH too")]
    [InlineData("--bench-store", "--bench-store says what --bench measures: give --bench SECONDS too")]
    [InlineData("--bench 10 --bench-store --autopilot", "--bench-store drives the store by itself: leave out --autopilot, --enter, --shots and the scene harnesses")]
    [InlineData("--bench 10 --bench-store --road-preview mixed", "--bench-store drives the store by itself: leave out --autopilot, --enter, --shots and the scene harnesses")]
    [InlineData("--bench-songs", "--bench-songs says what --bench SECONDS measures: give --bench, without --bench-store, --autopilot, --enter, --shots or a scene harness")]
    [InlineData("--bench 5 --bench-songs --autopilot", "--bench-songs says what --bench SECONDS measures: give --bench, without --bench-store, --autopilot, --enter, --shots or a scene harness")]
    [InlineData("--bench 5 --bench-songs --bench-store", "--bench-songs says what --bench SECONDS measures: give --bench, without --bench-store, --autopilot, --enter, --shots or a scene harness")]
    [InlineData("--bench-result", "--bench-result says what --bench measures: give --bench SECONDS too")]
    [InlineData("--bench 10 --bench-result --bench-store", "--bench-result, --bench-store and --bench-songs each measure a screen of their own: choose one")]
    [InlineData("--bench 10 --bench-result --enter Game", "--bench-result drives the game by itself: leave out --autopilot, --enter, --shots and the scene harnesses")]
    [InlineData("--bench 10 --bench-result --bench-songs", "--bench-result, --bench-store and --bench-songs each measure a screen of their own: choose one")]
    [InlineData("--import /no/such/song", "--import: '/no/such/song' does not exist")]
    [InlineData("--import /tmp --autopilot", "--import changes your songs and exits; it does not go with --autopilot (only --data, --cache and --verbose)")]
    [InlineData("--remove-song own_1 --frames 5", "--remove-song changes your songs and exits; it does not go with --frames (only --data, --cache and --verbose)")]
    [InlineData("--import /tmp --remove-song own_1", "--import and --remove-song: one at a time")]
    [InlineData("--window 1280", "--window takes WIDTHxHEIGHT in pixels, each 200 to 8192 (for example 1280x720), not '1280'")]
    [InlineData("--window 100x720", "--window takes WIDTHxHEIGHT in pixels, each 200 to 8192 (for example 1280x720), not '100x720'")]
    [InlineData("--window -1280x720", "--window takes WIDTHxHEIGHT in pixels, each 200 to 8192 (for example 1280x720), not '-1280x720'")]
    [InlineData("--remote debug_100", "--remote takes KEY=VALUE (for example debug_100=true), not 'debug_100'")]
    [InlineData("--remote =true", "--remote takes KEY=VALUE (for example debug_100=true), not '=true'")]
    public void A_bad_command_line_ends_with_one_line_and_exit_code_1(string line, string message)
    {
        // Both streams are captured because the message must appear on the error stream alone,
        // with standard output left empty.
        var output = new StringWriter();
        var error = new StringWriter();
        // Splitting at single spaces stands in for the shell, so no argument in these cases can
        // contain a space. "--fps 60 --shots" becomes three arguments, and the last one has no
        // value after it.
        var exit = GameCommandLine.Read(line.Split(' '), output, error, out var launch);
        Assert.Equal(GameCommandLine.UsageError, exit);
        Assert.Null(launch);
        // Equality on the whole text, prefix and line ending included, proves that exactly one
        // line was written.
        Assert.Equal("RhythmRoad: " + message.Replace("{songs}", Songs) + Environment.NewLine, error.ToString());
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// Reads many options in one go and then checks both the launch and what reading did to the
    /// disk and to static state.
    /// </summary>
    [Fact]
    public void A_good_command_line_is_read_without_touching_the_process()
    {
        // The random name gives each run a folder that does not exist yet, so whatever is found in
        // it later was made by the reader.
        var folder = Path.Combine(Path.GetTempPath(), "rr-cli-" + Guid.NewGuid().ToString("N"));
        // Kept for comparison, not to be put back: the check further down expects the reader to
        // have left it as it was.
        var data = App.DataPath;
        try
        {
            // Several values test a limit or a spelling: the seed is the largest int, --fps 0 is
            // the lowest rate allowed, ".PNG" shows that the extension check ignores case, and
            // --remote comes twice to show that its pairs add up instead of replacing each other.
            var args = new[]
            {
                "--data", Path.Combine(folder, "data"), "--shots", Path.Combine(folder, "shots"), "--screenshot", Path.Combine(folder, "pics", "last.PNG"),
                "--song", "ODE_TO_JOY", "--seed", "2147483647", "--enter", "pause", "--fps", "0", "--frames", "600", "--verbose",
                "--window", "1280x720", "--remote", "debug_100=true", "--remote", "music_volume_max=0.5",
            };
            // Null means there is no reason to exit, unlike the 0 that help returns.
            Assert.Null(GameCommandLine.Read(args, TextWriter.Null, TextWriter.Null, out var launch));
            Assert.Equal(Path.Combine(folder, "data"), launch.DataPath);
            Assert.True(Directory.Exists(launch.Shots));                       // made, and found writable
            Assert.Equal(Path.Combine(folder, "pics", "last.PNG"), launch.Window.ScreenshotPath);
            // The song id keeps the case it was typed in, while lower-case "pause" is still
            // recognised and switches on both EnterGame and EnterPause.
            Assert.Equal(("ODE_TO_JOY", 2147483647, true, true, 0, 600, true),
                (launch.Song, launch.Seed, launch.EnterGame, launch.EnterPause, launch.Window.TargetFps, launch.Window.MaxFrames, launch.Verbose));
            Assert.Equal((1280, 720), (launch.Window.Width, launch.Window.Height));
            Assert.Equal(new Dictionary<string, string> { ["debug_100"] = "true", ["music_volume_max"] = "0.5" }, launch.Remote);
            // The pairs stay in the launch; reading them must not put them into force for the
            // running process.
            Assert.Null(Zarvo.Overrides.RemoteValues);
            Assert.Equal(data, App.DataPath);                                    // the entry point applies it, not the reader
            // Only files are counted, so folders made for --shots or --screenshot do not fail
            // this. The search needs the root folder to exist, which the check on Shots has
            // already shown.
            Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));   // no probe file left behind
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    /// <summary>
    /// With no mode the gallery falls back to bikes. In "--art-gallery --fps 30" the word after the
    /// option is another option, so it must not be taken as the mode.
    /// </summary>
    [Theory]
    [InlineData("--art-gallery", "bikes")]
    [InlineData("--art-gallery --fps 30", "bikes")]
    [InlineData("--art-gallery run --fps 30", "run")]
    public void The_gallery_mode_may_be_left_out(string line, string mode)
    {
        var launch = GameCommandLine.Parse(line.Split(' '));
        Assert.Equal(mode, launch.ArtGallery);
        // A rate that was not given stays null, which keeps it distinct from an explicit number
        // such as 0.
        Assert.Equal(line.EndsWith("30", StringComparison.Ordinal) ? 30 : null, launch.Window.TargetFps);
    }

    /// <summary>
    /// Help is placed after a valid option here, so it has to win over the rest of the line and end
    /// with 0.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_on_its_own_line_and_the_songs_of_the_pack(string flag)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, GameCommandLine.Read(new[] { "--fps", "30", flag }, output, error, out _));
        Assert.Equal("", error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Walking the reader's own option table means a new option is covered without touching
        // this test. The space after the name keeps --bench from matching the line of
        // --bench-store, and Single fails on a missing line as well as on a repeated one.
        foreach (var option in GameCommandLine.Options)
            Assert.Single(lines, l => l.StartsWith("  " + option.Name + " ", StringComparison.Ordinal) && l.EndsWith(option.Help, StringComparison.Ordinal));
        // Counted from the end, so the number of options above does not matter; these two lines
        // have to stay last and in this order.
        Assert.Equal("Songs of the built-in pack (for --song): " + Songs, lines[^2]);
        // Only the start is compared, because what follows depends on the songs in the data folder
        // of the machine running the test.
        Assert.StartsWith("Your own songs (for --song) in " + App.DataPath + ": ", lines[^1]);
    }
}
