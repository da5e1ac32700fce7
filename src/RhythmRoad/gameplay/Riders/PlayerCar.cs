using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Entities;

/// <summary>The player's bike model: shows the bike the player rides (the rented one, else the
/// selected cell's) whenever it is switched on and whenever another bike is selected.</summary>
public class PlayerCar : Car
{
    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StoreBikeForGameSelected += OnStoreBikeForGameSelected;
    }

    /// <summary>Listens while its object is switched on.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
        ApplyCurrentBike();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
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
