/*
 * Checks which clips the surface underfoot selects, and when a footfall must stay silent. Two
 * tests listen to real walking through Walk, while the others mostly bring the player up to speed
 * with W, change one piece of state and call FootstepSfx directly. The recorder is cleared right
 * before the part under test, because the walker goes on making steps of its own while the key is
 * held.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Tests.Footsteps;

public sealed class SurfaceStepTests
{
    [Theory]
    [InlineData("Grass", "Grass")]
    [InlineData("Wood", "Wood")]
    [InlineData("Metal", "Metal")]
    [InlineData("Stone", "Stone")]
    [InlineData("Gravel", "Gravel")]
    [InlineData("Carpet", "Default")]
    [InlineData("Untagged", "Default")]
    public void Walking_plays_the_steps_of_the_ground_underfoot(string tag, string surface)
    {
        var f = new FootstepWorld();
        f.StandOn(tag);
        var steps = f.Walk(2f, "W");

        // Between 2 and 8 steps in two seconds is 1 to 4 a second, which catches both a silent
        // walk and a step fired on every frame.
        Assert.InRange(steps.Count, 2, 8);
        var expected = f.Bank.Footsteps(surface);
        foreach (var (clip, volume, _) in steps)
        {
            Assert.Contains(clip, expected);
            Assert.Equal(1f, volume);
        }
        // The step is heard: the source on the body holds the last one and plays it flat.
        var source = f.Feet.aSource!;
        Assert.Same(f.W.Body, source.SceneObject);
        Assert.Same(steps[^1].clip, source.Clip);
        Assert.Equal(0f, source.SpatialBlend);
    }

    [Fact]
    public void Standing_still_is_silent_even_when_a_footfall_is_called()
    {
        var f = new FootstepWorld();
        f.StandOn("Wood");
        f.Steps.Clear();
        f.W.RunFor(2f);
        f.Feet.FootstepSfx();
        Assert.Empty(f.Steps);
    }

    [Fact]
    public void Steps_stop_when_the_key_is_let_go()
    {
        var f = new FootstepWorld();
        f.StandOn("Stone");
        f.Walk(1f, "W");
        // The player gets half a second to come to rest, so a last step made while stopping is not
        // counted.
        f.W.RunFor(0.5f);
        f.Steps.Clear();
        f.W.RunFor(1.5f);
        Assert.Empty(f.Steps);
    }

    [Fact]
    public void A_footfall_just_after_landing_is_left_to_the_landing_sound()
    {
        var f = new FootstepWorld();
        f.StandOn("Wood");
        f.W.Hold("W");
        f.W.RunFor(0.5f);
        f.Steps.Clear();
        // A landing stamped at this instant silences the footfall; 0.35 s later the same call is
        // heard again.
        f.W.Walker.landStartTime = f.W.Now;
        f.Feet.FootstepSfx();
        Assert.Empty(f.Steps);
        f.W.RunFor(0.35f);
        f.Steps.Clear();
        f.Feet.FootstepSfx();
        Assert.Single(f.Steps);
    }

    [Fact]
    public void A_surface_without_clips_replays_the_last_step_heard()
    {
        var f = new FootstepWorld();
        f.StandOn("Wood");
        f.W.Hold("W");
        f.W.RunFor(0.5f);
        f.Feet.FootstepSfx();
        var last = f.Steps[^1];
        // Carpet uses the default clips, so emptying them leaves this surface with nothing to
        // play. No frame runs before the call, so the walker cannot set the material back to Wood.
        f.Feet.defaultSteps = [];
        f.Feet.materialType = "Carpet";
        f.Steps.Clear();
        f.Feet.FootstepSfx();
        Assert.Equal(last.clip, Assert.Single(f.Steps).clip);
        Assert.Equal(last.volume, f.Steps[0].volume);
    }

    [Fact]
    public void Ground_that_is_terrain_sounds_like_dirt()
    {
        var f = new FootstepWorld();
        f.StandOn("Wood");
        f.W.Hold("W");
        f.W.RunFor(0.5f);
        // The floor is still tagged Wood, so hearing dirt shows that the terrain flag outranks the
        // tag.
        f.Feet.onTerrain = true;
        f.Steps.Clear();
        f.Feet.FootstepSfx();
        Assert.Contains(Assert.Single(f.Steps).clip, f.Bank.Footsteps("Dirt"));
    }

    [Fact]
    public void The_dead_make_no_footsteps()
    {
        var f = new FootstepWorld();
        f.StandOn("Wood");
        f.W.Hold("W");
        f.W.RunFor(0.5f);
        f.W.Player.hitPoints = 0.5f; // below one hit point is dead; at exactly one the player still walks
        f.Steps.Clear();
        f.Feet.FootstepSfx();
        Assert.Empty(f.Steps);
    }
}
