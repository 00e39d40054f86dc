/*
 * Exercises creatures' falling, wandering, taking of hits, death credit, hunt trigger and rescue
 * from under the terrain, each in a headless world stepped by hand at 60 frames a second. The
 * movement tests write Enemy's timethink, state and targetPosition directly to hold one behaviour,
 * step the world, then read the fields back. Wanderer builds a bare capsule for most of them,
 * while Creature builds the player and the beast with a body and a head receiver that the hit
 * tests share. Objective_Handler_Krt.instance is static and outlives a world, so the tests that
 * make a handler clear it in a finally block.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Tests.Enemies;

public class CreatureTests
{
    private static Enemy Wanderer(EnemyWorld w, Vector3 feet, float gravityMult = 1f)
    {
        var go = w.Make("Wanderer", feet);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.2f;
        // Half the height of 1.2, so the capsule's underside lies at the object's origin: the
        // position passed in is where the feet are, and a landed creature reads y = 0.
        cc.Center = new Vector3(0f, 0.6f, 0f);
        var e = go.AddComponent<Enemy>();
        e.GravityMult = gravityMult;
        return e;
    }

    /// <summary>
    /// The second number is the speed after half a second: 90 × factor × 0.5, so factor 2 gives
    /// -90.
    /// </summary>
    [Theory]
    [InlineData(1f, -45f)]
    [InlineData(2f, -90f)]
    [InlineData(0.5f, -22.5f)]
    public void AFallGainsNinetyTimesTheGravityFactorPerSecondAndKeepsItAfterLanding(float mult, float after)
    {
        // From 400 m up the creature is still in the air after the measured half second, so
        // landing cannot disturb the speed readings.
        var w = new EnemyWorld();
        var e = Wanderer(w, new Vector3(0f, 400f, 0f), mult);
        // The count falls by one a frame and a new decision comes when it runs out, so this large
        // value keeps state 1 for the whole test.
        e.timethink = 100000;
        e.state = 1;
        w.Step();   // start and the first frame
        float first = e.fallvelocity;
        // One frame has already run, so this makes 30 in all: 30 steps of -1.5 give -45 at factor
        // 1.
        w.RunFor(0.5f - 1f / 60f);
        Assert.Equal(-90f * mult / 60f, first, 3);
        Assert.Equal(after, e.fallvelocity, 2);

        // Down to the ground: it stops there and the fall speed stays what it was when it landed.
        Assert.True(w.Host.RunUntil(() => e.isGrounded, 60 * 20));
        float landed = e.fallvelocity;
        w.RunFor(1f);
        Assert.Equal(landed, e.fallvelocity);
        // The fall went on past the half second, so the landing speed must be more negative than
        // the one measured there.
        Assert.True(landed < after);
        Assert.Equal(0f, e.Transform.Position.Y, 1);
    }

    [Fact]
    public void DecisionsComeEvery100To499FramesWithWholeMetreGoalsAndEitherState()
    {
        // 300 forced decisions sample the random ranges; a single one could not show the bounds or
        // both states.
        var w = new EnemyWorld();
        var e = Wanderer(w, Vector3.Zero);
        var states = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // Zero makes the next frame decide at once instead of waiting out the 100 to 499
            // frames drawn before.
            e.timethink = 0;
            w.Step();
            Assert.InRange(e.timethink, 100, 499);
            var goal = e.targetPosition;
            Assert.InRange(goal.X, -200f, 199f);
            Assert.InRange(goal.Z, -200f, 199f);
            // Equal to its own rounding means a whole number; the upper bound of 199 fits a draw
            // from -200 up to but not including 200.
            Assert.Equal(MathF.Round(goal.X), goal.X);
            Assert.Equal(MathF.Round(goal.Z), goal.Z);
            states.Add(e.state);
        }
        // A HashSet promises no order, so the states are sorted before they are compared.
        Assert.Equal([0, 1], states.Order());
        // Between decisions the count goes down by one a frame, the goal stays.
        e.timethink = 50;
        // Only X and Z of the goal are compared afterwards, so its height may change between
        // decisions.
        var kept = e.targetPosition;
        w.Step(10);
        Assert.Equal(40, e.timethink);
        Assert.Equal(new Vector2(kept.X, kept.Z), new Vector2(e.targetPosition.X, e.targetPosition.Z));
    }

    [Fact]
    public void ARunningCreatureTurnsTowardItsGoalAndGetsThere()
    {
        var w = new EnemyWorld();
        var e = Wanderer(w, Vector3.Zero);
        w.Step();
        e.timethink = 100000;
        // State 0 is the one that runs toward targetPosition. The goal lies along +X, so the
        // facing is checked against that axis; a dot product above 0.9 allows about 25 degrees of
        // error.
        e.state = 0;
        e.targetPosition = new Vector3(12f, 0f, 0f);
        w.RunFor(1.5f);
        Assert.True(Vector3.Dot(e.Transform.Forward, Vector3.UnitX) > 0.9f, $"facing {e.Transform.Forward}");
        // Six seconds in all for 12 m. The distance is taken on the ground plane, so height plays
        // no part in arriving.
        w.RunFor(4.5f);
        var p = e.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(12f, 0f)) < 1f, $"at {p} fall {e.fallvelocity} grounded {e.isGrounded}");
    }

    [Fact]
    public void ACreatureStandingOnItsGoalKeepsItsHeading()
    {
        var w = new EnemyWorld();
        var e = Wanderer(w, new Vector3(5f, 0f, -3f));
        e.Transform.Rotation = Quat.Euler(0f, 70f, 0f);
        w.Step();
        e.timethink = 100000;
        e.state = 0;
        // The goal equals the position, so the direction to it has no length. Normalising such a
        // vector gives NaN, which would spread into rotation and position; hence the finite checks
        // below.
        e.targetPosition = new Vector3(5f, 0f, -3f);
        var heading = e.Transform.Rotation;
        w.Step(30);
        var q = e.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W), $"rotation {q}");
        Assert.True(Quat.Angle(heading, q) < 0.01f, $"turned by {Quat.Angle(heading, q)}°");
        Assert.True(float.IsFinite(e.Transform.Position.X) && float.IsFinite(e.moveDirection.X));
        Assert.Equal(5f, e.Transform.Position.X, 2);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases name the killer here and the test turns
    /// the name into an object of its own world, or null for Nobody.
    /// </summary>
    public enum Killer { Nobody, Stranger, Player }

    [Theory]
    [InlineData(Killer.Nobody, 0, 0, 5)]
    [InlineData(Killer.Stranger, 0, 0, 5)]
    [InlineData(Killer.Player, 250, 1, 4)]
    public void OnlyThePlayersKillsScoreAndCount(Killer killer, int score, int killed, int enemiesLeft)
    {
        var w = new EnemyWorld();
        GlobalScripts.CurrLevelIndex = 0;
        var keeper = w.Add<GameManager>("GameManager", Vector3.Zero);
        var handler = w.Add<Objective_Handler_Krt>("Objective_Handler_Krt", Vector3.Zero);
        // Index 0 picks this single level, whose five kills are where Enemies starts: 5 stays 5
        // for the first two cases and becomes 4 for the player's.
        handler.AllObjectives = [new Level(Objective.Kills(5), Objective.Kills(1))];
        var player = w.Make("Player", Vector3.Zero, GameTags.Player);
        player.AddComponent<FlightPlayerManager>();
        var stranger = w.Make("Turret", Vector3.Zero);
        var relay = w.Add<EnemyDead>("Creature", Vector3.Zero);
        w.Step();
        handler.InitObjeiveMech();

        // The finally clears the static handler even when the assert fails; otherwise a later test
        // could find this world's handler.
        try
        {
            relay.OnDead(killer switch { Killer.Player => player, Killer.Stranger => stranger, _ => null });
            Assert.Equal((score, killed, enemiesLeft), (keeper.Score, keeper.Killed, handler.Enemies));
        }
        finally { Objective_Handler_Krt.instance = null; }
    }

    [Fact]
    public void AHandlerLeftBehindByAnotherEngineCountsNothing()
    {
        // The first world leaves its handler behind while a second one, without a handler, has the
        // kill. The second world's score must rise to 250 while the old count stays at 5.
        var old = new EnemyWorld();
        GlobalScripts.CurrLevelIndex = 0;
        var stale = old.Add<Objective_Handler_Krt>("Objective_Handler_Krt", Vector3.Zero);
        stale.AllObjectives = [new Level(Objective.Kills(5), Objective.Kills(1))];
        old.Step();
        stale.InitObjeiveMech();
        try
        {
            var w = new EnemyWorld();
            var keeper = w.Add<GameManager>("GameManager", Vector3.Zero);
            var player = w.Make("Player", Vector3.Zero, GameTags.Player);
            player.AddComponent<FlightPlayerManager>();
            var relay = w.Add<EnemyDead>("Creature", Vector3.Zero);
            w.Step();
            relay.OnDead(player);
            Assert.Equal((250, 1), (keeper.Score, keeper.Killed));
            Assert.Equal(5, stale.Enemies);
        }
        finally { Objective_Handler_Krt.instance = null; }
    }

    /// <summary>
    /// Deaths is the recorder's own list, not a snapshot, so kills made after this returns show up
    /// in it. The world has been stepped once, so the components have had their first frame before
    /// a test hits them.
    /// </summary>
    private static (EnemyWorld W, CreatureHealth Health, CreatureBodyPart Head, SceneObject Body, List<SceneObject?> Deaths) Creature()
    {
        var w = new EnemyWorld();
        var body = w.Make("Player", Vector3.Zero, GameTags.Player);
        body.AddComponent<FlightPlayerManager>();
        var go = w.Make("Beast", new Vector3(0f, 0f, 10f), GameTags.Flesh);
        go.Layer = GameLayers.Npc;
        go.AddComponent<CharacterController>().Center = new Vector3(0f, 1f, 0f);
        go.AddComponent<Enemy>();
        var health = go.AddComponent<CreatureHealth>();
        var recorder = go.AddComponent<DeathRecorder>();
        var head = w.Make("Head", new Vector3(0f, 1.5f, 10.5f));
        head.Layer = GameLayers.Npc;
        head.Transform.SetParent(go.Transform);
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var part = head.AddComponent<CreatureBodyPart>();
        w.Step();
        return (w, health, part, body, recorder.Killers);
    }

    /// <summary>
    /// Sits on the beast and notes each death call with its killer, null included, so a test can
    /// check both how often and by whom.
    /// </summary>
    private sealed class DeathRecorder : FlightOnDead
    {
        public readonly List<SceneObject?> Killers = new();
        public override void OnDead(SceneObject? killer) => Killers.Add(killer);
    }

    /// <summary>
    /// The rows bracket a health of 100: three body hits of 30 make 90 and leave it alive, the
    /// fourth kills; two head hits of 20 count as 80, the third kills.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 1)]   // one body hit of 100
    [InlineData(true, 50f, 1)]     // one head hit counts double
    [InlineData(false, 30f, 4)]    // 30 × 4
    [InlineData(true, 20f, 3)]     // 40 × 3
    public void ACreatureDiesOnceOnTheHitThatEmptiesItsHealth(bool head, float damage, int hitsToKill)
    {
        var (w, health, part, body, deaths) = Creature();
        var enemy = health.GetComponent<Enemy>()!;
        // Three hits more than needed land on a dead creature and must not report a second death.
        // The index starts at 0, so i + 1 is the number of hits given so far.
        for (int i = 0; i < hitsToKill + 3; i++)
        {
            // The weapon hands hits over only while the receiver's AI runs; these calls go past that gate.
            if (head) part.ApplyDamage(damage, Vector3.UnitZ, Vector3.Zero, body.Transform, true, false);
            else health.ApplyDamage(damage, Vector3.UnitZ, Vector3.Zero, body.Transform, true, false, null, 0f);
            Assert.Equal(i + 1 >= hitsToKill, health.dead);
            Assert.Equal(i + 1 < hitsToKill, health.AiEnabled);
            Assert.Equal(i + 1 < hitsToKill, part.AiEnabled);
        }
        Assert.Equal([body], deaths);
        Assert.False(enemy.Enabled);
        // Losing the Flesh tag at death takes the body out of counts made by that tag while it
        // still lies there.
        Assert.Equal(SceneObject.Untagged, health.SceneObject.Tag);
        // The extra 0.2 seconds carries the run past the removal time, so the check does not hang
        // on the exact frame.
        w.RunFor(health.removeAfter + 0.2f);
        Assert.False(health.SceneObject.Alive());
    }

    [Fact]
    public void HitsOnBothReceiversOfOneCreatureScoreOneKill()
    {
        // The head hit counts 80 and the body hit brings it to 105, so the second call kills. The
        // last two calls, one on each receiver, must add neither a death nor a score.
        var (w, health, part, body, deaths) = Creature();
        var keeper = w.Add<GameManager>("GameManager", Vector3.Zero);
        health.SceneObject.AddComponent<EnemyDead>();
        part.ApplyDamage(40f, Vector3.UnitZ, Vector3.Zero, body.Transform, true, false);          // 80
        health.ApplyDamage(25f, Vector3.UnitZ, Vector3.Zero, body.Transform, true, false, null, 0f); // dies
        part.ApplyDamage(40f, Vector3.UnitZ, Vector3.Zero, body.Transform, true, false);
        health.ApplyDamage(25f, Vector3.UnitZ, Vector3.Zero, body.Transform, true, false, null, 0f);
        Assert.Single(deaths);
        Assert.Equal((250, 1), (keeper.Score, keeper.Killed));
    }

    [Theory]
    [InlineData(true, true)]      // a hit from the player's weapon, attacker under the player
    [InlineData(false, false)]    // a hit from something else
    public void TheKillerIsThePlayerOnlyForThePlayersHits(bool isPlayer, bool credited)
    {
        var (w, health, _, body, deaths) = Creature();
        // The gun has no parent, so the player cannot be found by climbing from the attacker; only
        // the isPlayer flag can make the body the killer. Without it the gun itself is reported.
        var gun = w.Make("Gun", Vector3.Zero);   // a weapon under a camera rig, not under the body
        health.ApplyDamage(500f, Vector3.UnitZ, Vector3.Zero, gun.Transform, isPlayer, false, null, 0f);
        Assert.Equal(credited ? body : gun, Assert.Single(deaths));
    }

    [Theory]
    [InlineData(GameTags.Player, true)]
    [InlineData(SceneObject.Untagged, false)]
    [InlineData(GameTags.Flesh, false)]
    public void TheAttackTriggerSwitchesItsObjectOnlyForThePlayer(string tag, bool switches)
    {
        var w = new EnemyWorld();
        var fireset = w.Make("Hunt", Vector3.Zero);
        fireset.SetActive(false);
        var volume = w.Make("AttackZone", new Vector3(0f, 1f, 0f));
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 2f, 6f);
        box.IsTrigger = true;
        volume.AddComponent<triggerattack>().fireset = fireset;
        var visitor = w.Make("Visitor", new Vector3(0f, 1f, 12f), tag);
        visitor.AddComponent<SphereCollider>().Radius = 0.4f;
        // These frames run with the visitor 12 m off, outside the 3 m half-width of the box, so
        // the later move counts as an entry.
        w.Step(3);

        visitor.Transform.Position = new Vector3(0f, 1f, 0f);
        w.Step(3);
        Assert.Equal(switches, fireset.ActiveSelf);
        // The visitor's name is logged once per crossing for anyone and once more for the player:
        // 2 on entry and 4 after leaving, against 1 and 2. Staying inside for several frames adds
        // nothing.
        int named = w.Engine.Log.Lines.Count(l => l.Text == "Visitor");
        Assert.Equal(switches ? 2 : 1, named);

        visitor.Transform.Position = new Vector3(0f, 1f, 12f);
        w.Step(3);
        Assert.False(fireset.ActiveSelf);
        Assert.Equal(switches ? 4 : 2, w.Engine.Log.Lines.Count(l => l.Text == "Visitor"));
    }

    [Fact]
    public void TheArenaCreatureRunsToItsGoalWithItsHeadBeforeIt()
    {
        var w = new EnemyWorld();
        var template = CreatureKit.Template(w.Engine, null);
        var copy = SceneObject.Copy(template, Vector3.Zero, Quaternion.Identity);
        var e = copy.GetComponent<Enemy>()!;
        w.Step();
        e.timethink = 100000;
        e.state = 0;
        e.targetPosition = new Vector3(0f, 0f, 10f);
        // Half of the 10 m in three seconds is enough to tell running from being held back,
        // without tying the test to an exact speed.
        w.RunFor(3f);
        // Its own head collider in front of the capsule must not push it back.
        Assert.True(copy.Transform.Position.Z > 5f, $"at {copy.Transform.Position}");
    }

    [Fact]
    public void ACreatureUnderTheTerrainIsPutBackOnTop()
    {
        // Without the flat ground the terrain at height 3 is the only surface, and the creature
        // starts 9 m beneath it.
        var w = new EnemyWorld(ground: false, terrainHeight: 3f);
        var go = w.Make("Sunk", new Vector3(4f, -6f, 4f));
        var e = go.AddComponent<Enemy>();
        var floor = go.AddComponent<CreatureFloor>();
        e.fallvelocity = -300f;
        w.Step(2);
        Assert.Equal(1, floor.Rescues);
        // It is set 0.05 above the surface, and the fall speed of -300 must be dropped too, or it
        // would plunge on from there.
        Assert.Equal(3.05f, go.Transform.Position.Y, 2);
        Assert.True(e.fallvelocity > -10f);
        // A creature on or just under the surface is left alone.
        go.Transform.Position = new Vector3(4f, 2f, 4f);
        // Here it is only 1 m under, which must not count as sunk, so the rescue count stays at 1.
        w.Step(2);
        Assert.Equal(1, floor.Rescues);
    }
}

