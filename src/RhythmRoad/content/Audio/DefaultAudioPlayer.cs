/*
 * Forwards playback, volume, pitch, looping and seeking to one engine audio source, holding no
 * state but that reference. Node.Play puts a clip on the source, seeks, sets volume and pitch,
 * then starts it. From then on Music and Metronome pass the exact position and its granularity to
 * a SongClock, which smooths the steps.
 */
using Engine;

namespace Zarvo.NativeAudio;

/// <summary>The player over one engine audio source.</summary>
public sealed class DefaultAudioPlayer : AudioPlayer
{
    /// <summary>
    /// Node.Play assigns the clip straight to this field's source, as the load methods here load
    /// nothing.
    /// </summary>
    public AudioSource source;

    public DefaultAudioPlayer(AudioSource source) => this.source = source;

    public override void Init() { }
    /// <summary>
    /// Returns false without invoking the action, so a caller must not wait for it.
    /// </summary>
    public override bool LoadMusicLocal(string audioFile, bool autoPlay, Action<int> action) => false;
    public override bool LoadMusic(string filePath, bool autoPlay, Action<int> action) => false;
    public override int GetLatestEvent() => throw new NotImplementedException("The engine audio player reports no player events");
    public override void ReleaseData() { }
    public override void Play() => source.Play();
    public override void Pause() => source.Pause();
    public override void UnPause() => source.UnPause();
    public override void Stop() => source.Stop();
    /// <summary>
    /// Reports 0 whatever the clip; Node.Play times a sound's return to its pool from the clip's
    /// own length.
    /// </summary>
    public override float GetDuration() => 0f;
    public override float GetVolume() => source.Volume;
    /// <summary>
    /// Narrowed to float, so the song clocks read GetPositionExact instead.
    /// </summary>
    public override float GetPosition() => (float)source.Time;
    public override bool IsPlaying() => source.IsPlaying;

    public override void PlayPause(bool isPlay)
    {
        if (isPlay) source.Play();
        else source.Pause();
    }

    public override void ChangePitch(float pitch) => source.Pitch = pitch;
    public override bool SetChangePitch(bool onNoChange) => false;
    public override void SetVolume(float volume) => source.Volume = volume;
    public override void Loop(bool loop) => source.Loop = loop;
    public override void Seek(float seekTo) => source.Time = seekTo;

    public override double GetPositionExact() => source.Time;
    public override void SeekExact(double seekTo) => source.Time = seekTo;
    public override float GetPitch() => source.Pitch;

    /// <summary>A paused mixer moves nothing; the device and the stepped silent output move
    /// positions in whole buffers.</summary>
    public override double GetPositionGranularity()
        => AudioSystem.HasDevice ? AudioSystem.DeviceBufferFrames / (double)AudioSystem.MixRate : AudioSystem.StepSeconds;
}
