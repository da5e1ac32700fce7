using Engine;
using Zarvo.Application.Managers;
using AppEvents = Zarvo.Application.Events;

/// <summary>
/// Game-pause bookkeeping: remembers the state that was left for the pause, pauses every
/// tween (again 0.2 s later, to catch what started meanwhile), keeps a paused game paused when
/// the application returns from the background, and resumes everything on Resume or Reset,
/// and when a paused run is left for a screen outside the run (restart leads to the song list,
/// which resets nothing): a later focus change must not freeze that screen.
/// </summary>
public static class PauseManager
{
    /// <summary>Tag of the delayed re-pause.</summary>
    public const string delayTweenName = "PauseManager.delayTweenName";

    /// <summary>Seconds until the delayed re-pause.</summary>
    public const float RepauseDelay = 0.2f;

    /// <summary>The state that was left when the game was paused (normally Game).</summary>
    public static StatesManager.State previousState;

    /// <summary>True from 0.2 s after a game pause until the next Resume or Reset.</summary>
    public static bool allowPauseTweensOnFocus;

    public static void Initialize() => Subscribe();

    public static void Subscribe()
    {
        Zarvo.Events.ApplicationResumed += OnApplicationResumed;
        AppEvents.Reset += OnReset;
        AppEvents.Pause += OnPause;
        AppEvents.Resume += OnResume;
        AppEvents.StateChanged += OnStateChanged;
    }

    /// <summary>Pause, Prepare and Game belong to the paused run; any other state leaves it.</summary>
    static void OnStateChanged()
    {
        if (StatesManager.previousState is not (StatesManager.State.Pause or StatesManager.State.Prepare)) return;
        if (StatesManager.currentState is StatesManager.State.Pause or StatesManager.State.Prepare or StatesManager.State.Game) return;
        ResumeAll();
    }

    static void OnPause()
    {
        previousState = StatesManager.previousState;
        Tweens.PauseAll();
        var delay = Tweens.Sequence()
            .AppendInterval(RepauseDelay)
            .AppendCallback(() =>
            {
                allowPauseTweensOnFocus = true;
                Tweens.PauseAll();
            });
        delay.Id = delayTweenName;
    }

    /// <summary>The tween manager, earlier in the start-up list, has just resumed every tween
    /// on the same event; a paused game pauses them again.</summary>
    static void OnApplicationResumed()
    {
        if (allowPauseTweensOnFocus) Tweens.PauseAll();
    }

    static void OnResume() => ResumeAll();
    static void OnReset() => ResumeAll();

    static void ResumeAll()
    {
        allowPauseTweensOnFocus = false;
        Tweens.KillById(delayTweenName);
        Tweens.PlayAll();
    }

    internal static void Reset()
    {
        previousState = StatesManager.State.None;
        allowPauseTweensOnFocus = false;
    }
}
