using Raylib_cs;

namespace Engine;

/// <summary>
/// The software mixer and its output. Every playing <see cref="AudioSource"/> is mixed here,
/// on the main thread, during <see cref="FrameLoop"/>'s audio step.
///
/// Outputs:
/// <list type="bullet">
/// <item>Device: a raylib audio stream (44100 Hz, stereo, float). Each frame the mixer refills
/// the stream's sub-buffers that the device has finished with; source positions count the
/// frames handed to the device, so they move in steps of <see cref="DeviceBufferFrames"/>.</item>
/// <item>Silent (no device, headless, or the default after <see cref="Reset"/>): positions
/// advance with the unscaled frame time given to <see cref="Update"/>, so the song clock runs.</item>
/// <item>Stepped silent: like silent, but output is consumed in whole steps of a fixed length,
/// as a real device consumes whole buffers; for simulations.</item>
/// </list>
/// Raylib's audio functions are only called after <c>IsAudioDeviceReady()</c> said yes.
/// </summary>
public static partial class AudioSystem
{
    /// <summary>Frames per second of every clip and of the output.</summary>
    public const int MixRate = 44100;
    /// <summary>Channels of every clip and of the output.</summary>
    public const int MixChannels = 2;
    /// <summary>Frames of one device sub-buffer (about 23 ms; raylib double-buffers).</summary>
    public const int DeviceBufferFrames = 1024;

    enum Output { Silent, Stepped, Device }

    static Output output;
    static int stepFrames;
    static double pendingFrames;       // unconsumed output of the silent outputs, in frames
    static long framesOut;
    static AudioStream stream;
    static bool deviceOwned;           // we called InitAudioDevice
    static readonly float[] mixBuffer = new float[DeviceBufferFrames * MixChannels];
    static AudioSource[] sources = new AudioSource[16];
    static int sourceCount;
    static float volume = 1f;

    /// <summary>True while the output is a sound device.</summary>
    public static bool HasDevice => output == Output.Device;

    /// <summary>Seconds of output consumed since the output was opened (the DSP clock). With a
    /// device: frames handed to the device; silent: the frame time given to the mixer.</summary>
    public static double OutputTime => framesOut / (double)MixRate;

    /// <summary>Frames of output consumed since the output was opened.</summary>
    public static long OutputSamples => framesOut;

    /// <summary>Length of one step of the stepped silent output in seconds, 0 otherwise.</summary>
    public static double StepSeconds => output == Output.Stepped ? stepFrames / (double)MixRate : 0;

    /// <summary>Seconds of output time the silent outputs have been given but not yet consumed
    /// (less than one step on the stepped output, less than one frame otherwise; 0 with a
    /// device). A playing source's position plus this is where a sample-continuous output
    /// would have it now; simulations measure the song clock against that.</summary>
    public static double UnconsumedSeconds => PendingFrames / MixRate;

    /// <summary><see cref="UnconsumedSeconds"/> in output frames.</summary>
    internal static double PendingFrames => output == Output.Device ? 0 : pendingFrames;

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Global pause: no source advances or sounds while set; the output clock keeps
    /// running. Sources keep their own playing/paused state.</summary>
    public static bool Paused { get; set; }

    /// <summary>Sources registered with the mixer (playing, paused or with one-shots).</summary>
    public static int ActiveSourceCount => sourceCount;

    /// <summary>Opens the output: the sound device when <paramref name="useDevice"/> and one is
    /// ready, else a silent output whose clock follows the frame loop's unscaled time.
    /// Headless hosts pass false. While it looks for a device the sound libraries' own messages
    /// are held back (the caller reports whether a device opened) unless
    /// <paramref name="verboseProbe"/> lets them through.</summary>
    public static void Open(bool useDevice, bool verboseProbe = false) => Open(useDevice, 0, verboseProbe);

    /// <summary>As <see cref="Open(bool, bool)"/>; without a device and with
    /// <paramref name="stepSeconds"/> above 0 the silent output consumes whole steps of that
    /// length (rounded to frames), so positions are quantized like a real device's buffers.</summary>
    public static void Open(bool useDevice, double stepSeconds) => Open(useDevice, stepSeconds, verboseProbe: false);

    static void Open(bool useDevice, double stepSeconds, bool verboseProbe)
    {
        if (double.IsNaN(stepSeconds) || stepSeconds < 0) throw new ArgumentOutOfRangeException(nameof(stepSeconds));
        CloseOutput();
        if (useDevice && OpenDevice(verboseProbe)) return;
        int frames = (int)Math.Round(stepSeconds * MixRate);
        if (stepSeconds > 0 && frames < 1) frames = 1;
        output = frames > 0 ? Output.Stepped : Output.Silent;
        stepFrames = frames;
    }

