using Engine;
using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>Developer keyboard shortcuts, read every frame: R restarts from the menu, X adds
/// 10000 gems, V revives without the offer, B logs the state, S logs the pools' sizes.</summary>
public static class InputManager
{
    public static void Initialize() => Subscribe();

    public static void Subscribe() => Events.Update += OnUpdate;

    static void OnUpdate()
    {
        if (Input.IsKeyPressed(Key.R))
        {
            StatesManager.ChangeState(StatesManager.State.Menu);
            Events.OnReset();
        }
        if (Input.IsKeyPressed(Key.X)) CounterManager.AddGems(10000);
        if (Input.IsKeyPressed(Key.V)) Events.OnGameReviveSucceed();
        if (Input.IsKeyPressed(Key.B)) Debug.Log(StatesManager.currentState.ToString());
        if (Input.IsKeyPressed(Key.S))
            foreach (var pool in PoolsManager.pools)
                Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}", pool.parent?.GetName() ?? pool.reference.GetName(), pool.elements.Count));
        // E, D, C and G are read and do nothing.
    }
}
