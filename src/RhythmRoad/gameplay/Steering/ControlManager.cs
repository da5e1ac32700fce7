/// <summary>Whether a pointer is down on the touch surface.</summary>
public static class ControlManager
{
    /// <summary>True while a pointer is down.</summary>
    public static bool action;

    public static void Initialize() => Subscribe();

    public static void Subscribe()
    {
        Zarvo.Application.Events.PointerDown += OnPointerDown;
        Zarvo.Application.Events.PointerUp += OnPointerUp;
    }

    static void OnPointerDown() => action = true;
    static void OnPointerUp() => action = false;

    internal static void Reset() => action = false;
}
