using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Player.Body;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of the player's visible body: the training scene, the player walking circles in third person with the rifle,
/// the whole frame timed with the body model (its frame steps, both animators, the bone bends and the shadow) and
/// again with all of them switched off; the difference is the body's cost. Goal: under 2 % of a 60 fps frame
/// (333 µs), without allocation.
/// </summary>
public static class BodyBenchmark
{
    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 2000);
        int rounds = Measure.Arg(args, 1, 7);

        var host = Measure.TrainingYard(60);
        var engine = host.Engine;

        var scene = engine.Scenes.ActiveScene;
        var body = scene.FindTagged("Player")!;
        var walker = body.GetComponent<FPSRigidBodyWalker_Krt>()!;
        var look = walker.CameraObj!.GetComponent<SmoothMouseLook>()!;
        var model = walker.PlayerCharacterComponent!;
        var shadow = scene.FindComponent<BodyShadow>()!;
        body.GetComponent<RigidBody>()!.Position = new Vector3(0f, 1f, -40f);
        var keys = engine.GetService<IScriptInputSink>()!;
        keys.SetKey("Tab", true);
        host.Step();
        keys.SetKey("Tab", false);
        keys.SetKey("W", true);

        float yaw = 0f;
        void Frame()
        {
            yaw += 0.6f;
            look.SetView(yaw, 0f);
            host.Step();
        }

        void Body(bool on)
        {
            model.Enabled = on;
            model.anim!.Enabled = on;
            model.fpBodyAnim!.Enabled = on;
            shadow.Enabled = on;
        }

        var with = Measure.Run(Frame, 300, frames, rounds);
        Body(false);
        var without = Measure.Run(Frame, 300, frames, rounds);
        Body(true);
        Measure.Print("training frame with the body (third person)", with);
        Measure.Print("training frame without it", without);
        double cost = with.MedianMicros - without.MedianMicros;
        Console.WriteLine($"the body's share: {cost:0.0} µs/frame = {cost / 16667.0 * 100.0:0.00} % of a 60 fps frame; move state {model.moveState}, arms {model.anim!.GetInteger(BodyAnimations.ArmsState)}");
        return 0;
    }
}
