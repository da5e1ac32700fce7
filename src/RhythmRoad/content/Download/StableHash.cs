using System.Globalization;
using System.Text;

namespace Zarvo;

/// <summary>A 32-bit text hash that is the same on every launch (FNV-1a over the UTF-8 bytes),
/// for cache file names; .NET's string hash is randomised per process and cannot serve.</summary>
public static class StableHash
{
    public static int Of(string text)
    {
        uint h = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(text ?? ""))
        {
            h ^= b;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    /// <summary>The hash in decimal, with a minus sign when negative.</summary>
    public static string Text(string text) => Of(text).ToString(CultureInfo.InvariantCulture);
}
