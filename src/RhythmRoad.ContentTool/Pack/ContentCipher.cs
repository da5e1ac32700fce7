using System.Security.Cryptography;
using System.Text;

namespace RhythmRoad.ContentTool.Pack;

/// <summary>
/// Encrypts note content files the way the game reads them: the AES-256-CBC key and IV are
/// the 48 bytes of PBKDF2-HMAC-SHA1 (1000 iterations, the content salt) over the SHA-256
/// digest of the pass phrase; the file is the bare ciphertext with PKCS#7 padding.
/// The pass phrase and salt are the values the shipped game decrypts with; they obscure the
/// charts, they are not a secret (the game carries them). RHYTHMROAD_CONTENT_PASSPHRASE and
/// RHYTHMROAD_CONTENT_SALT (hex) override them for a pack built for another key.
/// </summary>
public sealed class ContentCipher
{
    const string ShippedPassPhrase = "%Rwq7Lk!Tz09Bv#Yc6mP=f";
    const string ShippedSaltHex = "5ce19a37b40d62f8";

    readonly byte[] key;
    readonly byte[] iv;

    public ContentCipher(string passPhrase, byte[] salt)
    {
        var password = SHA256.HashData(Encoding.UTF8.GetBytes(passPhrase));
        var derived = Rfc2898DeriveBytes.Pbkdf2(password, salt, 1000, HashAlgorithmName.SHA1, 48);
        key = derived[..32];
        iv = derived[32..48];
    }

    public static ContentCipher FromEnvironment()
    {
        var pass = Environment.GetEnvironmentVariable("RHYTHMROAD_CONTENT_PASSPHRASE");
        var salt = Environment.GetEnvironmentVariable("RHYTHMROAD_CONTENT_SALT");
        return new ContentCipher(string.IsNullOrEmpty(pass) ? ShippedPassPhrase : pass,
            Convert.FromHexString(string.IsNullOrEmpty(salt) ? ShippedSaltHex : salt));
    }

    public byte[] Encrypt(byte[] plain)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    public byte[] Decrypt(byte[] cipher)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
    }
}
