using System.Diagnostics;
using Engine;
using AppEvents = Zarvo.Application.Events;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Desktop;

/// <summary>
/// Development switch (--shots DIR): saves a picture of the window at the moments worth
/// looking at, a little after each has begun so that camera moves have settled:
/// "menu.png" (2 s into the menu), "run12.png", "run30.png" and "run45.png" (that many seconds
/// into the run), "reverse.png" (3 s after
/// the camera turned round), "finish.png" (0.9 s after the bike passed the last note, while it
/// coasts), "crash.png" (0.4 s after a crash, while the bike goes down, before the crash's
/// half second is over), "revive.png" (3.5 s into the revive offer, its skip button shown) and
/// "result.png" (2 s into the result screen); "crossing.png" when the bike first comes up to
/// the river crossing into a new road type in a run (10 units before it), and
/// "crossing-reverse.png" when it first comes up to one with the camera turned round.
/// Each is taken once, and only if the game is still in the state the picture is of. The
/// result picture ends the set: the window closes after it, so a run under a virtual screen
/// ends by itself.
/// </summary>
public static class StateShots
{
    static string dir;
    static readonly Stopwatch clock = new();
    static readonly List<(double at, string name, AppState state)> due = new();
    static readonly HashSet<string> taken = new();

    public static void Start(string folder)
    {
        dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        clock.Start();
        AppEvents.MenuState += () => After(2, "menu", AppState.Menu);
        AppEvents.GameState += () =>
        {
            After(12, "run12", AppState.Game);
            After(30, "run30", AppState.Game);
            After(45, "run45", AppState.Game);
        };
        AppEvents.CameraReverseRequest += () => After(3, "reverse", AppState.Game);
        AppEvents.PlayerFinished += () => After(0.9, "finish", AppState.Lose);
        AppEvents.PlayerCrashed += () => After(0.4, "crash", AppState.Lose);
        AppEvents.ReviveState += () => After(3.5, "revive", AppState.Revive);
        AppEvents.FinishState += () => After(2, "result", AppState.Finish);
        FrameLoop.AddFrameHook(OnFrame);
    }

    static void After(double seconds, string name, AppState state)
    {
        if (taken.Contains(name)) return;
        for (int i = 0; i < due.Count; i++) if (due[i].name == name) return;
        due.Add((clock.Elapsed.TotalSeconds + seconds, name, state));
    }

    /// <summary>Takes "crossing.png" when the start of a road piece in its entry look lies a
    /// little ahead of the bike in a run, and "crossing-reverse.png" when, with the camera
    /// turned round, the crossing lies a little behind it.</summary>
    static void Crossing()
    {
        if (Zarvo.Application.Managers.StatesManager.currentState != AppState.Game) return;
        var player = Zarvo.Application.Managers.PlayerManager.player;
        if (player == null) return;
        string name = player.isCameraReverse ? "crossing-reverse" : "crossing";
        if (taken.Contains(name)) return;
        float z = player.Transform.Position.Z;
        foreach (var pool in Zarvo.Managers.PoolsManager.GetPools<Zarvo.Application.Entities.Road>())
            foreach (var node in pool.activeElements)
            {
                var piece = (Zarvo.Application.Entities.GenerationItem)node;
                if (piece.entryLook == null || !piece.entryLook.ActiveSelf) continue;
                float ahead = player.isCameraReverse
                    ? z - (piece.GetZ() + Zarvo.Application.Art.RoadArt.EntryLength * piece.Transform.LocalScale.Z)
                    : piece.GetZ() - z;
                if (ahead < 8f || ahead > 10f) continue;
                taken.Add(name);
                var path = Path.Combine(dir, name + ".png");
                Graphics.CaptureFrame(path);
                Console.WriteLine($"RhythmRoad: {name} picture saved to {path}");
                return;
            }
    }

    static void OnFrame()
    {
        Crossing();
        double now = clock.Elapsed.TotalSeconds;
        for (int i = due.Count - 1; i >= 0; i--)
        {
            if (due[i].at > now) continue;
            var (_, name, state) = due[i];
            due.RemoveAt(i);
            var current = Zarvo.Application.Managers.StatesManager.currentState;
            if (current != state)
            {
                Console.WriteLine($"RhythmRoad: no {name} picture: the game is in {current}, not {state}");
                continue;
            }
            taken.Add(name);
            var path = Path.Combine(dir, name + ".png");
            Graphics.CaptureFrame(path);
            Console.WriteLine($"RhythmRoad: {name} picture saved to {path}");
            if (name == "result") App.Quit();
        }
    }
}
