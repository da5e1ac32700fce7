using Engine;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Entities;

/// <summary>
/// The store's 3D showroom, created once at start and switched on only in the store: a room
/// around a podium with the large bike on show (<see cref="StoreBike"/>). Entering the store
/// switches it on and raises <c>StoreShowed</c> with <see cref="cameraPoint"/>, where the game
/// camera then looks from (it draws only the showroom's layers there); the menu switches it
/// off again.
/// </summary>
public class StoreScene : Zarvo.Entities.Node
{
    /// <summary>The layer of the room and the podium.</summary>
    public const string SceneLayer = MainCamera.StoreLayer;
    /// <summary>The layer of the bike on show.</summary>
    public const string BikeLayer = MainCamera.StoreCarLayer;

    public Transform cameraPoint;
    public StoreBike storeBike;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StoreState += OnStoreState;
        on.MenuState += OnMenuState;
    }

    /// <summary>The bike on show listens with the scene.</summary>
    public override void Subscribe()
    {
        base.Subscribe();
        storeBike?.Subscribe();
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        storeBike?.Unsubscribe();
    }

    /// <summary>Created at start, the showroom waits switched off unless the store is open.</summary>
    protected override void Start()
    {
        base.Start();
        if (StatesManager.currentState != StatesManager.State.Store) Deactivate();
    }

    void OnStoreState()
    {
        Activate();
        Events.OnStoreShowed(cameraPoint);
    }

    void OnMenuState() => Deactivate();
}
