using System.Numerics;
using Corvath.Engine.Core;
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

    /// <summary>Takes the sun, the shade tint and the model's renderers at start.</summary>
    partial void StartShading();

    partial void UpdateShading();

    /// <summary>Restores the light state when the weapon is raised.</summary>
    partial void StartFlashlight();

    partial void UpdateFlashlight();
}
