using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. Directional lights shine along their object's forward; point and spot lights fall off to zero at
/// <see cref="Range"/>; spot lights cover a cone of <see cref="SpotAngle"/> degrees (full angle) about forward.
/// </summary>
public sealed class Light : Logic, IEnableHook, IDisableHook
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;
    public LightShadows Shadows { get; set; } = LightShadows.None;
    public int CullingMask { get; set; } = -1;

    void IEnableHook.OnEnabled() => RenderRegistry.Of(Engine).Lights.Add(this);
    void IDisableHook.OnDisabled() => RenderRegistry.Of(Engine).Lights.Remove(this);

    /// <summary>Every enabled light of the current engine (what a "find all lights" returns).</summary>
    public static IReadOnlyList<Light> All => RenderRegistry.Of(EngineContext.Current).Lights;
}
