using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Input;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Game.Props;

/// <summary>
/// The one frame-time display of every scene: each scene gets an object carrying <see cref="fpsDisplay"/>, shown
/// while <see cref="FrameStatistics.Visible"/> is on. The stored setting "FrameTimeCounter" (0/1, default 0) turns
/// it on and off, also when the settings screen changes it mid-scene; F3 flips it and stores the new choice.
/// A debug build also gets the left-Alt scene shortcut (<see cref="AS_basicSceneKeys"/>); shipped builds never
/// do, since left Alt is half of Alt+Tab.
/// </summary>
public sealed class FrameTimeCounter : Logic, IFrameHook
{
    public const string PreferenceKey = "FrameTimeCounter";
    public const string ObjectName = "FrameTimeCounter";

    public fpsDisplay? display;

    private int _seenSetting = int.MinValue;

    /// <summary>Places the display in every scene loaded from now on; a stored 1 (or <c>--stats</c>) shows it.</summary>
    public static void Install(EngineContext engine) => engine.AddSystem(new Placer());

    /// <summary>The stored setting, 0 or 1; anything else reads 0 with one log line (the settings' own reader).</summary>
    public static int StoredSetting(EngineContext engine) =>
        Flow.Settings.StoredSettings.FrameTimeCounter.Read(engine.Preferences, engine.Log) ? 1 : 0;

    public void OnFrame()
    {
        var stats = FrameStatistics.Of(Engine);
        // Rare: reads the stored setting each frame (a dictionary look-up) so a change on the settings screen shows at once.
        int setting = StoredSetting(Engine);
        if (setting != _seenSetting)
        {
            if (_seenSetting != int.MinValue || setting == 1) stats.Visible = setting == 1;
            _seenSetting = setting;
        }
        if (PlayerInput.WasPressed(Key.F3))
        {
            stats.Visible = !stats.Visible;
            Flow.Settings.StoredSettings.FrameTimeCounter.Write(Engine.Preferences, stats.Visible);
            _seenSetting = stats.Visible ? 1 : 0;
        }
        if (display is not null && display.Enabled != stats.Visible) display.Enabled = stats.Visible;
    }

    private sealed class Placer : ISceneListener
    {
        public void OnSceneLoaded(Scene scene)
        {
            var go = new SceneObject(ObjectName);
            var display = go.AddComponent<fpsDisplay>();
            display.Enabled = FrameStatistics.Of(scene.Engine).Visible || StoredSetting(scene.Engine) == 1;
            go.AddComponent<FrameTimeCounter>().display = display;
#if DEBUG
            go.AddComponent<AS_basicSceneKeys>();
#endif
        }
    }
}
