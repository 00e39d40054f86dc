using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Player.Body;

/// <summary>
/// The player's humanoid, built in code: a chain of bone objects named by role (Hips → Spine → Chest → Neck → Head,
/// the arms off the chest, the legs off the hips), each carrying its own rigid piece of mesh (a "… Mesh" child), so
/// turning a bone turns everything below it. The model's origin is between the feet, facing +Z; standing, it is
/// <see cref="Height"/> tall. At rest every bone's turn is the identity: arms and legs hang straight down.
/// </summary>
public static class BodyRig
{
    public const float Height = 1.82f;
    public const float HipsHeight = 0.95f;
    public const float UpperLeg = 0.44f, LowerLeg = 0.43f, UpperArm = 0.29f, LowerArm = 0.26f;

    /// <summary>Where each bone sits in its parent, at rest.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> RestPositions = new Dictionary<string, Vector3>
    {
        ["Hips"] = new(0f, HipsHeight, 0f),
        ["Spine"] = new(0f, 0.1f, 0f),
        ["Chest"] = new(0f, 0.2f, 0f),
        ["Neck"] = new(0f, 0.3f, 0f),
        ["Head"] = new(0f, 0.08f, 0f),
        ["LeftUpperArm"] = new(-0.22f, 0.25f, 0f),
        ["RightUpperArm"] = new(0.22f, 0.25f, 0f),
        ["LeftLowerArm"] = new(0f, -UpperArm, 0f),
        ["RightLowerArm"] = new(0f, -UpperArm, 0f),
        ["LeftHand"] = new(0f, -LowerArm, 0f),
        ["RightHand"] = new(0f, -LowerArm, 0f),
        ["LeftUpperLeg"] = new(-0.1f, -0.04f, 0f),
        ["RightUpperLeg"] = new(0.1f, -0.04f, 0f),
        ["LeftLowerLeg"] = new(0f, -UpperLeg, 0f),
        ["RightLowerLeg"] = new(0f, -UpperLeg, 0f),
        ["LeftFoot"] = new(0f, -LowerLeg, 0f),
        ["RightFoot"] = new(0f, -LowerLeg, 0f),
    };

    /// <summary>The path of each bone below the model's root, as the animation clips address it.</summary>
    public static readonly IReadOnlyDictionary<string, string> Paths = new Dictionary<string, string>
    {
        ["Hips"] = "Hips",
        ["Spine"] = "Hips/Spine",
        ["Chest"] = "Hips/Spine/Chest",
        ["Neck"] = "Hips/Spine/Chest/Neck",
        ["Head"] = "Hips/Spine/Chest/Neck/Head",
        ["LeftUpperArm"] = "Hips/Spine/Chest/LeftUpperArm",
        ["LeftLowerArm"] = "Hips/Spine/Chest/LeftUpperArm/LeftLowerArm",
        ["LeftHand"] = "Hips/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand",
        ["RightUpperArm"] = "Hips/Spine/Chest/RightUpperArm",
        ["RightLowerArm"] = "Hips/Spine/Chest/RightUpperArm/RightLowerArm",
        ["RightHand"] = "Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand",
        ["LeftUpperLeg"] = "Hips/LeftUpperLeg",
        ["LeftLowerLeg"] = "Hips/LeftUpperLeg/LeftLowerLeg",
        ["LeftFoot"] = "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot",
        ["RightUpperLeg"] = "Hips/RightUpperLeg",
        ["RightLowerLeg"] = "Hips/RightUpperLeg/RightLowerLeg",
        ["RightFoot"] = "Hips/RightUpperLeg/RightLowerLeg/RightFoot",
    };

    private static Material Look(string name, Color c) => new("Lit", "Body " + name) { Color = c };

    public static readonly Material Jacket = Look("Jacket", new Color(0.30f, 0.36f, 0.24f));
    public static readonly Material Vest = Look("Vest", new Color(0.20f, 0.23f, 0.17f));
    public static readonly Material Trousers = Look("Trousers", new Color(0.36f, 0.33f, 0.26f));
    public static readonly Material Boots = Look("Boots", new Color(0.12f, 0.10f, 0.09f));
    public static readonly Material Skin = Look("Skin", new Color(0.80f, 0.60f, 0.48f));
    public static readonly Material Gloves = Look("Gloves", new Color(0.13f, 0.12f, 0.11f));
    public static readonly Material Helmet = Look("Helmet", new Color(0.26f, 0.30f, 0.21f));
    public static readonly Material Belt = Look("Belt", new Color(0.17f, 0.13f, 0.09f));

