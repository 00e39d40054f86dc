/*
 * Checks how gait, water, ladders and landings change what the player's footsteps sound like and
 * how often they come. Each test builds its own FootstepWorld and lays a tagged floor. The gait
 * tests then call Walk, which drops the run-up and returns the steps recorded after it. The wading
 * and ladder tests hold W until the player is moving, set the walker's state by hand, clear the
 * recorder and call FootstepSfx once, so that the recording holds that one footfall.
 */
using Corvath.Game.Content.Training;

namespace Corvath.Game.Tests.Footsteps;

public sealed class GaitTests
{
    [Fact]
    public void Sprinting_steps_faster_than_walking_and_crouching_slower()
    {
        var f = new FootstepWorld();
        f.StandOn("Stone");
        float walk = FootstepWorld.Rate(f.Walk(2f, "W"));

        // Each gait starts again from the south end, so the three recordings cover the same ground
        // and tag.
        f.W.PlaceAt(FootstepWorld.FloorStart);
        float sprint = FootstepWorld.Rate(f.Walk(2f, "W", "LeftShift"));

        f.W.PlaceAt(FootstepWorld.FloorStart);
        f.W.Tap("C");
        f.W.RunFor(1f);
        // Without this check, a crouch that never took hold would be measured as a second walk.
        Assert.True(f.W.Walker.crouched);
        float crouch = FootstepWorld.Rate(f.Walk(2f, "W"));

        Assert.True(walk > 1f, $"walking steps {walk}/s");
        Assert.True(sprint > walk * 1.3f, $"sprint {sprint}/s against walk {walk}/s");
        // The lower bound matters because Rate returns 0 for fewer than two steps, so a silent
        // crouch would otherwise pass as a slower one.
        Assert.True(crouch < walk * 0.9f && crouch > 0.5f, $"crouch {crouch}/s against walk {walk}/s");
    }

    [Fact]
    public void Crawling_plays_the_quiet_crawl_sounds_whatever_the_ground()
    {
        var f = new FootstepWorld();
        f.StandOn("Metal");
        float walkRate = FootstepWorld.Rate(f.Walk(2f, "W"));

        f.W.PlaceAt(FootstepWorld.FloorStart);
        f.W.Tap("Z");
        f.W.RunFor(1.5f);
        Assert.True(f.W.Walker.prone);
        var steps = f.Walk(3f, "W");

        Assert.NotEmpty(steps);
        Assert.True(FootstepWorld.Rate(steps) < walkRate, "crawling steps no slower than walking");
        foreach (var (clip, volume, _) in steps)
        {
            Assert.Contains(clip, f.Feet.proneSteps);
            Assert.DoesNotContain(clip, f.Bank.Footsteps("Metal"));
            Assert.Equal(f.Feet.proneStepVol, volume);
            Assert.True(volume < f.Feet.metalStepVol);
        }
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void Wading_plays_water_sounds_at_half_volume_under_water(bool holdingBreath, float volume)
    {
        var f = new FootstepWorld();
        f.StandOn("Stone");
        f.W.Hold("W");
        f.W.RunFor(0.5f);
        var walker = f.W.Walker;
        // No frame runs between setting these flags and the footfall, so the walker's own update
        // cannot change them first.
        walker.inWater = true;
        walker.holdingBreath = holdingBreath;
        f.Steps.Clear();
        f.Feet.FootstepSfx();
        var (clip, played, _) = Assert.Single(f.Steps);
        Assert.Contains(clip, f.Bank.Footsteps("Water"));
        Assert.Equal(f.Feet.waterSoundVol * volume, played);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Ladders_play_climbing_sounds_unless_the_ladder_is_silent(bool noClimbingSfx, bool heard)
    {
        var f = new FootstepWorld();
        f.StandOn("Grass");
        f.W.Hold("W");
        f.W.RunFor(0.5f);
        f.W.Walker.climbing = true;
        f.W.Walker.noClimbingSfx = noClimbingSfx;
        f.Steps.Clear();
        f.Feet.FootstepSfx();
        // A silent ladder must give no step at all, not even one from the grass below it.
        if (!heard) { Assert.Empty(f.Steps); return; }
        var (clip, volume, _) = Assert.Single(f.Steps);
        Assert.Contains(clip, f.Feet.climbSounds);
        Assert.DoesNotContain(clip, f.Bank.Footsteps("Grass"));
        Assert.Equal(f.Feet.climbSoundVol, volume);
    }

    [Theory]
    [InlineData("Wood", "land_Wood")]
    [InlineData("Metal", "land_Metal")]
    [InlineData("Stone", "land_Stone")]
    [InlineData("Grass", "land_Dirt")]
    public void Landing_picks_the_landing_sound_of_the_ground(string tag, string landing)
    {
        var f = new FootstepWorld();
        f.StandOn(tag);
        // With settle at 0 the 4 m drop is still ahead. The test waits for falling to become true
        // before waiting for it to clear, since the second wait alone would succeed before the
        // drop began.
        f.W.PlaceAt(FootstepWorld.FloorStart + new System.Numerics.Vector3(0f, 4f, 0f), settle: 0f);
        Assert.True(f.W.RunUntil(() => f.W.Walker.falling, 1f), "never fell");
        Assert.True(f.W.RunUntil(() => !f.W.Walker.falling, 3f), "never landed");
        Assert.Same(f.Bank[landing], f.W.Walker.landfx);
    }
}
