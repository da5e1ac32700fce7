using Sonvra.Content;

namespace RhythmRoad.Tests.Content;

/// <summary>Key material for tests: the one of the game's shipped settings file (the pack was
/// encrypted with it), read as the tools read it.</summary>
internal static class TestKeys
{
    static readonly Lazy<ContentKeyMaterial> shipped = new(() => ContentKeySettings.Read(ShippedSettingsFile));

    public static string ShippedSettingsFile =>
        Path.Combine(AppContext.BaseDirectory, "Resources", "Settings", "settings.application.json");

    /// <summary>The key material of the shipped settings.</summary>
    public static ContentKeyMaterial Shipped => shipped.Value;

    /// <summary>The salt of <paramref name="key"/> as settings write it.</summary>
    public static string SaltHex(ContentKeyMaterial key) => Convert.ToHexString(key.Salt).ToLowerInvariant();

    /// <summary>Puts <paramref name="key"/> in force until disposed; then none is.</summary>
    public static IDisposable InForce(ContentKeyMaterial key)
    {
        GlobalKey.Material = key;
        return new Cleared();
    }

    sealed class Cleared : IDisposable
    {
        public void Dispose() => GlobalKey.Clear();
    }
}
