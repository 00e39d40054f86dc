/*
 * Checks that the heartbeat follows hitPoints from frame to frame, beating from 25 down to the
 * limit of death and louder as health falls.
 */
namespace Corvath.Game.Tests.Vitals;

public class HeartbeatTests
{
    [Theory]
    [InlineData(100f, false)]
    [InlineData(26f, false)]
    [InlineData(25f, true)]
    [InlineData(5f, true)]
    [InlineData(0.5f, false)] // the dead hear nothing
    public void The_heartbeat_sounds_at_low_health_only(float health, bool beats)
    {
        var w = new VitalsWorld();
        w.Player.hitPoints = health;
        w.Host.Step(2);
        var beat = w.Body.GetComponent<Corvath.Game.Player.PlayerHeartbeat>()!;
        Assert.Equal(beats, beat.source!.IsPlaying);
    }

    [Fact]
    public void The_heartbeat_grows_louder_toward_death_and_stops_when_health_returns()
    {
        var w = new VitalsWorld();
        var beat = w.Body.GetComponent<Corvath.Game.Player.PlayerHeartbeat>()!;
        // Health is set directly, so no pain reaction mixes in; a step must follow before the
        // heartbeat reflects it.
        w.Player.hitPoints = 24f;
        w.Host.Step();
        float faint = beat.source!.Volume;
        w.Player.hitPoints = 3f;
        w.Host.Step();
        Assert.True(beat.source.Volume > faint + 0.3f);
        // Healing gives 3 + 60 = 63, well above the limit of 25.
        w.Player.HealPlayer(60f);
        w.Host.Step();
        Assert.False(beat.source.IsPlaying);
    }
}
