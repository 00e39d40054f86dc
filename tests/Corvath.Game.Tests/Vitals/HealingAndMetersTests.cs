/*
 * Checks how health, hunger and thirst move over time and how the HUD shows them. Healing and
 * regeneration raise health by different rules, while a hunger or thirst meter climbs to 100 and
 * then drains health. The player's timers hold moments of the world's clock, so tests set them to
 * the current time and then run slightly past the interval, which makes the number of ticks
 * certain. The readouts are checked through their text, colour, bar fill and whether they are
 * active.
 */
using Corvath.Engine.UI;
using Corvath.Game.Player;

namespace Corvath.Game.Tests.Vitals;

public class HealingAndMetersTests
{
    [Theory]
    [InlineData(190f, 20f, 200f)]   // capped at the maximum of 200
    [InlineData(100f, 150f, 200f)]
    [InlineData(100f, 50f, 150f)]   // above 100 is allowed up to the cap
    [InlineData(0.5f, 50f, 0.5f)]   // the dead are not healed
    public void Healing_raises_health_up_to_the_cap(float start, float heal, float expected)
    {
        var w = new VitalsWorld();
        w.Player.hitPoints = start;
        w.Player.HealPlayer(heal, false);
        Assert.Equal(expected, w.Player.hitPoints, 3);
        // The bar is full from 100 upward, so 150 and 200 look alike. The row with a dead player
        // is left out, since its health never rises.
        if (start >= 1f) Assert.Equal(1f, w.Player.healthbar!.GetComponent<Image>()!.FillAmount); // over 100 fills the bar
    }

    [Fact]
    public void Negative_healing_hurts_with_the_full_reaction_unless_it_is_hunger_or_thirst()
    {
        var w = new VitalsWorld();
        w.Player.HealPlayer(-20f, false);
        w.Host.Step();
        Assert.Equal(80f, w.Player.hitPoints, 3);
        Assert.True(w.FlashAlpha > 0f);

        // A fresh world is needed, because the first one already has a flash and a pain sound from
        // the loud case.
        var quiet = new VitalsWorld();
        quiet.Player.HealPlayer(-20f, true);
        quiet.Host.Step();
        Assert.Equal(80f, quiet.Player.hitPoints, 3);
        Assert.Equal(0f, quiet.FlashAlpha);
        Assert.False(quiet.Player.otherfx!.IsPlaying);
    }

    [Fact]
    public void Regeneration_starts_seven_seconds_after_damage_at_25_per_second_and_stops_at_100()
    {
        var w = new VitalsWorld();
        w.Player.regenerateHealth = true;
        w.Hit(50f);
        w.RunFor(6.9f);
        Assert.Equal(50f, w.Player.hitPoints, 3);
        // The runs add up to 8 s: 7 s of waiting and one of healing, so 50 + 25 = 75, with 3
        // points either way for frame steps.
        w.RunFor(1.1f); // 7 s after the hit plus one second of regeneration
        Assert.InRange(w.Player.hitPoints, 72f, 78f);
        // Five more seconds could add 125 points, so a result of exactly 100 shows that
        // regeneration stops there and not at the healing cap of 200.
        w.RunFor(5f);
        Assert.Equal(100f, w.Player.hitPoints, 3);
        Assert.Equal("100", w.HealthShown);
    }

