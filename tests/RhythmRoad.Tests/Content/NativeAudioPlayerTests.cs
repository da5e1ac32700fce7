/*
 * Exercises the managed wrapper around the native audio library: how its calls resolve to library
 * functions, how a file is opened and how the playing sound moves on. The constructor empties and
 * initialises the fixture's player, and Dispose stops it, because instances on the default library
 * drive one player shared by the process. Opening a file returns at once, so the tests run the
 * host until an event arrives, either through the callback or by asking GetLatestEvent. Tests of
 * failing lookups build their own wrapper over another library name, which leaves the game's
 * library out of the failure.
 */
using Engine;
using RhythmRoad.Tests.Core;
using RhythmRoad.Tests.Platform;
using Zarvo.NativeAudio;

namespace RhythmRoad.Tests.Content;

/// <summary>The native player over the game's own native library (built from
/// src/NativeAudioPlayer): its functions looked up by name on first use, a missing one failing
/// as not supported, the loading steps, and its sound pulled by the engine's mixer.</summary>
public class NativeAudioPlayerTests : CoreTest
{
    /// <summary>
    /// The enum values are cast to int because the load callback and GetLatestEvent report events
    /// as plain numbers.
    /// </summary>
    const int Opened = (int)PlayerEvent.PlayerEvent_Opened, OpenFailed = (int)PlayerEvent.PlayerEvent_OpenFailed;

    /// <summary>
    /// Built without arguments, so it works on DefaultLibrary, the library the constructor below
    /// checks to be loaded.
    /// </summary>
    readonly AndroidAudioPlayer player = new();
    /// <summary>
    /// Collects the events reported by the load callback, in order. An empty list therefore means
    /// that no callback has run yet.
    /// </summary>
    readonly List<int> actions = new();

    public NativeAudioPlayerTests()
    {
        WriteDevelopment();                       // log lines on: the player's are looked at
        Zarvo.Platform.Settings.LoadSetting();
        Assert.True(AndroidAudioPlayer.DefaultLibrary.IsLoaded, "libNativeAudioPlayer.so is not beside the tests (it is built with cc by the RhythmRoad project)");
        player.ReleaseData();                     // the library's one player is the process's: start empty
        player.Init();
    }

    /// <summary>
    /// Stops the sound before the base class takes its surroundings down. The library's player
    /// outlives this object, so one left playing would carry on into the next test.
    /// </summary>
    public override void Dispose()
    {
        player.Stop();
        base.Dispose();
    }

    /// <summary>The operations of the player and the export each one calls.</summary>
    public static TheoryData<string, string> Operations => new()
    {
        { "Init", AndroidAudioPlayer.AttachHost },
        { "Play", AndroidAudioPlayer.PlayName },
        { "Pause", AndroidAudioPlayer.PlayPauseName },
        { "Stop", AndroidAudioPlayer.PlayPauseName },
        { "ReleaseData", AndroidAudioPlayer.OnReleaseData },
        { "GetLatestEvent", AndroidAudioPlayer.GetLatestEventName },
        { "GetDuration", AndroidAudioPlayer.GetDurationMs },
        { "GetPosition", AndroidAudioPlayer.GetPositionMs },
        { "GetVolume", AndroidAudioPlayer.GetVolumeName },
        { "SetVolume", AndroidAudioPlayer.SetVolumeName },
        { "IsPlaying", AndroidAudioPlayer.IsPlayingName },
        { "Seek", AndroidAudioPlayer.SeekName },
        { "ChangePitch", AndroidAudioPlayer.ChangePitchName },
        { "SetChangePitch", AndroidAudioPlayer.SetChangePitchName },
        { "LoadMusic", AndroidAudioPlayer.Open },
        { "Crossfader", AndroidAudioPlayer.Crossfader },
        { "EffectOff", AndroidAudioPlayer.FxOff },
    };

