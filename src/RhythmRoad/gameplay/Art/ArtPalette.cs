using System.Numerics;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;
using Rarity = Zarvo.Application.Managers.ItemsManager.CarData.Rarity;

namespace Zarvo.Application.Art;

/// <summary>
/// The colours of the game's models: the frame colours a bike can be painted in (the list the
/// items settings carry, in the same order), the neutral colours baked into the meshes, and
/// the bike rarity table.
/// </summary>
public static class ArtPalette
{
    static Vector4 Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>Frame colours by index. The first eight match the items settings; the paint
    /// multiplies the white parts of a frame mesh through the frame renderer's colour.</summary>
    public static readonly Vector4[] FrameColors =
    {
        Hex(0xE53935), // 0 red
        Hex(0x1E88E5), // 1 blue
        Hex(0x43A047), // 2 green
        Hex(0xFDD835), // 3 yellow
        Hex(0x8E24AA), // 4 purple
        Hex(0xFB8C00), // 5 orange
        Hex(0x00ACC1), // 6 cyan
        Hex(0xF5F5F5), // 7 white
        Hex(0xEC407A), // 8 pink
        Hex(0x455A64), // 9 graphite
    };

    public static readonly string[] FrameColorNames = { "Red", "Blue", "Green", "Yellow", "Purple", "Orange", "Cyan", "White", "Pink", "Graphite" };

    public static Vector4 FrameColor(int index) => FrameColors[((index % FrameColors.Length) + FrameColors.Length) % FrameColors.Length];

    // Neutral parts of the models (multiplied by the frame colour, so they are kept dark or grey).
    public static readonly Vector4 Paint = Vector4.One;
    public static readonly Vector4 Dark = new(0.11f, 0.11f, 0.13f, 1);
    public static readonly Vector4 Mid = new(0.38f, 0.38f, 0.42f, 1);
    public static readonly Vector4 Chrome = new(0.78f, 0.8f, 0.84f, 1);
    public static readonly Vector4 Seat = new(0.07f, 0.07f, 0.08f, 1);
    public static readonly Vector4 Glass = new(0.22f, 0.3f, 0.4f, 1);
    public static readonly Vector4 Jacket = new(0.2f, 0.2f, 0.24f, 1);
    public static readonly Vector4 Headlight = new(1f, 0.98f, 0.82f, 1);
    public static readonly Vector4 Taillight = new(1f, 0.2f, 0.15f, 1);
    public static readonly Vector4 Tyre = new(0.08f, 0.08f, 0.09f, 1);
    public static readonly Vector4 Rim = new(0.72f, 0.74f, 0.78f, 1);
    public static readonly Vector4 Gold = new(1f, 0.78f, 0.18f, 1);
    public static readonly Vector4 SirenRed = new(1f, 0.12f, 0.1f, 1);
    public static readonly Vector4 SirenBlue = new(0.1f, 0.35f, 1f, 1);
    public static readonly Vector4 Warning = new(1f, 0.72f, 0.05f, 1);

    /// <summary>The bike rarity table in the form of the application settings: one row per
    /// rarity with its name, colour, unlock price in coins and random threshold. The random
    /// rarity walks the table from the last row and takes the first row whose threshold is
    /// below the draw, so the chances are Basic 55%, Rare 25%, Unique 13%, Epic 5.5%,
    /// Legendary 1.5%. Store pages 0, 1 and 2 sell Basic, Rare and Unique bikes.</summary>
    public static ApplicationSettings.BikeRaritySettings[] RarityTable() => new[]
    {
        Row(Rarity.Basic, "BASIC", 0x9E9E9E, 1000, 0f),
        Row(Rarity.Rare, "RARE", 0x2F80ED, 2000, 0.55f),
        Row(Rarity.Unique, "UNIQUE", 0x27AE60, 4000, 0.8f),
        Row(Rarity.Epic, "EPIC", 0x9B51E0, 8000, 0.93f),
        Row(Rarity.Legendary, "LEGENDARY", 0xF2C94C, 16000, 0.985f),
    };

    static ApplicationSettings.BikeRaritySettings Row(Rarity rarity, string name, uint rgb, int price, float needed)
    {
        var c = Hex(rgb);
        return new ApplicationSettings.BikeRaritySettings
        {
            rarity = rarity, name = name, color = new Zarvo.Color(c.X, c.Y, c.Z, 1f), price = price, neededRandom = needed,
        };
    }
}
