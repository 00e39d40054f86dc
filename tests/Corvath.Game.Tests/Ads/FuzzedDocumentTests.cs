/*
 * Feeds damaged, random, oversized and DTD-bearing input to the ad SDK's document reader, and
 * broken bytes to its cipher, picture decoder and file naming. The document tests go through
 * AcceptFresh, which clears the static state and runs KorvaneAds.init, so an exception anywhere in
 * that path fails the test. The random generators have fixed seeds, so a failing input comes up
 * again on the next run.
 */
using System.Text;
using Corvath.Engine.Storage;
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

/// <summary>Whatever arrives as a document, the SDK logs and carries on: nothing throws out of it.</summary>
public class FuzzedDocumentTests
{
    /// <summary>
    /// Both static classes are reset first, because identifiers left by the previous document would
    /// hide that the new one filled nothing. The SDK must count as initialised afterwards whatever
    /// the text was.
    /// </summary>
    private static void AcceptFresh(AdTestEnv env, string text)
    {
        KorvaneAds.Reset();
        AdIDs.Reset();
        KorvaneAds.init(text);
        Assert.True(KorvaneAds.IsInitialised);
        _ = env;
    }

    [Fact]
    public void TruncatedDocumentsNeverThrow()
    {
        using var env = new AdTestEnv(debugLog: false);
        string full = AdDocs.Full();
        // The first cut is at 0, so the empty text is tried too. Steps of 7 move the cut through
        // tags, names and quoted values without parsing every prefix.
        for (int cut = 0; cut < full.Length; cut += 7) AcceptFresh(env, full[..cut]);
    }

    [Fact]
    public void RandomBytesNeverThrow()
    {
        using var env = new AdTestEnv(debugLog: false);
        var random = new Random(8);
        for (int i = 0; i < 300; i++)
        {
            var bytes = new byte[random.Next(0, 600)];
            random.NextBytes(bytes);
            // One array in three begins with '<', so the reader also gets noise that starts like
            // markup.
            if (i % 3 == 0 && bytes.Length > 0) bytes[0] = (byte)'<';
            string text = Encoding.UTF8.GetString(bytes);
            AcceptFresh(env, text);
            // The same noise goes to the cipher twice: as valid Base64 with meaningless content,
            // and as text that is rarely Base64 at all.
            Assert.Equal("", LocalDocumentCipher.Decrypt(Convert.ToBase64String(bytes), AdSettings.Passphrase));
            Assert.Equal("", LocalDocumentCipher.Decrypt(text, AdSettings.Passphrase));
        }
    }

    [Fact]
    public void RandomMutationsOfAGoodDocumentNeverThrow()
    {
        using var env = new AdTestEnv(debugLog: false);
        var random = new Random(21);
        // The pool holds characters that carry meaning in XML, plus U+0000 and U+FFFF, which XML
        // 1.0 does not allow.
        char[] pool = "<>/=\"'&;! ?-[]x\u0000\uFFFF".ToCharArray();
        string full = AdDocs.Full();
        for (int i = 0; i < 300; i++)
        {
            var chars = full.ToCharArray();
            for (int k = 0; k < 5; k++) chars[random.Next(chars.Length)] = pool[random.Next(pool.Length)];
            AcceptFresh(env, new string(chars));
        }
    }

    [Fact]
    public void DeepNestingIsReadWithoutOverflow()
    {
        using var env = new AdTestEnv(debugLog: false);
        const int depth = 20000;
        // The 20000 nested elements are closed before the IDs element begins, so IDs remains a
        // direct child of r. A reader that recursed once per level could exhaust the stack here.
        string text = "<r>" + new StringBuilder().Insert(0, "<a>", depth) + new StringBuilder().Insert(0, "</a>", depth)
            + AdDocs.Ids(AdDocs.Attributes()) + "</r>";
        AcceptFresh(env, text);
        Assert.Equal("FLURRY", AdIDs.FlurryID); // the "IDs" child of the root is still found
    }

