using System.Collections;
using System.Reflection;

namespace Zarvo.Application.Managers;

/// <summary>
/// The application state machine: the current and the previous state, and on every change
/// <c>StateChanged</c>, the events of the state entered (with <c>Reset</c>/<c>LateReset</c>
/// where the rules ask) and <c>Resume</c> when the state left was <c>Prepare</c>. Screens,
/// music, gameplay and analytics react to these events only.
/// </summary>
public static class StatesManager
{
    /// <summary>Application states.</summary>
    public enum State
    {
        None = 0,
        Menu = 1,
        Game = 2,
        Finish = 3,
        Lose = 4,
        Complete = 5,
        Settings = 6,
        Pause = 7,
        Prepare = 8,
        Skin = 9,
        RateUs = 10,
        Missions = 11,
        DailyReward = 12,
        Store = 13,
        Song = 14,
        Revive = 15,
        Tutorial = 16,
        Unlock = 17,
        Gift = 18,
        MenuTutorial = 19,
    }

    /// <summary>Tag of the repeat that waits for the song catalog at start.</summary>
    public const string StartWaitName = "wait";

    /// <summary>Checks of the song catalog at start, one a second, before giving up.</summary>
    public const int StartWaitChecks = 20;

    /// <summary>Checks after which the start stops waiting for a remote song list and goes on
    /// with the stored or built-in one (the remote list replaces it when it arrives).</summary>
    public const int StartFallbackChecks = 5;

    public static State currentState;
    public static State previousState;

    public static void Initialize() => Subscribe();

    public static void Subscribe()
    {
        global::Zarvo.Events.ApplicationStarted += OnApplicationStarted;
        global::Zarvo.Events.ApplicationPaused += OnApplicationPaused;
        Events.SongListLoaded += OnSongListLoaded;
    }

    /// <summary>Enters <paramref name="state"/>; a request for the current state is ignored.
    /// A handler may change the state again: the nested change runs to completion, and this
    /// one then goes on reading the current and previous state as they are by then.</summary>
    public static void ChangeState(State state)
    {
        if (state == currentState) return;
        previousState = currentState;
        currentState = state;
        Debug.Log("State  " + state);
        Events.OnStateChanged();
        RaiseStateEvents(currentState);
        if (previousState == State.Prepare) Events.OnResume();
    }

    public static void ChangeStateToPrevious() => ChangeState(previousState);

    static void RaiseStateEvents(State state)
    {
        switch (state)
        {
            case State.Menu:
                if (previousState is State.None or State.Finish or State.Pause or State.Song) Events.OnReset();
                Events.OnMenu();
                break;
            case State.Game: Events.OnGame(); break;
            case State.Finish: Events.OnFinish(); break;
            case State.Lose: Events.OnLose(); break;
            case State.Complete: Events.OnComplete(); break;
            case State.Settings: Events.OnSettings(); break;
            case State.Pause: Events.OnPause(); break;          // Pause, then PauseState
            case State.Prepare: Events.OnPrepareState(); break;
            case State.Skin: Events.OnSkin(); break;
            case State.RateUs: Events.OnRateUs(); break;
            case State.Missions: break;
            case State.DailyReward: Events.OnDailyReward(); break;   // the daily-rewards calendar
            case State.Store: Events.OnStore(); break;
            case State.Song: Events.OnSong(); break;
            case State.Revive: Events.OnRevive(); break;
            case State.Tutorial:
                Events.OnTutorial();
                if (previousState is State.Finish or State.None) Events.OnReset();
                break;
            case State.Unlock: Events.OnUnlock(); break;
            case State.Gift: Events.OnGift(); break;
            case State.MenuTutorial:
                Events.OnReset();                               // Reset, then LateReset
                Events.OnMenuTutorialState();
                break;
        }
    }

    // ---- start ----

    /// <summary>Enters the first state as soon as the song catalog holds data: at once, or
    /// through a repeat that checks once a second. A remote song list that has not arrived by
    /// the <see cref="StartFallbackChecks"/>-th check (a server that stalls gives up much later)
    /// is not waited for any longer: the catalog is built from the stored or built-in list and
    /// the first state entered, so the start always ends in a first state. The repeat gives up
    /// after 20 checks (then the application stays on the preloader), which only a catalog that
    /// cannot be built at all reaches.</summary>
    static void OnApplicationStarted()
    {
        var first = IsTutorial() ? State.Menu : State.Song;
        if (SongCatalogReady())
        {
            ChangeState(first);
            return;
        }
        bool entered = false;
        int checks = 0;
        Pause.Repeat(StartWaitChecks, StartWaitName, () =>
        {
            if (entered) return;
            bool ready = SongCatalogReady();
            if (!ready && ++checks == StartFallbackChecks && Overrides.SongCatalogReady == null)
            {
                SongsManager.UseFallbackUntilRemoteArrives();
                ready = SongCatalogReady();
            }
            if (!ready) return;
            entered = true;
            Pause.Stop(StartWaitName);
            ChangeState(first);
        });
    }

    /// <summary>An operating-system pause or a focus loss during a run pauses the game,
    /// except in the tutorial.</summary>
    static void OnApplicationPaused(bool audio)
    {
        if (currentState == State.Game && !IsTutorial()) ChangeState(State.Pause);
    }

    static void OnSongListLoaded() { }

    // ---- what the state machine reads from other managers ----

    /// <summary>True when the song catalog holds data with at least one item group.</summary>
    internal static bool SongCatalogReady()
    {
        if (Overrides.SongCatalogReady != null) return Overrides.SongCatalogReady();
        return SongsManager.data?.itemStructures is { Count: > 0 };
    }

    /// <summary>The tutorial flag of the levels manager (a first-time player).</summary>
    internal static bool IsTutorial() => Overrides.Tutorial != null ? Overrides.Tutorial() : LevelsManager.isTutorial;

    internal static void Reset()
    {
        currentState = State.None;
        previousState = State.None;
    }
}
