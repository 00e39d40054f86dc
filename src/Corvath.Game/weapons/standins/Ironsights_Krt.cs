using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Game.Weapons;

/// <summary>
/// Minimal stand-in for the aiming component: the link to the weapon pivot and the shared reload flag. The player
/// reaches it only through <see cref="IWeaponSights"/>; the real aiming component replaces this file whole.
/// Until then it only holds the weapon in hand at the hip: each after-frame <see cref="gun"/> eases toward
/// <see cref="hipPosition"/>, lowered by <see cref="switchMove"/> while a switch puts it away.
/// </summary>
public sealed class Ironsights_Krt : Logic, IWeaponSights, IAfterFrameHook
{
    /// <summary>Where the weapon in hand rests, in the weapon holder's frame (right, down, forward of the eye).</summary>
    public Vector3 hipPosition = new(0.14f, -0.16f, 0.42f);
    /// <summary>How quickly the weapon reaches its rest, per second.</summary>
    public const float HoldSharpness = 14f;

    /// <summary>A reload is under way somewhere in the player's weapons.</summary>
    public static bool reloading;

    /// <summary>How far the weapon is lowered while climbing (written by the weapon in hand).</summary>
    public float climbMove;

    public WeaponPivot_Krt? WeaponPivotComponent;

    // read by the inventory: the weapon in hand and how far a switch lowers it
    public Transform? gun;
    public SceneObject? gunObj;
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    public float switchMove;

    IWeaponPivot? IWeaponSights.WeaponPivotComponent => WeaponPivotComponent;

    public void OnAfterFrame()
    {
        if (gun is null) return;
        var target = hipPosition + new Vector3(0f, switchMove, 0f);
        float k = 1f - MathF.Exp(-HoldSharpness * Time.DeltaTime);
        gun.LocalPosition = Vector3.Lerp(gun.LocalPosition, target, k);
    }
}
