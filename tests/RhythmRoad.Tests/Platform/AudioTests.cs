using Engine;

namespace RhythmRoad.Tests.Platform;

/// <summary>The small files under tests/RhythmRoad.Tests/Fixtures, found from the build output.</summary>
static class TestFixtures
{
    static string folder;

    public static string Folder => folder ??= Find();

    public static string Path(string name) => System.IO.Path.Combine(Folder, name);

    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = System.IO.Path.Combine(d.FullName, "Fixtures");
            if (File.Exists(System.IO.Path.Combine(d.FullName, "RhythmRoad.Tests.csproj")) && Directory.Exists(f)) return f;
        }
        throw new DirectoryNotFoundException("tests/RhythmRoad.Tests/Fixtures not found above " + AppContext.BaseDirectory);
    }
}

public class AudioDecodeTests : EngineTest
{
    [Theory]
    // file, channels of the file, rate of the file, frames at 44100 Hz (min, max)
    [InlineData("tone.ogg", 2, 44100, 44100, 44100)]
    [InlineData("mono22k.wav", 1, 22050, 22050, 22050)]
    // MP3 frames come in 1152s and carry the encoder delay: 1 s of tone decodes to 41 frames.
    [InlineData("tone.mp3", 2, 44100, 47232, 47232)]
    public void Decodes_fixtures_to_the_mix_format(string file, int channels, int rate, int minFrames, int maxFrames)
    {
        var clip = AudioClip.Load(TestFixtures.Path(file));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(channels, clip.SourceChannels);
        Assert.Equal(rate, clip.SourceSampleRate);
        Assert.InRange(clip.LengthSamples, minFrames, maxFrames);
        Assert.Equal(clip.LengthSamples * 2, clip.Samples.Length);
        Assert.Equal(clip.LengthSamples / 44100.0, clip.Length, 9);

        // The tone is really there (not silence), and mono was copied to both sides.
        float peak = 0;
        for (int i = 0; i < clip.Samples.Length; i++) peak = Math.Max(peak, Math.Abs(clip.Samples[i]));
        Assert.InRange(peak, 0.4f, 0.6f);   // the fixtures are sine tones at -6 dB
        if (channels == 1)
            for (int i = 0; i < clip.LengthSamples; i++) Assert.Equal(clip.Samples[2 * i], clip.Samples[2 * i + 1]);
    }

    [Fact]
    public void Mp3_keeps_the_encoder_delay_and_reports_the_lame_header()
    {
        var mp3 = AudioClip.Load(TestFixtures.Path("tone.mp3"));
        var ogg = AudioClip.Load(TestFixtures.Path("tone.ogg"));
        Assert.Equal(576, mp3.EncoderDelay);
        Assert.Equal(-1, ogg.EncoderDelay);
        Assert.InRange(FirstSound(ogg), 0, 5);
        // About 2258 frames (51 ms) of leading silence stay in the decoded MP3.
        Assert.InRange(FirstSound(mp3), 2240, 2280);
    }

    static int FirstSound(AudioClip c)
    {
        for (int i = 0; i < c.LengthSamples; i++) if (Math.Abs(c.Samples[2 * i]) > 0.05f) return i;
        return -1;
    }

    [Fact]
    public void Unsupported_missing_and_corrupt_files_fail_clearly()
    {
        var flac = Assert.Throws<NotSupportedException>(() => AudioClip.Load(TestFixtures.Path("short.flac")));
        Assert.Contains("FLAC", flac.Message);
        Assert.Throws<FileNotFoundException>(() => AudioClip.Load(TestFixtures.Path("nope.mp3")));
        Assert.Throws<InvalidDataException>(() => AudioClip.Decode(new byte[2000], ".mp3"));
    }
}

public class AudioMixerTests : EngineTest
{
    /// <summary>A stereo clip whose left channel is the frame index / 100000 and right its negative.</summary>
    static AudioClip Ramp(double seconds)
    {
        int n = (int)(seconds * 44100);
        var s = new float[n * 2];
        for (int i = 0; i < n; i++) { s[2 * i] = i / 100000f; s[2 * i + 1] = -i / 100000f; }
        return AudioClip.Create("ramp", s, 2, 44100);
    }

    static AudioClip Constant(double seconds, float value)
    {
        var s = new float[(int)(seconds * 44100)];
        Array.Fill(s, value);
        return AudioClip.Create("dc", s, 1, 44100);
    }

