/*
 * Checks how marked-up text is split into styled runs, how markup is stripped, and how colour
 * names and hex forms are read. Parsed runs pass through Describe, which flattens them into one
 * string, so a table row can state text, size, style and colour together.
 */
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Writes each run as text:size, then :b, :i and the colour only where set. Channels keep two
    /// decimals at most, so alpha 0x80 (128/255 = 0.502) prints as 0.5.
    /// </summary>
    private static string Describe(List<TextRun> runs) =>
        string.Join(" | ", runs.Select(r => $"{r.Text}:{r.Size}{(r.Bold ? ":b" : "")}{(r.Italic ? ":i" : "")}{(r.Color is { } c ? $":{c.R:0.##},{c.G:0.##},{c.B:0.##},{c.A:0.##}" : "")}"));

    [Theory]
    [InlineData("plain", "plain:28")]
    [InlineData("<size=40>Big</size> small", "Big:40 |  small:28")]
    [InlineData("a<size=50>b<size=10>c</size>d</size>e", "a:28 | b:50 | c:10 | d:50 | e:28")]
    [InlineData("<b>Level</b> 3", "Level:28:b |  3:28")]
    [InlineData("<color=#ff0000>red</color>", "red:28:1,0,0,1")]
    [InlineData("<color=#00ff0080>half</color>", "half:28:0,1,0,0.5")]
    [InlineData("<color=yellow><b>warn</b></color>", "warn:28:b:1,1,0,1")]
    [InlineData("<i>it</i>", "it:28:i")]
    // Malformed or unknown tags stay visible as typed.
    [InlineData("<size=big>x</size>", "<size=big>x</size>:28")]
    [InlineData("a </b> b", "a </b> b:28")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>:28")]
    [InlineData("<b>open", "open:28:b")]
    [InlineData("5 < 6 > 4", "5 < 6 > 4:28")]
    [InlineData("<size=30>a</b></size>", "a</b>:30")]
    public void TagsSplitTextIntoRuns(string text, string expected)
    {
        // 28 is the base size; closing a nested size returns to the enclosing one, so d is 50
        // again after c at 10.
        Assert.Equal(expected, Describe(RichText.Parse(text, 28)));
    }

    [Fact]
    public void StrippingAndDisabledRichTextKeepTheRightCharacters()
    {
        Assert.Equal("Big small", RichText.Strip("<size=40>Big</size> <color=red>small</color>"));
        var raw = RichText.Parse("<b>x</b>", 20, enabled: false);
        Assert.Equal("<b>x</b>:20", Describe(raw));
        // Empty text gives no runs, not one empty run.
        Assert.Empty(RichText.Parse("", 20));
    }

    [Theory]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    [InlineData("#102030", 16 / 255f, 32 / 255f, 48 / 255f, 1f)]
    [InlineData("#10203040", 16 / 255f, 32 / 255f, 48 / 255f, 64 / 255f)]
    [InlineData("Orange", 1f, 0.65f, 0f, 1f)]
    public void ColourNamesAndHexForms(string s, float r, float g, float b, float a)
    {
        // Six hex digits leave alpha at 1; eight supply it, so 0x40 becomes 64/255.
        Assert.True(ColorNames.TryParse(s, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.False(ColorNames.TryParse("#12", out _));
    }
}
