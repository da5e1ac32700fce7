namespace Zarvo;

/// <summary>Drops the process-wide state of the run: notes, player, bots, counters, pointer,
/// pass log, the autopilot and the result screens' run bookkeeping.</summary>
internal static class RunState
{
    internal static void Reset()
    {
        Application.Managers.LevelsManager.ResetState();
        global::NotesManager.Reset();
        Application.Managers.PlayerManager.ResetState();
        global::BotsManager.Reset();
        Application.Managers.CounterManager.ResetState();
        Application.Managers.UpgradeManager.Reset();
        global::ControlManager.Reset();
        Application.Entities.Player.pointerDown = false;
        Application.Entities.NotePassLog.Clear();
        Application.Autopilot.Autopilot.Reset();
        Application.Screens.Finish.ResetState();
    }
}