    static AudioSource NewSource(AudioClip clip)
    {
        var s = new GameObject("audio").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    const double Frame = 1.0 / 44100;

    [Fact]
    public void Silent_output_follows_host_frames_through_play_pause_seek_pitch_and_stop()
    {
        var src = NewSource(Ramp(10));
        Assert.False(src.PlayOnAwake);
        Host.Step(5);
        Assert.Equal(0, src.Time);   // not playing yet
        Assert.False(AudioSystem.HasDevice);

        src.Play();
        Host.Step(60);
        Assert.True(src.IsPlaying);
        Assert.Equal(1.0, src.Time, 0.0005);
        Assert.InRange(src.TimeSamples, 44099, 44101);

        Time.TimeScale = 0;          // audio runs on the unscaled clock
        Host.Step(30);
        Assert.Equal(1.5, src.Time, 0.0005);
        Time.TimeScale = 1;

        src.Pause();
        Host.Step(30);
        Assert.False(src.IsPlaying);
        Assert.Equal(1.5, src.Time, 0.0005);
        src.UnPause();

        src.Time = 4.0;
        Assert.Equal(4.0, src.Time, 1e-9);
        Host.Step(6);
        Assert.Equal(4.1, src.Time, 0.0005);

        src.Pitch = 2;
        Host.Step(30);
        Assert.Equal(5.1, src.Time, 0.0005);
        src.Pitch = 0;
        Host.Step(30);
        Assert.Equal(5.1, src.Time, 0.0005);
        Assert.True(src.IsPlaying);

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
        Host.Step(10);
        Assert.Equal(0, src.Time);
    }

    [Fact]
    public void Seek_then_play_starts_at_the_seek_and_seeks_are_clamped()
    {
        var src = NewSource(Ramp(2));
        src.Time = 1.5;
        src.Play();
        Host.Step(6);
        Assert.Equal(1.6, src.Time, 0.0005);
        src.Time = -3;
        Assert.Equal(0, src.Time);
        src.Time = 99;
        Assert.Equal(2.0, src.Time, 1e-6);
        Host.Step();
        Assert.False(src.IsPlaying);   // past the end of a clip that does not loop
    }

    [Fact]
    public void Loop_wraps_and_the_end_of_a_clip_stops_and_rewinds()
    {
        var looped = NewSource(Ramp(1));
        looped.Loop = true;
        var once = NewSource(Ramp(1));
        looped.Play();
        once.Play();
        Host.Step(90);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.5, looped.Time, 0.0005);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.Time);

