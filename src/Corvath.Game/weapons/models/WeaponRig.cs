using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Weapons.Animation;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Weapons.Models;

/// <summary>One weapon ready to hang under the weapon holder: the weapon object, its pose node and the model.</summary>
public sealed record WeaponRigParts(SceneObject WeaponObject, SceneObject Pose, SceneObject Model, Animator ObjectAnimator,
    Animator ModelAnimator, WeaponAnimationSet Animations);

/// <summary>What a dropped weapon leaves in the world: which weapon it gives back and how the prompt names it.</summary>
public sealed class WeaponPickupData : Logic
{
    public string weaponId = "";
    public string label = "";
    public bool removeOnUse = true;
}

/// <summary>
/// The aimed position a weapon's model gives it (see <see cref="WeaponRig.AimedPose"/>). When the weapon object
/// first comes to life it sets the weapon behaviour's sights position from it, so that the sight line meets the
/// shot's ray at <see cref="WeaponRig.ZeroRange"/>.
/// </summary>
public sealed class SightsPose : Logic, ICreateHook
{
    public Vector3 aimed;

    public void OnCreated()
    {
        if (GetComponent<WeaponBehavior_Krt>() is not { } weapon) return;
        weapon.zoomXPosition = aimed.X;
        weapon.zoomYPosition = aimed.Y;
        weapon.zoomZPosition = aimed.Z;
    }
}

