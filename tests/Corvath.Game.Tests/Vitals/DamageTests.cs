using Corvath.Game.Player;

namespace Corvath.Game.Tests.Vitals;

public class DamageTests
{
    [Theory]
    [InlineData(100f, 31f, 69f, "pain_big")]     // a hit over 30 is big even at full health
    [InlineData(49f, 10f, 39f, "pain_big")]      // health left under 40 makes it big
    [InlineData(100f, 10f, 90f, "pain_little")]
    [InlineData(100f, 30f, 70f, "pain_little")]  // exactly 30 is not over 30
    [InlineData(50f, 10f, 40f, "pain_little")]   // exactly 40 left is not under 40
    public void A_hit_takes_its_damage_flashes_kicks_and_picks_the_pain_sound(float start, float damage, float left, string sound)
    {
        var w = new VitalsWorld();
        w.Player.hitPoints = start;
        float kick = w.KickOf(damage);

        Assert.Equal(left, w.Player.hitPoints, 3);
        Assert.Equal(sound, w.Player.otherfx!.Clip?.Name);
        Assert.True(w.Player.otherfx.IsPlaying);
        VitalsWorld.AssertKick(CameraKick.MaxAmount, kick);
        w.Host.Step();
        Assert.True(w.FlashAlpha > 0.25f, $"flash alpha {w.FlashAlpha}");
        Assert.Equal(((int)MathF.Round(left, MidpointRounding.ToEven)).ToString(), w.HealthShown);
    }

    [Fact]
    public void A_second_hit_within_half_a_second_flashes_and_kicks_but_is_silent()
    {
        var w = new VitalsWorld();
        w.Hit(31f);
        Assert.Equal("pain_big", w.Player.otherfx!.Clip?.Name);
        w.RunFor(0.4f);
        float faded = w.FlashAlpha;

        float kick = w.KickOf(10f); // would be the little sound if it played
        w.Host.Step();
        Assert.Equal("pain_big", w.Player.otherfx.Clip?.Name);
        Assert.True(w.FlashAlpha > faded + 0.1f, $"the flash restarts ({faded} → {w.FlashAlpha})");
        VitalsWorld.AssertKick(CameraKick.MaxAmount, kick);
        Assert.Equal(59f, w.Player.hitPoints, 3);

        w.RunFor(0.8f); // past the longest sound gap of 0.75 s
        w.Hit(10f);
        Assert.Equal("pain_little", w.Player.otherfx.Clip?.Name);
    }

    [Fact]
    public void An_invulnerable_player_keeps_its_health_but_still_flashes_kicks_and_hears_the_pain()
    {
        var w = new VitalsWorld();
        w.Player.invulnerable = true;
        w.RunFor(1f);
        float kick = w.KickOf(60f);
        w.Host.Step();
        Assert.Equal(100f, w.Player.hitPoints);
        Assert.Equal("100", w.HealthShown);
        Assert.True(w.FlashAlpha > 0.25f);
        VitalsWorld.AssertKick(CameraKick.MaxAmount, kick);
        Assert.Equal("pain_big", w.Player.otherfx!.Clip?.Name);
        Assert.Equal(w.Now - w.Host.FrameDelta, w.Player.timeLastDamaged, 3);
    }

    [Theory]
    // distance to the attacker along the view (negative: behind), melee, block only melee → share of damage taken
    [InlineData(2f, true, true, 0.25f)]     // a melee blow from the front is blocked
    [InlineData(2f, false, false, 0.25f)]   // a shot from the front is blocked by a block that takes everything
    [InlineData(2f, false, true, 1f)]       // a shot passes a block that only stops melee
    [InlineData(-2f, true, true, 1f)]       // a blow from behind is not covered
    public void A_held_block_cuts_hits_it_covers(float distance, bool melee, bool onlyMelee, float share)
    {
        var w = new VitalsWorld();
        w.HoldBlock(0.75f, onlyMelee);
        var foe = w.Attacker(distance);
        float kick = w.KickOf(20f, foe, melee);
        w.Host.Step();
        Assert.Equal(100f - 20f * share, w.Player.hitPoints, 3);
        bool blocked = share < 1f;
        VitalsWorld.AssertKick(blocked ? CameraKick.BlockedAmount : CameraKick.MaxAmount, kick);
        Assert.False(w.Player.blockState); // a block weapon that a hit does not cancel clears it for the next hit
        Assert.Equal(!blocked, w.FlashAlpha > 0f);
        Assert.Equal(!blocked, w.Player.otherfx!.IsPlaying);
    }

    [Fact]
    public void A_block_weapon_that_a_hit_cancels_drops_the_aim()
    {
        var w = new VitalsWorld();
        w.HoldBlock(0.75f, onlyMelee: true);
        w.Weapon.hitCancelsBlock = true;
        w.Hit(20f, w.Attacker(2f), melee: true);
        Assert.False(w.Player.zoomed);
        Assert.Equal(95f, w.Player.hitPoints, 3);
    }

    [Fact]
    public void Damage_that_is_not_a_number_is_refused()
    {
        var w = new VitalsWorld();
        w.Hit(float.NaN);
        w.Hit(float.PositiveInfinity);
        Assert.Equal(100f, w.Player.hitPoints);
        Assert.Equal(0f, w.FlashAlpha);
    }
}
