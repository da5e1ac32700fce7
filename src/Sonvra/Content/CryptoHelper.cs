using System.Security.Cryptography;
using System.Text;

namespace Sonvra.Content;

/// <summary>
/// Encryption of note content files. The file is bare ciphertext: AES-256-CBC with PKCS#7
/// padding, with key and IV taken from 48 bytes of PBKDF2-HMAC-SHA1 (1000 iterations, the
/// content salt) over the SHA-256 digest of the UTF-8 pass phrase. Nothing precedes the
/// ciphertext, so its length is a multiple of 16.
/// </summary>
public static class CryptoHelper
{
    const int KeySize = 32;
    const int IvSize = 16;

    /// <summary>Decrypts a content file with the key material in force (<see cref="GlobalKey"/>).</summary>
    public static byte[] DeCryptContentFile(byte[] bytesToBeDecrypted) =>
        DeCryptContentFile(bytesToBeDecrypted, GlobalKey.Material);

    public static byte[] DeCryptContentFile(byte[] bytesToBeDecrypted, ContentKeyMaterial key)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeDecrypted);
        ArgumentNullException.ThrowIfNull(key);
        return Transform(false, bytesToBeDecrypted, PasswordBytes(key), key.SaltSpan);
    }

    /// <summary>Encrypts plaintext into a content file with the key material in force.</summary>
    public static byte[] EnCryptContentFile(byte[] bytesToBeEncrypted) =>
        EnCryptContentFile(bytesToBeEncrypted, GlobalKey.Material);

    public static byte[] EnCryptContentFile(byte[] bytesToBeEncrypted, ContentKeyMaterial key)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeEncrypted);
        ArgumentNullException.ThrowIfNull(key);
        return Transform(true, bytesToBeEncrypted, PasswordBytes(key), key.SaltSpan);
    }

    /// <summary>Decrypts with 32 password bytes and the salt in force.</summary>
    public static byte[] AES_Decrypt(byte[] bytesToBeDecrypted, byte[] passwordBytes) =>
        AES_Decrypt(bytesToBeDecrypted, passwordBytes, GlobalKey.Material.Salt);

    public static byte[] AES_Decrypt(byte[] bytesToBeDecrypted, byte[] passwordBytes, byte[] salt) =>
        Transform(false, Checked(bytesToBeDecrypted, passwordBytes, salt), passwordBytes, salt);

    /// <summary>Encrypts with 32 password bytes and the salt in force.</summary>
    public static byte[] AES_Encrypt(byte[] bytesToBeEncrypted, byte[] passwordBytes) =>
        AES_Encrypt(bytesToBeEncrypted, passwordBytes, GlobalKey.Material.Salt);

    public static byte[] AES_Encrypt(byte[] bytesToBeEncrypted, byte[] passwordBytes, byte[] salt) =>
        Transform(true, Checked(bytesToBeEncrypted, passwordBytes, salt), passwordBytes, salt);

    static byte[] Checked(byte[] input, byte[] passwordBytes, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(passwordBytes);
        ArgumentNullException.ThrowIfNull(salt);
        return input;
    }

    /// <summary>SHA-256 of the UTF-8 pass phrase: the 32 password bytes of the key derivation.</summary>
    public static byte[] PasswordBytes(ContentKeyMaterial key) =>
        SHA256.HashData(Encoding.UTF8.GetBytes(key.PassPhrase));

    static byte[] Transform(bool encrypt, byte[] input, ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt)
    {
        Span<byte> derived = stackalloc byte[KeySize + IvSize];
        Derive(password, salt, derived);
        using var aes = Aes.Create();
        aes.Key = derived[..KeySize].ToArray();
        var output = encrypt
            ? aes.EncryptCbc(input, derived[KeySize..], PaddingMode.PKCS7)
            : aes.DecryptCbc(input, derived[KeySize..], PaddingMode.PKCS7);
        CryptographicOperations.ZeroMemory(derived);
        return output;
    }

    static void Derive(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, Span<byte> derived) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, derived, ContentKeyMaterial.Iterations, HashAlgorithmName.SHA1);
}
