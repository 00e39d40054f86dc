using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests.Animation;

/// <summary>Receives clip events and carries members that clips animate.</summary>
internal sealed class Receiver : Logic
{
    public readonly List<(float time, string what)> Calls = new();
    public Vector3 camPosAnim = Vector3.Zero; // written only by clips
    private float pivot = 0f;
    public float Pivot => pivot;
    public float Bob { get; set; }

    public void FootstepSfx() => Calls.Add((Time.Now, "step"));
    public void Say(string text) => Calls.Add((Time.Now, text));
}

/// <summary>Records the pose seen in the frame and after-update hooks.</summary>
internal sealed class PoseWatcher : Logic, IFrameHook, IAfterFrameHook
{
    public Transform? Watched;
    public float InUpdate, InLateUpdate;
    public void OnFrame() => InUpdate = Watched!.LocalPosition.X;
    public void OnAfterFrame() => InLateUpdate = Watched!.LocalPosition.X;
}

/// <summary>A rig "Model" with a child "Arm" holding "Hand", an animator or clip player on the model, in a headless engine.</summary>
internal sealed class AnimationFixture
{
    public readonly TestEngine Test;
    public SceneObject Model = null!;
    public Transform Arm = null!, Hand = null!;
    public Receiver Receiver = null!;

    public AnimationFixture(float frameDelta = 1f / 60f)
    {
        Test = new TestEngine(frameDelta: frameDelta);
        Model = new SceneObject("Model");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(Model.Transform);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(arm.Transform);
        Arm = arm.Transform;
        Hand = hand.Transform;
        Receiver = Model.AddComponent<Receiver>();
    }

    public Animator AddAnimator(AnimationGraph c)
    {
        var a = Model.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    public void Step(int frames = 1) => Test.Step(frames);
    public void RunFor(float seconds) => Test.Host.RunFor(seconds);

    /// <summary>A clip moving the hand along x from 0 to <paramref name="x"/> over its length.</summary>
    public static AnimationClip Slide(string name, float length, float x, bool loop = false) =>
        new AnimationClip(name, length, loop).Position("Arm/Hand", (0f, Vector3.Zero), (length, new Vector3(x, 0, 0)));

    public static AnimationClip Hold(string name, float x, bool loop = true) =>
        new AnimationClip(name, 1f, loop).Position("Arm/Hand", (0f, new Vector3(x, 0, 0)));
}
