namespace Zarvo.Platform;

/// <summary>Short messages over the game: the text is logged and announced with
/// <c>ToastShown</c>; the toast screen shows it for a moment.</summary>
public static class Toast
{
    public static void ShowToastMessage(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        Debug.Log("Toast: " + message);
        Events.OnToastShown(message);
    }
}