    [Fact]
    public void AHugeAttributeIsRefusedByTheSizeCap_ALargeOneUnderItIsRead()
    {
        using var env = new AdTestEnv(debugLog: false);
        var a = AdDocs.Attributes();
        // The value alone is 10 characters over the cap, so the document is too large whatever
        // else it holds.
        a["FlurryID"] = new string('k', AdSettings.MaxDocumentBytes + 10);
        AcceptFresh(env, AdDocs.Document(a));
        Assert.Equal("", AdIDs.FlurryID);
        Assert.Contains(env.Engine.Log.Lines, l => l.Text.Contains("limit"));

        // Half the cap leaves room for the other attributes, and the length check shows that the
        // value arrives uncut.
        a["FlurryID"] = new string('k', AdSettings.MaxDocumentBytes / 2);
        AcceptFresh(env, AdDocs.Document(a));
        Assert.Equal(AdSettings.MaxDocumentBytes / 2, AdIDs.FlurryID.Length);
    }

    /// <summary>
    /// In the first case b holds 8 copies of a and c holds 8 of b, so "&amp;c;" would grow to 64
    /// times "EVIL", 256 characters. The last case uses a plain value, so its DTD is the one thing
    /// to refuse.
    /// </summary>
    public static TheoryData<string, string> WithDtds() => new()
    {
        // entity expansion
        { "<!DOCTYPE AdConfig [<!ENTITY a \"EVIL\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;\">]>", "&c;" },
        // external entity
        { "<!DOCTYPE AdConfig [<!ENTITY x SYSTEM \"file:///etc/hostname\">]>", "&x;" },
        // external DTD
        { "<!DOCTYPE AdConfig SYSTEM \"http://127.0.0.1:9/evil.dtd\">", "EVIL" },
    };

    [Theory]
    [MemberData(nameof(WithDtds))]
    public void DocumentTypeDefinitionsAreRefusedWhole(string doctype, string flurryValue)
    {
        using var env = new AdTestEnv(debugLog: false);
        // A complete document behind the DTD: a parser that let the DTD through would fill every field.
        string full = AdDocs.Full().Replace("FlurryID=\"FLURRY\"", $"FlurryID=\"{flurryValue}\"");
        string text = full.Replace("<AdConfig>", doctype + "<AdConfig>");
        AcceptFresh(env, text);
        Assert.Equal("", AdIDs.FlurryID);
        // The banner identifier does not depend on the DTD, so finding it empty shows that the
        // document was refused as a whole and not just the one attribute.
        Assert.Equal("", AdIDs.AdmobBannerID);
        Assert.False(Preferences.HasKey("StartAppID"));
    }

    [Fact]
    public void DamagedPicturesAreRefusedWithoutThrowing()
    {
        using var env = new AdTestEnv(debugLog: false);
        byte[] good = TinyPng.Solid(16, 16);
        Assert.NotNull(CrossPromoPicture.TryDecode(good, "good"));
        var random = new Random(77);
        for (int i = 0; i < 400; i++)
        {
            byte[] bad = (byte[])good.Clone();
            // Damage starts at index 8, behind the PNG signature, so these bytes still look like a
            // PNG and reach the deeper checks. Each round changes 1 to 6 bytes.
            for (int k = 0; k < 1 + i % 6; k++) bad[random.Next(8, bad.Length)] = (byte)random.Next(256);
            if (i % 4 == 0) bad = bad[..random.Next(1, bad.Length)];
            var picture = CrossPromoPicture.TryDecode(bad, "damaged");
            // A changed byte can happen to get its old value, so a decoded picture is allowed. Its
            // buffer must then hold four bytes per pixel, 1024 for 16 by 16.
            if (picture is not null) Assert.Equal(picture.Width * picture.Height * 4, picture.Rgba.Length);
        }
    }

    [Fact]
    public void RandomPackageValuesNeverThrowAndNeverNameAPathOutsideTheFolder()
    {
        using var env = new AdTestEnv(debugLog: false);
        var random = new Random(5);
        char[] pool = "abc./\\:%?#~ -_..C$".ToCharArray();
        for (int i = 0; i < 500; i++)
        {
            var chars = new char[random.Next(0, 40)];
            for (int k = 0; k < chars.Length; k++) chars[k] = pool[random.Next(pool.Length)];
            string value = (i % 2 == 0 ? "http://h/" : "") + new string(chars);
            // A null name means that the value was refused, which is a valid outcome. When a name
            // does come back, the folder of its cache path must be exactly the data folder, which
            // a surviving separator or ".." would change.
            if (AdFileNames.PackageFileName(value) is { } name)
            {
                string? path = CrossPromo.CachePath(name, 2);
                Assert.NotNull(path);
                Assert.Equal(env.Platform.PersistentDataPath, Path.GetDirectoryName(path));
            }
            _ = KorvaneAds.decryptID(value);
        }
    }
}
