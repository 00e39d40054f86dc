/*
 * Checks LocalDocumentCipher in both directions against the reference methods here: what the
 * reference enciphers the game must decipher, and the reverse. Both sides share one layout, Base64
 * over a 32-byte salt, a 32-byte IV and then the ciphertext in 32-byte blocks. Further tests break
 * a good document in several ways and expect the empty string, and the last one deciphers the
 * document that ships with the game.
 */
using System.Security.Cryptography;
using System.Text;
using Corvath.Engine.Input;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

/// <summary>
/// The local document format checked against a second implementation written here: the key from the base
/// library's PBKDF2, and CBC chaining and PKCS #7 padding done by hand over the raw 256-bit Rijndael block.
/// </summary>
public class LocalDocumentCipherTests
{
    private const string Pass = "Ab12Cd34Ef56Gh78";

    /// <summary>
    /// The iteration count, the hash and the 32-byte length are part of the format: change one and
    /// the reference derives another key, so the documents no longer match.
    /// </summary>
    private static byte[] Key(string pass, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(pass), salt, 1000, HashAlgorithmName.SHA1, 32);

    /// <summary>
    /// Salt and IV come from the caller, so the same arguments give the same document, unlike the
    /// game's Encrypt.
    /// </summary>
    private static string ReferenceEncrypt(string text, string pass, byte[] salt, byte[] iv)
    {
        var block = new RijndaelEngine(256);
        block.Init(true, new KeyParameter(Key(pass, salt)));
        byte[] plain = Encoding.UTF8.GetBytes(text);
        // The padding is 1 to 32 bytes and never 0: 70 bytes of text get 26 and become 96, while
        // 32 bytes get another 32 and become 64. The last byte can therefore be read as the
        // padding length in every case.
        int pad = 32 - plain.Length % 32;
        byte[] padded = plain.Concat(Enumerable.Repeat((byte)pad, pad)).ToArray();
        byte[] output = new byte[padded.Length];
        // The chain is overwritten with each ciphertext block below, so it starts as a copy and
        // the caller's IV stays intact.
        byte[] chain = (byte[])iv.Clone();
        for (int off = 0; off < padded.Length; off += 32)
        {
            byte[] x = new byte[32];
            for (int i = 0; i < 32; i++) x[i] = (byte)(padded[off + i] ^ chain[i]);
            block.ProcessBlock(x, 0, output, off);
            Array.Copy(output, off, chain, 0, 32);
        }
        return Convert.ToBase64String(salt.Concat(iv).Concat(output).ToArray());
    }

    /// <summary>
    /// Undoes ReferenceEncrypt: each block is deciphered first and then XORed with the ciphertext
    /// block before it, or with the IV for the first. The padding length is taken from the last
    /// byte unchecked, so this is for well-formed documents.
    /// </summary>
    private static string ReferenceDecrypt(string base64, string pass)
    {
        byte[] all = Convert.FromBase64String(base64);
        byte[] salt = all[..32], iv = all[32..64], body = all[64..];
        var block = new RijndaelEngine(256);
        block.Init(false, new KeyParameter(Key(pass, salt)));
        byte[] plain = new byte[body.Length];
        byte[] chain = iv;
        for (int off = 0; off < body.Length; off += 32)
        {
            block.ProcessBlock(body, off, plain, off);
            for (int i = 0; i < 32; i++) plain[off + i] ^= chain[i];
            chain = body[off..(off + 32)];
        }
        int pad = plain[^1];
        return Encoding.UTF8.GetString(plain, 0, plain.Length - pad);
    }

    /// <summary>
    /// Gives 32 fixed bytes for a salt or an IV. Seed 3 yields 3, 10, 17 up to 220; with seed 101
    /// the sum passes 255 and the cast wraps it, 318 becoming 62.
    /// </summary>
    private static byte[] Bytes(int seed) => Enumerable.Range(0, 32).Select(i => (byte)(i * 7 + seed)).ToArray();

