using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Weapons;

/// <summary>
/// Fits a weapon with its flashlight: a spot light "Flashlight" under the weapon object (so putting the weapon away
/// takes the light with it), a small point light "FlashlightGlow" and a faint additive cone "FlashlightCone" under
/// the spot. The weapon places the spot every frame and switches the three; <see cref="FlashlightReach"/> on the spot
/// keeps the beam from reaching through the wall it meets.
/// </summary>
public static class Flashlight
{
    /// <summary>Reach of the beam in the open (m) and its full angle (degrees).</summary>
    public const float Range = 28f, SpotAngle = 44f;
    public const float Intensity = 2.6f;
    /// <summary>Length of the visible cone in the open (m).</summary>
    public const float ConeLength = 7f;
    public static readonly Color Warm = new(1f, 0.94f, 0.8f);

    public static void Fit(WeaponBehavior_Krt weapon)
    {
        var spotObj = new SceneObject("Flashlight");
        spotObj.Transform.SetParent(weapon.Transform, worldPositionStays: false);
        var spot = spotObj.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Range = Range;
        spot.SpotAngle = SpotAngle;
        spot.Intensity = Intensity;
        spot.Color = Warm;
        var reach = spotObj.AddComponent<FlashlightReach>();
        reach.range = Range;

        var glowObj = new SceneObject("FlashlightGlow");
        glowObj.Transform.SetParent(spotObj.Transform, worldPositionStays: false);
        var glow = glowObj.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Range = weapon.pointRange1Cam;
        glow.Intensity = 1f;
        glow.Color = Warm;

        // The cone's apex sits at the light and it opens along the beam; a pivot scales it as the beam shortens.
        var pivot = new SceneObject("FlashlightConePivot");
        pivot.Transform.SetParent(spotObj.Transform, worldPositionStays: false);
        var coneObj = new SceneObject("FlashlightCone");
        coneObj.Transform.SetParent(pivot.Transform, worldPositionStays: false);
        float radius = ConeLength * MathF.Tan(SpotAngle * 0.5f * MathF.PI / 180f) * 0.8f;
        coneObj.Transform.LocalPosition = new Vector3(0f, 0f, ConeLength * 0.5f);
        coneObj.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var cone = coneObj.AddComponent<MeshRenderer>();
        cone.Mesh = MeshFactory.Cone(radius, ConeLength, 20);
        cone.SharedMaterial = new Material("Particles/Additive", "FlashlightCone") { Color = new Color(0.07f, 0.065f, 0.05f) };
        cone.Shadows = ShadowMode.Off;
        reach.cone = pivot.Transform;

        weapon.useLight = true;
        weapon.spot = spot;
        weapon.point = glow;
        weapon.lightConeMesh = cone;
        weapon.lightBaseObj ??= weapon.Transform;
        weapon.SwitchLight(weapon.lightOn);
    }
}

/// <summary>
/// Without shadow maps a light shines through walls. The flashlight stops short of that cheaply: each frame one ray
/// along the beam finds the first solid surface, and the spot's range ends <see cref="beyondWall"/> past it (the wall
/// itself stays lit, what lies behind it does not) and the visible cone ends at the wall. Surfaces beside the axis
/// of the cone may still be reached through a thin wall off to the side.
/// </summary>
public sealed class FlashlightReach : Logic, IAfterFrameHook
{
    public float range = Flashlight.Range;
    public float beyondWall = 2f;
    public int wallMask = GameLayers.Shots & ~(1 << GameLayers.Water);
    public Transform? cone;
    /// <summary>Distance to the surface the beam met last frame (the full range when it met none).</summary>
    public float reach;

    private Light? _light;

    public void OnAfterFrame()
    {
        _light ??= GetComponent<Light>();
        if (_light is not { Enabled: true } light) return;
        var t = Transform;
        reach = ScenePhysics.Raycast(t.Position, t.Forward, out var hit, range, wallMask, TriggerQuery.Ignore) ? hit.Distance : range;
        light.Range = Math.Min(range, reach + beyondWall);
        if (cone is not null) cone.LocalScale = new Vector3(Math.Clamp(reach / Flashlight.ConeLength, 0.02f, 1f));
    }
}
