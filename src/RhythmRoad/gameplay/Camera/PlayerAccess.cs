using Engine;

namespace Zarvo.Application.Generation;

/// <summary>
/// What road generation and the camera read of the player: its transform and its boost
/// factor. A tool or harness may put its own target in place (<see cref="Overrides.Player"/>).
/// </summary>
public static class PlayerAccess
{
    /// <summary>The current player's transform, or null when there is none.</summary>
    public static Transform Player => Overrides.Player ?? Managers.PlayerManager.player?.Transform;

    /// <summary>(perfect boost + boost) / playerMaxBoostSpeed of the current player.</summary>
    public static float BoostFactor => Overrides.Player != null ? Overrides.PlayerBoostFactor : Managers.PlayerManager.player?.GetBoostFactor() ?? 0f;
}
