namespace Zarvo.Platform;

/// <summary>Firebase analytics and remote configuration client.</summary>
public static class Firebase
{
    /// <summary>Start-up hook; the Firebase start-up and the remote-configuration fetch will fill it.</summary>
    public static void Initialize() { }
}
