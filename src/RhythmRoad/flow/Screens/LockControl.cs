namespace Zarvo.Application.Screens;

/// <summary>A transparent screen over everything that takes every touch while it is shown:
/// it shows on <c>LockControlRequest</c> and hides on <c>UnlockControlRequest</c>.</summary>
public class LockControl : Screen
{

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.LockControlRequest += OnLockControlRequest;
        on.UnlockControlRequest += OnUnlockControlRequest;
    }

    void OnLockControlRequest() => Show();
    void OnUnlockControlRequest() => Hide();
}
