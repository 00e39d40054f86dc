using Corvath.Engine.Core;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Weapons;

namespace Corvath.Game.Flow.Settings;

/// <summary>
/// Puts a changed setting into what is running now, beyond storing it: the player's sights in the current scene,
/// the mouse look, the crosshair, the ad placeholders.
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

    /// <summary>The mouse look's sensitivity moves from the old factor to the new one (aiming keeps its own share of it).</summary>
    public static void MouseSensitivity(EngineContext engine, float oldFactor, float newFactor)
    {
        if (!(oldFactor > 0f) || !(newFactor > 0f) || oldFactor == newFactor) return;
        float ratio = newFactor / oldFactor;
        foreach (var look in engine.Scenes.ActiveScene.FindComponents<Player.SmoothMouseLook>())
        {
            look.sensitivity *= ratio;
            look.sensitivityAmt *= ratio;
        }
    }

    public static void InvertMouseY(EngineContext engine, bool invert)
    {
        foreach (var look in engine.Scenes.ActiveScene.FindComponents<Player.SmoothMouseLook>())
            look.invertY = invert;
    }

    /// <summary>The crosshair's picture and colour, from the stored style and colour.</summary>
    public static void Crosshair(EngineContext engine)
    {
        var feel = Player.ControlSettings.Read(engine.Preferences);
        foreach (var player in engine.Scenes.ActiveScene.FindComponents<Player.FPSPlayer_Krt>())
        {
            player.controlSettings = feel;
            player.reticleColor = player.initialReticleColor = feel.CrosshairColour;
            player.aimingReticle = Player.Reticles.ForStyle(feel.Crosshair);
        }
    }
}
