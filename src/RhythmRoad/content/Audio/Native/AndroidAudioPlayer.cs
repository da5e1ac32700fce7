using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Zarvo.NativeAudio;

/// <summary>
/// The second player: instead of an engine audio source it drives the native audio player
/// library "NativeAudioPlayer" (built from src/NativeAudioPlayer) through its exported C
/// functions, each looked up on first use; a function the library lacks, or a library that is
/// not there, fails the call with a <see cref="NotSupportedException"/>. The library decodes
/// with the engine's decoders and its sound is pulled by the engine's mixer
/// (<see cref="AudioSystem.AddInput"/>), so it plays through the platform audio like every
/// other sound. The audio nodes use <see cref="DefaultAudioPlayer"/>; this player serves the
/// demonstration component <see cref="NativeAudioPlayerDemo"/>.
/// </summary>
/// <remarks>
/// Loading: the file (a packed file of the resource folder, or a file on disk) is opened by the
/// library on a thread of its own; a quarter of a second later the player polls the library's
/// latest event once a frame while it is opening, then, when it opened and autoplay was asked
/// for, seeks to 0, sets the volume to 0 and plays, and hands the final event to the action.
/// </remarks>
public sealed unsafe class AndroidAudioPlayer : AudioPlayer
{
    public const string IMPORT = "NativeAudioPlayer";

    public const string NativeInit = "Java_com_zarvo_NativeAudioPlayer_NativeInit";
    public const string Open = "Java_com_zarvo_NativeAudioPlayer_open";
    public const string GetLatestEventName = "Java_com_zarvo_NativeAudioPlayer_getLatestEvent";
    public const string PlayPauseName = "Java_com_zarvo_NativeAudioPlayer_playPause";
    public const string SetChangePitchName = "Java_com_zarvo_NativeAudioPlayer_setChangePitch";
    public const string ChangePitchName = "Java_com_zarvo_NativeAudioPlayer_changePitch";
    public const string SeekName = "Java_com_zarvo_NativeAudioPlayer_seek";
    public const string PlayName = "Java_com_zarvo_NativeAudioPlayer_play";
    public const string SetVolumeName = "Java_com_zarvo_NativeAudioPlayer_setVolume";
    public const string GetVolumeName = "Java_com_zarvo_NativeAudioPlayer_getVolume";
    public const string IsPlayingName = "Java_com_zarvo_NativeAudioPlayer_isPlaying";
    public const string GetDurationMs = "Java_com_zarvo_NativeAudioPlayer_getDurationMs";
    public const string GetPositionMs = "Java_com_zarvo_NativeAudioPlayer_getPositionMs";
    public const string OnReleaseData = "Java_com_zarvo_NativeAudioPlayer_onReleaseData";
    public const string SetPosition = "Java_com_zarvo_NativeAudioPlayer_setPosition";
    public const string CachePosition = "Java_com_zarvo_NativeAudioPlayer_cachePosition";
    public const string Crossfader = "JJava_com_zarvo_NativeAudioPlayer_crossfader";
    public const string FxSelect = "Java_com_zarvo_NativeAudioPlayer_fxSelect";
    public const string FxOff = "Java_com_zarvo_NativeAudioPlayer_fxOff";
    public const string FxValue = "Java_com_zarvo_NativeAudioPlayer_fxValue";
    /// <summary>The library's own: the host's decoder, and the sound pulled by the mixer.</summary>
    public const string AttachHost = "NativeAudioPlayer_attachHost";
    public const string Render = "NativeAudioPlayer_render";

    /// <summary>The output properties asked of the audio system.</summary>
    public const string OutputSampleRateProperty = "android.media.property.OUTPUT_SAMPLE_RATE";
    public const string OutputFramesPerBufferProperty = "android.media.property.OUTPUT_FRAMES_PER_BUFFER";
    public const int DefaultSampleRate = 44100, DefaultBufferFrames = 512;
    /// <summary>Seconds between the open and the first poll of the library's event.</summary>
    public const float FirstPollDelay = 0.25f;