    [Fact]
    public void Regeneration_waits_again_after_each_hit()
    {
        var w = new VitalsWorld();
        w.Player.regenerateHealth = true;
        w.Hit(50f);
        // Half a second past the wait heals about 12 points, to roughly 62. The 5 s after the
        // second hit are shorter than the wait, so only its 10 points may be missing.
        w.RunFor(7.5f);
        float healed = w.Player.hitPoints;
        Assert.True(healed > 55f);
        w.Hit(10f);
        w.RunFor(5f);
        Assert.Equal(healed - 10f, w.Player.hitPoints, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hunger_and_thirst_rise_a_point_every_7_s_and_hurt_5_every_3_s_at_100(bool hunger)
    {
        var w = new VitalsWorld();
        var p = w.Player;
        // Starts the interval at this moment, so the first point is due 7 s from here and a run of
        // 7.2 s holds exactly one.
        if (hunger) { p.usePlayerHunger = true; p.lastHungerTime = w.Now; }
        else { p.usePlayerThirst = true; p.lastThirstTime = w.Now; }
        float Meter() => hunger ? p.hungerPoints : p.thirstPoints;
        var text = hunger ? p.hungerUiObj! : p.thirstUiObj!;

        w.RunFor(7.2f);
        Assert.Equal(1f, Meter());
        Assert.True(text.ActiveInHierarchy);
        w.RunFor(7f);
        Assert.Equal(2f, Meter());
        Assert.Equal(100f, p.hitPoints);

        // Setting 99 and restarting the timer makes the meter fill about 7 s on. The remaining 0.2
        // s leave room for the first hurt but not for a second, which needs 3 s more.
        if (hunger) { p.hungerPoints = 99f; p.lastHungerTime = w.Now; } else { p.thirstPoints = 99f; p.lastThirstTime = w.Now; }
        w.RunFor(7.2f);
        Assert.Equal(100f, Meter());
        Assert.Equal("100", text.GetComponent<Text>()!.Value);
        float first = p.hitPoints;
        Assert.Equal(95f, first); // the first tick comes at once: the last one was long ago
        w.RunFor(3.1f);
        Assert.Equal(90f, p.hitPoints);
        w.RunFor(3.1f);
        Assert.Equal(85f, p.hitPoints);
        Assert.Equal(100f, Meter()); // it stays at the maximum
    }

    [Theory]
    [InlineData(65f, "own")]
    [InlineData(65.5f, "yellow")]
    [InlineData(85f, "yellow")]
    [InlineData(86f, "red")]
    public void The_hunger_text_turns_yellow_above_65_and_red_above_85(float hunger, string colour)
    {
        var w = new VitalsWorld();
        var text = w.Player.HungerUIText!;
        // The normal colour is taken from the text's own component, so restyling the HUD does not
        // break the test.
        var own = w.Player.HungerText!.defaultColor;
        w.Player.UpdateHunger(hunger);
        var expected = colour switch { "yellow" => Color.Yellow, "red" => Color.Red, _ => own };
        Assert.Equal(expected, text.Color);
    }

    [Theory]
    [InlineData(2.5f, "2")]       // halves go to the even neighbour
    [InlineData(3.5f, "4")]
    [InlineData(69.5f, "70")]
    [InlineData(99.4f, "99")]
    [InlineData(-0.5f, "0")]
    [InlineData(-12.5f, "-12")]
    public void Health_shows_rounded_to_the_nearest_whole_number_halves_to_even(float health, string shown)
    {
        var w = new VitalsWorld();
        // The damage is chosen to leave the wanted health: 112.5 leaves −12.5, which goes to the
        // even −12. A health of −0.5 must show as 0 without a minus sign.
        w.Player.ApplyDamage(100f - health);
        Assert.Equal(shown, w.HealthShown);
        Assert.Equal(shown, w.Player.healthUiObjShadow!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// These limits include their own value, 40 being yellow and 25 red, unlike the hunger limits,
    /// where 65 and 85 still keep the milder colour.
    /// </summary>
    [Theory]
    [InlineData(100f, "own")]
    [InlineData(40.5f, "own")]
    [InlineData(40f, "yellow")]
    [InlineData(25.5f, "yellow")]
    [InlineData(25f, "red")]
    public void The_health_text_warns_yellow_at_40_and_red_at_25(float health, string colour)
    {
        var w = new VitalsWorld();
        var own = w.Player.HealthText!.defaultColor;
        w.Player.ApplyDamage(100f - health);
        var expected = colour switch { "yellow" => Color.Yellow, "red" => Color.Red, _ => own };
        Assert.Equal(expected, w.Player.healthUiText!.Color);
    }

    [Fact]
    public void Hunger_and_thirst_readouts_hide_while_their_feature_is_off()
    {
        var w = new VitalsWorld();
        Assert.True(w.Player.healthUiObj!.ActiveInHierarchy);
        Assert.False(w.Player.hungerUiObj!.ActiveInHierarchy);
        Assert.False(w.Player.thirstbar!.ActiveInHierarchy);
        // Switching the feature on after the start takes effect at the next step, and must bring
        // up the thirst readouts alone.
        w.Player.usePlayerThirst = true;
        w.Host.Step();
        Assert.True(w.Player.thirstUiObj!.ActiveInHierarchy);
        Assert.True(w.Player.thirstbar.ActiveInHierarchy);
        Assert.False(w.Player.hungerUiObj.ActiveInHierarchy);
    }
}
