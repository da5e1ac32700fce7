namespace Zarvo.Platform;

/// <summary>Picture sharing through the device's share sheet.</summary>
public static class Share
{
    /// <summary>Outcome of a share request.</summary>
    public enum Result
    {
        None = 0,
        Succeed = 1,
        Failed = 2,
    }
}
