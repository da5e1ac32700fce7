using Engine;

namespace Zarvo.Application.Generation;

/// <summary>
/// What road generation and the camera read of the player: its transform and its boost
/// factor. A tool or test may put its own target in place (<see cref="Override"/>).
/// </summary>
public static class PlayerAccess
{
    /// <summary>A stand-in player transform (scene harnesses and tests); null: the game's player.</summary>
    public static Transform Override;
    /// <summary>The boost factor of the stand-in player.</summary>
    public static float OverrideBoostFactor;

    /// <summary>The current player's transform, or null when there is none.</summary>
    public static Transform Player => Override ?? Managers.PlayerManager.player?.Transform;

    /// <summary>(perfect boost + boost) / playerMaxBoostSpeed of the current player.</summary>
    public static float BoostFactor => Override != null ? OverrideBoostFactor : Managers.PlayerManager.player?.GetBoostFactor() ?? 0f;

    internal static void Reset()
    {
        Override = null;
        OverrideBoostFactor = 0;
    }
}
