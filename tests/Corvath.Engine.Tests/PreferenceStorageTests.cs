/*
 * Runs the preference store against real files in a temporary folder, including files damaged on
 * purpose. Most tests write through one store, or put raw JSON in place, then open a second store
 * on the same folder and check what it reads. An EngineLog passed to both storage and store
 * collects what they report, so tests can assert the exact lines or their absence. Damage is
 * graded: an unreadable or oversized file is set aside whole, while a bad entry costs only itself.
 */
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Tests;

public class PrefsStorageTests
{
    /// <summary>
    /// Private to this class, so Assert.Throws, which wants the exact type, can only be satisfied
    /// by the hook that throws it and not by a real I/O error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    /// <summary>
    /// Each call builds a new storage and a new store, so opening the same folder again stands for
    /// a restart: nothing in memory carries over.
    /// </summary>
    private static PreferenceStore Open(TempFolder dir, EngineLog? log = null) => new(new FilePreferenceStorage(dir.Path, log), log);

    [Fact]
    public void ValuesOfEveryKindSurviveASaveAndReload()
    {
        using var dir = new TempFolder();
        var p = Open(dir);
        p.SetInt("LevelOpen", 7);
        p.SetInt("Negative", int.MinValue);
        p.SetFloat("Volume", 0.1f);
        // JSON has no number literal for infinity, so this value fails a writer that emits floats
        // as plain numbers.
        p.SetFloat("Odd", float.PositiveInfinity);
        p.SetString("Name", "Ünïcode \"quoted\"\n");
        p.SetString("Empty", "");
        p.Save();

        var q = Open(dir);
        Assert.Equal(7, q.GetInt("LevelOpen"));
        Assert.Equal(int.MinValue, q.GetInt("Negative"));
        Assert.Equal(0.1f, q.GetFloat("Volume"));
        Assert.Equal(float.PositiveInfinity, q.GetFloat("Odd"));
        Assert.Equal("Ünïcode \"quoted\"\n", q.GetString("Name"));
        // Checked with HasKey because GetString returns "" for a missing key too, so comparing
        // values would pass even if the entry were lost.
        Assert.True(q.HasKey("Empty"));
        // Loading fills the store without counting as a change, so a store that was only read has
        // nothing to save.
        Assert.False(q.Dirty);
    }

