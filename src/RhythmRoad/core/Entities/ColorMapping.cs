using System.Numerics;

namespace Zarvo;

/// <summary>The one mapping between the core's <see cref="Color"/> and the engine's colours
/// (System.Numerics.Vector4 with r, g, b, a in X, Y, Z, W, channels 0…1).</summary>
public static class ColorMapping
{
    public static Vector4 ToVector4(this Color c) => new(c.r, c.g, c.b, c.a);
    public static Color ToColor(this Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
