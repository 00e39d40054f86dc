/*
 * Checks KorvaneAds.decryptID, which keeps the first character and swaps each following pair:
 * "abcdef" becomes a, cb, ed, f, with a leftover last character kept. The tests also feed it
 * values too short to swap and check what reaches the log.
 */
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

public class DecryptIdTests
{
    [Theory]
    [InlineData("abcdef", "acbedf")]
    [InlineData("abcdefg", "acbedgf")]
    [InlineData("abcde", "acbed")]
    [InlineData("a1b2c3d4e5", "ab1c2d3e45")]
    public void UnscramblesPairsAfterTheFirstCharacter(string scrambled, string plain)
    {
        using var env = new AdTestEnv();
        Assert.Equal(plain, KorvaneAds.decryptID(scrambled));
        Assert.Equal(scrambled, KorvaneAds.decryptID(plain)); // the scrambling is its own inverse
    }

    /// <summary>
    /// Four characters are still refused and five are accepted, so "abcd" sits just under the
    /// shortest value that gets swapped.
    /// </summary>
    [Theory]
    [InlineData("abcd")]
    [InlineData("a")]
    [InlineData("")]
    [InlineData(null)]
    public void ShortValuesGiveEmptyAndALogLine(string? value)
    {
        using var env = new AdTestEnv();
        Assert.Equal("", KorvaneAds.decryptID(value));
        Assert.True(env.Logged("Unable to Decrypt ID. Please verify the Encrypted IDs."));
    }

    [Fact]
    public void TheSdkLogStaysQuietWhenDebugIsOff()
    {
        using var env = new AdTestEnv(debugLog: false);
        KorvaneAds.decryptID("abc");
        Assert.False(env.Logged("Unable to Decrypt ID. Please verify the Encrypted IDs."));
    }
}
