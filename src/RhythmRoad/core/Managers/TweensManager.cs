using Engine;

namespace Zarvo.Managers;

/// <summary>
/// Starts the tweening library: room for 500 tweens and 100 sequences, linear ease by default,
/// tweens on the scaled game clock. Every tween pauses with the application and resumes with
/// it (the game pause re-pauses them where needed). The library has no recycling, safe mode,
/// log level or editor report to switch.
/// </summary>
public static class TweensManager
{
    public static void Initialize()
    {
        Tweens.SetCapacity(500, 100);
        Tweens.DefaultEase = Ease.Linear;
        Tweens.DefaultUpdateOnUnscaledTime = false;
        Subscribe();
    }

    public static void Subscribe()
    {
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnApplicationResumed;
    }

    static void OnApplicationPaused(bool sound) => Tweens.PauseAll();
    static void OnApplicationResumed() => Tweens.PlayAll();
}
