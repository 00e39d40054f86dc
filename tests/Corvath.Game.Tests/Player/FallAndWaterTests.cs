using System.Numerics;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;

namespace Corvath.Game.Tests.Player;

public sealed class FallAndWaterTests
{
    /// <summary>
    /// Walks off the tower top: east to the ground 6 m down, north to the deck 5 m down, west into the pool. The fall
    /// is measured from the first airborne step to the first step after the ground probe (which reaches about 0.49 m
    /// below the feet) finds the ground, so a 6 m drop measures a little under 6 m and costs 2 per metre of it.
    /// </summary>
    [Theory]
    [InlineData(-22.5f, 13f, 90f, 11f, 12.1f)]
    [InlineData(-24.5f, 14.5f, 0f, 0f, 0f)]
    [InlineData(-26.5f, 13f, 270f, 0f, 0f)]
    public void Falling_damage_by_drop(float x, float z, float yaw, float least, float most)
    {
        var w = new TrainingWorld();
        w.PlaceAt(new Vector3(x, TrainingLayout.TowerMax.Y, z), yaw);
        float health = w.Player.hitPoints;
        w.Hold("W");
        Assert.True(w.RunUntil(() => w.Walker.falling, 2f), "never left the tower");
        w.Release("W");
        Assert.True(w.RunUntil(() => !w.Walker.falling, 4f), "never landed");
        w.RunFor(0.5f);
        float damage = health - w.Player.hitPoints;
        Assert.InRange(damage, least, most);
        Assert.Equal(damage > 0f, w.Player.timeLastDamaged > 0f); // no hit at all where the drop costs nothing
        if (damage > 0f)
        {
            // 2 per metre from where the fall began to the body's height at the landing step, which is within the
            // ground probe's reach above the resting height (centre 1 m over the ground).
            float landedAt = w.Walker.fallStartLevel - damage / 2f;
            Assert.InRange(landedAt, 1f - 0.05f, 1f + 0.5f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_falling_damage_without_a_multiplier(float multiplier)
    {
        var w = new TrainingWorld();
        w.Walker.fallDamageMultiplier = multiplier;
        w.PlaceAt(new Vector3(-22.5f, TrainingLayout.TowerMax.Y, 13f), 90f);
        w.Hold("W");
        Assert.True(w.RunUntil(() => w.Walker.falling, 2f));
        w.Release("W");
        Assert.True(w.RunUntil(() => !w.Walker.falling, 4f));
        w.RunFor(0.5f);
        Assert.Equal(0f, w.Player.timeLastDamaged); // not even a hit of nothing
        Assert.Equal(100f, w.Player.hitPoints);
    }

    private static readonly Vector3 PoolCentre = (TrainingLayout.PoolMin + TrainingLayout.PoolMax) * 0.5f;

    /// <summary>The player's feet 1.6 m under the surface near the pool's south wall: swimming with the head out.</summary>
    private static TrainingWorld Swimmer()
    {
        var w = new TrainingWorld();
        w.PlaceAt(new Vector3(PoolCentre.X + 3f, TrainingLayout.WaterSurface - 1.6f, TrainingLayout.PoolMin.Z + 1f), 0f, 0f, settle: 1f);
        return w;
    }

    [Fact]
    public void A_swimmer_floats_at_the_surface_and_swims_at_swim_speed()
    {
        var w = Swimmer();
        Assert.True(w.Walker.swimming && w.Walker.inWater);
        Assert.False(w.Walker.belowWater);
        float y = w.Position.Y;
        w.RunFor(2f);
        Assert.InRange(w.Position.Y, y - 0.1f, y + 0.1f);

        w.Hold("W");
        w.RunFor(1.5f);
        Assert.InRange(w.MeasureSpeed(0.5f, out var dir), 3.8f, 4.2f);
        Assert.True(dir.Z > 0.99f);
        Assert.True(w.Walker.swimming);
        Assert.InRange(w.Position.Y, y - 0.15f, y + 0.15f);
    }

    [Fact]
    public void Looking_down_and_swimming_forward_dives_and_the_breath_runs_out_into_drowning_ticks()
    {
        var w = Swimmer();
        float surfaceY = w.Position.Y;
        w.Look.SetView(0f, -60f);
        w.Hold("W");
        Assert.True(w.RunUntil(() => w.Walker.holdingBreath, 2f), "did not dive");
        w.Release("W");
        float dived = w.Walker.diveStartTime;
        w.RunFor(1f);
        Assert.True(w.Position.Y < surfaceY - 0.5f);
        Assert.True(w.Walker.belowWater);

        // Out of breath after 15 / 1.5 = 10 s; the first 7 after 15 s, then one every 1.75 s.
        Assert.True(w.RunUntil(() => w.Now > dived + 9.8f, 12f));
        Assert.False(w.Walker.drowning);
        Assert.True(w.RunUntil(() => w.Now > dived + 10.2f, 1f));
        Assert.True(w.Walker.drowning);
        Assert.True(w.RunUntil(() => w.Now > dived + 14.9f, 5f));
        Assert.Equal(100f, w.Player.hitPoints);
        Assert.True(w.RunUntil(() => w.Now > dived + 15.2f, 1f));
        Assert.Equal(93f, w.Player.hitPoints);
        Assert.True(w.RunUntil(() => w.Now > dived + 16.7f, 2f));
        Assert.Equal(93f, w.Player.hitPoints);
        Assert.True(w.RunUntil(() => w.Now > dived + 17f, 1f));
        Assert.Equal(86f, w.Player.hitPoints);

        // Jump swims up; at the surface the breath comes back.
        w.Look.SetView(0f, 0f);
        w.Hold("Space");
        Assert.True(w.RunUntil(() => !w.Walker.holdingBreath, 6f), "never surfaced");
        w.Host.Step(2);
        Assert.False(w.Walker.drowning);
        Assert.Equal(100f - 14f, w.Player.hitPoints);
    }

    [Fact]
    public void An_invulnerable_diver_takes_no_drowning_damage()
    {
        var w = Swimmer();
        w.Player.invulnerable = true;
        w.Look.SetView(0f, -60f);
        w.Hold("W");
        Assert.True(w.RunUntil(() => w.Walker.holdingBreath, 2f));
        w.Release("W");
        w.RunFor(17f);
        Assert.Equal(0f, w.Player.timeLastDamaged); // an invulnerable player would still register a hit
        Assert.False(w.Walker.drowning);
    }
    /// <summary>
    /// Off the edge of the world: far outside the yard there is nothing to stand on. Until the body is the floor's
    /// drop below its spawn it keeps falling; past it, it is back at the spawn at rest, unhurt, with a log line.
    /// </summary>
    [Fact]
    public void A_fall_off_the_world_ends_back_at_the_spawn()
    {
        var w = new TrainingWorld();
        var floor = w.Body.GetComponent<WorldFloor>()!;
        Vector3 spawn = floor.Spawn;
        Assert.Equal(TrainingLayout.Spawn.Y + 1f, spawn.Y, 0.05f); // the body's centre over the spawn point
        Assert.Equal(0, floor.Returns);
        float health = w.Player.hitPoints;

        var outside = new Vector3(1000f, TrainingLayout.Spawn.Y - WorldFloor.DefaultDrop + 5f, 1000f);
        w.PlaceAt(outside, settle: 0f);
        w.Step(5);
        Assert.Equal(0, floor.Returns); // not yet past the floor
        Assert.True(w.FeetY < outside.Y, "nothing out there to stand on, so it falls");

        Assert.True(w.RunUntil(() => floor.Returns > 0, 10f), $"still falling at {w.Position}");
        // Put back before the frame's physics steps, which have only begun to pull it down again.
        Assert.InRange(Vector3.Distance(spawn, w.Rb.Position), 0f, 0.05f);
        Assert.InRange(w.Rb.Velocity.Length(), 0f, 1f);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text.Contains("WorldFloor: 'Player' fell to y = ") && l.Text.Contains("put back at the spawn point"));

        w.RunFor(1f);
        Assert.Equal(1, floor.Returns);
        Assert.InRange(Vector3.Distance(spawn, w.Position), 0f, 0.1f); // standing where it started
        Assert.Equal(health, w.Player.hitPoints); // the long fall is not a fall to be hurt by
    }
}
