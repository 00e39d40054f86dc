/*
 * Prints a snapshot of the body model's animation state after a second of walking, for a person to
 * read in the test output. It asserts nothing, so it fails only when something throws, such as a
 * missing animator or bone.
 */
using Corvath.Game.Player;
using Xunit.Abstractions;
namespace Corvath.Game.Tests.Player;
public sealed class BodyProbeTests(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        var w = new TrainingWorld();
        var b = w.Walker.PlayerCharacterComponent!;
        w.Hold("W");
        w.RunFor(1f);
        // Parts read with ?. may be absent and print as blanks, but anim is required from here on.
        o.WriteLine($"anim init {b.anim?.IsInitialized} fp {b.fpBodyAnim?.IsInitialized} type {b.WeaponBehaviorComponent?.tpWeaponAnimType} last {b.lastWeapon} torso {b.torsoLayerWeight} ms {b.moveState} md {b.moveDir} arms {b.anim!.GetInteger("ArmsState")} wt {b.anim.GetInteger("WeaponType")}");
        o.WriteLine($"base {b.anim.GetCurrentStateInfo(0).Name} l1 {b.anim.GetCurrentStateInfo(1).Name} l2 {b.anim.GetCurrentStateInfo(2).Name} mode {b.RenderMode}");
        var list = b.weaponModels!;
        for (int i = 0; i < list.weapons.Length; i++) o.WriteLine($"{i} {list.weapons[i].weaponObject?.Name} {list.weapons[i].weaponObject?.ActiveSelf} {list.weapons[i].weaponObject?.Transform.Position}");
        // Six samples five frames apart cover half a second of the stride, enough to see whether
        // the limbs swing.
        for (int i = 0; i < 6; i++) { w.Step(5); o.WriteLine($"leg {b.Transform.Find("Hips/LeftUpperLeg")!.LocalEulerAngles} arm {b.Transform.Find("Hips/Spine/Chest/RightUpperArm")!.LocalEulerAngles} t {b.anim.GetCurrentStateInfo(0).NormalizedTime}"); }
        o.WriteLine($"hand {b.anim.GetBoneTransform(Engine.Animation.BodyBone.RightHand)!.Position} model {b.Transform.Position} body {w.Body.Transform.Position}");
    }
}
