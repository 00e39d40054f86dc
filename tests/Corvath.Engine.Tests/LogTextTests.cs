/*
 * Checks how values from outside, such as links, file names and script words, appear in log lines
 * and error messages. The first tests call LogText directly, for escaping and for cutting long
 * values. The later ones push the same kind of text through AppServices, Script and ScriptRunner,
 * then read the engine's log. OneLineEach holds the rule those share: no line break inside an
 * entry, and a bounded length.
 */
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Hosting;
using Corvath.Engine.Services;

namespace Corvath.Engine.Tests;

/// <summary>Outside values in log lines: no value may start a line of its own or flood the log.</summary>
public class LogTextTests
{
    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("http://x.example/\n[ERROR] forged", "'http://x.example/\\n[ERROR] forged'")]
    [InlineData("a\r\nb\tc", "'a\\r\\nb\\tc'")]
    [InlineData("bell\u0007esc\u001b[31m", "'bell\\u0007esc\\u001b[31m'")]
    [InlineData("next\u0085line\u2028sep", "'next\\u0085line\\u2028sep'")]
    [InlineData("abc\u202Egpj.exe", "'abc\\u202egpj.exe'")] // a right-to-left override
    [InlineData("Ünïcode ok", "'Ünïcode ok'")]
    [InlineData(null, "(null)")]
    public void ControlCharactersAreEscaped(string? value, string expected) => Assert.Equal(expected, LogText.Quote(value));

    [Fact]
    public void ALongValueIsCutWithItsLength()
    {
        // The address before the run of letters has 17 characters, so 17 + 5000 gives the 5017
        // named in the suffix, which is the length before the cut.
        string quoted = LogText.Quote("http://x.example/" + new string('a', 5000));
        Assert.StartsWith("'http://x.example/aaa", quoted);
        Assert.EndsWith("…(5017 characters)'", quoted);
        // The 40 spare characters leave room for the two quotes and the length note, which
        // together take about 20.
        Assert.True(quoted.Length < LogText.MaxLength + 40, $"{quoted.Length} characters");
        // A pair of surrogates at the cut is kept whole or left out, never halved.
        string emoji = new string('a', LogText.MaxLength - 1) + "😀" + "tail";
        // The emoji's high half sits at index MaxLength - 1 of the input, so a plain cut after
        // MaxLength characters would end on it. The index checked is that same one.
        Assert.False(char.IsHighSurrogate(LogText.Clean(emoji)[LogText.MaxLength - 2 + 1]));
    }

    private static void OneLineEach(IEnumerable<LogLine> lines)
    {
        foreach (var l in lines)
        {
            // Checked on the stored text, so an escaped break, a backslash followed by n, passes
            // while a real one fails.
            Assert.DoesNotContain('\n', l.Text);
            Assert.DoesNotContain('\r', l.Text);
            Assert.True(l.Text.Length < 1500, $"a {l.Text.Length}-character line");
        }
    }

    [Theory]
    [InlineData("http://x.example/\n[ERROR] forged")]
    [InlineData("javascript:x\r\n[ERROR] forged")]
    [InlineData("https://x.example/\u2028[ERROR] forged")]
    public void AForgedAddressStaysOnItsOwnLine(string url)
    {
        var t = new TestEngine();
        using var dir = new TempFolder();
        var app = new AppServices(t.Engine, new AppSettings { Identifier = "com.test", DisplayName = "T", DataFolder = dir.Path });
        app.OpenLink(url);
        app.OpenLink("https://x.example/" + new string('a', 5000));
        // A name that climbs out of the folder and holds a line break gives null, not an
        // exception, and whatever it logs goes through the same check below.
        Assert.Null(app.Data.ReadAllText("..\n[ERROR] forged"));
        OneLineEach(t.Engine.Log.Lines);
        // The && binds before the ||, so a line matches with the forged text and an escaped
        // U+2028, or with an escaped \n right before the forged text. The second form also covers
        // the \r\n row.
        Assert.Contains(t.Engine.Log.Lines, l => l.Text.Contains("[ERROR] forged") && l.Text.Contains("\\u2028") || l.Text.Contains("\\n[ERROR] forged"));
    }

    [Fact]
    public void ScriptWordsStayOnTheirLine()
    {
        using var dir = new TempFolder();
        string path = dir.File("run\n[ERROR] forged.script");
        // The first two lines parse despite their odd words, so Load fails at the third, which is
        // why the message must carry ":3:".
        File.WriteAllText(path, "f1 key \u001b[2J" + new string('Q', 3000) + " down\nf2 send Nobody\u0007 Hit\nf3 dance\u001b[ERROR] forged\n");
        var e = Assert.Throws<ScriptException>(() => Script.Load(path));
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\u001b', e.Message);
        // The unknown word is reported in lower case and ends at the space, so "forged" is not
        // part of it.
        Assert.True(e.Message.Contains("unknown command 'dance\\u001b[error]'"), e.Message);
        Assert.Contains("run\\n[ERROR] forged.script:3:", e.Message);

        File.WriteAllText(path, "f1 key \u001b[2J" + new string('Q', 3000) + " down\nf2 send Nobody\u0007 Hit\n");
        var t = new TestEngine(rethrow: false);
        var runner = new ScriptRunner(t.Engine, Script.Load(path));
        // BeforeFrame comes ahead of Frame in each round. The "Nobody" entry looked for below
        // comes from the script's second line, so the run has to get that far.
        for (int i = 0; i < 3; i++) { runner.BeforeFrame(1f / 60f); t.Engine.Frame(1f / 60f); }
        Assert.Contains(t.Engine.Log.Lines, l => l.Text.Contains("Nobody\\u0007"));
        OneLineEach(t.Engine.Log.Lines);
        Assert.DoesNotContain(t.Engine.Log.Lines, l => l.Text.Contains('\u001b') || l.Text.Contains('\u0007'));
    }
}
