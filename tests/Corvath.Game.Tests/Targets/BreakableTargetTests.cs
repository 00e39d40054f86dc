/*
 * Breaks the bottles of level 3 and follows each through its stages: losing points, breaking,
 * shattering into pieces, being removed. Level3 loads the level and gathers its six targets, Hit
 * deals damage by either of the two routes the game has, and RunGameSeconds waits in game time.
 * The order of hits matters, because the target that brings the enemy count to zero behaves
 * differently: it stays whole until the last bullet reaches it, and success follows from there.
 * Several tests therefore leave at least one target standing to see the ordinary case.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Pooling;
using Corvath.Engine.Rendering;
using Corvath.Engine.Hosting;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Targets;
using Corvath.Game.Tests.Objectives;
using Xunit;

namespace Corvath.Game.Tests.Targets;

/// <summary>The bottles of level 3 (six of them, one Kill objective), broken by damage.</summary>
[LongRunning(2)]
public sealed class BreakableTargetTests
{
    private const int Level = 3;

    private static (LevelFixture f, BreakableObject_Krt[] targets) Level3()
    {
        var f = new LevelFixture(Level).Tracking();
        var targets = f.Engine.Scenes.ActiveScene.FindAllTagged(GameTags.BreakableGlass)
            .Select(t => t.GetComponent<BreakableObject_Krt>()!).ToArray();
        // The tests pick targets by index and count on the sixth being the last, so a change in
        // the scene shows up here first.
        Assert.Equal(6, targets.Length);
        Assert.All(targets, Assert.NotNull);
        return (f, targets);
    }

    /// <summary>
    /// Sends the damage as a named operation or delivers it directly. Only the direct way returns
    /// whether the target took it, so only that is asserted; for the other the callers look at the
    /// target's state.
    /// </summary>
    private static void Hit(BreakableObject_Krt target, float damage, bool byName)
    {
        if (byName) target.SceneObject.Send(Damage.Operation, damage);
        else Assert.True(Damage.Deliver(target.SceneObject, damage));
    }

    /// <summary>
    /// A target starts with 10 points. Damage of 10 breaks it at once; damage of 4 takes it to 6,
    /// then 2, then -2, so the third hit breaks it. Both routes must give the same result.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, false)]
    [InlineData(10f, 1, true)]
    [InlineData(4f, 3, false)]
    [InlineData(4f, 3, true)]
    public void A_target_breaks_on_the_hit_that_uses_up_its_points_and_counts_once(float damage, int breakingHit, bool byName)
    {
        var (f, targets) = Level3();
        var t = targets[0];
        int before = f.Handler.Enemies;
        // Runs one time fewer than the breaking hit: not at all for damage 10, twice for damage 4.
        for (int i = 1; i < breakingHit; i++)
        {
            Hit(t, damage, byName);
            Assert.False(t.broken);
            Assert.Equal(before, f.Handler.Enemies);
        }
        Hit(t, damage, byName);
        Assert.True(t.broken);
        Assert.False(t.GetComponent<Renderer>()!.Enabled);
        Assert.False(t.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(before - 1, f.Handler.Enemies);
        // More shots on the broken target only lower its points.
        Hit(t, damage, byName);
        Hit(t, damage, byName);
        Assert.Equal(before - 1, f.Handler.Enemies);
        // The breaking hit and the two after it all count: for damage 4 that is 10 - 4 × 5 = -10,
        // for damage 10 it is 10 - 10 × 3 = -20.
        Assert.Equal(10f - damage * (breakingHit + 2), t.hitPoints);
    }

    [Fact]
    public void Damage_reaching_a_shattered_target_before_it_goes_counts_no_second_kill()
    {
        var (f, targets) = Level3();
        int before = f.Handler.Enemies;
        Hit(targets[0], 100f, byName: true);
        f.Host.Step(2); // shattered: its pieces are out and it waits 1.1 s to go
        // The flag is false again once the target has shattered, so it cannot by itself be what
        // keeps the next two hits from counting.
        Assert.False(targets[0].broken);
        Hit(targets[0], 100f, byName: true);
        Hit(targets[0], 100f, byName: false);
        Assert.Equal(before - 1, f.Handler.Enemies);
        Assert.Equal(1, f.Handler.Kills);
    }

    [Fact]
    public void A_target_that_is_not_the_last_shatters_into_pieces_and_goes_after_a_second()
    {
        var (f, targets) = Level3();
        var t = targets[0];
        // Taken before the hit, as the pieces must appear where the whole target stood.
        var pose = (t.Transform.Position, t.Transform.Rotation, t.Transform.LocalScale);
        int templates = t.Replacements.Length;
        Assert.True(templates > 0);
        float pitchLimit = f.Engine.Time.TimeScale;

        Hit(t, 100f, byName: false);
        var source = t.GetComponent<Engine.Audio.AudioSource>()!;
        // The crack's pitch follows the time scale, with a random-looking spread of up to 5
        // percent below it, so the limits are built from the scale and not fixed.
        Assert.InRange(source.Pitch, 0.95f * pitchLimit, pitchLimit);
        f.Host.Step(); // the routine's first wait (0 s) ends in the next frame

        // There is one piece more than there are templates, so some template is used twice; the
        // name check below therefore asks only that each piece matches one of them.
        Assert.Equal(templates + 1, t.Pieces.Count);
        Assert.All(t.Pieces, p =>
        {
            Assert.False(p.IsTemplate);
            Assert.Equal(pose.Position, p.Transform.Position);
            Assert.Equal(pose.LocalScale, p.Transform.LocalScale);
            Assert.Contains(t.Replacements, r => r!.Name == p.Name || p.Name.StartsWith(r.Name, StringComparison.Ordinal));
        });
        Assert.Contains(t.CrackSoundClips, c => ReferenceEquals(c, source.Clip));
        Assert.Equal(1, f.Engine.Log.Count(BreakableObject_Krt.BrokenLine));
        Assert.False(t.broken);

        // The target goes 1.1 s after shattering: after 1.0 s it must still be there, after 1.2 s
        // it must be gone.
        f.Host.RunFor(1.0f);
        Assert.False(t.SceneObject.IsDestroyed);
        f.Host.RunFor(0.2f);
        Assert.True(t.SceneObject.IsDestroyed);
        // The pieces stay, and the shared templates are untouched for the next target.
        Assert.All(t.Pieces, p => Assert.False(p.IsDestroyed));
        Assert.All(t.Replacements, r => Assert.False(r!.IsDestroyed));
    }

    [Fact]
    public void A_pooled_mark_under_a_target_goes_back_to_its_pool_and_is_reused_safely()
    {
        var (f, targets) = Level3();
        var t = targets[0];
        var template = SceneObject.CreateTemplate("mark", f.Engine);
        template.AddComponent<MeshRenderer>();
        var idle = new SceneObject("marks");
        var pool = new ObjectPool(template, idle.Transform);
        // The pool holds a single instance, so getting the same object back at the end proves that
        // it was returned.
        pool.WarmUp(1);
        var mark = pool.Take(t.Transform.Position, Quaternion.Identity);
        // As a child of the target the mark would be destroyed along with it, unless it goes back
        // to its pool first.
        mark.Transform.SetParent(t.Transform, worldPositionStays: true);

        Hit(t, 100f, byName: false);
        f.Host.Step(2);
        // Gone with the glass as it shatters, not left hanging in the air until the target is removed.
        Assert.False(mark.ActiveSelf);
        Assert.Same(idle.Transform, mark.Transform.Parent);
        f.Host.RunFor(1.3f);

        Assert.True(t.SceneObject.IsDestroyed);
        Assert.False(mark.IsDestroyed);
        Assert.False(mark.ActiveSelf);
        Assert.Same(idle.Transform, mark.Transform.Parent);
        var again = pool.Take(Vector3.One, Quaternion.Identity);
        Assert.Same(mark, again);
        Assert.True(again.ActiveInHierarchy);
        // Taking the mark again must place it anew, not leave it where the bottle stood.
        Assert.Equal(Vector3.One, again.Transform.Position);
    }

    [Fact]
    public void The_last_target_stays_whole_until_the_last_bullet_then_shatters_and_success_follows_two_seconds_later()
    {
        var (f, targets) = Level3();
        // Five broken targets make the sixth the last, which is what puts it into its waiting
        // state.
        foreach (var t in targets.Take(5)) Hit(t, 100f, byName: false);
        var last = targets[5];
        Hit(last, 10f, byName: false);

        Assert.Equal(0, f.Handler.Enemies);
        Assert.True(last.broken);
        Assert.Equal(1f, last.Dmgtime);
        Assert.True(last.GetComponent<Renderer>()!.Enabled);
        Assert.True(last.GetComponent<BoxCollider>()!.Enabled);
        f.Host.Step();
        Assert.Empty(last.Pieces);
        Hit(last, 10f, byName: true);
        // Two hits of 10 on 10 points leave -10: the waiting target still takes damage, but does
        // not shatter from it.
        Assert.Equal(-10f, last.hitPoints);
        Assert.True(last.GetComponent<Renderer>()!.Enabled);

        last.CallOnLastBullet();
        // The second call must do nothing, or there would be twice as many pieces.
        last.CallOnLastBullet();
        Assert.Equal(last.Replacements.Length + 1, last.Pieces.Count);
        Assert.False(last.GetComponent<Renderer>()!.Enabled);
        // Game time runs at the target camera's scale here: wait in game seconds.
        RunGameSeconds(f, 1.9f);
        // Success is due 2 s after the shattering, so the checks at 1.9 s and 2.1 s enclose it.
        Assert.False(f.IsActive("successPanel"));
        RunGameSeconds(f, 0.2f);
        Assert.True(f.IsActive("successPanel"));
        Assert.True(last.SceneObject.IsDestroyed);
        // The objective handler's own hand-off does not open it a second time.
        f.Host.RunFor(12f);
        Assert.Equal(1, f.Flow.CountEvents($"Level-{GlobalScripts.CurrLevelIndex}-Sucess"));
    }

    [Fact]
    public void Level_3_is_cleared_by_sending_ApplyDamage_to_its_six_bottles()
    {
        var (f, targets) = Level3();
        var names = targets.Select(t => t.SceneObject.Name).ToArray();
        // The script addresses each bottle by name, so two with the same name would make a line
        // hit the wrong one.
        Assert.Equal(names.Length, names.Distinct().Count());
        // One line for each bottle, on successive frames from the next one: at frame count 40 they
        // run on f41 to f46.
        var lines = string.Join("\n", names.Select((n, i) => $"f{f.Engine.Time.FrameCount + 1 + i} send {n} ApplyDamage 100"));
        var runner = new ScriptRunner(f.Engine, Script.Parse(lines, "test"));
        for (int i = 0; i < names.Length; i++)
        {
            // The runner must come before the step, so that a line is carried out in the frame it
            // names.
            runner.BeforeFrame(f.Host.FrameDelta);
            f.Host.Step();
        }

        // The hits land in different frames, so the bottles are at different stages: just broken,
        // in pieces with the flag cleared, or already removed.
        Assert.All(targets, t => Assert.True(t.broken || t.SceneObject.IsDestroyed || t.Pieces.Count > 0));
        Assert.Equal(0, f.Handler.Enemies);
        Assert.False(f.IsActive("successPanel"));
        // A send leaves no hit-point marker: the last bullet flies at the last bottle's middle and shatters it,
        // and success comes 2 s of game time later, once.
        var last = targets.Single(t => t.WaitsForLastBullet);
        var bullet = f.Handler.AnimCam!.GetComponentDownwards<LastBulletHitt>()!;
        // The flight is given at most 1200 frames, so a bullet that never arrives fails the test
        // instead of hanging it.
        Assert.True(f.Host.RunUntil(() => bullet.Reached is not null, 20 * 60));
        Assert.Same(last.SceneObject, bullet.Reached);
        RunGameSeconds(f, 1.9f);
        Assert.False(f.IsActive("successPanel"));
        RunGameSeconds(f, 0.2f);
        Assert.True(f.IsActive("successPanel"));
        f.Host.RunFor(12f);
        Assert.Equal(1, f.Flow.CountEvents($"Level-{GlobalScripts.CurrLevelIndex}-Sucess"));
    }

    /// <summary>
    /// Steps until the game's own clock has moved on by the given seconds, which takes more frames
    /// when time is slowed: at a tenth of normal speed, 2 s need ten times as many. The guard ends
    /// the loop should the clock stand still.
    /// </summary>
    private static void RunGameSeconds(LevelFixture f, float seconds)
    {
        double end = f.Engine.Time.Now + seconds;
        for (int guard = 0; f.Engine.Time.Now < end && guard < 1_000_000; guard++) f.Host.Step();
    }
}
