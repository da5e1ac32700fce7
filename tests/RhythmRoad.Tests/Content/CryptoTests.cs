/*
 * Checks the encryption of song content and the key material behind it. CryptoHelper turns a pass
 * phrase and salt into an AES key and IV; its overloads either take that material directly or use
 * the one held in GlobalKey, which is static and must be set first. Tests of the short overloads
 * therefore put a key in force for a using block, or clear it to see the failure.
 * ContentKeySettings supplies the material from JSON text.
 */
using System.Security.Cryptography;
using System.Text;
using Sonvra.Content;

namespace RhythmRoad.Tests.Content;

public class CryptoTests
{
    static ContentKeyMaterial Shipped => TestKeys.Shipped;

    /// <summary>
    /// Lengths sit around the 16-byte block, plus empty and larger input. Padding adds 1 to 16
    /// bytes, so a full block grows by another: 0 and 15 give 16, 16 and 17 give 32, 4099 gives
    /// 4112. The exact size also shows that no header or IV is stored with the data.
    /// </summary>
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
        // Seeded by the length, so every run encrypts the same bytes.
        new Random(length).NextBytes(plain);
        var cipher = CryptoHelper.EnCryptContentFile(plain, Shipped);
        Assert.Equal((length / 16 + 1) * 16, cipher.Length);
        Assert.Equal(plain, CryptoHelper.DeCryptContentFile(cipher, Shipped));
        Assert.Equal(cipher, CryptoHelper.EnCryptContentFile(plain, Shipped)); // key and IV come from the material alone
    }

    [Fact]
    public void The_settings_carry_the_key_material_of_the_pack()
    {
        Assert.Equal(22, Encoding.ASCII.GetByteCount(Shipped.PassPhrase));
        Assert.Equal(8, Shipped.Salt.Length);
        var chart = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Songs", "greensleeves.bin"));
        // MThd is the tag that opens a standard MIDI file, so finding it proves that the
        // configured key fits the packed chart.
        Assert.Equal("MThd"u8.ToArray(), CryptoHelper.DeCryptContentFile(chart, Shipped)[..4]);
    }

    [Fact]
    public void Without_key_material_in_force_the_overloads_without_a_key_fail_clearly()
    {
        GlobalKey.Clear();
        // Passing the material explicitly works even with no key in force.
        var cipher = CryptoHelper.EnCryptContentFile(new byte[20], Shipped);
        foreach (var use in new Action[]
        {
            () => GlobalKey.GetMidiKey(),
            () => CryptoHelper.DeCryptContentFile(cipher),
            () => CryptoHelper.EnCryptContentFile(cipher),
            () => CryptoHelper.AES_Decrypt(cipher, CryptoHelper.PasswordBytes(Shipped)),
        })
        {
            var ex = Assert.Throws<InvalidOperationException>(use);
            Assert.Equal(GlobalKey.NotSetMessage, ex.Message);
        }
        Assert.False(GlobalKey.IsSet);
    }

    /// <summary>
    /// A null error marks the valid case. The others cover a missing member, an empty one, a number
    /// in place of text, bad hex, a JSON array and text that is cut off.
    /// </summary>
    [Theory]
    [InlineData("""{ "contentPassPhrase": "p", "contentSalt": "0102" }""", null)]
    [InlineData("""{ "contentSalt": "0102" }""", "no non-empty text member \"contentPassPhrase\"")]
    [InlineData("""{ "contentPassPhrase": "p", "contentSalt": "" }""", "no non-empty text member \"contentSalt\"")]
    [InlineData("""{ "contentPassPhrase": "p", "contentSalt": 12 }""", "no non-empty text member \"contentSalt\"")]
    [InlineData("""{ "contentPassPhrase": "p", "contentSalt": "xyz" }""", "\"contentSalt\" is not hexadecimal")]
    [InlineData("""[ "contentPassPhrase" ]""", "not a JSON object")]
    [InlineData("""{ "contentPassPhrase": "p", """, "not valid JSON (line 1")]
    public void Settings_text_gives_the_key_material_or_an_error_naming_the_file(string json, string error)
    {
        if (error == null)
        {
            var key = ContentKeySettings.Parse(json, "s.json");
            Assert.Equal("p", key.PassPhrase);
            Assert.Equal(new byte[] { 1, 2 }, key.Salt);
            return;
        }
        var ex = Assert.Throws<InvalidDataException>(() => ContentKeySettings.Parse(json, "s.json"));
        Assert.StartsWith("s.json: ", ex.Message);
        Assert.Contains(error, ex.Message);
        // A file that can't be read gives the same exception type, also naming the file, so
        // callers have one kind of error to handle.
        Assert.Contains("missing.json", Assert.Throws<InvalidDataException>(() => ContentKeySettings.Read("missing.json")).Message);
    }

    /// <summary>
    /// Pins the stored format: the SHA-256 digest of the phrase is the password for PBKDF2 with
    /// SHA-1 and 1000 rounds. Changing any of these would make existing content unreadable.
    /// </summary>
    [Fact]
    public void Content_decryption_is_aes_of_the_pass_phrase_digest()
    {
        var plain = Encoding.UTF8.GetBytes("MThd and a little more than one block");
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(Shipped.PassPhrase));
        Assert.Equal(digest, CryptoHelper.PasswordBytes(Shipped));

        // Built step by step with the platform's primitives, independently of the helper.
        var derived = Rfc2898DeriveBytes.Pbkdf2(digest, Shipped.Salt, 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        // The 48 derived bytes split into a 32-byte AES-256 key and, from 32 on, the 16-byte IV.
        aes.Key = derived[..32];
        var cipher = aes.EncryptCbc(plain, derived[32..48], PaddingMode.PKCS7);

        Assert.Equal(cipher, CryptoHelper.EnCryptContentFile(plain, Shipped));
        Assert.Equal(cipher, CryptoHelper.AES_Encrypt(plain, digest, Shipped.Salt));
        // Neither decrypt call below is given a salt, so both need the material in force.
        using (TestKeys.InForce(Shipped))
        {
            Assert.Equal(plain, CryptoHelper.DeCryptContentFile(cipher));
            Assert.Equal(plain, CryptoHelper.AES_Decrypt(cipher, digest));
        }
    }

    /// <summary>
    /// Forty bytes encrypt to 48. Dropping one leaves 47, which is no whole number of blocks;
    /// changing the last byte garbles the final block and with it the padding.
    /// </summary>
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
        // The same plaintext under two keys must differ, which would fail if the helper ignored
        // its argument.
        Assert.NotEqual(CryptoHelper.EnCryptContentFile(plain, Shipped), CryptoHelper.EnCryptContentFile(plain, own));

        var salt = own.Salt;
        salt[0] = 0xFF; // a copy: the material cannot be changed from outside
        Assert.Equal(1, own.Salt[0]);

        using (TestKeys.InForce(own))
        {
            Assert.Equal("another phrase", GlobalKey.GetMidiKey());
            // The short overload must give the same bytes as the one handed the key.
            Assert.Equal(CryptoHelper.EnCryptContentFile(plain, own), CryptoHelper.EnCryptContentFile(plain));
        }
        // Empty phrases and salts are refused on construction, and null can't be used to unset the
        // key; GlobalKey.Clear does that.
        Assert.Throws<ArgumentException>(() => new ContentKeyMaterial("", new byte[8]));
        Assert.Throws<ArgumentException>(() => new ContentKeyMaterial("x", ReadOnlySpan<byte>.Empty));
        Assert.Throws<ArgumentNullException>(() => GlobalKey.Material = null);
    }
}
