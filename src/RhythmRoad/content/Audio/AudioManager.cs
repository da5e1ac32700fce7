using Zarvo.Platform;

namespace Zarvo.Managers;

/// <summary>Pauses the music around application pauses and full-screen ads, and announces
/// the sound switch at start.</summary>
public static class AudioManager
{
    public static void Initialize() => Subscribe();

    static void Subscribe()
    {
        Events.ApplicationStarted += OnApplicationStarted;
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnApplicationResumed;
        Events.AdShowed += OnAdShowed;
        Events.AdHidden += OnAdHidden;
    }

    static void OnApplicationStarted()
    {
        if (Sound.state == Sound.State.Enabled) Events.OnSoundEnabled();
    }

    /// <summary>Raised with true by the ad adapters when a full-screen ad opens, with false on
    /// a focus loss; only the first pauses the music.</summary>
    static void OnApplicationPaused(bool sound)
    {
        if (sound && Music.state == Music.State.Enabled) Music.ChangeState(Music.State.Paused);
    }

    static void OnApplicationResumed()
    {
        if (Music.state == Music.State.Paused) Music.ChangeState(Music.State.Enabled);
    }

    static bool IsFullScreen(Ad.Type type)
        => type is Ad.Type.Promotion or Ad.Type.Interstitial or Ad.Type.Incentivized or Ad.Type.Video;

    static void OnAdShowed(Ad.Type type)
    {
        if (Music.state == Music.State.Enabled && IsFullScreen(type)) Music.ChangeState(Music.State.Paused);
    }

    static void OnAdHidden(Ad.Type type)
    {
        if (Music.state == Music.State.Paused && IsFullScreen(type)) Music.ChangeState(Music.State.Enabled);
    }
}
