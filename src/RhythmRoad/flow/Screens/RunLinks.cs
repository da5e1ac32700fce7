using Engine;

namespace Zarvo.Application.Screens;

/// <summary>
/// The run values the screens read from the gameplay and audio managers (the run's coins and
/// level, the player's progress and node, the coin balance, the vibration switch). Each is one
/// call on its owner; the screens ask here so that they can also be driven on their own.
/// </summary>
internal static class RunLinks
{
    public static Func<int> coins = () => 0;
    public static Func<int> levelCoins = () => 0;
    public static Action<int> addLevelCoins = _ => { };
    public static Func<int> level = () => 0;
    public static Func<float> playerProgress = () => 0f;
    public static Func<Transform> player = () => null;
    public static Func<bool> vibrationAvailable = () => true;
    public static Func<bool> vibrationOn = () => true;
    public static Action toggleVibration = () => { };

    internal static void Reset()
    {
        coins = () => 0;
        levelCoins = () => 0;
        addLevelCoins = _ => { };
        level = () => 0;
        playerProgress = () => 0f;
        player = () => null;
        vibrationAvailable = () => true;
        vibrationOn = () => true;
        toggleVibration = () => { };
    }
}
