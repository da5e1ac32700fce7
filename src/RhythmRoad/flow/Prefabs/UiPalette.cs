using System.Numerics;

namespace Zarvo.Application.Prefabs;

/// <summary>The colours of the code-built screens (RGBA, 0 to 1).</summary>
internal static class UiPalette
{
    /// <summary>The violet of glows behind titles.</summary>
    public static readonly Vector4 Violet = new(0.16f, 0.10f, 0.30f, 1f);
    /// <summary>The night blue behind the screens.</summary>
    public static readonly Vector4 Night = new(0.05f, 0.04f, 0.12f, 1f);
    public static readonly Vector4 Accent = new(1f, 0.58f, 0.16f, 1f);
    /// <summary>The gold of titles.</summary>
    public static readonly Vector4 Gold = new(1f, 0.85f, 0.35f, 1f);
    public static readonly Vector4 Panel = new(0.11f, 0.07f, 0.24f, 0.92f);
    public static readonly Vector4 PanelLight = new(0.24f, 0.15f, 0.42f, 1f);
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Vector4 CoinGold = new(1f, 0.76f, 0.15f, 1f);
    public static readonly Vector4 CoinDark = new(0.86f, 0.55f, 0.05f, 1f);

    /// <summary><paramref name="color"/> with the opacity <paramref name="alpha"/>.</summary>
    public static Vector4 WithAlpha(Vector4 color, float alpha) => new(color.X, color.Y, color.Z, alpha);
}
