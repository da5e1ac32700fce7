/*
 * Holds the world bend in one global shader vector, written and read under the same name.
 */
using System.Numerics;
using Engine;

namespace Zarvo.Application.Managers;

/// <summary>Shader globals of the game's effects.</summary>
public static class EffectsManager
{
    public const string WorldBend = "_WorldBend";

    /// <summary>
    /// An enabled CurvedWorldController overwrites this value in every LateUpdate, with zero while
    /// its bend is off.
    /// </summary>
    public static void SetWorldBend(Vector4 bendDir) => Graphics.SetGlobalVector(WorldBend, bendDir);
    public static Vector4 GetWorldBend() => Graphics.GetGlobalVector(WorldBend);
}
