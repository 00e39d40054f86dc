/*
 * Checks how stored settings are read, reported, renamed and kept. The first tests put values into
 * an in-memory store, sound or broken, and compare what a setting reads back with the lines in the
 * log. The last one runs the whole game twice over one data folder, through RunOnce and
 * StoredWorld, to show that what the screen and the bindings list saved is found again by a fresh
 * engine.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Game.Flow.Settings;
using Corvath.Game.Tests.Flow;

namespace Corvath.Game.Tests.Settings;

public class StoredSettingsTests
{
    /// <summary>
    /// The value is saved to the storage before the PreferenceStore is made, so the store meets it
    /// as something left by an earlier run. Null leaves the key out altogether, which is a
    /// different case from a broken value.
    /// </summary>
    private static (PreferenceStore store, EngineLog log) Store(string key, PreferenceValue? stored)
    {
        var storage = new MemoryPreferenceStorage();
        var values = new Dictionary<string, PreferenceValue>();
        if (stored is { } v) values[key] = v;
        storage.Save(values);
        var log = new EngineLog();
        return (new PreferenceStore(storage, log), log);
    }

    /// <summary>
    /// These three fill the one field that belongs to the kind and leave the others at zero or
    /// null.
    /// </summary>
    private static PreferenceValue I(int v) => new(PreferenceKind.Int, v, 0, null);
    private static PreferenceValue F(float v) => new(PreferenceKind.Float, 0, v, null);
    private static PreferenceValue S(string v) => new(PreferenceKind.String, 0, 0, v);

    /// <summary>
    /// The expected value must have the exact type that the setting's Read returns, as it is
    /// compared boxed: 90 for the field of view, not 90f. A float is sound for a whole-number
    /// setting only if it has no fraction, so 60f reads as 60 while 59.5f falls back to 0.
    /// </summary>
    public static TheoryData<string, PreferenceValue?, object, bool> Values => new()
    {
        // key, what is stored, what reads back, whether it was reported broken
        { "MasterVolume", null, 1f, false },
        { "MasterVolume", F(0.4f), 0.4f, false },
        { "MasterVolume", I(0), 0f, false },              // a whole number is a number all the same
        { "MasterVolume", F(1.5f), 1f, true },            // out of range
        { "MasterVolume", F(float.NaN), 1f, true },
        { "MasterVolume", S("loud"), 1f, true },          // wrong kind
        { "RenderScale", F(0.25f), 1f, true },
        { "Fullscreen", I(1), true, false },
        { "Fullscreen", I(2), false, true },
        { "Fullscreen", S("yes"), false, true },
        { "VSync", null, true, false },
        { "FrameRateCap", I(-5), 0, true },
        { "FrameRateCap", F(60f), 60, false },          // a whole number kept as a float
        { "FrameRateCap", F(59.5f), 0, true },
        { "FieldOfView", F(90f), 90, false },           // as the sights read it
        { "WindowWidth", I(100), 1280, true },
        { "QualityPreset", S("Medium"), "medium", false }, // case does not matter
        { "QualityPreset", S("ultra"), "high", true },
        { "QualityPreset", I(2), "high", true },
        { "AimMode", I(3), 2, true },
        { "HudScale", F(2f), 1f, true },
        { "CrosshairColour", S("12345"), "FFFFFFFF", true },
        { "CrosshairColour", S("#ff0000"), "FF0000FF", false }, // any colour is sound, not only the screen's five
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ABrokenValueReadsAsItsDefaultWithOneLogLine(string key, PreferenceValue? stored, object expected, bool broken)
    {
        var setting = Array.Find(StoredSettings.All, s => s.Key == key)!;
        var (store, log) = Store(key, stored);
        // Read has a different result type on each kind of setting, so the switch picks the kind
        // and boxes the result for one common comparison.
        object Read() => setting switch
        {
            FloatSetting f => f.Read(store, log),
            BoolSetting b => b.Read(store, log),
            IntSetting i => i.Read(store, log),
            ChoiceSetting c => c.Read(store, log),
            ColourSetting c => c.Read(store, log),
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(expected, Read());
        Assert.Equal(expected, Read()); // read again, as a component reading each frame would
        // The key is matched with its quotes, so that a longer key containing it would not be
        // counted.
        var lines = log.Lines.Where(l => l.Text.Contains($"\"{key}\"")).ToList();
        Assert.Equal(broken ? 1 : 0, lines.Count);
        if (broken) Assert.Contains("using its default", lines[0].Text);
        // A broken value stays in the store as it is, and a missing one is not filled in with the
        // default.
        Assert.Equal(stored is not null, store.HasKey(key)); // reading never rewrites what the player's file holds
    }

    [Fact]
    public void ABrokenValueIsReportedWhenTheGameStartsAndOnlyOnce()
    {
        var (store, log) = Store("EffectsVolume", S("half"));
        StoredSettings.CheckAll(store, log);
        // The second pass runs over the same store and log and must add nothing, so what has been
        // reported is remembered between calls.
        StoredSettings.CheckAll(store, log);
        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("\"EffectsVolume\"")));
        // This counts the reports for all settings together: the keys that are simply missing from
        // the store must not be reported as broken.
        Assert.Equal(1, log.Lines.Count(l => l.Text.StartsWith("Setting ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A setting may be read each frame, so once a broken value is reported, reading it again must
    /// not build the message anew. NaN is a case of its own because it is not equal to itself, and
    /// a plain comparison with the last reported value would see a new one each time.
    /// </summary>
    [Theory]
    [InlineData("HudScale", 5f)]     // out of range: the message would name the number
    [InlineData("HudScale", float.NaN)]
    public void ReadingABrokenValueEveryFrameAllocatesNothingAfterTheFirstReport(string key, float stored)
    {
        var (store, log) = Store(key, F(stored));
        var setting = (FloatSetting)Array.Find(StoredSettings.All, s => s.Key == key)!;
        // This read makes the one report and its allocations, so it has to come before the
        // measurement starts.
        setting.Read(store, log);
        // The counter covers this thread alone, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) setting.Read(store, log);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void EveryKeyIsListedOnceAndTheSharedNamesAreSpelledAsAgreed()
    {
        var keys = StoredSettings.All.Select(s => s.Key).ToList();
        // Settings are found by key, so two with the same key would share one stored value.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var k in new[] { "OnScreenControls", "FrameTimeCounter", "QualityPreset", "RenderScale", "AdPlaceholders", "MouseSensitivity",
                     "InvertMouseY", "CrosshairStyle", "CrosshairColour", "AimMode", "MasterVolume", "EffectsVolume", "MusicVolume",
                     "InterfaceVolume", "Fullscreen", "WindowWidth", "WindowHeight", "VSync", "FrameRateCap" })
            Assert.Contains(k, keys);
        // The audio system names its keys itself. If they differed from these, the screen would
        // store a volume that the mixer does not look for.
        Assert.Equal("MasterVolume", Engine.Audio.AudioSystem.MasterKey);
        Assert.Equal("EffectsVolume", Engine.Audio.AudioSystem.EffectsKey);
    }

    [Fact]
    public void VolumesAndTheWindowStoredUnderTheEarlierKeysAreCarriedOver()
    {
        var storage = new MemoryPreferenceStorage();
        // Three earlier keys have no current counterpart and are to be moved. The master volume is
        // there under both names, 0.1 and 0.8, and must end as 0.8.
        storage.Save(new Dictionary<string, PreferenceValue>
        {
            ["Audio Music Volume"] = F(0.25f),
            ["window.width"] = I(1600),
            ["window.fullscreen"] = I(1),
            ["Audio Master Volume"] = F(0.1f), // the current key is there too: it wins
            ["MasterVolume"] = F(0.8f),
        });
        var log = new EngineLog();
        var store = new PreferenceStore(storage, log);

        StoredSettings.CarryOverRenamedKeys(store, log);

        Assert.Equal(0.25f, store.GetFloat("MusicVolume"));
        Assert.Equal(1600, store.GetInt("WindowWidth"));
        Assert.Equal(1, store.GetInt("Fullscreen"));
        Assert.Equal(0.8f, store.GetFloat("MasterVolume"));
        Assert.False(store.HasKey("Audio Music Volume") || store.HasKey("window.width"));
        Assert.True(store.HasKey("Audio Master Volume")); // left as it was, not moved over the current value
    }

    [Fact]
    public void SettingsAndBindingsSurviveARestartOverTheSameDataFolder()
    {
        // A folder name of its own for each run keeps settings left by another run from being read
        // here.
        string dir = Path.Combine(Path.GetTempPath(), "corvath-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            RunOnce(dir, w =>
            {
                w.Screen.Open();
                w.Step();
                w.Widget<Slider>("MusicVolume").Value = 0.3f;
                w.Widget<DropDown>("QualityPreset").Selected = 0;
                w.Widget<Toggle>("FrameTimeCounter").IsOn = true;
                w.Widget<Slider>("FieldOfView").Value = 100;
                // The bindings list is on a page that is not showing, so inactive objects must be
                // searched as well.
                var list = w.Engine.Scenes.ActiveScene.FindComponent<BindingsList>(includeInactive: true)!;
                list.Bind("Use", BindingSlot.Keyboard, InputSource.OfKey(Key.U));
                w.Tap("Escape"); // closing saves
            });
            RunOnce(dir, w =>
            {
                // The values are read before the screen is opened, so they can only come from what
                // the first run saved.
                var prefs = w.Engine.Preferences;
                Assert.Equal(0.3f, StoredSettings.MusicVolume.Read(prefs), 3);
                Assert.Equal("low", StoredSettings.QualityPreset.Read(prefs));
                Assert.True(StoredSettings.FrameTimeCounter.Read(prefs));
                Assert.Equal(100, StoredSettings.FieldOfView.Read(prefs));
                Assert.Equal(InputSource.OfKey(Key.U), w.Input.Bindings.SourceOf("Use", BindingSlot.Keyboard));
                w.Screen.Open();
                w.Step();
                Assert.Equal(0.3f, w.Widget<Slider>("MusicVolume").Value, 3);
            });
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result, so an
            // IOException here is dropped.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>One run of the game over <paramref name="dir"/>: a fresh engine, the main menu, then shut down.</summary>
    private static void RunOnce(string dir, Action<StoredWorld> body)
    {
        // Static state outlives an engine, so it is reset to let the second run begin as a new
        // process would.
        FlowFixture.ResetProcessState();
        var engine = EngineBootstrap.Create(new RunOptions { Headless = true, DataDir = dir }, new AppIdentity("com.test.settings", "Test"), console: false);
        var w = new StoredWorld(engine, dir);
        try { body(w); }
        finally { engine.Shutdown(); }
    }

    /// <summary>
    /// Does the work of SettingsWorld for an engine made by the caller, with its data in a real
    /// folder, which a restart needs. The game is configured and input and UI are installed before
    /// the menu loads, so the scene finds them in place.
    /// </summary>
    internal sealed class StoredWorld
    {
        private readonly HeadlessHost _host;
        public readonly InputSystem Input;

        public StoredWorld(EngineContext engine, string dir)
        {
            _host = new HeadlessHost(engine);
            GameSetup.Configure(engine);
            // The bindings are kept in this folder, so both runs must pass the same one for a
            // rebinding to survive.
            Input = InputSystem.Install(engine, null, dir);
            UiSystem.Install(engine);
            engine.Scenes.Load("Main_Menu");
            _host.Step(3);
        }

        public EngineContext Engine => _host.Engine;
        public SettingsScreen Screen => Engine.Scenes.ActiveScene.FindComponent<SettingsScreen>(includeInactive: true)!;
        public void Step() => _host.Step();

        public void Tap(string key)
        {
            Input.SetKey(key, true);
            Step();
            Input.SetKey(key, false);
            Step();
        }

        public T Widget<T>(string key) where T : Widget =>
            Engine.Scenes.ActiveScene.FindIncludingInactive(key + Content.UI.SettingsBuilder.WidgetSuffix)!.GetComponent<T>()!;
    }
}
