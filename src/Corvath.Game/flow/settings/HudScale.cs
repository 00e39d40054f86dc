using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Game.Flow.Settings;

/// <summary>
/// Sizes a HUD canvas by the player's "HudScale" setting, followed every frame so a change on the settings
/// screen shows at once. A smaller HUD keeps to the
/// screen's edges and corners, where its parts are anchored.
/// </summary>
public sealed class HudScale : Logic, IFrameHook, IStartHook
{
    public void OnStarted() => OnFrame();

    public void OnFrame()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.ScaleMultiplier = StoredSettings.HudScale.Read(Engine.Preferences, Engine.Log);
    }
}
