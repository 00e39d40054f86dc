/*
 * Runs the impact preview scene to its end inside the PreviewWorld constructor, so each test only
 * inspects what a finished run has left. One test counts live particles per view and, for tracers,
 * checks the last tracer; the other checks broken targets. Both also require an empty engine error
 * list.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Rendering;
using Corvath.Game.Targets;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The impact preview run headless for a number of frames with a view chosen as the command line would.</summary>
internal sealed class PreviewWorld : HeadlessWorld
{
    public PreviewWorld(string view, int frames, string? targets = null)
    {
        // This static outlives a single world, so it is cleared before the scene opens; a handler
        // left by an earlier test could otherwise be picked up here.
        Game.Levels.Objective_Handler_Krt.instance = null;
        var options = new RunOptions { Frames = frames };
        options.Extra[ImpactPreview.ViewOption] = view;
        if (targets is not null) options.Extra[ImpactPreview.TargetsOption] = targets;
        Engine.SetService(options);
        Engine.Scenes.Add(ImpactPreview.SceneName, ImpactPreview.Build);
        Open(0);
        // One step fewer than the Frames option: 60 frames give 59 steps after Open.
        Step(frames - 1);
    }

    public int LiveParticles()
    {
        int n = 0;
        foreach (var ps in RenderRegistry.Of(Engine).Particles) n += ps.ParticleCount;
        return n;
    }
}

public class ImpactPreviewTests
{
    [Theory]
    [InlineData("surfaces")]
    [InlineData("wood")]
    [InlineData("metal")]
    [InlineData("water")]
    [InlineData("tracers")]
    [InlineData("explosion")]
    public void Every_view_shows_bursts_from_real_hits_without_errors(string view)
    {
        var w = new PreviewWorld(view, 60);
        Assert.Empty(w.Engine.Errors);
        Assert.True(w.LiveParticles() > 20, $"{view}: hardly any particles in the air");
        if (view == "tracers")
        {
            var fx = SceneObject.FindComponent<WeaponEffects_Krt>()!;
            Assert.True(fx.lastTracer is { flying: true });
        }
    }

    [Fact]
    public void The_targets_view_breaks_both_targets_shortly_before_the_last_frame()
    {
        var w = new PreviewWorld("targets", 40, "bottle.brown,fruit.melon");
        Assert.Empty(w.Engine.Errors);
        var targets = SceneObject.FindComponents<BreakableObject_Krt>();
        Assert.Equal(2, targets.Length);
        foreach (var t in targets)
        {
            // Spent hit points show the break happened; particles still alive show it was recent.
            Assert.True(t.hitPoints <= 0f);
            Assert.True(t.breakParticles!.ParticleCount > 0);
        }
    }
}
