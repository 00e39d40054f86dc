/*
 * Drives the configuration command in-process through Run, with string writers standing in for
 * output and error, and compares exit codes, text and files with what the SDK deciphers or
 * unscrambles. Exit code 0 is success, 1 is input that could not be processed and 2 is an
 * incomplete argument list. Files go to the Root folder of an AdTestEnv, which is deleted on
 * disposal.
 */
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

public class AdConfigCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Corvath.AdConfig.Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void EncryptThenDecryptGivesTheDocumentBack_AndTheGameReadsIt()
    {
        using var env = new AdTestEnv();
        string plain = Path.Combine(env.Root, "plain.xml"), sealedDoc = Path.Combine(env.Root, "local.xml"), back = Path.Combine(env.Root, "back.xml");
        const string doc = "<AdConfig><IDs xmlURL=\"http://127.0.0.1:8780/adconfig/x.xml\" /></AdConfig>";
        File.WriteAllText(plain, doc);

        Assert.Equal(0, Run("encrypt", plain, sealedDoc).Code);
        Assert.DoesNotContain("xmlURL", File.ReadAllText(sealedDoc));
        // Deciphering with the SDK's own password ties the command to what the game reads; a round
        // trip through the command alone would also pass with another password.
        Assert.Equal(doc, LocalDocumentCipher.Decrypt(File.ReadAllText(sealedDoc), AdIDs.Cipher_Passwords));
        Assert.Equal(0, Run("decrypt", sealedDoc, back).Code);
        Assert.Equal(doc, File.ReadAllText(back));
        // Without an output path the text goes to standard output, and the exact comparison means
        // no line end may be added.
        Assert.Equal(doc, Run("decrypt", sealedDoc).Out);
    }

    [Fact]
    public void BadInputGivesAMessageAndAFailingExitCode()
    {
        using var env = new AdTestEnv();
        string notXml = Path.Combine(env.Root, "bad.xml"), garbage = Path.Combine(env.Root, "garbage.txt");
        // This is well-formed XML, so the refusal must come from its DTD and entity, not from a
        // syntax error.
        File.WriteAllText(notXml, "<!DOCTYPE x [<!ENTITY e \"x\">]><x>&e;</x>");
        File.WriteAllText(garbage, "definitely not enciphered");

        var enc = Run("encrypt", notXml, Path.Combine(env.Root, "out"));
        Assert.Equal(1, enc.Code);
        Assert.Contains("not a readable XML document", enc.Err);
        var dec = Run("decrypt", garbage);
        Assert.Equal(1, dec.Code);
        Assert.Contains("does not decipher", dec.Err);
        Assert.Equal(2, Run().Code);
        Assert.Equal(2, Run("encrypt", notXml).Code);
    }

    /// <summary>
    /// The values have 15 and 6 characters, so both an odd and an even length are covered.
    /// </summary>
    [Theory]
    [InlineData("banner-plain-01")]
    [InlineData("abcdef")]
    public void ScrambleIsWhatTheSdkUnscrambles(string plain)
    {
        using var env = new AdTestEnv();
        var r = Run("scramble", plain);
        Assert.Equal(0, r.Code);
        Assert.Equal(plain, KorvaneAds.decryptID(r.Out.Trim()));
    }
}
