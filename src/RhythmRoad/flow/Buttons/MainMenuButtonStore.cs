using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>The store button: asks for the store; its badge shows while a bike skin waits to
/// be unlocked (the stored flags "skin_1_unlock" or "skin_2_unlock").</summary>
public class MainMenuButtonStore : MainMenuButton
{
    public const string Skin1UnlockKey = "skin_1_unlock";
    public const string Skin2UnlockKey = "skin_2_unlock";

    public override bool IsAlertNeeded()
        => Zarvo.Managers.StorageManager.GetBool(Skin1UnlockKey) || Zarvo.Managers.StorageManager.GetBool(Skin2UnlockKey);

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        LeaveMenu(StatesManager.State.Store);
    }
}
