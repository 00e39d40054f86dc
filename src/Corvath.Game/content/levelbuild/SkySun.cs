using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// The scene's sun (or moon): a directional light that follows whatever sky the scene shows. Level setup
/// only swaps <see cref="SceneLook.Skybox"/>; this reads the sunlight the sky material carries (see
/// <see cref="SkyMaterials"/>) and aims, tints and dims the light to match, makes the fog take the sky's
/// horizon colour where the atmosphere follows the sky, and scales outdoor ambient light by how bright the
/// sky is. Indoors the sky lights nothing. Checked every frame, applied only on a change.
/// </summary>
public sealed class SkySun : Logic, IEnableHook, IFrameHook
{
    /// <summary>
    /// The light's intensity is the sky's times this. The lit shader adds sun and ambient without tone mapping,
    /// so a full-strength noon sun on top of the ambient light would wash pale sand and plaster out to white.
    /// </summary>
    public const float Exposure = 0.8f;

    public Light? Light;

    private Material? _sky;
    private int _skyVersion = -1, _atmosphereChanges = -1;

    void IEnableHook.OnEnabled()
    {
        Light ??= SceneObject.GetComponent<Light>();
        Apply();
    }

    // PERF: two reference compares and two integer compares a frame; the work happens only when something changed.
    void IFrameHook.OnFrame()
    {
        var settings = SceneLook.Of(SceneObject.Scene!);
        if (ReferenceEquals(settings.Skybox, _sky) && (_sky?.Version ?? -1) == _skyVersion && Atmosphere.Changes == _atmosphereChanges) return;
        Apply();
    }

    /// <summary>Reads the scene's sky and atmosphere now and sets light, ambient and fog.</summary>
    public void Apply()
    {
        if (SceneObject.Scene is not { } scene) return;
        var settings = SceneLook.Of(scene);
        _sky = settings.Skybox;
        _skyVersion = _sky?.Version ?? -1;
        _atmosphereChanges = Atmosphere.Changes;
        var air = Atmosphere.Current(scene);
        var sky = _sky;
        var light = Light;
        if (light is not null)
        {
            settings.Sun = light;
            light.Type = LightType.Directional;
            if (sky is not null && sky.HasProperty(SkyMaterials.SunElevation))
            {
                Transform.Rotation = Quat.Euler(sky.GetFloat(SkyMaterials.SunElevation), sky.GetFloat(SkyMaterials.SunAzimuth) + 180f, 0f);
                light.Color = sky.GetColor(SkyFactory.SunColor);
                light.Intensity = sky.GetFloat(SkyMaterials.SunIntensity, 1f) * Exposure;
            }
            if (air is { Indoors: true }) light.Intensity = 0f;
        }
        float daylight = sky is not null && sky.HasProperty(SkyMaterials.Daylight) ? sky.GetFloat(SkyMaterials.Daylight) : 1f;
        // Lit windows show as the sky darkens (the glow layers are additive: black adds nothing by day).
        if (Engine.GetService<LevelAssets>() is { } assets)
        {
            float glow = Math.Clamp(1.15f - 1.3f * daylight, 0f, 1f);
            foreach (var m in assets.GlowMaterials) m.Color = new Color(glow, glow, glow, 1f);
            NightGlow.ShowAll(Engine, glow > 0f);
        }
        if (air is null) return;
        float ambientScale = air.Indoors ? 1f : 0.6f + 0.4f * daylight;
        settings.AmbientLight = new Color(air.Ambient.R * ambientScale, air.Ambient.G * ambientScale, air.Ambient.B * ambientScale);
        settings.Fog = air.FogDensity > 0f;
        settings.FogMode = FogMode.Exponential;
        settings.FogDensity = air.FogDensity;
        settings.FogColor = air.FollowSky && sky is not null && sky.HasProperty(SkyFactory.HorizonColor)
            ? sky.GetColor(SkyFactory.HorizonColor)
            : air.FogColour;
    }
}
