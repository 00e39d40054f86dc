using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Models;

namespace Corvath.Game.Player.Body;

/// <summary>
/// Puts the body model into the player's assembly: the humanoid of <see cref="BodyRig"/> with its animator and
/// <see cref="PlayerCharacter_Krt"/>, the third-person weapon models (one record a weapon number, built from the same
/// procedural models as the first-person weapons, without the arms), the markers the bow and the quiver are moved
/// onto, the blob shadow, and each weapon's third-person animation type. The model follows the body by code, so it
/// hangs beside the body under the assembly's root.
/// </summary>
public static class PlayerBodySetup
{
    /// <summary>Third-person animation type of each model kind (0 none, 1 swung, 3 pistol, 5 long gun, 6 bow, 7 thrown).</summary>
    public static int AnimTypeOf(WeaponModelKind kind) => kind switch
    {
        WeaponModelKind.Hands => 0,
        WeaponModelKind.Knife => 1,
        WeaponModelKind.Sidearm or WeaponModelKind.Pistol => 3,
        WeaponModelKind.Bow => WeaponBehavior_Krt.BowAnimType,
        WeaponModelKind.Grenade => WeaponBehavior_Krt.ThrowAnimType,
        _ => 5,
    };

    /// <summary>Turn of the weapon model list under the right hand: the barrel along the fingers, the top toward the back of the hand.</summary>
    public static readonly Vector3 HandAngles = new(90f, 0f, 0f);
    /// <summary>Where a held model's grip sits under the list: a little into the fist.</summary>
    public static readonly Vector3 HeldOffset = new(0f, 0.01f, 0.05f);

    public static PlayerCharacter_Krt Build(SceneObject root, SceneObject body, PlayerWeapons_Krt? inventory, WeaponCatalog? catalog)
    {
        var model = BodyRig.Build();
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        var feet = body.Transform.Position - new Vector3(0f, 1f, 0f);
        model.Transform.SetPositionAndRotation(feet, body.Transform.Rotation);
        var animator = model.AddComponent<Animator>();
        animator.Controller = BodyAnimations.FullModel();

        var character = model.AddComponent<PlayerCharacter_Krt>();
        character.fpBodyController = BodyAnimations.FirstPersonBody();
        Fit(character);
        var left = model.Transform.Find("Hips/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand");
        var chest = model.Transform.Find("Hips/Spine/Chest");
        character.bowposition = Marker("bowposition", left, new Vector3(0f, -0.075f, 0.01f), new Vector3(90f, 0f, 0f));
        character.Quiverposition = Marker("Quiverposition", chest, new Vector3(0.12f, 0.2f, -0.2f), new Vector3(-8f, 0f, 18f));

        var list = new SceneObject("Weapon Models");
        list.Transform.SetParent(model.Transform, worldPositionStays: false);
        var records = list.AddComponent<WeaponModelList>();
        if (catalog is not null) records.weapons = Records(list.Transform, catalog, inventory);

        var shadow = new SceneObject("Body Shadow");
        shadow.Transform.SetParent(root.Transform, worldPositionStays: false);
        shadow.AddComponent<BodyShadow>().Body = body;
        return character;
    }

    /// <summary>The placement settings that fit this humanoid (the component's own defaults suit a taller, differently rooted model).</summary>
    private static void Fit(PlayerCharacter_Krt c)
    {
        // Third person: the model's origin is between its feet, a metre below the standing body's centre.
        c.modelUp = 1f;
        c.tpMeshScale = 1f;
        // First person: life size, feet a little ahead of the camera and leaning back, so that looking down shows the
        // legs while chest and shoulders stay behind the view.
        c.modelStandScale = c.modelCrouchScale = 1f;
        c.modelUpFP = c.modelUpRun = 1.02f;
        c.modelUpCrouch = c.modelUpCrouchUnarmed = 1.02f;
        c.modelForward = c.modelForwardSprint = 0.1f;
        // Crouched the body leans forward over its knees (so it leans back more and moves back), prone it lies
        // forward of its hips (so it moves back): chest and shoulders stay behind the camera.
        c.modelForwardCrouch = -0.25f;
        c.modelForwardDown = -1.05f;
        c.modelPitch = -13f;
        c.modelPitchCrouch = -30f;
        c.modelPitchRun = -18f;
        c.sprintStrafeRight = 0.12f;
        c.forwardYawAng = 0f;
        c.idleYawAng = 10f;
        c.idleYawAngUnarmed = 0f;
        c.weaponModelParentAngles = HandAngles;
        // Look pitch into bends: half in the spine, half in the chest (negative pitch is up); a little when prone.
        c.mLookAng = c.mLookAng2 = new Vector3(-0.5f, 0f, 0f);
        c.mLookAngBow = c.mLookAngBow2 = new Vector3(-0.5f, 0f, 0f);
        c.mLookAngProne = c.mLookAngProne2 = new Vector3(-0.25f, 0f, 0f);
        c.aimOffset = 0f;
        c.swimFireAng = 0f;
    }

