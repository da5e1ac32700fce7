namespace Zarvo.Application;

/// <summary>Drops the process-wide state of the run (notes, player, bots, counters, pointer,
/// pass log) for test and tool fixtures; the game itself never calls it.</summary>
internal static class RunState
{
    internal static void Reset()
    {
        Managers.LevelsManager.ResetState();
        global::NotesManager.Reset();
        Managers.PlayerManager.ResetState();
        global::BotsManager.Reset();
        Managers.CounterManager.ResetState();
        global::ControlManager.Reset();
        Entities.Player.pointerDown = false;
        Entities.NotePassLog.Clear();
        Autopilot.Autopilot.Reset();
    }
}
