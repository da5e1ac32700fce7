using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Screens;

/// <summary>
/// Tells the player what happened to their save file when it could not be used as it was
/// (<see cref="StorageHealth"/>: moved aside and started afresh, written anew, values left
/// out), one notice at a time with an OK button. Notices made before the screen existed (the
/// store is opened before any screen) are shown with the first state; none interrupts a run:
/// one that comes during a run waits for the next calm state.
/// </summary>
public class StorageNotice : Screen
{
    public const string Title = "ABOUT YOUR SAVED PROGRESS";

    public Zarvo.Entities.Text message;
    public Button okButton;

    protected override void Wire()
    {
        okButton?.pointerClick.Add(OnOk);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StorageNoticeAdded += ShowNext;
        on.MenuState += ShowNext;
        on.SongState += ShowNext;
        on.FinishState += ShowNext;
        on.StoreState += ShowNext;
    }

    /// <summary>States in which a notice may cover the screen: not before the first state and not in a run.</summary>
    static bool Calm(AppState state)
        => state is AppState.Menu or AppState.Song or AppState.Finish or AppState.Store or AppState.Settings;

    void ShowNext()
    {
        if (IsShown || !Calm(StatesManager.currentState)) return;
        if (!StorageHealth.TryTakeNotice(out var text)) return;
        message?.SetValue(text);
        Show();
    }

    public void OnOk() => Hide(ShowNext);
}