    /// <summary>The library every player uses unless given another.</summary>
    public static readonly NativeAudioLibrary DefaultLibrary = new(IMPORT);

    /// <summary>Where packed files are read.</summary>
    public PackedAssets _assets;
    /// <summary>The packed data lives in an expansion file (never on the desktop, where it is a folder).</summary>
    public bool _hasOBB;
    /// <summary>The folder of the packed files.</summary>
    public string apkPath;
    /// <summary>Cleared when a load starts.</summary>
    public bool isLoaded;

    /// <summary>The sample rate and buffer size handed to the library by <see cref="Init"/>.</summary>
    public int sampleRate, bufferSize;

    /// <summary>The audio system's answer for an output property, or null when it has none.
    /// By default: the engine's mixer rate and device buffer while a sound device is open.</summary>
    public Func<string, string> outputProperties = DeviceProperty;

    readonly NativeAudioLibrary library;

    public AndroidAudioPlayer() : this(DefaultLibrary) { }

    public AndroidAudioPlayer(NativeAudioLibrary library) => this.library = library ?? throw new ArgumentNullException(nameof(library));

    public NativeAudioLibrary Library => library;

    static string DeviceProperty(string name)
    {
        if (!AudioSystem.HasDevice) return null;
        return name switch
        {
            OutputSampleRateProperty => AudioSystem.MixRate.ToString(CultureInfo.InvariantCulture),
            OutputFramesPerBufferProperty => AudioSystem.DeviceBufferFrames.ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
    }

    // ---- set-up ----

    public override void Init()
    {
        sampleRate = DefaultSampleRate;
        bufferSize = DefaultBufferFrames;
        var rate = outputProperties?.Invoke(OutputSampleRateProperty);
        var frames = outputProperties?.Invoke(OutputFramesPerBufferProperty);
        if (rate != null && frames != null)
        {
            sampleRate = int.TryParse(rate, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0;
            bufferSize = int.TryParse(frames, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : 0;
        }
        var packed = App.ResourcesPath;
        _hasOBB = packed.EndsWith(".obb!/assets", StringComparison.Ordinal);
        _assets = new PackedAssets(packed);
        apkPath = packed;
        Debug.Log("ApkPath" + apkPath);

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, int*, int*, float*>, delegate* unmanaged[Cdecl]<float*, void>, void>)
            library.Function(AttachHost))(&DecodeForLibrary, &ReleaseForLibrary);
        var temporary = Utf8(App.CachePath);
        fixed (byte* t = temporary)
            ((delegate* unmanaged[Cdecl]<int, int, byte*, void>)library.Function(NativeInit))(sampleRate, bufferSize, t);
        SetChangePitch(false);
        // The library holds one player: its sound enters the mixer once, however many players talk to it.
        library.Output ??= new NativeOutput((delegate* unmanaged[Cdecl]<float*, int, float, int>)library.Function(Render));
        AudioSystem.AddInput(library.Output);
    }

    /// <summary>Stops pulling the library's sound into the mixer (the player can be set up again).</summary>
    public void Detach()
    {
        if (library.Output != null) AudioSystem.RemoveInput(library.Output);
    }

    // ---- loading ----

    /// <summary>Loads a file packed with the application (<paramref name="audioFile"/> relative
    /// to the resource folder). False, with a log line, when there is no such packed file.</summary>
    public override bool LoadMusicLocal(string audioFile, bool autoPlay, Action<int> action)
    {
        PackedAssets.Descriptor fd;
        try { fd = _assets.OpenFd(audioFile); }
        catch (Exception e) when (e is FileNotFoundException or ArgumentException)
        {
            Debug.Log("Native player: " + e.Message);
            return false;
        }
        Debug.Log("fileOffset:" + fd.StartOffset.ToString(CultureInfo.InvariantCulture));
        Debug.Log("fileLength:" + fd.Length.ToString(CultureInfo.InvariantCulture));
        if (fd.StartOffset > int.MaxValue || fd.Length > int.MaxValue) return false;
        OpenFile(fd.FilePath, (int)fd.StartOffset, (int)fd.Length);
        StartLoading(autoPlay, action);
        return true;
    }

    /// <summary>Loads a file from disk; false when it does not exist (nothing is opened).</summary>
    public override bool LoadMusic(string filePath, bool autoPlay, Action<int> action)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath)) return false;
        long length = new FileInfo(filePath).Length;
        if (length > int.MaxValue) return false;
        OpenFile(filePath, 0, (int)length);
        StartLoading(autoPlay, action);
        return true;
    }

    /// <summary>Opens <paramref name="length"/> bytes of <paramref name="path"/> from
    /// <paramref name="offset"/> in the library.</summary>
    public void OpenFile(string path, int offset, int length)
    {
        var bytes = Utf8(path);
        fixed (byte* p = bytes)
            ((delegate* unmanaged[Cdecl]<byte*, int, int, void>)library.Function(Open))(p, offset, length);
        // The library reads and decodes on a thread of its own; a watcher tracks that work like
        // the engine's own decoding, so a host that waits for background work (the headless
        // one) sees the open end in the next frame however busy the machine is.
        var latest = (delegate* unmanaged[Cdecl]<int>)library.Function(GetLatestEventName);
        BackgroundWork.Run("native open " + Path.GetFileName(path), () => WaitWhileOpening(latest));
    }

    /// <summary>Seconds the watcher of an open waits at most.</summary>
    const double OpenWatchLimit = 60;

    static int WaitWhileOpening(delegate* unmanaged[Cdecl]<int> latest)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        int e;
        while ((e = latest()) == (int)PlayerEvent.PlayerEvent_Opening
               && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < OpenWatchLimit)
            Thread.Sleep(1);
        return e;
    }

    void StartLoading(bool autoPlay, Action<int> action)
    {
        isLoaded = false;
        NativeAuidoEventCallBack.Instance.StartCoroutine(Loading(autoPlay, action));
    }

    IEnumerator Loading(bool autoPlay, Action<int> action)
    {
        yield return new WaitForSecondsRealtime(FirstPollDelay);
        while (GetLatestEvent() is (int)PlayerEvent.PlayerEvent_None or (int)PlayerEvent.PlayerEvent_Opening)
            yield return null;
        int latest = GetLatestEvent();
        if (latest == (int)PlayerEvent.PlayerEvent_Opened && autoPlay)
        {
            Seek(0f);
            SetVolume(0f);
            Play();
        }
        action?.Invoke(latest);
    }

    // ---- the player's operations ----

    public override int GetLatestEvent() => ((delegate* unmanaged[Cdecl]<int>)library.Function(GetLatestEventName))();

    public override void ReleaseData() => ((delegate* unmanaged[Cdecl]<void>)library.Function(OnReleaseData))();

    public override void Play() => ((delegate* unmanaged[Cdecl]<void>)library.Function(PlayName))();

    public override void Pause() => PlayPauseNative(false);

    public override void UnPause() { }

    public override void Stop()
    {
        Pause();
        ReleaseData();
    }

    public override float GetDuration() => ((delegate* unmanaged[Cdecl]<int>)library.Function(GetDurationMs))() / 1000f;

    public override float GetVolume() => ((delegate* unmanaged[Cdecl]<float>)library.Function(GetVolumeName))();

    public override float GetPosition() => ((delegate* unmanaged[Cdecl]<int>)library.Function(GetPositionMs))() / 1000f;

    public override bool IsPlaying() => ((delegate* unmanaged[Cdecl]<byte>)library.Function(IsPlayingName))() != 0;

    public override void PlayPause(bool isPlay) => PlayPauseNative(isPlay);

    bool PlayPauseNative(bool play) => ((delegate* unmanaged[Cdecl]<byte, byte>)library.Function(PlayPauseName))(play ? (byte)1 : (byte)0) != 0;

    public override void ChangePitch(float pitch) => ((delegate* unmanaged[Cdecl]<float, void>)library.Function(ChangePitchName))(pitch);

    public override bool SetChangePitch(bool onNoChange)
        => ((delegate* unmanaged[Cdecl]<byte, byte>)library.Function(SetChangePitchName))(onNoChange ? (byte)1 : (byte)0) != 0;

    public override void SetVolume(float volume) => ((delegate* unmanaged[Cdecl]<float, void>)library.Function(SetVolumeName))(volume);

    public override void Loop(bool loop) { }

    public override void Seek(float seekTo) => ((delegate* unmanaged[Cdecl]<float, void>)library.Function(SeekName))(seekTo);

    /// <summary>The balance, 0 (left) to 100 (right), 50 both.</summary>
    public void SetCrossfader(int value) => ((delegate* unmanaged[Cdecl]<int, void>)library.Function(Crossfader))(value);

    /// <summary>The effect (0 none, 1 low-pass) and its amount, 0 to 100.</summary>
    public void SelectEffect(int effect) => ((delegate* unmanaged[Cdecl]<int, void>)library.Function(FxSelect))(effect);
    public void SetEffectValue(int value) => ((delegate* unmanaged[Cdecl]<int, void>)library.Function(FxValue))(value);
    public void EffectOff() => ((delegate* unmanaged[Cdecl]<void>)library.Function(FxOff))();

    static byte[] Utf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text ?? "") + 1];
        Encoding.UTF8.GetBytes(text ?? "", 0, (text ?? "").Length, bytes, 0);
        return bytes;
    }

    // ---- the host side the library calls ----

    /// <summary>Decodes the bytes the library read (MP3, OGG or WAV, told by their first bytes)
    /// into stereo samples at the mixer's rate, in memory the library gives back through
    /// <see cref="ReleaseForLibrary"/>; null when they cannot be decoded. Runs on the library's
    /// own thread; nothing may escape into native code.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static float* DecodeForLibrary(byte* data, int length, int* frames, int* rate)
    {
        try
        {
            if (data == null || length <= 0) return null;
            var bytes = new ReadOnlySpan<byte>(data, length).ToArray();
            var clip = AudioClip.Decode(bytes, FileTypeOf(bytes), "native player");
            var samples = (float*)NativeMemory.Alloc((nuint)clip.Samples.Length, sizeof(float));
            clip.Samples.AsSpan().CopyTo(new Span<float>(samples, clip.Samples.Length));
            *frames = clip.LengthSamples;
            *rate = clip.SampleRate;
            return samples;
        }
        catch (Exception)
        {
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void ReleaseForLibrary(float* samples) => NativeMemory.Free(samples);

    /// <summary>The file ending for audio that starts with <paramref name="head"/>.</summary>
    public static string FileTypeOf(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 4 && head[0] == 'R' && head[1] == 'I' && head[2] == 'F' && head[3] == 'F') return ".wav";
        if (head.Length >= 4 && head[0] == 'O' && head[1] == 'g' && head[2] == 'g' && head[3] == 'S') return ".ogg";
        return ".mp3";
    }

    /// <summary>The library's sound as an input of the engine's mixer.</summary>
    sealed class NativeOutput : IAudioInput
    {
        readonly delegate* unmanaged[Cdecl]<float*, int, float, int> render;

        public NativeOutput(delegate* unmanaged[Cdecl]<float*, int, float, int> render) => this.render = render;

        public void Mix(float[] buffer, int frames, float master)
        {
            if (buffer == null)
            {
                render(null, frames, 0f);
                return;
            }
            fixed (float* p = buffer) render(p, frames, master);
        }
    }
}
