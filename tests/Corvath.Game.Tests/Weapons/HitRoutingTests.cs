/*
 * Fires the weapon in a test range at targets placed for the purpose and checks what the hit
 * reached, from damage and markers to marks, impact effects, log line and shot tally. For the main
 * table, Build turns a kind name into a target plus a closure that reads its damaging calls on
 * demand, so one test body serves receivers that count in different ways. Targets are set up
 * before Shoot, and running totals are read before the shot and compared as differences. The
 * single-case tests use their own targets for pellets, water, misses and the third-person trace.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Maths;

namespace Corvath.Game.Tests.Weapons;

/// <summary>Where a traced hit's damage goes, by the layer of the object hit, and what effects and marks it leaves.</summary>
public sealed class HitRoutingTests
{
    /// <summary>
    /// Set on the weapon by the table test and used again to turn lost hit points into a number of
    /// hits, so both places must use the same value.
    /// </summary>
    private const int Damage = 10;

    /// <summary>A target of the named kind 5 m ahead, and how many damaging calls it has taken so far.</summary>
    private static (SceneObject Target, Func<int> DamageCalls) Build(ShotRange r, string kind)
    {
        // Captures the range and the kind, so the target's name is the kind string and its centre
        // lies 5 m ahead.
        SceneObject Box(int layer, string tag = GameTags.Untagged, bool trigger = false) => r.Target(kind, 5f, layer, tag, trigger: trigger);
        // Derives the count from the hit points lost, since a breakable keeps no list of calls.
        // From a start of 1000, one hit of 10 leaves 990 and (1000 - 990) / 10 gives 1; rounding
        // absorbs float error.
        Func<int> Breakable(SceneObject t)
        {
            var b = ShotRange.Breakable(t);
            return () => (int)MathF.Round((1000f - b.hitPoints) / Damage);
        }
        // The returned closure reads the list when it is called, so it must be invoked after the
        // shot to see the hit.
        Func<int> Recording<T>(SceneObject t) where T : RecordingReceiver, new()
        {
            var rec = t.AddComponent<T>();
            return () => rec.Hits.Count;
        }
        switch (kind)
        {
            case "breakable on layer 0": { var t = Box(GameLayers.Default, GameTags.BreakableGlass); return (t, Breakable(t)); }
            case "breakable on layer 1": { var t = Box(GameLayers.BreakableTargets, GameTags.BreakableGlass); return (t, Breakable(t)); }
            case "breakable on another layer": { var t = Box(GameLayers.Reserved10); return (t, Breakable(t)); }
            case "nothing to damage": return (Box(GameLayers.Reserved10), () => 0);
            case "trigger": return (Box(GameLayers.Default, trigger: true), () => 0);
            case "explosive on layer 0": { var t = Box(GameLayers.Default); return (t, Recording<RecordingExplosive>(t)); }
            case "mine on layer 0": { var t = Box(GameLayers.Default); return (t, Recording<RecordingMine>(t)); }
            case "explosive and mine on layer 0":
            {
                // Both receivers sit on one object and their counts are added, so a total of 1
                // means that one was called and the other was passed over.
                var t = Box(GameLayers.Default);
                var explosive = Recording<RecordingExplosive>(t);
                var mine = Recording<RecordingMine>(t);
                return (t, () => explosive() + mine());
            }
            case "fruit and breakable on layer 0":
            {
                // Here the sum is expected to be 2: the fruit taking the hit does not keep it from
                // the breakable on the same object.
                var t = Box(GameLayers.Default, GameTags.BreakableGlass);
                var fruit = Recording<RecordingFruit>(t);
                var bottle = Breakable(t);
                return (t, () => fruit() + bottle());
            }
            case "fruit on layer 1": { var t = Box(GameLayers.BreakableTargets); return (t, Recording<RecordingFruit>(t)); }
            case "character, AI off":
            case "character":
            {
                // Two kinds share this setup and differ in the ai flag alone, so a difference in
                // damage between their rows comes from that flag.
                var t = Box(GameLayers.Npc, GameTags.Flesh);
                var npc = t.AddComponent<RecordingNpc>();
                npc.ai = kind == "character";
                return (t, () => npc.Hits.Count);
            }
            case "character and body part":
            {
                var t = Box(GameLayers.Npc, GameTags.Flesh);
                var npc = t.AddComponent<RecordingNpc>();
                var part = t.AddComponent<RecordingBodyPart>();
                return (t, () => npc.Hits.Count + part.Hits);
            }
            case "body part, AI off":
            {
                var t = Box(GameLayers.Npc, GameTags.Flesh);
                var part = t.AddComponent<RecordingBodyPart>();
                part.ai = false;
                return (t, () => part.Hits);
            }
            // A misspelt kind in the table fails loudly here instead of passing as a target
            // without a receiver.
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// The same breakable component shows the routing by layer: on layer 0 it is damaged, gets a
    /// marker and logs the line; on layer 1 it is damaged with neither; on Reserved10 it takes no
    /// damage, yet the effect and mark still appear.
    /// </summary>
    [Theory]
    // kind, damaging calls, hit-point markers, "hitt bottle", impact effects, marks
    [InlineData("breakable on layer 0", 1, 1, true, 1, 1)]
    [InlineData("breakable on layer 1", 1, 0, false, 1, 1)]
    [InlineData("breakable on another layer", 0, 0, false, 1, 1)]
    [InlineData("nothing to damage", 0, 0, false, 1, 1)]
    [InlineData("trigger", 0, 0, false, 1, 0)]
    [InlineData("explosive on layer 0", 1, 0, false, 1, 1)]
    [InlineData("mine on layer 0", 1, 0, false, 1, 1)]
    [InlineData("explosive and mine on layer 0", 1, 0, false, 1, 1)] // the explosive takes it, the mine does not
    [InlineData("fruit and breakable on layer 0", 2, 1, true, 1, 1)]
    [InlineData("fruit on layer 1", 0, 0, false, 1, 1)]
    [InlineData("character", 1, 0, false, 1, 0)]
    [InlineData("character, AI off", 0, 0, false, 1, 0)] // already dead: flesh effects, no damage
    [InlineData("character and body part", 2, 0, false, 1, 0)]
    [InlineData("body part, AI off", 0, 0, false, 1, 0)]
    public void A_hit_goes_to_the_receiver_its_layer_calls_for(string kind, int damageCalls, int markers, bool logged, int effects, int marks)
    {
        var r = new ShotRange((w, _) => w.damage = Damage);
        var (target, calls) = Build(r, kind);
        // Readings from before the shot, so that hits and log lines already there are not credited
        // to it.
        int landed = r.World.Player.hitsLanded;
        int lines = r.World.Engine.Log.Lines.Count;

        r.Shoot();

        bool said = false;
        var log = r.World.Engine.Log.Lines;
        // Text and level must both match, and the scan starts at the first line written after the
        // baseline.
        for (int i = lines; i < log.Count; i++) said |= log[i].Text == "hitt bottle" && log[i].Level == LogLevel.Info;
        Assert.Equal((damageCalls, markers, logged, effects, marks),
            (calls(), ShotRange.MarkersOn(target), said, r.Impacts.Count, ShotRange.MarksOn(target)));
        // The player's total and the tally count damaging calls, not shots: the fruit and
        // breakable row raises both by 2 for one round fired.
        Assert.Equal(damageCalls, r.World.Player.hitsLanded - landed);
        Assert.Equal((1, damageCalls), (r.Tally.Fired, r.Tally.Hits));
    }

    [Fact]
    public void The_hit_point_marker_sits_where_the_shot_struck_upright_and_rides_with_the_target()
    {
        var r = new ShotRange();
        var target = r.Target("Bottle", 5f, GameLayers.Default, GameTags.BreakableGlass);
        ShotRange.Breakable(target);
        r.Shoot();

        var marker = target.Transform.Children.Single(c => c.SceneObject.HasTag(GameTags.HitPointMarker));
        // The centre is 5 m out and the shot strikes the near face, half a metre closer.
        Assert.Equal(4.5f, Vector3.Distance(r.Camera.Position, marker.Position), 1);
        Assert.True(Quaternion.Dot(Quaternion.Identity, marker.Rotation) > 0.9999f);
        Assert.Null(marker.SceneObject.GetComponent<Engine.Physics.Collider>());
        // Only the copy is found by the tag: the template lives outside the scene.
        Assert.Same(marker.SceneObject, r.World.ActiveScene.FindTagged(GameTags.HitPointMarker));
    }

    [Fact]
    public void Eight_pellets_on_one_character_hit_it_eight_times_but_only_three_make_flesh_effects()
    {
        // Uses a 2 m target so that the spread still puts all eight pellets on it.
        var r = new ShotRange((w, _) => { w.projectileCount = 8; w.shotSpread = 0.02f; w.damage = 12; w.semiAuto = true; });
        var target = r.Target("Enemy", 5f, GameLayers.Npc, GameTags.Flesh, size: 2f);
        var npc = target.AddComponent<RecordingNpc>();
        r.Shoot();

        Assert.Equal(8, npc.Hits.Count);
        // Every pellet carries the full 12 damage; it is not shared out among the eight. The
        // attacker is the weapon's transform, while the origin is the camera's position.
        Assert.All(npc.Hits, h =>
        {
            Assert.Equal(12f, h.Damage);
            Assert.True(h.IsPlayer);
            Assert.Same(r.Weapon.Transform, h.Attacker);
            Assert.Equal(r.Camera.Position, h.From);
        });
        Assert.Equal(8, r.World.Player.hitsLanded);
        Assert.Equal((1, 8), (r.Tally.Fired, r.Tally.Hits));
        Assert.Equal(3, r.Impacts.Count);
        Assert.All(r.Impacts, i => Assert.StartsWith("impact_Flesh", i.Clip));
        // Drawn 0.2 m in front of the body's face (4 m out), toward the camera.
        Assert.Equal(3.8f, Vector3.Distance(r.Camera.Position, r.Effects.fleshImpact!.Transform.Position), 1);
        Assert.Equal(0, ShotRange.MarksOn(target));
    }

    [Fact]
    public void A_shot_into_water_damages_a_target_below_the_surface_without_a_second_impact_effect()
    {
        var r = new ShotRange();
        // The water is 4 m across and centred at 5 m, so it spans 3 m to 7 m, and the bottle at 6
        // m is wholly inside it. As a trigger on the water layer it makes the splash but must not
        // stop the damage.
        var water = r.Target("Water", 5f, GameLayers.Water, GameTags.Water, size: 4f, trigger: true);
        var sunk = r.Target("Sunk", 6f, GameLayers.BreakableTargets, GameTags.BreakableGlass, size: 0.5f);
        var bottle = ShotRange.Breakable(sunk);
        r.Shoot();

        Assert.Equal(1000f - r.Weapon.damage, bottle.hitPoints);
        Assert.Equal(1, r.World.Player.hitsLanded);
        // Single also proves that the bottle added no effect of its own; the first 12 characters
        // are exactly the expected prefix, without the rest of the clip name.
        Assert.Equal("impact_Water", r.Impacts.Single().Clip[..12]);
        Assert.Equal((0, 0), (ShotRange.MarksOn(sunk), ShotRange.MarksOn(water)));
    }

    [Fact]
    public void A_shot_pushes_nothing_and_a_miss_still_spends_the_round()
    {
        var r = new ShotRange();
        var crate = r.Target("Crate", 5f, GameLayers.Default);
        var body = crate.AddComponent<Engine.Physics.RigidBody>();
        // With gravity off, any velocity found after the shot could only be a push from the shot.
        body.UseGravity = false;
        r.Shoot();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Single(r.Impacts);

        // Removing the crate makes the second shot a miss. It adds no impact, so the count stays
        // at 1, while rounds fired reaches 2 and the magazine goes from 30 to 28.
        SceneObject.Destroy(crate);
        r.World.RunFor(0.5f);
        r.Shoot();
        Assert.Equal((28, 1, 2), (r.Weapon.bulletsLeft, r.Impacts.Count, r.Tally.Fired));
    }
}

/// <summary>Shots from the third-person view: traced from the chest close up, from just behind the body farther out.</summary>
public sealed class ThirdPersonShotTests
{
    [Theory]
    [InlineData(1.2f)] // closer than 1.5 m: the chest trace's own hit
    [InlineData(6f)] // farther: traced again from just behind the body along the view
    public void A_third_person_shot_lands_on_the_target_ahead_of_the_body(float ahead)
    {
        var r = new ShotRange();
        var control = r.Weapon.CameraControlComponent!;
        control.thirdPerson = true;
        r.World.RunFor(1f); // the camera backs off behind the body
        var body = r.World.Player.Transform;
        // Guards the setup: without the camera well behind the body, the shot would not exercise
        // the third-person trace.
        Assert.True(Vector3.Distance(r.Camera.Position, body.Position) > 2f);

        var target = new SceneObject("Dummy") { Layer = GameLayers.BreakableTargets };
        // The added 0.25 m is half the box's depth, so for a body facing along Z the near face,
        // not the centre, lies at the given distance: 1.2 m falls inside the 1.5 m limit and 6 m
        // beyond it.
        target.Transform.Position = body.Position + Vec.Up * 0.8f + body.Forward * (ahead + 0.25f);
        target.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(0.5f, 1.2f, 0.5f);
        var dummy = ShotRange.Breakable(target);
        r.Shoot();

        Assert.Equal(1000f - r.Weapon.damage, dummy.hitPoints);
    }
}
