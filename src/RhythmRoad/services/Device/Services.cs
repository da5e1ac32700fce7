namespace Zarvo.Platform;

/// <summary>Game services (sign-in and leaderboards).</summary>
public static class Services
{
    /// <summary>Outcome of a game-services request.</summary>
    public enum Result
    {
        None = 0,
        Succeed = 1,
        Failed = 2,
    }
}
