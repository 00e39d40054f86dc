using QovAdSdk;

namespace Corvath.AdConfig;

/// <summary>
/// Makes and reads the enciphered local ad configuration document:
///   adconfig encrypt IN.xml OUT     enciphers a plain document (fresh salt and IV each time)
///   adconfig decrypt IN [OUT.xml]   deciphers a document (to standard output without OUT)
///   adconfig scramble VALUE         scrambles (or unscrambles: it is its own inverse) one identifier
/// The passphrase is the game's setting: the built-in one, or CORVATH_AD_PASSPHRASE when set.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("adconfig: " + e.Message);
            return 1;
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string verb = args.Length > 0 ? args[0] : "";
        switch (verb)
        {
            case "encrypt" when args.Length == 3:
            {
                string plain = File.ReadAllText(args[1]);
                if (KorvaneAds.temp_parsingxml(plain) is null)
                {
                    stderr.WriteLine($"adconfig: {args[1]} is not a readable XML document (no DTDs, at most {AdSettings.MaxDocumentBytes} characters).");
                    return 1;
                }
                File.WriteAllText(args[2], LocalDocumentCipher.Encrypt(plain, AdSettings.Passphrase));
                return 0;
            }
            case "decrypt" when args.Length is 2 or 3:
            {
                string plain = LocalDocumentCipher.Decrypt(File.ReadAllText(args[1]), AdSettings.Passphrase);
                if (plain.Length == 0)
                {
                    stderr.WriteLine($"adconfig: {args[1]} does not decipher with the configured passphrase.");
                    return 1;
                }
                if (args.Length == 3) File.WriteAllText(args[2], plain);
                else stdout.Write(plain);
                return 0;
            }
            case "scramble" when args.Length == 2:
            {
                string s = KorvaneAds.decryptID(args[1]);
                if (s.Length == 0)
                {
                    stderr.WriteLine("adconfig: identifiers need at least 5 characters.");
                    return 1;
                }
                stdout.WriteLine(s);
                return 0;
            }
            default:
                stderr.WriteLine("usage: adconfig encrypt IN.xml OUT | adconfig decrypt IN [OUT.xml] | adconfig scramble VALUE");
                return 2;
        }
    }
}
