/*
 * Ties the player's life to game events. A reset swaps the active player for one from the pool, a
 * crash records its position and starts a delayed state change, and a successful revive moves the
 * same player back before play resumes. The state is static, so the position written at the crash
 * is what the revive reads later. Initialize has to run before the first reset, because it
 * attaches the handlers.
 */
using System.Numerics;
using Zarvo.Application.Entities;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Managers;

/// <summary>Creates the player at every reset, runs the crash flow (half a second, then the
/// result or the revive offer) and the revive, and keeps the user's steering sensitivity.</summary>
public static class PlayerManager
{
    public const string TimerTween = "timer.tween";
    public const string SensitivityKey = "Sensitivity";
    public const float MinimumSensitivity = 0.25f;

    public static Player player;
    public static Vector3 playerStartPos = Vector3.Zero;
    public static Vector3 playerCrashPosition;
    public static float sensitivity = 1f;

    public static void Initialize()
    {
        LoadSensitivity();
        Subscribe();
    }

    /// <summary>
    /// Call once: += adds the handlers again, so a second call would run each of them twice per
    /// event.
    /// </summary>
    public static void Subscribe()
    {
        Events.Reset += OnReset;
        Events.PlayerCrashed += OnPlayerCrashed;
        Events.GameReviveSucceed += OnGameReviveSucceed;
    }

    static void OnReset()
    {
        var pool = PoolsManager.GetPool<Player>();
        var active = pool.activeElements;
        // Runs backwards and rechecks the index, so it stays in range when Destroy shrinks the
        // list.
        for (int i = active.Count - 1; i >= 0; i--)
            if (i < active.Count) active[i].Destroy();
        player = PoolsManager.CreateElement<Player>();
        var app = SettingsManager.application;
        // With regular speed 10, step 0.5 and level 4, the maximum is 12.
        player.speedRegularMax = app.playerRegularSpeed + app.playerSpeedStep * CounterManager.values.level;
        player.Transform.Position = playerStartPos + new Vector3(0f, player.GetVerticalOffset(), 0f);
        player.Transform.Rotation = Quaternion.Identity;
        player.Reset();
        // A crash timer still waiting would otherwise push the new run into Finish or Revive.
        Pause.Stop(TimerTween);
    }

    static void OnPlayerCrashed()
    {
        playerCrashPosition = player.Transform.Position;
        StatesManager.ChangeState(AppState.Lose);
        Pause.Delay(0.5f, TimerTween, OnCrashTimer);
    }

    /// <summary>
    /// A count of 2 leads to Finish, 3 or more to Revive.
    /// </summary>
    static void OnCrashTimer()
        => StatesManager.ChangeState(CounterManager.values.gamesCount < 3 ? AppState.Finish : AppState.Revive);

    /// <summary>Where a revived player starts: on the road's middle, one acceleration's ride
    /// behind the crash point.</summary>
    public static Vector3 ReviveTarget()
        => new(0f, playerCrashPosition.Y, playerCrashPosition.Z - SettingsManager.application.playerAccelerationTime * player.GetSpeed() * 60f);

    static void OnGameReviveSucceed()
    {
        if (player == null) return;
        // With crash z 200, acceleration time 1 and speed 0.2, the target z is 200 - 1 * 0.2 * 60
        // = 188.
        var target = ReviveTarget();
        // Copied to a local so the callback compares against this crash even if the field changes
        // meanwhile.
        float crashZ = playerCrashPosition.Z;
        player.StopTweens(true, false);
        player.MoveToward(target, () =>
        {
            player.ResetRevice();
            StatesManager.ChangeState(AppState.Tutorial);
            if (PoolsManager.poolsByTypes.TryGetValue(typeof(ContentNode), out var pool))
            {
                // Clears content more than 5 units behind the crash: for a crash at 200, a node at
                // 194 goes and one at 195 stays.
                var active = pool.activeElements;
                for (int i = active.Count - 1; i >= 0; i--)
                    if (i < active.Count && active[i].Transform.Position.Z < crashZ - 5f) active[i].Destroy();
            }
            Events.OnUnlockControlRequest();
        });
    }

    // ---- sensitivity ----

    public static float GetSensitivity() => sensitivity;

    public static void SetSensitivity(float value)
    {
        // Only the lower end is limited: 0.1 becomes 0.25, while 3 stays 3.
        sensitivity = value < MinimumSensitivity ? MinimumSensitivity : value;
        SaveSensitivity();
    }

    public static void LoadSensitivity() => sensitivity = StorageManager.GetFloat(SensitivityKey, 1f);

    public static void SaveSensitivity() => StorageManager.SetFloat(SensitivityKey, sensitivity);

    /// <summary>
    /// Resets memory only; the stored sensitivity, the start position and the event handlers stay
    /// as they are.
    /// </summary>
    internal static void ResetState()
    {
        player = null;
        playerCrashPosition = Vector3.Zero;
        sensitivity = 1f;
    }
}
