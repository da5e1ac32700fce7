using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Screens;

/// <summary>
/// The banner that stays at the top of the screen while progress cannot be saved
/// (<see cref="StorageHealth.Warning"/>): "PROGRESS WILL NOT BE SAVED" and why. It shows in
/// every state but the run itself, takes no presses, and goes once saving works again.
/// </summary>
public class StorageWarning : Screen
{
    public Zarvo.Entities.Text detail;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StorageWarningChanged += OnWarningChanged;
        on.StateChanged += Refresh;
    }

    void OnWarningChanged(string reason) => Refresh();

    void Refresh()
    {
        var warning = StorageHealth.Warning;
        var state = StatesManager.currentState;
        if (warning == null || state is AppState.None or AppState.Game)
        {
            InstantHide();
            return;
        }
        detail?.SetValue(warning);
        Show();
    }
}
