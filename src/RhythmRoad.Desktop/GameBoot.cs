using Engine;

namespace RhythmRoad.Desktop;

/// <summary>Boots the game as the engine does with its first scene: registers the code-built
/// templates, then creates the one application object, which shows the preloader and
/// initialises the managers over the next frames.</summary>
public static class GameBoot
{
    public static Zarvo.Application.Managers.ApplicationManager Start()
    {
        Zarvo.Prefabs.Registry.RegisterAll();
        var go = new GameObject("ApplicationManager");
        return go.AddComponent<Zarvo.Application.Managers.ApplicationManager>();
    }

    /// <summary>Development switch: once the menu is up, enters a run after 1 s, and with
    /// <paramref name="pause"/> pauses it 2 s later, so the run's screens can be looked at
    /// without a touch.</summary>
    public static void EnterAfterMenu(bool pause)
    {
        bool done = false;
        Zarvo.Application.Events.MenuState += () =>
        {
            if (done) return;
            done = true;
            Zarvo.Application.Managers.LevelsManager.isTutorial = false;   // shows the pause button
            Zarvo.Pause.Delay(1f, () =>
            {
                Zarvo.Application.Managers.StatesManager.ChangeState(Zarvo.Application.Managers.StatesManager.State.Game);
                if (pause) Zarvo.Pause.Delay(2f, () => Zarvo.Application.Managers.StatesManager.ChangeState(Zarvo.Application.Managers.StatesManager.State.Pause));
            });
        };
    }

    /// <summary>Development switch: every build of the song list selects the song with this
    /// id (unlocked), so its audio and notes are the ones played.</summary>
    public static void SelectSong(string id) => Zarvo.Application.Managers.SongsManager.developmentSongId = id;
}