    /// <summary>
    /// Turns an operation name from the table into the call. A name without a case throws
    /// ArgumentException, and since Assert.Throws wants exactly NotSupportedException, a new row in
    /// Operations without a case here fails its test.
    /// </summary>
    static void Run(AndroidAudioPlayer p, string operation)
    {
        switch (operation)
        {
            case "Init": p.Init(); break;
            case "Play": p.Play(); break;
            case "Pause": p.Pause(); break;
            case "Stop": p.Stop(); break;
            case "ReleaseData": p.ReleaseData(); break;
            case "GetLatestEvent": p.GetLatestEvent(); break;
            case "GetDuration": p.GetDuration(); break;
            case "GetPosition": p.GetPosition(); break;
            case "GetVolume": p.GetVolume(); break;
            case "SetVolume": p.SetVolume(0.5f); break;
            case "IsPlaying": p.IsPlaying(); break;
            case "Seek": p.Seek(1f); break;
            case "ChangePitch": p.ChangePitch(1.5f); break;
            case "SetChangePitch": p.SetChangePitch(true); break;
            // The file has to exist. For a missing one LoadMusic returns false, as a later test
            // shows, and the lookup of the open function might then not be reached.
            case "LoadMusic": p.LoadMusic(TestFixtures.Path("tone.mp3"), false, null); break;
            case "Crossfader": p.SetCrossfader(30); break;
            case "EffectOff": p.EffectOff(); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Theory, MemberData(nameof(Operations))]
    public void A_library_without_the_function_fails_the_call_as_not_supported(string operation, string export)
    {
        // The C library of the system: it loads, and exports none of the player's functions.
        var other = new AndroidAudioPlayer(new NativeAudioLibrary("libm.so.6"));
        // Shows that the library itself loaded, so the exception below comes from the missing
        // function and not from a missing library.
        Assert.True(other.Library.IsLoaded);
        var e = Assert.Throws<NotSupportedException>(() => Run(other, operation));
        // The message has to name both the library and the export, which also proves that the
        // operation reached the export paired with it in the table.
        Assert.Equal($"The native audio library 'libm.so.6' has no function {export}", e.Message);
        // The game's library has every one of them, under the same names.
        Assert.True(AndroidAudioPlayer.DefaultLibrary.Exports(export));
    }

    /// <summary>
    /// Creating the wrapper over an unknown library does not throw; the failure comes with the
    /// first call. Play is tried after the failed Init to show that later calls fail the same way
    /// instead of passing silently.
    /// </summary>
    [Fact]
    public void A_library_that_is_not_there_fails_the_first_call_as_not_supported()
    {
        var missing = new AndroidAudioPlayer(new NativeAudioLibrary("NoSuchAudioPlayerLibrary"));
        var e = Assert.Throws<NotSupportedException>(missing.Init);
        Assert.Contains("'NoSuchAudioPlayerLibrary' could not be loaded", e.Message);
        Assert.Throws<NotSupportedException>(missing.Play);
    }

    /// <summary>
    /// The rate and the frame count are taken only as a pair: "48000" with no frame count leaves
    /// 44100 and 512. Once both answer, each is parsed by itself, so "48 kHz" with "256" gives 0
    /// and 256.
    /// </summary>
    [Theory]
    [InlineData(null, null, 44100, 512)]            // a device without the output properties keeps the defaults
    [InlineData("48000", null, 44100, 512)]         // both must answer
    [InlineData("48000", "256", 48000, 256)]
    [InlineData("48 kHz", "256", 0, 256)]           // an unparsable answer leaves 0 in its place
    public void Init_asks_the_output_properties(string rate, string frames, int expectedRate, int expectedFrames)
    {
        // A separate wrapper whose property source answers just the two output names and gives
        // null for other names, standing in for the device.
        var p = new AndroidAudioPlayer
        {
            outputProperties = name => name == AndroidAudioPlayer.OutputSampleRateProperty ? rate
                : name == AndroidAudioPlayer.OutputFramesPerBufferProperty ? frames : null,
        };
        p.Init();
        Assert.Equal((expectedRate, expectedFrames), (p.sampleRate, p.bufferSize));
        Assert.False(p.SetChangePitch(false));
        Assert.Contains(Logged, l => l.Text == "ApkPath" + App.ResourcesPath);
    }

    /// <summary>
    /// Follows one song from loading to seeking. The order matters: volume stays at 0 until
    /// SetVolume, so the mixer check comes after it, and the pause and seek checks need a song
    /// already under way.
    /// </summary>
    [Fact]
    public void A_packed_mp3_opens_on_the_librarys_thread_and_autoplay_starts_it_at_0_with_volume_0()
    {
        // LoadMusicLocal takes a path relative to the resources folder, so the song has to lie
        // under ResourcesRoot before the call.
        Directory.CreateDirectory(Path.Combine(ResourcesRoot, "Songs"));
        File.Copy(TestFixtures.Path("tone.mp3"), Path.Combine(ResourcesRoot, "Songs", "demo.mp3"));
        // Decoded by the engine's own loader, which gives a second source for the expected
        // duration.
        var clip = AudioClip.Load(TestFixtures.Path("tone.mp3"));
        // Null, and -1 for the two numbers below, are values the callback would not store, so a
        // callback that never ran cannot pass for a correct one.
        bool? playingAtAction = null;
        float volumeAtAction = -1, positionAtAction = -1;
        // The state is read inside the callback, because after it the mixer moves the position on
        // and the start at 0 could no longer be seen.
        Assert.True(player.LoadMusicLocal("Songs/demo.mp3", true, e =>
        {
            actions.Add(e);
            playingAtAction = player.IsPlaying();
            volumeAtAction = player.GetVolume();
            positionAtAction = player.GetPosition();
        }));
        // The call has accepted the file but the opening is still going on, so the player does not
        // count as loaded yet.
        Assert.False(player.isLoaded);
        // The song is a file of its own here, so it starts at offset 0 and its length is that of
        // the whole file.
        Assert.Contains(Logged, l => l.Text == "fileOffset:0");
        Assert.Contains(Logged, l => l.Text == "fileLength:" + new FileInfo(TestFixtures.Path("tone.mp3")).Length);
        Host.RunFor(0.2);
        Assert.Empty(actions);                                  // the first look is a quarter of a second later
        Assert.True(Host.RunUntil(() => actions.Count > 0, 60_000));
        Assert.Equal(new[] { Opened }, actions);
        // Autoplay has started the player, yet silently: raising the volume is left to the caller.
        Assert.Equal((true, 0f), (playingAtAction, volumeAtAction));
        // A small span is allowed instead of exactly 0, as some sound may have been pulled between
        // the start and the callback.
        Assert.InRange(positionAtAction, 0f, 0.05f);
        Assert.Equal((float)clip.Length, player.GetDuration(), 2);

        // The mixer pulls it: it moves on with the output's clock, and at volume 1 it sounds.
        float before = player.GetPosition();
        Host.RunFor(1.0);
        // One second of host time has to move the position by one second, give or take 0.05 s,
        // which ties the position to the output and not to the wall clock.
        Assert.InRange(player.GetPosition() - before, 0.95f, 1.05f);
        player.SetVolume(1f);
        // Two samples per frame, one for each output channel.
        var buffer = new float[AudioSystem.DeviceBufferFrames * 2];
        AudioSystem.MixForTest(buffer, AudioSystem.DeviceBufferFrames);
        Assert.Contains(buffer, s => MathF.Abs(s) > 0.01f);
        player.Pause();
        Assert.False(player.IsPlaying());
        float paused = player.GetPosition();
        Host.RunFor(0.5);
        // Compared without tolerance: while paused, half a second of host time must not move the
        // position at all.
        Assert.Equal(paused, player.GetPosition());
        player.Seek(0.25f);
        // Seeking works on the paused player, without a Play before it.
        Assert.Equal(0.25f, player.GetPosition(), 2);
    }

    [Fact]
    public void A_part_of_a_file_opens_by_its_offset_and_length()
    {
        // The sound sits between 1000 bytes in front and 500 behind, so opening at offset 1000
        // with its own length must leave out both. A matching duration shows that the right part
        // was decoded.
        var wav = File.ReadAllBytes(TestFixtures.Path("mono22k.wav"));
        var file = Path.Combine(ResourcesRoot, "packed.bin");
        File.WriteAllBytes(file, new byte[1000].Concat(wav).Concat(new byte[500]).ToArray());
        player.OpenFile(file, 1000, wav.Length);
        // OpenFile gets no callback here, so the event is polled from the library directly.
        Assert.True(Host.RunUntil(() => player.GetLatestEvent() == Opened, 60_000));
        Assert.Equal((float)AudioClip.Load(TestFixtures.Path("mono22k.wav")).Length, player.GetDuration(), 2);
        Assert.False(player.IsPlaying());                        // opened without autoplay
    }

    [Fact]
    public void A_file_that_cannot_be_decoded_ends_the_loading_with_open_failed_and_nothing_plays()
    {
        var junk = Path.Combine(ResourcesRoot, "junk.mp3");
        // A fixed pattern that wraps at 256 (0, 37, 74 and so on, with index 7 giving 259 - 256 =
        // 3), so the undecodable content is the same in each run.
        File.WriteAllBytes(junk, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        // True means only that the file was found and its loading began. That it cannot be decoded
        // is known later and arrives as an event.
        Assert.True(player.LoadMusic(junk, true, actions.Add));
        Assert.True(Host.RunUntil(() => actions.Count > 0, 60_000));
        Assert.Equal(new[] { OpenFailed }, actions);
        // Autoplay was asked for, but a failed opening must not start the player.
        Assert.False(player.IsPlaying());
        Assert.Equal(0f, player.GetDuration());
    }

    [Fact]
    public void A_missing_file_opens_nothing()
    {
        Assert.False(player.LoadMusic(Path.Combine(ResourcesRoot, "nothing.mp3"), true, actions.Add));
        Assert.False(player.LoadMusicLocal("Songs/nothing.mp3", true, actions.Add));
        Assert.False(player.LoadMusicLocal("../../etc/passwd", true, actions.Add));    // outside the packed files
        // One second is well past the first look at a quarter of a second, so a callback
        // registered by mistake would have shown up.
        Host.RunFor(1);
        Assert.Empty(actions);
        Assert.Equal((int)PlayerEvent.PlayerEvent_None, player.GetLatestEvent());
    }

    [Fact]
    public void The_demonstration_plays_the_packed_song_and_fades_it_in()
    {
        // Points the resources at the folder beside the test program, where the demonstration
        // finds its packed song. It has to be set before the component is added.
        App.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources");
        var demo = new GameObject("demo").AddComponent<NativeAudioPlayerDemo>();
        Assert.Null(demo.problem);
        Assert.True(Host.RunUntil(() => demo.actions.Count > 0, 60_000));
        Assert.Equal(new[] { Opened }, demo.actions);
        Assert.Contains(Logged, l => l.Text == "Action 10");
        Assert.True(demo.player.IsPlaying());
        // The extra tenth of a second lets the fade finish before the volume is compared.
        Host.RunFor(NativeAudioPlayerDemo.FadeInSeconds + 0.1);
        Assert.Equal(NativeAudioPlayerDemo.DemoVolume, demo.player.GetVolume(), 3);
        GameObject.Destroy(demo.GameObject);
        // Steps the host after Destroy so that the object's clean-up has run before the player is
        // looked at.
        Host.Step(2);
        // Asked through the fixture's wrapper and not the demonstration's: both speak to the same
        // player in the library, so the stop is visible here.
        Assert.False(player.IsPlaying());                        // destroyed: the library's player is stopped
        Assert.Equal((int)PlayerEvent.PlayerEvent_None, player.GetLatestEvent());
    }
}
