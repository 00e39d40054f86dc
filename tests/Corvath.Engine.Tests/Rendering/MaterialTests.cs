/*
 * Checks how materials are shared, copied, tinted and versioned, and how a scene's sky and fog
 * settings behave. The renderer tests set SharedMaterial, which several renderers can use at once,
 * and then read Material, which gives a renderer an instance of its own. Edits made through one
 * are read back through the other to show where they reach. The remaining tests work on a Material
 * or SceneLook directly, apart from the one that loads a scene.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void TintingOneRendererLeavesTheOthersSharingItsMaterial()
    {
        var shared = new Material { Color = Color.White };
        MeshRenderer? a = null, b = null;
        _ = new TestEngine(_ =>
        {
            a = new SceneObject("A").AddComponent<MeshRenderer>();
            b = new SceneObject("B").AddComponent<MeshRenderer>();
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;
        });
        // Reading Material gives this renderer its own instance, so red lands there and not in the
        // shared one. From then on it is cut off from the shared material, which is why it stays
        // red when that turns blue.
        a!.Material!.SetColor("_Color", Color.Red);
        Assert.Equal(Color.Red, a.Material.Color);
        Assert.Equal(Color.White, b!.SharedMaterial!.Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(a.Material, a.Material); // one instance, made once
        shared.Color = Color.Blue;             // editing the asset reaches renderers still sharing it
        Assert.Equal(Color.Blue, b.SharedMaterial.Color);
        Assert.Equal(Color.Red, a.Material.Color);
    }

    [Fact]
    public void CopiesOfAnObjectGetTheirOwnInstances()
    {
        var t = new TestEngine(_ =>
        {
            var r = new SceneObject("Flash").AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("Particles/Additive");
            // The original already has its own instance when it is copied. If the copy kept using
            // that instance, clearing the copy's tint would take the original's alpha from 0.45 to
            // 0.
            r.Material!.SetColor(Material.TintColorProperty, new Color(1, 1, 1, 0.45f));
        });
        var original = t.Engine.Scenes.ActiveScene.Find("Flash")!.GetComponent<MeshRenderer>()!;
        var copy = SceneObject.Copy(original.SceneObject).GetComponent<MeshRenderer>()!;
        copy.Material!.SetColor(Material.TintColorProperty, Color.Clear);
        Assert.Equal(0.45f, original.Material!.GetColor(Material.TintColorProperty).A, 4);
    }

    /// <summary>
    /// The tint counts double: 0.5 gives 1, which leaves a texture unchanged, and 0.25 gives 0.5. A
    /// tint of 1 gives 2, so the result is not capped at 1. The Lit material's colour passes
    /// through as it is.
    /// </summary>
    [Theory]
    [InlineData("Particles/Additive", 0.5f, 1f)]
    [InlineData("Particles/Additive", 0.25f, 0.5f)]
    [InlineData("Particles/Alpha", 1f, 2f)]
    public void TintedShadersTreatGreyAsNeutral(string shader, float tint, float expected)
    {
        var m = new Material(shader);
        m.SetColor(Material.TintColorProperty, new Color(tint, tint, tint, 1));
        Assert.Equal(expected, m.EffectiveColor.R, 4);
        var lit = new Material("Lit") { Color = new Color(0.3f, 0.4f, 0.5f) };
        Assert.Equal(lit.Color, lit.EffectiveColor);
    }

    [Fact]
    public void UnknownColourNamesReadWhiteAndChangesBumpTheVersion()
    {
        var m = new Material();
        Assert.False(m.HasProperty("_EmissionColor"));
        // An unknown name can be read without adding the property or failing: the answer is white.
        Assert.Equal(Color.White, m.GetColor("_EmissionColor"));
        int v = m.Version;
        m.MainTextureOffset = new System.Numerics.Vector2(0.1f, 0);
        // Only growth is asked for, not a step of one, so code that watches the version should
        // compare for a difference.
        Assert.True(m.Version > v);
        v = m.Version;
        m.Color = m.Color; // no change, no new version
        Assert.Equal(v, m.Version);
    }

    [Fact]
    public void SceneSettingsStartFreshWithEachScene()
    {
        var t = new TestEngine();
        var sky = SkyFactory.Gradient(Color.Red, name: "Red Sky");
        SceneLook.Of(t.Engine.Scenes.ActiveScene).Skybox = sky;
        t.Engine.Scenes.Load(0);
        // The step gives the load a frame to take effect before the active scene is asked for
        // again.
        t.Step();
        Assert.NotSame(sky, SceneLook.Of(t.Engine.Scenes.ActiveScene).Skybox);
    }

    /// <summary>
    /// Linear fog is the distance past the start over the whole span: (55 − 10) / (100 − 10) = 0.5.
    /// Before the start it would be negative and past the end over 1, so it is held between 0 and
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 55f, 0.5f)]
    [InlineData(FogMode.Linear, 200f, 1f)]
    [InlineData(FogMode.Exponential, 0f, 0f)]
    public void FogAmountFollowsItsMode(FogMode mode, float distance, float expected)
    {
        var s = new SceneLook { Fog = true, FogMode = mode, FogStartDistance = 10, FogEndDistance = 100, FogDensity = 0.02f };
        Assert.Equal(expected, s.FogAmount(distance), 3);
        Assert.Equal(0f, new SceneLook { Fog = false }.FogAmount(distance));
    }
}