    static bool OpenDevice(bool verboseProbe)
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            if (!verboseProbe) QuietDeviceProbe.Begin();
            try { Raylib.InitAudioDevice(); }
            finally { if (!verboseProbe) QuietDeviceProbe.End(TraceLogLevel.Warning); }
            if (!Raylib.IsAudioDeviceReady()) return false;
            deviceOwned = true;
        }
        Raylib.SetAudioStreamBufferSizeDefault(DeviceBufferFrames);
        stream = Raylib.LoadAudioStream(MixRate, 32, MixChannels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            if (deviceOwned) { Raylib.CloseAudioDevice(); deviceOwned = false; }
            return false;
        }
        Raylib.PlayAudioStream(stream);
        output = Output.Device;
        return true;
    }

    /// <summary>Stops every source and closes the output; the silent output takes over.</summary>
    public static void Close()
    {
        for (int i = sourceCount - 1; i >= 0; i--) sources[i]?.StopAll();
        CloseOutput();
    }

    static void CloseOutput()
    {
        if (output == Output.Device)
        {
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.StopAudioStream(stream);
                Raylib.UnloadAudioStream(stream);
                if (deviceOwned) Raylib.CloseAudioDevice();
            }
            stream = default;
            deviceOwned = false;
        }
        output = Output.Silent;
        stepFrames = 0;
        pendingFrames = 0;
        framesOut = 0;
    }

    static IAudioInput[] inputs = new IAudioInput[2];
    static int inputCount;

    /// <summary>Inputs the mixer pulls from besides the clip sources.</summary>
    public static int InputCount => inputCount;

    /// <summary>Adds a sound generator that the mixer pulls from on every output step, after the
    /// clip sources (adding one twice adds it once).</summary>
    public static void AddInput(IAudioInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (int i = 0; i < inputCount; i++)
            if (ReferenceEquals(inputs[i], input)) return;
        if (inputCount == inputs.Length) Array.Resize(ref inputs, inputs.Length * 2);
        inputs[inputCount++] = input;
    }

    /// <summary>Stops pulling from <paramref name="input"/>; nothing when it was not added.</summary>
    public static void RemoveInput(IAudioInput input)
    {
        for (int i = 0; i < inputCount; i++)
        {
            if (!ReferenceEquals(inputs[i], input)) continue;
            inputs[i] = inputs[--inputCount];
            inputs[inputCount] = null;
            return;
        }
    }

    static void PullInputs(float[] buffer, long frames, float master)
    {
        for (int i = inputCount - 1; i >= 0; i--)
        {
            long left = frames;
            while (left > 0)
            {
                int n = (int)Math.Min(left, int.MaxValue);
                inputs[i].Mix(buffer, n, master);
                left -= n;
            }
        }
    }

    internal static void Register(AudioSource s)
    {
        if (s.mixerIndex >= 0) return;
        if (sourceCount == sources.Length) Array.Resize(ref sources, sources.Length * 2);
        s.mixerIndex = sourceCount;
        sources[sourceCount++] = s;
    }

    internal static void Unregister(AudioSource s)
    {
        int i = s.mixerIndex;
        if (i < 0) return;
        var last = sources[--sourceCount];
        sources[i] = last;
        last.mixerIndex = i;
        sources[sourceCount] = null;
        s.mixerIndex = -1;
    }

    /// <summary>Consumes output for a frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    internal static unsafe void Update(double unscaledDelta)
    {
        if (double.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        switch (output)
        {
            case Output.Silent:
            {
                pendingFrames += unscaledDelta * MixRate;
                long n = (long)(pendingFrames + 1e-6);
                if (n <= 0) return;
                pendingFrames = Math.Max(0, pendingFrames - n);
                Advance(n);
                break;
            }
            case Output.Stepped:
            {
                pendingFrames += unscaledDelta * MixRate;
                long steps = (long)((pendingFrames + 1e-6) / stepFrames);
                if (steps <= 0) return;
                long n = steps * stepFrames;
                pendingFrames = Math.Max(0, pendingFrames - n);
                Advance(n);
                break;
            }
            case Output.Device:
            {
                if (!Raylib.IsAudioDeviceReady()) return;
                // raylib double-buffers: at most two sub-buffers can be free at once.
                for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(stream); k++)
                {
                    Mix(mixBuffer, DeviceBufferFrames);
                    fixed (float* p = mixBuffer) Raylib.UpdateAudioStream(stream, p, DeviceBufferFrames);
                }
                break;
            }
        }
    }

    /// <summary>Advances every source by <paramref name="frames"/> without producing sound.</summary>
    static void Advance(long frames)
    {
        framesOut += frames;
        if (Paused) return;
        for (int i = sourceCount - 1; i >= 0; i--)
        {
            var s = sources[i];
            s.Advance(frames, null, 0, 0f);
            if (!s.HasVoices) Unregister(s);
        }
        PullInputs(null, frames, 0f);
    }

    /// <summary>Mixes <paramref name="frames"/> frames of every source into <paramref name="buffer"/>.</summary>
    static void Mix(float[] buffer, int frames)
    {
        int n = frames * MixChannels;
        Array.Clear(buffer, 0, n);
        framesOut += frames;
        if (Paused) return;
        for (int i = sourceCount - 1; i >= 0; i--)
        {
            var s = sources[i];
            s.Advance(frames, buffer, frames, volume);
            if (!s.HasVoices) Unregister(s);
        }
        PullInputs(buffer, frames, volume);
        for (int i = 0; i < n; i++)
        {
            float v = buffer[i];
            buffer[i] = v > 1f ? 1f : v < -1f ? -1f : v;
        }
    }

    /// <summary>Mixes into a caller's buffer as the device path does (benchmarks and tests).</summary>
    internal static void MixForTest(float[] buffer, int frames) => Mix(buffer, frames);

    internal static void Reset()
    {
        Close();
        for (int i = 0; i < sourceCount; i++) { sources[i].mixerIndex = -1; sources[i] = null; }
        sourceCount = 0;
        Array.Clear(inputs);
        inputCount = 0;
        volume = 1f;
        Paused = false;
    }
}
