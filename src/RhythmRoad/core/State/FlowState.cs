namespace Zarvo;

/// <summary>Drops the state of start-up and the application flow: the start-up flags, the
/// application object, the application state, the game pause, the reset splash, the
/// debug popup's log switch and the first-time-player flag.</summary>
internal static class FlowState
{
    internal static void Reset()
    {
        Managers.ApplicationManager.ResetStatics();
        Application.Managers.ApplicationManager.ResetInstance();
        Application.Managers.StatesManager.Reset();
        global::PauseManager.Reset();
        Application.Screens.DebugPopup.Reset();
        Application.Managers.LevelsManager.isTutorial = true;
    }
}
