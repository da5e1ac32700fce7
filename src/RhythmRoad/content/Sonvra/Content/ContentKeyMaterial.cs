namespace Sonvra.Content;

/// <summary>
/// The pass phrase and salt from which the key and IV of note content files are derived.
/// They must be the values the content server's files were encrypted with; the game's
/// settings carry them, and <see cref="Shipped"/> holds the values of the released content.
/// </summary>
public sealed class ContentKeyMaterial
{
    /// <summary>PBKDF2 iterations of the content format.</summary>
    public const int Iterations = 1000;

    /// <summary>Pass phrase of the released content.</summary>
    public const string ShippedPassPhrase = "%Rwq7Lk!Tz09Bv#Yc6mP=f";

    /// <summary>Salt of the released content, in hexadecimal.</summary>
    public const string ShippedSaltHex = "5ce19a37b40d62f8";

    /// <summary>The key material of the released content.</summary>
    public static ContentKeyMaterial Shipped { get; } = FromHex(ShippedPassPhrase, ShippedSaltHex);

    readonly byte[] salt;

    public ContentKeyMaterial(string passPhrase, ReadOnlySpan<byte> salt)
    {
        if (string.IsNullOrEmpty(passPhrase)) throw new ArgumentException("The content pass phrase is empty", nameof(passPhrase));
        if (salt.Length == 0) throw new ArgumentException("The content salt is empty", nameof(salt));
        PassPhrase = passPhrase;
        this.salt = salt.ToArray();
    }

    /// <summary>Key material from a pass phrase and a salt written in hexadecimal (as settings hold it).</summary>
    public static ContentKeyMaterial FromHex(string passPhrase, string saltHex)
    {
        ArgumentNullException.ThrowIfNull(saltHex);
        return new ContentKeyMaterial(passPhrase, Convert.FromHexString(saltHex));
    }

    public string PassPhrase { get; }

    /// <summary>The salt; a copy, so the material cannot be changed from outside.</summary>
    public byte[] Salt => (byte[])salt.Clone();

    internal ReadOnlySpan<byte> SaltSpan => salt;
}
