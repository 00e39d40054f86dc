using System.Runtime.CompilerServices;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Per-scene look: the sky material, ambient light and fog. Each scene starts with the defaults, so a reload
/// gives a fresh set; level setup changes the sky at run time through <see cref="Skybox"/>.
/// </summary>
public sealed class SceneLook
{
    private static readonly ConditionalWeakTable<Scene, SceneLook> ByScene = new();

    public Material? Skybox { get; set; } = SkyFactory.Gradient();
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;
    /// <summary>The light whose direction the sky's sun follows; null picks the brightest directional light.</summary>
    public Light? Sun { get; set; }

    public static SceneLook Of(Scene scene) => ByScene.GetValue(scene, _ => new SceneLook());

    /// <summary>The active scene's settings in the current engine.</summary>
    public static SceneLook Current => Of(EngineContext.Current.Scenes.ActiveScene);

    /// <summary>Fog factor 0 (no fog) .. 1 (all fog) at a distance, as the lit shader computes it.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        float visible = FogMode switch
        {
            FogMode.Linear => (FogEndDistance - distance) / MathF.Max(1e-4f, FogEndDistance - FogStartDistance),
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return 1f - Math.Clamp(visible, 0f, 1f);
    }
}

/// <summary>Sky materials. The gradient sky draws a sun disc in the direction the sun light comes from.</summary>
public static class SkyFactory
{
    public const string TopColor = "_TopColor", HorizonColor = "_HorizonColor", GroundColor = "_GroundColor", SunColor = "_SunColor";
    public const string SunSize = "_SunSize";
    public static readonly string[] FaceNames = ["_FrontTex", "_BackTex", "_LeftTex", "_RightTex", "_UpTex", "_DownTex"];

    public static Material Gradient(Color? top = null, Color? horizon = null, Color? ground = null, Color? sun = null,
        float sunSize = 0.04f, string name = "Gradient Sky")
    {
        var m = new Material("Sky/Gradient", name) { Unlit = true };
        m.SetColor(TopColor, top ?? new Color(0.23f, 0.45f, 0.80f));
        m.SetColor(HorizonColor, horizon ?? new Color(0.70f, 0.80f, 0.92f));
        m.SetColor(GroundColor, ground ?? new Color(0.36f, 0.34f, 0.31f));
        m.SetColor(SunColor, sun ?? new Color(1f, 0.95f, 0.80f));
        m.SetFloat(SunSize, sunSize);
        return m;
    }

    /// <summary>A sky of six textures: front (+Z), back, left, right, up, down.</summary>
    public static Material SixSided(IReadOnlyList<Texture?> faces, string name = "Six-sided Sky")
    {
        var m = new Material("Sky/SixSided", name) { Unlit = true };
        for (int i = 0; i < FaceNames.Length && i < faces.Count; i++) m.SetTexture(FaceNames[i], faces[i]);
        return m;
    }

    /// <summary>The sky colour seen along a unit world direction (what the gradient shader draws, without the sun).</summary>
    public static Color GradientColor(Material sky, System.Numerics.Vector3 dir)
    {
        float y = dir.Y;
        return y >= 0
            ? Color.Lerp(sky.GetColor(HorizonColor), sky.GetColor(TopColor), MathF.Pow(y, 0.6f))
            : Color.Lerp(sky.GetColor(HorizonColor), sky.GetColor(GroundColor), MathF.Pow(-y, 0.4f));
    }
}
