namespace Zarvo.Application.Managers;

/// <summary>Coin and gem balances of the run and of the player.</summary>
public static class CounterManager
{
    /// <summary>Start-up hook; the balances and their handlers will fill it.</summary>
    public static void Initialize() { }
}