    /// <summary>Builds the humanoid under a new object named <paramref name="name"/> (in the active scene).</summary>
    public static SceneObject Build(string name = "Body Model")
    {
        var root = new SceneObject(name);
        var hips = Bone("Hips", root.Transform);
        Piece(hips, "Pelvis", MeshFactory.Box(0.32f, 0.2f, 0.21f), Trousers, new Vector3(0f, 0f, 0f));
        Piece(hips, "Belt", MeshFactory.Box(0.34f, 0.05f, 0.23f), Belt, new Vector3(0f, 0.09f, 0f));

        var spine = Bone("Spine", hips);
        Piece(spine, "Belly", MeshFactory.Box(0.31f, 0.22f, 0.2f), Jacket, new Vector3(0f, 0.1f, 0f));
        var chest = Bone("Chest", spine);
        Piece(chest, "Torso", MeshFactory.Box(0.4f, 0.3f, 0.23f), Jacket, new Vector3(0f, 0.14f, 0f));
        Piece(chest, "Plate", MeshFactory.Box(0.34f, 0.26f, 0.07f), Vest, new Vector3(0f, 0.13f, 0.12f));
        Piece(chest, "Pack", MeshFactory.Box(0.3f, 0.3f, 0.1f), Vest, new Vector3(0f, 0.14f, -0.15f));
        Piece(chest, "Pouches", MeshFactory.Box(0.3f, 0.08f, 0.05f), Belt, new Vector3(0f, 0.02f, 0.13f));
        var neck = Bone("Neck", chest);
        var head = Bone("Head", neck);
        // The throat hangs from the head, so a shrunk head (the first-person body) takes it along.
        Piece(head, "Throat", MeshFactory.Cylinder(0.05f, 0.12f, 10), Skin, new Vector3(0f, -0.04f, 0f));
        Piece(head, "Face", MeshFactory.Sphere(0.105f, 16, 12), Skin, new Vector3(0f, 0.1f, 0.01f), new Vector3(0.92f, 1.08f, 1f));
        Piece(head, "Helmet", MeshFactory.Sphere(0.125f, 16, 10), Helmet, new Vector3(0f, 0.15f, -0.005f), new Vector3(1f, 0.72f, 1.05f));
        Piece(head, "Brim", MeshFactory.Box(0.24f, 0.025f, 0.26f), Helmet, new Vector3(0f, 0.125f, 0f));

        // PERF: both sides share their meshes, so the renderer draws each pair of limbs as one instanced draw.
        var sleeve = MeshFactory.Capsule(0.058f, UpperArm + 0.05f, 10, 4);
        var forearm = MeshFactory.Capsule(0.047f, LowerArm + 0.04f, 10, 4);
        var glove = MeshFactory.Box(0.07f, 0.1f, 0.045f);
        var thighMesh = MeshFactory.Capsule(0.078f, UpperLeg + 0.06f, 10, 4);
        var shinMesh = MeshFactory.Capsule(0.062f, LowerLeg + 0.04f, 10, 4);
        var boot = MeshFactory.Box(0.11f, 0.09f, 0.26f);
        foreach (var side in (string[])["Left", "Right"])
        {
            var upper = Bone(side + "UpperArm", chest);
            Piece(upper, "Sleeve", sleeve, Jacket, new Vector3(0f, -UpperArm * 0.5f, 0f));
            var lower = Bone(side + "LowerArm", upper);
            Piece(lower, "Forearm", forearm, Jacket, new Vector3(0f, -LowerArm * 0.5f, 0f));
            var hand = Bone(side + "Hand", lower);
            Piece(hand, "Glove", glove, Gloves, new Vector3(0f, -0.05f, 0f));

            var thigh = Bone(side + "UpperLeg", hips);
            Piece(thigh, "Thigh", thighMesh, Trousers, new Vector3(0f, -UpperLeg * 0.5f, 0f));
            var shin = Bone(side + "LowerLeg", thigh);
            Piece(shin, "Shin", shinMesh, Trousers, new Vector3(0f, -LowerLeg * 0.5f, 0f));
            var foot = Bone(side + "Foot", shin);
            Piece(foot, "Boot", boot, Boots, new Vector3(0f, -0.045f, 0.05f));
        }
        return root;
    }

    private static Transform Bone(string name, Transform parent)
    {
        var bone = new SceneObject(name);
        bone.Transform.SetParent(parent, worldPositionStays: false);
        bone.Transform.LocalPosition = RestPositions[name];
        return bone.Transform;
    }

    private static void Piece(Transform bone, string name, Mesh mesh, Material look, Vector3 at, Vector3? scale = null)
    {
        var piece = new SceneObject(bone.SceneObject.Name + " " + name + " Mesh");
        piece.Transform.SetParent(bone, worldPositionStays: false);
        piece.Transform.LocalPosition = at;
        if (scale is { } s) piece.Transform.LocalScale = s;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = look;
    }
}
