namespace Sonvra.Content;

/// <summary>
/// The key material in force for note content, used by the overloads that take no key. The
/// library holds none of its own: the application sets <see cref="Material"/> from its
/// settings at start-up, and until then (or after <see cref="Clear"/>) every load that needs
/// it fails with <see cref="NotSetMessage"/>.
/// </summary>
public static class GlobalKey
{
    public const string NotSetMessage =
        "No content key material is set: the application must set GlobalKey.Material from its content pass phrase and salt before content is decrypted";

    static ContentKeyMaterial material;

    /// <summary>The key material in force; reading it before it was set fails with
    /// <see cref="InvalidOperationException"/>.</summary>
    public static ContentKeyMaterial Material
    {
        get => Volatile.Read(ref material) ?? throw new InvalidOperationException(NotSetMessage);
        set => Volatile.Write(ref material, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>True once key material was set (and not cleared since).</summary>
    public static bool IsSet => Volatile.Read(ref material) != null;

    /// <summary>No key material in force any more.</summary>
    public static void Clear() => Volatile.Write(ref material, null);

    /// <summary>The content pass phrase.</summary>
    public static string GetMidiKey() => Material.PassPhrase;
}
