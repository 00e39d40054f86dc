using Corvath.Engine.Animation;

namespace Corvath.Engine.Tests.Animation;

public class RigTests
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    [Fact]
    public void Bones_are_found_by_role_among_named_children()
    {
        var f = new AnimationFixture();
        var hips = Child(f.Model, "Hips");
        var spine = Child(hips, "Spine");
        var chest = Child(spine, "Spine2");
        var head = Child(Child(chest, "Neck"), "head");
        var arm = Child(chest, "LeftArm");
        var hand = Child(arm, "Hand.L");
        var a = f.Model.AddComponent<Animator>();

        Assert.Same(head.Transform, a.GetBoneTransform(HumanBone.Head));
        Assert.Same(chest.Transform, a.GetBoneTransform(HumanBone.Chest));
        Assert.Same(spine.Transform, a.GetBoneTransform(HumanBone.Spine));
        Assert.Same(arm.Transform, a.GetBoneTransform(HumanBone.LeftUpperArm));
        Assert.Same(hand.Transform, a.GetBoneTransform(HumanBone.LeftHand));
        Assert.Null(a.GetBoneTransform(HumanBone.RightHand));
        Assert.True(a.IsHuman);

        a.Rig = new BoneMap().Assign(HumanBone.RightHand, "Arm");
        Assert.Same(f.Arm, a.GetBoneTransform(HumanBone.RightHand));
    }

    [Fact]
    public void A_rig_without_a_head_is_not_human()
    {
        var f = new AnimationFixture();
        var a = f.Model.AddComponent<Animator>();
        Assert.False(a.IsHuman);
    }
}