/// <summary>Puts a weapon's model and animations together as the weapon code expects them.</summary>
public static class WeaponRig
{
    /// <summary>
    /// The weapon object (named as the weapon; the object animator runs the sprint and switch graph on its "Pose"
    /// child) with the model under the pose (the model animator runs draw, fire, reload and melee on it). The
    /// weapon behaviour and its audio sources are the wiring step's to add.
    /// </summary>
    public static WeaponRigParts Build(WeaponDefinition weapon, Transform? parent = null)
    {
        var go = new SceneObject(weapon.Name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var pose = new SceneObject(WeaponAnimationSet.PosePath);
        pose.Transform.SetParent(go.Transform, worldPositionStays: false);
        var model = WeaponModels.Build(weapon);
        model.Transform.SetParent(pose.Transform, worldPositionStays: false);
        var set = WeaponAnimations.For(weapon);
        var objectAnimator = go.AddComponent<Animator>();
        objectAnimator.Controller = set.ObjectGraph;
        var modelAnimator = model.AddComponent<Animator>();
        modelAnimator.Controller = set.ModelGraph;
        if (AimedPose(model, weapon.Model) is { } aimed) go.AddComponent<SightsPose>().aimed = aimed;
        return new WeaponRigParts(go, pose, model, objectAnimator, modelAnimator, set);
    }

    /// <summary>Distance to aim at: the sight line crosses the view's centre line this far ahead of the eye, metres.</summary>
    public const float ZeroRange = 25f;

    /// <summary>How far ahead of the eye the rear of the sights sits when aimed, by model kind, metres.</summary>
    public static float EyeRelief(WeaponModelKind kind) => kind switch
    {
        WeaponModelKind.Sidearm or WeaponModelKind.Pistol => 0.34f,
        WeaponModelKind.Bow => 0.4f,
        WeaponModelKind.Shotgun => 0.14f,
        _ => 0.2f,
    };

    /// <summary>
    /// The line the eye looks along when aiming a model, in the model's frame, rear point first: the tops of the
    /// rear and front sights; the shotgun's rib from the receiver's rear top to the bead; the scope's axis; the
    /// bow's arrow. Null for models without sights (hands, knife, grenade).
    /// </summary>
    public static (Vector3 Rear, Vector3 Front)? SightLine(SceneObject model, WeaponModelKind kind)
    {
        switch (kind)
        {
            case WeaponModelKind.Sidearm or WeaponModelKind.Pistol or WeaponModelKind.Smg or WeaponModelKind.Rifle:
                return Part(model, "Sights") is { } sights ? (TopAtEnd(model, sights, front: false), TopAtEnd(model, sights, front: true)) : null;
            case WeaponModelKind.Shotgun:
                return Part(model, "Sights") is { } bead && Part(model, "Receiver") is { } receiver
                    ? (TopAtEnd(model, receiver, front: false), TopAtEnd(model, bead, front: true)) : null;
            case WeaponModelKind.Sniper:
                return Part(model, "Scope") is { } scope ? AxisOf(model, scope) : null;
            case WeaponModelKind.Bow:
                return Part(model, "Arrow") is { } arrow ? AxisOf(model, arrow) : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The aimed position of a weapon with this model (the weapon behaviour's <c>zoomXPosition</c>, <c>zoomYPosition</c>,
    /// <c>zoomZPosition</c>, offsets from the aiming component's <paramref name="gunOrigin"/>): the rear of the sights
    /// <see cref="EyeRelief"/> ahead of the eye and the sight line through the view's centre at <see cref="ZeroRange"/>.
    /// Null for models without sights.
    /// </summary>
    public static Vector3? AimedPose(SceneObject model, WeaponModelKind kind, Vector3? gunOrigin = null)
    {
        if (SightLine(model, kind) is not var (rear, front)) return null;
        var origin = gunOrigin ?? Ironsights_Krt.DefaultGunOrigin;
        float z = EyeRelief(kind) - rear.Z - origin.Z;
        float along = front.Z - rear.Z;
        if (along <= 1e-4f) return null;
        // Where the line through the rear and front sights reaches the zero range, it must be on the view's axis.
        float t = (ZeroRange - EyeRelief(kind)) / along;
        float x = -(rear.X + origin.X) - (front.X - rear.X) * t;
        float y = -(rear.Y + origin.Y) - (front.Y - rear.Y) * t;
        return new Vector3(x, y, z);
    }

    private static Transform? Part(SceneObject model, string name) => model.Transform.Find(name);

    /// <summary>The highest point of a part's rear- or front-most few millimetres, in the model's frame, on the part's centre line.</summary>
    private static Vector3 TopAtEnd(SceneObject model, Transform part, bool front)
    {
        var toModel = ToModel(model, part);
        float end = front ? float.MinValue : float.MaxValue;
        foreach (var v in VerticesOf(part)) end = front ? MathF.Max(end, Vector3.Transform(v, toModel).Z) : MathF.Min(end, Vector3.Transform(v, toModel).Z);
        float top = float.MinValue;
        foreach (var v in VerticesOf(part))
        {
            var p = Vector3.Transform(v, toModel);
            if (MathF.Abs(p.Z - end) <= 0.003f) top = MathF.Max(top, p.Y);
        }
        var centre = Vector3.Transform(Vector3.Zero, toModel);
        return new Vector3(centre.X, top, end);
    }

    /// <summary>A turned part's axis (through its origin along Z) from its rear end to its front end, in the model's frame.</summary>
    private static (Vector3, Vector3) AxisOf(SceneObject model, Transform part)
    {
        var toModel = ToModel(model, part);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in VerticesOf(part))
        {
            float z = Vector3.Transform(v, toModel).Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        var c = Vector3.Transform(Vector3.Zero, toModel);
        return (new Vector3(c.X, c.Y, min), new Vector3(c.X, c.Y, max));
    }

    /// <summary>From a part's frame to the model's, through the local poses in between (whatever the model's own
    /// place and scale in the world, which may be nothing while a scope hides the weapon).</summary>
    private static Matrix4x4 ToModel(SceneObject model, Transform part)
    {
        var m = Matrix4x4.Identity;
        for (var t = part; t is not null && t != model.Transform; t = t.Parent)
            m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return m;
    }

    private static IEnumerable<Vector3> VerticesOf(Transform part) =>
        part.SceneObject.GetComponent<MeshRenderer>()?.Mesh?.Vertices ?? (IEnumerable<Vector3>)[];

    /// <summary>
    /// A pick-up for a droppable weapon: its model without arms, a box collider round it and the pick-up data;
    /// null for a weapon that leaves none.
    /// </summary>
    public static SceneObject? BuildPickup(WeaponDefinition weapon)
    {
        if (weapon.Pickup is not { } p) return null;
        var go = new SceneObject(p.Name);
        var model = WeaponModels.Build(weapon.Model, arms: false);
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        var (min, max) = BoundsOf(model);
        var box = go.AddComponent<BoxCollider>();
        box.Center = (min + max) * 0.5f;
        box.Size = Vector3.Max(max - min, new Vector3(0.02f));
        var data = go.AddComponent<WeaponPickupData>();
        data.weaponId = weapon.Id;
        data.label = p.Label;
        data.removeOnUse = p.RemoveOnUse;
        return go;
    }

    /// <summary>The box round every mesh under <paramref name="root"/>, in its own frame.</summary>
    public static (Vector3 Min, Vector3 Max) BoundsOf(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toRoot = root.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(toRoot, out var inverse);
        foreach (var r in root.GetComponentsDownwards<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is null) continue;
            var m = r.Transform.LocalToWorldMatrix * inverse;
            foreach (var v in r.Mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }
}
