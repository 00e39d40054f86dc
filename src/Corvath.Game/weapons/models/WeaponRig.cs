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
        return new WeaponRigParts(go, pose, model, objectAnimator, modelAnimator, set);
    }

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