    [Theory]
    [InlineData("<AdConfig><IDs xmlURL=\"http://127.0.0.1:8780/a.xml\" /></AdConfig>")]
    [InlineData("exactly thirty-two bytes of text")] // a whole block: padding adds a full block
    [InlineData("é ü — 日本 ✓")]
    [InlineData("")]
    public void AReferenceEncipheredDocumentDeciphersToItsText(string text)
    {
        string doc = ReferenceEncrypt(text, Pass, Bytes(3), Bytes(101));
        Assert.Equal(text, LocalDocumentCipher.Decrypt(doc, Pass));
    }

    [Fact]
    public void ADocumentDecipheredAheadGivesTheSameTextAndOnlyForItsOwnPassphrase()
    {
        const string text = "<AdConfig><IDs xmlURL=\"http://127.0.0.1:8780/ahead.xml\" /></AdConfig>";
        string doc = ReferenceEncrypt(text, Pass, Bytes(7), Bytes(70));
        LocalDocumentCipher.DecryptAhead(doc, Pass, out string ahead);
        Assert.Equal(text, ahead);
        LocalDocumentCipher.DecryptAhead(doc, Pass, out ahead); // kept or (another test's document came between) again
        Assert.Equal(text, ahead);
        Assert.Equal(text, LocalDocumentCipher.Decrypt(doc, Pass));
        // The right text for this document has just been produced, so a result kept without regard
        // to the passphrase would show up here.
        Assert.Equal("", LocalDocumentCipher.Decrypt(doc, "Zz23Lq18Ak44Yk10"));
        // The new tail decodes to 5 bytes where 4 stood, so the 160 bytes become 161. That leaves
        // 97 after salt and IV, which is not a whole number of blocks.
        Assert.Equal("", LocalDocumentCipher.Decrypt(doc[..^8] + "AAAAAAA=", Pass));
    }

    [Fact]
    public void WhatTheGameEnciphersTheReferenceDeciphers()
    {
        const string text = "<AdConfig><IDs xmlURL=\"http://example.invalid/x.xml\" /></AdConfig>";
        string doc = LocalDocumentCipher.Encrypt(text, Pass);
        Assert.Equal(text, ReferenceDecrypt(doc, Pass));
        Assert.NotEqual(doc, LocalDocumentCipher.Encrypt(text, Pass)); // fresh salt and IV every time
    }

    public static TheoryData<string, string> Broken()
    {
        string good = ReferenceEncrypt("<a>some document text that spans blocks</a>", Pass, Bytes(3), Bytes(101));
        byte[] raw = Convert.FromBase64String(good);
        byte[] lastByteFlipped = (byte[])raw.Clone();
        // Changing one ciphertext byte scrambles the whole 32-byte block when it is deciphered, so
        // the padding at its end turns to noise.
        lastByteFlipped[^1] ^= 0x5A;
        return new TheoryData<string, string>
        {
            { "not base64 at all !!!", Pass },
            { Convert.ToBase64String(raw[..60]), Pass },                 // shorter than salt and IV
            { Convert.ToBase64String(raw[..64]), Pass },                 // salt and IV, no ciphertext
            { Convert.ToBase64String(raw[..^5]), Pass },                 // not whole blocks
            { Convert.ToBase64String(lastByteFlipped), Pass },           // padding destroyed
            { good, "Zz23Lq18Ak44Yk10" },                                // another passphrase
            { "   ", Pass },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void AnyFailureGivesTheEmptyString(string document, string pass)
    {
        Assert.Equal("", LocalDocumentCipher.Decrypt(document, pass));
    }

    /// <summary>
    /// Uses the shipped file and the built-in passphrase in place of test values, so it fails if
    /// either is changed without the other.
    /// </summary>
    [Fact]
    public void TheShippedLocalDocumentDeciphersWithTheSettingAndNamesTheRemoteDocument()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", GameSetup.ApplicationId + ".xml");
        string plain = LocalDocumentCipher.Decrypt(File.ReadAllText(file), AdSettings.BuiltInPassphrase);
        var root = KorvaneAds.temp_parsingxml(plain);
        Assert.NotNull(root);
        Assert.StartsWith("http", root.Element("IDs")!.Attribute("xmlURL")!.Value);
    }
}
