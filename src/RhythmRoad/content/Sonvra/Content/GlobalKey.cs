namespace Sonvra.Content;

/// <summary>The key material in force for note content. The game's settings replace
/// <see cref="Material"/> at start-up; until then it is <see cref="ContentKeyMaterial.Shipped"/>.</summary>
public static class GlobalKey
{
    static ContentKeyMaterial material = ContentKeyMaterial.Shipped;

    public static ContentKeyMaterial Material
    {
        get => Volatile.Read(ref material);
        set => Volatile.Write(ref material, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The content pass phrase.</summary>
    public static string GetMidiKey() => Material.PassPhrase;

    /// <summary>Back to the shipped key material (tests and a fresh start).</summary>
    internal static void Reset() => Material = ContentKeyMaterial.Shipped;
}
