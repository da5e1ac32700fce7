using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The level panel at the top: the level number and a bar of the player's progress along the
/// level. Shown in the menu and during a run (the bar follows the player every other frame),
/// grown and lowered on the revive offer, hidden for the song list, the settings and the store.
/// </summary>
public class Progress : Screen
{
    public Node progressBar;
    public Node progressNode;
    public TextPro textLevel;
    /// <summary>The panel's authored local y, read when the screen is created.</summary>
    public float positionY;

    protected override void Awake()
    {
        base.Awake();
        if (progressNode != null) positionY = progressNode.Transform.LocalPosition.Y;
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += OnMenuState;
        on.GameState += OnGameState;
        on.TutorialState += OnGameState;
        on.FinishState += OnFinishState;
        on.ReviveState += OnReviveState;
        on.SongState += Hide;
        on.SettingsState += Hide;
        on.StoreState += Hide;
        on.DailyRewardState += Hide;
        on.LevelStarted += Refresh;
        on.LevelFinished += SetPlayerProgress;
    }

    void OnMenuState()
    {
        Show();
        Refresh();
    }

    void OnGameState()
    {
        MoveHome();
        if (StatesManager.previousState != StatesManager.State.Tutorial) Show();
    }

    void OnFinishState()
    {
        SetPlayerProgress();
        MoveHome();
    }

    void OnReviveState()
    {
        if (progressNode == null) return;
        progressNode.StopTweens(true, false);
        progressNode.Spawn(
            progressNode.Sequence(progressNode.Scale(0.5f, 1.25f)),
            progressNode.Sequence(progressNode.MoveBy(0.5f, 0f, -300f, local: true).Eased(Ease.OutQuad)));
    }

    /// <summary>The font size of the level text for <paramref name="level"/>: 60 below 100,
    /// then 50, 40, 30 and 20 from 100, 1 000, 10 000 and 100 000.</summary>
    public static float LevelFontSize(int level) => level switch
    {
        < 100 => 60f,
        < 1_000 => 50f,
        < 10_000 => 40f,
        < 100_000 => 30f,
        _ => 20f,
    };

    /// <summary>Level text (level + 1) with its size, the bar at the player's progress, the panel home.</summary>
    public void Refresh()
    {
        int level = CounterManager.level;
        if (textLevel != null)
        {
            textLevel.SetFontSize(LevelFontSize(level));
            textLevel.SetData(level + 1);
        }
        SetPlayerProgress();
        MoveHome();
    }

    void SetPlayerProgress() => progressBar?.SetProgress(LevelsManager.GetPlayerProgress());

    void MoveHome()
    {
        if (progressNode == null) return;
        progressNode.StopTweens(true, false);
        progressNode.Spawn(
            progressNode.Sequence(progressNode.Scale(0.5f, 1f)),
            progressNode.Sequence(progressNode.Put(progressNode.Transform.MoveTo(new Vector3(0f, positionY, 0f), 0.5f, local: true)).Eased(Ease.OutQuad)));
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        progressBar?.SetProgress(0f);
        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        if (StatesManager.currentState == StatesManager.State.Game && Time.FrameCount % 2 == 0) SetPlayerProgress();
    }
}
