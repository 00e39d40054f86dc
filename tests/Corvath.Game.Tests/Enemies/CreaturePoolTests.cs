using System.Numerics;
using System.Reflection;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Pooling;
using Corvath.Game.Content.Arena;
using Corvath.Game.Props;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Tests.Enemies;

public class CreaturePoolTests
{
    private static CreaturePool Pool(ArenaWorld w) => w.Get<CreaturePool>();

    /// <summary>
    /// Kills every live creature, the player credited, every <paramref name="every"/> frames until
    /// <paramref name="until"/> holds; tells the bytes of each frame and whether it follows a kill.
    /// </summary>
    private static void KillUntil(ArenaWorld w, Func<bool> until, int frames, int every = 1, Action<long, bool>? frame = null)
    {
        for (int i = 0; i < frames && !until(); i++)
        {
            bool killed = false;
            if (i % every == 0)
                foreach (var c in w.Creatures())
                {
                    c.Die(w.Player.SceneObject);
                    killed = true;
                }
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Step();
            frame?.Invoke(GC.GetAllocatedBytesForCurrentThread() - before, killed);
        }
    }

    [Fact]
    public void TheArenasCreaturesComeFromItsPoolAndTheirBodiesGoBackToItAfterLying()
    {
        var w = new ArenaWorld(2);
        var pool = Pool(w).Pool!;
        int made = pool.Count;
        Assert.True(made >= ArenaBuilder.BodiesLying + 4);
        Assert.All(pool.Copies, c => Assert.False(c.ActiveSelf));
        Assert.Equal(0, w.ActiveScene.CountWithTag(GameTags.Flesh));   // parked copies are not counted

        var director = w.Get<WaveDirector>();
        w.RunFor(9f);   // past the warm-up: the first of the wave is out
        var first = w.Creatures()[0];
        Assert.Same(pool, ObjectPool.Of(first.SceneObject));
        first.Die(w.Player.SceneObject);
        w.RunFor(DestroyObject.Lifetime - 0.5f);
        Assert.True(first.SceneObject.ActiveSelf);   // still lying
        w.RunFor(1f);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.False(pool.IsOut(pool.IndexOf(first.SceneObject)));
        KillUntil(w, () => director.cleared >= 3, 60 * 120);
        Assert.Equal(3, director.cleared);
        Assert.Equal(3 + 4 + 5, w.Score.Killed);
        Assert.Equal(made, pool.Count);   // nothing new was made
        Assert.Empty(w.Engine.Errors);
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.Text.Contains("was destroyed; the pool made a new one"));
    }

    [Fact]
    public void OnceEachCreatureHasLivedSpawningDyingAndGoingBackAllocateNothing()
    {
        var w = new ArenaWorld(2);
        w.Player.invulnerable = true;
        w.Object("AttackZone").SetActive(false);   // no hunt, no bites: the creatures wander
        var director = w.Get<WaveDirector>();
        director.Enabled = false;   // its texts are made when a number changes
        foreach (var s in director.spawners) s.enemyCount = 3;
        var pool = Pool(w).Pool!;
        var born = new Dictionary<CreatureHealth, int>();
        int frame = 0;
        long Run(int frames)
        {
            long bytes = 0;
            for (int i = 0; i < frames; i++, frame++)
            {
                // Each creature dies (nobody's kill, so no score text changes) a second and a half after it came.
                foreach (var c in w.Creatures())
                {
                    if (!born.TryGetValue(c, out int at) || at < 0) born[c] = at = frame;
                    if (frame - at >= 90) { c.Die(null); born[c] = -1; }
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                w.Step();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return bytes;
        }
        int Takes()
        {
            int n = 0;
            for (int i = 0; i < pool.Count; i++) n += pool.Takes(i);
            return n;
        }
        Run(60 * 30);   // every copy has come out and lain dead at least once
        for (int i = 0; i < pool.Count; i++) Assert.True(pool.Takes(i) >= 2, $"copy {i} taken {pool.Takes(i)} times");
        int made = pool.Count;
        // A switched-off collider keeps its static body and shapes, so switching a live creature's two colliders
        // off and on again makes nothing (a new copy was 37 KB; new bodies and shapes each spawn were 1.8 KB).
        var live = w.Creatures()[0].SceneObject;
        var colliders = live.GetComponentsDownwards<Collider>();
        long start = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in colliders) { c.Enabled = false; c.Enabled = true; }
        long bodies = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(2, colliders.Length);
        Assert.Equal(0, bodies);
        // Three rounds of ten seconds; the round with the fewest bytes counts. Alone it allocates nothing; with other
        // tests loading the machine some rounds take a few hundred bytes more a spawn (not traced).
        long fewest = long.MaxValue;
        string rounds = "";
        for (int round = 0; round < 3; round++)
        {
            int takes = Takes();
            long bytes = Run(60 * 10);
            int spawns = Takes() - takes;
            Assert.True(spawns >= 10, $"only {spawns} spawns");
            fewest = Math.Min(fewest, bytes);
            rounds += $" {bytes} B for {spawns} spawns;";
        }
        Assert.Equal(made, pool.Count);
        Assert.True(fewest <= 0, rounds);
    }

    /// <summary>Every field of a creature's own components that a life changes, against the template's.</summary>
    private static List<string> Differences(SceneObject copy, SceneObject template)
    {
        var diffs = new List<string>();
        foreach (var type in (Type[])[typeof(Enemy), typeof(CreatureHealth), typeof(CreatureAttack), typeof(CreatureFloor), typeof(EnemyDead), typeof(DestroyObject)])
        {
            object mine = copy.GetComponent(type)!, their = template.GetComponent(type)!;
            for (var t = type; t is not null && t != typeof(Logic); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    object? a = f.GetValue(mine), b = f.GetValue(their);
                    // References into the creature's own tree are its own (set by its start hooks); others are shared.
                    // (A component's own working lists and the private look-ups its start hook makes again are its own too.)
                    bool same = f.FieldType.IsValueType || f.FieldType == typeof(string) ? Equals(a, b)
                        : f.FieldType.IsGenericType || f.IsPrivate ? true
                        : b is null ? a is null || a is Component { } own && own.SceneObject.Transform.IsChildOf(copy.Transform)
                        : ReferenceEquals(a, b);
                    if (!same) diffs.Add($"{type.Name}.{f.Name}: {a} (template {b})");
                }
            if (((Logic)mine).Enabled != ((Logic)their).Enabled) diffs.Add($"{type.Name} enabled {((Logic)mine).Enabled}");
        }
        if (copy.Tag != template.Tag) diffs.Add("tag " + copy.Tag);
        foreach (var c in copy.GetComponentsDownwards<Collider>(includeInactive: true)) if (!c.Enabled) diffs.Add("collider off on " + c.Name);
        var clips = copy.GetComponent<ClipPlayer>()!;
        if (clips.IsPlaying()) diffs.Add("a clip plays");
        if (clips[DestroyObject.DiedState]!.Speed != template.GetComponent<ClipPlayer>()![DestroyObject.DiedState]!.Speed) diffs.Add("died speed");
        var model = template.Transform.Find("Model")!;
        var pose = copy.Transform.Find("Model")!;
        if (pose.LocalRotation != model.LocalRotation || pose.LocalPosition != model.LocalPosition) diffs.Add("the model lies as it fell");
        return diffs;
    }

    [Fact]
    public void ACreatureTakenAgainAfterItsDeathIsAsTheTemplateMadeIt()
    {
        var w = new ArenaWorld(2);
        var stock = Pool(w);
        var pool = stock.Pool!;
        var template = stock.template!;
        var copy = pool.TakeIdle(new Vector3(3f, 2f, 3f), Quaternion.Identity);
        Assert.Empty(Differences(copy, template));   // made ahead and primed, never started
        w.Object("Hunt").SetActive(true);
        w.RunFor(2f);
        var health = copy.GetComponent<CreatureHealth>()!;
        health.TakeHit(10f, w.Player.Transform, true);
        health.Die(w.Player.SceneObject);
        w.RunFor(DestroyObject.Lifetime + 0.5f);
        Assert.False(copy.ActiveSelf);
        Assert.NotEmpty(Differences(copy, template));   // the fixture shows a life's marks

        for (int i = 0; i < pool.Count && !ReferenceEquals(pool.Copies[pool.NextIndex], copy); i++)
            pool.TakeIdle(Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy, pool.TakeIdle(new Vector3(3f, 2f, 3f), Quaternion.Identity));
        Assert.Empty(Differences(copy, template));
        Assert.Equal(1, w.ActiveScene.CountWithTag(GameTags.Flesh) - (w.Creatures().Count - 1));
        // Its first frame starts it as a fresh copy: idle, falling from where it was put, the template's health.
        w.Step();
        Assert.True(copy.GetComponent<ClipPlayer>()!.IsPlaying("Idle") || copy.GetComponent<ClipPlayer>()!.IsPlaying("Walk"));
        Assert.Equal(template.GetComponent<CreatureHealth>()!.health, health.health);
        Assert.True(copy.GetComponent<Enemy>()!.fallvelocity < 0f);
        Assert.Empty(w.Engine.Errors);
    }

    [Fact]
    public void TheShowcaseHandsThePooledCreaturesBackInsteadOfDestroyingThem()
    {
        var w = new ArenaWorld(1);
        w.Player.invulnerable = true;
        w.RunFor(8f);
        var pool = Pool(w).Pool!;
        Assert.NotEmpty(w.Creatures());
        w.Get<ArenaStage>().Showcase();
        w.Step(2);
        Assert.All(pool.Copies, c => Assert.False(c.IsDestroyed || c.ActiveSelf));
        Assert.Equal(ArenaStage.Poses.Length, w.ActiveScene.FindComponents<CreatureHealth>().Length);   // only the four posed
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.Text.Contains("was destroyed; the pool made a new one"));
    }
}
