/*
 * Covers how an animator finds body bones, how a graph or clip handles mistakes in its definition,
 * and what becomes of turns added to a bone after the pose. The bone tests hang named objects
 * under the fixture's model and ask for them by role. SpineBender turns the spine once a frame,
 * and BoneResetTests counts how much of that is left after five frames with ResetLookedUpBones on
 * and off.
 */
using Corvath.Engine.Animation;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests.Animation;

public class RigTests
{
    /// <summary>
    /// Returns the new object so that calls can be nested into a chain, as with the neck and the
    /// head below.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    [Fact]
    public void Bones_are_found_by_role_among_named_children()
    {
        var f = new AnimationFixture();
        var hips = Child(f.Model, "Hips");
        var spine = Child(hips, "Spine");
        // Two spine bones in a row: the lower one must answer for Spine and Spine2 for Chest. The
        // names also mix styles on purpose of matching: lower-case head, LeftArm with the side in
        // front, Hand.L with it behind.
        var chest = Child(spine, "Spine2");
        var head = Child(Child(chest, "Neck"), "head");
        var arm = Child(chest, "LeftArm");
        var hand = Child(arm, "Hand.L");
        var a = f.Model.AddComponent<Animator>();

        Assert.Same(head.Transform, a.GetBoneTransform(BodyBone.Head));
        Assert.Same(chest.Transform, a.GetBoneTransform(BodyBone.Chest));
        Assert.Same(spine.Transform, a.GetBoneTransform(BodyBone.Spine));
        Assert.Same(arm.Transform, a.GetBoneTransform(BodyBone.LeftUpperArm));
        Assert.Same(hand.Transform, a.GetBoneTransform(BodyBone.LeftHand));
        Assert.Null(a.GetBoneTransform(BodyBone.RightHand));
        Assert.True(a.IsHuman);

        // The lookup above gave null for this role, so that answer must not outlive the new rig.
        // The map names the fixture's Arm outright, though nothing in that name says right or
        // hand.
        a.Rig = new BoneMap().Assign(BodyBone.RightHand, "Arm");
        Assert.Same(f.Arm, a.GetBoneTransform(BodyBone.RightHand));
    }

    [Fact]
    public void A_rig_without_a_head_is_not_human()
    {
        var f = new AnimationFixture();
        var a = f.Model.AddComponent<Animator>();
        Assert.False(a.IsHuman);
    }
}

public class ControllerDefinitionTests
{
    [Fact]
    public void Mistakes_in_a_definition_are_logged_and_the_first_definition_kept()
    {
        // Neither the graph nor the clip is handed an engine, yet their messages are read from
        // this one's log, so it is created before them.
        var test = new TestEngine();
        // A name may be used once whatever the type: the Bool is turned away and the Float keeps
        // its default of 2, which the animator reads at the end.
        var c = new AnimationGraph("Body").Float("MoveX", 2f).Bool("MoveX");
        var first = c.BaseLayer.AddState("Idle");
        Assert.Same(first, c.BaseLayer.AddState("Idle"));
        var clip = new AnimationClip("empty", 1f).Position("Arm");
        Assert.Empty(clip.Curves);
        var log = test.Engine.Log;
        Assert.True(log.Contains("Controller 'Body' already has a parameter 'MoveX'; the first one is kept."));
        Assert.True(log.Contains("Layer 'Base Layer' already has a state 'Idle'; the first one is kept."));
        Assert.True(log.Contains("Clip 'empty': a curve on 'Arm' has no keys; it is left out."));

        var go = new SceneObject("Model");
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        Assert.Equal(2f, a.GetFloat("MoveX"));
    }
}

/// <summary>Bends the spine after the pose, as the body model does with the look pitch.</summary>
internal sealed class SpineBender : Logic, IAfterFrameHook
{
    /// <summary>
    /// Must be set before the first frame runs, because OnAfterFrame uses it without a null check.
    /// </summary>
    public Animator? Anim;
    public void OnAfterFrame()
    {
        var spine = Anim!.GetBoneTransform(BodyBone.Spine)!;
        // Multiplies onto whatever rotation the bone has now, so the result depends on whether the
        // last frame's turn was taken back.
        spine.LocalRotation *= Maths.Quat.Euler(new System.Numerics.Vector3(10, 0, 0));
    }
}

public class BoneResetTests
{
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 50f)]
    public void Turns_added_after_the_pose_do_not_pile_up_unless_asked(bool reset, float pitchAfterFiveFrames)
    {
        var f = new AnimationFixture();
        var spine = new SceneObject("Spine");
        spine.Transform.SetParent(f.Model.Transform);
        var c = new AnimationGraph();
        c.BaseLayer.AddState("Idle", AnimationFixture.Hold("idle", 0f));
        var a = f.AddAnimator(c);
        a.ResetLookedUpBones = reset;
        f.Model.AddComponent<SpineBender>().Anim = a;
        // Five turns of 10 degrees add up to 50 when nothing takes them back, as the held clip
        // does not turn the spine; with the reset on, only the last frame's 10 remain.
        f.Step(5);
        Assert.Equal(pitchAfterFiveFrames, spine.Transform.LocalEulerAngles.X, 2);
    }
}
