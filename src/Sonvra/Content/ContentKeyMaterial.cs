namespace Sonvra.Content;

/// <summary>
/// The pass phrase and salt from which the key and IV of note content files are derived.
/// They must be the values the content server's files were encrypted with. The library holds
/// none of its own: the application's settings carry them (see <see cref="ContentKeySettings"/>).
/// </summary>
public sealed class ContentKeyMaterial
{
    /// <summary>PBKDF2 iterations of the content format.</summary>
    public const int Iterations = 1000;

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

    // The material is a shared secret of the content files: never printed.
    public override string ToString() => $"content key material ({salt.Length}-byte salt)";
}