        // A long frame wraps several times at once.
        Host.StepTime(3.25);
        Assert.Equal(0.75, looped.Time, 0.0005);
    }

    [Fact]
    public void Global_pause_freezes_sources_while_the_output_clock_runs()
    {
        var src = NewSource(Ramp(5));
        src.Play();
        Host.Step(60);
        AudioSystem.Paused = true;
        Host.Step(60);
        Assert.Equal(1.0, src.Time, 0.0005);
        Assert.True(src.IsPlaying);
        Assert.Equal(2.0, AudioSystem.OutputTime, 0.0005);
        AudioSystem.Paused = false;
        Host.Step(60);
        Assert.Equal(2.0, src.Time, 0.0005);
    }

    [Fact]
    public void Stepped_output_moves_in_whole_10_ms_steps()
    {
        AudioSystem.Open(useDevice: false, stepSeconds: 0.01);
        Assert.Equal(0.01, AudioSystem.StepSeconds, 9);
        var src = NewSource(Ramp(5));
        src.Play();
        var seen = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            Assert.Equal(0, src.TimeSamples % 441);
            Assert.Equal(src.TimeSamples, (int)AudioSystem.OutputSamples);
            // Never ahead of the host's clock, never a full step behind it.
            Assert.InRange(src.Time, Time.UnscaledTime - 0.01, Time.UnscaledTime + 1e-9);
            seen.Add(src.TimeSamples);
        }
        Assert.Equal(new[] { 441, 1323, 2205 }, seen.Take(3));   // 16.7 ms → 10 ms, 33.3 → 30, 50 → 50
        Assert.Equal(1.0, src.Time, 0.0005);

        AudioSystem.Open(false);   // back to the continuous silent output
        Assert.Equal(0, AudioSystem.StepSeconds);
    }

    /// <summary>A voice started, resumed or seeked part-way through a step of the stepped
    /// output did not play during the part before: the next consumed step credits it only with
    /// the rest, so its reported position is never ahead of the time it has played, never a
    /// step behind, and its output time is exactly that time.</summary>
    [Theory]
    [InlineData("play")]
    [InlineData("seek")]
    [InlineData("unpause")]
    public void Stepped_output_credits_a_voice_only_with_the_time_it_played(string how)
    {
        AudioSystem.Open(useDevice: false, stepSeconds: 0.01);
        var src = NewSource(Ramp(5));
        if (how != "play") src.Play();
        if (how == "unpause") src.Pause();
        Host.StepTime(0.0163);                 // 6.3 ms of the current step have gone by
        double start = 0;
        switch (how)
        {
            case "play": src.Play(); break;
            case "seek": src.Time = start = 2.0; break;
            case "unpause": src.UnPause(); start = src.Time; break;
        }
        double played = 0;
        var random = new Random(3);
        for (int i = 0; i < 90; i++)
        {
            double dt = 1 / 60.0 + (random.NextDouble() * 2 - 1) * 0.002;
            Host.StepTime(dt);
            played += dt;
            Assert.InRange(src.Time - start, played - 0.01 - 1e-9, played + 1e-9);
            Assert.Equal(start + played, src.OutputTime, 6);
        }
        AudioSystem.Open(false);
    }

    [Fact]
    public void Mixer_applies_volumes_mute_pitch_and_one_shots()
    {
        var buf = new float[512 * 2];
        var a = NewSource(Constant(1, 0.5f));
        a.Volume = 0.5f;
        AudioSystem.Volume = 0.5f;
        a.Play();
        AudioSystem.MixForTest(buf, 512);
        Assert.All(buf, v => Assert.Equal(0.125f, v, 1e-6f));

        var b = NewSource(Ramp(1));
        b.Pitch = 2;
        b.TimeSamples = 1000;
        b.Play();
        a.Mute = true;
        AudioSystem.Volume = 1;
        AudioSystem.MixForTest(buf, 512);
        for (int i = 0; i < 512; i++)
        {
            Assert.Equal((1000 + 2 * i) / 100000f, buf[2 * i], 1e-6f);
            Assert.Equal(-(1000 + 2 * i) / 100000f, buf[2 * i + 1], 1e-6f);
        }
        Assert.Equal(1000 + 1024, b.TimeSamples);
        Assert.Equal(1024, a.TimeSamples);   // muted, still advancing

        // A fractional pitch interpolates between frames.
        b.Stop();
        b.Pitch = 0.5f;
        b.Play();
        AudioSystem.MixForTest(buf, 4);
        Assert.Equal(new[] { 0f, 0.5f / 100000, 1f / 100000, 1.5f / 100000 }, new[] { buf[0], buf[2], buf[4], buf[6] });

        // One-shots sound once over the main voice and then leave the mixer.
        b.Stop();
        a.Stop();
        var shot = Constant(0.01, 0.25f);   // 441 frames
        a.Mute = false;
        a.Volume = 1;
        a.PlayOneShot(shot, 0.5f);
        a.PlayOneShot(shot, 1f);
        Assert.Equal(1, AudioSystem.ActiveSourceCount);
        AudioSystem.MixForTest(buf, 512);
        Assert.Equal(0.375f, buf[0], 1e-6f);
        Assert.Equal(0.375f, buf[2 * 440 + 1], 1e-6f);
        Assert.Equal(0f, buf[2 * 441]);
        Assert.Equal(0, a.OneShotCount);
        Assert.Equal(0, AudioSystem.ActiveSourceCount);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Output_is_clipped_to_full_scale()
    {
        var buf = new float[64 * 2];
        NewSource(Constant(1, 0.8f)).Play();
        NewSource(Constant(1, 0.8f)).Play();
        AudioSystem.MixForTest(buf, 64);
        Assert.All(buf, v => Assert.Equal(1f, v));
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it_and_play_on_awake_plays_on_enable()
    {
        var src = NewSource(Ramp(5));
        src.Play();
        Host.Step(10);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.ActiveSourceCount);

        src.PlayOnAwake = true;
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
        GameObject.DestroyImmediate(src.GameObject);
        Assert.Equal(0, AudioSystem.ActiveSourceCount);

        var other = NewSource(Ramp(5));
        other.Play();
        AudioSystem.Close();
        Assert.False(other.IsPlaying);
    }

    [Fact]
    public void Mixing_and_silent_updates_do_not_allocate()
    {
        var buf = new float[AudioSystem.DeviceBufferFrames * 2];
        var sources = new List<AudioSource>();
        for (int i = 0; i < 8; i++)
        {
            var s = NewSource(Ramp(2));
            s.Loop = true;
            s.Pitch = i % 2 == 0 ? 1f : 1.37f;
            s.Play();
            sources.Add(s);
        }
        sources[0].PlayOneShot(Ramp(0.5));
        // The runtime's tiered compilation may allocate now and then while the loop warms up;
        // an allocation of the mixer itself shows in every window.
        long least = long.MaxValue;
        for (int window = 0; window < 6; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                AudioSystem.MixForTest(buf, AudioSystem.DeviceBufferFrames);
                AudioSystem.Update(1 / 60.0);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(sources.TrueForAll(s => s.IsPlaying));
    }
}
