/*
 * Checks timed removal of a body and the key that returns to the first scene. The tests step a
 * simulated clock or key state, then read what is left: a destroyed object, or the name of the
 * active scene.
 */
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine;
using Corvath.Game.Props;

namespace Corvath.Game.Tests.Props;

public class SceneUtilityTests
{
    [Fact]
    public void DeadBodyPlaysItsDeathSlowlyAndIsGoneAfterSixSeconds()
    {
        var f = new PropsFixture(frameDelta: 0.25f);
        var body = f.Spawn<DestroyObject>(name: "body");
        var player = body.SceneObject.AddComponent<ClipPlayer>();
        var died = player.AddClip(new AnimationClip("died", 2f), "died");
        var other = player.AddClip(new AnimationClip("idle", 1f), "idle");
        f.Host.Step();
        float started = f.Now;
        Assert.Same(player, body.anim);
        // Only the "died" clip is slowed; "idle" keeps speed 1, which shows the change is made per
        // clip.
        Assert.Equal(0.3f, died.Speed);
        Assert.Equal(1f, other.Speed);
        // These 5.5 seconds end before the six-second limit, and the further second below carries
        // the clock past it.
        f.Host.RunFor(5.5f);
        Assert.False(body.SceneObject.IsDestroyed, $"gone early, {f.Now - started} s after start");
        f.Host.RunFor(1f);
        Assert.True(body.SceneObject.IsDestroyed);
    }

    [Fact]
    public void BodyWithoutTheDeathAnimationIsStillRemoved()
    {
        var f = new PropsFixture(frameDelta: 0.25f);
        var body = f.Spawn<DestroyObject>(name: "body");
        // With no ClipPlayer, anim stays null, yet removal must still happen.
        f.Host.RunFor(6.5f);
        Assert.Null(body.anim);
        Assert.True(body.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData("left alt", "Props")]
    [InlineData("right alt", "Other")]
    [InlineData("LeftControl", "Other")]
    public void LeftAltGoesBackToTheFirstSceneOfTheBuild(string key, string expectedScene)
    {
        var f = new PropsFixture();
        InputSystem.Install(f.Engine);
        // Starting from "Other" makes the result telling: "Props" can be active at the end only if
        // the key loaded it.
        f.Engine.Scenes.Load("Other");
        f.Host.Step();
        f.Spawn<AS_basicSceneKeys>();
        f.Host.Step();
        var keys = f.Engine.GetService<IScriptInputSink>()!;
        Assert.True(keys.SetKey(key, true));
        f.Host.Step(); // the key goes down; the load is asked for
        keys.SetKey(key, false);
        f.Host.Step(); // the load takes effect
        Assert.Equal(expectedScene, f.Engine.Scenes.ActiveScene.Name);
    }
}