    [Fact]
    public void MissingKeysReadAsDefaultsAndWrongKindsReadAsMissing()
    {
        using var dir = new TempFolder();
        var p = Open(dir);
        p.SetString("s", "text");
        Assert.Equal(0, p.GetInt("absent"));
        Assert.Equal("", p.GetString("absent"));
        Assert.Equal(5, p.GetInt("absent", 5));
        Assert.Equal("d", p.GetString("absent", "d"));
        Assert.Equal(0, p.GetInt("s")); // a string is not an integer
        // A stored value of another kind yields the caller's default, here 2.5, just as an absent
        // key does.
        Assert.Equal(2.5f, p.GetFloat("s", 2.5f));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllPersistOnlyOnSave()
    {
        using var dir = new TempFolder();
        var p = Open(dir);
        p.SetInt("a", 1);
        p.SetInt("b", 2);
        p.Save();
        p.DeleteKey("a");
        Assert.False(p.HasKey("a"));
        Assert.True(Open(dir).HasKey("a")); // not saved yet
        p.Save();
        Assert.False(Open(dir).HasKey("a"));
        // The file holds only 'b' by now, so 'b' is the key that shows whether DeleteAll reached
        // the disk.
        p.DeleteAll();
        p.Save();
        Assert.False(Open(dir).HasKey("b"));
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameKeepsTheLastSavedStore()
    {
        using var dir = new TempFolder();
        var storage = new FilePreferenceStorage(dir.Path);
        var p = new PreferenceStore(storage);
        p.SetInt("LevelOpen", 3);
        p.Save();

        p.SetInt("LevelOpen", 4);
        p.SetString("New", "x");
        // The hook runs once the temporary file is written but before it replaces the real one,
        // which is the moment a crash could leave both behind.
        storage.BeforeRename = _ => throw new SimulatedCrash();
        // The snapshot goes straight to the storage, so the exception reaches the assertion
        // instead of passing through PreferenceStore.Save, which handles a failed save by logging
        // it.
        Assert.Throws<SimulatedCrash>(() => storage.Save(p.Snapshot()));
        Assert.True(File.Exists(storage.Path + AtomicFile.TempSuffix)); // the new store was written in full, never renamed

        // The next start reads the old store and clears the leftover.
        var log = new EngineLog();
        var after = new PreferenceStore(new FilePreferenceStorage(dir.Path, log), log);
        Assert.Equal(3, after.GetInt("LevelOpen"));
        Assert.False(after.HasKey("New"));
        // Nothing has been saved since the crash, so opening and reading alone must have removed
        // the leftover.
        Assert.False(File.Exists(storage.Path + AtomicFile.TempSuffix));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AHalfWrittenTemporaryFileIsIgnored()
    {
        using var dir = new TempFolder();
        var p = Open(dir);
        p.SetInt("k", 1);
        p.Save();
        // The text stops right after the key, so reading it as the store would fail; the intact
        // main file must supply the 1.
        File.WriteAllText(dir.File(FilePreferenceStorage.FileName + AtomicFile.TempSuffix), "{\"version\":1,\"int\":{\"k\":");
        Assert.Equal(1, Open(dir).GetInt("k"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"int\":{\"k\":")] // cut off mid-write by something else
    [InlineData("\0\0\0\0")]
    [InlineData("[]")]
    [InlineData("{\"int\":{\"k\":1}}")] // no version
    [InlineData("{\"version\":\"1\",\"int\":{\"k\":1}}")] // version as text
    public void ACorruptFileIsMovedAsideWithALogLineAndDefaultsAreUsed(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(FilePreferenceStorage.FileName), content);
        var log = new EngineLog();
        var p = Open(dir, log);

        // The rows that hold a k give it the value 1, so 0 shows that nothing is salvaged from a
        // file without a numeric version.
        Assert.Equal(0, p.GetInt("k"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("is corrupt", line.Text);
        Assert.Contains("starting with defaults", line.Text);
        Assert.False(File.Exists(dir.File(FilePreferenceStorage.FileName)));
        // Only the name up to '.corrupt-' is fixed here; Single also demands that exactly one copy
        // was set aside.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, FilePreferenceStorage.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside)); // kept for whoever wants to look
        Assert.Contains(aside, line.Text);

        // The game goes on and saves a fresh store.
        p.SetInt("k", 2);
        // The bad file has been moved away, so this save creates a new one under the normal name,
        // and the 2 read back can only come from it.
        p.Save();
        Assert.Equal(2, Open(dir).GetInt("k"));
    }

    [Fact]
    public void AFileOverTheSizeCapIsMovedAsideUnreadWithALogLine()
    {
        using var dir = new TempFolder();
        // The block closes the handle before the store opens; File.Create shares the file with
        // nobody, so a handle still open could block reading or moving it.
        using (var f = File.Create(dir.File(FilePreferenceStorage.FileName)))
        {
            // Begins with a well-formed store holding k = 5, so the 0 read below shows that this
            // content was not used.
            f.Write("{\"version\":1,\"int\":{\"k\":5}}"u8);
            f.SetLength(SettingsFile.MaxBytes + 1L); // sparse, just over the cap
        }
        var log = new EngineLog();
        var p = Open(dir, log);

        Assert.Equal(0, p.GetInt("k"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // The wording separates the size check from a parse failure, which reports 'is corrupt'
        // instead.
        Assert.Contains("larger than 4 MiB", line.Text);
        Assert.Contains("starting with defaults", line.Text);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, FilePreferenceStorage.FileName + ".corrupt-*"));
        // The full length shows the file was moved whole, not cut down to the cap.
        Assert.Equal(SettingsFile.MaxBytes + 1L, new FileInfo(aside).Length);
        Assert.False(File.Exists(dir.File(FilePreferenceStorage.FileName)));
    }

    // One bad entry costs that entry only: the others load, the file stays, and the log says what was left out.
    [Theory]
    [InlineData("\"int\":{\"LevelOpen\":\"7\"}", "entry 'LevelOpen' in 'int' is not a valid int ('\"7\"'); left out")]
    [InlineData("\"int\":{\"LevelOpen\":99999999999}", "entry 'LevelOpen' in 'int' is not a valid int ('99999999999'); left out")]
    [InlineData("\"int\":{\"LevelOpen\":1.5}", "entry 'LevelOpen' in 'int' is not a valid int ('1.5'); left out")]
    [InlineData("\"float\":{\"LevelOpen\":true}", "entry 'LevelOpen' in 'float' is not a valid float ('true'); left out")]
    [InlineData("\"float\":{\"LevelOpen\":1e99}", "entry 'LevelOpen' in 'float' is not a valid float ('1e99'); left out")]
    [InlineData("\"string\":{\"LevelOpen\":null}", "entry 'LevelOpen' in 'string' is not a valid string ('null'); left out")]
    [InlineData("\"bool\":{\"LevelOpen\":true}", "unknown section 'bool' left out")]
    [InlineData("\"float\":[1,2]", "section 'float' is not an object; left out")]
    public void ABadEntryIsLeftOutAndTheOthersAreKept(string bad, string warning)
    {
        // Two rows overflow their type: 99999999999 is above int.MaxValue (2147483647) and 1e99 is
        // beyond float's range of about 3.4e38. The latter must be refused, not turned into
        // infinity, which is itself a value the store can hold.
        using var dir = new TempFolder();
        string path = dir.File(FilePreferenceStorage.FileName);
        // Doubled braces give literal ones. The first row becomes
        // {"version":1,"int":{"LevelOpen":"7"},"int":{"Coins":40},"string":{"Name":"Ana"}}, so a
        // section may appear twice: both are read, and the repeat itself brings no warning.
        File.WriteAllText(path, $"{{\"version\":1,{bad},\"int\":{{\"Coins\":40}},\"string\":{{\"Name\":\"Ana\"}}}}");
        var log = new EngineLog();
        var p = Open(dir, log);

        Assert.Equal(40, p.GetInt("Coins"));
        Assert.Equal("Ana", p.GetString("Name"));
        Assert.False(p.HasKey("LevelOpen"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Compares the whole line, so the path, the wording and the closing full stop are all part
        // of what must stay the same.
        Assert.Equal($"Preferences file '{path}': {warning}.", line.Text);
        Assert.True(File.Exists(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void ADuplicateKeyKeepsItsLaterValueAndSaysSo()
    {
        using var dir = new TempFolder();
        string path = dir.File(FilePreferenceStorage.FileName);
        // Covers both ways to repeat a key: 'Coins' twice within one section, and 'Level' in two
        // sections of different kinds.
        File.WriteAllText(path, "{\"version\":1,\"int\":{\"Coins\":1,\"Coins\":2,\"Level\":3},\"string\":{\"Level\":\"three\"}}");
        var log = new EngineLog();
        var p = Open(dir, log);

        Assert.Equal(2, p.GetInt("Coins"));
        // Keys share one namespace across the kinds, so the later string displaces the integer 3
        // instead of living beside it.
        Assert.Equal("three", p.GetString("Level"));
        // Order matters in this comparison: the warnings come in the order the repeats appear in
        // the file, with nothing else logged.
        Assert.Equal(
        [
            $"Preferences file '{path}': key 'Coins' is given more than once (in 'int', then in 'int'); the later one, in 'int', wins.",
            $"Preferences file '{path}': key 'Level' is given more than once (in 'int', then in 'string'); the later one, in 'string', wins.",
        ], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        using var dir = new TempFolder();
        // The u8 literal carries no mark of its own, so the three bytes are put in front by hand.
        File.WriteAllBytes(dir.File(FilePreferenceStorage.FileName), [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"int\":{\"LevelOpen\":7}}"u8]);
        var log = new EngineLog();
        Assert.Equal(7, Open(dir, log).GetInt("LevelOpen"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ASceneLoadAndQuitFlushUnsavedWrites()
    {
        using var dir = new TempFolder();
        var t = new TestEngineWithStorage(new FilePreferenceStorage(dir.Path));
        t.Engine.Preferences.SetInt("beforeLoad", 1);
        t.Engine.Scenes.Load("Other");
        // The test never calls Save; the load request plus one step must be enough to get the
        // value on disk.
        t.Host.Step();
        Assert.Equal(1, Open(dir).GetInt("beforeLoad"));

        t.Engine.Preferences.SetInt("beforeQuit", 2);
        t.Engine.Quit();
        // No step follows Quit, so the flush has to be finished by the time Quit returns.
        Assert.Equal(2, Open(dir).GetInt("beforeQuit"));
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesInMemoryAndLogs()
    {
        using var dir = new TempFolder();
        // A file where the folder should be: every save fails.
        string blocked = dir.File("blocked");
        File.WriteAllText(blocked, "");
        var log = new EngineLog();
        var p = new PreferenceStore(new FilePreferenceStorage(Path.Combine(blocked, "sub"), log), log);
        p.SetInt("k", 1);
        p.Save();
        // A failed save returns normally but leaves the store dirty, so the value still counts as
        // unsaved.
        Assert.True(p.Dirty);
        Assert.Equal(1, p.GetInt("k"));
        // Contains rather than Single, because other lines about the blocked path are allowed.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved"));
    }
}
