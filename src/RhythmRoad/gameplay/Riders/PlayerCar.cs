using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Entities;

/// <summary>The player's bike model: shows the bike the player rides (the rented one, else the
/// selected cell's) whenever it is switched on and whenever another bike is selected.</summary>
public class PlayerCar : Car
{
    Action<int> onSelected;

    protected override void OnEnable()
    {
        base.OnEnable();
        onSelected ??= OnStoreBikeForGameSelected;
        Events.StoreBikeForGameSelected += onSelected;
        ApplyCurrentBike();
    }

    protected override void OnDisable()
    {
        if (onSelected != null) Events.StoreBikeForGameSelected -= onSelected;
        base.OnDisable();
    }

    void OnStoreBikeForGameSelected(int cellIndex) => ApplyCurrentBike();

    /// <summary>Skins the model with the player's current bike, once the bikes are loaded.</summary>
    public void ApplyCurrentBike()
    {
        if (carBase == null || !CarBase.SkinsAvailable || ItemsManager.bikeCellsData.Count == 0) return;
        var bike = ItemsManager.GetCurrentPlayerCarData();
        if (bike != null) carBase.SetSkin(bike, false);
    }
}
