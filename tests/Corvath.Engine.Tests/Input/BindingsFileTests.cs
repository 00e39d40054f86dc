/*
 * Checks how input bindings are loaded from, saved to and merged with a JSON settings file. Each
 * test works on a file in its own temporary folder, calls InputBindings.Load or Save, and compares
 * the resulting axes and the error lines in the log. A missing file is created from the defaults,
 * a broken or oversized one is reported and left untouched, and a valid one replaces default
 * entries by name. Axes and Controls are separate lists, so one name can be bound differently in
 * each.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Input;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Tests.Input;

public sealed class BindingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own and cases cannot see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "corvath-bindings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, InputBindings.FileName);

    public BindingsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failure, so an IOException
        // while deleting is ignored. Other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("{ \"axes\": [ { \"name\": \"Jump\", \"positive\": [\"J\"] ")]                   // cut short
    [InlineData("{ \"axes\": [ { \"name\": \"Jump\", \"positive\": [\"Hyperspace\"] } ] }")]     // unknown key
    [InlineData("{ \"axes\": [ { \"name\": \"Jump\", \"postive\": [\"J\"] } ] }")]               // misspelt field
    [InlineData("{ \"controls\": [ { \"positive\": [\"J\"] } ] }")]                              // entry without a name
    [InlineData("{ \"controlModifier\": \"Mouse.X\" }")]                                         // modifier not a pad button
    [InlineData("")]
    public void A_broken_file_is_reported_and_the_defaults_are_used(string text)
    {
        // The rows fail at different stages, from JSON that does not parse to names and fields
        // that are not known. An empty file counts as broken, not as missing.
        File.WriteAllText(FilePath, text);
        var log = new EngineLog();
        var b = InputBindings.Load(FilePath, log);
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // One line per broken file, and it must name the path so that the user knows which file to
        // mend.
        Assert.Single(errors);
        Assert.Contains(FilePath, errors[0].Text);
        Assert.Contains("using the default bindings", errors[0].Text);
        var jump = b.Axes.Single(a => a.Name == "Jump");
        Assert.Contains(InputSource.OfKey(Key.Space), jump.Positive);
        Assert.Equal(text, File.ReadAllText(FilePath)); // the user's file is left for them to fix
    }

    // Up to the cap the file is read as any other; one byte more and it is not read at all (no gigabyte of memory for a
    // 200 MB file), with one log line and the default bindings.
    [Theory]
    [InlineData(SettingsFile.MaxBytes, true)]
    [InlineData(SettingsFile.MaxBytes + 1, false)]
    [InlineData(SettingsFile.MaxBytes * 50, false)]
    public void A_file_over_the_size_cap_is_not_read(long size, bool read)
    {
        // Binds Jump to J, while the default is Space, so the key found afterwards tells whether
        // the file was read.
        byte[] json = System.Text.Encoding.UTF8.GetBytes("{ \"axes\": [ { \"name\": \"Jump\", \"positive\": [\"J\"] } ] }");
        using (var f = File.Create(FilePath))
        {
            f.Write(json);
            // Blanks after the closing brace are valid JSON, so they bring the file to exactly the
            // cap without changing what it says.
            if (size <= SettingsFile.MaxBytes) f.Write(Enumerable.Repeat((byte)' ', (int)size - json.Length).ToArray());
            else f.SetLength(size); // sparse: takes no room on the disk
        }
        var log = new EngineLog();
        var b = InputBindings.Load(FilePath, log);
        var jump = b.Axes.Single(a => a.Name == "Jump");
        if (read)
        {
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            // J alone: an entry in the file replaces the default keys of that name and does not
            // add to them.
            Assert.Equal([InputSource.OfKey(Key.J)], jump.Positive);
        }
        else
        {
            var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("larger than 4 MiB", error.Text);
            Assert.Contains("using the default bindings", error.Text);
            Assert.Contains(InputSource.OfKey(Key.Space), jump.Positive);
            Assert.Equal(size, new FileInfo(FilePath).Length); // left alone
        }
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_the_same()
    {
        var log = new EngineLog();
        // The first call finds no file and writes one; the second reads that file, so the
        // comparison covers both writing and reading.
        var first = InputBindings.Load(FilePath, log);
        Assert.True(File.Exists(FilePath));
        var again = InputBindings.Load(FilePath, log);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(Describe(first.Axes), Describe(again.Axes));
        Assert.Equal(Describe(first.Controls), Describe(again.Controls));
        Assert.Equal(first.ControlModifier, again.ControlModifier);
    }

    [Fact]
    public void Every_field_and_switch_survives_the_written_file()
    {
        var b = InputBindings.Defaults();
        b.MouseAsTouch = true;
        b.ControlModifier = null;
        // The quotes, the accented letter and the signs in the name test escaping, and the numbers
        // and switches are set so that a field lost on the way would show.
        b.Axes.Add(new AxisDefinition
        {
            Name = "Odd \"name\" é+<", Positive = [InputSource.OfKey(Key.I)], Gravity = 2.5f, Sensitivity = 0.1f, Dead = 0.25f,
            Snap = true, Invert = true,
        });
        b.Controls.Add(AxisDefinition.Stick("Stick", InputSource.OfPad(GamepadButton.A), dead: 0.3f, sensitivity: 1.75f, invert: true));
        Assert.True(b.Save(FilePath, null));
        string text = File.ReadAllText(FilePath);
        Assert.Contains("\n  \"axes\": [", text.ReplaceLineEndings("\n")); // indented, camel case
        // An unset modifier may not be written as null, yet it must load as null and not fall back
        // to the default, as checked below.
        Assert.DoesNotContain("null", text);
        var log = new EngineLog();
        var again = InputBindings.Load(FilePath, log);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(again.MouseAsTouch);
        Assert.Null(again.ControlModifier);
        Assert.Equal(Describe(b.Axes), Describe(again.Axes));
        Assert.Equal(Describe(b.Controls), Describe(again.Controls));
    }

    public static TheoryData<string> Layouts => new() { "defaults", "odd", "empty" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_written_text_is_laid_out_and_escaped_as_the_framework_writes_it(string which)
    {
        // The empty layout has no entries in either list, which covers how empty arrays are
        // written.
        var b = which == "empty" ? new InputBindings() : InputBindings.Defaults();
        if (which == "odd")
        {
            b.ControlModifier = null;
            b.Axes.Add(new AxisDefinition { Name = "Tab\tquote\" back\\ <&'+`> é \u0001 \u007F", Positive = [InputSource.OfKey(Key.I)], Snap = true });
        }
        string text = InputBindings.Serialize(b);
        var relaid = System.Text.Json.JsonSerializer.Serialize(System.Text.Json.Nodes.JsonNode.Parse(text),
            new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        Assert.Equal(relaid, text);
    }

    /// <summary>
    /// Flattens each axis into one string, so lists compare by content and a failure shows the
    /// field that differs. Gravity is compared only for axes without analog sources; for the others
    /// it is put down as 0.
    /// </summary>
    private static string[] Describe(List<AxisDefinition> list) => list.Select(a =>
        $"{a.Name}|{string.Join(",", a.Positive)}|{string.Join(",", a.Negative)}|{string.Join(",", a.Analog)}|{a.Sensitivity}|{a.Dead}|{a.Snap}|{a.Invert}|{(a.Analog.Length == 0 ? a.Gravity : 0)}").ToArray();

    [Fact]
    public void A_user_entry_replaces_the_default_of_that_name_and_leaves_the_others()
    {
        File.WriteAllText(FilePath, """
            // comments and trailing commas are fine in a hand-edited file
            { "mouseAsTouch": true,
              "controls": [ { "name": "Jump", "positive": ["J", "Pad.LeftBumper+Pad.A"], }, ] }
            """);
        var f = new InputFixture(bindings: InputBindings.Load(FilePath, new EngineLog()));
        Assert.True(f.Input.MouseAsTouch);
        // Space shows that the replaced control no longer listens to its old key, and R that
        // Reload, which the file does not mention, keeps its default.
        f.Input.SetKey("Space", true);
        f.Input.SetKey("R", true);
        f.Step();
        Assert.False(f.Input.Controls.IsButtonHeld("Jump"));
        Assert.True(f.Input.IsButtonHeld("Jump"));          // the engine's own "Jump" keeps Space
        Assert.True(f.Input.Controls.IsButtonHeld("Reload"));
        f.Input.SetKey("J", true);
        f.Step();
        Assert.True(f.Input.Controls.WasButtonPressed("Jump"));
    }

    [Fact]
    public void Install_reads_the_bindings_from_the_settings_folder_and_registers_the_script_sink()
    {
        // The file names only Fire1, bound to K. The press at the end can come only from this file
        // if Install looked in the folder it was given.
        File.WriteAllText(FilePath, "{ \"axes\": [ { \"name\": \"Fire1\", \"positive\": [\"K\"] } ] }");
        var test = new TestEngine();
        var input = InputSystem.Install(test.Engine, settingsFolder: _dir);
        Assert.Same(input, test.Engine.GetService<Hosting.IScriptInputSink>());
        input.SetKey("K", true);
        // The key set above counts as pressed only once a frame has run, and PlayerInput then
        // reads it through the engine's installed input system.
        test.Step();
        Assert.True(PlayerInput.WasButtonPressed("Fire1"));
    }
}
