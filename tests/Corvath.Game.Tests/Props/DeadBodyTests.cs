/*
 * Checks how a killed creature's body is timed: its death clip plays slowed and the object is
 * removed after six seconds. The first test builds a bare creature with its own clips, and the
 * second checks that the real creature template names its death clip as the timer expects.
 */
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Game.Props;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Tests.Props;

public class DeadBodyTests
{
    [Fact]
    public void AKilledCreatureLiesSixSecondsWithItsFallSlowedThenGoes()
    {
        var f = new PropsFixture(frameDelta: 0.1f);
        var health = f.Spawn<CreatureHealth>(name: "Beast");
        var clips = health.SceneObject.AddComponent<ClipPlayer>();
        var died = clips.AddClip(new AnimationClip(DestroyObject.DiedState, 1f), DestroyObject.DiedState);
        clips.AddClip(new AnimationClip("Idle", 1f, loop: true), "Idle");
        clips.Play("Idle");
        // One frame passes with Idle playing, so the later check shows that death switched the
        // clip.
        f.Host.Step();

        health.Die(null);
        health.Die(null);                                      // a second death changes nothing
        f.Host.Step();
        Assert.Single(health.SceneObject.GetComponents<DestroyObject>());
        Assert.Equal(DestroyObject.DiedSpeed, died.Speed);
        Assert.True(clips.IsPlaying(DestroyObject.DiedState));
        // With the 0.1 s frame after the death this makes about 5.8 s, and the next wait about 6.2
        // s, which puts the removal between them.
        f.RunFor(5.7f);
        Assert.True(health.SceneObject.Alive());
        f.RunFor(0.4f);
        Assert.False(health.SceneObject.Alive());
    }

    [Fact]
    public void TheCreaturesDeathClipIsTheOneTheTimerSlows()
    {
        var w = new PropsFixture();
        var template = CreatureKit.Template(w.Engine, null);
        var clips = template.GetComponent<ClipPlayer>()!;
        Assert.NotNull(clips[DestroyObject.DiedState]);
        Assert.Equal(DestroyObject.DiedState, template.GetComponent<CreatureHealth>()!.DeathPose);
    }
}
