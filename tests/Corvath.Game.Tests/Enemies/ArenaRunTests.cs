/*
 * Runs the arena scene headless and checks its play modes, bites, respawn, toughness and waves.
 * ArenaWorld stores the play mode and level index, opens the scene and keeps the player and score
 * found there. The tests then step that world frame by frame, feed it input through Keys or act on
 * the player directly, and read the results from the scene's components.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Arena;
using Corvath.Game.Content.Menus;
using Corvath.Game.Levels;
using Corvath.Game.Player;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Tests.Enemies;

/// <summary>The real "GamePlay" arena in a headless engine, with a stored play mode and scripted input.</summary>
internal sealed class ArenaWorld : HeadlessWorld
{
    public readonly IScriptInputSink Keys;

    /// <summary>
    /// Mode and level index are set before the scene opens, because its groups and creature
    /// toughness depend on them. The default index 10 is the free battle: mission 0, 60 health, a
    /// first wave of 3.
    /// </summary>
    public ArenaWorld(int gameType, int levelIndex = 10)
        : base(new EngineOptions { RethrowExceptions = true, PreferenceStorage = new MemoryPreferenceStorage() })
    {
        Objectives.LevelFixture.ResetStatics();
        InputSystem.Install(Engine);
        UiSystem.Install(Engine);
        Keys = Engine.GetService<IScriptInputSink>()!;
        Engine.Preferences.SetInt(MainMunu_Krt.GameTypeKey, gameType);
        Corvath.Game.Flow.GlobalScripts.CurrLevelIndex = levelIndex;
        MenuScenes.RegisterGamePlay(Engine);
        Open(MenuScenes.GamePlay, frames: 2);
        // Taken once, after two frames. When the arena reloads, this still refers to the player of
        // the earlier scene, so a test must search the scene again for the new one.
        Player = ActiveScene.FindComponent<FPSPlayer_Krt>()!;
        Score = ActiveScene.FindComponent<GameManager>()!;
        // The index is static, so it goes back to 0 once the scene has started; the arena must
        // have taken what it needs by then.
        Corvath.Game.Flow.GlobalScripts.CurrLevelIndex = 0;
    }

    public FPSPlayer_Krt Player { get; }
    public GameManager Score { get; }
    /// <summary>
    /// Inactive objects are searched too, so parts of a play mode's hidden group can be found.
    /// </summary>
    public T Get<T>() where T : class => ActiveScene.FindComponent<T>(includeInactive: true)!;

    /// <summary>Live creatures, nearest first.</summary>
    public List<CreatureHealth> Creatures()
    {
        // A new list on each call, sorted by distance from the player's position at that moment;
        // it doesn't follow later moves or deaths.
        var list = new List<CreatureHealth>();
        foreach (var c in ActiveScene.FindComponents<CreatureHealth>()) if (!c.dead) list.Add(c);
        var from = Player.Transform.Position;
        list.Sort((a, b) => Vector3.Distance(a.Transform.Position, from).CompareTo(Vector3.Distance(b.Transform.Position, from)));
        return list;
    }
}

public class ArenaRunTests
{
    [Theory]
    [InlineData(0, "Story Group")]
    [InlineData(1, "Faction Group")]
    [InlineData(2, "Wave Group")]
    public void TheStoredPlayModeShowsOnlyItsGroupAndTheWaveTextsOnlyInWaveSurvival(int gameType, string shown)
    {
        var w = new ArenaWorld(gameType);
        foreach (var name in (string[])["Story Group", "Faction Group", "Wave Group"])
            Assert.Equal(name == shown, w.Object(name).ActiveSelf);
        Assert.Equal(gameType == 2, w.Player.waveUiObj!.ActiveSelf);
        Assert.Equal(gameType == 2, w.Player.warmupUiObj!.ActiveSelf);
        Assert.Empty(w.Engine.Errors);
    }

    [Fact]
    public void AStoredPlayModeWithoutAGroupShowsNoneAndSaysSo()
    {
        var w = new ArenaWorld(5);
        foreach (var name in (string[])["Story Group", "Faction Group", "Wave Group"]) Assert.False(w.Object(name).ActiveSelf);
        Assert.Single(w.Engine.Log.Lines, l => l.Text.Contains("stored Game Type 5 has no group"));
    }

    [Fact]
    public void APlayerWhoStandsStillIsBittenThroughTheDamageEntry()
    {
        var w = new ArenaWorld(1);
        // 60 × 60 frames, a minute at 60 frames per second.
        Assert.True(w.Host.RunUntil(() => w.Player.hitPoints < 100f, 60 * 60), "no bite in a minute");
        Assert.True(w.Player.painFadeObj!.ActiveSelf);   // the pain flash
    }

    [Fact]
    public void ABiteAllocatesNothingOnceTheFirstHasBeenHeard()
    {
        var w = new ArenaWorld(1);
        int Bites()
        {
            int n = 0;
            foreach (var a in w.ActiveScene.FindComponents<CreatureAttack>()) n += a.bites;
            return n;
        }
        Assert.True(w.Host.RunUntil(() => w.Player.hitPoints < 100f, 60 * 60), "no bite in a minute");
        // The first bite may allocate for things made once; half a second lets its effects run
        // before measuring starts.
        w.RunFor(0.5f);
        // Each bite after the first shows a health the read-out has not shown yet, and a new pain flash.
        int biteFrames = 0;
        long bytesInBiteFrames = 0;
        int bites = Bites();
        // Runs for at most 480 frames and stops at 20 health or less, to keep the player's death
        // and the restart out of the measurement.
        for (int i = 0; i < 60 * 8 && w.Player.hitPoints > 20f; i++)
        {
            // Only the step lies between the two readings, so what Bites itself allocates while
            // searching the scene isn't counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int now = Bites();
            // Frames without a new bite are left out, whatever they allocate.
            if (now == bites) continue;
            bites = now;
            biteFrames++;
            bytesInBiteFrames += bytes;
        }
        // Without enough measured bites, the zero below would prove nothing.
        Assert.True(biteFrames >= 4, $"only {biteFrames} bites");
        Assert.True(w.Player.painFadeObj!.ActiveSelf);
        Assert.Equal(0, bytesInBiteFrames);
    }

    [Fact]
    public void AfterThePlayersDeathTheArenaStartsAgainInTheSameMode()
    {
        var w = new ArenaWorld(2);
        w.Step(30);
        // Five times the full health of 100, so one call kills.
        w.Player.ApplyDamage(500f);
        w.RunFor(2.5f);
        Assert.Same(w.Player, w.ActiveScene.FindComponent<FPSPlayer_Krt>());   // not yet
        w.RunFor(3f);   // the restart's fade, then the reload
        var again = w.ActiveScene.FindComponent<FPSPlayer_Krt>()!;
        // A different player object shows that the scene was reloaded, not that the old player was
        // healed.
        Assert.NotSame(w.Player, again);
        Assert.Equal(100f, again.hitPoints);
        Assert.True(w.Object("Wave Group").ActiveSelf);
        Assert.Single(w.Engine.Log.Lines, l => l.Text.StartsWith("ArenaRespawn:"));
    }

    [Theory]
    [InlineData(10, 0, 60f, 3)]    // free battle
    [InlineData(14, 4, 100f, 5)]   // the fifth mission of the first vehicle list
    [InlineData(39, 9, 150f, 7)]   // the last mission of the third
    public void TheLevelIndexSetsTheMissionsToughness(int index, int mission, float health, int firstWave)
    {
        // The rules are checked on their own first, then in a running arena, so a failure shows
        // whether the table or its use is wrong.
        var rules = ArenaRules.For(index);
        Assert.Equal(mission, rules.Mission);
        Assert.Equal(health, rules.CreatureHealth);
        Assert.Equal(firstWave, rules.WaveSize(1));
        var w = new ArenaWorld(2, index);
        w.RunFor(9f);   // past the warm-up
        Assert.Equal((1, firstWave), (w.Get<WaveDirector>().wave, w.Get<WaveDirector>().quota));
        foreach (var c in w.Creatures()) Assert.Equal(health, c.maximumHealth);
    }
}

/// <summary>The arena's creatures hunting the player, beside the shorter checks above.</summary>
[LongRunning(5)]
public class ArenaBattleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void CreaturesComeOutAndHuntThePlayerInTheField(int gameType)
    {
        var w = new ArenaWorld(gameType);
        // Bites still count on an invulnerable player, so the hunt can run 40 seconds without a
        // death restarting the arena.
        w.Player.invulnerable = true;
        w.RunFor(20f);
        Assert.NotEmpty(w.Creatures());
        Assert.True(w.Object("Hunt").ActiveSelf);   // the player stands in the attack zone
        Assert.True(w.Player.Transform.Position.Y > -1f);
        // Samples at 20 and 40 seconds are added together, so the sum only tells whether anything
        // bit, not how often.
        var bites = 0;
        foreach (var a in w.ActiveScene.FindComponents<CreatureAttack>()) bites += a.bites;
        w.RunFor(20f);
        foreach (var a in w.ActiveScene.FindComponents<CreatureAttack>()) bites += a.bites;
        Assert.True(bites > 0, "no creature reached the player");
        Assert.Equal(100f, w.Player.hitPoints);
    }
}

/// <summary>Three waves fought through in the arena, beside the other runs.</summary>
[LongRunning(3)]
public class ArenaWaveTests
{
    [Fact]
    public void ThreeWavesAreSurvivedByShootingTheirCreatures()
    {
        var w = new ArenaWorld(2);
        var director = w.Get<WaveDirector>();
        var look = w.Player.MouseLookComponent!;
        var camera = w.Player.mainCamTransform!;
        int frames = 0;
        // The frame cap, 240 seconds at 60 per second, ends the loop if the waves stall.
        while (director.cleared < 3 && frames++ < 60 * 240)
        {
            var weapon = w.Player.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
            bool reload = weapon.bulletsLeft == 0;
            // R is held while the magazine is empty and released on the first pass that finds
            // rounds in it; meanwhile the player neither aims, walks nor fires.
            w.Keys.SetKey("R", reload);
            // The nearest creature in sight; with none in sight (all behind cover) the player goes looking, as a
            // player would, instead of emptying the magazine into a wall.
            bool fire = false, seen = false;
            if (!reload)
                foreach (var target in w.Creatures().OrderBy(c => Vector3.Distance(c.Transform.Position, camera.Position)))
                {
                    // Aims 0.8 above the creature's origin, at its body rather than the ground
                    // under it.
                    var aim = target.Transform.Position + new Vector3(0f, 0.8f, 0f) - camera.Position;
                    float flat = new Vector2(aim.X, aim.Z).Length();
                    if (flat >= 45f) continue;
                    // The shot is clear if the ray meets nothing before the aim point, or if what
                    // it meets first belongs to the target.
                    bool clear = !Engine.Physics.ScenePhysics.Raycast(camera.Position, aim, out var hit, aim.Length(), weapon.bulletMask)
                        || hit.Collider!.Transform.IsChildOf(target.Transform);
                    if (!clear) continue;
                    // The mouse look counts its pitch upward.
                    look.SetView(MathF.Atan2(aim.X, aim.Z) * 180f / MathF.PI, MathF.Atan2(aim.Y, flat) * 180f / MathF.PI);
                    fire = seen = true;
                    break;
                }
            // None in sight: walk toward the nearest one until it comes out from behind its cover.
            bool approach = false;
            if (!seen && !reload && w.Creatures().FirstOrDefault() is { } nearest)
            {
                var to = nearest.Transform.Position - camera.Position;
                // Pitch 0 keeps the view level while walking.
                look.SetView(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
                approach = true;
            }
            // Key and button are set on every pass, false included, since an earlier press would
            // otherwise stay held into the next step.
            w.Keys.SetKey("W", approach);
            w.Keys.SetMouseButton(0, fire);
            w.Step();
        }
        Assert.True(director.cleared >= 3, $"cleared {director.cleared} waves in {frames} frames, wave {director.wave}, sent {director.sent}/{director.quota}, hits {w.Player.hitsLanded}, left {w.Player.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!.bulletsLeft}, creatures {string.Join(";", w.Creatures().Select(c => c.Transform.Position + " hp " + c.health))} cam {camera.Position} fwd {camera.Forward}");
        Assert.True(PlayerLife.IsAlive(w.Player.hitPoints));
        // Waves of 3, 4 and 5, every creature killed by the player's shots and scored.
        Assert.Equal(12, w.Score.Killed);
        Assert.Equal(12 * 250, w.Score.Score);
        // At least, not exactly: a creature may take more than one hit.
        Assert.True(w.Player.hitsLanded >= 12);
        Assert.Empty(w.Engine.Errors);
    }
}
