using System.Globalization;
using System.Text;
using Engine;
using Zarvo.Application.Managers;

namespace RhythmRoad.Tests;

/// <summary>The state of the running game in a few lines, for the message of a failed test:
/// frame and clocks, start-up, the application state, the song, the notes, the player and the
/// song clock. Each part that cannot be read (nothing there yet) says so.</summary>
public static class GameStateText
{
    public static string Describe()
    {
        var text = new StringBuilder("Game state:");
        Part(text, "frame", () => Inv($"{Time.FrameCount}, time {Time.UnscaledTime:F3} s, scale {Time.TimeScale}"));
        Part(text, "start-up", () => Inv($"loaded {Zarvo.Managers.ApplicationManager.isApplicationLoaded}, started {Zarvo.Managers.ApplicationManager.isApplicationStarted}")
            + (Zarvo.Managers.ApplicationManager.initializationError is { } e ? ", error " + e.GetType().Name + ": " + e.Message : ""));
        Part(text, "state", () => $"{StatesManager.currentState} (from {StatesManager.previousState})");
        Part(text, "song", () => SongsManager.GetCurrentMusic()?.data?.id ?? "none");
        Part(text, "notes", () => Inv($"{LevelsManager.noteDatas.Count}, loaded {LevelsManager.noteDataLoaded}, spawned {NotesManager.spawnedNodeCount}, first passed {NotesManager.firstNotePassed}"));
        Part(text, "player", () => PlayerManager.player is { } p
            ? Inv($"{p.state} at z {p.Transform.Position.Z:F2} x {p.Transform.Position.X:F2}, speed {p.GetSpeed():F4}, next note {p.indexNode}")
            : "none");
        Part(text, "song clock", () => Inv($"running {Zarvo.Audio.SongTime.Running}, {Zarvo.Audio.SongTime.Current.Time:F3} s"));
        return text.ToString();
    }

    static void Part(StringBuilder text, string name, Func<string> read)
    {
        string value;
        try { value = read(); }
        catch (Exception e) { value = "(not readable: " + e.GetType().Name + ")"; }
        text.Append("\n  ").Append(name).Append(": ").Append(value);
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