    private static SceneObject? Marker(string name, Transform? parent, Vector3 at, Vector3 euler)
    {
        if (parent is null) return null;
        var marker = new SceneObject(name);
        marker.Transform.SetParent(parent, worldPositionStays: false);
        marker.Transform.LocalPosition = at;
        marker.Transform.LocalEulerAngles = euler;
        return marker;
    }

    private static MultiDimensionalWeapons[] Records(Transform list, WeaponCatalog catalog, PlayerWeapons_Krt? inventory)
    {
        var records = new MultiDimensionalWeapons[catalog.Order.Count];
        for (int n = 0; n < records.Length; n++)
        {
            var record = records[n] = new MultiDimensionalWeapons();
            if (catalog.Order[n] is not { } def) continue;
            var kind = def.Model;
            // The weapons do not carry their third-person kind in their files; it follows from the model they use.
            if (inventory is not null && n < inventory.weaponOrder.Length
                && inventory.weaponOrder[n]?.GetComponent<WeaponBehavior_Krt>() is { } weapon && weapon.tpWeaponAnimType == 0)
            {
                weapon.tpWeaponAnimType = AnimTypeOf(kind);
                weapon.tpUseShotgunAnims |= kind == WeaponModelKind.Shotgun;
            }
            switch (kind)
            {
                case WeaponModelKind.Hands:
                    break;
                case WeaponModelKind.Bow:
                    record.weaponObject = Arrow(list);
                    record.weaponObject2 = Held(list, kind, "Bow", Vector3.Zero);
                    record.weaponObject2.Transform.Find("Arrow")?.SceneObject.SetActive(false);   // the arrow is the right hand's
                    record.weaponObject2.AddComponent<Animator>().Controller = BowGraph();
                    record.weaponObjectBack = Quiver(list);
                    break;
                default:
                    var model = Held(list, kind, def.Name + " (third person)", HeldOffset);
                    record.weaponObject = model;
                    if (kind is WeaponModelKind.Sidearm or WeaponModelKind.Pistol) model.AddComponent<Animator>().Controller = PartKick("Pistol", "Slide", kind);
                    if (kind == WeaponModelKind.Shotgun) model.AddComponent<Animator>().Controller = PartKick("Shotgun", "Pump", kind);
                    if (kind is not (WeaponModelKind.Knife or WeaponModelKind.Grenade)) Muzzle(model, record);
                    break;
            }
        }
        return records;
    }

    private static SceneObject Held(Transform list, WeaponModelKind kind, string name, Vector3 at)
    {
        var model = WeaponModels.Build(kind, arms: false, name);
        model.Transform.SetParent(list, worldPositionStays: false);
        model.Transform.LocalPosition = at;
        model.SetActive(false);
        return model;
    }

    private static readonly Material Feather = new("Lit", "Arrow Fletching") { Color = new Color(0.75f, 0.15f, 0.1f) };
    private static readonly Material Leather = new("Lit", "Quiver Leather") { Color = new Color(0.35f, 0.22f, 0.12f) };
    private static readonly Material Flash = new("Particles/Additive", "Third-person Muzzle Flash") { Color = new Color(1f, 0.8f, 0.4f, 0.9f) };

    private static SceneObject Arrow(Transform list)
    {
        var arrow = new SceneObject("Arrow (third person)");
        arrow.Transform.SetParent(list, worldPositionStays: false);
        var shaft = new SceneObject("Shaft");
        shaft.Transform.SetParent(arrow.Transform, worldPositionStays: false);
        shaft.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        shaft.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var r = shaft.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cylinder(0.005f, 0.7f, 6);
        r.SharedMaterial = WeaponLooks.Wood;
        var tail = new SceneObject("Fletching");
        tail.Transform.SetParent(arrow.Transform, worldPositionStays: false);
        tail.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var t = tail.AddComponent<MeshRenderer>();
        t.Mesh = MeshFactory.Box(0.002f, 0.03f, 0.08f);
        t.SharedMaterial = Feather;
        arrow.SetActive(false);
        return arrow;
    }

