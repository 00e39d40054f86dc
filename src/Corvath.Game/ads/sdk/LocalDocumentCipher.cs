using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Security;

namespace QovAdSdk;

/// <summary>
/// The enciphered local document: Base64 of a 32-byte salt, a 32-byte initialisation vector and the ciphertext.
/// The key is 32 bytes of PBKDF2 (HMAC-SHA1, 1000 iterations) over the passphrase and the salt; the cipher is
/// Rijndael with a 256-bit block and key in CBC mode with PKCS #7 padding; the plaintext is UTF-8.
/// </summary>
public static class LocalDocumentCipher
{
    public const int SaltBytes = 32;
    public const int IvBytes = 32;
    public const int KeyBytes = 32;
    public const int Iterations = 1000;
    private const int BlockBits = 256;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    // The last document deciphered ahead of time (by a worker during set-up): the same text and passphrase give it
    // back without deriving the key again.
    private sealed record Deciphered(string CipherText, string Passphrase, string Plain);
    private static Deciphered? s_ahead;

    /// <summary>Deciphers now and keeps the result for the next <see cref="Decrypt"/> of the same text and passphrase
    /// (any thread). False when that result was kept already (nothing was deciphered).</summary>
    internal static bool DecryptAhead(string cipherText, string passphrase, out string plain)
    {
        if (Volatile.Read(ref s_ahead) is { } ahead && ahead.CipherText == cipherText && ahead.Passphrase == passphrase)
        {
            plain = ahead.Plain;
            return false;
        }
        plain = Decipher(cipherText, passphrase);
        Volatile.Write(ref s_ahead, new Deciphered(cipherText, passphrase, plain));
        return true;
    }

    /// <summary>The plaintext, or "" when anything fails (Base64, length, key, padding, UTF-8).</summary>
    public static string Decrypt(string? cipherText, string passphrase)
    {
        if (Volatile.Read(ref s_ahead) is { } ahead && ahead.CipherText == cipherText && ahead.Passphrase == passphrase) return ahead.Plain;
        return Decipher(cipherText, passphrase);
    }

    private static string Decipher(string? cipherText, string passphrase)
    {
        if (string.IsNullOrWhiteSpace(cipherText)) return "";
        try
        {
            byte[] all = Convert.FromBase64String(cipherText.Trim());
            int body = all.Length - SaltBytes - IvBytes;
            if (body <= 0 || body % (BlockBits / 8) != 0) return "";
            var salt = all.AsSpan(0, SaltBytes).ToArray();
            var iv = all.AsSpan(SaltBytes, IvBytes).ToArray();
            // Block by block and the padding checked here: the buffered padded cipher's set-up alone (its parameter
            // tables) cost more at start-up than the whole deciphering.
            const int block = BlockBits / 8;
            var cbc = new CbcBlockCipher(new RijndaelEngine(BlockBits));
            cbc.Init(false, new ParametersWithIV(DeriveKey(passphrase, salt), iv));
            byte[] plain = new byte[body];
            for (int at = 0; at < body; at += block) cbc.ProcessBlock(all, SaltBytes + IvBytes + at, plain, at);
            int pad = plain[body - 1];
            if (pad < 1 || pad > block) return "";
            for (int i = body - pad; i < body; i++)
                if (plain[i] != pad) return "";
            return StrictUtf8.GetString(plain, 0, body - pad);
        }
        catch (Exception e) when (e is FormatException or CryptoException or ArgumentException or DecoderFallbackException)
        {
            return "";
        }
    }

    /// <summary>Enciphers <paramref name="plainText"/> with a fresh random salt and initialisation vector.</summary>
    public static string Encrypt(string plainText, string passphrase)
    {
        var random = new SecureRandom();
        byte[] salt = new byte[SaltBytes], iv = new byte[IvBytes];
        random.NextBytes(salt);
        random.NextBytes(iv);
        return Encrypt(plainText, passphrase, salt, iv);
    }

    public static string Encrypt(string plainText, string passphrase, byte[] salt, byte[] iv)
    {
        var cipher = MakeEncipher(passphrase, salt, iv);
        byte[] plain = Encoding.UTF8.GetBytes(plainText);
        byte[] body = cipher.DoFinal(plain);
        byte[] all = new byte[salt.Length + iv.Length + body.Length];
        salt.CopyTo(all, 0);
        iv.CopyTo(all, salt.Length);
        body.CopyTo(all, salt.Length + iv.Length);
        return Convert.ToBase64String(all);
    }

    private static PaddedBufferedBlockCipher MakeEncipher(string passphrase, byte[] salt, byte[] iv)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(BlockBits)), new Pkcs7Padding());
        cipher.Init(true, new ParametersWithIV(DeriveKey(passphrase, salt), iv));
        return cipher;
    }

    // PBKDF2 with HMAC-SHA1. (The platform's own gives the same bytes but set up its crypto library first, which
    // took longer than the whole derivation here.)
    private static KeyParameter DeriveKey(string passphrase, byte[] salt)
    {
        var kdf = new Pkcs5S2ParametersGenerator(new Sha1Digest());
        kdf.Init(Encoding.UTF8.GetBytes(passphrase), salt, Iterations);
        return (KeyParameter)kdf.GenerateDerivedMacParameters(KeyBytes * 8);
    }
}
