using System.Security.Cryptography;
using System.Text;
using Sonvra.Content;

namespace RhythmRoad.Tests.Content;

public class CryptoTests
{
    static readonly ContentKeyMaterial Shipped = ContentKeyMaterial.Shipped;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(4099)]
    public void Content_round_trips_as_bare_padded_ciphertext(int length)
    {
        var plain = new byte[length];
        new Random(length).NextBytes(plain);
        var cipher = CryptoHelper.EnCryptContentFile(plain, Shipped);
        Assert.Equal((length / 16 + 1) * 16, cipher.Length);
        Assert.Equal(plain, CryptoHelper.DeCryptContentFile(cipher, Shipped));
        Assert.Equal(cipher, CryptoHelper.EnCryptContentFile(plain, Shipped)); // key and IV come from the material alone
    }

    [Fact]
    public void The_shipped_key_material_is_the_released_one()
    {
        Assert.Equal("%Rwq7Lk!Tz09Bv#Yc6mP=f", Shipped.PassPhrase);
        Assert.Equal(22, Encoding.ASCII.GetByteCount(Shipped.PassPhrase));
        Assert.Equal(new byte[] { 0x5c, 0xe1, 0x9a, 0x37, 0xb4, 0x0d, 0x62, 0xf8 }, Shipped.Salt);
        Assert.Equal(Shipped.PassPhrase, GlobalKey.GetMidiKey());
    }

    [Fact]
    public void Content_decryption_is_aes_of_the_pass_phrase_digest()
    {
        var plain = Encoding.UTF8.GetBytes("MThd and a little more than one block");
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(Shipped.PassPhrase));
        Assert.Equal(digest, CryptoHelper.PasswordBytes(Shipped));

        // Built step by step with the platform's primitives, independently of the helper.
        var derived = Rfc2898DeriveBytes.Pbkdf2(digest, Shipped.Salt, 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        var cipher = aes.EncryptCbc(plain, derived[32..48], PaddingMode.PKCS7);

        Assert.Equal(cipher, CryptoHelper.EnCryptContentFile(plain, Shipped));
        Assert.Equal(plain, CryptoHelper.DeCryptContentFile(cipher));
        Assert.Equal(plain, CryptoHelper.AES_Decrypt(cipher, digest));
        Assert.Equal(cipher, CryptoHelper.AES_Encrypt(plain, digest, Shipped.Salt));
    }

    [Fact]
    public void Bad_ciphertext_fails_with_the_cipher_error()
    {
        var cipher = CryptoHelper.EnCryptContentFile(new byte[40], Shipped);
        Assert.ThrowsAny<CryptographicException>(() => CryptoHelper.DeCryptContentFile(cipher[..^1], Shipped));
        cipher[^1] ^= 0x5A;
        Assert.ThrowsAny<CryptographicException>(() => CryptoHelper.DeCryptContentFile(cipher, Shipped));
    }

    [Fact]
    public void Key_material_is_a_setting_not_a_constant()
    {
        var own = ContentKeyMaterial.FromHex("another phrase", "0102030405060708");
        var plain = new byte[] { 1, 2, 3 };
        Assert.NotEqual(CryptoHelper.EnCryptContentFile(plain, Shipped), CryptoHelper.EnCryptContentFile(plain, own));

        var salt = own.Salt;
        salt[0] = 0xFF; // a copy: the material cannot be changed from outside
        Assert.Equal(1, own.Salt[0]);

        var previous = GlobalKey.Material;
        try
        {
            GlobalKey.Material = own;
            Assert.Equal("another phrase", GlobalKey.GetMidiKey());
            Assert.Equal(CryptoHelper.EnCryptContentFile(plain, own), CryptoHelper.EnCryptContentFile(plain));
        }
        finally
        {
            GlobalKey.Material = previous;
        }
        Assert.Throws<ArgumentException>(() => new ContentKeyMaterial("", new byte[8]));
        Assert.Throws<ArgumentException>(() => new ContentKeyMaterial("x", ReadOnlySpan<byte>.Empty));
        Assert.Throws<ArgumentNullException>(() => GlobalKey.Material = null);
    }
}
