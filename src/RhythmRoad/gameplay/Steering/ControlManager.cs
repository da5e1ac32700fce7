using Engine;
using Engine.UI;
using Zarvo.Application.Managers;

/// <summary>Whether a pointer is down on the touch surface, and who owns the keyboard's and
/// gamepad's direction keys: the run steers with them (<see cref="KeySteering.OwnsDirectionKeys"/>),
/// everywhere else they move the menus' focus. Space presses the touch surface; the focus is
/// highlighted in the game's gold.</summary>
public static class ControlManager
{
    /// <summary>True while a pointer is down.</summary>
    public static bool action;

    public static void Initialize()
    {
        Subscribe();
        Navigation.DefaultTargetKey = Key.Space;
        Navigation.HighlightColor = Zarvo.Application.Prefabs.UiPalette.Gold;
        Navigation.HighlightWidth = 8f;
        Navigation.HighlightGap = 10f;
        Navigation.DirectionalKeys = !KeySteering.OwnsDirectionKeys(StatesManager.currentState);
    }

    public static void Subscribe()
    {
        Zarvo.Application.Events.PointerDown += OnPointerDown;
        Zarvo.Application.Events.PointerUp += OnPointerUp;
        Zarvo.Application.Events.StateChanged += OnStateChanged;
    }

    static void OnPointerDown() => action = true;
    static void OnPointerUp() => action = false;

    static void OnStateChanged() => Navigation.DirectionalKeys = !KeySteering.OwnsDirectionKeys(StatesManager.currentState);

    internal static void Reset() => action = false;
}
