using Corvath.Engine.Core;

namespace Corvath.Engine.Animation;

/// <summary>The body parts a humanoid rig can be asked for.</summary>
public enum BodyBone { Hips, Spine, Chest, Neck, Head, LeftUpperArm, RightUpperArm, LeftLowerArm, RightLowerArm, LeftHand, RightHand }

/// <summary>
/// Finds bones by role on a rig made of named child transforms. Each role has a list of names it answers to
/// (case-insensitive; the usual spellings are built in), and a scene may name its own.
/// </summary>
[SharedByCopies]
public sealed class BoneMap
{
    private readonly Dictionary<BodyBone, string[]> _names = new()
    {
        [BodyBone.Hips] = ["Hips", "Pelvis"],
        [BodyBone.Spine] = ["Spine", "Spine1"],
        [BodyBone.Chest] = ["Chest", "Spine2", "UpperChest"],
        [BodyBone.Neck] = ["Neck"],
        [BodyBone.Head] = ["Head"],
        [BodyBone.LeftUpperArm] = ["LeftUpperArm", "LeftArm", "UpperArm.L", "upperarm_l"],
        [BodyBone.RightUpperArm] = ["RightUpperArm", "RightArm", "UpperArm.R", "upperarm_r"],
        [BodyBone.LeftLowerArm] = ["LeftLowerArm", "LeftForeArm", "Forearm.L", "lowerarm_l"],
        [BodyBone.RightLowerArm] = ["RightLowerArm", "RightForeArm", "Forearm.R", "lowerarm_r"],
        [BodyBone.LeftHand] = ["LeftHand", "Hand.L", "hand_l"],
        [BodyBone.RightHand] = ["RightHand", "Hand.R", "hand_r"],
    };

    /// <summary>Makes a role answer to exactly these child names.</summary>
    public BoneMap Assign(BodyBone bone, params string[] names)
    {
        _names[bone] = names;
        return this;
    }

    public IReadOnlyList<string> NamesOf(BodyBone bone) => _names[bone];

    /// <summary>The first descendant (depth first, in child order) whose name the role answers to, or null.</summary>
    public Transform? Find(Transform root, BodyBone bone)
    {
        var names = _names[bone];
        return Search(root, names);
    }

    private static Transform? Search(Transform t, string[] names)
    {
        foreach (var child in t.Children)
        {
            foreach (var n in names)
                if (string.Equals(child.SceneObject.Name, n, StringComparison.OrdinalIgnoreCase)) return child;
            var deeper = Search(child, names);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}

public sealed partial class Animator
{
    private Dictionary<BodyBone, Transform?>? _bones;
    private List<(Transform bone, System.Numerics.Quaternion rest)>? _restBones;
    private BoneMap _rig = new();

    /// <summary>
    /// Bones the game has looked up go back to the rotation they had then at the start of every evaluation, before
    /// the clips pose them, so turns added to them after the pose (in after-update hooks) do not pile up from frame
    /// to frame. On by default.
    /// </summary>
    public bool ResetLookedUpBones { get; set; } = true;

    /// <summary>The names bones are looked up by; assign to map a rig with its own naming.</summary>
    public BoneMap Rig
    {
        get => _rig;
        set { _rig = value ?? new BoneMap(); _bones = null; }
    }

    /// <summary>The bone of that role among this object's descendants, or null when the rig has none.</summary>
    public Transform? GetBoneTransform(BodyBone bone)
    {
        _bones ??= new Dictionary<BodyBone, Transform?>();
        if (_bones.TryGetValue(bone, out var cached) && (cached is null || !cached.IsDestroyed)) return cached;
        var found = _rig.Find(Transform, bone);
        _bones[bone] = found;
        if (found is not null)
        {
            _restBones ??= new();
            if (!_restBones.Exists(r => r.bone == found)) _restBones.Add((found, found.LocalRotation));
        }
        return found;
    }

    /// <summary>True when the rig has a head bone (the humanoid check scenes make before bending bones).</summary>
    public bool IsHuman => GetBoneTransform(BodyBone.Head) is not null;

    /// <summary>Forgets cached bones (after the rig's children change).</summary>
    public void RefreshBones()
    {
        _bones = null;
        _restBones = null;
    }

    private void RestoreBones()
    {
        if (!ResetLookedUpBones || _restBones is null) return;
        foreach (var (bone, rest) in _restBones)
            if (!bone.IsDestroyed) bone.LocalRotation = rest;
    }
}
