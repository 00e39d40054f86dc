using Corvath.Engine.Core;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Weapons;

namespace Corvath.Game.Flow.Settings;

/// <summary>
/// Puts a changed setting into what is running now, beyond storing it: the player's sights in the current scene,
/// the ad placeholders. Settings read when a scene starts (mouse feel, crosshair) take effect at the next one.
/// </summary>
public static class SettingsApply
{
    /// <summary>The hip view the sights start from; sprint and aim keep their differences from it.</summary>
    public static void FieldOfView(EngineContext engine, float hipFov)
    {
        foreach (var sights in engine.Scenes.ActiveScene.FindComponents<Ironsights_Krt>())
            sights.ApplyFieldOfViewSetting(hipFov);
    }

    public static void AimMode(EngineContext engine, int mode)
    {
        if (mode is < 0 or > 2) return;
        foreach (var sights in engine.Scenes.ActiveScene.FindComponents<Ironsights_Krt>())
            sights.zoomMode = (zoomType)mode;
    }

    public static void AdPlaceholders(EngineContext engine, bool on)
    {
        if (engine.GetService<MediationSdk>() is { } sdk) sdk.ShowPlaceholders = on;
    }
}
