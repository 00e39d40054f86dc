using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Weapons;

// The weapon's tint in the shade of the sun and its flashlight. Settings and state are here; the sun test, the
// tint and the light plug into the start step and the frame routine through the partial methods below.
public sealed partial class WeaponBehavior_Krt
{
    // ---- shading ----
    public bool shadeWeapon;
    /// <summary><see cref="shaded"/> is set from outside instead of by the sun test.</summary>
    public bool manualShadingMode;
    public bool shaded;
    public Transform? sunLightObj;
    public Vector3 litPos;
    /// <summary>A renderer of the model that is never tinted.</summary>
    public Renderer? ignoreMeshShading;
    public Renderer[] meshRenderers = [];
    public Material?[] tempWeapMaterials = [];
    public List<Material> materialList = [];
    /// <summary>Period of the sun test (s).</summary>
    public float updateInterval = 0.25f;
    public float lastUpdate;
    public Color shadeColor = Color.White;
    public Color smoothedColor = Color.White;

    // ---- flashlight ----
    public bool useLight;
    public bool lightOn;
    /// <summary>The zoom input also switches the light.</summary>
    public bool useZoomSwitch;
    public bool flipLightFacing;
    public Transform? lightBaseObj;
    public MeshRenderer? lightConeMesh;
    public Light? spot, point;
    public float pointRange2Cam = 8f, pointRange1Cam = 0.2f;

    /// <summary>How fast the tint follows the light: lerp factor per second of smoothed frame time.</summary>
    public const float ShadeRate = 5f;
    /// <summary>How far below the camera the sun test starts (m).</summary>
    public const float LitPointDrop = 0.25f;
    /// <summary>Where the light sits in third person, from the body model: behind, above, to the right (m).</summary>
    public const float TpLightBack = 1.2f, TpLightUp = 0.5f, TpLightRight = 0.5f;

    /// <summary>The colour each tinted material had at start; the tint multiplies it (the models are untextured).</summary>
    private Color[] _baseColors = [];
    /// <summary>The tint last written to the materials (a tint that has settled is not written again).</summary>
    private Color _writtenTint = Color.White;

    partial void StartShading()
    {
        if (PlayerWeaponsComponent is { } inventory)
        {
            shadeColor = inventory.shadeColor;
            sunLightObj = inventory.sunLightObj;
        }
        meshRenderers = weaponMesh?.GetComponentsDownwards<Renderer>(includeInactive: true) ?? [];
        materialList.Clear();
        foreach (var r in meshRenderers)
        {
            if (r == ignoreMeshShading) continue;
            tempWeapMaterials = r.Materials;
            foreach (var m in tempWeapMaterials)
                if (m is not null) materialList.Add(m);
        }
        _baseColors = new Color[materialList.Count];
        for (int i = 0; i < _baseColors.Length; i++) _baseColors[i] = materialList[i].Color;
    }

    /// <summary>
    /// Every <see cref="updateInterval"/> the sun test (a line from 0.25 m below the camera to the sun against
    /// <see cref="bulletMask"/>, unless <see cref="manualShadingMode"/>); every frame the tint eases toward
    /// <see cref="shadeColor"/> in shade and white in the light.
    /// </summary>
    partial void UpdateShading()
    {
        if (!shadeWeapon)
        {
            shaded = false;
            EaseTint(Color.White);
            return;
        }
        float now = Time.Now;
        if (sunLightObj is { } sun && now - lastUpdate > updateInterval && mainCamTransform is { } cam)
        {
            litPos = cam.Position - cam.Up * LitPointDrop;
            if (!manualShadingMode) shaded = ScenePhysics.Linecast(litPos, sun.Position, bulletMask);
            lastUpdate = now;
        }
        if (shaded)
        {
            if (smoothedColor.R > shadeColor.R) EaseTint(shadeColor);
        }
        else EaseTint(Color.White);
    }

    private void EaseTint(Color toward)
    {
        smoothedColor = Color.Lerp(smoothedColor, toward, Math.Clamp(ShadeRate * Time.SmoothedDeltaTime, 0f, 1f));
        if (smoothedColor == _writtenTint) return;
        _writtenTint = smoothedColor;
        for (int i = 0; i < materialList.Count; i++)
        {
            var b = i < _baseColors.Length ? _baseColors[i] : Color.White;
            materialList[i].Color = new Color(b.R * smoothedColor.R, b.G * smoothedColor.G, b.B * smoothedColor.B, b.A);
        }
    }

    partial void StartFlashlight()
    {
        if (useLight) SwitchLight(lightOn);
    }

    /// <summary>
    /// The light follows the camera (first person or aiming) or rides behind the body model (third person); the
    /// flashlight input, or the zoom input with <see cref="useZoomSwitch"/>, switches it with a click.
    /// </summary>
    partial void UpdateFlashlight()
    {
        if (!useLight) return;
        bool zoomed = FPSPlayerComponent is { zoomed: true };
        if (spot is { } light)
        {
            var t = light.Transform;
            if (CameraControlComponent is not { thirdPerson: true } || zoomed)
            {
                if (mainCamTransform is { } cam)
                {
                    var facing = lightBaseObj?.Rotation ?? cam.Rotation;
                    if (flipLightFacing) facing *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                    t.SetPositionAndRotation(cam.Position, facing);
                }
            }
            else if (PlayerCharacterComponent is { } bodyModel)
            {
                var b = bodyModel.Transform;
                t.SetPositionAndRotation(b.Position - b.Forward * TpLightBack + b.Up * TpLightUp + b.Right * TpLightRight, b.Rotation);
            }
        }
        if (InputComponent is { } input && (input.flashlightPress || (useZoomSwitch && input.zoomPress)))
        {
            Click(noammoSnd);
            lightOn = !lightOn;
            SwitchLight(lightOn);
        }
    }

    /// <summary>The cone, the spot and the point light on or off, each where present.</summary>
    public void SwitchLight(bool on)
    {
        if (lightConeMesh is { } cone) cone.Enabled = on;
        if (spot is { } s) s.Enabled = on;
        if (point is { } p) p.Enabled = on;
    }

    /// <summary>Takes the sun, the shade tint and the model's renderers at start.</summary>
    partial void StartShading();

    partial void UpdateShading();

    /// <summary>Restores the light state when the weapon is raised.</summary>
    partial void StartFlashlight();

    partial void UpdateFlashlight();
}