    private static SceneObject Quiver(Transform list)
    {
        var quiver = new SceneObject("Quiver");
        quiver.Transform.SetParent(list, worldPositionStays: false);
        var r = quiver.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cylinder(0.05f, 0.5f, 10);
        r.SharedMaterial = Leather;
        for (int i = 0; i < 3; i++)
        {
            var tip = new SceneObject("Fletching " + (i + 1));
            tip.Transform.SetParent(quiver.Transform, worldPositionStays: false);
            tip.Transform.LocalPosition = new Vector3(-0.02f + i * 0.02f, 0.3f, 0.01f * i);
            var f = tip.AddComponent<MeshRenderer>();
            f.Mesh = MeshFactory.Box(0.004f, 0.09f, 0.03f);
            f.SharedMaterial = Feather;
        }
        quiver.SetActive(false);
        return quiver;
    }

    /// <summary>The flash, smoke and shell points at the muzzle and the ejection port of a gun model.</summary>
    private static void Muzzle(SceneObject model, MultiDimensionalWeapons record)
    {
        var (min, max) = WeaponRig.BoundsOf(model);
        float y = (min.Y + max.Y) * 0.5f + (max.Y - min.Y) * 0.2f;
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(model.Transform, worldPositionStays: false);
        muzzle.Transform.LocalPosition = new Vector3(0f, y, max.Z + 0.02f);
        var flash = new SceneObject("Muzzle Flash");
        flash.Transform.SetParent(muzzle.Transform, worldPositionStays: false);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
        flash.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var r = flash.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cone(0.04f, 0.14f, 8);
        r.SharedMaterial = Flash;
        r.Shadows = ShadowMode.Off;
        r.Enabled = false;
        record.muzzleFlashRenderer = r;
        record.muzzleSmokePos = muzzle.Transform;
        var port = new SceneObject("Shell Port");
        port.Transform.SetParent(model.Transform, worldPositionStays: false);
        port.Transform.LocalPosition = new Vector3(0.03f, y + 0.02f, (min.Z + max.Z) * 0.5f);
        record.shellEjectPos = port.Transform;
    }

    /// <summary>A gun's own little animator: a part kicked back by a shot (the pistol's slide, the shotgun's pump).</summary>
    private static AnimationGraph PartKick(string name, string part, WeaponModelKind kind)
    {
        var rest = WeaponModels.RestOf(kind, part);
        var g = new AnimationGraph(name + " (third person)").Trigger("Fire").Trigger("Pump").Trigger("Reload").Trigger("Idle");
        var layer = g.BaseLayer;
        var idle = layer.AddState("Idle");
        var kick = layer.AddState("Kick", new AnimationClip(name + "Kick", 0.2f)
            .Position(part, (0f, rest), (0.05f, rest - new Vector3(0f, 0f, 0.04f)), (0.2f, rest)));
        var reload = layer.AddState("Reload", new AnimationClip(name + "Reload", 0.6f)
            .Position(part, (0f, rest), (0.3f, rest - new Vector3(0f, 0f, 0.03f)), (0.6f, rest)));
        layer.DefaultState = idle;
        layer.FromAnyState(kick, 0.02f, AnimationGraph.If("Fire"));
        layer.FromAnyState(kick, 0.02f, AnimationGraph.If("Pump"));
        layer.FromAnyState(reload, 0.05f, AnimationGraph.If("Reload"));
        layer.FromAnyState(idle, 0.1f, AnimationGraph.If("Idle"));
        kick.To(idle, 0.05f).WithExitTime(1f);
        return g;
    }

    /// <summary>The bow's string drawn back on "BowPull" and let go on "Release".</summary>
    private static AnimationGraph BowGraph()
    {
        var rest = WeaponModels.RestOf(WeaponModelKind.Bow, "String");
        var drawn = rest - new Vector3(0f, 0f, 0.45f);
        var g = new AnimationGraph("Bow (third person)").Trigger("BowPull").Trigger("Release");
        var layer = g.BaseLayer;
        var idle = layer.AddState("Idle", new AnimationClip("BowRest", 0.1f, loop: true).Position("String", (0f, rest), (0.1f, rest)));
        var draw = layer.AddState("Draw", new AnimationClip("BowDraw", 0.6f).Position("String", (0f, rest), (0.6f, drawn)));
        layer.DefaultState = idle;
        layer.FromAnyState(draw, 0.05f, AnimationGraph.If("BowPull"));
        layer.FromAnyState(idle, 0.03f, AnimationGraph.If("Release"));
        return g;
    }
}
