using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

/// <summary>
/// Switches the player's view between the two-camera set-up (the weapons drawn by a weapon camera of their own over
/// the world, the holder scaled up, the weapons shaded by the sun test) and the one-camera set-up (everything drawn
/// by the main camera, the holder at its own scale, no shading). It acts only when <see cref="TwoCameraSetup"/>
/// changes (and once at the start). The player's rig is a one-camera rig: its assembly turns the flag off.
/// </summary>
public sealed class ReconfigureRig_Krt : Logic, ICreateHook, IFrameHook
{
    public bool TwoCameraSetup = true;
    public SunShafts? SunShaftsComponent;
    public ColorCorrection? ColorCorrectionComponent;
    public Bloom? BloomComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public CameraControl? CameraControlComponent;
    /// <summary>The object holding the weapon camera; optional.</summary>
    public SceneObject? WeaponCamera;
    public SceneObject? MainCamera;
    /// <summary>The weapon holder.</summary>
    public SceneObject? WeaponObj;
    public float twoCamWeaponScale = 20f, oneCamWeaponScale = 1f;
    public float oneCamNearPlane = 0.02f, twoCamNearPlane = 0.22f, weaponCamNearPlane = 0.45f;
    /// <summary>Whether the weapons are shaded by the sun test in the two-camera set-up.</summary>
    public bool shadeWeaponByRaycast = true;
    /// <summary>Every weapon behaviour under the holder, inactive ones included.</summary>
    public WeaponBehavior_Krt[] WeaponBehaviorComponents = [];
    public int mainTwoCamMask = -1, mainOneCamMask = -1;
    public bool TwoCamState, OneCamState;

    public void OnCreated()
    {
        var cam = SceneObject.FindTagged(GameTags.MainCamera);
        CameraControlComponent = cam?.GetComponent<CameraControl>() ?? CameraControlComponent;
        MainCamera = cam ?? MainCamera;
        WeaponObj = CameraControlComponent?.weaponObj ?? WeaponObj;
        if (MainCamera is { } main)
        {
            SunShaftsComponent = main.GetComponent<SunShafts>() ?? SunShaftsComponent;
            ColorCorrectionComponent = main.GetComponent<ColorCorrection>() ?? ColorCorrectionComponent;
            BloomComponent = main.GetComponent<Bloom>() ?? BloomComponent;
        }
        if (WeaponObj is { } holder) WeaponBehaviorComponents = holder.GetComponentsDownwards<WeaponBehavior_Krt>(includeInactive: true);
        FPSPlayerComponent = CameraControlComponent?.playerObj?.GetComponent<FPSPlayer_Krt>() ?? FPSPlayerComponent;
    }

    public void OnFrame()
    {
        if (TwoCameraSetup)
        {
            if (TwoCamState) return;
            Apply(two: true);
            TwoCamState = true;
            OneCamState = false;
        }
        else
        {
            if (OneCamState) return;
            Apply(two: false);
            OneCamState = true;
            TwoCamState = false;
        }
    }

    private void Apply(bool two)
    {
        if (MainCamera?.GetComponent<Camera>() is { } camera)
        {
            camera.CullingMask = two ? mainTwoCamMask : mainOneCamMask;
            camera.NearClipPlane = two ? twoCamNearPlane : oneCamNearPlane;
        }
        if (WeaponObj is { } holder) holder.Transform.LocalScale = new Vector3(two ? twoCamWeaponScale : oneCamWeaponScale);
        if (FPSPlayerComponent?.GetComponent<SphereCollider>() is { } sphere) sphere.Enabled = !two;
        if (SunShaftsComponent is not null) SunShaftsComponent.Enabled = !two;
        if (ColorCorrectionComponent is not null) ColorCorrectionComponent.Enabled = !two;
        if (BloomComponent is not null) BloomComponent.Enabled = !two;
        foreach (var weapon in WeaponBehaviorComponents)
        {
            weapon.shadeWeapon = two && shadeWeaponByRaycast;
            if (weapon.point is { } point) point.Range = two ? weapon.pointRange2Cam : weapon.pointRange1Cam;
        }
        if (WeaponCamera is { } weaponCamera)
        {
            if (two && weaponCamera.GetComponent<Camera>() is { } wc) wc.NearClipPlane = weaponCamNearPlane;
            weaponCamera.SetActive(two);
        }
    }
}
