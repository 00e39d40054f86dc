using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Game.Player.Body;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Models;

namespace Corvath.Game.Content.Training;

/// <summary>
/// "BodyPoses" (<c>--scene BodyPoses</c>): the player's body model in a row on the training ground's grass, facing
/// the camera, each holding one pose of the body's animation graphs: walking unarmed, the rifle, pistol, knife, bow
/// and grenade raised, crouched with the rifle, crawling and swimming. A look book for tuning the poses and the
/// third-person weapon models from the front, which the player's own camera never shows.
/// </summary>
public static class BodyPosesScene
{
    public const string SceneName = "BodyPoses";

    /// <summary>One figure: its name, the weapon it holds, and the move state, direction and arm state it shows.</summary>
    public sealed record Figure(string Name, WeaponModelKind? Weapon, int MoveState, int MoveDir, int ArmsState);

    public static readonly Figure[] Figures =
    [
        new("Walking", null, 0, 1, 0),
        new("Rifle", WeaponModelKind.Rifle, 0, 0, 1),
        new("Pistol", WeaponModelKind.Pistol, 0, 0, 1),
        new("Knife", WeaponModelKind.Knife, 0, 0, 1),
        new("Bow", WeaponModelKind.Bow, 0, 0, 1),
        new("Grenade", WeaponModelKind.Grenade, 0, 0, 1),
        new("Crouched", WeaponModelKind.Rifle, 2, 0, 0),
        new("Crawling", WeaponModelKind.Rifle, 6, 1, 0),
        new("Swimming", null, 4, 1, 0),
    ];

    public const float Spacing = 1.0f;

    public static void Build(Scene scene)
    {
        TrainingLooks.Ground(scene, 30f);
        LevelGeometry.Sun(scene, new Vector3(40f, 150f, 0f), new Color(1f, 0.96f, 0.88f));
        float x0 = -(Figures.Length - 1) * Spacing * 0.5f;
        for (int i = 0; i < Figures.Length; i++) Pose(Figures[i], new Vector3(x0 + i * Spacing, 0f, 0f));

        var cam = new SceneObject("Main Camera") { Tag = GameTags.MainCamera };
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 1.35f, -5.3f), Quat.Euler(7f, 0f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 52f;
    }

    private static void Pose(Figure f, Vector3 at)
    {
        var model = BodyRig.Build(f.Name);
        model.Transform.SetPositionAndRotation(at, Quat.Euler(0f, 125f, 0f));
        var animator = model.AddComponent<Animator>();
        animator.Controller = BodyAnimations.FullModel();
        var holder = model.AddComponent<PoseHolder>();
        holder.Figure = f;
        if (f.Weapon is { } kind)
        {
            holder.WeaponType = PlayerBodySetup.AnimTypeOf(kind);
            var hand = model.Transform.Find(kind == WeaponModelKind.Bow
                ? "Hips/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand" : "Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand")!;
            var list = new SceneObject("Weapon Models");
            list.Transform.SetParent(hand, worldPositionStays: false);
            list.Transform.LocalEulerAngles = PlayerBodySetup.HandAngles;
            var weapon = WeaponModels.Build(kind, arms: false);
            weapon.Transform.SetParent(list.Transform, worldPositionStays: false);
            weapon.Transform.LocalPosition = kind == WeaponModelKind.Bow ? new Vector3(0f, 0f, 0.075f) : PlayerBodySetup.HeldOffset;
        }
        var centre = new SceneObject(f.Name + " Centre");
        centre.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var shadow = new SceneObject(f.Name + " Shadow");
        shadow.AddComponent<BodyShadow>().Body = centre;
    }

    /// <summary>Keeps a figure's animator on its pose.</summary>
    public sealed class PoseHolder : Logic, IFrameHook
    {
        public Figure? Figure;
        public int WeaponType;

        public void OnFrame()
        {
            if (Figure is not { } f || GetComponent<Animator>() is not { IsInitialized: true } anim) return;
            anim.SetInteger(BodyAnimations.MoveState, f.MoveState);
            anim.SetInteger(BodyAnimations.MoveDir, f.MoveDir);
            anim.SetInteger(BodyAnimations.WeaponType, WeaponType);
            anim.SetInteger(BodyAnimations.ArmsState, f.ArmsState);
            anim.SetLayerWeight(1, WeaponType != 0 && f.ArmsState != 0 ? 1f : 0f);
            anim.SetLayerWeight(2, 0f);
        }
    }
}
