namespace Zarvo.Application.Screens;

/// <summary>A transparent screen over everything that takes every touch while it is shown:
/// it shows on <c>LockControlRequest</c> and hides on <c>UnlockControlRequest</c>.</summary>
public class LockControl : Screen
{
    bool subscribed;

    public override void Subscribe()
    {
        base.Subscribe();
        if (subscribed) return;
        subscribed = true;
        Events.LockControlRequest += OnLockControlRequest;
        Events.UnlockControlRequest += OnUnlockControlRequest;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        if (!subscribed) return;
        subscribed = false;
        Events.LockControlRequest -= OnLockControlRequest;
        Events.UnlockControlRequest -= OnUnlockControlRequest;
    }

    void OnLockControlRequest() => Show();
    void OnUnlockControlRequest() => Hide();
}
