/*
 * Checks that the scene's lighting follows its current skybox and the placed level. The tests put
 * one of the content's skyboxes into SceneLook, run the host and then read the sun, fog, ambient
 * light, glow layers or lamps. A frame has to run between the change and the reading, and the
 * lamps need the whole fade time. The expected values come from the catalog or from the
 * LightBudget found on the content's sun object. The last test stands apart and only resolves
 * target sound names to clips.
 */
using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Content.LevelBuild;

namespace Corvath.Game.Tests.LevelBuild;

/// <summary>The sun, ambient light and fog follow the sky level setup picks; lamps stay within the light budget.</summary>
public sealed class SkyAndLightTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_sun_follows_the_sky_put_in_the_scene(int k)
    {
        var f = new LevelBuildFixture();
        var sky = f.Catalog.Skies[k];
        // The same index picks the catalog's sky and the built skybox, so both lists must keep the
        // same order.
        SceneLook.Of(f.Scene).Skybox = f.Content.Skyboxes[k];
        f.Host.Step();

        var sun = f.Content.Sun!;
        var light = sun.GetComponent<Light>()!;
        Assert.Same(light, SceneLook.Of(f.Scene).Sun);
        Assert.Equal(LightType.Directional, light.Type);
        // Forward is the direction the light travels, so it is compared with the catalog's
        // direction as it stands, with a small tolerance for rounding.
        Assert.True(Vector3.Distance(sky.SunDirection, sun.Transform.Forward) < 1e-3f, $"sun shines along {sun.Transform.Forward}");
        Assert.Equal(sky.SunIntensity * SkySun.Exposure, light.Intensity, 3);
        Assert.Equal(sky.SunColour.X, light.Color.R, 3);
        // The sun sits where its light comes from: above the horizon.
        Assert.True(-sun.Transform.Forward.Y > 0f);
    }

    [Theory]
    [InlineData(1, false)]   // farm: outdoors, fog follows the sky
    [InlineData(9, true)]    // warehouse: indoors, the sky lights nothing
    [InlineData(7, false)]   // no environment: the level's own air
    public void Placing_a_level_sets_ambient_and_fog_from_its_place(int n, bool indoors)
    {
        var f = new LevelBuildFixture();
        var level = f.Level(n);
        // Place runs a frame of its own before the level's sky is set, so the second step below is
        // what brings the light in line with that sky.
        f.Place(n);
        SceneLook.Of(f.Scene).Skybox = f.Content.SkyFor(n);
        f.Host.Step();

        var settings = SceneLook.Of(f.Scene);
        var fog = f.Catalog.FogOf(level);
        var sky = f.Catalog.SkyOf(level);
        Assert.Equal(fog.Density > 0f, settings.Fog);
        Assert.Equal(fog.Density, settings.FogDensity, 5);
        // Fog that follows the sky takes the colour of its horizon, while other fog keeps the
        // colour from the catalog.
        if (fog.FollowSky) Assert.Equal(sky.Horizon.X, settings.FogColor.R, 3);
        else Assert.Equal(fog.Colour.X, settings.FogColor.R, 3);
        var ambient = f.Catalog.AmbientOf(level);
        // The sky may dim the catalog's ambient light but not raise it: a red of 0.4 passes
        // anywhere from 0.2 to 0.401.
        Assert.InRange(settings.AmbientLight.R, ambient.X * 0.5f, ambient.X + 1e-3f);
        var sunLight = f.Content.Sun!.GetComponent<Light>()!;
        if (indoors) Assert.Equal(0f, sunLight.Intensity);
        else Assert.Equal(sky.SunIntensity * SkySun.Exposure, sunLight.Intensity, 3);
    }

    [Fact]
    public void Night_skies_carry_stars_on_six_faces_and_dim_outdoor_ambient_light()
    {
        var f = new LevelBuildFixture();
        var night = f.Content.Skyboxes[7]!;
        var noon = f.Content.Skyboxes[0]!;
        Assert.Equal("Sky/SixSided", night.Shader);
        Assert.All(SkyFactory.FaceNames, name => Assert.NotNull(night.GetTexture(name)));
        Assert.Equal("Sky/Gradient", noon.Shader);
        Assert.True(night.GetFloat(SkyMaterials.Daylight) < 0.3f);
        Assert.Equal(1f, noon.GetFloat(SkyMaterials.Daylight), 3);

        // The level stays in place for the rest of the test and only the skybox changes, so the
        // differences between night and noon come from the sky alone.
        f.Place(18);   // rooftop at night
        SceneLook.Of(f.Scene).Skybox = night;
        f.Host.Step();
        float atNight = SceneLook.Of(f.Scene).AmbientLight.R;
        var glow = f.Engine.GetService<LevelAssets>()!.GlowMaterials;
        Assert.NotEmpty(glow);   // the skyline's lit windows
        Assert.All(glow, m => Assert.True(m.Color.R > 0.8f));
        var layers = f.Scene.FindComponents<NightGlow>();
        Assert.NotEmpty(layers);
        Assert.All(layers, l => Assert.True(l.Renderer!.Enabled));
        SceneLook.Of(f.Scene).Skybox = noon;
        f.Host.Step();
        Assert.True(atNight < SceneLook.Of(f.Scene).AmbientLight.R);
        // These are the same material objects that glowed above, so the change of sky has to alter
        // them in place.
        Assert.All(glow, m => Assert.Equal(0f, m.Color.R));
        // By day the layers add nothing, so they are not drawn at all.
        Assert.All(layers, l => Assert.False(l.Renderer!.Enabled));
    }

    [Fact]
    public void Only_the_lamps_nearest_the_cameras_view_stay_on_and_they_fade()
    {
        // The callback fills this array while the fixture opens its scene, so it is complete once
        // the constructor returns.
        SceneObject[] lamps = [];
        var f = new LevelBuildFixture(scene =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().FieldOfView = 60f;
            // Five lamps ahead at growing distance, one behind the camera.
            lamps = Enumerable.Range(0, 6).Select(i =>
            {
                var go = new SceneObject("Lamp " + i);
                // The lamps ahead stand at z = 6, 12, 18, 24 and 30. The one behind, 20 m away, is
                // closer than the last two of them, so ranking by distance alone would put it
                // fourth.
                go.Transform.Position = i < 5 ? new Vector3(0, 2, 6 + 6 * i) : new Vector3(0, 2, -20);
                var light = go.AddComponent<Light>();
                light.Range = 4f;
                light.Intensity = 2f;
                var b = go.AddComponent<BudgetedLight>();
                b.Light = light;
                b.FullIntensity = 2f;
                return go;
            }).ToArray();
        });
        SceneLook.Of(f.Scene).Skybox = f.Content.Skyboxes[7];   // night: the full budget
        var budget = f.Content.Sun!.GetComponent<LightBudget>()!;

        f.Host.Step(3);
        var behind = lamps[5].GetComponent<Light>()!;
        var farthest = lamps[4].GetComponent<Light>()!;
        // Three frames are enough for the fade to begin but not to end, so the lamp behind is
        // dimmer yet still enabled.
        Assert.True(behind.Intensity < 2f && farthest.Intensity < 2f, "the unwanted lamps start fading");
        Assert.True(behind.Enabled);

        // The extra tenth of a second takes the run past the end of the fade, when the unwanted
        // lamps have been switched off.
        f.Host.RunFor(budget.FadeSeconds + 0.1f);
        var on = lamps.Select(l => l.GetComponent<Light>()!).Where(l => l.Enabled).ToArray();
        Assert.Equal(budget.MaxLights, on.Length);
        // Together with the count above, this holds only for a night budget of three lamps: those
        // at 6, 12 and 18 m, back at full intensity.
        Assert.Equal(lamps.Take(3).Select(l => l.GetComponent<Light>()), on);
        Assert.All(on, l => Assert.Equal(2f, l.Intensity, 3));

        // Under a bright sky outdoors the lamps hardly show: the daylight budget applies, dimmed.
        SceneLook.Of(f.Scene).Skybox = f.Content.Skyboxes[0];
        f.Host.RunFor(budget.FadeSeconds + 0.1f);
        var dayOn = lamps.Select(l => l.GetComponent<Light>()!).Where(l => l.Enabled).ToArray();
        Assert.Equal(budget.DaylightMaxLights, dayOn.Length);
        // Lamps kept on by day do not return to their full intensity of 2; they settle at that
        // value times the daylight scale.
        Assert.All(dayOn, l => Assert.Equal(2f * budget.DaylightScale, l.Intensity, 3));
    }

    [Theory]
    [InlineData("glass_crack_2", "glass_crack")]
    [InlineData("bottle_smash", "glass_break")]
    [InlineData("fruit_squish_1", "fruit_splat")]
    [InlineData("fruit_splat", "fruit_splat")]
    [InlineData("no_such_sound", null)]
    [InlineData("", null)]
    public void Target_sound_names_find_the_generated_sound_of_their_kind(string name, string? expected)
    {
        var f = new LevelBuildFixture();
        var clip = TargetSounds.Resolve(AudioSystem.For(f.Engine), name);
        // A name of no known kind must find no clip at all, so a fallback sound would fail here.
        Assert.Equal(expected, clip?.Name);
    }
}
