using Engine;
using Sonvra.Data;
using Zarvo.Application;
using Zarvo.Audio;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// A fresh application with the run's managers initialised by hand (no start-up, no screens):
/// known settings, the pools of the run's templates, a fixed content-note list as the loader and
/// a song clock set by hand (<see cref="Clock"/>, stopped at 0 until a test sets it). <see cref="ResetRun"/> raises Reset as entering the menu does.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public readonly GameApp App = new();
    public readonly ApplicationSettings Settings;
    public List<NoteData> Content = new();
    public readonly ManualSongTime Clock = new();

    public RunFixture(float accel = 1f, float regular = 0.25f, float boostStep = 0.01f, float maxBoost = 0.1f)
    {
        Settings = new ApplicationSettings
        {
            playerAccelerationTime = accel,
            playerRegularSpeed = regular,
            playerBoostSpeed = boostStep,
            playerMaxBoostSpeed = maxBoost,
            playerSpeedStep = 0.01f,
            controlRangeX = 2f,
            controlSensitivity = 0.01f,
            playerPerfectEndTime = 0.2f,
            generationDistance = 150f,
        };
        SettingsManager.application = Settings;
        PoolsManager.Initialize();
        Zarvo.Overrides.LoadNoteData = cb => cb(Content);
        CounterManager.Initialize();
        PlayerManager.Initialize();
        BotsManager.Initialize();
        ControlManager.Initialize();
        NotesManager.Initialize();
        LevelsManager.Initialize();
        Zarvo.Overrides.SongTime = Clock;
        Zarvo.Math.Seed(1234);
    }

    public Player Player => PlayerManager.player;

    /// <summary>Content notes at the given times (0.1 s long each), in order.</summary>
    public static List<NoteData> Notes(params float[] times)
    {
        var list = new List<NoteData>();
        for (int i = 0; i < times.Length; i++)
            list.Add(new NoteData { timeAppear = times[i], duration = 0.1f, noteOrder = i, nodeID = 60 + i });
        return list;
    }

    public void ResetRun(params float[] times)
    {
        if (times.Length > 0) Content = Notes(times);
        StatesManager.currentState = AppState.Menu;
        Events.OnReset();
    }

    /// <summary>Enters Game the way a press on the surface does.</summary>
    public void StartGame() => StatesManager.ChangeState(AppState.Game);

    public void Step(int frames = 1) => App.Step(frames);

    public void Dispose() => App.Dispose();
}
