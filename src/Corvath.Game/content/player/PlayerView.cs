using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Weapons;

namespace Corvath.Game.Content.PlayerRig;

/// <summary>
/// The view of the main camera object: a camera with a near plane close enough for walls leaned against, opening
/// at the stock hip field of view (the aiming component sets the player's own at start, <see cref="FieldOfViewSetting"/>);
/// the weapon camera under it; the scope's overlay; and, on the camera rig above it, the bob rig (its animator
/// and the four vectors its clips write).
/// </summary>
internal static class PlayerView
{
    public const float FieldOfView = Ironsights_Krt.StockHipFov, NearPlane = 0.05f;
    public const string WeaponCameraName = "WeapCamera";

    public static Camera AddCamera(SceneObject cameraObject)
    {
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = NearPlane;
        camera.FarClipPlane = 1000f;
        AddWeaponCamera(cameraObject);
        cameraObject.AddComponent<ScopeView>();
        if (cameraObject.Transform.Parent is { } parent) AddBobRig(parent.SceneObject);
        return camera;
    }

    /// <summary>
    /// The weapon camera: over the world, clearing only depth, 20° narrower than the view (the aiming component
    /// keeps it so). It is switched off until the first-person weapons have a layer of their own for it to draw
    /// (drawn by it alone, the world camera leaving them out); until then the view draws them.
    /// </summary>
    private static void AddWeaponCamera(SceneObject cameraObject)
    {
        var go = new SceneObject(WeaponCameraName);
        go.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
        var weapons = go.AddComponent<Camera>();
        weapons.ClearFlags = ClearMode.DepthOnly;
        weapons.Depth = 1f;
        weapons.NearClipPlane = 0.01f;
        weapons.FarClipPlane = 10f;
        weapons.FieldOfView = FieldOfView - 20f;
        weapons.Enabled = false;
    }

    /// <summary>
    /// The bob rig on the camera rig: "Walking", "Sprinting" and "Idle" (exactly one true, set by the aiming
    /// component) pick a looping clip of the four bob vectors; the aiming component scales the weapon's and sets the
    /// rig's speed from the stick.
    /// </summary>
    public static Animator AddBobRig(SceneObject rig)
    {
        rig.AddComponent<CamAndWeapAnimsKrt>();
        var animator = rig.AddComponent<Animator>();
        animator.Controller = BobGraph();
        return animator;
    }

    public static AnimationGraph BobGraph()
    {
        var graph = new AnimationGraph("Bob").Bool("Walking").Bool("Sprinting").Bool("Idle", true);
        var layer = graph.BaseLayer;
        var idle = layer.AddState("Idle", Still());
        var walk = layer.AddState("Walking", Gait("BobWalk", 1f, 0.006f, 0.005f, 0.25f, 0.5f));
        var sprint = layer.AddState("Sprinting", Gait("BobSprint", 0.62f, 0.016f, 0.011f, 0.6f, 1.4f));
        layer.DefaultState = idle;
        foreach (var (state, name) in new[] { (idle, "Idle"), (walk, "Walking"), (sprint, "Sprinting") })
            layer.FromAnyState(state, 0.2f, AnimationGraph.If(name));
        return graph;
    }

    /// <summary>All four vectors back at rest.</summary>
    private static AnimationClip Still()
    {
        var clip = new AnimationClip("BobIdle", 0.5f, loop: true);
        foreach (var member in Members) clip.Vector<CamAndWeapAnimsKrt>("", member, (0f, Vector3.Zero), (0.5f, Vector3.Zero));
        return clip;
    }

    private static readonly string[] Members =
        [nameof(CamAndWeapAnimsKrt.camPosAnim), nameof(CamAndWeapAnimsKrt.camAngleAnim), nameof(CamAndWeapAnimsKrt.weapPosAnim), nameof(CamAndWeapAnimsKrt.weapAngleAnim)];

    /// <summary>
    /// One stride of two steps: the weapon sways across once and dips at each step; the camera bobs likewise, a
    /// little less; the weapon's yaw, pitch and roll follow the sway.
    /// </summary>
    private static AnimationClip Gait(string name, float length, float across, float dip, float angle, float roll)
    {
        var clip = new AnimationClip(name, length, loop: true);
        const int keys = 8;
        var pos = new (float, Vector3)[keys + 1];
        var camPos = new (float, Vector3)[keys + 1];
        var ang = new (float, Vector3)[keys + 1];
        var camAng = new (float, Vector3)[keys + 1];
        for (int i = 0; i <= keys; i++)
        {
            float t = length * i / keys, phase = MathF.Tau * i / keys;
            float sway = MathF.Sin(phase), step = -MathF.Abs(MathF.Sin(phase));
            pos[i] = (t, new Vector3(sway * across, step * dip, step * dip * 0.5f));
            camPos[i] = (t, new Vector3(sway * across * 0.5f, step * dip * 0.8f, 0f));
            ang[i] = (t, new Vector3(sway * angle, step * angle * 0.4f, sway * roll));
            camAng[i] = (t, new Vector3(step * angle, sway * angle * 0.5f, sway * roll * 0.5f));
        }
        return clip.Vector<CamAndWeapAnimsKrt>("", nameof(CamAndWeapAnimsKrt.weapPosAnim), pos)
            .Vector<CamAndWeapAnimsKrt>("", nameof(CamAndWeapAnimsKrt.camPosAnim), camPos)
            .Vector<CamAndWeapAnimsKrt>("", nameof(CamAndWeapAnimsKrt.weapAngleAnim), ang)
            .Vector<CamAndWeapAnimsKrt>("", nameof(CamAndWeapAnimsKrt.camAngleAnim), camAng);
    }
}
