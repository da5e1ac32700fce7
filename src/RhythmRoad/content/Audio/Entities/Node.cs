using Engine;
using Zarvo.Entities;
using Zarvo.NativeAudio;

namespace Zarvo.Audio.Entities;

/// <summary>
/// Base of the pooled audio nodes: plays a <see cref="Reference"/> through its player
/// (<see cref="source"/>, over the engine audio source on the object or below it). Destroying
/// a node that holds audio nodes below it destroys those first (<see cref="IAudioNode"/>), so
/// their sounds go back to their pools; a node going back to its pool stops its source.
/// </summary>
public abstract class Node : Zarvo.Entities.Node, IAudioNode
{
    /// <summary>Tag of the sequence that returns a finished sound to its pool.</summary>
    public const string StopTweenName = "stop";
    /// <summary>Tag of the sequence that starts a delayed reference.</summary>
    public const string DelayTweenName = "delay";

    public AudioPlayer source;
    /// <summary>Seconds: the position saved by the last pause of a music node.</summary>
    public float lastTime;
    // Made once per node (not copied from a cloned original): sounds are played again and again.
    Action startPlayer, destroy;
    Action<float> volumeSetter;

    /// <summary><see cref="SetVolume"/> as a delegate made once, for volume tweens.</summary>
    public Action<float> VolumeSetter => volumeSetter?.Target == this ? volumeSetter : volumeSetter = SetVolume;

    /// <summary>Makes the player over the engine audio source of the object or its children.</summary>
    protected override void Awake()
    {
        base.Awake();
        SetUpPlayer();
    }

    protected void SetUpPlayer()
    {
        var audio = GameObject.GetComponent<AudioSource>() ?? GameObject.GetComponentInChildren<AudioSource>();
        if (audio == null) return;
        source = new DefaultAudioPlayer(audio);
        source.Init();
    }

    /// <summary>A clone makes its own player over its own audio source.</summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        source = null;
    }

    AudioPlayer Player
    {
        get
        {
            if (source == null) SetUpPlayer();
            return source ?? throw new InvalidOperationException("Audio node '" + GameObject.Name + "' has no audio source");
        }
    }

    public virtual Node Play(Reference reference, float pitch, float volume, bool loop) => Play(reference, 0f, pitch, volume, loop);

    /// <summary>The play operation all others end in.</summary>
    public virtual Node Play(Reference reference, float position, float pitch, float volume, bool loop)
    {
        var player = Player;
        var clip = reference?.clip;
        if (player is DefaultAudioPlayer d) d.source.Clip = clip;
        Transform.SetParent(null, true);
        if (clip == null)
        {
            Destroy();
            return this;
        }
        StopTween(DelayTweenName, false);
        StopTween(StopTweenName, false);
        player.SeekExact(position);
        player.SetVolume(volume);
        player.ChangePitch(pitch);
        player.Loop(false);
        OnPlayerSet(position);
        float delay = reference.delay;
        if (startPlayer?.Target != this)
        {
            startPlayer = StartPlayer;
            destroy = Destroy;
        }
        if (delay > 0f)
        {
            Delay(delay, startPlayer);
            Name(DelayTweenName);
            Sequence();
        }
        else StartPlayer();
        if (this is Sound && !loop)
        {
            Delay((float)clip.Length + System.Math.Max(delay, 0f), destroy);
            Name(StopTweenName);
            Sequence();
        }
        return this;
    }

    public virtual Node Play(Reference reference, float pitch) => Play(reference, 0f, pitch, reference?.GetTargetVolume() ?? 1f, false);

    public virtual Node Play(Reference reference) => Play(reference, 0f, reference?.GetTargetPitch() ?? 1f, reference?.GetTargetVolume() ?? 1f, false);

    public virtual void SetVolume(float volume) => Player.SetVolume(volume);
    public virtual void SetPitch(float pitch) => Player.ChangePitch(pitch);

    /// <summary>Pauses the player and hands the node back to its pool.</summary>
    public virtual void Stop()
    {
        Player.Pause();
        OnPlayerStopped();
        Destroy();
    }

    /// <summary>A music node first saves its position in <see cref="lastTime"/>; then the player pauses.</summary>
    public override void Pause()
    {
        if (this is Music) lastTime = GetTrackTime();
        Player.Pause();
        OnPlayerStopped();
    }

    /// <summary>Does nothing: playing again goes through <see cref="Play(float)"/>.</summary>
    public override void Resume() { }

    /// <summary>Seeks to <paramref name="position"/> and plays.</summary>
    public void Play(float position)
    {
        var player = Player;
        player.SeekExact(position);
        OnPlayerSet(position);
        StartPlayer();
    }

    /// <summary>The position in seconds (for music, the song clock).</summary>
    public float GetTrackTime() => (float)GetTrackTimeAsDouble();

    /// <summary>The position in seconds at full precision.</summary>
    public virtual double GetTrackTimeAsDouble() => Player.GetPositionExact();

    /// <summary>Rewinds: <see cref="lastTime"/> 0 and position 0.</summary>
    public void Reset()
    {
        lastTime = 0f;
        var player = Player;
        player.SeekExact(0);
        OnPlayerSet(0);
        if (player.IsPlaying()) OnPlayerStarted();
    }

    public float GetLastPosition() => lastTime;

    public float Volume() => Player.GetVolume();

    void StartPlayer()
    {
        Player.Play();
        OnPlayerStarted();
    }

    /// <summary>The player was seeked to <paramref name="position"/> (not yet started).</summary>
    protected virtual void OnPlayerSet(double position) { }
    /// <summary>The player started (or goes on) playing from where it was set.</summary>
    protected virtual void OnPlayerStarted() { }
    /// <summary>The player was paused or stopped.</summary>
    protected virtual void OnPlayerStopped() { }
}
