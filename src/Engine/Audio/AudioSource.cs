namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the mixer. One main voice (Play, Pause, Stop,
/// seek through <see cref="Time"/>) plus any number of fire-and-forget one-shots. Positions
/// advance only when the output consumes audio (see <see cref="AudioSystem"/>).
/// <see cref="Play"/> starts from the current <see cref="Time"/>, so a seek followed by Play
/// starts there; Stop and the natural end of a clip rewind to 0. Disabling the component
/// stops it; enabling it plays the clip when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Highest pitch accepted (values above are clamped).</summary>
    public const float MaxPitch = 4f;

    struct Voice
    {
        public AudioClip Clip;
        public double Pos;      // frames
        public float Volume;
    }

    AudioClip clip;
    double pos;
    // Output frames of the current step of a silent output that had already gone by when the
    // main voice was started, resumed or seeked: the next consumed step carries them, but the
    // voice did not play during them.
    double lag;
    bool playing, paused;
    float volume = 1f, pitch = 1f;
    Voice[] shots = new Voice[4];
    int shotCount;
    internal int mixerIndex = -1;

    public AudioClip Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            playing = paused = false;
            pos = 0;
            clip = value;
            Sync();
        }
    }

    /// <summary>Plays the clip on enable. False by default.</summary>
    public bool PlayOnAwake { get; set; }
    public bool Loop { get; set; }
    /// <summary>A muted source keeps advancing but produces no sound.</summary>
    public bool Mute { get; set; }

    /// <summary>Volume 0..1 of the main voice and the gain applied to one-shots.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (resampled, so it changes the pitch): 1 normal, 2 twice as fast,
    /// 0 frozen. Clamped to 0..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxPitch);
    }

    /// <summary>True while the main voice plays and is not paused.</summary>
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;

    /// <summary>Position of the main voice in seconds; setting it seeks (clamped to the clip).</summary>
    public double Time
    {
        get => pos / AudioSystem.MixRate;
        set => Seek(double.IsNaN(value) ? 0 : value * AudioSystem.MixRate);
    }

    /// <summary>Position of the main voice in frames; setting it seeks.</summary>
    public int TimeSamples
    {
        get => (int)pos;
        set => Seek(value);
    }

    void Seek(double frames)
    {
        int len = clip?.LengthSamples ?? 0;
        pos = frames <= 0 || len == 0 ? 0 : Math.Min(frames, len);
        if (IsPlaying) lag = AudioSystem.PendingFrames;
    }

    /// <summary>Where a sample-continuous output would have the main voice now, in seconds:
    /// <see cref="Time"/> plus the output time given to the stepped silent output that the
    /// voice has played through but that no step has consumed yet. Equal to <see cref="Time"/>
    /// on a device and on the continuous silent output (to within a frame). For measuring a
    /// song clock against what is heard.</summary>
    public double OutputTime
    {
        get
        {
            if (!IsPlaying || AudioSystem.Paused) return Time;
            double ahead = Math.Max(0, AudioSystem.PendingFrames - lag);
            return (pos + ahead * pitch) / AudioSystem.MixRate;
        }
    }

    /// <summary>Plays (or continues) the clip from <see cref="Time"/>; nothing without a clip.</summary>
    public void Play()
    {
        if (clip == null || clip.LengthSamples == 0) return;
        if (pos >= clip.LengthSamples) pos = 0;
        if (!IsPlaying) lag = AudioSystem.PendingFrames;
        playing = true;
        paused = false;
        Sync();
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause()
    {
        if (playing && paused) lag = AudioSystem.PendingFrames;
        if (playing) paused = false;
    }

    /// <summary>Stops the main voice and every one-shot and rewinds to 0.</summary>
    public void Stop() => StopAll();

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of the main voice, at this
    /// source's volume times <paramref name="volumeScale"/> and at its pitch.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || oneShotClip.LengthSamples == 0) return;
        if (shotCount == shots.Length) Array.Resize(ref shots, shots.Length * 2);
        shots[shotCount++] = new Voice { Clip = oneShotClip, Pos = 0, Volume = float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale) };
        Sync();
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotCount => shotCount;

    internal void StopAll()
    {
        playing = paused = false;
        pos = 0;
        for (int i = 0; i < shotCount; i++) shots[i] = default;
        shotCount = 0;
        Sync();
    }

    internal bool HasVoices => playing || shotCount > 0;

    void Sync()
    {
        if (HasVoices) AudioSystem.Register(this);
        else AudioSystem.Unregister(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => StopAll();

    protected internal override void OnRemoved() => AudioSystem.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        // A clone starts silent with its own one-shot list.
        shots = new Voice[4];
        shotCount = 0;
        playing = paused = false;
        pos = 0;
        mixerIndex = -1;
    }

    /// <summary>Advances every voice by <paramref name="frames"/> output frames; when
    /// <paramref name="buffer"/> is set, adds their sound to it at <paramref name="master"/> gain.</summary>
    internal void Advance(long frames, float[] buffer, int bufferFrames, float master)
    {
        double step = pitch;
        float gain = Mute ? 0f : volume * master;
        if (playing && !paused && buffer == null && lag > 0)
        {
            // The step that started before the voice: only its part after the start counts.
            double played = frames - lag;
            lag = 0;
            if (played > 0 && !RenderVoice(clip, ref pos, step, Loop, gain, 0, null, played))
            {
                playing = false;
                pos = 0;
            }
        }
        else if (playing && !paused)
        {
            lag = 0;
            if (!RenderVoice(clip, ref pos, step, Loop, gain, frames, buffer))
            {
                playing = false;
                pos = 0;
            }
        }
        for (int i = shotCount - 1; i >= 0; i--)
        {
            ref var v = ref shots[i];
            if (!RenderVoice(v.Clip, ref v.Pos, step, false, gain * v.Volume, frames, buffer))
            {
                shots[i] = shots[shotCount - 1];
                shots[--shotCount] = default;
            }
        }
    }

    /// <summary>Moves one voice on by <paramref name="frames"/> output frames at speed
    /// <paramref name="step"/> and mixes it into <paramref name="buffer"/> when given. Returns
    /// false when a voice that does not loop has reached the end of its clip.</summary>
    static bool RenderVoice(AudioClip c, ref double pos, double step, bool loop, float gain, long frames, float[] buffer, double silentFrames = -1)
    {
        int len = c.LengthSamples;
        if (step <= 0) return true;
        if (buffer == null)
        {
            double p = pos + (silentFrames >= 0 ? silentFrames : frames) * step;
            if (p >= len)
            {
                if (!loop) return false;
                p %= len;
            }
            pos = p;
            return true;
        }

        var data = c.Samples;
        int n = (int)frames;
        double q = pos;
        if (step == 1.0 && q == Math.Floor(q))
        {
            int i = (int)q, o = 0;
            while (o < n)
            {
                if (i >= len)
                {
                    if (!loop) return false;
                    i = 0;
                }
                int run = Math.Min(n - o, len - i);
                if (gain != 0f)
                {
                    int s = i * 2, d = o * 2, e = d + run * 2;
                    for (; d < e; d++, s++) buffer[d] += data[s] * gain;
                }
                i += run;
                o += run;
            }
            if (i >= len)
            {
                if (!loop) return false;
                i = 0;
            }
            pos = i;
            return true;
        }

        for (int o = 0; o < n; o++)
        {
            if (q >= len)
            {
                if (!loop) return false;
                q -= len;
                if (q >= len) q %= len;
            }
            int a = (int)q;
            int b = a + 1;
            if (b >= len) b = loop ? 0 : a;
            float f = (float)(q - a);
            if (gain != 0f)
            {
                float l = data[2 * a] + (data[2 * b] - data[2 * a]) * f;
                float r = data[2 * a + 1] + (data[2 * b + 1] - data[2 * a + 1]) * f;
                buffer[2 * o] += l * gain;
                buffer[2 * o + 1] += r * gain;
            }
            q += step;
        }
        if (q >= len)
        {
            if (!loop) return false;
            q %= len;
        }
        pos = q;
        return true;
    }
}
