using Engine;

namespace Zarvo.NativeAudio;

/// <summary>The player interface of the audio nodes. Times are seconds, volumes 0 to 1.</summary>
public abstract class AudioPlayer
{
    public abstract void Init();
    /// <summary>Loads a file packed with the application; <paramref name="action"/> receives the final player event.</summary>
    public abstract bool LoadMusicLocal(string audioFile, bool autoPlay, Action<int> action);
    /// <summary>Loads a file from device storage; <paramref name="action"/> receives the final player event.</summary>
    public abstract bool LoadMusic(string filePath, bool autoPlay, Action<int> action);
    public abstract int GetLatestEvent();
    public abstract void ReleaseData();
    public abstract void Play();
    public abstract void Pause();
    public abstract void UnPause();
    public abstract void Stop();
    public abstract float GetDuration();
    public abstract float GetVolume();
    public abstract float GetPosition();
    public abstract bool IsPlaying();
    public abstract void PlayPause(bool isPlay);
    public abstract void ChangePitch(float pitch);
    public abstract bool SetChangePitch(bool onNoChange);
    public abstract void SetVolume(float volume);
    public abstract void Loop(bool loop);
    public abstract void Seek(float seekTo);

    /// <summary>The playback position at full precision; players that only know a float give that.</summary>
    public virtual double GetPositionExact() => GetPosition();
    /// <summary>Seeks at full precision.</summary>
    public virtual void SeekExact(double seekTo) => Seek((float)seekTo);
    /// <summary>The current playback speed (1 normal).</summary>
    public virtual float GetPitch() => 1f;
    /// <summary>Seconds of output per step in which the reported position moves (0 when it
    /// moves continuously); the song clock reads it to undo the steps' lag.</summary>
    public virtual double GetPositionGranularity() => 0;
}
